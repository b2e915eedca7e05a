/*
 * Entry point of the benchmark program, together with the shared warm-up helper and the engine's
 * own frame benchmark. Main chooses one benchmark by the first argument and hands back its exit
 * code. EngineBench builds each case as a scene in a new engine, steps it until the warm-up time
 * has passed, then times a fixed number of frames and prints the median, the worst and the
 * allocation per frame. Spinner and Sequences exist as load for two of those cases.
 * WarmUp.ThenMeasure offers the same warm-up and measurement to callers that have only a frame
 * action.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using Voltwarden.App;
using Voltwarden.Engine;

namespace Voltwarden.Bench;

internal static class Program
{
    /// <summary>
    /// Without arguments the engine benchmark runs. Modes that need more arguments carry a when
    /// guard, so "window-scene" without a name falls through to the usage text and exit code 2,
    /// just like an unknown mode.
    /// </summary>
    private static int Main(string[] args)
    {
        string mode = args.Length > 0 ? args[0] : "engine";
        switch (mode)
        {
            case "engine": EngineBench.Run(); return 0;
            case "core": CoreBench.Run(Console.Out); return 0;
            case "window": return WindowBench.Run();
            case "window-demo": return WindowBench.RunDemo();
            case "window-bare": return WindowBench.RunBare();
            case "window-bare-start": return WindowBench.RunBareStart();
            // A picture path after the mode writes the last frame there.
            case "window-demo-shot": return WindowBench.RunDemo(DemoScene.Name, args.Length > 1 ? args[1] : null);
            case "window-heavy": return WindowBench.RunDemo(HeavyRoom.Name, args.Length > 1 ? args[1] : null);
            case "shell": return ShellBench.Run();
            case "shell-window": return ShellBench.RunWindow();
            case "platform": return PlatformBench.Run();
            case "attempts": return AttemptsBench.Run();
            case "replay": return ReplayBench.Run();
            case "game": return GameJobBench.Dispatch(args);
            case "headless": return HeadlessBench.Run(args);
            case "headless-one" when args.Length > 1: return HeadlessBench.RunOne(args[1]);
            // A count that is not a whole number makes int.Parse throw instead of showing the
            // usage text.
            case "headless-loop" when args.Length > 2: return HeadlessBench.Loop(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
            case "game-window": return GameJobBench.RunWindow();
            // The modes that build their own array for JobRuns.Child ignore whatever was typed
            // after the mode; "job-child" passes the real arguments on.
            case "game-run-window": return JobRuns.Child(new[] { mode, "window", "game", "run" });
            case "game-run-bare": return JobRuns.Child(new[] { mode, "bare", "game", "run" });
            case "game-bare": return JobRuns.Child(new[] { mode, "bare", "game", "view" });
            case "memory" when args.Length > 1: return MemoryBench.Run(args);
            case "field": return FieldJobBench.Run(); case "field-window": return FieldJobBench.RunWindow();
            case "field-bare": return JobRuns.Child(new[] { mode, "bare", "field", "view" });
            case "field-run-window": return JobRuns.Child(new[] { mode, "window", "field", "run" });
            case "field-run-bare": return JobRuns.Child(new[] { mode, "bare", "field", "run" });
            // Each job's whole run and busiest view in the window beside a bare loop issuing the same draws.
            case "job-runs": return JobRuns.Run(args);
            case "job-child": return JobRuns.Child(args);
            case "figures": return FigureBench.Run();
            case "figures-window": return FigureBench.RunWindow();
            // A scene by name (its VW_* variables honoured), a picture path after it writes the last frame there.
            case "window-scene" when args.Length > 1: return SceneBench.RunOne(args[1], args.Length > 2 ? args[2] : null);
            case "window-scenes": return SceneBench.Run(args);
            default:
                Console.Error.WriteLine("usage: Voltwarden.Bench [engine|core|window|window-scene NAME [PNG]|window-scenes|shell|platform|attempts|figures|figures-window|job-runs [--rounds N] [--before BENCH.dll] [--half] [game|field] [run|view]]");
                return 2;
        }
    }
}

/// <summary>
/// Warm-up by wall time rather than by frame count: a few frames run code the JIT has not yet
/// optimised (tiered compilation promotes hot methods only after a while), and would be measured.
/// </summary>
internal static class WarmUp
{
    /// <summary>
    /// EngineBench prints this without decimals in its heading, so a fractional value would be
    /// shown rounded.
    /// </summary>
    public const double Seconds = 1.0;

    /// <summary>
    /// The clock is checked only between frames: the last frame runs to its end and may go past the
    /// limit, and zero seconds runs no frame at all.
    /// </summary>
    public static void Run(Action frame, double seconds = Seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds) frame();
    }

    /// <summary>Median and worst frame in milliseconds after a warm-up, and the bytes this thread allocated per frame.</summary>
    public static (double median, double worst, double bytes) ThenMeasure(Action frame, int frames, double seconds = Seconds)
    {
        Run(frame, seconds);
        // Allocated before the byte counter is read, so the array is not charged to the frames. At
        // least one frame is needed, since the median and worst lookups fail on an empty array.
        var times = new double[frames];
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Read before the sort, so that only the frames and the timing around them are counted.
        long after = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(times);
        // With an even count this takes the upper of the two middle values: for 600 frames, index
        // 300, the 301st smallest. The cast keeps fractions of a byte that integer division would
        // lose.
        return (times[frames / 2], times[^1], (after - before) / (double)frames);
    }
}

internal sealed class Spinner : Behaviour
{
    private float angle;
    protected override void Update()
    {
        // At 1/60 s a step the angle grows by about 0.5, so x climbs from 0 towards 10 and starts
        // over roughly every 20 frames. The position therefore changes on each update.
        angle += Time.deltaTime * 30f;
        transform.localPosition = new System.Numerics.Vector3(angle % 10f, 0, 0);
    }
}

internal sealed class Sequences : Behaviour
{
    /// <summary>
    /// Never finishes, so the number of running sequences stays the same through warm-up and
    /// measurement. Each call returns its own enumerator, which lets one host run all 10,000.
    /// </summary>
    public IEnumerator Loop()
    {
        while (true) yield return null;
    }
}

internal static class EngineBench
{
    private const int Frames = 600;

    public static void Run()
    {
        var drawList = new List<UiDrawCommand>();
        // The cases are measured while this initializer runs, one after another, so the table is
        // printed only when the last one is done.
        var rows = new List<(string name, double medianUs, double worstUs, double bytes)>
        {
            Measure("empty scene", _ => { }),
            Measure("1,000 objects with Update", e =>
            {
                for (int i = 0; i < 1000; i++) new SceneObject("o" + i).AddComponent<Spinner>();
            }),
            Measure("10,000 running sequences", e =>
            {
                var host = new SceneObject("host").AddComponent<Sequences>();
                for (int i = 0; i < 10000; i++) host.StartCoroutine(host.Loop());
            }),
            Measure("10,000 Animate tweens", e =>
            {
                // Long enough to run through every measured frame.
                for (int i = 0; i < 10000; i++)
                    Animate.MoveTo(new SceneObject("t" + i), Animate.Hash("position", new System.Numerics.Vector3(i, 1, 0), "time", 1000f));
            }),
            Measure("UI: 100 panels + 100 texts, step", e => UiHeavy()),
            // Into one list kept across frames, as the window builds it.
            Measure("UI: same, step + draw list", e => UiHeavy(), e => UiDrawList.Build(e, drawList)),
        };
        Console.WriteLine($"engine: {Frames} measured frames at 1/60 s after {WarmUp.Seconds:F0} s of warm-up; medians; bytes/frame is managed allocation on this thread (about 0.1 is a fixed cost of measuring, spread over the frames)");
        Console.WriteLine($"{"case",-36} {"median µs",10} {"worst µs",10} {"bytes/frame",12}");
        foreach (var r in rows)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.name,-36} {r.medianUs,10:F1} {r.worstUs,10:F1} {r.bytes,12:F1}"));
    }

    /// <summary>A screenful of labelled panels, as a busy menu would be.</summary>
    private static void UiHeavy()
    {
        var canvas = SceneObject.CreateUI("Canvas").AddComponent<Canvas>();
        // Matches the grid below: ten columns of 128 by ten rows of 72 fill 1280 by 720.
        canvas.referenceResolution = new System.Numerics.Vector2(1280, 720);
        for (int i = 0; i < 100; i++)
        {
            var rt = SceneObject.CreateUI("Panel" + i, canvas.transform).rectTransform!;
            // Anchors and pivot share one corner, so the position below is a plain offset from
            // that corner of the canvas.
            rt.anchorMin = rt.anchorMax = rt.pivot = System.Numerics.Vector2.Zero;
            // Column is the remainder and row the whole quotient: panel 37 lands at 7 * 128 = 896
            // and 3 * 72 = 216. The size of 120 by 64 leaves a gap of 8 between neighbours.
            rt.anchoredPosition = new System.Numerics.Vector2(i % 10 * 128, i / 10 * 72);
            rt.sizeDelta = new System.Numerics.Vector2(120, 64);
            rt.gameObject.AddComponent<Image>().cornerRadius = 8;
            var label = SceneObject.CreateUI("Label", rt).rectTransform!;
            // Anchors from zero to one with no extra size stretch the label over its whole panel.
            label.anchorMin = System.Numerics.Vector2.Zero;
            label.anchorMax = System.Numerics.Vector2.One;
            label.sizeDelta = System.Numerics.Vector2.Zero;
            label.gameObject.AddComponent<Text>().text = "Panel " + i + " of the menu";
        }
    }

    /// <summary>
    /// Each case gets its own engine, disposed on return, so objects from one case cannot slow the
    /// next. The build action fills the scene. The optional perFrame action runs after each step
    /// and counts towards both time and bytes.
    /// </summary>
    private static (string, double, double, double) Measure(string name, Action<GameEngine> build, Action<GameEngine>? perFrame = null)
    {
        using var engine = new GameEngine(1, new EngineLog { ToStandardError = false });
        engine.Scenes.Register("B", 0, _ => build(engine));
        engine.Scenes.LoadScene("B");
        // Runs the same step and perFrame work as the timed loop, so both are compiled and kept
        // lists have grown before measuring starts.
        WarmUp.Run(() => { engine.Step(1f / 60f); perFrame?.Invoke(engine); });
        var times = new double[Frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < Frames; i++)
        {
            sw.Restart();
            engine.Step(1f / 60f);
            perFrame?.Invoke(engine);
            // Stored in microseconds, unlike WarmUp.ThenMeasure, which reports milliseconds: 0.25
            // ms becomes 250.
            times[i] = sw.Elapsed.TotalMilliseconds * 1000.0;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Array.Sort(times);
        // Sorting has put the slowest frame last. The tuple is matched by position to name,
        // median, worst and bytes in Run, so the order matters.
        return (name, times[Frames / 2], times[^1], (after - before) / (double)Frames);
    }
}
