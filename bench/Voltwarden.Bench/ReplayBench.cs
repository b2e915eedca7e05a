using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden.Bench;

/// <summary>
/// A recorded run and its replay: the scripted safe run of the step job, as the game records it,
/// then played again headless; the recording's size per frame and the replay's CPU time.
/// </summary>
internal static class ReplayBench
{
    public static int Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "vw-bench-replay-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            var run = GameJobBench.Headless(data);
            var attempt = AttemptLog.Read(AttemptLog.PathIn(data), new EngineLog { ToStandardError = false }).Attempts.Last();
            long bytes = new FileInfo(Replays.PathOf(data, attempt.Id)!).Length;
            Console.WriteLine("recording of the scripted safe run (1/60 s steps)");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{run.frames} frames, {bytes} bytes, {bytes / (double)run.frames:F2} B/frame; ten minutes at this rate: {bytes / (double)run.frames * 36000 / 1024:F1} KB"));
            for (int pass = 0; pass < 2; pass++)
            {
                GameStatics.ResetAll();
                using var engine = new GameEngine(0, new EngineLog { ToStandardError = false }) { DataPath = data, IsReplay = true };
                engine.RegisterContent(typeof(IntroScene).Assembly);
                PlatformStartup.Configure(engine);
                var cpu = Process.GetCurrentProcess().TotalProcessorTime;
                int code = ReplayCommand.RunHeadless(engine, data, attempt.Id, TextWriter.Null, Console.Error);
                double ms = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay {(pass == 0 ? "first" : "warm")}: {ms:F1} ms CPU, exit {code}"));
            }
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        return 0;
    }
}
