using System;
using System.IO;
using Xunit;

namespace Voltwarden.Engine.Tests
{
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
            string cmd = root.File("cmd"), envDir = root.File("env"), xdg = root.File("xdg"), home = root.File("home");
            env.Set("VOLTWARDEN_DATA_DIR", envDir).Set("XDG_DATA_HOME", xdg).Set("HOME", home);

            Assert.Equal(cmd, DataFolders.ResolveDataDir(cmd));
            Assert.Equal(envDir, DataFolders.ResolveDataDir(null));
            Assert.Equal(envDir, DataFolders.ResolveDataDir("  "));
            env.Set("VOLTWARDEN_DATA_DIR", null);
            Assert.Equal(Path.Combine(xdg, "voltwarden"), DataFolders.ResolveDataDir(null));
            env.Set("XDG_DATA_HOME", "relative/xdg");
            Assert.Equal(Path.Combine(home, ".local", "share", "voltwarden"), DataFolders.ResolveDataDir(null));
            env.Set("XDG_DATA_HOME", null);
            Assert.Equal(Path.Combine(home, ".local", "share", "voltwarden"), DataFolders.ResolveDataDir(null));

            foreach (string made in new[] { cmd, envDir, Path.Combine(xdg, "voltwarden"), Path.Combine(home, ".local", "share", "voltwarden") })
                Assert.True(Directory.Exists(made), made);
            Assert.False(Directory.Exists(Path.Combine("relative", "xdg")));
        }

        [Fact]
        public void A_folder_that_cannot_be_created_falls_through_to_the_next_source()
        {
            string blocker = root.File("blocker");
            File.WriteAllText(blocker, "");
            string envDir = root.File("env");
            env.Set("VOLTWARDEN_DATA_DIR", envDir);
            var log = TestLogs.Quiet();

            Assert.Equal(envDir, DataFolders.ResolveDataDir(Path.Combine(blocker, "data"), log));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("--data-dir"));
        }

        [Fact]
        public void Files_sit_in_the_data_folder()
        {
            string d = root.Path;
            Assert.Equal(Path.Combine(d, "settings.json"), DataFolders.SettingsFile(d));
            Assert.Equal(Path.Combine(d, "preferences.json"), DataFolders.PreferencesFile(d));
            Assert.Equal(Path.Combine(d, "voltwarden.log"), DataFolders.LogFile(d));
            Assert.Equal(d, Path.GetDirectoryName(DataFolders.ScreenshotsDir(d)));
        }
    }
}
