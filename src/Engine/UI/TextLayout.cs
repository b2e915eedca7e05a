using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>Measures text as the window will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of the widest line and height of all lines of <paramref name="text"/> at a font size.</summary>
    Vector2 Measure(string text, float pixelSize);
}

/// <summary>
/// The text measurer in use. The window installs its font's measurer so layout here and drawing
/// there agree; headless runs use a fixed-pitch approximation.
/// </summary>
public static class TextMeasure
{
    private static ITextMeasurer? measurer;

    public static ITextMeasurer Default { get; } = new Approximate();

    /// <summary>Process-wide; setting null restores the approximation.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public static ITextMeasurer Measurer
    {
        get => measurer ?? Default;
        set => measurer = value;
    }

    public static Vector2 Measure(string text, float size) => Measurer.Measure(text ?? "", size);

    /// <summary>Height of one line at a font size.</summary>
    public static float LineHeight(float size) => Measurer.Measure("A", size).Y;

    private sealed class Approximate : ITextMeasurer
    {
        public Vector2 Measure(string text, float pixelSize)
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

public static class TextLayout
{
    /// <summary>
    /// Break text into lines no wider than <paramref name="width"/> at a font size: at newlines,
    /// then between words; a word wider than the line is split between characters. A width of
    /// zero or less keeps only the text's own line breaks.
    /// </summary>
    public static List<string> Wrap(string? text, float size, float width)
    {
        var lines = new List<string>();
        foreach (var raw in (text ?? "").Replace("\r", "").Split('\n'))
        {
            if (width <= 0f || float.IsInfinity(width) || Fits(raw, size, width)) { lines.Add(raw); continue; }
            WrapParagraph(raw, size, width, lines);
        }
        return lines;
    }

    private static bool Fits(string s, float size, float width) => TextMeasure.Measure(s, size).X <= width + 0.01f;

    private static void WrapParagraph(string para, float size, float width, List<string> lines)
    {
        string line = "";
        foreach (var word in para.Split(' '))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (Fits(candidate, size, width)) { line = candidate; continue; }
            if (line.Length > 0) lines.Add(line);
            line = word;
            // Too long on its own: split it.
            while (line.Length > 1 && !Fits(line, size, width))
            {
                int n = line.Length - 1;
                while (n > 1 && !Fits(line[..n], size, width)) n--;
                lines.Add(line[..n]);
                line = line[n..];
            }
        }
        lines.Add(line);
    }
}
