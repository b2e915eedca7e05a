using System;

namespace Voltwarden.Engine.Raylib;

public sealed class WindowOptions
{
    /// <summary>The preferences entry that holds the player's render scale.</summary>
    public const string RenderScaleKey = "RenderScale";
    public const float MinRenderScale = 0.25f;

    /// <summary>A render scale brought into range; anything unusable (NaN, ≤ 0) draws at full size.</summary>
    public static float ClampRenderScale(float scale) => scale > 0f ? Math.Clamp(scale, MinRenderScale, 1f) : 1f;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Voltwarden";
    public bool FullScreen { get; init; }
    public bool VSync { get; init; } = true;
    /// <summary>4× multisampling: smoother edges, but the main cost of a frame under software GL.</summary>
    public bool Msaa { get; init; }
    /// <summary>Advance the game by exactly 1/60 s per drawn frame, whatever the wall clock says (reproducible captures).</summary>
    public bool FixedStep { get; init; }
    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Written after the last frame when <see cref="MaxFrames"/> is set.</summary>
    public string? FinalScreenshotPath { get; init; }
    /// <summary>
    /// Draw the 3D pass at this fraction of the window's pixels (0.25 to 1), scaled up behind the
    /// UI, for machines too slow to light every pixel; the UI stays sharp.
    /// </summary>
    public float RenderScale { get; init; } = 1f;
    /// <summary>Draw as fast as the machine allows; by default frames are held to the display's refresh (60 Hz when unknown) even where vsync is not honoured.</summary>
    public bool Uncapped { get; init; }
    /// <summary>
    /// Draw the whole 3D pass every frame, as if every picture were new: by default a picture that has
    /// not changed is kept, and opaque parts that have stood still are kept in a layer under what moves.
    /// </summary>
    public bool DrawAll { get; init; }
    /// <summary>Where F12 writes its pictures.</summary>
    public string? ScreenshotsDir { get; init; }
}
