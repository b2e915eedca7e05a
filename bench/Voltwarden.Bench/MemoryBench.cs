using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;

namespace Voltwarden.Bench;

/// <summary>Where a scene's memory goes in the window after 300 frames: the process, the managed heap, and the painted pictures kept on the CPU beside their GPU copies.</summary>
internal static class MemoryBench
{
    public static int Run(string scene)
    {
        string data = Path.Combine(Path.GetTempPath(), "vw-bench-mem-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            GameStatics.ResetAll();
            using var engine = new GameEngine(1, new EngineLog { ToStandardError = false }) { DataPath = data };
            engine.RegisterContent(typeof(IntroScene).Assembly);
            Kelvaro.Vintari.PlatformStartup.Configure(engine);
            engine.MakeCurrent();
            engine.Scenes.LoadScene(scene);
            using var host = new WindowHost(engine, new WindowOptions { Width = 1280, Height = 720, VSync = false, Uncapped = true, FixedStep = true });
            for (int i = 0; i < 300; i++) host.Frame();
            var p = Process.GetCurrentProcess();
            p.Refresh();
            long heap = GC.GetTotalMemory(true);
            const double MiB = 1024 * 1024;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scene,-10} resident {p.WorkingSet64 / MiB,6:F0} MiB (peak {p.PeakWorkingSet64 / MiB,4:F0}), managed heap {heap / MiB,5:F0} MiB, {host.Textures.Count} textures holding {host.Textures.CpuBytes / MiB,5:F1} MiB of pixels on the CPU"));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        return 0;
    }
}
