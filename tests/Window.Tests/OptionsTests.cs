/*
 * Tests the command line at two levels: AppOptions.Parse is called directly on argument arrays,
 * and the built program is started through AppProcess and judged by its exit code, its output and
 * what it leaves on disk. The two meet in one line, "voltwarden: problem; try --help", which the
 * parser offers as ErrorLine and the program prints on stderr before it exits with 2. Tests that
 * look at files each make their own TempDir and point the program into it, so they share no state.
 * Those about owner-only file modes are skipped on Windows.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Voltwarden.App;
using Xunit;

namespace Voltwarden.Window.Tests;

public class OptionsTests
{
    [Fact]
    public void Full_command_line_is_read_into_options()
    {
        // The seed is negative on purpose: "-7" starts with a dash and must still be taken as a
        // value, while "--headless" after "--scene" is refused as one in the cases below.
        // --headless is left out because it cannot go with --screenshot.
        var o = AppOptions.Parse(new[] { "--frames", "90", "--scene", "Demo", "--data-dir", "/tmp/x", "--width", "800", "--height", "600", "--fullscreen", "--screenshot", "s.png", "--seed", "-7", "--msaa", "--fixed-step" });
        Assert.Null(o.Error);
        Assert.Equal((90, "Demo", "/tmp/x", 800, 600, true, "s.png", -7, false, true, true),
            (o.Frames, o.Scene, o.DataDir, o.Width, o.Height, o.FullScreen, o.ScreenshotPath, o.Seed, o.Headless, o.Msaa, o.FixedStep));
    }

    [Fact]
    public void Defaults_are_a_1280_by_720_window_until_closed()
    {
        // The null casts give both tuples the same nullable types, so they can be compared as one
        // value. A null Frames means no frame limit was given, and a null Seed that none was
        // chosen.
        var o = AppOptions.Parse(Array.Empty<string>());
        Assert.Equal((false, (int?)null, 1280, 720, (int?)null, (string?)null, false), (o.Headless, o.Frames, o.Width, o.Height, o.Seed, o.Error, o.Msaa));
    }

    /// <summary>
    /// Each case gives the expected problem first and then the arguments. 8193 is one past the
    /// largest size accepted. --headless with --screenshot is tried in both orders, as the clash
    /// must be found whichever comes first. A single space counts as an empty name, for a folder
    /// and for a trainee alike.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--scene needs a value", "--scene", "--headless")]
    [InlineData("--frames expects a whole number of at least 1, not 'ten'", "--frames", "ten")]
    [InlineData("--frames expects a whole number of at least 1, not '0'", "--frames", "0")]
    [InlineData("--width expects a whole number of at least 64, not '10'", "--width", "10")]
    [InlineData("--seed expects a whole number, not '1.5'", "--seed", "1.5")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "a.png")]
    [InlineData("--screenshot needs the window", "--screenshot", "a.png", "--headless")]
    [InlineData("--width expects at most 8192 pixels (larger than a display or a GPU texture holds), not '20000'", "--width", "20000")]
    [InlineData("--height expects at most 8192 pixels (larger than a display or a GPU texture holds), not '8193'", "--height", "8193")]
    [InlineData("--data-dir needs a folder, not an empty name", "--data-dir", "")]
    [InlineData("--data-dir needs a folder, not an empty name", "--data-dir", " ")]
    [InlineData("--trainee holds a control character or a broken one", "--export-attempts", "-", "--trainee", "Ana\u001b[2J")]
    [InlineData("--trainee needs a name, not an empty one", "--export-attempts", "-", "--trainee", " ")]
    public void Bad_command_lines_name_the_problem(string problem, params string[] args)
    {
        var o = AppOptions.Parse(args);
        Assert.Equal(problem, o.Error);
        Assert.Equal($"voltwarden: {problem}; try --help", o.ErrorLine);
    }

    [Fact]
    public void Help_wins_over_other_problems()
    {
        // The bad option stands first, so this fails if parsing gives up there and never reaches
        // --help.
        var o = AppOptions.Parse(new[] { "--bogus", "--help" });
        Assert.True(o.Help);
    }

    [Fact]
    public void Real_executable_exits_2_with_one_line_for_an_unknown_option_and_0_for_help()
    {
        var bad = AppProcess.Run(null, 60, "--no-such-thing");
        Assert.Equal(2, bad.ExitCode);
        // Comparing all of stderr, with only the outer white space trimmed, also proves that no
        // stack trace or second message follows.
        Assert.Equal("voltwarden: unknown option '--no-such-thing'; try --help", bad.Stderr.Trim());

        var help = AppProcess.Run(null, 60, "--help");
        Assert.Equal(0, help.ExitCode);
        Assert.Contains("--screenshot PATH", help.Stdout);

        var headlessShot = AppProcess.Run(null, 60, "--headless", "--screenshot", "x.png");
        Assert.Equal(2, headlessShot.ExitCode);
        Assert.Contains("--screenshot needs the window", headlessShot.Stderr);
    }

    [Fact]
    public void Headless_run_keeps_its_log_in_the_data_folder()
    {
        using var tmp = new TempDir();
        var r = AppProcess.Run(null, 60, "--headless", "--frames", "5", "--scene", "Demo", "--data-dir", tmp.Path, "--seed", "3");
        Assert.Equal(0, r.ExitCode);
        var log = System.IO.File.ReadAllText(System.IO.Path.Combine(tmp.Path, "voltwarden.log"));
        Assert.Contains("seed 3", log);
        Assert.Contains("Ran 5 headless frames", log);

    }

    [Fact]
    public void An_unknown_scene_is_one_line_before_anything_is_made_on_disk()
    {
        // No data folder is named on the command line, and HOME and TMPDIR both lead into tmp, so
        // anything the program made in either place would show in the listing at the end.
        using var tmp = new TempDir();
        string home = System.IO.Path.Combine(tmp.Path, "home");
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = null, ["VOLTWARDEN_DATA_DIR"] = null, ["TMPDIR"] = tmp.Path };

        var r = AppProcess.RunWith(env, null, 60, "--headless", "--scene", "NoSuchScene");
        Assert.Equal(2, r.ExitCode);
        string line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("voltwarden: no scene named 'NoSuchScene' (there are ", line);
        Assert.EndsWith("); try --help", line);
        foreach (string scene in new[] { "Loading", "Intro", "Game", "FieldJob", "Demo", "GlyphTest" }) Assert.Contains(scene, line);
        // The home folder itself was not created by the test, so its absence is checked here too.
        Assert.Empty(Directory.GetFileSystemEntries(tmp.Path));
    }

    /// <summary>
    /// "{file}" stands for a path known only once the test has its temp folder, and is filled in
    /// both in the argument and in the expected reason. For "{file}/data" the message must name the
    /// parent that is in the way, not the whole path asked for.
    /// </summary>
    public static TheoryData<string, string> UnusableDataDirs() => new()
    {
        { "{file}", "it is a file, not a folder" },
        { "{file}/data", "'{file}' is a file, not a folder" },
        { "/proc/voltwarden", "no folder can be made there (the file system there does not take new files)" },
    };

    [Theory]
    [MemberData(nameof(UnusableDataDirs))]
    public void A_data_folder_that_cannot_be_used_is_refused_with_exit_2(string dir, string why)
    {
        using var tmp = new TempDir();
        string file = System.IO.Path.Combine(tmp.Path, "file");
        File.WriteAllText(file, "");
        // This folder is only named, not made: if it exists after the run, the program fell back
        // to a default place instead of refusing.
        string home = System.IO.Path.Combine(tmp.Path, "home");
        dir = dir.Replace("{file}", file);

        var r = AppProcess.RunWith(new Dictionary<string, string?> { ["HOME"] = home }, null, 60, "--headless", "--data-dir", dir);
        Assert.Equal(2, r.ExitCode);
        Assert.Equal($"voltwarden: --data-dir '{dir}' cannot be used: {why.Replace("{file}", file)}; try --help", r.Stderr.Trim());
        Assert.False(Directory.Exists(home), "another folder was used in its place");
    }

    /// <summary>
    /// Mode 0600. It is compared for equality, so one extra permission bit fails the test.
    /// </summary>
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_data_folder_the_game_makes_and_every_file_in_it_are_its_owners_only()
    {
        Skip.If(OperatingSystem.IsWindows(), "no owner-only modes");
        using var tmp = new TempDir();
        // Neither "made" nor "data" exists yet, so the program has to create both levels itself.
        string data = Path.Combine(tmp.Path, "made", "data");
        var r = AppProcess.Run(null, 60, "--headless", "--frames", "60", "--scene", "Intro", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Stderr);
        // A folder also needs the execute bit, or its owner could not enter it: 0700 where the
        // files have 0600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(data));
        foreach (var name in new[] { "preferences.json", "voltwarden.log" })
            Assert.Equal(OwnerFile, File.GetUnixFileMode(Path.Combine(data, name)));

        // A log an earlier version left open to others is closed to them at the next start.
        File.SetUnixFileMode(Path.Combine(data, "voltwarden.log"), OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        AppProcess.Run(null, 60, "--headless", "--data-dir", data);
        Assert.Equal(OwnerFile, File.GetUnixFileMode(Path.Combine(data, "voltwarden.log")));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_export_onto_an_existing_file_or_a_symlink_writes_a_new_owner_only_file_in_its_place()
    {
        Skip.If(OperatingSystem.IsWindows(), "no owner-only modes");
        using var tmp = new TempDir();
        // The export needs at least one recorded attempt, or there would be no data row to read
        // the trainee's name from.
        AttemptSeed.Write(tmp.Path, (engine, run) => { AttemptSeed.Trainee(engine, "Ana"); run("Game", 1, "success", "right"); });

        // Three kinds of target follow: a file readable by others, a link to an existing file, and
        // a link to a file that does not exist.
        string open = Path.Combine(tmp.Path, "open.csv");
        File.WriteAllText(open, "old");
        File.SetUnixFileMode(open, OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        string elsewhere = Path.Combine(tmp.Path, "elsewhere.txt");
        File.WriteAllText(elsewhere, "not the export's");
        string linked = Path.Combine(tmp.Path, "linked.csv");
        File.CreateSymbolicLink(linked, elsewhere);
        string dangling = Path.Combine(tmp.Path, "dangling.csv");
        string nowhere = Path.Combine(tmp.Path, "nowhere.csv");
        File.CreateSymbolicLink(dangling, nowhere);

        foreach (var target in new[] { open, linked, dangling })
        {
            var r = AppProcess.Run(null, 60, "--export-attempts", target, "--data-dir", tmp.Path);
            Assert.True(r.ExitCode == 0, r.Stderr);
            var info = new FileInfo(target);
            // A null LinkTarget shows the link itself was replaced. Reading the text alone would
            // not tell, since a read follows the link.
            Assert.Null(info.LinkTarget);
            Assert.Equal(OwnerFile, File.GetUnixFileMode(target));
            Assert.Equal("Ana", AttemptSeed.ParseCsv(File.ReadAllText(target))[1][0]);
        }
        // Writing through the links would have overwritten the first of these files and created
        // the second.
        Assert.Equal("not the export's", File.ReadAllText(elsewhere));
        Assert.False(File.Exists(nowhere));
        Assert.DoesNotContain(Directory.GetFiles(tmp.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }
}
