using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.RegularExpressions;
using Voltwarden.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Voltwarden.Window.Tests;

/// <summary>
/// The real executable from build index 0: the loading screen, then the menu it hands over to.
/// The window's clock is the wall clock (no frame cap under Xvfb), so a frame count is only a
/// guess at a moment; each run's own log says when its screenshot was taken, and the count is
/// corrected and the run repeated when it missed.
/// </summary>
[Collection("window")]
public class StartUpScreenTests
{
    private readonly VirtualScreen screen;
    private readonly ITestOutputHelper output;

    public StartUpScreenTests(VirtualScreen screen, ITestOutputHelper output) { this.screen = screen; this.output = output; }

    // The canvases are laid out for 1920x1080; the window shows them at 1280x720.
    private const float S = 720f / 1080f;

    private sealed record Run(DownloadedImage Image, double ShotAfterStart, double? ShotAfterMenu);

    [SkippableFact]
    public void The_loading_screen_shows_the_title_and_shield_then_hands_over_to_a_menu_with_empty_records()
    {
        screen.SkipIfNone();
        using var tmp = new TempDir();

        // With a fixed 1/60 s step the game clock is the frame count, so the shots land on their moments
        // however fast the virtual screen draws: the curtain is off the title from 1.8 s and the menu
        // starts loading at 2 s; the menu's panel has slid in 1.6 s after the menu starts.
        var early = Start(tmp.Path, "early", (int)(1.9f * 60f));
        Assert.Null(early.ShotAfterMenu);
        LoadingScreen(early.Image);

        var menu = Start(tmp.Path, "menu", (int)(7.5f * 60f));
        Assert.NotNull(menu.ShotAfterMenu);
        Menu(menu!.Image);
    }

    private static void LoadingScreen(DownloadedImage img)
    {
        // The title: 130 px light letters centred on the canvas, 90 px below the middle.
        var (x0, y0, x1, y1) = Rect(img, 960f - 800f, 540f + 90f - 85f, 1600f, 170f);
        var title = Ink(img, x0, y0, x1, y1, IsLight);
        Assert.True(title.Count > 2500, $"title: only {title.Count} light pixels");
        Assert.InRange((title.MinX + title.MaxX) / 2, 630, 650);
        Assert.InRange(title.MaxX - title.MinX, 450, 700);

        // The shield: orange rim round a dark face with the bolt, 150 px above the middle.
        (x0, y0, x1, y1) = Rect(img, 960f - 150f, 540f - 150f - 150f, 300f, 300f);
        var shield = Ink(img, x0, y0, x1, y1, IsOrange);
        Assert.True(shield.Count > 1500, $"shield: only {shield.Count} orange pixels");
        Assert.InRange((shield.MinX + shield.MaxX) / 2, 630, 650);
        Assert.True(Ink(img, x0, y0, x1, y1, IsYellow).Count > 500, "no bolt in the shield");

        // Nothing of the menu yet: no orange where its start button will be (left of the subtitle), a dark backdrop round the title.
        Assert.True(Ink(img, 80, 477, 400, 557, IsOrange).Count < 50, "the menu's start button shows through the loading screen");
        Assert.True(Ink(img, 0, 0, 1280, 120, p => !IsDark(p)).Count < 50, "the top of the loading screen is not the dark backdrop");
    }

    private static void Menu(DownloadedImage img)
    {
        // The main panel: left-anchored at x 70, 860x960, centred vertically.
        const float px = 70f, py = (1080f - 960f) / 2f;
        var (x0, y0, x1, y1) = Rect(img, px + 240f, py + 40f, 600f, 120f);
        Assert.True(Ink(img, x0, y0, x1, y1, IsLight).Count > 1500, "no title on the menu's panel");

        // Each record card: a dark card with its orange value. "0" is one digit tall; "--:--" is
        // far wider than that digit and, having no digit, shorter.
        var values = new List<(int w, int h)>();
        foreach (float cardX in new[] { px + 50f, px + 445f })
        {
            var card = Rect(img, cardX, py + 440f, 365f, 126f);
            Assert.True(Fraction(img, card, IsNavy) > 0.6, $"card at {cardX}: not the dark card colour");
            var (vx0, vy0, vx1, vy1) = Rect(img, cardX + 28f, py + 440f + 34f, 320f, 90f);
            var value = Ink(img, vx0, vy0, vx1, vy1, IsOrange);
            Assert.True(value.Count > 150, $"card at {cardX}: only {value.Count} orange text pixels");
            values.Add((value.MaxX - value.MinX + 1, value.MaxY - value.MinY + 1));
        }
        var (timeW, timeH) = values[0];
        var (zeroW, zeroH) = values[1];
        Assert.True(zeroH > zeroW && zeroH > 25, $"safe jobs reads {zeroW}x{zeroH} px, not a single \"0\"");
        Assert.True(timeW > 2 * zeroH && timeH < 0.85 * zeroH, $"best time reads {timeW}x{timeH} px against a {zeroW}x{zeroH} digit, not \"--:--\"");

        // The start button: orange face with dark lettering, 185 px above the panel's bottom.
        var start = Rect(img, px + 50f, py + 960f - 185f - 120f, 760f, 120f);
        Assert.True(Fraction(img, start, IsOrange) > 0.7, "the start button is not orange");
        Assert.True(Ink(img, start.x0, start.y0, start.x1, start.y1, IsDark).Count > 1000, "the start button has no lettering");

        // The field-job button: steel face with light lettering below it.
        var field = Rect(img, px + 50f, py + 960f - 50f - 110f, 760f, 110f);
        Assert.True(Fraction(img, field, IsSteel) > 0.6, "the field-job button is not steel");
        Assert.True(Ink(img, field.x0, field.y0, field.x1, field.y1, IsLight).Count > 800, "the field-job button has no lettering");
    }

