/*
 * Times and weighs the attempt records, in two classes chosen by the command line.
 * AttemptsBench.Run reads the process's own arguments: plain "attempts" runs FrameCost and then
 * OpenScreen over one temporary folder, while "memory" hands over to AttemptsMemory.Run. That one
 * seeds a log per size and starts a child process per case; the child comes back through
 * "memory-case" into AttemptsMemory.Case, whose last printed line the parent parses. Both classes
 * boot engines over a data folder, so the log and the saved preferences in it carry the history
 * from the seeding engine to the measured ones.
 */
using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using Voltwarden.Engine;

namespace Voltwarden.Bench;

/// <summary>
/// Attempt records: what appending a decision adds to a frame of the running menu (one decision
/// every frame, far more than a job makes), and how long the results screen takes to open on a
/// history of 10,000 attempts. "attempts memory [--before OTHER/Voltwarden.Bench.dll]" gives the peak
/// memory of the export and of the results screen over 100k and 1M lines instead, each case in a
/// process of its own, beside the same cases run by the other build of this bench when one is named.
/// </summary>
internal static class AttemptsBench
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Opens is odd, so after sorting the element at Opens / 2 (index 2 of 5) is the true middle
    /// one.
    /// </summary>
    private const int Settle = 120, Stored = 10_000, DecisionsEach = 12, Opens = 5;

    public static int Run()
    {
        // The mode's own arguments, after "attempts".
        var args = Environment.GetCommandLineArgs();
        // IndexOf gives -1 when the word is absent, so both tests below check for that first and
        // then that enough arguments follow.
        int at = Array.IndexOf(args, "attempts");
        if (at >= 0 && at + 1 < args.Length && args[at + 1] == "memory") return AttemptsMemory.Run(args[(at + 2)..]);
        // The entry AttemptsMemory.Child uses: it needs a case name and a data folder after the
        // word, hence the test on at + 3.
        if (at >= 0 && at + 3 < args.Length && args[at + 1] == "memory-case") return AttemptsMemory.Case(args[at + 2], args[at + 3]);
        // The process id keeps two benches running at once out of each other's folder.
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

    /// <summary>
    /// A fresh engine on the given folder at a fixed 1920x1080, with the game's statics reset first
    /// so nothing from an earlier engine in this process carries over. The caller disposes it.
    /// </summary>
    internal static GameEngine NewEngine(string data)
    {
        GameStatics.ResetAll();
        var engine = new GameEngine(1, new EngineLog { ToStandardError = false }) { DataPath = data };
        engine.Screen.width = 1920;
        engine.Screen.height = 1080;
        engine.RegisterContent(typeof(IntroScene).Assembly);
        return engine;
    }

    /// <summary>
    /// Measures the same menu frame twice, alone and with one Decision call added, so the
    /// difference between the two rows is what recording costs.
    /// </summary>
    private static void FrameCost(string data)
    {
        using var engine = NewEngine(data);
        engine.Scenes.LoadScene(IntroScene.Name);
        // Two seconds of game time pass before the attempt begins, so the scene's start-up is not
        // measured.
        for (int i = 0; i < Settle; i++) engine.Step(Dt);
        var attempt = Attempts.Begin(engine, Attempts.StepJob, 1, 1);
        int n = 0;
        Action step = () => engine.Step(Dt);
        Action stepAndRecord = () =>
        {
            engine.Step(Dt);
            // The flag alternates: n is 1 on the first call, which gives false, then 2, which
            // gives true.
            attempt.Decision("GloveInspection", "flag defect", "Pinhole in the left glove", (++n & 1) == 0, engine.Time.time);
        };
        // A first pass of each lets the JIT settle; the second pass is the one reported.
        ShellBench.Measure(step);
        ShellBench.Measure(stepAndRecord);
        // Both first passes come before either reported one, so the two cases are compared equally
        // warm.
        var plain = ShellBench.Measure(step);
        var recording = ShellBench.Measure(stepAndRecord);
        // Ended only after the measuring, so closing the attempt is in neither row.
        attempt.End("success", "right", "Safe job", engine.Time.time, false);

        Console.WriteLine($"attempts: menu frame with and without one decision appended per frame (the shell's frame measure; file on {data})");
        Console.WriteLine($"{"case",-30} {"median µs",10} {"worst µs",10} {"worst-median ms",16} {"bytes/frame",12}");
        Row("menu step", plain);
        Row("menu step + decision", recording);

        // The call alone, many times over, for a figure free of the frame's noise.
        var sw = Stopwatch.StartNew();
        const int calls = 20_000;
        // A new attempt, because the first one has been ended by now.
        var again = Attempts.Begin(engine, Attempts.StepJob, 1, 1);
        for (int i = 0; i < calls; i++) again.Decision("Bucket", "bucket", "3B", true, i);
        // Milliseconds times 1000 over the number of calls: 50 ms in all would print as 2.5 µs a
        // call.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"one Decision call, mean",-30} {sw.Elapsed.TotalMilliseconds * 1000.0 / calls,10:F1} µs"));
    }

    /// <summary>
    /// The figures come in microseconds; only the worst-median column is turned into milliseconds,
    /// so a median of 200 and a worst of 1700 print 1.500 there.
    /// </summary>
    private static void Row(string name, (double median, double worst, double bytes) r)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-30} {r.median,10:F1} {r.worst,10:F1} {(r.worst - r.median) / 1000.0,16:F3} {r.bytes,12:F1}"));

    /// <summary>
    /// Seeds a history of known size, times reading the file alone, then times whole opens of the
    /// screen, so the reading can be told from the rest of the opening.
    /// </summary>
    private static void OpenScreen(string data)
    {
        // FrameCost wrote to the same folder; without this its records would count in the file
        // size and the read times. Delete does nothing when the file is not there.
        File.Delete(AttemptLog.PathIn(data));
        var seed = Stopwatch.StartNew();
        using (var engine = NewEngine(data))
        {
            // The history belongs to this trainee; the filter of the read below must name the same
            // one.
            TraineeProfiles.Add(engine.Prefs, engine.Log, "Ana");
            for (int a = 0; a < Stored; a++)
            {
                // Jobs alternate and the third argument cycles through 1, 2 and 3, so the records
                // are not all alike.
                var h = Attempts.Begin(engine, a % 2 == 0 ? Attempts.StepJob : Attempts.FieldJob, a % 3 + 1, a);
                // The sixth decision (d = 5) is the wrong one. Times run from 0 to 82.5, below the
                // earliest end time of 90.
                for (int d = 0; d < DecisionsEach; d++) h.Decision("Step" + d, "option", "Choice number " + d, d != 5, d * 7.5f);
                // One attempt in ten gets no End. Of the others, those divisible by 4 end in an
                // injury: a = 4 ends as AF02 at 94, a = 5 as a success at 95.
                if (a % 10 != 0) h.End(a % 4 == 0 ? "AF02" : "success", a % 4 == 0 ? "injury" : "right", "Feedback title", 90f + a % 60, false);
            }
            // Saved before this engine goes, as the screen is opened by new engines that have only
            // the folder to go by.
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
            // The pass at -1 warms the reader and the file cache and is not stored; passes 0 to 4
            // fill the array.
            for (int i = -1; i < Opens; i++)
            {
                var read = Stopwatch.StartNew();
                count = AttemptLog.Read(AttemptLog.PathIn(data), log, (p, _) => p == "trainee:Ana").Count;
                if (i >= 0) reads[i] = read.Elapsed.TotalMilliseconds;
            }
            Array.Sort(reads);
            // Sorted by now, so index 2 is the median and index 0 the fastest. The count is the
            // last read's.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"reading the file alone, median",-30} {reads[Opens / 2],10:F1}  ({count:N0} attempts; fastest {reads[0]:F1} ms)"));
        }
        var opens = new double[Opens];
        // One more round than Opens: round 0 is printed as the cold one, and rounds 1 to 5 fill
        // opens[0] to opens[4].
        for (int i = 0; i <= Opens; i++)
        {
            var (open, longest, page, pick) = OpenOnce(data);
            if (i == 0) Line("first in process (cold)", open, longest, page, pick);
            else opens[i - 1] = open;
            if (i == Opens)
            {
                Array.Sort(opens);
                // Only the open time is a median here; the other three figures are those of the
                // last open.
                Line($"median of {Opens} later opens", opens[Opens / 2], longest, page, pick);
            }
        }
    }

    private static void Line(string name, double open, double longest, double page, double pick)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-30} {open,10:F1} {longest,17:F1} {page,13:F2} {pick,12:F2}"));

    /// <summary>From the scene load to a screen that shows the first page, then a page flip and a row picked.</summary>
    private static (double open, double longest, double page, double pick) OpenOnce(string data)
    {
        // A new engine for each open, so no screen or scene is left from the one before.
        using var engine = NewEngine(data);
        var sw = Stopwatch.StartNew();
        var frame = new Stopwatch();
        double longest = 0;
        engine.Scenes.LoadScene(AttemptsScreen.Name);
        AttemptsScreenController? screen = null;
        // The limit of 6000 frames ends the wait if the screen never loads; the count check below
        // then throws.
        for (int f = 0; f < 6000 && (screen == null || !screen.Loaded); f++)
        {
            // Restarted just before the step, so the longest frame leaves out the sleep at the end
            // of the loop, while the open time includes it.
            frame.Restart();
            engine.Step(Dt);
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            // The canvas may not exist in the first frames; once the controller is found it is
            // kept and not looked up again.
            screen ??= engine.FindPath("ResultsCanvas")?.GetComponent<AttemptsScreenController>();
            // Frames go on at their own pace while the file is read.
            if (screen != null && !screen.Loaded) System.Threading.Thread.Sleep(1);
        }
        double open = sw.Elapsed.TotalMilliseconds;
        // The times mean something only if the whole history arrived, so a missing screen or
        // another count stops the bench.
        if (screen == null || screen.ShownCount != Stored) throw new InvalidOperationException($"the results screen showed {screen?.ShownCount} attempts");
        sw.Restart();
        // The handler is called directly and no frame is stepped after it, so this is the
        // handler's own time. The row below is picked on the page this turns to.
        screen.NextPage_OnTap();
        double page = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        screen.Row_OnTap(3);
        double pick = sw.Elapsed.TotalMilliseconds;
        return (open, longest, page, pick);
    }
}

