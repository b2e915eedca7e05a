using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Voltwarden.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Voltwarden.Window.Tests;

[Collection("window")]
public class ScreenshotTests
{
    private readonly VirtualScreen screen;
    private readonly ITestOutputHelper output;

    public ScreenshotTests(VirtualScreen screen, ITestOutputHelper output) { this.screen = screen; this.output = output; }

    [SkippableFact]
    public void Demo_scene_draws_a_lit_room_with_the_cabinet_left_of_centre()
    {
        screen.SkipIfNone();
        using var tmp = new TempDir();
        string shot = Path.Combine(tmp.Path, "shot.png");
        var r = AppProcess.Run(screen.Display, 120, "--scene", "Demo", "--frames", "90", "--screenshot", shot, "--data-dir", tmp.Path);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(File.Exists(shot), "no screenshot written:\n" + r.Stderr);
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var img, out var err), err);
        Assert.Equal((1280, 720), (img!.width, img.height));

        var colours = new HashSet<uint>();
        for (int y = 0; y < img.height; y += 4)
            for (int x = 0; x < img.width; x += 4) colours.Add(img.GetPixel(x, y) >> 8);
        Assert.True(colours.Count > 500, $"only {colours.Count} colours: blank or flat");

        // The cabinet stands at x = -1.4 in front of the camera: left of centre, grey, lit by its spot.
        var (cx, cy) = Find(img, 0, img.width, IsCabinetGrey);
        Assert.True(cx >= 0, "cabinet grey not found");
        Assert.InRange(cx, 300, 640);
        // The motor is blue and right of centre, which a mirrored world would swap.
        var (mx, _) = Find(img, 0, img.width, p => p.b > 120 && p.b > p.r * 2 && p.b > p.g * 1.4);
        Assert.InRange(mx, 640, 1100);
        // Shading, not flat colour: the cabinet's face has more than one grey.
        Assert.True(Brightness(img.GetPixel(cx, cy)) != Brightness(img.GetPixel(cx, cy + 120)), "cabinet face is flat");

        // The panel spans canvas x 40..600, y 540..680: window rows 40..180 at 1280x720, drawn over the room.
        var (left, right) = Span(img, 110, IsPanelBlue);
        Assert.InRange(left, 38, 42);
        Assert.InRange(right, 597, 601);
        Assert.True(IsPanelBlue(Rgb(img.GetPixel(580, 170))), "panel missing below the caption");
        // Rounded: the very corner shows the room, a radius in it is the panel.
        Assert.False(IsPanelBlue(Rgb(img.GetPixel(41, 41))), "panel corner is square");
        Assert.True(IsPanelBlue(Rgb(img.GetPixel(56, 56))));
        // The caption is light text on the panel; the side panel waits off screen.
        Assert.True(Count(img, 60, 60, 480, 50, p => p.r > 200 && p.g > 200 && p.b > 200) > 300, "caption not drawn");
        Assert.True(Count(img, 0, 0, img.width, img.height, IsSlideGreen) < 50, "side panel shown before the button is pressed");
    }

    [SkippableFact]
    public void Accented_letters_are_drawn_as_their_own_glyphs_on_canvas_and_in_space()
    {
        screen.SkipIfNone();
        using var tmp = new TempDir();
        string shot = Path.Combine(tmp.Path, "glyphs.png");
        var r = AppProcess.Run(screen.Display, 120, "--scene", "GlyphTest", "--frames", "10", "--screenshot", shot, "--data-dir", tmp.Path);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var img, out var err), err);

        // "Año" and "A?o" in 400x200 boxes with their tops at window row 100, at x 100 and 700.
        int inkA = 0, inkB = 0, differ = 0;
        for (int y = 100; y < 300; y++)
            for (int x = 0; x < 400; x++)
            {
                bool a = Brightness(img!.GetPixel(100 + x, y)) > 384, b = Brightness(img.GetPixel(700 + x, y)) > 384;
                if (a) inkA++;
                if (b) inkB++;
                if (a != b) differ++;
            }
        Assert.True(inkA > 1000 && inkB > 1000, $"labels not drawn ({inkA}, {inkB} lit pixels)");
        // A missing ñ comes out as the font's '?', and the two words would match.
        Assert.True(differ > 400, $"'Año' and 'A?o' differ in only {differ} pixels: ñ drawn as the fallback");

        // The yellow word standing in space under the labels.
        Assert.True(Count(img!, 440, 380, 400, 240, p => p.r > 200 && p.g > 170 && p.b < 80) > 800, "text in space missing");
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run_with_one_error_line()
    {
        screen.SkipIfNone();
        using var tmp = new TempDir();
        const string shot = "/proc/voltwarden-shot.png";
        var r = AppProcess.Run(screen.Display, 120, "--scene", "GlyphTest", "--frames", "3", "--screenshot", shot, "--data-dir", tmp.Path);
        Assert.Equal(1, r.ExitCode);
        var errors = r.Stderr.Split('\n').Where(l => l.Contains(" ERROR ", StringComparison.Ordinal)).ToArray();
        Assert.Contains($"Screenshot '{shot}' could not be written", Assert.Single(errors));
    }

    private static bool IsPanelBlue((int r, int g, int b) p) => Math.Abs(p.r - 30) < 10 && Math.Abs(p.g - 70) < 10 && Math.Abs(p.b - 130) < 10;

    private static bool IsSlideGreen((int r, int g, int b) p) => Math.Abs(p.r - 30) < 10 && Math.Abs(p.g - 130) < 10 && Math.Abs(p.b - 100) < 10;

    private static (int r, int g, int b) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 255), (int)((p >> 8) & 255));

    /// <summary>First and last column of a row that match.</summary>
    private static (int, int) Span(DownloadedImage img, int row, Func<(int r, int g, int b), bool> match)
    {
        int first = -1, last = -1;
        for (int x = 0; x < img.width; x++)
            if (match(Rgb(img.GetPixel(x, row)))) { if (first < 0) first = x; last = x; }
        return (first, last);
    }

    private static int Count(DownloadedImage img, int x0, int y0, int w, int h, Func<(int r, int g, int b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
                if (match(Rgb(img.GetPixel(x, y)))) n++;
        return n;
    }

    private static bool IsCabinetGrey((int r, int g, int b) p)
        => p.r > 120 && Math.Abs(p.r - p.g) < 12 && p.b - p.r >= 0 && p.b - p.r < 20;

    private static (int, int) Find(DownloadedImage img, int x0, int x1, Func<(int r, int g, int b), bool> match)
    {
        long sx = 0, sy = 0, n = 0;
        // Rows above 200 hold the UI panel, whose blue would pass for the motor.
        for (int y = 200; y < img.height; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                uint p = img.GetPixel(x, y);
                if (match(((int)(p >> 24), (int)((p >> 16) & 255), (int)((p >> 8) & 255)))) { sx += x; sy += y; n++; }
            }
        return n < 200 ? (-1, -1) : ((int)(sx / n), (int)(sy / n));
    }

    private static int Brightness(uint p) => (int)((p >> 24) + ((p >> 16) & 255) + ((p >> 8) & 255));
}
