using System;
using System.Collections.Generic;
using System.IO;
using System.Threading.Tasks;

namespace Voltwarden.Engine;

/// <summary>
/// An engine run beside the real one, on a worker, only to make code and readers ready before the
/// real one needs them. It keeps nothing: its preferences are read-only in a folder that does not
/// exist, so nothing on disk is read, tidied or written, and only its warnings reach the real log.
/// </summary>
public static class StandInEngine
{
    /// <summary>Engines made by <see cref="Run"/>, on the thread that runs them.</summary>
    [ThreadStatic] private static GameEngine? running;

    /// <summary>True for a stand-in engine: work that would only prepare again is left out.</summary>
    public static bool IsStandIn(GameEngine engine) => ReferenceEquals(engine, running);

    /// <summary>Runs <paramref name="work"/> on a fresh stand-in engine; a failure stops it with a debug line naming <paramref name="what"/>.</summary>
    public static void Run(EngineLog log, string dataDir, string what, Action<GameEngine> work)
    {
        using var quiet = new EngineLog { ToStandardError = false, MinimumLevel = LogLevel.Warning };
        quiet.LineWritten += line => log.Write(line.Level, line.Message);
        try
        {
            using var e = new GameEngine(0, quiet) { DataPath = dataDir };
            e.Prefs = new PreferencesStore(Path.Combine(dataDir, $"{what}-{Environment.ProcessId}", "none.json"), quiet) { ReadOnly = true };
            running = e;
            work(e);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { log.Debug($"The {what} stopped early: {(ex.InnerException ?? ex).Message}"); }
        finally { running = null; }
    }

    /// <summary>
    /// Builds <paramref name="real"/>'s scene <paramref name="scene"/> on a worker in a stand-in engine,
    /// its components never woken, and reads every picture it shows, so that the real build finds the
    /// code compiled and the pictures painted. <paramref name="setUp"/> gives the stand-in what the
    /// build reads of the trainee (their language, say) before it starts. The stand-in plays as a
    /// replay does: nothing it meets keeps a record.
    /// </summary>
    public static Task ReadAhead(GameEngine real, string scene, Action<GameEngine>? setUp = null)
    {
        if (real.Scenes.BuilderOf(scene) is not var (build, buildIndex)) return Task.CompletedTask;
        int width = real.Screen.width, height = real.Screen.height;
        var pictures = real.Scenes.PicturesAhead;
        var texts = real.Scenes.TextsAhead;
        return Task.Run(() => Run(real.Log, real.DataPath, $"{scene} read ahead", e =>
        {
            e.IsReplay = true;
            // Drawn or not, the stand-in paints what the real engine would.
            e.Draws = real.Draws;
            e.Screen.width = width;
            e.Screen.height = height;
            setUp?.Invoke(e);
            e.Scenes.Register(scene, buildIndex, build);
            e.Scenes.BuildAside(scene, s => ReadPictures(s, pictures, texts));
            // Reflection compiles a fast path for a member on its second call: a second build takes
            // that for the real one (copying a content file's texts, say).
            e.Scenes.BuildAside(scene, null);
        }));
    }

    /// <summary>
    /// Reads the pixels of every picture a scene's renderers and images show (a picture painted when
    /// first read is painted now), and queues each once for upload, with the scene's texts in space.
    /// </summary>
    private static void ReadPictures(Scene scene, System.Collections.Concurrent.ConcurrentQueue<Texture2D> pictures, System.Collections.Concurrent.ConcurrentQueue<TextMesh> texts)
    {
        var seen = new System.Collections.Generic.HashSet<Texture2D>(System.Collections.Generic.ReferenceEqualityComparer.Instance);
        void Read(Texture2D? t)
        {
            if (t == null || !seen.Add(t)) return;
            _ = t.pixels;
            pictures.Enqueue(t);
        }
        foreach (var root in scene.GetRootGameObjects())
            foreach (var c in root.GetComponentsInChildren<Component>(true))
                switch (c)
                {
                    case TextMesh tm:
                        if (!string.IsNullOrEmpty(tm.text)) texts.Enqueue(tm);
                        break;
                    case Renderer r:
                        foreach (var m in r.sharedMaterials) Read(m?.mainTexture);
                        break;
                    case Image i:
                        Read(i.sprite?.texture);
                        Read(i.overrideSprite?.texture);
                        break;
                    case RawImage raw:
                        Read(raw.texture);
                        break;
                }
    }

    /// <summary>
    /// Where a window draws, paints on a worker the pictures the loaded scenes of
    /// <paramref name="real"/> keep aside to show later (<see cref="PicturesShownLater"/>): otherwise
    /// each is painted on the frame that first shows it (a garment's picture, 30 ms). Call on the
    /// engine's thread when a scene has arrived. They go up when first shown: a software driver
    /// holds about twice a picture's pixels for its GPU copy, against once on the CPU until then.
    /// </summary>
    public static Task PaintAhead(GameEngine real)
    {
        var found = new List<Texture2D>();
        foreach (var scene in real.Scenes.Loaded)
            foreach (var root in scene.GetRootGameObjects())
                foreach (var later in root.GetComponentsInChildren<PicturesShownLater>(true))
                    foreach (var t in later.pictures)
                        if (t.repaintable && t.heldBytes == 0) found.Add(t);
        if (found.Count == 0) return Task.CompletedTask;
        var log = real.Log;
        return Task.Run(() =>
        {
            foreach (var t in found)
            {
                try { _ = t.pixels; }
                // The frame that shows it paints it again and reports what is wrong there.
                catch (Exception ex) when (ex is not OutOfMemoryException) { log.Debug($"Picture '{t.name}' not painted ahead: {ex.Message}"); }
            }
            // Painting leaves large arrays behind that the collector keeps committed long after: 11 MiB of
            // the field job at rest. One compaction here, once per scene, while the job's first view holds still.
            System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
            GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        });
    }
}

/// <summary>
/// Pictures a scene keeps aside to show later (swapped in when a panel opens, say): where a window
/// draws they are painted on a worker once the scene has arrived (<see cref="StandInEngine.PaintAhead"/>).
/// </summary>
public sealed class PicturesShownLater : Component
{
    public readonly List<Texture2D> pictures = new();

    public void Add(IEnumerable<Texture2D?> more)
    {
        foreach (var t in more) if (t != null && !pictures.Contains(t)) pictures.Add(t);
    }
}
