using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.ComponentModel;
using System.Diagnostics;
using System.IO;

namespace Voltwarden.Engine;

/// <summary>
/// Glyph advances of a TrueType font read from its file, so text is measured without a window
/// exactly as the window draws it. Advances are fractions of the font size, rounded as the
/// window's rasteriser rounds them at <see cref="AtlasSize"/> (a pixel size is the height from
/// the lowest descender to the highest ascender, not the em).
/// </summary>
public sealed class FontMetrics
{
    /// <summary>Pixel size the window rasterises its glyph atlas at; advances are whole pixels there.</summary>
    public const int AtlasSize = 64;

    private readonly Dictionary<int, float> advances;
    private readonly float missing;

    public string Path { get; }

    private FontMetrics(string path, Dictionary<int, float> advances)
    {
        Path = path;
        this.advances = advances;
        missing = advances.GetValueOrDefault('?', 0.5f);
    }

    /// <summary>Advance of a codepoint as a fraction of the pixel size; a glyph the font lacks measures as '?'.</summary>
    public float Advance(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : missing;

    public bool Has(int codepoint) => advances.ContainsKey(codepoint);

    /// <summary>Width of one line at a pixel size: the sum of its advances (the window adds no spacing and no kerning).</summary>
    public float Width(ReadOnlySpan<char> line, float pixelSize)
    {
        float sum = 0f;
        foreach (var rune in line.EnumerateRunes()) sum += Advance(rune.Value);
        return sum * pixelSize;
    }

    /// <summary>Reads the font at path; null, with the reason, when it cannot be read as TrueType.</summary>
    public static FontMetrics? Load(string path, IEnumerable<int> codepoints, out string? problem)
    {
        problem = null;
        try { return Parse(path, File.ReadAllBytes(path), codepoints); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            problem = e.Message;
            return null;
        }
    }

    private static FontMetrics Parse(string path, byte[] f, IEnumerable<int> codepoints)
    {
        int head = Table(f, "head"), hhea = Table(f, "hhea"), hmtx = Table(f, "hmtx"), cmap = Table(f, "cmap");
        if (U16(f, head + 18) == 0) throw new InvalidDataException("unitsPerEm is zero");
        int ascent = S16(f, hhea + 4), descent = S16(f, hhea + 6), metricsCount = U16(f, hhea + 34);
        if (ascent - descent <= 0 || metricsCount == 0) throw new InvalidDataException("no vertical metrics");
        float scale = AtlasSize / (float)(ascent - descent);
        int map = UnicodeMap(f, cmap);
        var result = new Dictionary<int, float>();
        foreach (int cp in codepoints)
        {
            int glyph = GlyphIndex(f, map, cp);
            if (glyph <= 0) continue;
            int advance = U16(f, hmtx + 4 * Math.Min(glyph, metricsCount - 1));
            // Whole pixels at the atlas size, truncated, as the rasteriser stores them.
            result[cp] = (int)(advance * scale) / (float)AtlasSize;
        }
        return new FontMetrics(path, result);
    }

    private static int Table(byte[] f, string tag)
    {
        int count = U16(f, 4);
        for (int i = 0; i < count; i++)
        {
            int rec = 12 + 16 * i;
            if (f[rec] == tag[0] && f[rec + 1] == tag[1] && f[rec + 2] == tag[2] && f[rec + 3] == tag[3])
                return checked((int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8)));
        }
        throw new InvalidDataException($"no '{tag}' table");
    }

    /// <summary>Offset of a Unicode subtable of format 4 (BMP) in the character map.</summary>
    private static int UnicodeMap(byte[] f, int cmap)
    {
        int count = U16(f, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int sub = cmap + checked((int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4)));
            if ((platform == 0 || (platform == 3 && encoding == 1)) && U16(f, sub) == 4) return sub;
        }
        throw new InvalidDataException("no Unicode character map of format 4");
    }

    private static int GlyphIndex(byte[] f, int sub, int cp)
    {
        if (cp > 0xFFFF) return 0;
        int segs = U16(f, sub + 6) / 2;
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
        for (int s = 0; s < segs; s++)
        {
            if (U16(f, ends + 2 * s) < cp) continue;
            int start = U16(f, starts + 2 * s);
            if (start > cp) return 0;
            int delta = S16(f, deltas + 2 * s), rangeAt = ranges + 2 * s, range = U16(f, rangeAt);
            if (range == 0) return (cp + delta) & 0xFFFF;
            int g = U16(f, rangeAt + range + 2 * (cp - start));
            return g == 0 ? 0 : (g + delta) & 0xFFFF;
        }
        return 0;
    }

    private static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at, 2));
    private static int S16(byte[] f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at, 2));

    /// <summary>Latin-1 plus the typographic marks our texts use: what the window loads and what is measured.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2192, 0x2713, 0x26A0 });
        return list.ToArray();
    }

    private static readonly string[] CommonDirs =
    {
        "/usr/share/fonts/truetype/dejavu", "/usr/share/fonts/dejavu", "/usr/share/fonts/TTF",
        "/usr/local/share/fonts", "/Library/Fonts", "C:/Windows/Fonts",
    };

    /// <summary>A font file by name in the usual folders, else by fontconfig pattern (a process start costs more than the look-ups).</summary>
    public static string? Find(string pattern, string fileName)
    {
        foreach (var d in CommonDirs)
        {
            var f = System.IO.Path.Combine(d, fileName);
            if (File.Exists(f)) return f;
        }
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p != null)
            {
                string outText = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (outText.Length > 0 && File.Exists(outText) && System.IO.Path.GetFileName(outText).Equals(fileName, StringComparison.OrdinalIgnoreCase)) return outText;
            }
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException) { /* no fontconfig either */ }
        return null;
    }
}
