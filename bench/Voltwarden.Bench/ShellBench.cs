/*
 * Measures how fast the menu comes up and what it costs to keep running. Run does the headless
 * part in its own process: one cold start, several warm ones, then a settled menu stepped with and
 * without building its UI draw list. With a display it also starts two child processes in
 * shell-window mode, whose numbers have the layout RunWindow prints on its last line. MenuReady is
 * the finishing line for each start-up loop. Engines in one process share static singletons, so
 * ResetStatics has to run before each new headless engine.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;

namespace Voltwarden.Bench;

/// <summary>
/// The app shell: how long from a new engine to a menu that takes a tap, and what a menu frame
/// costs once it has settled. The window figure comes from a child process, so it starts cold.
/// </summary>
internal static class ShellBench
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// WarmRuns is odd, so the sorted times have a true middle: index 2 of 5.
    /// </summary>
    private const int Settle = 120, Frames = 600, WarmRuns = 5;
    /// <summary>
    /// Frames longer than this are listed by number in RunWindow; the threshold does not affect the
    /// other figures.
    /// </summary>
    private const int SlowFrameMs = 20;
    /// <summary>
    /// Has to match the menu's object hierarchy. If the path stops resolving, MenuReady stays false
    /// and StartUp and RunWindow throw at their frame caps.
    /// </summary>
    private const string StartButton = "MenuCanvas/MainPanel/StartButton";

    public static int Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "vw-bench-shell-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            // Has to come before any other engine work in the process, since this run pays for
            // loading and JIT compilation that the later ones find done.
            var cold = StartUp(data);
            var warm = new double[WarmRuns];
            for (int i = 0; i < WarmRuns; i++) warm[i] = StartUp(data).ms;
            Array.Sort(warm);

            Console.WriteLine("start-up, headless (engine creation to an interactable start button, 1/60 s steps)");
            Console.WriteLine($"{"run",-28} {"wall ms",10} {"frames",8} {"game s",8}");
            Line("first in process (cold)", cold.ms, cold.frames);
            Line($"median of {WarmRuns} later runs", warm[WarmRuns / 2], cold.frames);

            var (stepUs, stepWorst, stepBytes, drawUs, drawWorst, drawBytes) = SteadyMenu(data);
            Console.WriteLine();
            Console.WriteLine($"menu steady state, headless ({Frames} frames after {Settle} to settle and {WarmUp.Seconds:F0} s of warm-up; medians)");
            Console.WriteLine($"{"case",-28} {"median µs",10} {"worst µs",10} {"bytes/frame",12}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"step",-28} {stepUs,10:F1} {stepWorst,10:F1} {stepBytes,12:F1}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"step + UI draw list",-28} {drawUs,10:F1} {drawWorst,10:F1} {drawBytes,12:F1}"));

            Console.WriteLine();
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Console.WriteLine("window: no display (run under xvfb-run -a -s '-screen 0 1280x720x24' for the window figure)");
            else
            {
                // The two children run one after the other, so they do not compete for cores.
                var all = WindowBench.Child("shell-window", null);
                var four = WindowBench.Child("shell-window", 4);
                Console.WriteLine("start-up in the window (fresh process; process start to first frame with an interactable start button), then the menu");
                Console.WriteLine($"{"figure",-32} {"all cores",10} {"4 threads",10}");
                // One name for each number on RunWindow's last line, in the same order. A number
                // added, dropped or moved there needs the same change here, or the rows carry
                // wrong labels.
                string[] names = { "process start to 1st frame s", "process start to menu s", "frames to menu", "worst frame to menu ms", "menu median frame ms", "menu worst frame ms", "menu bytes/frame", "first frame itself ms", "worst frame to menu, its number" };
                for (int i = 0; i < names.Length; i++)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{names[i],-32} {all[i],10:F3} {four[i],10:F3}"));
            }
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        return 0;
    }

    /// <summary>
    /// Game seconds are derived from the step: 90 frames print as 1.50.
    /// </summary>
    private static void Line(string name, double ms, int frames)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-28} {ms,10:F1} {frames,8} {frames * Dt,8:F2}"));

    /// <summary>The singletons a run leaves behind; a second engine in the process must not find them.</summary>
    private static void ResetStatics()
    {
        // Static references outlive the engine that set them, so disposing the engine is not
        // enough.
        AudioManager.instance = null;
        TransitionCanvas.instance = null;
        SceneFader.instance = null;
        DontDestroy.instance = null;
        KVTLocalizationManager.instance = null;
        CurrentRover.rvid = "";
        UZEzozier_VT.current = null;
        Task.TaskManager.ResetHosts();
    }

    /// <summary>
    /// The caller owns the engine and disposes it.
    /// </summary>
    private static GameEngine NewEngine(string data)
    {
        var engine = new GameEngine(1, new EngineLog { ToStandardError = false }) { DataPath = data };
        engine.Screen.width = 1920;
        engine.Screen.height = 1080;
        engine.RegisterContent(typeof(IntroScene).Assembly);
        PlatformStartup.Configure(engine);
        return engine;
    }

    /// <summary>The loading screen gone and the start button taking taps (it is held off while the panel slides in).</summary>
    private static bool MenuReady(GameEngine engine)
    {
        // The loading scene can still be loaded while the menu exists beneath it, so its presence
        // alone means not ready.
        foreach (var s in engine.Scenes.Loaded) if (s.name == "Loading") return false;
        // A path not found, or an object without a Button, fails the pattern and gives false, so
        // this may be called from the first frame on.
        return engine.FindPath(StartButton)?.GetComponent<Button>() is Button b && b.IsActive() && b.IsInteractable();
    }

    /// <summary>
    /// Steps a new engine from build index 0 until the menu is ready. The clock starts after the
    /// statics are reset and before the engine is created, so creation and content registration
    /// count.
    /// </summary>
    private static (double ms, int frames) StartUp(string data)
    {
        ResetStatics();
        var sw = Stopwatch.StartNew();
        using var engine = NewEngine(data);
        engine.MakeCurrent();
        engine.Scenes.LoadScene(0);
        int frames = 0;
        while (!MenuReady(engine))
        {
            engine.Step(Dt);
            // The cap is 3600 steps, one minute of game time; the next step throws instead of
            // looping forever.
            if (++frames > 3600) throw new InvalidOperationException("the menu never became interactable");
        }
        // The elapsed time is read before the using disposes the engine, so shutdown is not in the
        // figure.
        return (sw.Elapsed.TotalMilliseconds, frames);
    }

    /// <summary>
    /// Returns median, worst and bytes for the step alone, then the same three for the step with
    /// the draw list.
    /// </summary>
    private static (double, double, double, double, double, double) SteadyMenu(string data)
    {
        ResetStatics();
        using var engine = NewEngine(data);
        engine.MakeCurrent();
        engine.Scenes.LoadScene(0);
        while (!MenuReady(engine)) engine.Step(Dt);
        // Two seconds of game time beyond the first tappable frame, so what still moves at that
        // moment has time to finish before measuring.
        for (int i = 0; i < Settle; i++) engine.Step(Dt);
        var step = Measure(() => engine.Step(Dt));
        // Into one list kept across frames, as the window builds it.
        var list = new List<UiDrawCommand>();
        // The step is included again, so the draw list's own cost is roughly the difference:
        // medians of 50 and 80 µs put it near 30.
        var draw = Measure(() => { engine.Step(Dt); UiDrawList.Build(engine, list); });
        return (step.median, step.worst, step.bytes, draw.median, draw.worst, draw.bytes);
    }

    /// <summary>
    /// WarmUp reports milliseconds and the headless table shows microseconds, so 0.25 becomes 250.
    /// Bytes per frame pass through unscaled.
    /// </summary>
    internal static (double median, double worst, double bytes) Measure(Action frame)
    {
        var (median, worst, bytes) = WarmUp.ThenMeasure(frame, Frames);
        return (median * 1000.0, worst * 1000.0, bytes);
    }

    /// <summary>The app's window path from build index 0, counted frame by frame until the menu takes taps.</summary>
    public static int RunWindow()
    {
        // As the app does before it opens its window.
        SoundLibrary.PrepareInBackground();
        ShellArt.PaintInBackground();
        string data = Path.Combine(Path.GetTempPath(), "vw-bench-shellw-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            // The scenes are found on a worker while the window opens, as the app's plain start does.
            using var engine = new GameEngine(1, new EngineLog { ToStandardError = false }) { DataPath = data };
            engine.Screen.width = 1920;
            engine.Screen.height = 1080;
            // Written with its full namespace because plain Task means something else here, as the
            // TaskManager call in ResetStatics shows.
            var registering = System.Threading.Tasks.Task.Run(() => engine.RegisterContent(typeof(IntroScene).Assembly));
            PlatformStartup.Configure(engine);
            FontSet.PrepareInBackground();
            // The size given here is the same as the window's below; keep the two together.
            Voltwarden.App.StartUpWarmUp.Begin(engine.Log, data, 1280, 720);
            using var host = new WindowHost(engine, new WindowOptions { Width = 1280, Height = 720, VSync = false, Uncapped = true });
            // LoadScene needs the registered scenes, so the worker must have finished by now.
            // GetResult also rethrows an exception from the worker, which would otherwise go
            // unnoticed.
            registering.GetAwaiter().GetResult();
            engine.Scenes.LoadScene(0);
            // Disposal runs in reverse order: audio, window, engine. All three are gone before the
            // finally block deletes the data folder.
            using var audio = RaylibAudioOutput.Open(engine);
            int frames = 0;
            // The -1 marks the first-frame time as not yet read; it is taken once, after the first
            // frame.
            double first = -1, worst = 0, firstMs = 0;
            int worstAt = 0;
            var slow = new System.Text.StringBuilder();
            var sw = new Stopwatch();
            do
            {
                sw.Restart();
                host.Frame();
                // The first frame carries the window's own start-up, which the start-up figure counts.
                if (frames > 0 && sw.Elapsed.TotalMilliseconds > worst) (worst, worstAt) = (sw.Elapsed.TotalMilliseconds, frames);
                else if (frames == 0) firstMs = sw.Elapsed.TotalMilliseconds;
                // The first frame is included here, although it is kept out of the worst: " 0:350
                // 7:24" means frame 0 took 350 ms and frame 7 took 24.
                if (sw.Elapsed.TotalMilliseconds > SlowFrameMs) slow.Append(CultureInfo.InvariantCulture, $" {frames}:{sw.Elapsed.TotalMilliseconds:F0}");
                if (first < 0) first = host.FirstFrameSeconds;
                // From here frames is a count, while worstAt and the slow list number frames from
                // zero. A menu ready after frame 57 reports 58 frames.
                if (++frames > 100000) throw new InvalidOperationException("the menu never became interactable");
            } while (!MenuReady(engine));
            // Counted from the start of the process, so runtime loading and the window's opening
            // are in it. StartTime is local time, hence Now and not UtcNow.
            double ready = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            // Printed ahead of the numbers because the parent reads the last line and skips this
            // one.
            Console.WriteLine($"frames over {SlowFrameMs} ms (number:ms):{slow}");
            // Carries on with the same window and the menu now up, so start-up frames stay out of
            // the median.
            var m = WindowBench.Measure(host.Frame);
            // Read by position in two places: Run labels all nine numbers, and SceneBench's menu
            // case takes index 4, the median.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{first:F3} {ready:F3} {frames} {worst:F3} {m.median:F3} {m.worst:F3} {m.bytes:F1} {firstMs:F3} {worstAt}"));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        return 0;
    }
}
