using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden.Bench;

/// <summary>
/// A recorded run and its replay: the field job from its button on the menu, tapped now and then at
/// a varying frame rate until its countdown runs out, as the game records it; then played again
/// headless. The recording's bytes per frame and the replay's CPU time.
/// </summary>
internal static class ReplayBench
{
    private const int Frames = 12000;

    public static int Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "vw-bench-replay-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            // The first run in a process pays for loading and compiling; the second is the one measured.
            string warmUp = Path.Combine(data, "warm-up");
            Directory.CreateDirectory(warmUp);
            Record(warmUp);
            double recordMs = Record(data);
            var attempts = AttemptLog.Read(AttemptLog.PathIn(data), new EngineLog { ToStandardError = false }).Attempts;
            // The scene's first attempt holds the frames; a retry's file only points to it.
            var attempt = attempts[0];
            long bytes = Directory.GetFiles(Replays.Folder(data)).Sum(f => new FileInfo(f).Length);
            Console.WriteLine("field job until its time-out: a tap every second or so, frames of 14 to 19 ms");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"recorded {Frames} frames ({attempts.Count} attempts) in {recordMs:F0} ms CPU: {bytes} bytes, {bytes / (double)Frames:F2} B/frame; ten minutes at 60 Hz at this rate: {bytes / (double)Frames * 36000 / 1024:F1} KB"));
            for (int pass = 0; pass < 2; pass++)
            {
                GameStatics.ResetAll();
                using var engine = NewEngine(data);
                engine.IsReplay = true;
                var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                int code = ReplayCommand.RunHeadless(engine, data, attempt.Id, TextWriter.Null, Console.Error);
                double ms = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay {(pass == 0 ? "first" : "warm")}: {ms:F0} ms CPU, exit {code} ({(code == 0 ? "same decisions and ending" : "differs")})"));
            }
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        return 0;
    }

    private static GameEngine NewEngine(string data)
    {
        var engine = new GameEngine(1, new EngineLog { ToStandardError = false }) { DataPath = data };
        engine.RegisterContent(typeof(IntroScene).Assembly);
        PlatformStartup.Configure(engine);
        return engine;
    }

    private static double Record(string data)
    {
        GameStatics.ResetAll();
        using var engine = NewEngine(data);
        engine.MakeCurrent();
        engine.Scenes.LoadScene(SceneNames.FieldJob);
        var rnd = new Random(5);
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (int f = 0; f < Frames; f++)
        {
            if (f % 60 == 30) { engine.Input.FeedMouse(new Vector2(rnd.Next(200, 1080), rnd.Next(100, 620))); engine.Input.FeedMouseButton(0, true); }
            if (f % 60 == 32) engine.Input.FeedMouseButton(0, false);
            engine.Step(InputRecorder.Quantize(0.0155f + (float)rnd.NextDouble() * 0.0023f));
        }
        return (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
    }
}
