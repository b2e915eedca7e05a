using System;
using System.IO;
using System.Reflection;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;

namespace Voltwarden.App;

public static class Program
{
    public const float HeadlessDelta = 1f / 60f;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var o = AppOptions.Parse(args);
        if (o.Help) { stdout.Write(AppOptions.Usage); return 0; }
        if (o.Error != null) { stderr.WriteLine(o.ErrorLine); return 2; }

        if (!o.Headless)
        {
            // Made on worker threads while the window opens, so no frame of the start-up waits for them.
            SoundLibrary.PrepareInBackground();
            Voltwarden.ShellArt.PaintInBackground();
        }
        var log = new EngineLog();
        int seed = o.Seed ?? Environment.TickCount;
        var engine = new GameEngine(seed, log);
        // The plain start in a window finds its scenes on a worker (tens of milliseconds of
        // reflection) while the main thread gets on with opening the window; a named scene is
        // checked against them before anything else.
        bool findWhileOpening = o.Scene == null && !o.Headless && o.Replay == null && o.ExportAttempts == null;
        var registering = findWhileOpening ? System.Threading.Tasks.Task.Run(() => RegisterScenes(engine)) : null;
        try
        {
            // A bad command line is answered before anything is read or made on disk.
            if (registering == null) RegisterScenes(engine);
            if (o.Scene != null && !engine.Scenes.Has(o.Scene))
            {
                stderr.WriteLine(AppOptions.ErrorLineFor($"no scene named '{o.Scene}' (there are {string.Join(", ", engine.Scenes.RegisteredNames)})"));
                return 2;
            }
            string dataDir;
            try { dataDir = DataFolders.ResolveDataDir(o.DataDir, log); }
            catch (DataFolderException e)
            {
                stderr.WriteLine(AppOptions.ErrorLineFor(e.Message));
                return 2;
            }
            log.OpenFile(DataFolders.LogFile(dataDir));
            // The export is a command of its own: it reads the records and opens no window.
            if (o.ExportAttempts != null) return Voltwarden.AttemptExport.Run(dataDir, o.ExportAttempts, o.Trainee, stdout, stderr, log);
            engine.DataPath = dataDir;
            // Marked before anything reads the preferences, so that nothing a replay does is stored.
            if (o.Replay != null) engine.IsReplay = true;
            Kelvaro.Vintari.PlatformStartup.Configure(engine);
            if (o.Replay != null && o.Headless) return Voltwarden.ReplayCommand.RunHeadless(engine, dataDir, o.Replay, stdout, stderr);
            if (o.Replay != null) return RunReplayWindow(o, o.Replay, dataDir, log, stderr);
            void Start()
            {
                registering?.GetAwaiter().GetResult();
                log.Info($"Voltwarden starting (seed {seed}, data folder {dataDir})");
                ScreenTextDump.FromEnvironment(engine);
                if (o.Scene != null) engine.Scenes.LoadScene(o.Scene);
                else engine.Scenes.LoadScene(0);
            }
            if (!o.Headless) return RunWindow(engine, o, dataDir, Start);
            Start();
            return RunHeadless(engine, o.Frames ?? 1);
        }
        finally
        {
            // Never left running under an engine that is going away.
            try { registering?.Wait(); } catch (AggregateException) { }
            engine.SavePreferences();
            engine.Dispose();
            log.Dispose();
        }
    }

    /// <summary>The scenes the game and the check scenes offer; nothing here touches the data folder.</summary>
    private static void RegisterScenes(GameEngine engine)
    {
        engine.RegisterContent(typeof(Voltwarden.IntroScene).Assembly);
        DemoScene.Register(engine);
        GlyphTestScene.Register(engine);
    }

    /// <summary>An attempt played again in the window, under the replay's own controls; nothing is stored.</summary>
    private static int RunReplayWindow(AppOptions o, string attemptId, string dataDir, EngineLog log, TextWriter stderr)
    {
        GameEngine Fresh()
        {
            var e = new GameEngine(0, log) { DataPath = dataDir, IsReplay = true };
            RegisterScenes(e);
            Kelvaro.Vintari.PlatformStartup.Configure(e);
            return e;
        }
        var viewer = Voltwarden.ReplayViewer.Open(Fresh, dataDir, attemptId, log, out string problem);
        if (viewer == null)
        {
            stderr.WriteLine($"voltwarden: {problem}");
            log.Warning($"Replay of {attemptId} refused: {problem}");
            return Voltwarden.ReplayCommand.Refused;
        }
        try
        {
            // The window takes the size the run was recorded at, so that every tap lands where it did.
            using var window = new WindowHost(viewer.Main, new WindowOptions
            {
                Width = viewer.Main.Screen.width, Height = viewer.Main.Screen.height, Msaa = o.Msaa, FixedStep = o.FixedStep,
                MaxFrames = o.Frames, FinalScreenshotPath = o.ScreenshotPath, ScreenshotsDir = DataFolders.ScreenshotsDir(dataDir),
                Uncapped = o.Uncapped, RenderScale = viewer.Main.Prefs.GetFloat(WindowOptions.RenderScaleKey, 1f),
                Title = "Voltwarden replay",
            });
            viewer.MainReplaced = window.Show;
            window.Drive(viewer.Controls, viewer.Frame);
            window.Run();
            log.Info($"Replay window closed after {window.FramesRun} frames");
            if (o.ScreenshotPath != null && !window.FinalScreenshotWritten) return 1;
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message + "; try --headless");
            return 1;
        }
        finally
        {
            viewer.Main.Dispose();
            viewer.Controls.Dispose();
        }
        return 0;
    }

    private static int RunHeadless(GameEngine engine, int frames)
    {
        for (int i = 0; i < frames && !engine.QuitRequested; i++) engine.Step(HeadlessDelta);
        engine.Log.Info($"Ran {frames} headless frames");
        return 0;
    }

    /// <summary>The window opened, then <paramref name="start"/> loads the first scene, then frames until it closes.</summary>
    private static int RunWindow(GameEngine engine, AppOptions o, string dataDir, Action start)
    {
        if (o.RenderScale is float scale) engine.Prefs.SetFloat(WindowOptions.RenderScaleKey, scale);
        // Both run while the window opens, which takes the main thread for its own start-up.
        FontSet.PrepareInBackground();
        if (o.Scene is null or Voltwarden.SceneNames.Loading) StartUpWarmUp.Begin(engine.Log, dataDir, o.Width, o.Height);
        WindowHost window;
        try
        {
            window = new WindowHost(engine, new WindowOptions
            {
                Width = o.Width, Height = o.Height, FullScreen = o.FullScreen, Msaa = o.Msaa, FixedStep = o.FixedStep,
                MaxFrames = o.Frames, FinalScreenshotPath = o.ScreenshotPath,
                ScreenshotsDir = DataFolders.ScreenshotsDir(dataDir), Uncapped = o.Uncapped,
                RenderScale = engine.Prefs.GetFloat(WindowOptions.RenderScaleKey, 1f),
                DrawAll = Environment.GetEnvironmentVariable("VOLTWARDEN_DRAW_ALL") == "1",
            });
        }
        catch (InvalidOperationException e)
        {
            engine.Log.Error(e.Message + "; try --headless");
            return 1;
        }
        using (window)
        {
            start();
            using var audio = RaylibAudioOutput.Open(engine);
            window.Run();
            engine.Log.Info($"Window closed after {window.FramesRun} frames");
            if (o.ScreenshotPath != null && !window.FinalScreenshotWritten)
            {
                // The write error is logged where it happened; a window closed early is said here.
                if (window.FinalScreenshotProblem == null)
                    engine.Log.Error($"Screenshot '{o.ScreenshotPath}' not written: the window closed before the last of --frames frames");
                return 1;
            }
        }
        return 0;
    }
}
