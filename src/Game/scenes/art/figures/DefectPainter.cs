/*
 * Draws a single defect as layers of flat shapes, each a signed distance function (negative
 * inside, zero on the edge) handed to the painter with a colour and the box to fill. Paint derives
 * a contrasting pair of tones from the surface colour, then runs the one branch that matches the
 * look. Seg, Rect and Blob build a shape with its box and submit it, while Ellipse and Polygon
 * only return the function, so their callers supply the box. Later shapes cover earlier ones, so
 * the order of calls within a branch matters. Nothing is kept between calls: all variation comes
 * from the seed.
 */
using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Paints one defect into a picture: small (a few tens of pixels at scale 1), in colours drawn from
/// the surface it is on, so it is subtle but there for a careful look. Every shape is painted
/// inside its own box, so a defect costs what it covers.
/// </summary>
internal static class DefectPainter
{
    /// <summary>
    /// Offsets are written in pixels at scale 1 around c and multiplied by s at each use, so a new
    /// shape must scale its position, size and box alike. A look without a case paints nothing.
    /// </summary>
    public static void Paint(Painter p, DefectLook look, Vector2 c, float s, Color surface, int seed)
    {
        // One generator feeds both R and Blob, so a seed repeats the same picture. Adding,
        // removing or reordering a draw changes every later random value in that branch.
        var rnd = new Random(seed);
        float R(float lo, float hi) => lo + (float)rnd.NextDouble() * (hi - lo);
        // On dark rubber a darker line does not show: cracks and cuts read as pale there.
        bool darkSurface = 0.3f * surface.r + 0.59f * surface.g + 0.11f * surface.b < 0.3f;
        // On a dark surface this tone is paler than the surface, despite its name. Grey 0.2 has
        // brightness 0.2, under the 0.3 limit, and gives 0.52; grey 0.6 gives 0.18.
        var dark = darkSurface ? Color.Lerp(surface, Color.white, 0.4f) : Shade(surface, 0.3f);
        var light = Color.Lerp(surface, Color.white, darkSurface ? 0.6f : 0.45f);
        switch (look)
        {
            case DefectLook.Hole:
            {
                // Frayed threads around a dark opening.
                for (int i = 0; i < 14; i++)
                {
                    // Threads sit about 0.45 radians apart and shift by at most 0.15 each way, so
                    // neighbours never swap places or coincide.
                    float a = i / 14f * MathF.Tau + R(-0.15f, 0.15f);
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    Seg(p, c + d * 7f * s, c + d * R(11f, 15f) * s, 1.6f * s, light.WithAlpha(0.85f));
                }
                // Painted after the threads so that its lobes, reaching about 7.2 to 8.9 from the
                // centre, overlap the inner ends that start at 7.
                Blob(p, c, 8.5f * s, 3, rnd, Shade(surface, 0.12f));
                break;
            }
            case DefectLook.Tear:
            {
                // An L-shaped rip: a ragged dark slit, pale torn threads along its lips.
                var pts = new Vector2[7];
                // The x part is at least 0.5, so the vector is never zero and can be normalised.
                // The rip leans at most about 39 degrees from horizontal.
                var dir = Vector2.Normalize(new Vector2(R(0.5f, 1f), R(-0.4f, 0.4f)));
                var side = new Vector2(-dir.Y, dir.X);
                for (int i = 0; i < pts.Length; i++)
                {
                    // Points 0 to 3 run along dir at -21, -14, -7 and 0; points 4 to 6 turn the
                    // corner and run along side at 6, 12 and 18. Point 3 is the bend, at c before
                    // its jitter.
                    float along = i < 4 ? (i - 3) * 7f : 0f, across = i < 4 ? 0f : (i - 3) * 6f;
                    pts[i] = c + (dir * along + side * across + new Vector2(R(-1.5f, 1.5f), R(-1.5f, 1.5f))) * s;
                }
                for (int i = 0; i + 1 < pts.Length; i++)
                {
                    var mid = (pts[i] + pts[i + 1]) / 2f;
                    // Unit normal of this piece of the rip. Jitter can bring two neighbouring
                    // points at most about 4.2 closer, less than their spacing of 6 or 7, so the
                    // piece keeps a length to normalise.
                    var n = Vector2.Normalize(new Vector2(-(pts[i + 1] - pts[i]).Y, (pts[i + 1] - pts[i]).X));
                    Seg(p, mid + n * 2f * s, mid + n * R(4f, 6f) * s, 1.1f * s, light.WithAlpha(0.7f));
                    Seg(p, mid - n * 2f * s, mid - n * R(4f, 6f) * s, 1.1f * s, light.WithAlpha(0.7f));
                }
                for (int i = 0; i + 1 < pts.Length; i++) Seg(p, pts[i], pts[i + 1], 3.2f * s, Shade(surface, 0.12f));
                break;
            }
            case DefectLook.OpenSeam:
            {
                // Stitches either side of a split that gapes in the middle.
                var top = c - new Vector2(0, 26f * s); var bottom = c + new Vector2(0, 26f * s);
                for (int i = 0; i < 9; i++)
                {
                    float y = -24f + i * 6f;
                    // Half the gap at this height: 4.5 in the middle (y = 0) and about 0.5 at y =
                    // ±24, so the two stitch rows bow apart around the split.
                    float w = 4.5f * MathF.Cos(y / 26f * MathF.PI / 2f);
                    Seg(p, c + new Vector2(-w - 3f, y) * s, c + new Vector2(-w - 3f, y + 3f) * s, 1.4f * s, light);
                    Seg(p, c + new Vector2(w + 3f, y) * s, c + new Vector2(w + 3f, y + 3f) * s, 1.4f * s, light);
                }
                var lens = Painter.Polygon(top, c + new Vector2(4.5f, -10f) * s, c + new Vector2(4.5f, 10f) * s, bottom, c + new Vector2(-4.5f, 10f) * s, c + new Vector2(-4.5f, -10f) * s);
                p.Shape(lens, Shade(surface, 0.15f), c - new Vector2(6, 28) * s, c + new Vector2(6, 28) * s);
                Seg(p, c + new Vector2(3, 4) * s, c + new Vector2(9, 9) * s, 1.2f * s, light);
                break;
            }
            case DefectLook.BrokenClosure:
            {
                // A zip with teeth missing and its pull hanging open.
                var teeth = Color.Rgb(150, 150, 146);
                for (int i = 0; i < 12; i++)
                {
                    // Leaves out the teeth at y = -5, 0 and 5, which opens the gap that the dark
                    // line below crosses.
                    if (i is 5 or 6 or 7) continue;
                    float y = -30f + i * 5f;
                    float x = i % 2 == 0 ? -2f : 2f;
                    // Past the gap the teeth move from x = ±2 to ±5, so the two sides no longer
                    // mesh.
                    if (i > 7) x += i % 2 == 0 ? -3f : 3f;
                    Rect(p, c + new Vector2(x - 2.5f, y) * s, c + new Vector2(x + 2.5f, y + 3f) * s, teeth);
                }
                Seg(p, c + new Vector2(-1.5f, -4f) * s, c + new Vector2(1.5f, 12f) * s, 1.2f * s, dark);
                Rect(p, c + new Vector2(-4f, 32f) * s, c + new Vector2(4f, 40f) * s, Color.Rgb(110, 112, 112));
                Seg(p, c + new Vector2(0, 40f) * s, c + new Vector2(5f, 50f) * s, 2.2f * s, Color.Rgb(110, 112, 112));
                break;
            }
            case DefectLook.WornThin:
            {
                var pale = Color.Lerp(surface, Color.white, 0.3f).WithAlpha(0.55f);
                p.Shape(Ellipse(c, new Vector2(16f, 11f) * s), pale, c - new Vector2(18, 13) * s, c + new Vector2(18, 13) * s);
                // A grid of bare weave. The outer horizontal threads, at y = ±9, run to x = ±12
                // where the pale ellipse is only about 9 wide each side, so they stick out and
                // break its smooth outline.
                for (int i = -3; i <= 3; i++)
                {
                    Seg(p, c + new Vector2(-12f, i * 3f) * s, c + new Vector2(12f, i * 3f) * s, 0.9f * s, light.WithAlpha(0.5f));
                    Seg(p, c + new Vector2(i * 3.5f, -8f) * s, c + new Vector2(i * 3.5f, 8f) * s, 0.9f * s, dark.WithAlpha(0.25f));
                }
                break;
            }
            case DefectLook.Burn:
                // Scorch, char and core go from largest to smallest; in reverse order the outer
                // layers would cover the core. The colours are fixed, and only the scorch's low
                // alpha lets much of the surface show.
                Blob(p, c, 15f * s, 4, rnd, Color.Rgb(92, 58, 30, 120));
                Blob(p, c, 9f * s, 4, rnd, Color.Rgb(40, 26, 18, 235));
                Blob(p, c + new Vector2(1, -1) * s, 4f * s, 2, rnd, Color.Rgb(14, 10, 8));
                break;
            case DefectLook.OilStain:
                Blob(p, c, 14f * s, 5, rnd, Shade(surface, 0.5f).WithAlpha(0.7f));
                p.Shape(Ellipse(c + new Vector2(-4, -4) * s, new Vector2(4f, 2f) * s), Color.white.WithAlpha(0.25f), c - new Vector2(10, 8) * s, c);
                break;
            case DefectLook.UnreadableLabel:
            {
                var min = c - new Vector2(24, 14) * s; var max = c + new Vector2(24, 14) * s;
                p.Shape(Painter.RoundedRect(min, max, 2f * s), Color.Rgb(214, 210, 196), min, max);
                for (int i = 0; i < 4; i++)
                {
                    float y = -8f + i * 5.5f;
                    // Each row starts between -19 and -15 and ends between 2 and 14, so the faint
                    // lines have ragged ends but are at least 17 long.
                    float x0 = -19f + R(0f, 4f), x1 = 14f - R(0f, 12f);
                    Seg(p, c + new Vector2(x0, y) * s, c + new Vector2(x1, y) * s, 2f * s, Color.Rgb(168, 164, 150, 140));
                }
                Blob(p, c + new Vector2(6, 2) * s, 10f * s, 3, rnd, Color.Rgb(150, 136, 110, 110));
                break;
            }
            case DefectLook.OzoneCracking:
            {
                // Fine crazing: short cracks in a loose net.
                for (int i = 0; i < 40; i++)
                {
                    var a = c + new Vector2(R(-18f, 18f), R(-8f, 8f)) * s;
                    // Ozone cracks run across the stretch of the rubber: mostly one way.
                    float ang = R(-0.5f, 0.5f) + (i % 3 == 0 ? MathF.PI / 2f : 0f);
                    // This is half a crack, drawn both ways from a, so cracks are 3 to 7 long.
                    // Every third one is turned a quarter, 14 of the 40, which ties the net
                    // together.
                    var d = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * R(1.5f, 3.5f) * s;
                    Seg(p, a - d, a + d, 0.8f * s, dark.WithAlpha(0.6f));
                }
                break;
            }
            case DefectLook.Cut:
                // The wider pale line goes first and runs slightly longer, leaving a raised lip
                // around the dark slit painted over it.
                Seg(p, c + new Vector2(-14, -6) * s, c + new Vector2(14, 6) * s, 3.5f * s, light.WithAlpha(0.6f));
                Seg(p, c + new Vector2(-13, -5.5f) * s, c + new Vector2(13, 5.5f) * s, 1.8f * s, Shade(surface, 0.12f));
                break;
            case DefectLook.Puncture:
                p.Shape(Painter.Ring(c, 4.5f * s, 2f * s), light.WithAlpha(0.7f), c - new Vector2(7) * s, c + new Vector2(7) * s);
                p.Shape(Painter.Circle(c, 2.6f * s), Shade(surface, 0.08f), c - new Vector2(4) * s, c + new Vector2(4) * s);
                break;
            case DefectLook.EmbeddedWire:
                Seg(p, c + new Vector2(-12, 8) * s, c + new Vector2(10, -7) * s, 2.4f * s, Color.Rgb(70, 66, 60));
                Seg(p, c + new Vector2(-11, 7) * s, c + new Vector2(9, -6.5f) * s, 1f * s, Color.Rgb(230, 196, 120));
                p.Shape(Painter.Circle(c + new Vector2(10, -7) * s, 2f * s), Color.Rgb(200, 190, 170), c + new Vector2(7, -10) * s, c + new Vector2(13, -4) * s);
                break;
            case DefectLook.Swelling:
            {
                // A puffed, oil-soaked blister: a darker ring where the rubber lifts, a brown soaked middle, a wet sheen on top.
                var soaked = Color.Lerp(surface, Color.Rgb(120, 84, 40), 0.45f);
                // The outer ellipse uses the light tone and shows as a rim about 2.5 wide around
                // the soaked patch painted next. Each layer must follow the larger one beneath it.
                p.Shape(Ellipse(c, new Vector2(17f, 13f) * s), light.WithAlpha(0.45f), c - new Vector2(19, 15) * s, c + new Vector2(19, 15) * s);
                p.Shape(Ellipse(c, new Vector2(14.5f, 10.5f) * s), soaked.WithAlpha(0.9f), c - new Vector2(16, 12) * s, c + new Vector2(16, 12) * s);
                p.Shape(Ellipse(c + new Vector2(1, 1) * s, new Vector2(9f, 6f) * s), Color.Lerp(soaked, surface, 0.4f), c - new Vector2(10, 7) * s, c + new Vector2(11, 8) * s);
                p.Shape(Ellipse(c + new Vector2(-5, -4) * s, new Vector2(6f, 2.6f) * s), Color.white.WithAlpha(0.55f), c - new Vector2(12, 8) * s, c + new Vector2(2, 0) * s);
                break;
            }
            case DefectLook.Sticky:
                Blob(p, c, 13f * s, 4, rnd, Shade(surface, 0.8f).WithAlpha(0.6f));
                for (int i = 0; i < 5; i++)
                {
                    var a = c + new Vector2(R(-9f, 9f), R(-7f, 7f)) * s;
                    p.Shape(Ellipse(a, new Vector2(2.5f, 1.4f) * s), Color.white.WithAlpha(0.45f), a - new Vector2(3) * s, a + new Vector2(3) * s);
                }
                break;
            case DefectLook.MeltableLayer:
            {
                // A glossy synthetic layer peeking out below an edge, with its sheen in bands.
                var nylon = Color.Rgb(168, 176, 196);
                var min = c - new Vector2(22, 6) * s; var max = c + new Vector2(22, 8) * s;
                p.Shape(Painter.RoundedRect(min, max, 4f * s), nylon, min, max);
                for (int i = 0; i < 4; i++)
                    Seg(p, c + new Vector2(-18 + i * 11, -3) * s, c + new Vector2(-14 + i * 11, 5) * s, 2f * s, Color.white.WithAlpha(0.55f));
                // Painted last, over the top of the layer, as the shaded edge it peeks out from.
                Seg(p, min + new Vector2(2, 0), new Vector2(max.X - 2, min.Y), 2.2f * s, Shade(surface, 0.5f));
                break;
            }
            case DefectLook.OldTestDate:
            {
                // An ink stamp: a box with a date row and a faded earlier one.
                var ink = darkSurface ? Color.Rgb(236, 236, 226, 235) : Color.Rgb(34, 60, 150, 220);
                var min = c - new Vector2(22, 11) * s; var max = c + new Vector2(22, 11) * s;
                // Taking the absolute distance and subtracting 1.1 turns the filled rectangle into
                // an outline 2.2 wide at scale 1, centred on its edge. Half of that lies outside
                // min and max, hence the enlarged box.
                p.Shape(p2 => MathF.Abs(Painter.RoundedRect(min, max, 3f * s)(p2)) - 1.1f * s, ink, min - new Vector2(2), max + new Vector2(2));
                for (int i = 0; i < 3; i++) Seg(p, c + new Vector2(-16 + i * 12, 0) * s, c + new Vector2(-9 + i * 12, 0) * s, 3f * s, ink);
                Seg(p, c + new Vector2(-16, -6) * s, c + new Vector2(16, -6) * s, 1.2f * s, ink.WithAlpha(0.5f));
                Seg(p, c + new Vector2(-16, 6) * s, c + new Vector2(4, 6) * s, 1.2f * s, ink.WithAlpha(0.5f));
                break;
            }
        }
    }

