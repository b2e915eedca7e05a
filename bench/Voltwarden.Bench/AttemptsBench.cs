using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Voltwarden.Engine;

namespace Voltwarden.Bench;

/// <summary>
/// Attempt records: what appending a decision adds to a frame of the running menu (one decision
/// every frame, far more than a job makes), and how long the results screen takes to open on a
/// history of 10,000 attempts.
/// </summary>
internal static class AttemptsBench
{
    private const float Dt = 1f / 60f;
    private const int Settle = 120, Stored = 10_000, DecisionsEach = 12, Opens = 5;

    public static int Run()
    {
        string data = Path.Combine(Path.GetTempPath(), "vw-bench-attempts-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            FrameCost(data);
            Console.WriteLine();
            OpenScreen(data);
        }
        finally { try { Directory.Delete(data, true); } catch (IOException) { } }
        return 0;
    }

    private static GameEngine NewEngine(string data)
    {
        GameStatics.ResetAll();
        var engine = new GameEngine(1, new EngineLog { ToStandardError = false }) { DataPath = data };
        engine.Screen.width = 1920;
        engine.Screen.height = 1080;
        engine.RegisterContent(typeof(IntroScene).Assembly);
        return engine;
    }

    private static void FrameCost(string data)
    {
        using var engine = NewEngine(data);
        engine.Scenes.LoadScene(IntroScene.Name);
        for (int i = 0; i < Settle; i++) engine.Step(Dt);
        var attempt = Attempts.Begin(engine, Attempts.StepJob, 1, 1);
        int n = 0;
        Action step = () => engine.Step(Dt);
        Action stepAndRecord = () =>
        {
            engine.Step(Dt);
            attempt.Decision("GloveInspection", "flag defect", "Pinhole in the left glove", (++n & 1) == 0, engine.Time.time);
        };
        // A first pass of each lets the JIT settle; the second pass is the one reported.
        ShellBench.Measure(step);
        ShellBench.Measure(stepAndRecord);
        var plain = ShellBench.Measure(step);
        var recording = ShellBench.Measure(stepAndRecord);
        attempt.End("success", "right", "Safe job", engine.Time.time, false);

        Console.WriteLine($"attempts: menu frame with and without one decision appended per frame (the shell's frame measure; file on {data})");
        Console.WriteLine($"{"case",-30} {"median µs",10} {"worst µs",10} {"worst-median ms",16} {"bytes/frame",12}");
        Row("menu step", plain);
        Row("menu step + decision", recording);

        // The call alone, many times over, for a figure free of the frame's noise.
        var sw = Stopwatch.StartNew();
        const int calls = 20_000;
        var again = Attempts.Begin(engine, Attempts.StepJob, 1, 1);
        for (int i = 0; i < calls; i++) again.Decision("Bucket", "bucket", "3B", true, i);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"one Decision call, mean",-30} {sw.Elapsed.TotalMilliseconds * 1000.0 / calls,10:F1} µs"));
    }

    private static void Row(string name, (double median, double worst, double bytes) r)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-30} {r.median,10:F1} {r.worst,10:F1} {(r.worst - r.median) / 1000.0,16:F3} {r.bytes,12:F1}"));

    private static void OpenScreen(string data)
    {
        File.Delete(AttemptLog.PathIn(data));
        var seed = Stopwatch.StartNew();
        using (var engine = NewEngine(data))
        {
            TraineeProfiles.Add(engine.Prefs, engine.Log, "Ana");
            for (int a = 0; a < Stored; a++)
            {
                var h = Attempts.Begin(engine, a % 2 == 0 ? Attempts.StepJob : Attempts.FieldJob, a % 3 + 1, a);
                for (int d = 0; d < DecisionsEach; d++) h.Decision("Step" + d, "option", "Choice number " + d, d != 5, d * 7.5f);
                if (a % 10 != 0) h.End(a % 4 == 0 ? "AF02" : "success", a % 4 == 0 ? "injury" : "right", "Feedback title", 90f + a % 60, false);
            }
            engine.SavePreferences();
        }
        long bytes = new FileInfo(AttemptLog.PathIn(data)).Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"results screen over {Stored:N0} attempts of {DecisionsEach} decisions ({bytes / 1e6:F1} MB, written in {seed.Elapsed.TotalSeconds:F1} s)"));
        Console.WriteLine($"{"run",-30} {"open ms",10} {"longest frame ms",17} {"next page ms",13} {"pick row ms",12}");
        Console.WriteLine("(open: scene load to the first page on screen; the file is read off the frame, so the longest frame is what the trainee feels)");

        using (var engine = NewEngine(data))
        {
            var log = new EngineLog { ToStandardError = false };
            var reads = new double[Opens];
            int count = 0;
            for (int i = -1; i < Opens; i++)
            {
                var read = Stopwatch.StartNew();
                count = AttemptLog.Read(AttemptLog.PathIn(data), log, (p, _) => p == "trainee:Ana").Attempts.Count;
                if (i >= 0) reads[i] = read.Elapsed.TotalMilliseconds;
            }
            Array.Sort(reads);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"reading the file alone, median",-30} {reads[Opens / 2],10:F1}  ({count:N0} attempts; fastest {reads[0]:F1} ms)"));
        }
        var opens = new double[Opens];
        for (int i = 0; i <= Opens; i++)
        {
            var (open, longest, page, pick) = OpenOnce(data);
            if (i == 0) Line("first in process (cold)", open, longest, page, pick);
            else opens[i - 1] = open;
            if (i == Opens)
            {
                Array.Sort(opens);
                Line($"median of {Opens} later opens", opens[Opens / 2], longest, page, pick);
            }
        }
    }

    private static void Line(string name, double open, double longest, double page, double pick)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-30} {open,10:F1} {longest,17:F1} {page,13:F2} {pick,12:F2}"));

    /// <summary>From the scene load to a screen that shows the first page, then a page flip and a row picked.</summary>
    private static (double open, double longest, double page, double pick) OpenOnce(string data)
    {
        using var engine = NewEngine(data);
        var sw = Stopwatch.StartNew();
        var frame = new Stopwatch();
        double longest = 0;
        engine.Scenes.LoadScene(AttemptsScreen.Name);
        AttemptsScreenController? screen = null;
        for (int f = 0; f < 6000 && (screen == null || !screen.Loaded); f++)
        {
            frame.Restart();
            engine.Step(Dt);
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            screen ??= engine.FindPath("ResultsCanvas")?.GetComponent<AttemptsScreenController>();
            // Frames go on at their own pace while the file is read.
            if (screen != null && !screen.Loaded) System.Threading.Thread.Sleep(1);
        }
        double open = sw.Elapsed.TotalMilliseconds;
        if (screen == null || screen.Shown.Count != Stored) throw new InvalidOperationException($"the results screen showed {screen?.Shown.Count} attempts");
        sw.Restart();
        screen.NextPage_OnTap();
        double page = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        screen.Row_OnTap(3);
        double pick = sw.Elapsed.TotalMilliseconds;
        return (open, longest, page, pick);
    }
}