/// <summary>
/// Peak memory of the export and of the results screen over a long history. Each case runs in a
/// process of its own (peak resident memory is the process's whole life); the managed heap is
/// sampled every millisecond while the case runs. An idle case (an engine booted, nothing read)
/// shows what any process costs before the records.
/// </summary>
internal static class AttemptsMemory
{
    private static readonly int[] Sizes = { 100_000, 1_000_000 };
    /// <summary>
    /// These names travel to the child as an argument and must match the switch in Case.
    /// </summary>
    private static readonly string[] Cases = { "idle", "export", "screen" };
    private const int DecisionsEach = 12;
    /// <summary>
    /// Heap and resident sizes are divided by this, 1,048,576 bytes, but file sizes by 1e6, which
    /// is why the headings say MiB and MB.
    /// </summary>
    private const double MiB = 1024 * 1024;

    public static int Run(string[] args)
    {
        int named = Array.IndexOf(args, "--before");
        // Stays null when the option is missing or has no path after it; the table then has the
        // columns of one build only.
        string? other = named >= 0 && named + 1 < args.Length ? Path.GetFullPath(args[named + 1]) : null;
        // The child is this same assembly, started again through dotnet.
        string self = typeof(AttemptsMemory).Assembly.Location;
        string root = Path.Combine(Path.GetTempPath(), "vw-bench-attempts-mem-" + Environment.ProcessId);
        try
        {
            Console.WriteLine("attempts: peak memory, each case in a process of its own (heap: managed heap sampled every ms; resident: the process's peak)");
            Console.WriteLine(other == null ? "" : $"before: {other}\nafter:  {self}");
            Console.WriteLine(other == null
                ? $"{"lines",9} {"file MB",8} {"case",-7} {"heap MiB",9} {"resident MiB",13} {"seconds",8}"
                : $"{"lines",9} {"file MB",8} {"case",-7} {"heap before",12} {"heap after",11} {"resident before",16} {"resident after",15} {"s before",9} {"s after",8}");
            foreach (int lines in Sizes)
            {
                string data = Path.Combine(root, lines.ToString(CultureInfo.InvariantCulture));
                // Seeded once per size and shared by the cases and by both builds, so they all
                // read the same file.
                Seed(data, lines);
                double mb = new FileInfo(AttemptLog.PathIn(data)).Length / 1e6;
                foreach (var what in Cases)
                {
                    var after = Child(self, what, data);
                    if (other == null)
                    {
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{lines,9:N0} {mb,8:F1} {what,-7} {after.heap / MiB,9:F1} {after.resident / MiB,13:F1} {after.seconds,8:F2}"));
                        continue;
                    }
                    // Runs after this build's child has exited, so the two do not compete for
                    // memory.
                    var before = Child(other, what, data);
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{lines,9:N0} {mb,8:F1} {what,-7} {before.heap / MiB,12:F1} {after.heap / MiB,11:F1} {before.resident / MiB,16:F1} {after.resident / MiB,15:F1} {before.seconds,9:F2} {after.seconds,8:F2}"));
                }
            }
        }
        finally { try { Directory.Delete(root, true); } catch (IOException) { } }
        return 0;
    }

