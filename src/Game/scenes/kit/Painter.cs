using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Paints anti-aliased shapes into a texture by signed distance, so the shell's pictures need no
/// image files. Coordinates are pixels from the top-left corner, as <see cref="Texture2D"/> stores them.
/// </summary>
internal sealed class Painter
{
    private readonly Texture2D tex;

    public Painter(int width, int height, string name)
    {
        tex = new Texture2D(width, height) { name = name };
    }

    /// <summary>Paints over a texture that already holds a picture.</summary>
    public Painter(Texture2D texture)
    {
        tex = texture;
    }

    public Texture2D Texture => tex;

    /// <summary>Blend colour c over every pixel, weighted by the coverage the distance function gives (negative inside).</summary>
    public Painter Shape(Func<Vector2, float> distance, Color c)
    {
        Cover(distance, 0, 0, tex.width, tex.height, IsTrueDistance(distance), new Sink(this, c));
        return this;
    }

    /// <summary>
    /// As <see cref="Shape(Func{Vector2, float}, Color)"/>, visiting only the pixels of a box
    /// (pixel coordinates, clipped to the texture) that holds the whole shape: small shapes on a
    /// large picture then cost what they cover. The box is walked in tiles; a tile whose centre
    /// lies farther from the edge than its half-diagonal is wholly in or out and is filled or
    /// skipped without asking the distance of each pixel. So the distance must not overstate
    /// (true distances, and their unions and intersections, qualify).
    /// </summary>
    public Painter Shape(Func<Vector2, float> distance, Color c, Vector2 min, Vector2 max)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(min.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(min.Y) - 1);
        int x1 = Math.Min(tex.width, (int)MathF.Ceiling(max.X) + 1), y1 = Math.Min(tex.height, (int)MathF.Ceiling(max.Y) + 1);
        Cover(distance, x0, y0, x1, y1, true, new Sink(this, c));
        return this;
    }

    /// <summary>Takes the coverage of each pixel a shape reaches.</summary>
    internal interface ICoverSink { void Cover(int x, int y, float cover); }

    private readonly struct Sink : ICoverSink
    {
        private readonly Painter p;
        private readonly Color c;
        public Sink(Painter p, Color c) { this.p = p; this.c = c; }
        public void Cover(int x, int y, float cover) => p.Blend(x, y, c, cover * c.a);
    }

    /// <summary>
    /// Hands every pixel of the box [x0, x1) × [y0, y1) that the shape covers to the sink, with its
    /// coverage. With <paramref name="tiles"/> the box is walked in tiles, and a tile whose centre
    /// lies farther from the edge than its half-diagonal is wholly in or out, so it is filled or
    /// skipped without asking each pixel: the same pixels as asking them all, as long as the
    /// distance never overstates. Only rows in [<paramref name="top"/>, <paramref name="bottom"/>)
    /// are handed over; the tiles stay where the whole box lays them, so a band of rows gets the
    /// pixels the whole box would.
    /// </summary>
    internal static void Cover<TSink>(Func<Vector2, float> distance, int x0, int y0, int x1, int y1, bool tiles, TSink sink, int top = int.MinValue, int bottom = int.MaxValue) where TSink : ICoverSink
    {
        if (!tiles)
        {
            for (int y = Math.Max(y0, top); y < Math.Min(y1, bottom); y++)
                for (int x = x0; x < x1; x++)
                {
                    float cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                    if (cover > 0f) sink.Cover(x, y, cover);
                }
            return;
        }
        const int T = 8;
        const float Reach = T * 0.7072f + 0.5f;
        for (int ty = y0; ty < Math.Min(y1, bottom); ty += T)
        {
            if (ty + T <= top) continue;
            for (int tx = x0; tx < x1; tx += T)
            {
                int ex = Math.Min(tx + T, x1), ey = Math.Min(ty + T, y1);
                float d = distance(new Vector2((tx + ex) * 0.5f, (ty + ey) * 0.5f));
                if (d > Reach) continue;
                bool full = d < -Reach;
                for (int y = Math.Max(ty, top); y < Math.Min(ey, bottom); y++)
                    for (int x = tx; x < ex; x++)
                    {
                        float cover = full ? 1f : Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                        if (cover > 0f) sink.Cover(x, y, cover);
                    }
            }
        }
    }

    // Distances made below are true distances (or unions of them), which the tiled walk may trust;
    // a caller's own function is asked at every pixel unless the caller gives a box and vouches for it.
    private static readonly ConditionalWeakTable<Func<Vector2, float>, object> trueDistances = new();
    private static readonly object Vouched = new();

    private static Func<Vector2, float> True(Func<Vector2, float> d)
    {
        trueDistances.AddOrUpdate(d, Vouched);
        return d;
    }

    internal static bool IsTrueDistance(Func<Vector2, float> d) => trueDistances.TryGetValue(d, out _);

    public Painter Erase(Func<Vector2, float> distance)
    {
        for (int y = 0; y < tex.height; y++)
            for (int x = 0; x < tex.width; x++)
            {
                float cover = Math.Clamp(0.5f - distance(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (cover <= 0f) continue;
                var p = tex.GetPixel(x, y);
                tex.SetPixel(x, y, p.WithAlpha(p.a * (1f - cover)));
            }
        return this;
    }

    /// <summary>Vertical gradient from top to bottom over the whole texture.</summary>
    public Painter Gradient(Color top, Color bottom)
    {
        for (int y = 0; y < tex.height; y++)
        {
            float t = tex.height == 1 ? 0f : y / (float)(tex.height - 1);
            var c = new Color(top.r + (bottom.r - top.r) * t, top.g + (bottom.g - top.g) * t, top.b + (bottom.b - top.b) * t, top.a + (bottom.a - top.a) * t);
            for (int x = 0; x < tex.width; x++) tex.SetPixel(x, y, c);
        }
        return this;
    }

    internal void Blend(int x, int y, Color c, float a)
    {
        if (a >= 1f) { tex.SetPixel(x, y, c.WithAlpha(1f)); return; }
        var d = tex.GetPixel(x, y);
        float outA = a + d.a * (1f - a);
        if (outA <= 0f) return;
        tex.SetPixel(x, y, new Color(
            (c.r * a + d.r * d.a * (1f - a)) / outA,
            (c.g * a + d.g * d.a * (1f - a)) / outA,
            (c.b * a + d.b * d.a * (1f - a)) / outA,
            outA));
    }

    public Texture2D Finish()
    {
        tex.Apply();
        return tex;
    }

    // ---- distance functions (negative inside) ----

    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => True(p => Vector2.Distance(p, centre) - radius);

    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float thickness)
        => True(p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f);

    public static Func<Vector2, float> RoundedRect(Vector2 min, Vector2 max, float radius) => True(p =>
    {
        var c = (min + max) * 0.5f;
        var half = (max - min) * 0.5f - new Vector2(radius);
        var q = Vector2.Abs(p - c) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    });

    /// <summary>A line of the given thickness with round ends.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float thickness) => True(p =>
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - thickness * 0.5f;
    });

    /// <summary>Arc of a ring between two angles (degrees, 0 = right, counter-clockwise on screen).</summary>
    public static Func<Vector2, float> Arc(Vector2 centre, float radius, float thickness, float fromDeg, float toDeg) => True(p =>
    {
        var v = p - centre;
        float ang = MathF.Atan2(-v.Y, v.X) * 180f / MathF.PI;
        if (ang < fromDeg || ang > toDeg)
        {
            var e1 = centre + Dir(fromDeg) * radius;
            var e2 = centre + Dir(toDeg) * radius;
            return MathF.Min(Vector2.Distance(p, e1), Vector2.Distance(p, e2)) - thickness * 0.5f;
        }
        return MathF.Abs(v.Length() - radius) - thickness * 0.5f;
    });

    private static Vector2 Dir(float deg) => new(MathF.Cos(deg * MathF.PI / 180f), -MathF.Sin(deg * MathF.PI / 180f));

    /// <summary>A filled polygon (any winding, simple outline).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] pts) => True(p =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[j]; var b = pts[i];
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            d = MathF.Min(d, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -d : d;
    });

    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b)
    {
        Func<Vector2, float> u = p => MathF.Min(a(p), b(p));
        return IsTrueDistance(a) && IsTrueDistance(b) ? True(u) : u;
    }
}
