using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>Measures text as the window will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the widest line and height of all lines of <paramref name="text"/> at a font size, in regular or bold.</summary>
    Vector2 Measure(string text, float pixelSize, bool bold);
}

/// <summary>
/// The text measurer in use. By default the system's DejaVu Sans (regular and bold) read from
/// its files, the same fonts the window draws with, so that layout agrees headless and in the
/// window; without them a fixed-pitch approximation, said once in the log.
/// </summary>
public static class TextMeasure
{
    private static ITextMeasurer? measurer;
    private static readonly Lazy<TrueTypeMeasurer?> system = new(FindSystem);

    /// <summary>One line's step at a font size, as a multiple of it (glyphs fill the size; the rest is split above and below).</summary>
    public const float LineFactor = 1.15f;

    /// <summary>The system fonts' measurer, null when their files are missing or unreadable.</summary>
    public static TrueTypeMeasurer? System => system.Value;

    public static ITextMeasurer Default => (ITextMeasurer?)System ?? Approximation;

    /// <summary>The lines of a text as measured: split at '\n', a '\r' before it dropped; an empty text is one empty line. Allocates nothing.</summary>
    public static Lines LinesOf(string text) => new(text);

    public ref struct Lines
    {
        private readonly string text;
        private int start;
        private ReadOnlySpan<char> current;

        internal Lines(string text) { this.text = text; start = 0; current = default; }

        public readonly Lines GetEnumerator() => this;

        public readonly ReadOnlySpan<char> Current => current;

        public bool MoveNext()
        {
            if (start > text.Length) return false;
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            current = text.AsSpan(start, end - start);
            if (current.Length > 0 && current[^1] == '\r') current = current[..^1];
            start = end + 1;
            return true;
        }
    }

    /// <summary>Every character 0.55 of the size wide: the measure when no font file is found.</summary>
    public static ITextMeasurer Approximation { get; } = new Approximate();

    /// <summary>Process-wide; setting null restores <see cref="Default"/>.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static ITextMeasurer Measurer
    {
        get => measurer ?? Default;
        set => measurer = value;
    }

    public static Vector2 Measure(string text, float size, bool bold = false) => Measurer.Measure(text ?? "", size, bold);

    /// <summary>Height of one line at a font size.</summary>
    public static float LineHeight(float size) => Measurer.Measure("A", size, false).Y;

    private static TrueTypeMeasurer? FindSystem()
    {
        var cps = FontMetrics.Codepoints();
        string? regularPath = FontMetrics.Find("DejaVuSans", "DejaVuSans.ttf");
        if (regularPath == null)
        {
            GameEngine.CurrentLog.Warning("No DejaVu Sans font file found (fonts-dejavu-core); text is measured by a fixed-pitch estimate");
            return null;
        }
        var regular = FontMetrics.Load(regularPath, cps, out var problem);
        if (regular == null)
        {
            GameEngine.CurrentLog.Warning($"Font '{regularPath}' could not be read ({problem}); text is measured by a fixed-pitch estimate");
            return null;
        }
        string? boldPath = FontMetrics.Find("DejaVuSans:bold", "DejaVuSans-Bold.ttf");
        var bold = boldPath == null ? null : FontMetrics.Load(boldPath, cps, out problem);
        if (bold == null) GameEngine.CurrentLog.Warning($"No readable DejaVu Sans Bold ({boldPath ?? "not found"}); bold text is measured and drawn regular");
        return new TrueTypeMeasurer(regular, bold);
    }

    private sealed class Approximate : ITextMeasurer
    {
        public Vector2 Measure(string text, float pixelSize, bool bold)
        {
            int lines = 1, widest = 0, run = 0;
            foreach (char ch in text)
            {
                if (ch == '\n') { lines++; widest = Math.Max(widest, run); run = 0; }
                else if (ch != '\r') run++;
            }
            widest = Math.Max(widest, run);
            return new Vector2(0.55f * pixelSize * widest, 1.2f * pixelSize * lines);
        }
    }
}