    /// <summary>One trainee's history through the game's own recording calls: 12 decisions an attempt, one in ten cut off.</summary>
    private static void Seed(string data, int lines)
    {
        Directory.CreateDirectory(data);
        GameStatics.ResetAll();
        using var engine = new GameEngine(1, new EngineLog { ToStandardError = false }) { DataPath = data };
        engine.RegisterContent(typeof(IntroScene).Assembly);
        TraineeProfiles.Add(engine.Prefs, engine.Log, "Ana");
        // Counts lines, not attempts: 13 for one cut off, 14 for one that ends. Ten attempts make
        // 139 lines, so 100,000 lines take about 7,200 attempts. The test comes before a whole
        // attempt, so the total can pass the target by up to 13.
        for (int a = 0, written = 0; written < lines; a++)
        {
            var h = Attempts.Begin(engine, a % 2 == 0 ? Attempts.StepJob : Attempts.FieldJob, a % 3 + 1, a);
            for (int d = 0; d < DecisionsEach; d++) h.Decision("Step" + d, "option", "Choice number " + d, d != 5, d * 7.5f);
            // One line for Begin and one for each decision; End adds its own below.
            written += DecisionsEach + 1;
            if (a % 10 != 0) { h.End(a % 4 == 0 ? "AF02" : "success", a % 4 == 0 ? "injury" : "right", "Feedback title", 90f + a % 60, false); written++; }
        }
        engine.SavePreferences();
    }

