/*
 * Tests the attempt records from the file on disk to what a trainer sees: the recording itself,
 * the CSV export and the results screen. AttemptSeed fills a temporary data folder through the
 * game's own recording calls, or a RecordingProcess writes to it from a separate process that the
 * test moves forward with Expect and Go. The executable is then run on that folder through
 * AppProcess, and its exit code, output, CSV or screenshot is checked. Expectations such as line
 * counts, wrong-step counts and mark colours follow from the fixed decisions these writers record,
 * so a change to them must be carried into the assertions.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Microsoft.VisualBasic.FileIO;
using Voltwarden.App;
using Voltwarden.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Voltwarden.Window.Tests;

/// <summary>Attempt records on a data folder, made through the game's own recording calls as a job makes them.</summary>
internal static class AttemptSeed
{
    /// <summary>
    /// Hands the callback an engine on the data folder and a function that records one attempt. The
    /// first decision is right in each attempt; the second, Gloves, is right only when the ending
    /// is "success". A successful run therefore has no wrong steps, and one with another ending, or
    /// none, has one.
    /// </summary>
    public static void Write(string dataDir, Action<GameEngine, Func<string, int, string?, string, AttemptHandle>> runs)
    {
        using var engine = new GameEngine(1, new EngineLog { ToStandardError = false }) { DataPath = dataDir };
        runs(engine, (job, variant, ending, kind) =>
        {
            var a = Voltwarden.Attempts.Begin(engine, job, variant, 9);
            a.Decision("PPEBody", "option", "Arc-rated coverall", true, 4f);
            a.Decision("Gloves", "option", "Class 00", ending == "success", 11f);
            // A null ending writes no end line, which leaves the attempt unfinished for the
            // reader.
            if (ending != null) a.End(ending, kind, "Feedback " + ending, 75f, false);
            return a;
        });
        // Trainee profiles are held in the preferences, so they must be saved before another
        // process opens this folder.
        engine.SavePreferences();
    }

    /// <summary>
    /// Attempts recorded after this call belong to the added trainee, so the order of Trainee and
    /// run calls decides who owns which attempt.
    /// </summary>
    public static void Trainee(GameEngine engine, string name) => TraineeProfiles.Add(engine.Prefs, engine.Log, name);

    /// <summary>
    /// Reads quoted cells back to their plain text, so a name holding commas and quotes returns as
    /// one cell. Trimming is off because some tests compare control characters and spacing exactly.
    /// </summary>
    public static List<string[]> ParseCsv(string csv)
    {
        using var parser = new TextFieldParser(new StringReader(csv)) { TextFieldType = FieldType.Delimited, HasFieldsEnclosedInQuotes = true, TrimWhiteSpace = false };
        parser.SetDelimiters(",");
        var rows = new List<string[]>();
        while (!parser.EndOfData) rows.Add(parser.ReadFields()!);
        return rows;
    }
}

/// <summary>The export option and the crash-cut run, through the real executable.</summary>
public class AttemptsProcessTests
{
    [Fact]
    public void A_run_killed_mid_way_leaves_whole_lines_that_read_back_as_an_unfinished_attempt()
    {
        using var tmp = new TempDir();
        // Holding at the last decision stops the writer after its fifth decision and before it
        // ends the attempt, the state the kill has to catch.
        using (var run = new RecordingProcess(tmp.Path, 5, holdAt: 5))
        {
            run.Expect(RecordingProcess.Ready);
            run.Go();
            run.Expect(RecordingProcess.Holding);
            // SIGKILL: no finally blocks, no flush, no close in the child.
            run.Process.Kill();
            run.Process.WaitForExit(10000);
            // A process ended by a signal reports 128 plus the signal number, and SIGKILL is 9,
            // hence 137.
            Assert.Equal(137, run.Process.ExitCode);
        }

        string path = AttemptLog.PathIn(tmp.Path);
        Assert.EndsWith("\n", File.ReadAllText(path));
        // One start line and five decisions make six; there is no end line. The newline check
        // above shows that the last of them was written whole.
        Assert.Equal(6, File.ReadAllLines(path).Length);
        var log = new EngineLog { ToStandardError = false };
        var records = AttemptLog.Read(path, log);
        var attempt = Assert.Single(records.Attempts);
        Assert.False(attempt.Finished);
        Assert.Equal(AttemptMark.Unfinished, attempt.Mark);
        Assert.Equal(("Game", 1), (attempt.Job, attempt.Variant));
        var decisions = records.Decisions(attempt);
        Assert.Equal(new[] { "Step1", "Step2", "Step3", "Step4", "Step5" }, decisions.Select(d => d.Step));
        // The writer marks even-numbered decisions as right, so the five alternate, starting with
        // wrong.
        Assert.Equal(new bool?[] { false, true, false, true, false }, decisions.Select(d => d.Right));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void Two_games_writing_to_one_data_folder_at_once_keep_every_line_of_both()
    {
        const int each = 3000;
        using var tmp = new TempDir();
        using var a = new RecordingProcess(tmp.Path, each);
        using var b = new RecordingProcess(tmp.Path, each);
        // Both have opened the file and written their start before either records a decision.
        a.Expect(RecordingProcess.Ready);
        b.Expect(RecordingProcess.Ready);
        a.Go();
        b.Go();
        // The order of these two waits does not matter: if the second writer finishes first, its
        // line stays in the pipe until it is read.
        a.Expect(RecordingProcess.Ended);
        b.Expect(RecordingProcess.Ended);
        a.WaitForExit();
        b.WaitForExit();

        string path = AttemptLog.PathIn(tmp.Path);
        var lines = File.ReadAllLines(path);
        // Each writer adds a start and an end line to its decisions: 2 * (3000 + 2) = 6004. A lost
        // or merged line changes this count.
        Assert.Equal(2 * (each + 2), lines.Length);
        var log = new EngineLog { ToStandardError = false };
        var records = AttemptLog.Read(path, log);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        Assert.False(File.Exists(path + AttemptLog.BadSuffix));
        Assert.Equal(2, records.Attempts.Count);
        foreach (var attempt in records.Attempts)
        {
            Assert.True(attempt.Finished);
            Assert.Equal(each, attempt.DecisionCount);
            // The two writers' lines may be interleaved in the file, yet each attempt must give
            // back its own numbers from 1 to 3000 in order.
            Assert.Equal(Enumerable.Range(1, each), records.Decisions(attempt).Select(d => d.Number));
        }
    }

    [Fact]
    public void An_export_while_a_game_is_recording_sets_bad_lines_aside_and_the_games_ending_still_counts()
    {
        using var tmp = new TempDir();
        string path = AttemptLog.PathIn(tmp.Path);
        using var game = new RecordingProcess(tmp.Path, 4, holdAt: 2);
        game.Expect(RecordingProcess.Ready);
        game.Go();
        game.Expect(RecordingProcess.Holding);
        File.AppendAllText(path, "{\"type\":\"decision\",\"id\":\"x\",\"right\":\"maybe\"}\n");
        long before = new FileInfo(path).Length;

        var export = AppProcess.Run(null, 60, "--export-attempts", "-", "--data-dir", tmp.Path);
        Assert.True(export.ExitCode == 0, export.Stderr);
        // Row 0 is the header, so row 1 is the only attempt; column 6 holds its result, still
        // unfinished because the game is waiting.
        Assert.Equal("unfinished", AttemptSeed.ParseCsv(export.Stdout)[1][6]);
        Assert.Contains("line 4 could not be read; set aside in attempts.jsonl.bad", export.Stderr);
        Assert.Equal("{\"type\":\"decision\",\"id\":\"x\",\"right\":\"maybe\"}\n", File.ReadAllText(path + AttemptLog.BadSuffix));
        // The running game still has this file open, so the export may copy a bad line elsewhere
        // but must leave the file's length alone.
        Assert.Equal(before, new FileInfo(path).Length);

        game.Go();
        game.Expect(RecordingProcess.Ended);
        game.WaitForExit();
        var log = new EngineLog { ToStandardError = false };
        var records = AttemptLog.Read(path, log);
        var attempt = Assert.Single(records.Attempts);
        Assert.True(attempt.Finished, "the game's end line went to a file the export had replaced");
        Assert.Equal(new[] { 1, 2, 3, 4 }, records.Decisions(attempt).Select(d => d.Number));
        // The bad line was reported and set aside during the export; this later read must not warn
        // about it again.
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Export_writes_csv_to_standard_output_or_a_file_without_a_window_filtered_by_trainee()
    {
        using var tmp = new TempDir();
        // One attempt for the first trainee and two for Ana, the last without an ending, so the
        // filter and the unfinished mark both have something to show.
        AttemptSeed.Write(tmp.Path, (engine, run) =>
        {
            AttemptSeed.Trainee(engine, "Smith, \"Jane\" B.");
            run("Game", 2, "AF02", "injury");
            AttemptSeed.Trainee(engine, "Ana");
            run("FieldJob", 1, "success", "right");
            run("Game", 3, null, "");
        });

        var all = AppProcess.Run(null, 60, "--export-attempts", "-", "--data-dir", tmp.Path);
        Assert.True(all.ExitCode == 0, all.Stderr);
        var rows = AttemptSeed.ParseCsv(all.Stdout);
        Assert.Equal(AttemptCsv.Header, rows[0]);
        Assert.Equal(new[] { "Smith, \"Jane\" B.", "Ana", "Ana" }, rows.Skip(1).Select(r => r[0]));
        Assert.Equal(new[] { "injury", "right", "unfinished" }, rows.Skip(1).Select(r => r[6]));
        // Column 11 counts wrong steps and column 12 names them. The unfinished run counts one as
        // well, since its Gloves decision was not recorded as right.
        Assert.Equal(new[] { "1", "0", "1" }, rows.Skip(1).Select(r => r[11]));
        Assert.Equal("Gloves", rows[1][12]);

        var jane = AppProcess.Run(null, 60, "--export-attempts", "-", "--trainee", "Smith, \"Jane\" B.", "--data-dir", tmp.Path);
        Assert.Equal(0, jane.ExitCode);
        // The header and her single attempt.
        Assert.Equal(2, AttemptSeed.ParseCsv(jane.Stdout).Count);

        string file = Path.Combine(tmp.Path, "out.csv");
        // The options come in a different order from the runs above, and a file path replaces "-",
        // so standard output must stay empty.
        var toFile = AppProcess.Run(null, 60, "--data-dir", tmp.Path, "--trainee", "Ana", "--export-attempts", file);
        Assert.True(toFile.ExitCode == 0, toFile.Stderr);
        Assert.Equal("", toFile.Stdout);
        Assert.Equal(new[] { "FieldJob", "Game" }, AttemptSeed.ParseCsv(File.ReadAllText(file)).Skip(1).Select(r => r[1]));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
    }

    [Fact]
    public void Export_cells_a_spreadsheet_would_run_as_formulas_are_neutralised_and_control_characters_never_reach_the_terminal()
    {
        using var tmp = new TempDir();
        // Names as an older version or a hand-edited file may hold them; the picker refuses the controls today.
        string[] names = { "=cmd|' /C calc'!A0", "+1+1", "-2+3", "@SUM(A1)", "\tTab", "\rCR", "Ana\u001b[31mRed", "Ana-Marie" };
        // Writes the lines directly, because the names must reach the file without passing through
        // the picker. The writer is closed at the end of the loop, before the export reads the
        // file.
        using (var f = new StreamWriter(AttemptLog.PathIn(tmp.Path)))
            for (int i = 0; i < names.Length; i++)
                f.Write($"{{\"type\":\"start\",\"id\":\"a{i}\",\"trainee\":{System.Text.Json.JsonSerializer.Serialize(names[i])},\"job\":\"Game\",\"seed\":-5,\"started\":\"2026-01-0{i + 1}T00:00:00Z\"}}\n");

        var r = AppProcess.Run(null, 60, "--export-attempts", "-", "--data-dir", tmp.Path);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain('\u001b', r.Stdout);
        var rows = AttemptSeed.ParseCsv(r.Stdout).Skip(1).ToList();
        // A leading =, +, -, @, tab or carriage return gets an apostrophe in front. The escape
        // character inside a name is replaced by U+FFFD, and the hyphen in Ana-Marie stays because
        // it is not the first character.
        Assert.Equal(new[] { "'=cmd|' /C calc'!A0", "'+1+1", "'-2+3", "'@SUM(A1)", "'\tTab", "'\rCR", "Ana\uFFFD[31mRed", "Ana-Marie" }, rows.Select(row => row[0]));
        // Numbers stay numbers; the attempts file keeps every name as it was.
        Assert.All(rows, row => Assert.Equal("-5", row[3]));
        Assert.Contains("Ana\\u001B[31mRed", File.ReadAllText(AttemptLog.PathIn(tmp.Path)));
    }

    [Fact]
    public void Export_problems_print_one_line_and_exit_non_zero()
    {
        using var tmp = new TempDir();
        // The export does not create missing folders, so this path makes the write fail after the
        // options have been accepted: exit code 1, against 2 for the misused options below.
        string target = Path.Combine(tmp.Path, "no-such-folder", "out.csv");
        var unwritable = AppProcess.Run(null, 60, "--export-attempts", target, "--data-dir", tmp.Path);
        Assert.Equal(1, unwritable.ExitCode);
        var line = Assert.Single(unwritable.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"voltwarden: cannot write '{target}': ", line);

        foreach (var (args, problem) in new[]
        {
            (new[] { "--trainee", "Ana" }, "--trainee needs --export-attempts"),
            (new[] { "--export-attempts" }, "--export-attempts needs a value"),
            (new[] { "--export-attempts", "-", "--trainee" }, "--trainee needs a value"),
        })
        {
            // The data folder option is appended last on purpose: in the second and third cases it
            // directly follows an option that lacks its value, and must not be swallowed as that
            // value. A lone "-" does count as a value.
            var r = AppProcess.Run(null, 60, args.Append("--data-dir").Append(tmp.Path).ToArray());
            Assert.Equal(2, r.ExitCode);
            Assert.Equal($"voltwarden: {problem}; try --help", r.Stderr.Trim());
        }
        Assert.Contains("--export-attempts FILE", AppProcess.Run(null, 60, "--help").Stdout);
    }

    [Fact]
    public void Export_options_are_read_from_the_command_line()
    {
        var o = AppOptions.Parse(new[] { "--export-attempts", "-", "--trainee", "Łukasz" });
        Assert.Equal(((string?)null, "-", "Łukasz"), (o.Error, o.ExportAttempts, o.Trainee));
    }
}

/// <summary>
/// Belonging to this collection gives the class the one VirtualScreen that the collection shares,
/// passed in through the constructor.
/// </summary>
[Collection("window")]
public class AttemptsScreenTests
{
    private readonly VirtualScreen screen;
    private readonly ITestOutputHelper output;

    public AttemptsScreenTests(VirtualScreen screen, ITestOutputHelper output) { this.screen = screen; this.output = output; }

    /// <summary>
    /// The tolerance is strict and per channel: a red of 222 accepts 209 to 235. It absorbs small
    /// rendering differences while keeping the mark colours apart.
    /// </summary>
    private static bool Near((int r, int g, int b) p, int r, int g, int b) => Math.Abs(p.r - r) < 14 && Math.Abs(p.g - g) < 14 && Math.Abs(p.b - b) < 14;

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Results_screen_shows_the_trainees_attempts_with_coloured_marks_and_the_detail(int width, int height)
    {
        screen.SkipIfNone();
        using var tmp = new TempDir();
        // The six injuries of another trainee would fill extra rows if the list were not filtered.
        // Ana is added last, so hers are the attempts shown, and her three results cover the three
        // mark colours.
        AttemptSeed.Write(tmp.Path, (engine, run) =>
        {
            AttemptSeed.Trainee(engine, "Someone Else");
            for (int i = 0; i < 6; i++) run("Game", 1, "S01", "injury");
            AttemptSeed.Trainee(engine, "Ana López");
            run("Game", 1, "success", "right");
            run("FieldJob", 2, "CC03", "close call");
            run("Game", 3, "AF02", "injury");
        });
        string shot = Path.Combine(tmp.Path, "results.png");
        var r = AppProcess.Run(screen.Display, 120, "--scene", "Attempts", "--fixed-step", "--frames", "40", "--width", width.ToString(), "--height", height.ToString(),
            "--screenshot", shot, "--data-dir", tmp.Path);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var img, out var err), err);
        Assert.Equal((width, height), (img!.width, img.height));

        // The canvas is 1920x1080 scaled to fit and centred.
        float s = Math.Min(width / 1920f, height / 1080f);
        // At 1280x720 the scale is 2/3 with no margins. At 800x600 the width decides: the scale is
        // about 0.417, the picture is 450 pixels high and 75 are left above and below.
        float ox = (width - 1920f * s) / 2f, oy = (height - 1080f * s) / 2f;
        (int, int, int) At(float x, float y)
        {
            // Red is in the top byte of the packed pixel, followed by green and blue.
            uint p = img.GetPixel((int)(ox + x * s), (int)(oy + y * s));
            return ((int)(p >> 24), (int)((p >> 16) & 255), (int)((p >> 8) & 255));
        }
        int Count(float x0, float y0, float w, float h, Func<(int r, int g, int b), bool> match)
        {
            // Samples are taken every 2 canvas units, not per window pixel, so the same thresholds
            // serve both window sizes. A 150 by 46 mark gives 75 * 23 = 1725 samples, and asking
            // for more than 300 leaves room for the text on it.
            int n = 0;
            for (float y = y0; y < y0 + h; y += 2f)
                for (float x = x0; x < x0 + w; x += 2f)
                    if (match(At(x, y))) n++;
            return n;
        }

        // Result pills (canvas x 940..1090), newest first: injury red, close call yellow, right green; then no fourth row.
        float RowY(int i) => 296f + i * 78f + 12f;
        Func<(int r, int g, int b), bool> red = p => Near(p, 222, 62, 50), yellow = p => Near(p, 255, 204, 0), green = p => Near(p, 90, 200, 120);
        // Row 0 starts at 296 + 12 = 308 and the next ones follow 78 units apart, at 386 and 464.
        // The attempt recorded last is on top.
        Assert.True(Count(940f, RowY(0), 150f, 46f, red) > 300, "the newest row has no red injury mark");
        Assert.True(Count(940f, RowY(1), 150f, 46f, yellow) > 300, "the second row has no yellow close-call mark");
        Assert.True(Count(940f, RowY(2), 150f, 46f, green) > 300, "the third row has no green right mark");
        // Searches nearly the full width of the list, not just the mark column, at the place where
        // a fourth row would be.
        Assert.True(Count(100f, RowY(3), 1000f, 46f, p => red(p) || yellow(p) || green(p)) == 0, "another trainee's attempts are listed");
        // Ink text on the marks and in the list: the title, the trainee's name in orange, the dates.
        // Small text is anti-aliased, more so in the smaller window: count pixels near the ink, not exact ones.
        Func<(int r, int g, int b), bool> light = p => p.r > 170 && p.g > 170 && p.b > 170, orange = p => p.r > 190 && p.g > 70 && p.g < 170 && p.b < 100;
        int title = Count(110f, 60f, 400f, 100f, light), name = Count(110f, 188f, 400f, 44f, orange), date = Count(120f, RowY(0), 220f, 46f, p => p.r > 130 && p.g > 130 && p.b > 130);
        Assert.True(title > 200 && name > 40 && date > 20, $"text missing: title {title}, trainee name {name}, date {date} pixels");
        // The detail of the newest: its red pill and the timeline's green RIGHT and red WRONG marks.
        Assert.True(Count(1216f, 222f, 210f, 50f, red) > 300, "detail mark missing");
        // Timeline rows from canvas y 486, their marks right-aligned in x 1706..1822.
        int right = Count(1700f, 486f, 130f, 60f, p => p.g > 150 && p.r < 160 && p.b < 170 && p.g > p.r + 40);
        // The newest attempt is the AF02 injury: its first decision was right and its Gloves
        // decision wrong, so green is expected in the first timeline row and red in the next, 66
        // units lower.
        int wrong = Count(1700f, 552f, 130f, 60f, p => p.r > 170 && p.g < 120 && p.b < 110);
        Assert.True(right > 15 && wrong > 15, $"timeline marks missing: {right} green RIGHT, {wrong} red WRONG pixels");
        // The buttons: orange export, steel back; nothing falls off the window.
        // Buttons rest at 0.9 of their colour: orange export, steel back.
        int export = Count(1216f, 912f, 296f, 76f, p => Near(p, 230, 110, 23));
        // The area gives 148 * 38 = 5624 samples, so the threshold asks for roughly a quarter of
        // them in the button's colour.
        Assert.True(export > 1500, $"export button missing ({export} orange pixels)");
        Assert.True(Near(At(1600f, 920f), 52, 67, 86), $"back button missing: {At(1600f, 920f)}");
    }
}
