using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;

namespace Voltwarden.Engine;

/// <summary>The folder named with --data-dir cannot be used; the message says why.</summary>
public sealed class DataFolderException : Exception
{
    public DataFolderException(string message) : base(message) { }
}

/// <summary>Where the game keeps the player's files.</summary>
public static class DataFolders
{
    public const string DataDirVariable = "VOLTWARDEN_DATA_DIR";

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>
    /// The --data-dir value when given: that folder or a <see cref="DataFolderException"/>, never
    /// another folder in its place. Otherwise the first usable of VOLTWARDEN_DATA_DIR,
    /// $XDG_DATA_HOME/voltwarden and the per-user default (each unusable one is logged), then the
    /// user's own folder under the temp directory. The folder exists and takes files on return.
    /// </summary>
    public static string ResolveDataDir(string? commandLineDir, EngineLog? log = null)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir))
        {
            string? refused = Prepare(commandLineDir, out string chosen);
            if (refused != null) throw new DataFolderException($"--data-dir '{commandLineDir}' cannot be used: {refused}");
            return chosen;
        }
        foreach (var (source, dir) in Candidates())
        {
            string? problem = Prepare(dir, out string full);
            if (problem == null) return full;
            log?.Warning($"Data folder '{dir}' from {source} is not usable: {problem}");
        }
        return TemporaryFolder(log);
    }

    /// <summary>The last resort: a folder of this user's own under the temp directory, e.g. /tmp/voltwarden-1000.</summary>
    public static string TemporaryFolderPath() => Path.Combine(Path.GetTempPath(), "voltwarden-" + UserTag());

    private static string TemporaryFolder(EngineLog? log)
    {
        string dir = TemporaryFolderPath();
        string? problem = PreparePrivate(dir);
        if (problem == null)
        {
            log?.Warning($"Using temporary data folder '{dir}'; progress may not survive a restart");
            return dir;
        }
        // Someone else's folder in our name: never write into it. A fresh one lasts this run only.
        string fresh = Directory.CreateTempSubdirectory("voltwarden-").FullName;
        log?.Error($"Temporary data folder '{dir}' refused ({problem}); using '{fresh}' for this run only");
        return fresh;
    }

    /// <summary>Null when <paramref name="dir"/> is (now) a folder this process can write files in; else why not.</summary>
    private static string? Prepare(string dir, out string full)
    {
        full = dir;
        try { full = Path.GetFullPath(dir); }
        catch (Exception e) when (e is ArgumentException || e is NotSupportedException || e is PathTooLongException) { return "it is not a valid path"; }
        if (File.Exists(full)) return "it is a file, not a folder";
        for (string? up = Path.GetDirectoryName(full); up != null && !Directory.Exists(up); up = Path.GetDirectoryName(up))
            if (File.Exists(up)) return $"'{up}' is a file, not a folder";
        try
        {
            // Made owner-only: it holds trainees' names and records. A folder already there keeps its mode.
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(full);
            else Directory.CreateDirectory(full, OwnerOnly);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            return $"no folder can be made there ({Why(e)})";
        }
        try
        {
            using var probe = new FileStream(Path.Combine(full, $".voltwarden-probe-{Guid.NewGuid():N}"),
                FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            return $"no file can be written in it ({Why(e)})";
        }
        return null;
    }

    // A folder under /proc answers "could not find file", which says nothing useful to the player.
    private static string Why(Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        FileNotFoundException or DirectoryNotFoundException => "the file system there does not take new files",
        _ => e.Message,
    };

    /// <summary>As <see cref="Prepare"/>, and on Unix the folder must be a real folder of this user's, closed to others.</summary>
    private static string? PreparePrivate(string dir)
    {
        if (OperatingSystem.IsWindows()) return Prepare(dir, out _);
        try { Directory.CreateDirectory(dir, OwnerOnly); }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { return $"no folder can be made there ({Why(e)})"; }
        if (UnixStat.TryGet(dir, out var st))
        {
            if (!st.IsDirectory) return "it is not a plain folder";
            if (st.Uid != UnixStat.EffectiveUid()) return $"it belongs to user {st.Uid}";
            if ((st.Mode & 0x3F) != 0) return $"other users may open it (mode {Convert.ToString(st.Mode & 0xFFF, 8)})";
        }
        else
        {
            if (new DirectoryInfo(dir).LinkTarget != null) return "it is not a plain folder";
            if ((File.GetUnixFileMode(dir) & ~OwnerOnly & (UnixFileMode)0x1FF) != 0) return "other users may open it";
        }
        return Prepare(dir, out _);
    }

    private static string UserTag()
    {
        if (!OperatingSystem.IsWindows())
            try { return UnixStat.EffectiveUid().ToString(System.Globalization.CultureInfo.InvariantCulture); }
            catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { }
        return Environment.UserName;
    }

    private static IEnumerable<(string Source, string Dir)> Candidates()
    {
        string? env = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(env)) yield return (DataDirVariable, env);
        if (OperatingSystem.IsWindows())
        {
            string appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            if (!string.IsNullOrEmpty(appData)) yield return ("the user profile", Path.Combine(appData, "Voltwarden"));
            yield break;
        }
        // XDG says relative values are to be ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) yield return ("XDG_DATA_HOME", Path.Combine(xdg, "voltwarden"));
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(home)) yield return ("the home folder", Path.Combine(home, ".local", "share", "voltwarden"));
    }

    /// <summary>Makes a folder (and its missing parents) readable by its owner only, where the system has modes.</summary>
    public static void CreatePrivateDirectory(string dir)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(dir);
        else Directory.CreateDirectory(dir, OwnerOnly);
    }

    /// <summary>
    /// Takes group and other access off a file of the data folder that an earlier version made
    /// wider; one that is not ours to change is left as it is.
    /// </summary>
    public static void KeepPrivate(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            var mode = File.GetUnixFileMode(path);
            var wider = mode & ~(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            if (wider != 0) File.SetUnixFileMode(path, mode & ~wider);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
    }

    public static string SettingsFile(string dataDir) => Path.Combine(dataDir, "settings.json");
    public static string PreferencesFile(string dataDir) => Path.Combine(dataDir, "preferences.json");
    public static string LogFile(string dataDir) => Path.Combine(dataDir, "voltwarden.log");
    public static string ScreenshotsDir(string dataDir) => Path.Combine(dataDir, "screenshots");
}

/// <summary>
/// Owner and mode of a path without following a final symlink: .NET offers the mode but not the
/// owner. statx has one layout on every Linux architecture, which a struct stat does not.
/// </summary>
internal static class UnixStat
{
    public readonly record struct Info(uint Uid, int Mode, bool IsDirectory);

    private const int AtFdCwd = -100, AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxMode = 0x2, StatxUid = 0x8;

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint geteuid();

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

    public static uint EffectiveUid() => geteuid();

    public static bool TryGet(string path, out Info info)
    {
        info = default;
        if (!OperatingSystem.IsLinux()) return false;
        var buffer = new byte[256];
        try
        {
            if (statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxMode | StatxUid, buffer) != 0) return false;
        }
        catch (Exception e) when (e is DllNotFoundException || e is EntryPointNotFoundException) { return false; }
        // struct statx: stx_mask u32 @0, stx_uid u32 @20, stx_mode u16 @28.
        uint uid = BitConverter.ToUInt32(buffer, 20);
        int mode = BitConverter.ToUInt16(buffer, 28);
        info = new Info(uid, mode, (mode & 0xF000) == 0x4000);
        return true;
    }
}
