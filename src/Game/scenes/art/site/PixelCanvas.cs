using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// A float RGBA canvas for the site's painted surfaces. Unlike <see cref="Painter"/> every shape
/// is limited to its own bounding box, so large textures with many marks paint quickly; the
/// pixel loops are compiled optimised from their first call, since they run once per scene load.
/// Pixels from the top-left corner.
/// The marks are kept and painted band by band of rows into the picture's bytes: a whole canvas in
/// floats is four times the picture, and a scene's dozens of them were garbage at once while it loaded.
/// Every mark reads only its own pixel, so each pixel sees the same marks in the same order as on a
/// whole canvas.
/// </summary>
internal sealed class PixelCanvas
{
    public readonly int W, H;
    private readonly Color fill;
    private readonly List<Action> marks = new();
    /// <summary>The rows being painted, [top, bottom), and their floats.</summary>
    private int top, bottom;
    private float[] px = Array.Empty<float>();
    /// <summary>The lines of words painted so far, kept with the texture (<see cref="PaintedWords.Of"/>).</summary>
    public readonly List<string> Words = new();
    private readonly System.Collections.Generic.List<(string text, bool cut)> words = new();

    /// <summary>Pixels in a band: small enough to stay off the large object heap's scale of a picture.</summary>
    private const int BandPixels = 16 * 1024;

    /// <summary>Words painted so far (cut: they ran off the edge); the texture carries them so the screen can be read back as text.</summary>
    public void AddWords(string text, bool cut) => words.Add((text, cut));

    private readonly int bandRows;

    public PixelCanvas(int w, int h, Color fill) : this(w, h, fill, BandPixels / Math.Max(1, w)) { }

    internal PixelCanvas(int w, int h, Color fill, int bandRows)
    {
        W = w; H = h;
        this.fill = fill;
        this.bandRows = Math.Clamp(bandRows, 1, Math.Max(1, h));
    }

