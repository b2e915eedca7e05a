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
