/*
 * Plays the step-driven job with a scripted trainee and reports its cost, headless and in a
 * window. Run does two whole headless runs, then isolates the job logic's share of a frame
 * (LogicShare) and the garbage of the ticking clock (ClockBytes). With a display it also starts
 * two child processes, and RunWindow is the game's side of that pair. Trainee drives the runs: its
 * Act is called before a step and taps at most one control, so a run advances only while both are
 * called in turn.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;

namespace Voltwarden.Bench;

/// <summary>
/// The step-driven job: a whole headless run to a safe job (a scripted trainee calling the
/// controls' handlers), its CPU time and managed bytes per frame; and the window's median frame
/// at the busiest view of the site against a bare raylib loop issuing that view's own draws.
/// </summary>
internal static class GameJobBench
{
    private const float Dt = 1f / 60f;
    private const int WindowFrames = 600;

    /// <summary>"game" runs everything; "game window" and "game bare N" are the window children.</summary>
    public static int Dispatch(string[] args) => args.Length > 1 && args[1] == "window" ? RunWindow() : Run();

    /// <summary>
    /// Returns 0 without a display too, after the headless figures; the temporary folder is removed
    /// on that way out as well.
    /// </summary>
    public static int Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "vw-bench-game-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            // The first run includes the JIT and first loads; the second shows the same work warm,
            // and its frame count is used for the logic share below.
            var first = Headless(data);
            var warm = Headless(data);
            Console.WriteLine("whole run to a safe job, headless (1/60 s steps, scripted trainee)");
            Console.WriteLine($"{"run",-30} {"frames",8} {"CPU ms",9} {"build ms",9} {"median µs",10} {"worst µs",10} {"B/frame",9} {"idle B/frame",12}");
            Line("first in process", first);
            Line("second", warm);
            var (on, off) = LogicShare(data);
            // Microseconds per frame times frames over 1000 gives milliseconds: 20 µs over 6,000
            // frames would be 120 ms.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"job logic (runner, site, HUD and step components) in a steady frame: {on - off:F1} µs of {on:F1} µs; over the run's {warm.frames} frames about {(on - off) * warm.frames / 1000.0:F1} ms"));
            var (clockBytes, ticks) = ClockBytes(data);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run clock ticking over {ticks} seconds, steady frames stepped with the window's UI list built each frame: {clockBytes:F0} B a second"));
            Console.WriteLine();
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Console.WriteLine("window: no display (run under xvfb-run -a -s '-screen 0 1280x720x24')");
                return 0;
            }
            // The numbers come in the order RunWindow prints them: median, worst, meshes, CPU.
            var game = WindowBench.Child("game-window", 4);
            // The bare loop issues the view's own gathered draws through the same shader.
            var bare = WindowBench.Child("game-bare", 4);
            Console.WriteLine("window at the overview of the site (Intro step), four raster threads, median of 600 frames");
            Console.WriteLine($"{"",-30} {"game",10} {"bare raylib",12}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"median frame ms",-30} {game[0],10:F2} {bare[0],12:F2}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"worst frame ms",-30} {game[1],10:F2} {bare[1],12:F2}"));
            // The game's count stands in both columns, since the bare loop issues those same
            // draws.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"meshes drawn",-30} {game[2],10:F0} {game[2],12:F0}"));
            // Every thread's CPU time, raster threads included: steadier than wall time on a shared machine.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"CPU ms per frame, all threads",-30} {game[3],10:F2}"));
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        return 0;
    }

    private sealed record Result(int frames, double cpuMs, double buildMs, double medianUs, double worstUs, double bytesPerFrame, double idleBytesPerFrame);

    private static void Line(string name, Result r)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-30} {r.frames,8} {r.cpuMs,9:F1} {r.buildMs,9:F1} {r.medianUs,10:F1} {r.worstUs,10:F1} {r.bytesPerFrame,9:F0} {r.idleBytesPerFrame,12:F1}"));

    /// <summary>
    /// Statics are reset before the engine is made, and the content is registered before the
    /// platform is configured. The caller disposes the engine.
    /// </summary>
    internal static GameEngine NewEngine(string data)
    {
        GameStatics.ResetAll();
        var engine = new GameEngine(1, new EngineLog { ToStandardError = false }) { DataPath = data };
        engine.RegisterContent(typeof(IntroScene).Assembly);
        PlatformStartup.Configure(engine);
        return engine;
    }

    /// <summary>The step job loaded and on its first scenario, ready for the scripted trainee.</summary>
    private static GameEngine StartedJob(string data)
    {
        var engine = NewEngine(data);
        engine.MakeCurrent();
        engine.Scenes.LoadScene(SceneNames.Game);
        // One step lets the scene start, so the controller's instance is there for the next line.
        engine.Step(Dt);
        // Pins the scenario, so the runs compared here play the same one.
        GameController.instance!.scenarioOverride = 0;
        return engine;
    }

    /// <summary>
    /// One run from the loaded scene to its ending, with time and bytes taken around the engine
    /// step only. The trainee's own work is outside those two but inside the CPU total, which
    /// covers the whole process.
    /// </summary>
    private static Result Headless(string data)
    {
        using var engine = StartedJob(data);
        var trainee = new Trainee();
        var times = new List<double>();
        var idle = new List<long>();
        long allBytes = 0;
        double buildMs = 0;
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        var sw = new Stopwatch();
        // Ends when the journal has an ending, or after 20,000 frames (about 333 s of game time)
        // if the trainee gets stuck; the check after the loop then throws.
        for (int f = 0; f < 20000 && RunJournal.Running?.Ending == null; f++)
        {
            engine.MakeCurrent();
            bool acted = trainee.Act();
            // The step's name is taken before and after the engine step; a difference marks a
            // frame in which the job moved on.
            string before = GameController.instance?.currentStep?.stepName ?? "";
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            engine.Step(Dt);
            double us = sw.Elapsed.TotalMilliseconds * 1000.0;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            string after = GameController.instance?.currentStep?.stepName ?? "";
            allBytes += bytes;
            times.Add(us);
            // Frames that build a step object are building, not running.
            if (before != after) buildMs += us / 1000.0;
            else if (!acted) idle.Add(bytes);
        }
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds;
        // Figures of a run that stopped early or ended badly would not compare, so they are not
        // returned.
        if (RunJournal.Running?.Ending != "success") throw new InvalidOperationException("the scripted run ended in " + (RunJournal.Running?.Ending ?? "nothing"));
        var sorted = times.OrderBy(t => t).ToArray();
        idle.Sort();
        // The idle figure is a median, so a rare frame with a large allocation does not move it;
        // with no idle frames it is 0.
        return new Result(times.Count, cpuMs, buildMs, sorted[sorted.Length / 2], sorted[^1], allBytes / (double)times.Count, idle.Count == 0 ? 0 : idle[idle.Count / 2]);
    }

    /// <summary>
    /// Managed bytes a second of frames in which only the run clock changes: the scripted trainee
    /// plays until the clock runs, then nothing is touched for ten seconds while each frame is
    /// stepped and its UI draw list built as the window builds it.
    /// </summary>
    private static (double bytesPerSecond, int ticks) ClockBytes(string data)
    {
        using var engine = StartedJob(data);
        var trainee = new Trainee();
        var list = new List<UiDrawCommand>();
        // The one list is reused, so its growth is over by the time bytes are counted.
        void Frame() { engine.Step(Dt); UiDrawList.Build(engine, list); }
        // Into the run, then a few seconds for its first panels to settle.
        for (int f = 0; f < 20000 && !(GameController.instance is { timing: true } g && g.RunSeconds > 1f); f++) { trainee.Act(); Frame(); }
        for (int f = 0; f < 300; f++) Frame();
        int from = (int)GameController.instance!.RunSeconds;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        // 600 frames of 1/60 s are ten seconds, hence the division by 10 below.
        for (int f = 0; f < 600; f++) Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        // Whole seconds passed on the clock: from 6.9 to 16.9 gives 16 - 6 = 10 ticks.
        int ticks = (int)GameController.instance!.RunSeconds - from;
        return (bytes / 10.0, ticks);
    }

    /// <summary>Median steady frame at the Intro step with the job's own behaviours running, and with them switched off.</summary>
    private static (double on, double off) LogicShare(string data)
    {
        // No trainee plays here, so the job stays where it starts while both medians are taken.
        using var engine = NewEngine(data);
        engine.MakeCurrent();
        engine.Scenes.LoadScene(SceneNames.Game);
        for (int i = 0; i < 300; i++) engine.Step(Dt);
        var ours = new HashSet<Type> { typeof(GameController), typeof(GameSite), typeof(PPEChecklist), typeof(RunClockLabel), typeof(SuccessTimeLabel), typeof(Pauser),
            typeof(GlobalDataOverider), typeof(GameStep), typeof(Intro), typeof(StationPose), typeof(ResultsPanel), typeof(SuccessPanel) };
        // Matches the exact type, so a class derived from one in the set is not included. ToList
        // fixes the selection before anything is switched off, and behaviours already disabled are
        // left out.
        var mine = engine.AllObjects(true).SelectMany(g => g.Components).OfType<Behaviour>().Where(b => ours.Contains(b.GetType()) && b.enabled).ToList();
        double Median()
        {
            var t = new double[600];
            var sw = new Stopwatch();
            // Run before each median, so the first frames after the switch are not timed.
            for (int i = 0; i < 120; i++) engine.Step(Dt);
            for (int i = 0; i < t.Length; i++) { sw.Restart(); engine.Step(Dt); t[i] = sw.Elapsed.TotalMilliseconds * 1000.0; }
            Array.Sort(t);
            return t[t.Length / 2];
        }
        double on = Median();
        // Nothing is switched on again, so the measurement with them running must come first; the
        // engine is dropped on return.
        foreach (var b in mine) b.enabled = false;
        double off = Median();
        return (on, off);
    }

    /// <summary>Plays the safe job by calling what the controls call, one action at a time once the screen takes taps.</summary>
    internal sealed class Trainee
    {
        /// <summary>
        /// Engine time before which Act does nothing.
        /// </summary>
        private float waitUntil;
        /// <summary>
        /// Index of the next barricade control to tap. It is not reset, so each run needs a new
        /// Trainee.
        /// </summary>
        private int placed;

        /// <summary>
        /// True only when a tween has finished playing forward, so a button still sliding in, or
        /// sliding out, is not tapped.
        /// </summary>
        private static bool Shown(SceneTweener? t) => t != null && !t.enabled && t.direction == AnimationOrTween_VT.Direction.Forward && t.tweenFactor >= 1f;

        /// <summary>
        /// Returns true when it tapped something. A case whose condition fails drops through to the
        /// Next button at the end; a false from inside a case means waiting on this step.
        /// </summary>
        public bool Act()
        {
            var gc = GameController.instance;
            var step = gc?.currentStep;
            var panel = TransitionCanvas.instance?.transitionPanel;
            float now = GameEngine.Require().Time.time;
            // Nothing is tapped until a step is running, its clock is on, the transition panel
            // lets input through and the pause is over.
            if (gc == null || step == null || !gc.timing || panel == null || panel.BlocksInput || now < waitUntil) return false;
            // Set before a control is chosen, so a look that finds nothing to tap also waits 0.3
            // s, about 18 frames.
            waitUntil = now + 0.3f;
            // The main button being in place is used below as the sign that a step's own task is
            // done.
            bool next = Shown(gc.mainButtonTween);
            var root = step.gameObject;
            switch (step.stepName)
            {
                case StepNames.CheckMotorNumber when root.GetComponent<CheckMotorNumber>() is { } c && c.motorButton!.activeSelf:
                    c.Motor_OnTap(); return true;
                case StepNames.SetUpBarricade when root.GetComponent<SetUpBarricade>() is { } b && !next:
                    if (b.labelButton!.activeSelf) { b.Label_OnTap(); return true; }
                    if (Shown(b.gotItButtonTween)) { b.GotItButton_OnTap(); return true; }
                    // Placement controls are tapped in list order from 0, each once it is active;
                    // placed moves on only with a tap.
                    if (placed < b.PlacementControls.Count && b.PlacementControls[placed]!.activeSelf) { b.BarricadeButton_OnTap(placed++); return true; }
                    return false;
                case StepNames.SelectSuit or StepNames.SelectHeadwear or StepNames.SelectGloves when !next:
                    var s = root.GetComponent<SelectPPE>()!;
                    if (s.leftButtonIsCorrectChoice) s.LeftButton_OnTap(); else s.RightButton_OnTap();
                    return true;
                // Applies only while the inspection shows an issue. With none shown, the case is
                // passed over and Next is tapped once it is in place.
                case StepNames.InspectSuit or StepNames.InspectGloves or StepNames.InspectProtectors when root.GetComponent<PPEInspection>() is { } i && i.ShownIssue is { } d:
                    // While the main button is in place the issue itself is tapped instead of
                    // Next; the swap button is taken in a later call, when it has come in.
                    if (next) { i.Issue_OnTap(d.name); return true; }
                    if (Shown(i.swapPPEButtonTween)) { i.SwapButton_OnTap(); return true; }
                    return false;
                case StepNames.SelectBucket when !next:
                    var sel = root.GetComponent<SelectBucket>()!;
                    // Picks the bucket whose label carries the current motor's number, the choice
                    // that leads to a safe job.
                    sel.SelectBucket_OnTap(sel.bucketLabels.FindIndex(p => p.Second == GlobalData.currentMotorNumber));
                    return true;
                case StepNames.OpenBucket when root.GetComponent<OpenBucket>() is { } o && !GlobalData.lockedOutBucket:
                    // The three controls are tried in the order switch, throw, lockout, one per
                    // call, until the bucket counts as locked out.
                    if (o.powerSwitchButton!.activeSelf) { o.PowerSwitch_OnTap(); return true; }
                    if (o.powerSwitchThrowButton!.activeSelf) { o.ThrowSwitch(); return true; }
                    if (o.lockoutButton!.activeSelf) { o.LockoutSwitch_OnTap(); return true; }
                    return false;
                // The dashes are the meter before a test; once it shows something else the case no
                // longer matches and Next can follow.
                case StepNames.TestBucket when !next && root.GetComponent<TestBucket>() is { } t && t.meterReading!.text == "---":
                    t.TestButton_OnTap(); return true;
                case StepNames.WorkOnMotor when root.GetComponent<WorkOnMotor>() is { } w && w.panelButton!.activeSelf:
                    w.WorkOnMotorButton_OnTap(); return true;
            }
            // Steps with no case of their own come straight here and only wait for Next.
            if (!next) return false;
            gc.NextButton_OnTap();
            return true;
        }
    }

    /// <summary>The job in the window at its overview (every figure, the MCC, the motor, the markings in view).</summary>
    public static int RunWindow()
    {
        using var job = JobScript.For("game", "view");
        using var host = JobRuns.Window(job);
        // Counted before the timing, at the view the job script has reached.
        int meshes = EngineObject.FindObjectsOfType<MeshRenderer>().Count(r => r.isVisible);
        var (times, cpu) = JobRuns.Timed(host.Frame, WindowFrames);
        // Run reads these by position, so the order must stay. The median and worst are taken by
        // index, which relies on Timed returning sorted times.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{times[WindowFrames / 2]:F3} {times[^1]:F3} {meshes} {cpu:F3}"));
        return 0;
    }
}
