using System;
using System.IO;
using System.Reflection;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;

namespace Voltwarden.App
{
    public static class Program
    {
        public const float HeadlessDelta = 1f / 60f;

        public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

        public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
        {
            var o = AppOptions.Parse(args);
            if (o.Help) { stdout.Write(AppOptions.Usage); return 0; }
            if (o.Error != null) { stderr.WriteLine(o.ErrorLine); return 2; }

            var log = new EngineLog();
            string dataDir = DataFolders.ResolveDataDir(o.DataDir, log);
            log.OpenFile(DataFolders.LogFile(dataDir));
            int seed = o.Seed ?? Environment.TickCount;
            var engine = new GameEngine(seed, log) { DataPath = dataDir };
            engine.Random.SeedGiven = o.Seed != null;
            try
            {
                RegisterContent(engine);
                if (o.Scene != null && !engine.Scenes.Has(o.Scene))
                {
                    stderr.WriteLine($"voltwarden: no scene named '{o.Scene}'; try --help");
                    return 2;
                }
                log.Info($"Voltwarden starting (seed {seed}, data folder {dataDir})");
                if (o.Scene != null) engine.Scenes.LoadScene(o.Scene);
                else engine.Scenes.LoadScene(0);
                return o.Headless ? RunHeadless(engine, o.Frames ?? 1) : RunWindow(engine, o, dataDir);
            }
            finally
            {
                engine.SavePreferences();
                engine.Dispose();
                log.Dispose();
            }
        }

        private static void RegisterContent(GameEngine engine)
        {
            engine.RegisterContent(typeof(Voltwarden.IntroScene).Assembly);
            Kelvaro.Vintari.PlatformStartup.Configure(engine);
            DemoScene.Register(engine);
            GlyphTestScene.Register(engine);
        }

        private static int RunHeadless(GameEngine engine, int frames)
        {
            for (int i = 0; i < frames && !engine.QuitRequested; i++) engine.Step(HeadlessDelta);
            engine.Log.Info($"Ran {frames} headless frames");
            return 0;
        }

        private static int RunWindow(GameEngine engine, AppOptions o, string dataDir)
        {
            WindowHost window;
            try
            {
                window = new WindowHost(engine, new WindowOptions
                {
                    Width = o.Width, Height = o.Height, FullScreen = o.FullScreen, Msaa = o.Msaa, FixedStep = o.FixedStep,
                    MaxFrames = o.Frames, FinalScreenshotPath = o.ScreenshotPath,
                    ScreenshotsDir = DataFolders.ScreenshotsDir(dataDir),
                });
            }
            catch (InvalidOperationException e)
            {
                engine.Log.Error(e.Message + "; try --headless");
                return 1;
            }
            using (window)
            {
                using var audio = RaylibAudioOutput.Open(engine);
                window.Run();
                engine.Log.Info($"Window closed after {window.FramesRun} frames");
            }
            return 0;
        }
    }
}
