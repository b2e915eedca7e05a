/*
 * Times scenes in the real window by starting a fresh bench process for each figure. Run picks the
 * cases and the columns, and for each pair Child adds the thread limit and hands over to RunChild,
 * which parses the last line that RunChildLines read from the process. For the window-scene
 * numbers that line has the form RunOne prints: it opens one scene, warms up, measures and
 * reports. The order of the numbers on the line is therefore a contract between the two processes,
 * and Case.Field says which of them the table shows.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using Voltwarden.App;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;

namespace Voltwarden.Bench;

/// <summary>
/// Named scenes in the real window, each in a fresh process with four raster threads and with all
/// of them: the menu, the demo, the stand-in heavy room, the site art from every preview camera
/// in both rooms, and the figure line-up. Given another build's bench (a path to its
/// Voltwarden.Bench.dll), each case runs there too, alternately with this build, so the two columns
/// share the machine's state.
/// </summary>
internal static class SceneBench
{
    public const int Frames = 300;
    public const double WarmUpSeconds = 1.5;

    /// <summary>
    /// Field is the index of the median frame time in the child's last line. RunOne's form has it
    /// first, hence the default of 0.
    /// </summary>
    private sealed record Case(string Name, string Mode, string[] Args, (string Key, string Value)[] Env, int Field = 0);

    private static readonly (string, string)[] NoEnv = Array.Empty<(string, string)>();

    private static IEnumerable<Case> Cases()
    {
        // ShellBench.RunWindow prints first frame, ready time, frame count and worst start-up
        // frame before the menu's median, so the median is number 4 counting from zero.
        yield return new Case("menu", "shell-window", Array.Empty<string>(), NoEnv, 4);
        yield return new Case("demo", "window-scene", new[] { DemoScene.Name }, NoEnv);
        yield return new Case("heavy room", "window-scene", new[] { HeavyRoom.Name }, NoEnv);
        for (int v = 0; v <= 5; v++)
            yield return new Case("site view " + v, "window-scene", new[] { SitePreviewScene.Name }, new[] { ("VW_SITE_VIEW", v.ToString(CultureInfo.InvariantCulture)) });
        // The same six camera numbers as the site views; the kind variable is what sets these
        // cases apart.
        for (int v = 0; v <= 5; v++)
            yield return new Case("plant view " + v, "window-scene", new[] { SitePreviewScene.Name },
                new[] { ("VW_SITE_VIEW", v.ToString(CultureInfo.InvariantCulture)), ("VW_SITE_KIND", "plant") });
        yield return new Case("figures", "window-scene", new[] { FigurePreviewScene.Name }, NoEnv);
    }

    /// <summary>window-scenes [--before BENCH.dll] [--all-cores] [case name filter...]</summary>
    public static int Run(string[] args)
    {
        // Checked before any child starts, so a missing display gives one message and exit code 2
        // rather than a failure for each case.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("needs a display: xvfb-run -a -s '-screen 0 1280x720x24' dotnet run -c Release --project bench/Voltwarden.Bench -- window-scenes");
            return 2;
        }
        string? before = null;
        bool allCores = false;
        var filters = new List<string>();
        // Starts at 1 because args[0] is the mode name that led here.
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--before" && i + 1 < args.Length) before = Path.GetFullPath(args[++i]);
            else if (args[i] == "--all-cores") allCores = true;
            else filters.Add(args[i]);
        }
        // A case stays when its name contains any one of the filters, ignoring case: "plant" keeps
        // the six plant views, and no filter keeps the whole list.
        var cases = Cases().Where(c => filters.Count == 0 || filters.Any(f => c.Name.Contains(f, StringComparison.OrdinalIgnoreCase))).ToList();
        // The order matters: with an older build given, its four-thread column is index 0 and this
        // build's is index 1, which the ratio below relies on. A null exe means this build, and
        // null threads means no limit.
        var columns = new List<(string title, string? exe, int? threads)>();
        if (before != null) columns.Add(("before 4T", before, 4));
        columns.Add(("4T", null, 4));
        if (allCores)
        {
            if (before != null) columns.Add(("before all", before, null));
            columns.Add(("all", null, null));
        }
        Console.WriteLine($"scenes: {WindowBench.Width}x{WindowBench.Height}, uncapped, median frame ms of {Frames} frames after {WarmUpSeconds:F1} s of warm-up (menu: {WindowBench.Frames} after {WindowBench.WarmUpSeconds:F0} s); 4T = LP_NUM_THREADS=4, all = every core ({Environment.ProcessorCount})");
        var header = new System.Text.StringBuilder($"{"case",-16}");
        foreach (var c in columns) header.Append(' ').Append(c.title.PadLeft(10));
        if (before != null) header.Append(' ').Append("after/before".PadLeft(13));
        Console.WriteLine(header);
        foreach (var c in cases)
        {
            var line = new System.Text.StringBuilder($"{c.Name,-16}");
            var values = new double[columns.Count];
            // The columns run inside the case loop, so the builds being compared run one right
            // after the other for each scene.
            for (int k = 0; k < columns.Count; k++)
            {
                var col = columns[k];
                // A child that exits with an error costs its own cell: the message goes to
                // standard error, the cell becomes NaN, and the remaining cases still run. A ratio
                // built on that cell is NaN too.
                try { values[k] = Child(col.exe, c, col.threads)[c.Field]; }
                catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); values[k] = double.NaN; }
                line.Append(' ').Append(values[k].ToString("F2", CultureInfo.InvariantCulture).PadLeft(10));
            }
            // The four-thread pair, this build over the other: 5.00 ms before and 4.00 ms now
            // print 0.80, so below 1 is faster.
            if (before != null) line.Append(' ').Append((values[1] / values[0]).ToString("F2", CultureInfo.InvariantCulture).PadLeft(13));
            Console.WriteLine(line);
        }
        return 0;
    }

    private static double[] Child(string? benchDll, Case c, int? threads)
    {
        // With null threads the value is null, which makes RunChildLines remove the variable. A
        // limit set in the calling shell then cannot leak into the all-cores column.
        var env = c.Env.Select(e => (e.Key, (string?)e.Value)).Append(("LP_NUM_THREADS", threads?.ToString(CultureInfo.InvariantCulture)));
        return RunChild(benchDll, c.Name, c.Args.Prepend(c.Mode), env);
    }

    /// <summary>This bench (or another build's, by its dll) in another mode; its last output line is numbers. A null value removes a variable.</summary>
    public static double[] RunChild(string? benchDll, string name, IEnumerable<string> args, IEnumerable<(string Key, string? Value)> env)
        => Array.ConvertAll(RunChildLines(benchDll, name, args, env)[^1].Split(' '), s => double.Parse(s, CultureInfo.InvariantCulture));

    /// <summary>This bench (or another build's) in another mode: the lines it printed.</summary>
    public static string[] RunChildLines(string? benchDll, string name, IEnumerable<string> args, IEnumerable<(string Key, string? Value)> env)
    {
        // Either the bench's own executable or the dotnet host that is running its dll. The host
        // needs the dll as its first argument, so that is added before the mode and the rest.
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(benchDll != null ? "dotnet" : self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (benchDll != null) psi.ArgumentList.Add(benchDll);
        else if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(SceneBench).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child's environment starts as a copy of this process's, so these entries override or
        // remove inherited values.
        foreach (var (k, v) in env)
            if (v != null) psi.Environment[k] = v;
            else psi.Environment.Remove(k);
        psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        using var p = Process.Start(psi)!;
        // Standard error is drained in the background while standard output is read to its end.
        // Reading them one after the other could hang once the child filled the pipe nobody was
        // reading.
        var err = p.StandardError.ReadToEndAsync();
        // Trim drops the final newline, so the last element is the last printed line, where the
        // numbers are.
        string[] lines = p.StandardOutput.ReadToEnd().Trim().Split('\n');
        p.WaitForExit();
        // A non-zero exit discards whatever was printed and carries the child's error text to the
        // caller.
        if (p.ExitCode != 0) throw new InvalidOperationException($"{name} failed: {err.Result}");
        return lines;
    }

    /// <summary>
    /// One named scene from the game, the app's check scenes or the bench's own, as the app would
    /// open it (its environment variables honoured); the last frame's picture written when asked.
    /// </summary>
    public static int RunOne(string scene, string? screenshot)
    {
        GameStatics.ResetAll();
        var log = new EngineLog { ToStandardError = false };
        string data = Path.Combine(Path.GetTempPath(), "vw-bench-scene-" + Environment.ProcessId);
        using var engine = new GameEngine(1, log) { DataPath = data };
        engine.RegisterContent(typeof(IntroScene).Assembly);
        DemoScene.Register(engine);
        HeavyRoom.Register(engine);
        // Exit code 2 reaches a parent bench as an InvalidOperationException holding this list of
        // names.
        if (!engine.Scenes.Has(scene))
        {
            Console.Error.WriteLine($"no scene named '{scene}' (there are {string.Join(", ", engine.Scenes.RegisteredNames)})");
            return 2;
        }
        engine.Scenes.LoadScene(scene);
        // An unset or unparsable variable means full scale.
        float scale = float.TryParse(Environment.GetEnvironmentVariable("VW_BENCH_RENDER_SCALE"), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : 1f;
        using var host = new WindowHost(engine, new WindowOptions { Width = WindowBench.Width, Height = WindowBench.Height, VSync = false, Uncapped = true, FixedStep = true, RenderScale = scale });
        // The first frame is drawn outside the measurement so that its time can be reported apart,
        // as the third number.
        host.Frame();
        double start = host.FirstFrameSeconds;
        var m = WarmUp.ThenMeasure(host.Frame, Frames, WarmUpSeconds);
        // Taken after measuring, with one more frame to draw it, so the capture does not weigh on
        // the figures.
        if (screenshot != null) { host.RequestScreenshot(screenshot); host.Frame(); }
        // Must stay the last line printed, with the median first, since the parent parses it by
        // position.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{m.median:F3} {m.worst:F3} {start:F3} {m.bytes:F1}"));
        // A folder that was never created ends up here too: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(data, true); } catch (IOException) { }
        return 0;
    }
}
