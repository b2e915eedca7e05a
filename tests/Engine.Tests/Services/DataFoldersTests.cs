/*
 * Checks the order in which DataFolders looks for a data folder: command line,
 * VOLTWARDEN_DATA_DIR, XDG_DATA_HOME, the home folder, then a private folder under the temp
 * directory. The tests steer it with environment variables and with plain files placed where a
 * folder is wanted, then compare the path, the log and the disk. A command-line folder that cannot
 * be used raises an exception, while an unusable later source gives way to the next. NothingUsable
 * prepares the tests of the last resort.
 */
using System;
using System.IO;
using Xunit;

namespace Voltwarden.Engine.Tests;

[Collection(EnvironmentCollection.Name)]
public class DataFoldersTests : IDisposable
{
    private readonly TempFolder root = new();
    private readonly EnvScope env = new();

    public void Dispose()
    {
        env.Dispose();
        root.Dispose();
    }

    [Fact]
    public void Each_source_wins_over_the_ones_after_it()
    {
        if (OperatingSystem.IsWindows()) return; // the XDG and home steps are Unix-only
        // Each source gets its own path, so the result tells which one won, and the loop at the
        // end shows that the resolver created it.
        string cmd = root.File("cmd"), envDir = root.File("env"), xdg = root.File("xdg"), home = root.File("home");
        env.Set("VOLTWARDEN_DATA_DIR", envDir).Set("XDG_DATA_HOME", xdg).Set("HOME", home);

        Assert.Equal(cmd, DataFolders.ResolveDataDir(cmd));
        Assert.Equal(envDir, DataFolders.ResolveDataDir(null));
        // A blank command-line value counts as none given.
        Assert.Equal(envDir, DataFolders.ResolveDataDir("  "));
        env.Set("VOLTWARDEN_DATA_DIR", null);
        // The folder from VOLTWARDEN_DATA_DIR is used as it stands, whereas XDG_DATA_HOME and the
        // home folder are shared with other programs and get a voltwarden subfolder.
        Assert.Equal(Path.Combine(xdg, "voltwarden"), DataFolders.ResolveDataDir(null));
        // A relative XDG_DATA_HOME is passed over as if unset; the last assertion proves that
        // nothing was made under the working directory.
        env.Set("XDG_DATA_HOME", "relative/xdg");
        Assert.Equal(Path.Combine(home, ".local", "share", "voltwarden"), DataFolders.ResolveDataDir(null));
        env.Set("XDG_DATA_HOME", null);
        Assert.Equal(Path.Combine(home, ".local", "share", "voltwarden"), DataFolders.ResolveDataDir(null));

        foreach (string made in new[] { cmd, envDir, Path.Combine(xdg, "voltwarden"), Path.Combine(home, ".local", "share", "voltwarden") })
            Assert.True(Directory.Exists(made), made);
        Assert.False(Directory.Exists(Path.Combine("relative", "xdg")));
    }

