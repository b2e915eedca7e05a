using System;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Voltwarden.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Voltwarden.Window.Tests;

/// <summary>
/// The field job in the real window, played by its development step jump to the moments a
/// trainee sees most: the source choice, a PPE panel, the clothing inspection, a swipe slide and
/// the score card. Each screenshot is checked for the scene and its panel, the log for the texts.
/// </summary>
[Collection("window")]
public class FieldJobTests
{
    private readonly VirtualScreen screen;
    private readonly ITestOutputHelper output;

    public FieldJobTests(VirtualScreen screen, ITestOutputHelper output) { this.screen = screen; this.output = output; }

    private sealed record Shot(string name, int step, int frames, int seed, bool damaged);

    private static readonly object envGate = new();

    private (DownloadedImage img, string log) Take(string dir, Shot s)
    {
        string path = Path.Combine(dir, s.name + ".png");
        AppProcess.Result r;
        // The child inherits the variables; window tests run one at a time, but keep the pair together.
        lock (envGate)
        {
            Environment.SetEnvironmentVariable("VOLTWARDEN_FIELD_STEP", s.step.ToString());
            Environment.SetEnvironmentVariable("VOLTWARDEN_FIELD_DAMAGED", s.damaged ? "1" : "0");
            try
            {
                r = AppProcess.Run(screen.Display, 240, "--scene", "FieldJob", "--seed", s.seed.ToString(), "--fixed-step", "--frames", s.frames.ToString(),
                    "--screenshot", path, "--data-dir", Path.Combine(dir, s.name));
            }
            finally
            {
                Environment.SetEnvironmentVariable("VOLTWARDEN_FIELD_STEP", null);
                Environment.SetEnvironmentVariable("VOLTWARDEN_FIELD_DAMAGED", null);
            }
        }
        Assert.True(r.ExitCode == 0, r.Stderr);
        Assert.True(PngDecoder.TryDecode(File.ReadAllBytes(path), out var img, out var err), err);
        Assert.Equal((1280, 720), (img!.width, img.height));
        Assert.DoesNotContain("not set in the field scene", r.Stderr);
        return (img, r.Stderr);
    }

    private static (int r, int g, int b) Rgb(uint p) => ((int)(p >> 24), (int)((p >> 16) & 255), (int)((p >> 8) & 255));

    private static int Count(DownloadedImage img, int x0, int y0, int w, int h, Func<(int r, int g, int b), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y0 + h; y += 2)
            for (int x = x0; x < x0 + w; x += 2)
                if (match(Rgb(img.GetPixel(x, y)))) n++;
        return n;
    }

    private static bool Near((int r, int g, int b) p, int r, int g, int b, int tol = 14) => Math.Abs(p.r - r) < tol && Math.Abs(p.g - g) < tol && Math.Abs(p.b - b) < tol;
    private static bool PanelNavy((int r, int g, int b) p) => Near(p, 27, 42, 66, 12);
    private static bool Orange((int r, int g, int b) p) => p.r > 200 && p.g > 70 && p.g < 150 && p.b < 70;
    private static bool Ink((int r, int g, int b) p) => p.r > 200 && p.g > 200 && p.b > 200;

    private static int Colours(DownloadedImage img)
    {
        var set = new System.Collections.Generic.HashSet<uint>();
        for (int y = 0; y < img.height; y += 4)
            for (int x = 0; x < img.width; x += 4) set.Add(img.GetPixel(x, y) >> 8);
        return set.Count;
    }

    [SkippableFact]
    public void The_field_job_shows_its_choices_inspections_slides_and_card_in_the_window()
    {
        screen.SkipIfNone();
        using var tmp = new TempDir();
        var shots = new[]
        {
            new Shot("source", 2, 250, 1, false),
            new Shot("ppe", 7, 700, 1, false),
            new Shot("inspect", 8, 900, 1, true),
            new Shot("gloves", 13, 1300, 1, true),
            new Shot("slide", 15, 1650, 2, false),
            new Shot("card", 30, 2000, 2, false),
        };
        var results = shots.Select(s => Take(tmp.Path, s)).ToArray();
        foreach (var (img, _) in results) Assert.True(Colours(img) > 400, "a flat or blank frame");

        // Source choice: the panel on the left with its three light source buttons, the MCC's grey beside it.
        var (source, sourceLog) = results[0];
        Assert.True(Count(source, 40, 200, 380, 400, PanelNavy) > 3000, "no source panel on the left");
        Assert.True(Count(source, 60, 240, 340, 360, Ink) > 300, "the source buttons carry no text");
        Assert.True(Count(source, 500, 200, 300, 300, p => p.r > 120 && Math.Abs(p.r - p.b) < 25 && Math.Abs(p.g - p.b) < 25) > 2000, "no MCC in the middle");
        Assert.Contains("step 1 | motor | motor.30-70-60", sourceLog);

        // PPE: the body panel on the right with three option cards and the label reminder in warning yellow.
        var (ppe, ppeLog) = results[1];
        Assert.True(Count(ppe, 860, 160, 360, 480, PanelNavy) > 2500, "no PPE panel on the right");
        Assert.True(Count(ppe, 880, 200, 360, 40, p => p.r > 200 && p.g > 170 && p.b < 80) > 40, "the label reminder is missing");
        Assert.Contains("step 2 | source | source.30-70-60 | right", ppeLog);

        // Clothing inspection: a damaged draw, the garment in its window with the burn on it.
        var (inspect, inspectLog) = results[2];
        Assert.Contains("clothing offered | suit.burn-hole", inspectLog);
        Assert.True(Count(inspect, 930, 200, 280, 420, p => Near(p, 200, 170, 120, 40)) > 1500, "no garment in the inspection window");
        Assert.True(Count(inspect, 930, 300, 140, 200, p => p.r < 60 && p.g < 45 && p.b < 35) > 40, "no burn hole on the sleeve");

        // Glove inspection: the rubber glove model on the left of its panel, turned by dragging; its damage drawn.
        var (gloves, glovesLog) = results[3];
        Assert.Contains("gloves offered | gloves.class00.cut", glovesLog);
        // The rubber is one ordinary dark colour for every class; the class is the label on its cuff.
        Assert.True(Count(gloves, 400, 200, 260, 380, p => p.r < 90 && p.g < 90 && p.b < 95 && Math.Abs(p.r - p.b) < 20) > 2000, "no glove model");
        Assert.True(Count(gloves, 900, 170, 340, 480, PanelNavy) > 2500, "no glove panel on the right");

        // A swipe slide on the right with its orange prompt, the MCC on the left.
        var (slide, slideLog) = results[4];
        Assert.Contains("step 15 | switch | source.30-70-60", slideLog);
        Assert.True(Count(slide, 640, 180, 580, 60, Orange) > 400, "no swipe prompt or slide number");
        Assert.True(Count(slide, 620, 520, 600, 60, Ink) > 200, "the slide has no caption");

        // The card after a win: green band, the buttons in orange and steel.
        var (card, cardLog) = results[5];
        Assert.Contains("Decision: end | end | Win | right", cardLog);
        Assert.True(Count(card, 200, 80, 880, 100, p => Near(p, 40, 150, 80, 20)) > 3000, "no green band on the card");
        Assert.True(Count(card, 330, 550, 290, 70, Orange) > 1500, "no TRY AGAIN button");
    }
}
