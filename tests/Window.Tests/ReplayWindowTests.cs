using System;
using System.IO;
using System.Linq;
using System.Threading;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Window.Tests;

/// <summary>
/// A run recorded in the real window (its own frame rate, real clicks), killed part way, then played
/// again: headless it makes the recorded decisions; in the window it plays under the replay banner.
/// </summary>
[Collection("window")]
public class ReplayWindowTests
{
    private readonly VirtualScreen screen;

    public ReplayWindowTests(VirtualScreen screen) => this.screen = screen;

    [SkippableFact]
    public void A_window_run_killed_mid_way_replays_headless_to_its_last_decision_and_plays_in_the_window_under_the_banner()
    {
        screen.SkipIfNone();
        Skip.If(VirtualScreen.FindOnPath("xdotool") == null, "xdotool is not installed");
        using var tmp = new TempDir();
        string id;
        using (var app = new RunningApp(screen.Display!, null, "--scene", "FieldJob", "--data-dir", tmp.Path, "--uncapped"))
        {
            Assert.True(app.WaitFor("Decision: step 1 | run", 1, 600), "the field job never started:\n" + app.Log);
            string window = app.XdoTool("xdotool", "search", "--sync", "--name", "^Voltwarden$").Split('\n')[0].Trim();
            // The motor, tapped a few times, and a drag across the view.
            for (int i = 0; i < 4; i++)
            {
                app.XdoTool("xdotool", "mousemove", "--window", window, (560 + i * 40).ToString(), "560", "click", "1");
                Thread.Sleep(400);
            }
            app.XdoTool("xdotool", "mousemove", "--window", window, "640", "300", "mousedown", "1", "mousemove", "--window", window, "700", "500", "mouseup", "1");
            Assert.True(app.WaitFor("| motor | motor.", 2, 100), "the taps on the motor made no decisions:\n" + app.Log);
            Thread.Sleep(500);
            // Killed, not closed: nothing is flushed or ended on the way out.
        }
        var records = AttemptLog.Read(AttemptLog.PathIn(tmp.Path), new EngineLog { ToStandardError = false });
        var attempt = Assert.Single(records.Attempts);
        Assert.False(attempt.Finished);
        id = attempt.Id;
        var last = records.Decisions(attempt).Last();

        var replayed = AppProcess.Run(null, 120, "--replay", id, "--headless", "--data-dir", tmp.Path);
        Assert.True(replayed.ExitCode == 0, replayed.Stdout + replayed.Stderr);
        Assert.Contains($"{last.Number}. {last.Step} | {last.Action} | {last.Detail}", replayed.Stdout);

        string shot = Path.Combine(tmp.Path, "replay.png");
        byte[] attemptsBefore = File.ReadAllBytes(AttemptLog.PathIn(tmp.Path));
        var watched = AppProcess.Run(screen.Display, 120, "--replay", id, "--data-dir", tmp.Path, "--frames", "120", "--screenshot", shot);
        Assert.True(watched.ExitCode == 0, watched.Stderr);
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var img, out var err), err);
        // The banner's warning yellow in the top left corner.
        int yellow = 0;
        for (int y = 20; y < 70; y++)
            for (int x = 10; x < 160; x++)
            {
                uint p = img!.GetPixel(x, y);
                if ((p >> 24) > 230 && ((p >> 16) & 255) > 180 && ((p >> 8) & 255) < 60) yellow++;
            }
        Assert.True(yellow > 500, $"no replay banner ({yellow} yellow pixels)");
        // Esc leaves the replay; the run's own Esc presses come only from its recording.
        using (var viewer = new RunningApp(screen.Display!, null, "--replay", id, "--data-dir", tmp.Path))
        {
            Assert.True(viewer.WaitFor("Window ", 1, 600), "the replay window never opened:\n" + viewer.Log);
            string w = viewer.XdoTool("xdotool", "search", "--sync", "--name", "^Voltwarden replay$").Split('\n')[0].Trim();
            Thread.Sleep(1000);
            viewer.XdoTool("xdotool", "key", "--window", w, "Escape");
            Assert.True(viewer.WaitFor("Replay window closed", 1, 200), "Esc did not leave the replay:\n" + viewer.Log);
        }
        Assert.Equal(attemptsBefore, File.ReadAllBytes(AttemptLog.PathIn(tmp.Path)));
        Assert.Single(Directory.GetFiles(Path.Combine(tmp.Path, "replays")));
    }
}
