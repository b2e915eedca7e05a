using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using RL = Raylib_cs;

namespace Voltwarden.Bench;

/// <summary>
/// The field job: a whole headless run to the win (CPU time and managed bytes per frame, and the
/// steady state of a panel waiting for a choice and of the card), then the window at its
/// heaviest view (the MCC with the swipe slides) against a bare raylib loop that issues the view's
/// own gathered draws and as many characters, each in its own process.
/// </summary>
internal static class FieldJobBench
{
    private const float Dt = 1f / 60f;
    private const int Steady = 600, Warm = 120;

    public static int Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "vw-bench-field-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            var run = WholeRun(data);
            Console.WriteLine("field job, headless, 1/60 s steps (the development step jump plays the safe choices at normal speed)");
            Console.WriteLine($"{"case",-40} {"frames",8} {"median µs",10} {"p99 µs",10} {"worst µs",10} {"bytes/frame",12}");
            Line("whole run, start to the win's card", run.all);
            Line("waiting at the body PPE panel", run.panel);
            Line("score card after the win", run.card);
            Line("  same, the shell's audio manager off", run.cardQuiet);
            Console.WriteLine("(the audio manager looks for its tagged icons every frame in a scene that has none: FindGameObjectsWithTag)");
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }

        Console.WriteLine();
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: no display (run under xvfb-run -a -s '-screen 0 1280x720x24' for the window figures)");
            return 0;
        }
        var field = Child("field-window");
        // The bare loop issues the view's own gathered draws, with as many characters.
        var bare = Child("field-bare");
        Console.WriteLine($"window at the swipe-slide view of the MCC ({field[2]:F0} meshes, {field[3]:F0} characters), 600 frames, no vsync");
        Console.WriteLine($"{"",-28} {"field",10} {"bare",10} {"ratio",8}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"median frame ms",-28} {field[0],10:F2} {bare[0],10:F2} {field[0] / bare[0],8:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"worst frame ms",-28} {field[1],10:F2} {bare[1],10:F2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"median, canvases hidden",-28} {field[4],10:F2}"));
        // Every thread's CPU time, raster threads included: steadier than wall time on a shared machine.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"CPU ms per frame, all threads",-28} {field[5],10:F2}"));
        return 0;
    }

    private sealed record Figures(int frames, double median, double p99, double worst, double bytes);

    private static void Line(string name, Figures f)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-40} {f.frames,8} {f.median,10:F1} {f.p99,10:F1} {f.worst,10:F1} {f.bytes,12:F1}"));

    /// <param name="drawn">A window will draw it: built before the window opens, it must be told, or it paints as a headless run does.</param>
    internal static GameEngine NewField(string data, int width, int height, bool drawn = false)
    {
        GameStatics.ResetAll();
        var engine = new GameEngine(2, new EngineLog { ToStandardError = false }) { DataPath = data, Draws = drawn };
        engine.Screen.width = width;
        engine.Screen.height = height;
        engine.RegisterContent(typeof(FieldScene).Assembly);
        engine.MakeCurrent();
        engine.Scenes.LoadScene(SceneNames.FieldJob);
        engine.Step(Dt);
        return engine;
    }

    private static (Figures all, Figures panel, Figures card, Figures cardQuiet) WholeRun(string data)
    {
        // Warm the painted pictures and the JIT once, so the measured run is the trainee's, not the first load's.
        using (var warm = NewField(data, 1920, 1080)) for (int i = 0; i < Warm; i++) warm.Step(Dt);

        Figures panel;
        using (var engine = NewField(data, 1920, 1080))
        {
            FieldDevJump.Add(engine.FindPath("GameLogic")!, 7, 1f);
            while (GameLogic.myInstance!.step < 7) engine.Step(Dt);
            for (int i = 0; i < 200; i++) engine.Step(Dt);
            panel = Measure(engine, Steady, () => true);
        }

        using var run = NewField(data, 1920, 1080);
        FieldDevJump.Add(run.FindPath("GameLogic")!, 30, 1f);
        var all = Measure(run, 20000, () => GameLogic.myInstance!.ending == FieldEnding.None || GameLogic.myInstance.fadetoblackGO!.activeSelf || Animate.Count(GameLogic.myInstance.lightBlue!.gameObject) > 0);
        if (GameLogic.myInstance!.ending != FieldEnding.Win) throw new InvalidOperationException("the bench run did not end in a win: " + GameLogic.myInstance.ending);
        for (int i = 0; i < Warm; i++) run.Step(Dt);
        var card = Measure(run, Steady, () => true);
        if (AudioManager.instance != null) AudioManager.instance.enabled = false;
        for (int i = 0; i < Warm; i++) run.Step(Dt);
        var quiet = Measure(run, Steady, () => true);
        return (all, panel, card, quiet);
    }

    /// <summary>Frames while the condition holds (at most max), timed one by one; bytes are this thread's managed allocation.</summary>
    private static Figures Measure(GameEngine engine, int max, Func<bool> go)
    {
        var times = new List<double>(max);
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        while (times.Count < max && go())
        {
            sw.Restart();
            engine.Step(Dt);
            times.Add(sw.Elapsed.TotalMilliseconds * 1000.0);
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        times.Sort();
        int n = times.Count;
        return new Figures(n, times[n / 2], times[Math.Min(n - 1, n * 99 / 100)], times[^1], (after - before) / (double)n);
    }

    private static double[] Child(string mode) => SceneBench.RunChild(null, mode, new[] { mode }, Array.Empty<(string, string?)>());

    /// <summary>The field scene in the window, played to the swipe slides at the MCC, then 600 frames measured.</summary>
    public static int RunWindow()
    {
        using var job = JobScript.For("field", "view");
        using var host = JobRuns.Window(job);
        var (times, cpu) = JobRuns.Timed(host.Frame, Steady);
        // The same view without its canvases, to tell the 3D world's share from the UI's.
        var canvases = EngineObject.FindObjectsOfType<Canvas>();
        foreach (var c in canvases) if (c.isRootCanvas) c.gameObject.SetActive(false);
        var (world, _) = JobRuns.Timed(host.Frame, Steady);
        foreach (var c in canvases) if (c.isRootCanvas) c.gameObject.SetActive(true);
        int meshes = 0, chars = 0;
        foreach (var r in EngineObject.FindObjectsOfType<MeshRenderer>()) if (r.isVisible) meshes++;
        foreach (var t in EngineObject.FindObjectsOfType<Text>()) if (t.isActiveAndEnabled) chars += t.text.Length;
        foreach (var t in EngineObject.FindObjectsOfType<TextMesh>()) if (t.isVisible) chars += t.text.Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{times[Steady / 2]:F3} {times[^1]:F3} {meshes} {chars} {world[Steady / 2]:F3} {cpu:F3}"));
        return 0;
    }
}
