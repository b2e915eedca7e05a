/*
 * Presses F12 in a running demo and checks where the pictures land. The program gets separate
 * working and data folders, and the number of files in the data folder must match the number of
 * pictures its log reports.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading;
using Xunit;
using Xunit.Abstractions;

namespace Voltwarden.Window.Tests;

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
        // Kept apart so that a picture saved relative to the working folder shows up there instead
        // of mixing with the data.
        string cwd = Path.Combine(tmp.Path, "cwd"), data = Path.Combine(tmp.Path, "data");
        Directory.CreateDirectory(cwd);
        int reported;

        using (var app = new RunningApp(screen.Display!, cwd, "--scene", "Demo", "--data-dir", data))
        {
            Assert.True(app.WaitFor("Scene 'Demo' loaded"), "the demo never loaded:\n" + app.Log);
            // The first key may reach the screen before the window has the focus; press until one lands.
            bool written = false;
            for (int attempt = 0; attempt < 10 && !written; attempt++)
            {
                app.XdoTool(xdotool!, "key", "F12");
                written = app.WaitFor("Screenshot written", 1, 20);
            }
            Assert.True(written, "F12 wrote no screenshot:\n" + app.Log);
            // A press from an earlier try may still be handled late, so its picture gets time to
            // be written and logged.
            Thread.Sleep(500);
            // Ends the program before counting, so log lines and files describe the same finished
            // run. The using block disposes it again, so Dispose has to accept a second call.
            app.Dispose();
            reported = app.LinesWith("Screenshot written").Length;
        }

        var shots = Directory.GetFiles(Path.Combine(data, "screenshots"));
        // Compared with the log rather than with 1, since repeated presses can produce several
        // pictures.
        Assert.Equal(reported, shots.Length);
        Assert.All(shots, f => Assert.StartsWith("voltwarden-", Path.GetFileName(f)));
        Assert.Empty(Directory.GetFiles(cwd));
    }
}