/// <summary>Measures with a TrueType font's own advances, in its regular or bold face (regular when no bold is given).</summary>
public sealed class TrueTypeMeasurer : ITextMeasurer
{
    public FontMetrics Regular { get; }
    public FontMetrics Bold { get; }
    public bool HasBold { get; }

    public TrueTypeMeasurer(FontMetrics regular, FontMetrics? bold)
    {
        Regular = regular;
        Bold = bold ?? regular;
        HasBold = bold != null;
    }

    public float Width(ReadOnlySpan<char> line, float pixelSize, bool bold) => (bold ? Bold : Regular).Width(line, pixelSize);

    public Vector2 Measure(string text, float pixelSize, bool bold)
    {
        float widest = 0f;
        int lines = 0;
        foreach (var line in TextMeasure.LinesOf(text)) { widest = MathF.Max(widest, Width(line, pixelSize, bold)); lines++; }
        return new Vector2(widest, lines * pixelSize * TextMeasure.LineFactor);
    }
}

public static class TextLayout
{
    /// <summary>
    /// Break text into lines no wider than <paramref name="width"/> at a font size: at newlines,
    /// then between words; a word wider than the line is split between characters. A width of
    /// zero or less keeps only the text's own line breaks.
    /// </summary>
    public static List<string> Wrap(string? text, float size, float width, bool bold = false) => Wrap(text, size, width, bold, out _);

    /// <summary>As <see cref="Wrap(string?, float, float, bool)"/>; <paramref name="splitWord"/> tells whether a word had to be cut between characters.</summary>
    public static List<string> Wrap(string? text, float size, float width, bool bold, out bool splitWord)
    {
        var lines = new List<string>();
        splitWord = Wrap(text, size, width, bold, lines);
        return lines;
    }

    /// <summary>As <see cref="Wrap(string?, float, float, bool)"/>, into a list of the caller's (cleared first); true when a word had to be cut.</summary>
    internal static bool Wrap(string? text, float size, float width, bool bold, List<string> into)
    {
        into.Clear();
        bool splitWord = false;
        // A text of one paragraph is its own line when it fits: nothing is made for it.
        var all = (text ?? "").Replace("\r", "");
        for (int start = 0; ;)
        {
            int end = all.IndexOf('\n', start);
            var raw = start == 0 && end < 0 ? all : all[start..(end < 0 ? all.Length : end)];
            if (width <= 0f || float.IsInfinity(width) || Fits(raw, size, width, bold)) into.Add(raw);
            else splitWord |= WrapParagraph(raw, size, width, bold, into);
            if (end < 0) return splitWord;
            start = end + 1;
        }
    }

    private static bool Fits(string s, float size, float width, bool bold) => TextMeasure.Measure(s, size, bold).X <= width + 0.01f;

    private static bool WrapParagraph(string para, float size, float width, bool bold, List<string> lines)
    {
        string line = "";
        bool split = false;
        foreach (var word in Words(para))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (Fits(candidate, size, width, bold)) { line = candidate; continue; }
            if (line.Length > 0) lines.Add(line);
            line = word;
            // Too long on its own: split it.
            while (line.Length > 1 && !Fits(line, size, width, bold))
            {
                int n = line.Length - 1;
                while (n > 1 && !Fits(line[..n], size, width, bold)) n--;
                lines.Add(line[..n]);
                line = line[n..];
                split = true;
            }
        }
        lines.Add(line);
        return split;
    }

    // A number keeps the word after it on its line: "8 cal/cm²", "500 V", "1.5 m" never break apart.
    private static List<string> Words(string para)
    {
        var words = new List<string>(para.Split(' '));
        for (int i = words.Count - 2; i >= 0; i--)
            if (IsNumber(words[i]) && words[i + 1].Length > 0)
            {
                words[i] = words[i] + " " + words[i + 1];
                words.RemoveAt(i + 1);
            }
        return words;
    }

    private static bool IsNumber(string w)
    {
        bool digit = false;
        foreach (char c in w)
        {
            if (char.IsLetter(c)) return false;
            digit |= char.IsDigit(c);
        }
        return digit;
    }
}
