using System;
using System.Linq;
using System.Threading;
using Xunit;

namespace Voltwarden.Window.Tests;

/// <summary>Clicks sent to the real window by xdotool: press and release arrive together, well inside one frame.</summary>
[Collection("window")]
public class ClickTests
{
    private readonly VirtualScreen screen;

    public ClickTests(VirtualScreen screen) { this.screen = screen; }

    [SkippableFact]
    public void Every_quick_click_on_the_demo_button_counts()
    {
        screen.SkipIfNone();
        string? xdotool = VirtualScreen.FindOnPath("xdotool");
        Skip.If(xdotool == null, "xdotool is not installed (package xdotool)");
        using var tmp = new TempDir();

        string[] toggles;
        using (var app = new RunningApp(screen.Display!, null, "--scene", "Demo", "--data-dir", tmp.Path))
        {
            Assert.True(app.WaitFor("Scene 'Demo' loaded"), "the demo never loaded:\n" + app.Log);
            string window = app.XdoTool(xdotool!, "search", "--sync", "--onlyvisible", "--name", "^Voltwarden$").Split('\n')[0].Trim();
            Assert.NotEqual("", window);
            // The button's centre in window pixels at 1280x720; one move, then four separate clicks.
            app.XdoTool(xdotool!, "mousemove", "--window", window, "160", "142");
            Thread.Sleep(300);
            for (int click = 1; click <= 4; click++)
            {
                app.XdoTool(xdotool!, "click", "1");
                Assert.True(app.WaitFor("Demo: side panel", click, 50), $"click {click} was lost:\n{app.Log}");
                Thread.Sleep(200);
            }
            Thread.Sleep(500);
            app.Dispose();
            toggles = app.LinesWith("Demo: side panel");
        }
        // Four toggles, alternating, and no click counted twice.
        Assert.Equal(new[] { "shown", "hidden", "shown", "hidden" }, toggles.Select(l => l.Trim().Split(' ').Last()));
    }
}
