using System;
using System.Collections.Generic;
using System.IO;

namespace Voltwarden.Engine
{
    /// <summary>Where the game keeps the player's files.</summary>
    public static class DataFolders
    {
        public const string DataDirVariable = "VOLTWARDEN_DATA_DIR";

        /// <summary>
        /// The first usable of: the --data-dir value, VOLTWARDEN_DATA_DIR, $XDG_DATA_HOME/voltwarden,
        /// the per-user default. The folder exists on return; a candidate that cannot be created is
        /// logged and the next one is tried, ending with a folder under the temp directory.
        /// </summary>
        public static string ResolveDataDir(string? commandLineDir, EngineLog? log = null)
        {
            foreach (var (source, dir) in Candidates(commandLineDir))
            {
                try
                {
                    string full = Path.GetFullPath(dir);
                    Directory.CreateDirectory(full);
                    return full;
                }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
                {
                    log?.Warning($"Data folder '{dir}' from {source} is not usable: {e.Message}");
                }
            }
            string fallback = Path.Combine(Path.GetTempPath(), "voltwarden");
            Directory.CreateDirectory(fallback);
            log?.Warning($"Using temporary data folder '{fallback}'; progress may not survive a restart");
            return fallback;
        }

        private static IEnumerable<(string Source, string Dir)> Candidates(string? commandLineDir)
        {
            if (!string.IsNullOrWhiteSpace(commandLineDir)) yield return ("--data-dir", commandLineDir);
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

        public static string SettingsFile(string dataDir) => Path.Combine(dataDir, "settings.json");
        public static string PreferencesFile(string dataDir) => Path.Combine(dataDir, "preferences.json");
        public static string LogFile(string dataDir) => Path.Combine(dataDir, "voltwarden.log");
        public static string ScreenshotsDir(string dataDir) => Path.Combine(dataDir, "screenshots");
    }
}
