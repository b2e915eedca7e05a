using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Threading;
using System.Threading.Tasks;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>The window's TrueType fonts (regular and bold), found on the system; raylib's own font when none is.</summary>
public sealed class FontSet : IDisposable
{
    /// <summary>Pixel size the glyph atlas is rasterised at; smaller text is scaled down through mipmaps.</summary>
    public const int AtlasSize = FontMetrics.AtlasSize;

    public RL.Font Regular { get; }
    public RL.Font Bold { get; }
    public bool IsFallback { get; }
    private readonly bool ownsRegular, ownsBold;
    private readonly Dictionary<int, float> regularAdvances, boldAdvances;
    // The same font files the engine measures with headless, so both lay text out alike.
    private readonly TrueTypeMeasurer? metrics;

    public FontSet(EngineLog log)
    {
        var files = TextMeasure.System;
        var (regularGlyphs, boldGlyphs) = Interlocked.Exchange(ref prepared, null)?.Result ?? Rasterise();
        if (files != null && TryUpload(regularGlyphs, out var r))
        {
            Regular = r; ownsRegular = true;
            if (files.HasBold && TryUpload(boldGlyphs, out var b)) { Bold = b; ownsBold = true; }
            else Bold = Regular;
            metrics = ownsBold || !files.HasBold ? files : new TrueTypeMeasurer(files.Regular, null);
        }
        else
        {
            Regular = Bold = RL.Raylib.GetFontDefault();
            IsFallback = true;
            log.Warning("No TrueType font found (DejaVuSans); using raylib's default font, accented letters will be missing");
        }
        regularAdvances = Advances(Regular);
        boldAdvances = Bold.Texture.Id == Regular.Texture.Id ? regularAdvances : Advances(Bold);
        if (metrics != null) CheckAgainst(metrics, log);
    }

    /// <summary>Says so in the log when the loaded glyphs advance other than the measure says: text would then overrun where the layout left it room.</summary>
    private void CheckAgainst(TrueTypeMeasurer m, EngineLog log)
    {
        var differ = new List<string>();
        foreach (var (cp, a) in regularAdvances) if (m.Regular.Has(cp) && MathF.Abs(m.Regular.Advance(cp) - a) > 1e-4f) differ.Add($"U+{cp:X4} {a * AtlasSize}/{m.Regular.Advance(cp) * AtlasSize}");
        foreach (var (cp, a) in boldAdvances) if (m.Bold.Has(cp) && MathF.Abs(m.Bold.Advance(cp) - a) > 1e-4f) differ.Add($"bold U+{cp:X4} {a * AtlasSize}/{m.Bold.Advance(cp) * AtlasSize}");
        if (differ.Count > 0) log.Warning($"{differ.Count} glyph advances of the loaded fonts differ from the measured ones ({string.Join(", ", differ.Take(6))}); text may run past its box");
    }

    /// <summary>Latin-1 plus the typographic marks our texts use.</summary>
    public static int[] Codepoints() => FontMetrics.Codepoints();

    private static Task<(Glyphs?, Glyphs?)>? prepared;