    /// <summary>
    /// Multiplies the colour channels and keeps alpha, so a factor below 1 darkens without making
    /// the paint more see-through.
    /// </summary>
    public static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    /// <summary>
    /// Exact for a circle, otherwise an approximation: zero on the edge and right along the short
    /// axis, but too small along the long one. With radii 16 and 11, a point 32 out along x gives
    /// 11 instead of 16. Both radii must be above zero. FigureBody also uses it for the whites of
    /// the eyes.
    /// </summary>
    public static Func<Vector2, float> Ellipse(Vector2 c, Vector2 r) => q =>
    {
        var d = (q - c) / r;
        float len = d.Length();
        return (len - 1f) * MathF.Min(r.X, r.Y);
    };

    /// <summary>
    /// A filled polygon's signed distance, as <see cref="Painter.Polygon"/> gives it, with the edges
    /// prepared once and one square root per pixel: garments are large polygons on large pictures.
    /// </summary>
    public static Func<Vector2, float> Polygon(Vector2[] pts)
    {
        int n = pts.Length;
        var a = new Vector2[n]; var ab = new Vector2[n]; var inv = new float[n];
        // j trails i and starts at the last point, so the first edge closes the outline and
        // callers need not repeat a point.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            a[i] = pts[j]; ab[i] = pts[i] - pts[j];
            // The floor keeps two equal neighbouring points from dividing by zero; such an edge
            // then simply acts as a point.
            inv[i] = 1f / MathF.Max(ab[i].LengthSquared(), 1e-6f);
        }
        return q =>
        {
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0; i < n; i++)
            {
                var e = ab[i]; var w = q - a[i];
                // How far along the edge the nearest point lies, clamped to its ends so that
                // corners measure to the vertex and not to the endless line.
                float t = Math.Clamp((w.X * e.X + w.Y * e.Y) * inv[i], 0f, 1f);
                float dx = w.X - e.X * t, dy = w.Y - e.Y * t;
                float d2 = dx * dx + dy * dy;
                if (d2 < best) best = d2;
                float ay = a[i].Y, by = ay + e.Y;
                // Each edge crossed by a ray towards +x flips the flag, so winding direction does
                // not matter. In a square from (0,0) to (4,4), point (1,1) crosses only the edge
                // at x = 4 and ends inside at -1, while (5,1) crosses none and gives +1. Level
                // edges fail the first test, so e.Y is never zero in the division.
                if ((ay > q.Y) != (by > q.Y) && q.X < e.X * (q.Y - ay) / e.Y + a[i].X) inside = !inside;
            }
            float d = MathF.Sqrt(best);
            return inside ? -d : d;
        };
    }

    public static void Seg(Painter p, Vector2 a, Vector2 b, float width, Color c)
    {
        // Padding by the full width leaves room for the line's thickness and ends; Min and Max let
        // a and b come in either order.
        var pad = new Vector2(width);
        p.Shape(Painter.Segment(a, b, width), c, Vector2.Min(a, b) - pad, Vector2.Max(a, b) + pad);
    }

    /// <summary>
    /// The radius is in picture pixels and is not multiplied by the defect's scale; min must be the
    /// smaller corner on both axes.
    /// </summary>
    public static void Rect(Painter p, Vector2 min, Vector2 max, Color c, float radius = 1f)
        => p.Shape(Painter.RoundedRect(min, max, radius), c, min, max);

    /// <summary>An irregular round patch: a few overlapping circles.</summary>
    public static void Blob(Painter p, Vector2 c, float r, int lobes, Random rnd, Color colour)
    {
        // For r = 10 the core has radius 7.5, and each lobe sits 4 from the centre with radius 4.5
        // to 6.5. The patch thus reaches at most 10.5, inside the box of 13.
        Func<Vector2, float> d = Painter.Circle(c, r * 0.75f);
        for (int i = 0; i < lobes; i++)
        {
            // Each lobe takes two random values, so changing a lobe count also shifts whatever the
            // caller draws afterwards.
            float a = (float)rnd.NextDouble() * MathF.Tau;
            var at = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r * 0.4f;
            d = Painter.Union(d, Painter.Circle(at, r * (0.45f + 0.2f * (float)rnd.NextDouble())));
        }
        // The circles are joined and painted as one shape, so a translucent colour is laid once
        // and overlaps do not show as darker patches.
        p.Shape(d, colour, c - new Vector2(r * 1.3f), c + new Vector2(r * 1.3f));
    }
}