    [Fact]
    public void A_folder_from_the_environment_that_cannot_be_created_falls_through_to_the_next_source()
    {
        // A path below a plain file cannot be created by any user, root included, so this fails
        // the same way wherever the test runs.
        string blocker = root.File("blocker");
        File.WriteAllText(blocker, "");
        string xdg = root.File("xdg");
        env.Set("VOLTWARDEN_DATA_DIR", Path.Combine(blocker, "data")).Set("XDG_DATA_HOME", xdg);
        var log = TestLogs.Quiet();

        Assert.Equal(Path.Combine(xdg, "voltwarden"), DataFolders.ResolveDataDir(null, log));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("VOLTWARDEN_DATA_DIR") && l.Message.Contains("is a file"));
    }

    /// <summary>
    /// Each row is a folder and the reason expected in the message. {blocker} is replaced inside
    /// the test, because the temporary path differs per test. The /proc rows use a kernel file
    /// system that refuses new entries even from root.
    /// </summary>
    public static TheoryData<string, string> RefusedFolders() => new()
    {
        { "{blocker}", "it is a file, not a folder" },
        { "{blocker}/data", "'{blocker}' is a file, not a folder" },
        { "/proc/voltwarden", "no folder can be made there (the file system there does not take new files)" },
        { "/proc", "no file can be written in it (the file system there does not take new files)" },
    };

    [Theory]
    [MemberData(nameof(RefusedFolders))]
    public void A_folder_named_on_the_command_line_is_used_or_refused_never_replaced(string dir, string why)
    {
        if (!OperatingSystem.IsLinux()) return; // /proc
        string blocker = root.File("blocker");
        File.WriteAllText(blocker, "");
        dir = dir.Replace("{blocker}", blocker);
        // A usable fallback is on offer, so a silent replacement would succeed and leave this
        // folder behind; the last assertion proves it was not made.
        env.Set("VOLTWARDEN_DATA_DIR", root.File("env"));

        var e = Assert.Throws<DataFolderException>(() => DataFolders.ResolveDataDir(dir, TestLogs.Quiet()));
        Assert.Equal($"--data-dir '{dir}' cannot be used: {why.Replace("{blocker}", blocker)}", e.Message);
        Assert.False(Directory.Exists(root.File("env")));
    }

    /// <summary>Every source unusable: the home folder is a file and nothing else is set.</summary>
    private EngineLog NothingUsable(string tmp)
    {
        string blocker = root.File("home-is-a-file");
        File.WriteAllText(blocker, "");
        Directory.CreateDirectory(tmp);
        // HOME is a file, so nothing can be created below it. TMPDIR decides where the temp folder
        // is on Unix, so tests must call this before they ask for TemporaryFolderPath.
        env.Set("VOLTWARDEN_DATA_DIR", null).Set("XDG_DATA_HOME", null).Set("HOME", blocker).Set("TMPDIR", tmp);
        return TestLogs.Quiet();
    }

    [Fact]
    public void The_last_resort_is_a_folder_of_this_user_closed_to_others()
    {
        if (OperatingSystem.IsWindows()) return; // the temp folder there is the user's own already
        string tmp = root.File("tmp");
        var log = NothingUsable(tmp);

        string dir = DataFolders.ResolveDataDir(null, log);
        Assert.Equal(DataFolders.TemporaryFolderPath(), dir);
        // The name has a suffix after the dash, so it differs from the plain "voltwarden" that any
        // user's run would share.
        Assert.StartsWith(Path.Combine(tmp, "voltwarden-"), dir);
        Assert.NotEqual(Path.Combine(tmp, "voltwarden"), dir);
        // Exactly octal 700: the owner may do everything, group and others nothing.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        // The second call meets the folder made by the first and must accept it, not make another.
        Assert.Equal(dir, DataFolders.ResolveDataDir(null, log));
    }

    [Fact]
    public void A_last_resort_folder_others_may_open_is_refused_for_a_fresh_private_one()
    {
        if (OperatingSystem.IsWindows()) return;
        string tmp = root.File("tmp");
        var log = NothingUsable(tmp);
        // Asks for the path the resolver tries first, so that the folder planted there is the one
        // it meets.
        string planted = DataFolders.TemporaryFolderPath();
        Directory.CreateDirectory(planted);
        // 0x1FF is octal 777, open to everyone. The mode is set separately because the umask can
        // remove bits when a folder is created.
        File.SetUnixFileMode(planted, (UnixFileMode)0x1FF);

        string dir = DataFolders.ResolveDataDir(null, log);
        Assert.NotEqual(planted, dir);
        // The replacement is still under the test's temp folder, only with another name.
        Assert.StartsWith(tmp, dir);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(dir));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(planted) && l.Message.Contains("other users may open it"));
        // The refused folder must stay empty, with no trial file left in it either.
        Assert.Empty(Directory.GetFileSystemEntries(planted));
    }

    [SkippableFact]
    public void A_last_resort_folder_owned_by_someone_else_is_refused()
    {
        // Throwing reports the test as skipped, where a plain return would count it as passed.
        if (OperatingSystem.IsWindows()) throw new SkipException("no owner check on Windows");
        string tmp = root.File("tmp");
        var log = NothingUsable(tmp);
        string planted = DataFolders.TemporaryFolderPath();
        // The mode is already private, so the owner is the only thing left to object to.
        Directory.CreateDirectory(planted, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Only root can hand a folder to another user; elsewhere this case cannot be set up.
        var chown = System.Diagnostics.Process.Start("chown", $"65534 {planted}");
        chown.WaitForExit();
        Skip.If(chown.ExitCode != 0, "chown to another user needs root");

        string dir = DataFolders.ResolveDataDir(null, log);
        Assert.NotEqual(planted, dir);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("belongs to user 65534"));
        // Root can write there whatever the owner and mode, so an empty folder shows that the
        // resolver kept out by choice.
        Assert.Empty(Directory.GetFileSystemEntries(planted));
    }

    [Fact]
    public void Files_sit_in_the_data_folder()
    {
        string d = root.Path;
        Assert.Equal(Path.Combine(d, "settings.json"), DataFolders.SettingsFile(d));
        Assert.Equal(Path.Combine(d, "preferences.json"), DataFolders.PreferencesFile(d));
        Assert.Equal(Path.Combine(d, "voltwarden.log"), DataFolders.LogFile(d));
        // Only the parent is fixed here; the name of the screenshots folder is left open.
        Assert.Equal(d, Path.GetDirectoryName(DataFolders.ScreenshotsDir(d)));
    }
}