    /// <summary>
    /// Starts rasterising the fonts on a worker: that needs no window, so it runs while the window
    /// opens, and the first font set made takes the result.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (Volatile.Read(ref prepared) == null) Interlocked.CompareExchange(ref prepared, Task.Run(Rasterise), null);
    }

    private static (Glyphs?, Glyphs?) Rasterise()
    {
        var files = TextMeasure.System;
        if (files == null) return (null, null);
        var cps = Codepoints();
        return (Glyphs.Rasterise(files.Regular.Path, cps), files.HasBold ? Glyphs.Rasterise(files.Bold.Path, cps) : null);
    }

    /// <summary>
    /// A font's glyphs and its atlas with mipmaps, made on the CPU as raylib's own font loading
    /// makes them (the same rasteriser, size, padding and packing), ready to upload.
    /// </summary>
    private sealed unsafe class Glyphs
    {
        public RL.GlyphInfo* Info;
        public RL.Rectangle* Recs;
        public int Count;
        public RL.Image Atlas;

        public static Glyphs? Rasterise(string path, int[] cps)
        {
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            var g = new Glyphs { Count = cps.Length };
            fixed (byte* d = data)
            fixed (int* c = cps)
                g.Info = RL.Raylib.LoadFontData(d, data.Length, AtlasSize, c, cps.Length, RL.FontType.Default);
            if (g.Info == null) return null;
            RL.Rectangle* recs = null;
            g.Atlas = RL.Raylib.GenImageFontAtlas(g.Info, &recs, g.Count, AtlasSize, Padding, 0);
            g.Recs = recs;
            RL.Raylib.ImageMipmaps(ref g.Atlas);
            return g;
        }
    }

    // raylib's padding round each glyph of a TrueType atlas.
    private const int Padding = 4;

    private static unsafe bool TryUpload(Glyphs? g, out RL.Font font)
    {
        font = default;
        if (g == null || g.Recs == null || g.Atlas.Data == null) return false;
        font = new RL.Font { BaseSize = AtlasSize, GlyphCount = g.Count, GlyphPadding = Padding, Glyphs = g.Info, Recs = g.Recs };
        font.Texture = Upload(g.Atlas);
        if (font.Texture.Id == 0) { RL.Raylib.UnloadFont(font); font = default; return false; }
        GpuLedger.Fonts += GpuLedger.TextureBytes(font.Texture);
        ReleaseGlyphImages(font);
        BlankLikeSpace(font);
        return true;
    }

    /// <summary>
    /// Each glyph's own picture, kept by raylib beside the atlas: text is drawn from the atlas alone,
    /// so they are freed (unloading the font frees nothing twice: their data is left empty).
    /// </summary>
    private static unsafe void ReleaseGlyphImages(RL.Font font)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            RL.Raylib.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
    }

    /// <summary>
    /// The rasteriser gives a glyph with no ink other than the space no advance, so a no-break
    /// space would draw as nothing and its words would touch: it advances as a space does.
    /// </summary>
    private static unsafe void BlankLikeSpace(RL.Font font)
    {
        int space = -1, nbsp = -1;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            if (font.Glyphs[i].Value == ' ') space = i;
            else if (font.Glyphs[i].Value == 0xA0) nbsp = i;
        }
        if (space >= 0 && nbsp >= 0 && font.Glyphs[nbsp].AdvanceX == 0) font.Glyphs[nbsp].AdvanceX = font.Glyphs[space].AdvanceX;
    }

    /// <summary>A mipmapped texture of an image; the image is unloaded.</summary>
    internal static RL.Texture2D WithMipmaps(RL.Image image)
    {
        var tex = Mipmapped(image);
        RL.Raylib.UnloadImage(image);
        return tex;
    }

    /// <summary>
    /// A mipmapped texture of an RGBA8 image whose pixels stay the caller's, its chain made here in
    /// one buffer freed once it is up. raylib's own chain held three copies of the picture at once
    /// and took a large picture tens of milliseconds; the driver's takes a frame of about 90 ms to
    /// compile its program the first time.
    /// </summary>
    internal static unsafe RL.Texture2D Mipmapped(in RL.Image image)
    {
        if (image.Format != RL.PixelFormat.UncompressedR8G8B8A8)
        {
            var copy = RL.Raylib.ImageCopy(image);
            RL.Raylib.ImageMipmaps(ref copy);
            return Upload(copy);
        }
        int w = image.Width, h = image.Height, levels = 1;
        long bytes = (long)w * h * 4;
        for (int mw = w, mh = h; mw > 1 || mh > 1; levels++)
        {
            mw = Math.Max(1, mw / 2); mh = Math.Max(1, mh / 2);
            bytes += (long)mw * mh * 4;
        }
        byte* chain = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
        try
        {
            Buffer.MemoryCopy(image.Data, chain, bytes, (long)w * h * 4);
            byte* level = chain;
            for (int mw = w, mh = h; mw > 1 || mh > 1;)
            {
                byte* next = level + (long)mw * mh * 4;
                Halve(level, mw, mh, next);
                level = next;
                mw = Math.Max(1, mw / 2); mh = Math.Max(1, mh / 2);
            }
            var img = new RL.Image { Data = chain, Width = w, Height = h, Mipmaps = levels, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            var tex = RL.Raylib.LoadTextureFromImage(img);
            SmoothWithin(tex);
            return tex;
        }
        finally { System.Runtime.InteropServices.NativeMemory.Free(chain); }
    }

    /// <summary>
    /// The next level of a chain: each pixel the mean of the two by two above it (the last row or
    /// column taken twice where there is one), its colour weighted by alpha, so clear pixels do not
    /// darken the edges of what they surround.
    /// </summary>
    internal static unsafe void Halve(byte* src, int w, int h, byte* dst)
    {
        int dw = Math.Max(1, w / 2), dh = Math.Max(1, h / 2);
        for (int y = 0; y < dh; y++)
        {
            byte* r0 = src + (long)Math.Min(2 * y, h - 1) * w * 4, r1 = src + (long)Math.Min(2 * y + 1, h - 1) * w * 4;
            byte* o = dst + (long)y * dw * 4;
            for (int x = 0; x < dw; x++, o += 4)
            {
                int i0 = Math.Min(2 * x, w - 1) * 4, i1 = Math.Min(2 * x + 1, w - 1) * 4;
                int a0 = r0[i0 + 3], a1 = r0[i1 + 3], a2 = r1[i0 + 3], a3 = r1[i1 + 3], sa = a0 + a1 + a2 + a3;
                // All clear or all opaque (most of a picture), the weighted mean is the plain one: no division.
                if (sa == 0 || sa == 4 * 255)
                    for (int c = 0; c < 3; c++) o[c] = (byte)((r0[i0 + c] + r0[i1 + c] + r1[i0 + c] + r1[i1 + c] + 2) >> 2);
                else
                    for (int c = 0; c < 3; c++) o[c] = (byte)((r0[i0 + c] * a0 + r0[i1 + c] * a1 + r1[i0 + c] * a2 + r1[i1 + c] * a3 + sa / 2) / sa);
                o[3] = (byte)((sa + 2) >> 2);
            }
        }
    }

    /// <summary>An image that has its mipmaps as a texture; the image is unloaded.</summary>
    private static RL.Texture2D Upload(RL.Image image)
    {
        var tex = RL.Raylib.LoadTextureFromImage(image);
        RL.Raylib.UnloadImage(image);
        SmoothWithin(tex);
        return tex;
    }

    // Bilinear within the nearest level: blending two levels doubles a software rasteriser's
    // sampling, the largest part of a textured pixel, and shows only as a faint seam where levels meet.
    private static void SmoothWithin(RL.Texture2D tex) => RL.Raylib.SetTextureFilter(tex, RL.TextureFilter.Bilinear);

    /// <summary>Extra pixels between glyphs: none for TrueType fonts, whose advances already space them.</summary>
    public static float Spacing(float pixelSize) => 0f * pixelSize;

    /// <summary>
    /// One line's step at a font size. Raylib fits ascent plus descent into the size itself, so
    /// lines that close would touch; the extra is split above and below the glyphs.
    /// </summary>
    public static float LineHeight(float pixelSize) => pixelSize * LineFactor;

    public const float LineFactor = TextMeasure.LineFactor;

    /// <summary>How far below the top of its line a line's glyphs start.</summary>
    public static float GlyphInset(float pixelSize) => pixelSize * (LineFactor - 1f) * 0.5f;

    /// <summary>
    /// Width of one line as DrawTextEx lays it out (sum of glyph advances), without crossing into
    /// native code or allocating: layout asks this many times per frame.
    /// </summary>
    public float Width(ReadOnlySpan<char> line, float pixelSize, bool bold = false)
    {
        if (metrics != null) return metrics.Width(line, pixelSize, bold);
        var adv = bold ? boldAdvances : regularAdvances;
        float sum = 0f;
        int count = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            sum += adv.TryGetValue(rune.Value, out var a) ? a : adv.GetValueOrDefault('?', 0.5f);
            count++;
        }
        float spacing = IsFallback ? pixelSize / 10f : Spacing(pixelSize);
        return sum * pixelSize + (count > 1 ? (count - 1) * spacing : 0f);
    }

    /// <summary>Widest line and height of all lines, as the UI pass will draw them.</summary>
    public Vector2 Measure(string text, float pixelSize, bool bold = false)
    {
        float widest = 0f;
        int lines = 0;
        foreach (var line in TextMeasure.LinesOf(text)) { widest = MathF.Max(widest, Width(line, pixelSize, bold)); lines++; }
        return new Vector2(widest, lines * LineHeight(pixelSize));
    }

    /// <summary>The engine's layout measures with this font while the window is open.</summary>
    public ITextMeasurer Measurer => (ITextMeasurer?)metrics ?? (measurer ??= new FontMeasurer(this));
    private ITextMeasurer? measurer;

    private sealed class FontMeasurer : ITextMeasurer
    {
        private readonly FontSet fonts;
        public FontMeasurer(FontSet fonts) { this.fonts = fonts; }
        public Vector2 Measure(string text, float pixelSize, bool bold) => fonts.Measure(text ?? "", pixelSize, bold);
    }

    /// <summary>Glyph advances per codepoint as a fraction of the font size.</summary>
    private static unsafe Dictionary<int, float> Advances(RL.Font font)
    {
        var d = new Dictionary<int, float>(font.GlyphCount);
        float size = Math.Max(1, font.BaseSize);
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            float a = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            d[g.Value] = a / size;
        }
        return d;
    }

    public void Dispose()
    {
        if (ownsBold) RL.Raylib.UnloadFont(Bold);
        if (ownsRegular) RL.Raylib.UnloadFont(Regular);
    }
}
