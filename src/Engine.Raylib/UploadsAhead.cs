using System.Collections.Concurrent;
using System.Diagnostics;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// Uploads the pictures of a scene read ahead, a few a frame, while the scene before it still
/// shows: the frame that first draws the new scene would otherwise make every copy (and its
/// mipmaps) at once. Nothing is drawn with them until that scene arrives.
/// </summary>
internal static class UploadsAhead
{
    /// <summary>Upload time a frame may spend; one picture goes up each frame whatever it costs.</summary>
    public const double BudgetMs = 6.0;

    private static readonly Stopwatch clock = new();

    public static void Drain(ConcurrentQueue<Texture2D> pictures, TextureCache textures)
    {
        if (pictures.IsEmpty) return;
        clock.Restart();
        while (pictures.TryDequeue(out var t))
        {
            textures.Get(t);
            if (clock.Elapsed.TotalMilliseconds >= BudgetMs) break;
        }
    }
}
