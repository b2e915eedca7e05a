using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The site's painted surfaces, painted once per process at first use and shared afterwards; once
/// uploaded their pixels may go, and are painted again when read. Floors and walls carry their
/// light baked in (they are drawn unlit), so the window does not light every pixel of the largest
/// surfaces.
/// </summary>
internal static class SiteTextures
{
    private static readonly Dictionary<string, Texture2D> cache = new();
    private static readonly object gate = new();

    // Pictures left unpainted for an engine no window draws, which a window's build then paints.
    private static readonly HashSet<Texture2D> unpainted = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The picture painted for a key, painting it on first use. Given its size, it is painted only
    /// when first read where no window draws: a headless run reads the pixels of few of them.
    /// </summary>
    internal static Texture2D Get(string key, Func<Texture2D> paint, int width = 0, int height = 0)
    {
        bool unseen = GameEngine.Current is { Draws: false };
        lock (gate)
        {
            if (cache.TryGetValue(key, out var t))
            {
                // A window's frames must not wait for a painting: its build (or read-ahead) pays it.
                if (!unseen && unpainted.Remove(t)) _ = t.pixels;
                return t;
            }
            var words = PaintedWords.Translator;
            Func<Texture2D> again = () => PaintedWords.Under(words, paint);
            if (unseen && width > 0 && height > 0)
            {
                t = new Texture2D(width, height, again, key, paintsWords: true);
                unpainted.Add(t);
            }
            else
            {
                t = paint();
                t.PaintAgainWith(again);
            }
            cache[key] = t;
            return t;
        }
    }

    public static readonly Color Concrete = Color.Rgb(132, 134, 130);
    public static readonly Color Mortar = Color.Rgb(150, 148, 140);
    public static readonly Color Block = Color.Rgb(206, 204, 194);

