using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using RL = Raylib_cs;

namespace Voltwarden.Bench;

/// <summary>
/// Where a scene's memory goes in the window after 300 frames (or more: `memory SCENE [FRAMES [STEADY [PNG]]]`), beside a bare raylib window (`memory bare`), over a round of scenes (`memory cycle [SCENE…]`) and into both jobs by the menu's buttons (`memory entry [PNG FOLDER]`): the
/// process's resident pages by mapping (the driver's and the runtime's code, the managed heap, the
/// C heap and what of it is free), what we have uploaded, and the painted pixels kept on the CPU.
/// </summary>
internal static class MemoryBench
{
    private const double MiB = 1024 * 1024;
    private const int Frames = 300;

    public static int Run(string[] args)
    {
        string scene = args[1];
        if (scene == "bare") return RunBare();
        if (scene == "cycle") return RunCycle(args.Skip(2).ToArray());
        if (scene == "entry") return RunEntry(args.Length > 2 ? Path.GetFullPath(args[2]) : null);
        if (scene == "probe") return Probe();
        // More frames first reach a later moment (with the VOLTWARDEN_* variables that play a job on).
        int first = args.Length > 2 && int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : Frames;
        return WithEngine(scene, (engine, host) =>
        {
            // The longest pause the collector made in one frame, and in which frame.
            double longest = 0;
            int at = -1;
            var peak = new PeakLog();
            for (int i = 0; i < first; i++)
            {
                var paused = GC.GetTotalPauseDuration();
                host.Frame();
                double ms = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
                if (ms > longest) (longest, at) = (ms, i);
                peak.After(i);
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    longest collector pause in a frame of the first {first}: {longest:F1} ms (frame {at})"));
            peak.Print();
            // Steady frames: what the window's thread allocates each, and what all threads do.
            int steady = args.Length > 3 && int.TryParse(args[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int m) ? m : Frames;
            long mine = GC.GetAllocatedBytesForCurrentThread(), all = GC.GetTotalAllocatedBytes(true);
            for (int i = 0; i < steady; i++) host.Frame();
            mine = GC.GetAllocatedBytesForCurrentThread() - mine;
            all = GC.GetTotalAllocatedBytes(true) - all;
            Report(scene, host);
            // The same steps without drawing tell the game's part from the window's.
            long stepped = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < steady; i++) engine.Step(1f / 60f);
            stepped = GC.GetAllocatedBytesForCurrentThread() - stepped;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"    allocated over {steady} steady frames: {mine / (double)steady:F1} B a frame on the window's thread, {all / (double)steady:F1} B over all threads; {stepped / (double)steady:F1} B a step stepped without drawing"));
            if (args.Length > 4) { host.RequestScreenshot(Path.GetFullPath(args[4])); host.Frame(); }
        });
    }

    /// <summary>Scenes one after another in one window (menu, a job, the menu again…): what is left behind shows as growth.</summary>
    private static int RunCycle(string[] scenes)
    {
        if (scenes.Length == 0) scenes = new[] { "Intro", "Game", "Intro", "FieldJob", "Intro", "Game", "Intro" };
        return WithEngine(scenes[0], (engine, host) =>
        {
            for (int k = 0; k < scenes.Length; k++)
            {
                // Each scene's own peak, not the highest so far.
                if (k > 0) PeakLog.Reset();
                var peak = new PeakLog();
                if (k > 0) { engine.MakeCurrent(); engine.Scenes.LoadScene(scenes[k]); }
                // Long enough for the caches to let go of what the scene before drew.
                for (int i = 0; i < 2 * Frames; i++) { host.Frame(); peak.After(i); }
                Report(scenes[k], host, brief: true);
                peak.Print();
            }
        });
    }

    /// <summary>
    /// The jobs entered as a trainee enters them, by the menu's buttons (built ahead behind the
    /// menu, their pictures painted on a worker and uploaded a few a frame), and left for the menu:
    /// each leg's own peak.
    /// </summary>
    private static int RunEntry(string? shots)
    {
        return WithEngine(SceneNames.Loading, (engine, host) =>
        {
            for (int f = 0; !(engine.Scenes.GetSceneByName(SceneNames.Intro)?.isLoaded == true) || !JobScript.StartButtonReady(engine); f++)
            {
                if (f == 2000) throw new InvalidOperationException("the menu never came");
                host.Frame();
            }
            for (int i = 0; i < Frames; i++) host.Frame();
            Report(SceneNames.Intro, host, brief: true);
            var legs = new (string scene, Action act)[]
            {
                (SceneNames.Game, () => JobScript.Tap(engine, "MenuCanvas/MainPanel/StartButton")),
                (SceneNames.Intro, () => GameController.instance!.HomeButton_OnTap(true)),
                (SceneNames.FieldJob, () => JobScript.Tap(engine, "MenuCanvas/MainPanel/FieldJobButton")),
                (SceneNames.Intro, () => GameLogic.myInstance!.gameOver()),
            };
            for (int k = 0; k < legs.Length; k++)
            {
                var (scene, act) = legs[k];
                PeakLog.Reset();
                var peak = new PeakLog();
                int loads = engine.Scenes.loadCount, f = 0;
                act();
                for (; engine.Scenes.loadCount == loads || engine.Scenes.GetSceneByName(scene)?.isLoaded != true; f++)
                {
                    if (f == 1200) throw new InvalidOperationException(scene + " never came");
                    host.Frame();
                    peak.After(f);
                }
                for (int i = 0; i < 2 * Frames; i++, f++) { host.Frame(); peak.After(f); }
                Report(scene, host);
                peak.Print();
                if (shots != null) { host.RequestScreenshot(Path.Combine(shots, $"entry-{k}-{scene}.png")); host.Frame(); }
            }
        });
    }

    /// <summary>
    /// What the driver holds for one picture by how it goes up (no chain, our chain, the driver's,
    /// raylib's), before and after a first draw samples it: ten of each, by the C heap in use.
    /// </summary>
    private static int Probe()
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(1280, 720, "probe");
        var target = RL.Raylib.LoadRenderTexture(4, 4);
        foreach (var (w, h) in new[] { (1024, 640), (480, 1650), (256, 256) })
            foreach (var how in new[] { "plain", "chain", "chain+draw", "gpu", "gpu+draw", "raylib", "raylib+draw" })
            {
                var img = RL.Raylib.GenImageColor(w, h, RL.Color.Gray);
                long before = MallocInfo().inUse;
                var list = new List<RL.Texture2D>();
                for (int i = 0; i < 10; i++)
                {
                    RL.Texture2D t;
                    if (how == "plain") t = RL.Raylib.LoadTextureFromImage(img);
                    else if (how.StartsWith("chain")) t = FontSet.Mipmapped(img);
                    else if (how.StartsWith("gpu")) { t = RL.Raylib.LoadTextureFromImage(img); RL.Raylib.GenTextureMipmaps(ref t); }
                    else t = FontSet.WithMipmaps(RL.Raylib.ImageCopy(img));
                    if (how.EndsWith("+draw"))
                    {
                        RL.Raylib.BeginTextureMode(target);
                        RL.Raylib.DrawTexturePro(t, new RL.Rectangle(0, 0, w, h), new RL.Rectangle(0, 0, 4, 4), System.Numerics.Vector2.Zero, 0, RL.Color.White);
                        RL.Raylib.EndTextureMode();
                    }
                    list.Add(t);
                }
                RL.Rlgl.DrawRenderBatchActive();
                long after = MallocInfo().inUse;
                Console.WriteLine($"{w}x{h} {how,-12}: {(after - before) / 10.0 / MiB:F2} MiB each, ledger {GpuLedger.TextureBytes(w, h, how != "plain") / MiB:F2}");
                foreach (var t in list) RL.Raylib.UnloadTexture(t);
                RL.Raylib.UnloadImage(img);
            }
        RL.Raylib.CloseWindow();
        return 0;
    }

    private static int WithEngine(string scene, Action<GameEngine, WindowHost> body)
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
            body(engine, host);
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        return 0;
    }

    /// <summary>A raylib window and nothing of ours: a clear and a line of text a frame.</summary>
    private static int RunBare()
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(1280, 720, "bare");
        for (int i = 0; i < Frames; i++)
        {
            RL.Raylib.BeginDrawing();
            RL.Raylib.ClearBackground(RL.Color.Black);
            RL.Raylib.DrawText("bare", 10, 10, 20, RL.Color.White);
            RL.Raylib.EndDrawing();
        }
        Report("bare", null);
        RL.Raylib.CloseWindow();
        return 0;
    }

    private static void Report(string name, WindowHost? host, bool brief = false)
    {
        // Before the collection the figures below force.
        string collections = string.Create(CultureInfo.InvariantCulture,
            $"{GC.CollectionCount(0)} / {GC.CollectionCount(1)} / {GC.CollectionCount(2)} collections of generations 0 / 1 / 2 so far, pausing {GC.GetTotalPauseDuration().TotalMilliseconds:F0} ms in all");
        long heap = GC.GetTotalMemory(true);
        var gc = GC.GetGCMemoryInfo();
        var maps = Smaps();
        var status = Status();
        long rss = status.GetValueOrDefault("VmRSS"), hwm = status.GetValueOrDefault("VmHWM");
        var c = MallocInfo();
        string line = string.Create(CultureInfo.InvariantCulture,
            $"{name,-10} resident {rss / MiB,5:F0} MiB (peak {hwm / MiB,4:F0}), managed heap {heap / MiB,4:F0} MiB live / {gc.TotalCommittedBytes / MiB,4:F0} committed, C heap {c.inUse / MiB,4:F0} MiB in use + {c.free / MiB,4:F0} free");
        if (host != null)
            line += string.Create(CultureInfo.InvariantCulture, $", {host.Textures.Count} textures ({host.Textures.CpuBytes / MiB:F1} MiB of pixels on the CPU)");
        Console.WriteLine(line);
        if (brief) return;
        var config = GC.GetConfigurationVariables();
        Console.WriteLine("    collector: " + string.Join(", ", new[] { "ServerGC", "ConcurrentGC", "GCConserveMem", "GCGen0MaxBudget" }
            .Where(config.ContainsKey).Select(k => $"{k} {config[k]}")) + (IsSegmentsCollector ? ", segments" : ", regions") + "; " + collections);
        long anon = maps.Where(m => m.Key is "anonymous").Sum(m => m.Value);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    uploaded: textures {GpuLedger.Textures / MiB:F1}, text in space {GpuLedger.TextMeshes / MiB:F1}, fonts {GpuLedger.Fonts / MiB:F1}, meshes {GpuLedger.Meshes / MiB:F1} (CPU copies kept {GpuLedger.MeshCopies / MiB:F1}), shapes {GpuLedger.Shapes / MiB:F1}, render targets {GpuLedger.Targets / MiB:F1} MiB"));
        foreach (var (k, v) in maps.OrderByDescending(m => m.Value))
            if (v >= MiB / 2) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {v / MiB,6:F1} MiB {k}"));
    }

    // The collector built into the runtime works in regions; the one beside it (System.GC.Name) in segments.
    private static bool IsSegmentsCollector => File.ReadAllText("/proc/self/maps").Contains("libclrgc.so", StringComparison.Ordinal);

    /// <summary>Resident bytes by kind of mapping.</summary>
    private static Dictionary<string, long> Smaps()
    {
        var d = new Dictionary<string, long>();
        string kind = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (IsHeader(line)) { kind = Kind(line); continue; }
            if (line.StartsWith("Rss:", StringComparison.Ordinal))
                d[kind] = d.GetValueOrDefault(kind) + long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        }
        return d;
    }

    // "start-end perms offset device inode path"; the lines under it are "Name: value".
    private static bool IsHeader(string line)
    {
        int space = line.IndexOf(' ');
        return space > 0 && line.IndexOf('-') is int dash && dash > 0 && dash < space && !line.AsSpan(0, space).ContainsAnyExcept("0123456789abcdef-");
    }

    private static string Kind(string header)
    {
        var f = header.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        string path = f.Length > 5 ? f[5].Trim() : "";
        if (path.Length == 0 || path.StartsWith("[anon", StringComparison.Ordinal)) return "anonymous";
        if (path == "[heap]") return "[heap] (C heap below the break)";
        if (path.StartsWith('[')) return path;
        if (path.Contains("libLLVM")) return "LLVM (the driver's compiler)";
        if (path.Contains("/dri/") || path.Contains("libgallium") || path.Contains("libGL") || path.Contains("mesa") || path.Contains("libglapi")) return "mesa driver code";
        if (path.Contains("doublemapper")) return ".NET JIT code (doublemapped)";
        if (path.Contains("/dotnet/")) return ".NET runtime and framework";
        if (path.EndsWith(".dll", StringComparison.Ordinal)) return "our assemblies";
        if (path.Contains("raylib")) return "raylib";
        if (path.StartsWith("/SYSV", StringComparison.Ordinal) || path.StartsWith("/dev/shm", StringComparison.Ordinal)) return "shared with the X server";
        return "other libraries";
    }

    /// <summary>
    /// The frames in which the resident peak rose, and by how much: a load's peak is the sum of
    /// what is alive at one moment, and the frame tells which picture or upload it was.
    /// </summary>
    private sealed class PeakLog
    {
        private long last = Peak();
        private readonly List<(int frame, long rise, long peak, long managed, long cInUse, long cFree, long gpu)> rises = new();

        public void After(int frame)
        {
            long now = Peak();
            if (now - last >= MiB)
            {
                // What was held just after: the managed heap as committed (garbage not yet collected included), and the C heap.
                var (inUse, free) = MallocInfo();
                long gpu = GpuLedger.Textures + GpuLedger.TextMeshes + GpuLedger.Fonts + GpuLedger.Meshes + GpuLedger.Shapes + GpuLedger.Targets;
                rises.Add((frame, now - last, now, GC.GetGCMemoryInfo().TotalCommittedBytes, inUse, free, gpu));
            }
            last = now;
        }

        public void Print()
        {
            if (rises.Count == 0) return;
            Console.WriteLine("    peak rose in frames: " + string.Join(", ", rises.OrderByDescending(r => r.rise).Take(6).OrderBy(r => r.frame)
                .Select(r => string.Create(CultureInfo.InvariantCulture, $"{r.frame} +{r.rise / MiB:F0} (to {r.peak / MiB:F0}; managed {r.managed / MiB:F0}, C {r.cInUse / MiB:F0} + {r.cFree / MiB:F0} free, uploaded {r.gpu / MiB:F0})"))) + " MiB");
        }

        private static long Peak() => Status().GetValueOrDefault("VmHWM");

        /// <summary>Starts the process's resident peak again from what is resident now.</summary>
        public static void Reset()
        {
            try { File.WriteAllText("/proc/self/clear_refs", "5"); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private static Dictionary<string, long> Status()
    {
        var d = new Dictionary<string, long>();
        foreach (var line in File.ReadLines("/proc/self/status"))
        {
            int colon = line.IndexOf(':');
            if (colon < 0 || !line.EndsWith(" kB", StringComparison.Ordinal)) continue;
            d[line[..colon]] = long.Parse(line[(colon + 1)..^3].Trim(), CultureInfo.InvariantCulture) * 1024;
        }
        return d;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2 { public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost; }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo2Native();

    /// <summary>The C heap (all arenas and large blocks): bytes handed out, and bytes held free.</summary>
    private static (long inUse, long free) MallocInfo()
    {
        try
        {
            var m = MallInfo2Native();
            return ((long)m.uordblks + (long)m.hblkhd, (long)m.fordblks);
        }
        catch (EntryPointNotFoundException) { return (0, 0); }
    }
}
