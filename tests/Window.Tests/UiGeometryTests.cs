/*
 * Checks the UI pass's geometry helpers as plain calculations, with no window opened. Radial fills
 * are worked out in a unit square with y upwards: each row of the table goes to RadialFan, and the
 * resulting fan is boiled down to an area and a centroid, which together tell how much is filled
 * and on which side. The remaining tests compare corner roundness, the y flip and clip
 * intersection with numbers worked out by hand.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using Xunit;

namespace Voltwarden.Window.Tests;

/// <summary>The UI pass's own geometry: pie fills, raylib's roundness and the y flip.</summary>
public class UiGeometryTests
{
    // Amounts are picked so the covered area is exact; the centroid says which part of the square is filled.
    public static TheoryData<string, FillMethod, int, bool, float, float, Vector2> Fills => new()
    {
        { "360 from bottom, clockwise, a quarter: the bottom-left", FillMethod.Radial360, 0, true, 0.25f, 0.25f, new(0.25f, 0.25f) },
        { "360 from bottom, anticlockwise: the bottom-right", FillMethod.Radial360, 0, false, 0.25f, 0.25f, new(0.75f, 0.25f) },
        { "360 from top, clockwise: the top-right", FillMethod.Radial360, 2, true, 0.25f, 0.25f, new(0.75f, 0.75f) },
        { "360 three quarters", FillMethod.Radial360, 0, true, 0.75f, 0.75f, new(0.4167f, 0.5833f) },
        { "90 at bottom-left, clockwise, half: the upper-left triangle", FillMethod.Radial90, 0, true, 0.5f, 0.5f, new(0.33f, 0.67f) },
        { "90 at bottom-left, anticlockwise, half: the lower-right triangle", FillMethod.Radial90, 0, false, 0.5f, 0.5f, new(0.67f, 0.33f) },
        { "180 from bottom, clockwise, half: the left half", FillMethod.Radial180, 0, true, 0.5f, 0.5f, new(0.25f, 0.5f) },
        { "180 from the right edge, anticlockwise, half: the top half", FillMethod.Radial180, 3, false, 0.5f, 0.5f, new(0.5f, 0.75f) },
        { "full circle covers the square", FillMethod.Radial360, 1, false, 1f, 1f, new(0.5f, 0.5f) },
    };

    /// <summary>
    /// Three quarters from the bottom, clockwise, leaves out the bottom-right quarter, centred on
    /// (0.75, 0.25). The rest has its centroid at x = (0.5 - 0.25 * 0.75) / 0.75 = 0.4167 and y =
    /// (0.5 - 0.25 * 0.25) / 0.75 = 0.5833.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fills))]
    public void Radial_fills_cover_the_expected_part_of_the_rectangle(string why, FillMethod method, int origin, bool clockwise, float amount, float area, Vector2 centroid)
    {
        var fan = new List<Vector2>();
        UiRenderer.RadialFan(new UiRadialFill(method, origin, amount, clockwise), fan);
        var (a, c) = AreaAndCentroid(fan);
        Assert.True(MathF.Abs(a - area) < 1e-3f, $"{why}: area {a}");
        Assert.True(Vector2.Distance(c, centroid) < 0.02f, $"{why}: centroid {c}");
        Assert.All(fan, p => Assert.True(p.X is >= 0f and <= 1f && p.Y is >= 0f and <= 1f, $"{why}: {p} outside"));
    }

    [Fact]
    public void Empty_fill_draws_nothing()
    {
        // Starts with a leftover point, so the test also proves that RadialFan clears the list it
        // is handed.
        var fan = new List<Vector2> { Vector2.One };
        UiRenderer.RadialFan(new UiRadialFill(FillMethod.Radial360, 0, 0f, true), fan);
        Assert.Empty(fan);
    }

    /// <summary>
    /// Roundness is the radius over half the shorter side: 10 / (40 / 2) = 0.5. It is capped at 1,
    /// and a rectangle without width gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 200f, 40f, 0.5f)]
    [InlineData(20f, 40f, 200f, 1f)]
    [InlineData(500f, 100f, 100f, 1f)]
    [InlineData(5f, 0f, 10f, 0f)]
    public void Corner_radius_in_pixels_becomes_raylib_roundness(float radius, float w, float h, float roundness)
        => Assert.Equal(roundness, UiRenderer.Roundness(radius, w, h), 4);

    [Fact]
    public void Y_up_rectangles_are_flipped_against_the_screen_height()
    {
        // The top edge lies at 540 + 140 = 680 from the bottom, so 720 - 680 = 40 from the top.
        var r = UiRenderer.ToDraw(new Rect(40, 540, 560, 140), 720);
        Assert.Equal((40f, 40f, 560f, 140f), (r.X, r.Y, r.Width, r.Height));
        var clip = UiRenderer.Intersect(new Raylib_cs.Rectangle(0, 0, 100, 100), new Raylib_cs.Rectangle(50, 80, 100, 100));
        Assert.Equal((50f, 80f, 50f, 20f), (clip.X, clip.Y, clip.Width, clip.Height));
        // Unclamped, both sides of this overlap would be 10 - 20 = -10 and their product 100, so a
        // zero product shows that a negative size was cut off.
        var none = UiRenderer.Intersect(new Raylib_cs.Rectangle(0, 0, 10, 10), new Raylib_cs.Rectangle(20, 20, 5, 5));
        Assert.Equal(0f, none.Width * none.Height);
    }

    /// <summary>Area and centroid of a triangle fan (its first point the hub).</summary>
    private static (float, Vector2) AreaAndCentroid(List<Vector2> fan)
    {
        float area = 0f;
        var c = Vector2.Zero;
        for (int i = 1; i + 1 < fan.Count; i++)
        {
            // Taking each triangle's absolute area makes the winding irrelevant, and a fan that
            // folds back on itself comes out too large instead of cancelling out.
            var e1 = fan[i] - fan[0];
            var e2 = fan[i + 1] - fan[0];
            float t = MathF.Abs(e1.X * e2.Y - e1.Y * e2.X) / 2f;
            area += t;
            c += t * (fan[0] + fan[i] + fan[i + 1]) / 3f;
        }
        return (area, area > 0 ? c / area : Vector2.Zero);
    }
}
