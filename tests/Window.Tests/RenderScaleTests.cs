/*
 * Checks the render scale option from the command line through to the finished picture. The first
 * class parses arguments in memory and looks at the value or error text that comes back. The
 * second starts the program twice on a virtual screen with one data folder: the first run stores
 * the scale, and the second leaves the option out and must pick the stored value up, so their
 * order matters. The second run's screenshot is then checked for size and at a few sample pixels.
 */
using System;
using System.IO;
using System.Text.Json;
using Voltwarden.App;
using Voltwarden.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Voltwarden.Window.Tests;

public class FrameOptionsTests
{
    [Theory]
    [InlineData("0.5", 0.5f)]
    [InlineData("1", 1f)]
    [InlineData("0.25", 0.25f)]
    public void Render_scale_and_uncapped_frames_are_read(string value, float expected)
    {
        var o = AppOptions.Parse(new[] { "--render-scale", value, "--uncapped" });
        Assert.Null(o.Error);
        Assert.Equal((expected, true), (o.RenderScale, o.Uncapped));
        // With no options the scale is null rather than 1, which keeps "not given" distinct from
        // an explicit full scale.
        Assert.Equal(((float?)null, false), (AppOptions.Parse(Array.Empty<string>()).RenderScale, AppOptions.Parse(Array.Empty<string>()).Uncapped));
    }

    /// <summary>
    /// One value lies below the range, one above, and "half" is no number. "NaN" parses as a float
    /// but fails every comparison, so a check such as v &lt; 0.25 || v &gt; 1 would let it through.
    /// </summary>
    [Theory]
    [InlineData("0.1")]
    [InlineData("1.5")]
    [InlineData("half")]
    [InlineData("NaN")]
    public void A_render_scale_outside_a_quarter_to_one_names_the_problem(string value)
    {
        var o = AppOptions.Parse(new[] { "--render-scale", value });
        Assert.Equal($"--render-scale expects a number from 0.25 to 1, not '{value}'", o.Error);
    }
}

[Collection("window")]
public class RenderScaleTests
{
    private readonly VirtualScreen screen;
    private readonly ITestOutputHelper output;

    public RenderScaleTests(VirtualScreen screen, ITestOutputHelper output) { this.screen = screen; this.output = output; }

    [SkippableFact]
    public void A_render_scale_is_kept_for_later_runs_and_the_scaled_scene_fills_the_full_size_picture()
    {
        screen.SkipIfNone();
        using var tmp = new TempDir();
        string shot = Path.Combine(tmp.Path, "shot.png");
        var first = AppProcess.Run(screen.Display, 120, "--scene", "Demo", "--fixed-step", "--frames", "5", "--render-scale", "0.5", "--data-dir", tmp.Path);
        Assert.True(first.ExitCode == 0, first.Stderr);
        using (var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(tmp.Path, "preferences.json"))))
            Assert.Equal(0.5f, prefs.RootElement.GetProperty("floats").GetProperty("RenderScale").GetSingle());

        // The next run, without the option, draws at the stored scale.
        var second = AppProcess.Run(screen.Display, 120, "--scene", "Demo", "--fixed-step", "--frames", "5", "--screenshot", shot, "--data-dir", tmp.Path);
        Assert.True(second.ExitCode == 0, second.Stderr);
        Assert.Contains("3D at 0.5 scale", File.ReadAllText(Path.Combine(tmp.Path, "voltwarden.log")));
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var img, out var err), err);
        // Half of 1280x720 is 640x360, so this size rules out a picture saved at the reduced
        // drawing size.
        Assert.Equal((1280, 720), (img!.width, img.height));
        // Upright and full size: the floor (grey-green) fills the bottom corners, the dark ceiling the top middle.
        foreach (var (x, y) in new[] { (20, 700), (1260, 700) })
        {
            uint p = img.GetPixel(x, y);
            // Red sits in the top byte, then green, then blue. A pixel of (100, 110, 90) passes:
            // green is over 40, red is 10 away from it and blue is under 130.
            int r = (int)(p >> 24), g = (int)((p >> 16) & 255), b = (int)((p >> 8) & 255);
            Assert.True(g > 40 && Math.Abs(r - g) < 30 && b < g + 20, $"no floor at ({x}, {y}): {r} {g} {b}");
        }
        uint top = img.GetPixel(640, 8);
        Assert.True(top >> 24 < 50 && ((top >> 16) & 255) < 50 && ((top >> 8) & 255) < 60, $"no ceiling at the top: {top:X8}");
    }
}