    /// <summary>Black fading to clear towards an elliptical rim.</summary>
    public static Texture2D ContactShadow => Get("ContactShadow", () =>
    {
        const int n = 128;
        var bytes = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((1f - r) / 0.55f, 0f, 1f);
                bytes[(y * n + x) * 4 + 3] = (byte)(a * a * (3f - 2f * a) * 0.62f * 255f);
            }
        var t = new Texture2D(n, n, bytes, "ContactShadow");
        t.Apply();
        return t;
    });

    /// <summary>Where a room's ceiling lamps hang, in metres from the room's centre (x, z); the floor and walls bake their light pools from it.</summary>
    public static IReadOnlyList<Vector2> LampSpots(SiteKind kind, Vector3 size)
    {
        var list = new List<Vector2>();
        int cols = kind == SiteKind.PlantFloor ? Math.Max(2, (int)(size.X / 5f)) : Math.Max(2, (int)(size.X / 3.2f));
        int rows = kind == SiteKind.PlantFloor ? Math.Max(1, (int)(size.Z / 6f)) : Math.Max(1, (int)(size.Z / 3.5f));
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
                list.Add(new Vector2((c + 0.5f) / cols * size.X - size.X / 2f, (r + 0.5f) / rows * size.Z - size.Z / 2f));
        return list;
    }

    private static T[] ToArray<T>(IReadOnlyList<T> list)
    {
        var a = new T[list.Count];
        for (int i = 0; i < a.Length; i++) a[i] = list[i];
        return a;
    }

    private static int PixelsFor(float metres, float perMetre, int max) => Math.Clamp((int)(metres * perMetre), 64, max);

    /// <summary>
    /// The floor seen from above, top edge towards +z: concrete with grain and aggregate, saw-cut
    /// joints, painted lines, darkening along the walls and light pools under the lamps.
    /// </summary>
    public static Texture2D Floor(SiteKind kind, Vector3 size)
    {
        float ppm = MathF.Min(110f, 1024f / MathF.Max(size.X, size.Z));
        int w = PixelsFor(size.X, ppm, 1024), h = PixelsFor(size.Z, ppm, 1024);
        return Get($"Floor {kind} {size.X:F1}x{size.Z:F1}", () => PaintFloor(kind, size, w, h), w, h);
    }

    private static Texture2D PaintFloor(SiteKind kind, Vector3 size, int w, int h)
    {
        float sx = w / size.X, sz = h / size.Z;
        // Metres from the room's centre to pixels (z up the room is up the picture).
        float Px(float x) => (x + size.X / 2f) * sx;
        float Py(float z) => (size.Z / 2f - z) * sz;
        bool plant = kind == SiteKind.PlantFloor;
        var c = new PixelCanvas(w, h, plant ? Color.Rgb(118, 120, 118) : Color.Rgb(128, 134, 134));
        c.Grain(plant ? 11 : 5, 40f, plant ? 0.09f : 0.05f, 0.05f);
        c.Flecks(17, w * h / 220, 0.9f, Color.Rgb(88, 90, 88).WithAlpha(0.5f));
        c.Flecks(23, w * h / 300, 0.8f, Color.Rgb(176, 178, 172).WithAlpha(0.45f));
        if (plant)
        {
            // Oil and tyre marks along the aisle.
            var rng = new Random(5);
            for (int i = 0; i < 14; i++)
            {
                float x = (float)rng.NextDouble() * w, y = (float)rng.NextDouble() * h, r = (8f + (float)rng.NextDouble() * 30f);
                var centre = new Vector2(x, y);
                c.Shape(p => Vector2.Distance(p, centre) - r, Color.Rgb(70, 70, 66).WithAlpha(0.18f), x - r, y - r, x + r, y + r);
            }
        }
        // Saw-cut joints on a grid.
        float joint = plant ? 4f : 2.4f;
        var jc = Color.Rgb(74, 76, 76).WithAlpha(0.7f);
        for (float x = -size.X / 2f + joint; x < size.X / 2f - 0.1f; x += joint) c.Rect(Px(x) - 0.7f, 0, Px(x) + 0.7f, h, jc);
        for (float z = -size.Z / 2f + joint; z < size.Z / 2f - 0.1f; z += joint) c.Rect(0, Py(z) - 0.7f, w, Py(z) + 0.7f, jc);

        var yellow = ShellArt.Warning.WithAlpha(0.92f);
        if (plant)
        {
            // A pedestrian aisle across the front half, and the keep-clear hatch by the back wall.
            float a0 = -size.Z * 0.18f, a1 = a0 + 1.6f, lw = 0.1f;
            c.Rect(0, Py(a1) - lw * sz / 2, w, Py(a1) + lw * sz / 2, yellow);
            c.Rect(0, Py(a0) - lw * sz / 2, w, Py(a0) + lw * sz / 2, yellow);
            c.Rect(0, Py(a1) + lw * sz, w, Py(a0) - lw * sz, Color.Rgb(60, 110, 90).WithAlpha(0.25f));
            float zb = size.Z / 2f - 1.6f;
            c.Rect(0, Py(zb) - lw * sz / 2, w, Py(zb) + lw * sz / 2, yellow);
        }
        else
        {
            // A painted walkway from the door along the front of the room, yellow edged.
            float z0 = -size.Z / 2f + 0.6f, z1 = z0 + 1.2f, lw = 0.06f;
            c.Rect(0, Py(z1), w, Py(z0), Color.Rgb(70, 120, 110).WithAlpha(0.35f));
            c.Rect(0, Py(z1) - lw * sz / 2, w, Py(z1) + lw * sz / 2, yellow);
            c.Rect(0, Py(z0) - lw * sz / 2, w, Py(z0) + lw * sz / 2, yellow);
            // The working space kept clear in front of the gear along the back wall.
            float zb = size.Z / 2f - 1.9f;
            c.Rect(Px(-size.X / 2f + 0.5f), Py(zb) - lw * sz / 2, Px(size.X / 2f - 0.5f), Py(zb) + lw * sz / 2, yellow);
        }

        // Arrays, not the read-only list: the shading runs per pixel and must not allocate enumerators.
        var lamps = ToArray(LampSpots(kind, size));
        float spread = plant ? 3.2f : 2.2f;
        c.Shade((u, v) =>
        {
            float x = u * size.X - size.X / 2f, z = size.Z / 2f - v * size.Z;
            float edge = MathF.Min(MathF.Min(x + size.X / 2f, size.X / 2f - x), MathF.Min(z + size.Z / 2f, size.Z / 2f - z));
            float ao = 0.72f + 0.28f * Math.Clamp(edge / 0.9f, 0f, 1f);
            float pool = 0f;
            foreach (var l in lamps)
            {
                float d2 = (x - l.X) * (x - l.X) + (z - l.Y) * (z - l.Y);
                pool += MathF.Exp(-d2 / (spread * spread));
            }
            return ao * (0.78f + 0.3f * MathF.Min(pool, 1.2f));
        });
        return c.ToTexture($"Floor {kind}");
    }

    /// <summary>
    /// A wall seen from inside the room, top edge up: painted block (electrical room) or ribbed
    /// siding over a block base (plant), a darker base band, and light falling from the lamps.
    /// </summary>
    /// <param name="lampsAlong">Lamp positions along the wall in metres from its centre, seen from inside.</param>
    /// <param name="lampDistance">How far from the wall the lamps hang.</param>
    public static Texture2D Wall(SiteKind kind, float width, float height, IReadOnlyList<float> lampsAlong, float lampDistance)
    {
        var key = $"Wall {kind} {width:F1}x{height:F1} {lampDistance:F1} {string.Join(",", lampsAlong)}";
        float ppm = MathF.Min(96f, 1024f / MathF.Max(width, height));
        int w = PixelsFor(width, ppm, 1024), h = PixelsFor(height, ppm, 1024);
        return Get(key, () =>
        {
            float sx = w / width, sy = h / height;
            float Py(float y) => (height - y) * sy;
            bool plant = kind == SiteKind.PlantFloor;
            var c = new PixelCanvas(w, h, plant ? Color.Rgb(176, 184, 192) : Block);
            c.Grain(plant ? 3 : 9, 30f, 0.035f, 0.03f);
            float baseTop;
            if (plant)
            {
                // Ribbed steel siding above 1.8 m, block below.
                baseTop = 1.8f;
                float rib = 0.3f * sx;
                for (float x = 0; x < w; x += rib)
                {
                    c.Rect(x, 0, x + rib * 0.18f, Py(baseTop), Color.Rgb(120, 128, 138).WithAlpha(0.6f));
                    c.Rect(x + rib * 0.18f, 0, x + rib * 0.3f, Py(baseTop), Color.Rgb(220, 226, 232).WithAlpha(0.5f));
                }
                Courses(c, sx, sy, Py, 0f, baseTop, Color.Rgb(150, 150, 144));
                c.Rect(0, Py(baseTop), w, Py(baseTop - 0.1f), ShellArt.Warning.WithAlpha(0.9f));
            }
            else
            {
                Courses(c, sx, sy, Py, 0f, height, Mortar);
                // Navy wainscot with an orange rule, over a dark cove base.
                baseTop = 1.0f;
                c.Rect(0, Py(baseTop), w, h, ShellArt.Steel.WithAlpha(0.88f));
                c.Rect(0, Py(baseTop + 0.05f), w, Py(baseTop), ShellArt.SafetyOrange.WithAlpha(0.95f));
                c.Rect(0, Py(0.12f), w, h, Color.Rgb(34, 38, 44));
            }
            var along = ToArray(lampsAlong);
            c.Shade((u, v) =>
            {
                float x = u * width - width / 2f, y = (1f - v) * height;
                // Darker into the corners and under the ceiling; brighter where lamps above throw light.
                float side = MathF.Min(x + width / 2f, width / 2f - x);
                float ao = (0.8f + 0.2f * Math.Clamp(side / 0.7f, 0f, 1f)) * (0.86f + 0.14f * Math.Clamp(y / 0.5f, 0f, 1f));
                float top = 1f - 0.22f * Math.Clamp((y - (height - 0.8f)) / 0.8f, 0f, 1f);
                float pool = 0f;
                foreach (var lx in along)
                {
                    float dx = x - lx, dy = (height - y) * 0.8f;
                    pool += MathF.Exp(-(dx * dx + dy * dy + lampDistance * lampDistance) / 5f);
                }
                return ao * top * (0.8f + 0.35f * MathF.Min(pool, 1f));
            });
            return c.ToTexture($"Wall {kind}");
        }, w, h);
    }

    // Block courses in running bond: 0.4 × 0.2 m blocks, thin mortar lines.
    private static void Courses(PixelCanvas c, float sx, float sy, Func<float, float> py, float y0, float y1, Color mortar)
    {
        float line = MathF.Max(1f, 0.012f * sy);
        int row = 0;
        for (float y = y0; y < y1; y += 0.2f, row++)
        {
            c.Rect(0, py(y) - line / 2, c.W, py(y) + line / 2, mortar);
            float off = (row % 2) * 0.2f;
            for (float x = off; x * sx < c.W; x += 0.4f)
                c.Rect(x * sx - line / 2, py(MathF.Min(y + 0.2f, y1)), x * sx + line / 2, py(y), mortar);
        }
    }

    /// <summary>Ceiling: dark panels with a faint grid, brighter near the lamps.</summary>
    public static Texture2D Ceiling(SiteKind kind, Vector3 size)
    {
        int w = PixelsFor(size.X, 40f, 512), h = PixelsFor(size.Z, 40f, 512);
        return Get($"Ceiling {kind} {size.X:F1}x{size.Z:F1}", () => PaintCeiling(kind, size, w, h), w, h);
    }

    private static Texture2D PaintCeiling(SiteKind kind, Vector3 size, int w, int h)
    {
        bool plant = kind == SiteKind.PlantFloor;
        var c = new PixelCanvas(w, h, plant ? Color.Rgb(64, 70, 80) : Color.Rgb(150, 152, 150));
        c.Grain(31, 20f, 0.04f, 0.02f);
        float grid = plant ? 1.2f : 0.6f;
        var gc = plant ? Color.Rgb(40, 44, 52).WithAlpha(0.8f) : Color.Rgb(110, 112, 112).WithAlpha(0.8f);
        for (float x = grid; x < size.X; x += grid) c.Rect(x / size.X * w - 0.6f, 0, x / size.X * w + 0.6f, h, gc);
        for (float z = grid; z < size.Z; z += grid) c.Rect(0, z / size.Z * h - 0.6f, w, z / size.Z * h + 0.6f, gc);
        var lamps = ToArray(LampSpots(kind, size));
        c.Shade((u, v) =>
        {
            float x = u * size.X - size.X / 2f, z = size.Z / 2f - v * size.Z;
            float pool = 0f;
            foreach (var l in lamps) pool += MathF.Exp(-((x - l.X) * (x - l.X) + (z - l.Y) * (z - l.Y)) / 1.5f);
            return 0.55f + 0.35f * MathF.Min(pool, 1f);
        });
        return c.ToTexture($"Ceiling {kind}");
    }

    /// <summary>Painted sheet steel of a door or panel: an even coat with a lighter top edge and darker rim, so panels read as pressed metal.</summary>
    public static Texture2D SteelPanel => Get("SteelPanel", () =>
    {
        const int n = 64;
        var c = new PixelCanvas(n, n, Color.white);
        c.Grain(41, 10f, 0.025f, 0.02f);
        c.Shade((u, v) =>
        {
            float e = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v));
            return e < 0.03f ? 0.72f : e < 0.06f ? 1.06f : 1f;
        });
        return c.ToTexture("SteelPanel");
    });

    /// <summary>Diagonal stripes: white and near-black; tinted by a material's colour (yellow makes hazard tape). Repeats along u.</summary>
    public static Texture2D Stripes => Get("Stripes", () =>
    {
        const int w = 64, h = 32;
        var c = new PixelCanvas(w, h, Color.white);
        for (int k = -2; k < 3; k++)
        {
            float x0 = k * 32f;
            c.Polygon(Color.Rgb(24, 24, 24), new Vector2(x0, h), new Vector2(x0 + 16, h), new Vector2(x0 + 48, 0), new Vector2(x0 + 32, 0));
        }
        return c.ToTexture("Stripes", repeat: true);
    });

    /// <summary>Words centred on a point of a canvas, caps of the given pixel height, lines one and a half caps apart.</summary>
    internal static void Centred(PixelCanvas c, string text, float cx, float cy, float cap, Color col, bool bold = true, float maxWidth = float.MaxValue)
    {
        var lines = text.Split('\n');
        float widest = 0f;
        foreach (var l in lines) widest = MathF.Max(widest, StrokeFont.Measure(l, cap));
        // Set smaller rather than run off the edge.
        if (widest > maxWidth) cap *= maxWidth / widest;
        float step = cap * 1.6f, top = cy - (lines.Length - 1) * step / 2f - cap / 2f;
        for (int i = 0; i < lines.Length; i++)
            StrokeFont.Draw(c, lines[i], cx - StrokeFont.Measure(lines[i], cap) / 2f, top + i * step, cap, col, bold);
    }

    /// <summary>A motor's stamped nameplate: brushed aluminium, a dark rim, the maker's band and the ratings; the number is left to world text.</summary>
    public static Texture2D Nameplate
    {
        get
        {
            string kind = PaintedWords.Say("3~ INDUCTION MOTOR");
            return PaintedWords.Cached("MotorNameplate " + kind, (512, 320), () => Nameplate, () =>
            {
                const int w = 512, h = 320;
                var c = new PixelCanvas(w, h, Color.clear);
                c.RoundedRect(0, 0, w, h, 18, Color.Rgb(60, 64, 70));
                c.RoundedRect(7, 7, w - 7, h - 7, 14, Color.Rgb(206, 210, 214));
                for (int y = 10; y < h - 10; y += 3) c.Rect(10, y, w - 10, y + 1, Color.Rgb(170, 176, 182).WithAlpha(0.35f));
                c.Rect(16, 16, w - 16, 78, ShellArt.Navy);
                Centred(c, kind, w / 2f, 47, 26, ShellArt.Ink, maxWidth: w - 48);
                c.Rect(16, 194, w - 16, 197, Color.Rgb(60, 64, 70));
                Centred(c, "15 kW   460 V   60 Hz\n23 A   1765 rpm   IP55", w / 2f, 250, 20, Color.Rgb(30, 32, 36));
                foreach (var (x, y) in new[] { (28f, 100f), (w - 28f, 100f), (28f, h - 28f), (w - 28f, h - 28f) })
                    c.Shape(p => Vector2.Distance(p, new Vector2(x, y)) - 8f, Color.Rgb(90, 94, 100), x - 10, y - 10, x + 10, y + 10);
                return c.ToTexture("MotorNameplate");
            });
        }
    }

    /// <summary>A safety sign: a coloured header band with its signal word over a white field with the message; both in the language shown.</summary>
    public static Texture2D Sign(Color header, string headWord, string body)
    {
        string head = PaintedWords.Say(headWord), text = PaintedWords.Say(body);
        return PaintedWords.Cached($"Sign {header} {head} {text}", (512, 320), () => Sign(header, headWord, body), () =>
        {
            const int w = 512, h = 320;
            var c = new PixelCanvas(w, h, Color.clear);
            c.RoundedRect(0, 0, w, h, 16, Color.Rgb(30, 30, 30));
            c.RoundedRect(7, 7, w - 7, h - 7, 12, Color.white);
            float band = 14 + (h - 28) * 0.3f;
            c.RoundedRect(14, 14, w - 14, band, 8, header);
            Centred(c, head, w / 2f, (14 + band) / 2f, 52, Color.white, maxWidth: w - 48);
            int lines = text.Split('\n').Length;
            Centred(c, text, w / 2f, (band + h - 14) / 2f, lines > 2 ? 30 : 36, Color.Rgb(20, 20, 20), maxWidth: w - 48);
            return c.ToTexture("Sign " + headWord);
        });
    }
}
