using System;
using System.Diagnostics;
using System.IO;
using Voltwarden.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Voltwarden.Window.Tests;

/// <summary>
/// The step-driven job in the real window at its choice, inspection, bucket and results moments
/// (reached through the scene's development start variables), checked for the stage, the figures
/// and the panel texts.
/// </summary>
[Collection("window")]
public class GameJobTests
{
    private readonly VirtualScreen screen;
    private readonly ITestOutputHelper output;

    public GameJobTests(VirtualScreen screen, ITestOutputHelper output) { this.screen = screen; this.output = output; }

    private DownloadedImage Shot(TempDir tmp, string name, int frames, params (string key, string value)[] env)
        => AppProcess.Screenshot(screen.Display, tmp.Path, name, "Game", 1, frames, env);

    private static (int r, int g, int b) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 255), (int)((p >> 8) & 255));

    private static int Count(DownloadedImage img, int x0, int y0, int w, int h, Func<(int r, int g, int b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y += 2)
            for (int x = x0; x < x0 + w; x += 2)
                if (match(Rgb(img.GetPixel(x, y)))) n++;
        return n;
    }

    private static bool Ink((int r, int g, int b) p) => p.r > 170 && p.g > 170 && p.b > 170;
    private static bool Orange((int r, int g, int b) p) => p.r > 200 && p.g > 80 && p.g < 150 && p.b < 60;

    [SkippableFact]
    public void The_job_shows_its_choice_inspection_bucket_and_results_moments()
    {
        screen.SkipIfNone();
        using var tmp = new TempDir();

        // The choice: two workers on the stage, a light-lettered option button under each, the HUD above.
        var choice = Shot(tmp, "choice", 260, ("VOLTWARDEN_GAME_START", "SelectSuit"), ("VOLTWARDEN_GAME_SCENARIO", "2"));
        Assert.True(Count(choice, 150, 330, 340, 40, Ink) > 40, "no label under the left worker");
        Assert.True(Count(choice, 790, 330, 340, 40, Ink) > 40, "no label under the right worker");
        Assert.True(Count(choice, 260, 40, 760, 80, Ink) > 200, "no instruction text");
        // The two suits differ: the 25 cal suit is tan, the 40 cal suit olive, on whichever side the run drew.
        static bool Tan((int r, int g, int b) p) => p.r > 150 && p.g > 120 && p.b < 110 && p.r > p.b + 50;
        static bool Olive((int r, int g, int b) p) => p.g > p.r && p.g > p.b + 10 && p.g < 140;
        bool tanLeft = Count(choice, 300, 200, 240, 200, Tan) > 200, tanRight = Count(choice, 740, 200, 240, 200, Tan) > 200;
        Assert.True(tanLeft != tanRight, "the tan 25 cal suit is missing");
        Assert.True(Count(choice, tanLeft ? 740 : 300, 200, 240, 200, Olive) > 200, "the olive 40 cal suit is missing");

        // The inspection: the glove in the middle of the screen, turned by dragging.
        var gloves = Shot(tmp, "gloves", 260, ("VOLTWARDEN_GAME_START", "InspectGloves"));
        // Rubber of one ordinary dark colour whatever the class: the class is read from the cuff's label.
        Assert.True(Count(gloves, 500, 180, 280, 380, p => p.r < 90 && p.g < 90 && p.b < 95 && Math.Abs(p.r - p.b) < 20) > 1500, "no dark rubber glove on the bench");

        // The bucket: the MCC's light doors with three orange frames to tap, the unit labels on them.
        var bucket = Shot(tmp, "bucket", 260, ("VOLTWARDEN_GAME_START", "SelectBucket"));
        Assert.True(Count(bucket, 400, 160, 480, 460, p => p.r > 190 && p.g > 190 && p.b > 190) > 8000, "no MCC line-up in view");
        int frames = Count(bucket, 380, 260, 160, 180, Orange) + Count(bucket, 540, 260, 160, 180, Orange) + Count(bucket, 700, 260, 160, 180, Orange);
        Assert.True(frames > 150, $"the three units are not framed ({frames} orange pixels)");
        Assert.True(Count(bucket, 400, 285, 480, 20, p => p.r < 60 && p.g < 60 && p.b < 60) > 30, "no unit label lettering");

        // The results of a fatal arc flash: dark red panel, the fatal icon, white title and advice.
        var results = Shot(tmp, "results", 400, ("VOLTWARDEN_GAME_FAIL", "AF01"));
        Assert.True(Count(results, 150, 250, 980, 300, p => p.r > 40 && p.r > p.g * 2 && p.r > p.b * 2) > 5000, "no fatal background");
        Assert.True(Count(results, 180, 50, 70, 70, p => p.r > 150 && p.g < 60 && p.b < 60) > 200, "no fatal icon");
        Assert.True(Count(results, 310, 90, 700, 30, Ink) > 200, "no issue title");
        Assert.True(Count(results, 190, 400, 900, 50, Ink) > 100, "no advice text");
        Assert.True(Count(results, 180, 610, 420, 50, Orange) > 2000, "no try-again button");
    }
}
