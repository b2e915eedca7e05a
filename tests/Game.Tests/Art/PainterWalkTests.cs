using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Game.Tests.Art;

/// <summary>
/// The painter skips or fills whole tiles for the distances it makes itself: every such shape,
/// painted that way, must come out pixel for pixel as asking each pixel would paint it.
/// </summary>
public sealed class PainterWalkTests
{
    private sealed class Record : Painter.ICoverSink
    {
        public readonly Dictionary<(int, int), float> covered = new();
        public void Cover(int x, int y, float cover) => covered.Add((x, y), cover);
    }

    public static IEnumerable<object[]> Shapes() => new[]
    {
        new object[] { "circle", Painter.Circle(new Vector2(40, 33), 21.3f) },
        new object[] { "ring", Painter.Ring(new Vector2(50, 40), 30f, 5f) },
        new object[] { "rounded rectangle", Painter.RoundedRect(new Vector2(7, 9), new Vector2(91, 70), 12f) },
        new object[] { "segment", Painter.Segment(new Vector2(3, 70), new Vector2(95, 4), 9f) },
        new object[] { "arc", Painter.Arc(new Vector2(50, 45), 28f, 7f, -30f, 210f) },
        new object[] { "polygon", Painter.Polygon(new Vector2(10, 10), new Vector2(90, 20), new Vector2(50, 40), new Vector2(85, 75), new Vector2(5, 60)) },
        new object[] { "union", Painter.Union(Painter.Circle(new Vector2(20, 20), 15f), Painter.RoundedRect(new Vector2(40, 30), new Vector2(95, 78), 4f)) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_tiled_walk_covers_what_a_walk_of_every_pixel_covers(string shape, Func<Vector2, float> distance)
    {
        Assert.True(Painter.IsTrueDistance(distance), shape);
        var each = new Record();
        var tiled = new Record();
        Painter.Cover(distance, 0, 0, 101, 83, false, each);
        Painter.Cover(distance, 0, 0, 101, 83, true, tiled);
        Assert.NotEmpty(each.covered);
        Assert.Equal(each.covered, tiled.covered);
    }

    [Fact]
    public void A_union_with_a_function_of_the_callers_own_is_asked_at_every_pixel()
    {
        Func<Vector2, float> stripes = p => MathF.Sin(p.X) * 40f;
        Assert.False(Painter.IsTrueDistance(Painter.Union(Painter.Circle(Vector2.Zero, 3f), stripes)));
        Assert.False(Painter.IsTrueDistance(stripes));
    }
}

/// <summary>
/// The site's canvas paints its marks band by band of rows: however the bands fall across tiles,
/// shapes and edges, every pixel must come out as one band holding the whole picture paints it.
/// </summary>
public sealed class PixelCanvasBandTests
{
    private static byte[] Paint(int bandRows)
    {
        var c = new PixelCanvas(61, 47, Color.Rgb(120, 130, 140), bandRows);
        c.Grain(7, 6f, 0.05f, 0.04f);
        c.Rect(3.4f, 2.7f, 40.2f, 30.6f, Color.Rgb(200, 40, 30).WithAlpha(0.7f));
        c.RoundedRect(10, 8, 55, 44, 6, Color.Rgb(20, 90, 200).WithAlpha(0.5f));
        c.Line(new Vector2(2, 45), new Vector2(58, 3), 3.5f, Color.white);
        c.Shape(p => MathF.Sin(p.X * 0.4f) * 3f + p.Y - 25f, Color.black.WithAlpha(0.6f), 0, 15, 61, 35);
        c.Flecks(3, 20, 1.5f, Color.Rgb(250, 240, 10));
        c.Cut(44.5f, 20.2f, 50.8f, 29.9f);
        StrokeFont.Draw(c, "LOTO 480V", 4, 34, 9, Color.Rgb(10, 10, 10), true);
        c.Shade((u, v) => 0.6f + 0.4f * u * v);
        return c.ToTexture("Bands").pixels;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(13)]
    public void A_canvas_painted_in_bands_paints_every_pixel_as_painted_whole(int bandRows)
    {
        var whole = Paint(47);
        Assert.Contains(whole, b => b != whole[0]);
        Assert.Equal(whole, Paint(bandRows));
    }
}