    /// <summary>
    /// Runs one case in a new process and returns heap bytes, resident bytes and seconds from the
    /// last line it prints. A failed child throws here and ends the whole comparison.
    /// </summary>
    private static (double heap, double resident, double seconds) Child(string dll, string what, string data)
    {
        // Redirecting the streams requires UseShellExecute to be off.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The order AttemptsBench.Run expects: the mode, "memory-case", the case, the folder.
        foreach (var a in new[] { dll, "attempts", "memory-case", what, data }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string err = "";
        // Errors are collected by events while the output is read below; read one after the other,
        // a full error pipe could block the child and this process with it.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) err += e.Data + "\n"; };
        p.BeginErrorReadLine();
        // Read to the end before waiting, since a child with a full output pipe would not exit.
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Only the last line counts, so anything printed before it does no harm. The idle case
        // adds no fourth field, hence the minimum of 3.
        var last = output.Trim().Split('\n')[^1].Split(' ');
        if (p.ExitCode != 0 || last.Length < 3) throw new InvalidOperationException($"{what} in {dll} failed ({p.ExitCode}): {output}{err}");
        return (double.Parse(last[0], CultureInfo.InvariantCulture), double.Parse(last[1], CultureInfo.InvariantCulture), double.Parse(last[2], CultureInfo.InvariantCulture));
    }

    /// <summary>The child: runs one case and prints "heap-peak-bytes resident-peak-bytes seconds what-it-saw".</summary>
    public static int Case(string what, string data)
    {
        // Written by the sampler until it is joined and by this thread only afterwards, so it
        // needs no lock.
        long peak = 0;
        bool done = false;
        var sampler = new System.Threading.Thread(() =>
        {
            // The volatile read makes the loop see the flag set by the other thread; a plain read
            // could be kept in a register and the loop might not end.
            while (!System.Threading.Volatile.Read(ref done))
            {
                // False means no collection is forced, so garbage not yet collected is part of the
                // peak.
                peak = Math.Max(peak, GC.GetTotalMemory(false));
                System.Threading.Thread.Sleep(1);
            }
        }) { IsBackground = true };
        sampler.Start();
        var sw = Stopwatch.StartNew();
        string saw = what switch
        {
            "idle" => Idle(data),
            "export" => Export(data),
            "screen" => Screen(data),
            _ => throw new ArgumentException(what),
        };
        double seconds = sw.Elapsed.TotalSeconds;
        System.Threading.Volatile.Write(ref done, true);
        // Join comes before the last sample, so the two threads do not update the peak together.
        sampler.Join();
        peak = Math.Max(peak, GC.GetTotalMemory(false));
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        // Child reads the first three fields by position, split at spaces; keep their order.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{peak} {self.PeakWorkingSet64} {seconds:F3} {saw}"));
        return 0;
    }

    private static string Idle(string data)
    {
        using var engine = AttemptsBench.NewEngine(data);
        engine.Scenes.LoadScene(IntroScene.Name);
        for (int i = 0; i < 10; i++) engine.Step(1f / 60f);
        return "";
    }

    private static string Export(string data)
    {
        string target = Path.Combine(data, "export.csv");
        // The normal output is discarded, as the last line of standard output is the result;
        // errors go to standard error, which Child collects for its message.
        int rc = AttemptExport.Run(data, target, null, TextWriter.Null, Console.Error, new EngineLog { ToStandardError = false });
        long bytes = new FileInfo(target).Length;
        // Removed so the data folder is the same for the next case; the size was taken just
        // before.
        File.Delete(target);
        return rc == 0 ? bytes.ToString(CultureInfo.InvariantCulture) : throw new InvalidOperationException("export failed");
    }

    private static string Screen(string data)
    {
        using var engine = AttemptsBench.NewEngine(data);
        engine.Scenes.LoadScene(AttemptsScreen.Name);
        AttemptsScreenController? screen = null;
        // Ten times the limit in OpenOnce, as up to a million lines are read here.
        for (int f = 0; f < 60_000 && (screen == null || !screen.Loaded); f++)
        {
            engine.Step(1f / 60f);
            screen ??= engine.FindPath("ResultsCanvas")?.GetComponent<AttemptsScreenController>();
            if (screen != null && !screen.Loaded) System.Threading.Thread.Sleep(1);
        }
        if (screen == null || !screen.Loaded) throw new InvalidOperationException("the results screen never loaded");
        // A page on, a row picked: the detail reads that attempt's decisions.
        screen.NextPage_OnTap();
        screen.Row_OnTap(3);
        for (int i = 0; i < 10; i++) engine.Step(1f / 60f);
        // Spaces become underscores so the label stays one field of the result line; a missing
        // label gives "?".
        return (engine.FindPath("ResultsCanvas/ListPanel/Count")?.GetComponent<Text>()?.text ?? "?").Replace(' ', '_');
    }
}
