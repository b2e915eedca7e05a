using System.Collections.Generic;
using System.Linq;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using Xunit;

namespace Voltwarden.Window.Tests;

/// <summary>Which UI draws a later opaque draw hides, so that the window can leave them out.</summary>
public class UiOcclusionTests
{
    // Where a command came from matters only to the log.
    private static readonly SceneObject Src = null!;
    private static readonly Rect Screen = new(0, 0, 1280, 720);

    private static UiRectCommand Box(float x, float y, float w, float h, float alpha = 1f, float radius = 0f) =>
        new(Src, new Rect(x, y, w, h), new Color(0.2f, 0.3f, 0.4f, alpha), radius, null);

    private static UiImageCommand Picture(Texture2D tex, float x, float y, float w, float h) =>
        new(Src, new Rect(x, y, w, h), Color.white, tex, new Rect(0, 0, tex.width, tex.height), default, default, true, 0f, null);

    private static bool[] Hidden(IReadOnlyList<UiDrawCommand> list, params Texture2D[] opaque)
    {
        var hidden = new List<bool>();
        new UiOcclusion().Find(list, Screen, t => opaque.Contains(t), hidden);
        return hidden.ToArray();
    }

    public static TheoryData<string, UiDrawCommand[], bool[]> Cases() => new()
    {
        // Three cards stacked on one spot, as slides are: only the top one shows.
        { "stacked rounded cards", new UiDrawCommand[] { Box(600, 120, 640, 420, radius: 12), Box(600, 120, 640, 420, radius: 12), Box(600, 120, 640, 420, radius: 12) }, new[] { true, true, false } },
        // A rounder card on the same spot would show at its corners only if it were less round.
        { "square card under a round one", new UiDrawCommand[] { Box(600, 120, 640, 420), Box(600, 120, 640, 420, radius: 12) }, new[] { false, false } },
        { "translucent cover", new UiDrawCommand[] { Box(100, 100, 50, 50), Box(0, 0, 400, 400, alpha: 0.9f) }, new[] { false, false } },
        // Inside the rounded cover's inset it is hidden; over one of its corners it is not.
        { "inside and at a corner", new UiDrawCommand[] { Box(150, 150, 100, 100), Box(100, 100, 4, 4), Box(100, 100, 300, 300, radius: 20) }, new[] { true, false, false } },
        { "wholly off screen", new UiDrawCommand[] { Box(-1280, 0, 1280, 720), Box(1800, -200, 1680, 1120), Box(10, 10, 10, 10) }, new[] { true, true, false } },
        // A cover inside a clip hides only what lies in the clip; what the clip cuts away entirely is hidden.
        { "cover under a clip", new UiDrawCommand[]
            {
                Box(0, 0, 600, 600),
                new UiPushClip(Src, new Rect(0, 0, 300, 300)), Box(0, 0, 1280, 720), Box(400, 400, 50, 50), new UiPopClip(Src),
            }, new[] { false, false, false, true, false } },
        { "text covers nothing", new UiDrawCommand[]
            {
                Box(10, 10, 20, 20),
                new UiTextCommand(Src, new Rect(0, 0, 200, 200), new[] { "WARNING" }, 40, 48, Color.white, TextAnchor.MiddleCenter, true, false),
            }, new[] { false, false } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_draws_wholly_under_a_later_opaque_one_are_left_out(string name, UiDrawCommand[] list, bool[] expected)
    {
        Assert.True(expected.SequenceEqual(Hidden(list)), name + ": " + string.Join(" ", Hidden(list)));
    }

    [Fact]
    public void A_picture_covers_only_when_none_of_its_pixels_lets_anything_through()
    {
        var solid = new Texture2D(4, 4);
        var holed = new Texture2D(4, 4);
        var list = new UiDrawCommand[] { Box(120, 120, 60, 60), Picture(holed, 100, 100, 200, 200), Box(420, 120, 60, 60), Picture(solid, 400, 100, 200, 200) };
        Assert.Equal(new[] { false, false, true, false }, Hidden(list, solid));
    }
}
