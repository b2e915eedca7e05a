using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading;
using Xunit;
using Xunit.Abstractions;

namespace Voltwarden.Window.Tests
{
    [Collection("window")]
    public class ScreenshotKeyTests
    {
        private readonly VirtualScreen screen;
        private readonly ITestOutputHelper output;

        public ScreenshotKeyTests(VirtualScreen screen, ITestOutputHelper output) { this.screen = screen; this.output = output; }

        [SkippableFact]
        public void F12_writes_one_picture_into_the_data_folder_and_nothing_into_the_working_folder()
        {
            screen.SkipIfNone();
            var xdotool = VirtualScreen.FindOnPath("xdotool");
            Skip.If(xdotool == null, "xdotool is not installed (package xdotool)");
            using var tmp = new TempDir();
            string cwd = Path.Combine(tmp.Path, "cwd"), data = Path.Combine(tmp.Path, "data");
            Directory.CreateDirectory(cwd);

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = cwd };
            foreach (var a in new[] { AppProcess.DllPath(), "--scene", "Demo", "--data-dir", data }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = screen.Display;
            psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
            var log = new StringBuilder();
            using var app = Process.Start(psi)!;
            app.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (log) log.AppendLine(e.Data); };
            app.OutputDataReceived += (_, e) => { };
            app.BeginErrorReadLine();
            app.BeginOutputReadLine();
            try
            {
                Assert.True(WaitFor(log, "Scene 'Demo' loaded"), "the demo never loaded:\n" + log);
                // The first key may reach the screen before the window has the focus; press until one lands.
                bool written = false;
                for (int attempt = 0; attempt < 10 && !written; attempt++)
                {
                    var key = new ProcessStartInfo(xdotool) { UseShellExecute = false };
                    key.ArgumentList.Add("key");
                    key.ArgumentList.Add("F12");
                    key.Environment["DISPLAY"] = screen.Display;
                    using (var k = Process.Start(key)!) k.WaitForExit(10_000);
                    written = WaitFor(log, "Screenshot written", 20);
                }
                Assert.True(written, "F12 wrote no screenshot:\n" + log);
                Thread.Sleep(500);
            }
            finally
            {
                if (!app.HasExited) app.Kill(entireProcessTree: true);
                app.WaitForExit();
            }

            int reported = log.ToString().Split('\n').Count(l => l.Contains("Screenshot written", StringComparison.Ordinal));
            var shots = Directory.GetFiles(Path.Combine(data, "screenshots"));
            Assert.Equal(reported, shots.Length);
            Assert.All(shots, f => Assert.StartsWith("voltwarden-", Path.GetFileName(f)));
            Assert.Empty(Directory.GetFiles(cwd));
        }

        private static bool WaitFor(StringBuilder log, string text, int tenths = 300)
        {
            for (int i = 0; i < tenths; i++)
            {
                lock (log) if (log.ToString().Contains(text, StringComparison.Ordinal)) return true;
                Thread.Sleep(100);
            }
            return false;
        }
    }
}
