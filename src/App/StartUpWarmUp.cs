using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using Voltwarden.Engine;

namespace Voltwarden.App;

/// <summary>
/// The window's first frame is the first run of most of the engine's code (a frame, the UI's
/// layout, the loading screen's build and its texts), and compiling that code was most of what
/// the frame cost. While the window opens on the main thread, a stand-in engine runs the loading
/// screen's first frames headless on a worker, so that the window's first frame finds it compiled.
/// The stand-in keeps nothing: it has preferences of its own that are never read from or written
/// to disk, and only its warnings reach the log.
/// </summary>
public static class StartUpWarmUp
{
    public static Thread Begin(EngineLog log, string dataDir, int width, int height)
    {
        var t = new Thread(() => Run(log, dataDir, width, height)) { IsBackground = true, Name = "start-up warm-up" };
        t.Start();
        return t;
    }

    private static void Run(EngineLog log, string dataDir, int width, int height)
    {
        using var quiet = new EngineLog { ToStandardError = false, MinimumLevel = LogLevel.Warning };
        quiet.LineWritten += line => log.Write(line.Level, line.Message);
        try
        {
            using var e = new GameEngine(0, quiet) { DataPath = dataDir };
            // In a folder that does not exist, so nothing on disk is read, tidied or written.
            e.Prefs = new PreferencesStore(Path.Combine(dataDir, "start-up-warm-up-" + Environment.ProcessId, "none.json"), quiet) { ReadOnly = true };
            e.Screen.width = width;
            e.Screen.height = height;
            e.Scenes.Register(SceneNames.Loading, 0, LoadingScene.Build);
            e.Scenes.LoadScene(0);
            var list = new List<UiDrawCommand>();
            for (int i = 0; i < 2; i++)
            {
                e.Step(Program.HeadlessDelta);
                UiDrawList.Build(e, list);
                list.Clear();
            }
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { log.Debug($"Start-up warm-up stopped early: {ex.Message}"); }
    }
}
