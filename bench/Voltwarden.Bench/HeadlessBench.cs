/*
 * Plays scripted jobs to their end on an engine with no window and prints a table row of time, CPU
 * and allocation figures per run. Run gets the cold row from a child process, which executes
 * RunOne, then calls One in its own process; Loop calls One over and over. One picks the scene,
 * screen size and script for a job, Measure plays it and fills a Result, and Line formats that
 * under the header Run prints. Runs share static engine state, so they must follow one another,
 * and Measure resets that state before building its engine.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Runtime.InteropServices;
using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden.Bench;

/// <summary>
/// Whole headless runs of either job to its good ending (the step job by the scripted trainee, the
/// field job by the development jump through its safe choices): the first run in a fresh process
/// (a child, so the JIT and the painted pictures start cold) and warm runs after it, with this
/// thread's CPU beside the process's (JIT and GC threads included), the JIT's own share and the
/// managed bytes a frame. "headless-loop JOB N" runs N warm runs and nothing else, for a profiler.
/// </summary>
internal static class HeadlessBench
{
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        // args[0] is the command word, so the job name sits at args[1]; without one both jobs run.
        var jobs = args.Length > 1 ? new[] { args[1] } : new[] { "game", "field" };
        Console.WriteLine("whole headless runs to a good ending, 1/60 s steps; CPU in ms (main thread, all threads); JIT = compiling on all threads; GC = collector pauses;");
        Console.WriteLine("load = the scene's first frame; over 1 ms = frames that build, count / ms; B/frame = managed bytes on the main thread; steady B = median of frames without a trainee's action");
        Console.WriteLine($"{"job, run",-22} {"frames",7} {"main CPU",9} {"all CPU",9} {"JIT ms",8} {"GC ms",7} {"load ms",8} {"over 1 ms",12} {"median µs",10} {"worst µs",10} {"B/frame",9} {"steady B",9}");
        foreach (var job in jobs)
        {
            // A fresh process for the first run: what every test and a trainee's first job pay.
            var cold = Child(job);
            Console.WriteLine(cold);
            // The process id keeps this folder apart from those of other bench processes, and a
            // failed delete is ignored so that it can't cost the figures.
            string data = Path.Combine(Path.GetTempPath(), "vw-bench-headless-" + Environment.ProcessId);
            Directory.CreateDirectory(data);
            try
            {
                // First run of this job here, not of the process: when both jobs run, the field
                // job starts with whatever code the game job's runs already compiled.
                var first = One(job, data);
                Console.WriteLine(Line(job + ", 1st in process", first));
                for (int i = 2; i <= 3; i++) Console.WriteLine(Line(job + ", warm " + i, One(job, data)));
            }
            finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        }
        return 0;
    }

    /// <summary>One run, printed as one line: the child half of <see cref="Run"/>.</summary>
    public static int RunOne(string job)
    {
        string data = Path.Combine(Path.GetTempPath(), "vw-bench-headless1-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try { Console.WriteLine(Line(job + ", fresh process", One(job, data))); }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        return 0;
    }

    public static int Loop(string job, int runs)
    {
        string data = Path.Combine(Path.GetTempPath(), "vw-bench-headlessl-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            // An unprinted warm-up run before the stopwatch starts, which is why the printed
            // numbering begins at 2.
            One(job, data);
            var sw = Stopwatch.StartNew();
            double main = 0;
            for (int i = 0; i < runs; i++)
            {
                var r = One(job, data);
                main += r.mainMs;
                Console.WriteLine(Line(job + ", warm " + (i + 2), r));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{runs} warm {job} runs: {sw.Elapsed.TotalMilliseconds / runs:F1} ms wall, {main / runs:F1} ms main-thread CPU each"));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        return 0;
    }

    /// <summary>
    /// Times are in ms except medianUs and worstUs, which are in µs. The frames figure counts the
    /// steps after the loading one.
    /// </summary>
    internal sealed record Result(int frames, double mainMs, double allMs, double jitMs, double gcMs, double loadMs, int heavyFrames, double heavyMs,
        double medianUs, double worstUs, double bytesPerFrame, double steadyBytes);

    /// <summary>
    /// Column widths and order must match the header in Run; the invariant culture keeps the
    /// decimal point the same on any machine.
    /// </summary>
    private static string Line(string name, Result r)
        => string.Create(CultureInfo.InvariantCulture,
            $"{name,-22} {r.frames,7} {r.mainMs,9:F1} {r.allMs,9:F1} {r.jitMs,8:F1} {r.gcMs,7:F1} {r.loadMs,8:F1} {r.heavyFrames + " / " + r.heavyMs.ToString("F1", CultureInfo.InvariantCulture),12} {r.medianUs,10:F1} {r.worstUs,10:F1} {r.bytesPerFrame,9:F0} {r.steadyBytes,9:F1}");

    private static string Child(string job)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host, the process path is dotnet itself, which needs the
        // assembly as its first argument; a program's own executable does not.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(HeadlessBench).Assembly.Location);
        psi.ArgumentList.Add("headless-one");
        psi.ArgumentList.Add(job);
        using var p = Process.Start(psi)!;
        // Read alongside standard output: a child that filled the error pipe would otherwise block
        // while this side waits for its output to end.
        var err = p.StandardError.ReadToEndAsync();
        // Only the last line is kept, so RunOne must print its row last.
        string line = p.StandardOutput.ReadToEnd().Trim().Split('\n')[^1];
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"headless-one {job} failed: {err.Result}");
        return line;
    }

    /// <summary>
    /// A script is three callbacks: whether to go on, one action before a step (true if the trainee
    /// did something), and whether the ending was the good one.
    /// </summary>
    private static Result One(string job, string data) => job switch
    {
        "game" => Measure(data, 1, SceneNames.Game, 1280, 720, e =>
        {
            GameController.instance!.scenarioOverride = 0;
            var trainee = new GameJobBench.Trainee();
            // A missing journal also reads as a null ending, so such a run goes on to the frame
            // cap and then fails the last check.
            return (() => RunJournal.Running?.Ending == null, () => trainee.Act(), () => RunJournal.Running?.Ending == "success");
        }),
        "field" => Measure(data, 2, SceneNames.FieldJob, 1920, 1080, e =>
        {
            FieldDevJump.Add(e.FindPath("GameLogic")!, 30, 1f);
            var logic = GameLogic.myInstance!;
            // Stays on after the ending is set, until the fade object is inactive and the light's
            // animations are done, so the closing frames are measured too.
            return (() => logic.ending == FieldEnding.None || logic.fadetoblackGO!.activeSelf || Animate.Count(logic.lightBlue!.gameObject) > 0,
                () => false, () => logic.ending == FieldEnding.Win);
        }),
        _ => throw new ArgumentException("unknown job " + job),
    };

    private static Result Measure(string data, int seed, string scene, int width, int height,
        Func<GameEngine, (Func<bool> going, Func<bool> act, Func<bool> won)> script)
    {
        // Baselines are read before the engine exists, so the totals include its set-up and the
        // scene load, but not its disposal, which comes after the last readings.
        double main0 = ThreadCpuMs();
        var all0 = Process.GetCurrentProcess().TotalProcessorTime;
        var jit0 = System.Runtime.JitInfo.GetCompilationTime(false);
        var gc0 = GC.GetTotalPauseDuration();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        // Room for 8192 frames up front, so that growing this list does not add to the thread's
        // byte count during a usual run.
        var times = new List<double>(8192);
        var steady = new List<long>();
        var sw = Stopwatch.StartNew();

        GameStatics.ResetAll();
        using var engine = new GameEngine(seed, new EngineLog { ToStandardError = false }) { DataPath = data };
        engine.Screen.width = width;
        engine.Screen.height = height;
        engine.RegisterContent(typeof(IntroScene).Assembly);
        PlatformStartup.Configure(engine);
        engine.MakeCurrent();
        engine.Scenes.LoadScene(scene);
        engine.Step(Dt);
        // The stopwatch has run since before the reset, so this covers building and configuring
        // the engine as well as the first step.
        double loadMs = sw.Elapsed.TotalMilliseconds;
        // Comes after the first step because the scripts reach for scene objects and instances at
        // once.
        var (going, act, won) = script(engine);
        // The cap, about 333 s of game time at 1/60 s a step, stops a stuck run; the check after
        // the loop then throws.
        for (int f = 0; f < 20000 && going(); f++)
        {
            engine.MakeCurrent();
            // Acting happens before the byte and time readings, so its cost is in the run's totals
            // but not in the frame's figures.
            bool acted = act();
            long fb = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Step(Dt);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0);
            // Frames with an action are left out, since the step answering it may build things.
            // The field script always returns false, so all its frames count.
            if (!acted) steady.Add(GC.GetAllocatedBytesForCurrentThread() - fb);
        }
        if (!won()) throw new InvalidOperationException($"the {scene} run did not reach its good ending");
        double mainMs = ThreadCpuMs() - main0;
        double allMs = (Process.GetCurrentProcess().TotalProcessorTime - all0).TotalMilliseconds;
        double jitMs = (System.Runtime.JitInfo.GetCompilationTime(false) - jit0).TotalMilliseconds;
        double gcMs = (GC.GetTotalPauseDuration() - gc0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        // Frames over a millisecond are the ones that build (a step, a panel): apart from the steady ones.
        double heavyMs = 0;
        int heavy = 0;
        // Times are in µs here: a frame of 2500 passes the 1000 limit and adds 2.5 ms.
        foreach (var t in times) if (t > 1000) { heavyMs += t / 1000.0; heavy++; }
        times.Sort();
        steady.Sort();
        // Both lists are sorted, so the middle index is the median (the upper one for an even
        // count) and the last time is the worst. Bytes per frame spreads the loading allocations
        // over the frames as well.
        return new Result(times.Count, mainMs, allMs, jitMs, gcMs, loadMs, heavy, heavyMs, times[times.Count / 2], times[^1],
            bytes / (double)times.Count, steady.Count == 0 ? 0 : steady[steady.Count / 2]);
    }

    /// <summary>
    /// Mirrors the native timespec with 64-bit fields; the order of the two must stay.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long sec; public long nsec; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);

    private const int ClockThreadCpuTime = 3;

    /// <summary>CPU time of the calling thread; falls back to the process's where the clock is missing.</summary>
    public static double ThreadCpuMs()
    {
        try
        {
            // Whole seconds and nanoseconds joined into ms: 2 s and 500,000,000 ns give 2500. A
            // non-zero return means failure and drops to the fallback below.
            if (ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.sec * 1000.0 + t.nsec / 1e6;
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
        return Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    }
}