    public void Fill(Color c) => marks.Add(() => FillBand(c));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillBand(Color c)
    {
        int n = (bottom - top) * W * 4;
        for (int i = 0; i < n; i += 4) { px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = c.a; }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend(int x, int y, Color c, float a)
    {
        if ((uint)x >= (uint)W || y < top || y >= bottom || a <= 0f) return;
        int i = ((y - top) * W + x) * 4;
        float da = px[i + 3], oa = a + da * (1f - a);
        if (oa <= 0f) return;
        px[i] = (c.r * a + px[i] * da * (1f - a)) / oa;
        px[i + 1] = (c.g * a + px[i + 1] * da * (1f - a)) / oa;
        px[i + 2] = (c.b * a + px[i + 2] * da * (1f - a)) / oa;
        px[i + 3] = oa;
    }

    /// <summary>An axis-aligned rectangle with anti-aliased edges (fractional pixel bounds).</summary>
    public PixelCanvas Rect(float x0, float y0, float x1, float y1, Color c)
    {
        marks.Add(() => RectBand(x0, y0, x1, y1, c));
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RectBand(float x0, float y0, float x1, float y1, Color c)
    {
        int ix0 = Math.Max(0, (int)MathF.Floor(x0)), iy0 = Math.Max(top, (int)MathF.Floor(y0));
        int ix1 = Math.Min(W - 1, (int)MathF.Ceiling(x1)), iy1 = Math.Min(bottom - 1, (int)MathF.Ceiling(y1));
        for (int y = iy0; y <= iy1; y++)
        {
            float cy = Math.Clamp(MathF.Min(y + 1, y1) - MathF.Max(y, y0), 0f, 1f);
            if (cy <= 0f) continue;
            for (int x = ix0; x <= ix1; x++)
            {
                float cx = Math.Clamp(MathF.Min(x + 1, x1) - MathF.Max(x, x0), 0f, 1f);
                Blend(x, y, c, cx * cy * c.a);
            }
        }
    }

    /// <summary>Makes a rectangle fully transparent (whole pixels): a hole for parts that stand there in 3D.</summary>
    public PixelCanvas Cut(float x0, float y0, float x1, float y1)
    {
        marks.Add(() => CutBand(x0, y0, x1, y1));
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CutBand(float x0, float y0, float x1, float y1)
    {
        for (int y = Math.Max(top, (int)y0); y < Math.Min(bottom, (int)MathF.Ceiling(y1)); y++)
            for (int x = Math.Max(0, (int)x0); x < Math.Min(W, (int)MathF.Ceiling(x1)); x++)
                px[((y - top) * W + x) * 4 + 3] = 0f;
    }

    /// <summary>A shape by signed distance (negative inside), evaluated only inside its box.</summary>
    public PixelCanvas Shape(Func<Vector2, float> distance, Color c, float x0, float y0, float x1, float y1)
    {
        int ix0 = Math.Max(0, (int)x0 - 1), iy0 = Math.Max(0, (int)y0 - 1);
        int ix1 = Math.Min(W - 1, (int)x1 + 1), iy1 = Math.Min(H - 1, (int)y1 + 1);
        bool tiles = Painter.IsTrueDistance(distance);
        marks.Add(() =>
        {
            if (iy1 < top || iy0 >= bottom) return;
            Painter.Cover(distance, ix0, iy0, ix1 + 1, iy1 + 1, tiles, new Sink(this, c), top, bottom);
        });
        return this;
    }

    private readonly struct Sink : Painter.ICoverSink
    {
        private readonly PixelCanvas canvas;
        private readonly Color c;
        public Sink(PixelCanvas canvas, Color c) { this.canvas = canvas; this.c = c; }
        public void Cover(int x, int y, float cover) => canvas.Blend(x, y, c, cover * c.a);
    }

    public PixelCanvas Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        var lo = Vector2.Min(a, b) - new Vector2(thickness); var hi = Vector2.Max(a, b) + new Vector2(thickness);
        return Shape(Painter.Segment(a, b, thickness), c, lo.X, lo.Y, hi.X, hi.Y);
    }

    public PixelCanvas Polygon(Color c, params Vector2[] pts)
    {
        var lo = pts[0]; var hi = pts[0];
        foreach (var p in pts) { lo = Vector2.Min(lo, p); hi = Vector2.Max(hi, p); }
        return Shape(Painter.Polygon(pts), c, lo.X, lo.Y, hi.X, hi.Y);
    }

    public PixelCanvas RoundedRect(float x0, float y0, float x1, float y1, float radius, Color c)
        => Shape(Painter.RoundedRect(new Vector2(x0, y0), new Vector2(x1, y1), radius), c, x0, y0, x1, y1);

    /// <summary>Scales each pixel's colour by f(u, v) (u, v in 0..1): baked light and darkening. f must depend on u and v alone.</summary>
    public PixelCanvas Shade(Func<float, float, float> f)
    {
        marks.Add(() => ShadeBand(f));
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShadeBand(Func<float, float, float> f)
    {
        for (int y = top; y < bottom; y++)
        {
            float v = (y + 0.5f) / H;
            for (int x = 0; x < W; x++)
            {
                float k = f((x + 0.5f) / W, v);
                int i = ((y - top) * W + x) * 4;
                px[i] *= k; px[i + 1] *= k; px[i + 2] *= k;
            }
        }
    }

    /// <summary>
    /// Grain: smooth blotches of about <paramref name="cell"/> pixels plus fine per-pixel speckle,
    /// each scaling brightness by up to ± its amount. Deterministic for a seed.
    /// </summary>
    public PixelCanvas Grain(int seed, float cell, float blotch, float speckle)
    {
        marks.Add(() => GrainBand(seed, cell, blotch, speckle));
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GrainBand(int seed, float cell, float blotch, float speckle)
    {
        float inv = 1f / cell;
        for (int y = top; y < bottom; y++)
            for (int x = 0; x < W; x++)
            {
                float n = ValueNoise(x * inv, y * inv, seed);
                float k = 1f + (n * 2f - 1f) * blotch + (Hash(x, y, seed + 13) * 2f - 1f) * speckle;
                int i = ((y - top) * W + x) * 4;
                px[i] *= k; px[i + 1] *= k; px[i + 2] *= k;
            }
    }

    /// <summary>Scattered dots (aggregate in concrete, flecks in paint).</summary>
    public PixelCanvas Flecks(int seed, int count, float radius, Color c)
    {
        var rng = new System.Random(seed);
        for (int n = 0; n < count; n++)
        {
            float x = (float)rng.NextDouble() * W, y = (float)rng.NextDouble() * H;
            float r = radius * (0.5f + (float)rng.NextDouble());
            var centre = new Vector2(x, y);
            Shape(p => Vector2.Distance(p, centre) - r, c.WithAlpha(c.a * (0.4f + 0.6f * (float)rng.NextDouble())), x - r, y - r, x + r, y + r);
        }
        return this;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777215f;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float ValueNoise(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3f - 2f * fx); fy = fy * fy * (3f - 2f * fy);
        float a = Hash(x0, y0, seed), b = Hash(x0 + 1, y0, seed), c = Hash(x0, y0 + 1, seed), d = Hash(x0 + 1, y0 + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Texture2D ToTexture(string name, bool repeat = false)
    {
        var t = new Texture2D(W, H) { name = name, wrapMode = repeat ? TextureWrapMode.Repeat : TextureWrapMode.Clamp };
        var bytes = t.pixels;
        int rows = bandRows;
        px = System.Buffers.ArrayPool<float>.Shared.Rent(rows * W * 4);
        try
        {
            for (top = 0; top < H; top = bottom)
            {
                bottom = Math.Min(H, top + rows);
                FillBand(fill);
                foreach (var mark in marks) mark();
                int from = top * W * 4, n = (bottom - top) * W * 4;
                for (int i = 0; i < n; i++) bytes[from + i] = (byte)(Math.Clamp(px[i], 0f, 1f) * 255f + 0.5f);
            }
        }
        finally
        {
            System.Buffers.ArrayPool<float>.Shared.Return(px);
            px = Array.Empty<float>();
            top = bottom = 0;
        }
        foreach (var (w, cut) in words) t.AddPaintedWords(w, cut);
        t.Apply();
        PaintedWords.Painted(t, Words);
        return t;
    }
}
