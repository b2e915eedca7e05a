namespace Voltwarden.Engine.Raylib
{
    public sealed class WindowOptions
    {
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
        /// <summary>Where F12 writes its pictures.</summary>
        public string? ScreenshotsDir { get; init; }
    }
}
