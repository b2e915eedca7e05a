using System;
using System.Linq;
using Voltwarden.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Voltwarden.Window.Tests;

/// <summary>
/// The window keeps a 3D picture that has not changed, and keeps opaque parts that stand still in
/// a layer under what moves. Either way the player must see what drawing everything afresh shows:
/// each moment is captured both ways (VOLTWARDEN_DRAW_ALL=1 draws everything every frame).
/// </summary>
[Collection("window")]
public class KeptPictureTests
{
    private readonly VirtualScreen screen;
    private readonly ITestOutputHelper output;

    public KeptPictureTests(VirtualScreen screen, ITestOutputHelper output) { this.screen = screen; this.output = output; }

    public static TheoryData<string, string, int, string> Moments() => new()
    {
        // Figures breathing in front of the still room, the layer taken in, grown, and mended where a figure's resting part moves again.
        { "site with figures", "Game", 400, "VOLTWARDEN_GAME_SCENARIO=0" },
        // Two figures close up, far apart, breathing: each redrawn in a box of its own, the layer mended as parts come to rest.
        { "glove choice", "Game", 300, "VOLTWARDEN_GAME_START=SelectGloves;VOLTWARDEN_GAME_SCENARIO=0" },
        // The blast at an unready bucket: the camera shakes, the worker is thrown, sparks and fire.
        { "blast at the bucket", "Game", 420, "VOLTWARDEN_GAME_START=OpenBucket;VOLTWARDEN_GAME_ACT=switch,throw" },
        // The menu's turntable turning in front of its still stage.
        { "menu turntable", "Intro", 300, "VOLTWARDEN_GAME_SCENARIO=0" },
        // The same menu reached from the loading screen, whose frames made the picture's target ahead.
        { "menu after the loading screen", "Loading", 450, "VOLTWARDEN_GAME_SCENARIO=0" },
        // The field job's MCC with its slides: the whole picture kept from frame to frame.
        { "field MCC", "FieldJob", 600, "VOLTWARDEN_FIELD_STEP=15" },
    };

    [SkippableTheory]
    [MemberData(nameof(Moments))]
    public void A_kept_picture_matches_one_drawn_afresh(string name, string scene, int frames, string variables)
    {
        screen.SkipIfNone();
        using var tmp = new TempDir();
        var env = variables.Split(';').Select(v => (v.Split('=')[0], v.Split('=')[1])).ToArray();
        var kept = AppProcess.Screenshot(screen.Display, tmp.Path, "kept", scene, 3, frames, env);
        var fresh = AppProcess.Screenshot(screen.Display, tmp.Path, "fresh", scene, 3, frames, env.Append(("VOLTWARDEN_DRAW_ALL", "1")).ToArray());
        int differ = 0, worst = 0;
        for (int y = 0; y < 720; y++)
            for (int x = 0; x < 1280; x++)
            {
                uint a = kept.GetPixel(x, y), b = fresh.GetPixel(x, y);
                int d = new[] { 24, 16, 8 }.Max(s => Math.Abs((int)((a >> s) & 255) - (int)((b >> s) & 255)));
                if (d > 0) differ++;
                worst = Math.Max(worst, d);
            }
        output.WriteLine($"{name}: {differ} pixels differ, by at most {worst}");
        Assert.True(differ == 0, $"{name}: {differ} pixels differ from the picture drawn afresh, by up to {worst}");
    }
}
