/*
 * Takes the results panel and the score card once with default preferences and once with the
 * language preference set, then compares the pictures. Each pair shares its scene, seed, frame
 * count and environment settings, so the language is the intended difference. Colour counts
 * confirm that the expected screen is showing, and pixel differences confirm that its text has
 * changed.
 */
using System;
using System.Diagnostics;
using System.IO;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Window.Tests;

/// <summary>A Spanish-reading trainee's results panel and score card, in the real window.</summary>
[Collection("window")]
public sealed class SpanishScreensTests
{
    private readonly VirtualScreen screen;

    public SpanishScreensTests(VirtualScreen screen) { this.screen = screen; }

    private DownloadedImage Shot(string dataDir, string name, string scene, int seed, int frames, params (string key, string value)[] env)
        => AppProcess.Screenshot(screen.Display, dataDir, name, scene, seed, frames, env);

    private static (int r, int g, int b) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 255), (int)((p >> 8) & 255));

    /// <summary>
    /// Samples every second column and row, so a result is about a quarter of the matching pixels.
    /// A 420x50 area gives 210 x 25 = 5250 samples, and thresholds must be set against that number.
    /// </summary>
    private static int Count(DownloadedImage img, int x0, int y0, int w, int h, Func<(int r, int g, int b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y += 2)
            for (int x = x0; x < x0 + w; x += 2)
                if (match(Rgb(img.GetPixel(x, y)))) n++;
        return n;
    }

    /// <summary>
    /// Counts sampled positions where the packed pixels are not identical, on the same half grid as
    /// Count. An 800x200 area gives 40000 samples. Any change counts, even a slight shade, so both
    /// pictures need the same layout for the result to reflect wording.
    /// </summary>
    private static int Differ(DownloadedImage a, DownloadedImage b, int x0, int y0, int w, int h)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y += 2)
            for (int x = x0; x < x0 + w; x += 2)
                if (a.GetPixel(x, y) != b.GetPixel(x, y)) n++;
        return n;
    }

    [SkippableFact]
    public void The_results_panel_and_the_score_card_read_in_spanish()
    {
        screen.SkipIfNone();
        using var en = new TempDir();
        using var es = new TempDir();
        // Only this folder gets the preference; the other run keeps the default language.
        File.WriteAllText(Path.Combine(es.Path, "preferences.json"), "{\"ints\":{\"TraineeLanguage\":1}}");

        var fail = ("VOLTWARDEN_GAME_FAIL", "AF01");
        var resultsEn = Shot(en.Path, "results", "Game", 1, 400, fail);
        var resultsEs = Shot(es.Path, "results", "Game", 1, 400, fail);
        // The same fatal panel, worded anew: its title and texts differ, its frame and buttons do not move.
        Assert.True(Count(resultsEs, 150, 250, 980, 300, p => p.r > 40 && p.r > p.g * 2 && p.r > p.b * 2) > 5000, "no fatal background");
        Assert.True(Differ(resultsEn, resultsEs, 300, 40, 800, 200) > 500, "the issue section is not reworded");
        Assert.True(Differ(resultsEn, resultsEs, 180, 420, 900, 120) > 300, "the advice is not reworded");
        Assert.True(Count(resultsEs, 180, 610, 420, 50, p => p.r > 200 && p.g > 70 && p.g < 150 && p.b < 70) > 2000, "no try-again button");

        var step = ("VOLTWARDEN_FIELD_STEP", "30");
        // The same two folders are reused, so the language setting carries over to the card.
        var cardEn = Shot(en.Path, "card", "FieldJob", 2, 2000, step);
        var cardEs = Shot(es.Path, "card", "FieldJob", 2, 2000, step);
        // The band must be near (40, 150, 80), each channel less than 20 away, in over 3000 of
        // 22000 samples.
        Assert.True(Count(cardEs, 200, 80, 880, 100, p => Math.Abs(p.r - 40) < 20 && Math.Abs(p.g - 150) < 20 && Math.Abs(p.b - 80) < 20) > 3000, "no green band on the card");
        Assert.True(Differ(cardEn, cardEs, 200, 80, 880, 500) > 500, "the card is not reworded");
    }
}
