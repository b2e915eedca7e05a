using System.Diagnostics;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// Uploads the pictures of a scene read ahead and rasterises its texts in space, a few a frame,
/// while the scene before it still shows: the frame that first draws the new scene would otherwise
/// make every copy (and its mipmaps) at once. Nothing is drawn with them until that scene arrives.
/// </summary>
internal static class UploadsAhead
{
    /// <summary>Time a frame may spend; one piece goes up each frame whatever it costs.</summary>
    public const double BudgetMs = 6.0;

    private static readonly Stopwatch clock = new();

    /// <summary>Call outside any 3D or texture mode; texts wait for the 3D pass (<paramref name="texts"/> null).</summary>
    public static void Drain(SceneRegistry scenes, TextureCache textures, TextMeshCache? texts)
    {
        if (scenes.NothingAhead) return;
        clock.Restart();
        while (scenes.PicturesAhead.TryDequeue(out var t))
        {
            // Shown since it was queued, it let its pixels go once up: painting it again here, for a copy
            // its scene may no longer need, would stall this frame.
            if (t.repaintable && t.heldBytes == 0) continue;
            textures.Ahead(t);
            if (clock.Elapsed.TotalMilliseconds >= BudgetMs) return;
        }
        if (texts == null) return;
        while (scenes.TextsAhead.TryDequeue(out var tm))
        {
            texts.Prepare(tm);
            if (clock.Elapsed.TotalMilliseconds >= BudgetMs) return;
        }
    }
}