    private Run Start(string root, string name, int frames)
    {
        string dir = Path.Combine(root, name), shot = Path.Combine(dir, "shot.png");
        Directory.CreateDirectory(dir);
        var r = AppProcess.Run(screen.Display, 180, "--fixed-step", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot, "--data-dir", dir);
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.DoesNotContain(" ERROR ", r.Stderr);
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(shot), out var img, out var err), err);
        Assert.Equal((1280, 720), (img!.width, img.height));

        TimeSpan? first = null, menu = null, taken = null;
        foreach (Match m in Regex.Matches(r.Stderr, @"^(\d\d:\d\d:\d\d\.\d{3}) \w+\s+(.*)$", RegexOptions.Multiline))
        {
            var at = TimeSpan.ParseExact(m.Groups[1].Value, @"hh\:mm\:ss\.fff", CultureInfo.InvariantCulture);
            string line = m.Groups[2].Value;
            if (line.StartsWith("Scene 'Loading' loaded", StringComparison.Ordinal)) first ??= at;
            else if (line.StartsWith("Scene 'Intro' loaded", StringComparison.Ordinal)) menu ??= at;
            else if (line.StartsWith("Screenshot written", StringComparison.Ordinal)) taken = at;
        }
        Assert.True(first != null && taken != null, "the log lacks the loading scene or the screenshot:\n" + r.Stderr);
        // What runs ahead of the window's first frames on workers stays out of the trainee's log.
        Assert.Single(Regex.Matches(r.Stderr, "Scene 'Loading' loaded"));
        double Seconds(TimeSpan from) => ((taken!.Value - from).TotalSeconds + 86400) % 86400;
        var run = new Run(img, Seconds(first!.Value), menu is TimeSpan mm ? Seconds(mm) : null);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {frames} frames, shot {run.ShotAfterStart:F2} s after start, {run.ShotAfterMenu?.ToString("F2", CultureInfo.InvariantCulture) ?? "-"} s after the menu"));
        return run;
    }

    /// <summary>A canvas rectangle (1920x1080, y down from the top) in window pixels.</summary>
    private static (int x0, int y0, int x1, int y1) Rect(DownloadedImage img, float x, float y, float w, float h)
        => (Math.Max(0, (int)MathF.Round(x * S)), Math.Max(0, (int)MathF.Round(y * S)),
            Math.Min(img.width, (int)MathF.Round((x + w) * S)), Math.Min(img.height, (int)MathF.Round((y + h) * S)));

    private sealed record Found(int Count, int MinX, int MaxX, int MinY, int MaxY);

    private static Found Ink(DownloadedImage img, int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> match)
    {
        int n = 0, minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                if (!match(Rgb(img.GetPixel(x, y)))) continue;
                n++;
                minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
            }
        return new Found(n, minX, maxX, minY, maxY);
    }

    private static double Fraction(DownloadedImage img, (int x0, int y0, int x1, int y1) r, Func<(int r, int g, int b), bool> match)
        => Ink(img, r.x0, r.y0, r.x1, r.y1, match).Count / (double)Math.Max(1, (r.x1 - r.x0) * (r.y1 - r.y0));

    private static (int r, int g, int b) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 255), (int)((p >> 8) & 255));

    private static bool Near((int r, int g, int b) p, int r, int g, int b, int tol)
        => Math.Abs(p.r - r) <= tol && Math.Abs(p.g - g) <= tol && Math.Abs(p.b - b) <= tol;

    private static bool IsLight((int r, int g, int b) p) => p.r > 200 && p.g > 200 && p.b > 200;
    private static bool IsOrange((int r, int g, int b) p) => Near(p, 255, 122, 26, 30);
    private static bool IsYellow((int r, int g, int b) p) => p.r > 200 && p.g > 170 && p.b < 80;
    private static bool IsNavy((int r, int g, int b) p) => Near(p, 14, 24, 41, 14);
    private static bool IsSteel((int r, int g, int b) p) => Near(p, 58, 74, 96, 14);
    private static bool IsDark((int r, int g, int b) p) => p.r + p.g + p.b < 200;
}
