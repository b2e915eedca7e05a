using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum HorizontalWrapMode { Wrap, Overflow }
public enum VerticalWrapMode { Truncate, Overflow }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>What of a label's text does not sit inside its box.</summary>
[Flags]
public enum TextFit
{
    Fits = 0,
    /// <summary>A line is wider than the box.</summary>
    TooWide = 1,
    /// <summary>The lines are taller than the box.</summary>
    TooTall = 2,
    /// <summary>Lines below the box were left out.</summary>
    LinesCut = 4,
    /// <summary>A word was broken between letters to fit the width.</summary>
    WordSplit = 8,
}

/// <summary>A text label. Sizes are canvas units; the layout is what the window draws.</summary>
public class Text : Graphic
{
    private TranslatedText words;
    private string content => words.Shown;

    public int fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public FontStyle fontStyle = FontStyle.Normal;
    public float lineSpacing = 1f;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10;
    /// <summary>Largest best-fit size; 0 or less follows <see cref="fontSize"/>, so a label told a new size later shrinks from that.</summary>
    public int resizeTextMaxSize = 40;
    public bool supportRichText = true;

    public Text() { color = new Color(50f / 255f, 50f / 255f, 50f / 255f, 1f); }

    /// <summary>What the label shows; a text set here goes through its engine's <see cref="GameEngine.TextTranslator"/>, if any.</summary>
    public string text { get => content; set => words.Set(value, asTyped ? null : Engine?.TextTranslator); }

    private bool asTyped;

    /// <summary>
    /// The label shows what the trainee typed (a name): never through the translator, so a
    /// trainee called "EXIT" reads "EXIT" in every language.
    /// </summary>
    public bool showsTypedText
    {
        get => asTyped;
        set { if (asTyped == value) return; asTyped = value; words.Set(words.Source, value ? null : Engine?.TextTranslator); }
    }

    /// <summary>Width of the text on one line per paragraph (no wrapping).</summary>
    public float preferredWidth
    {
        get
        {
            float w = 0f;
            foreach (var l in Plain.Replace("\r", "").Split('\n')) w = MathF.Max(w, TextMeasure.Measure(l, fontSize, isBold).X);
            return w;
        }
    }

    /// <summary>Height of the text wrapped at the current width (unwrapped with overflow).</summary>
    public float preferredHeight => BlockHeight(LayoutLines(fontSize, CurrentWidth()).Count, fontSize);

    /// <summary>Drawn (and so measured) in the bold face.</summary>
    public bool isBold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    /// <summary>The text without rich-text tags, as it is drawn.</summary>
    internal string Plain => supportRichText ? StripTags(content) : content;

    private float CurrentWidth() => rectTransform?.rect.width ?? 0f;

    internal float LineHeight(float size) => TextMeasure.LineHeight(size) * lineSpacing;

    internal float BlockHeight(int lines, float size) => lines <= 0 ? 0f : TextMeasure.LineHeight(size) + (lines - 1) * LineHeight(size);

    /// <summary>Lines at a size and width (both in the same units).</summary>
    internal List<string> LayoutLines(float size, float width) => LayoutLines(size, width, out _);

    internal List<string> LayoutLines(float size, float width, out bool splitWord)
        => TextLayout.Wrap(Plain, size, horizontalOverflow == HorizontalWrapMode.Wrap ? width : 0f, isBold, out splitWord);

    /// <summary>The font size used: the set size, or the largest best-fit size whose lines fit the rectangle.</summary>
    public int resolvedFontSize
    {
        get
        {
            if (!resizeTextForBestFit || rectTransform is not { } rt) return fontSize;
            var r = rt.rect;
            int max = resizeTextMaxSize > 0 ? resizeTextMaxSize : fontSize;
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, max));
            for (int s = Math.Max(resizeTextMinSize, max); s > lo; s--)
                if (FitsAt(s, r)) return s;
            return lo;
        }
    }

    // A size that has to cut a word between letters does not fit: shrinking reads better than "RESULTAD/OS".
    private bool FitsAt(int size, Rect r)
    {
        var lines = fittingLines ??= new List<string>();
        bool split = TextLayout.Wrap(Plain, size, horizontalOverflow == HorizontalWrapMode.Wrap ? r.width : 0f, isBold, lines);
        if (split) return false;
        // A label let free to grow downwards is fitted to its width alone.
        if (verticalOverflow == VerticalWrapMode.Truncate && BlockHeight(lines.Count, size) > r.height + 0.01f) return false;
        foreach (var l in lines) if (TextMeasure.Measure(l, size, isBold).X > r.width + 0.01f) return false;
        return true;
    }

    /// <summary>
    /// The lines to draw at a scale (canvas units to pixels), after wrapping and vertical
    /// truncation, with the pixel font size and line step.
    /// </summary>
    internal (List<string> lines, float pixelSize, float lineHeight) Layout(float scale)
    {
        var rt = rectTransform;
        var r = rt?.rect ?? default;
        var key = new LayoutKey(content, supportRichText, fontSize, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize,
            rt != null, r.width, r.height, scale, horizontalOverflow, verticalOverflow, lineSpacing, fontStyle, TextMeasure.Measurer);
        if (layoutCache is { } cached && cached.key == key) return (cached.lines, cached.pixelSize, cached.lineHeight);
        var (laid, px, step, fit) = LayoutNow(scale);
        // As many lines as last time (a clock ticking over) go into the last list, so a text that keeps
        // changing lays out without allocating; linesVersion tells a draw command made from that list that it changed.
        var lines = layoutCache?.lines;
        if (lines != null && lines.Count == laid.Count)
        {
            bool same = true;
            for (int i = 0; i < laid.Count; i++)
                if (!string.Equals(lines[i], laid[i], StringComparison.Ordinal)) { lines[i] = laid[i]; same = false; }
            if (!same) linesVersion++;
        }
        else
        {
            lines = new List<string>(laid);
            linesVersion++;
        }
        laid.Clear();
        layoutCache = (key, lines, px, step);
        lastFit = fit;
        return (lines, px, step);
    }

    /// <summary>Moves on whenever the lines <see cref="Layout"/> hands back change, in place or as a new list.</summary>
    internal int linesVersion;

    // Where lines are worked out before they go into the kept list: one per thread, as layouts run on the thread that draws.
    [ThreadStatic] private static List<string>? scratchLines, fittingLines;

    /// <summary>How the last laid-out lines sit in the box: what ran past it or was cut.</summary>
    public TextFit fit
    {
        get { Layout(lastScale); return lastFit; }
    }

    private TextFit lastFit;
    private float lastScale = 1f;

    /// <summary>Everything the laid-out lines depend on; the lines are redone only when one of these changes.</summary>
    private readonly record struct LayoutKey(
        string Content, bool RichText, int FontSize, bool BestFit, int MinSize, int MaxSize,
        bool HasRect, float Width, float Height, float Scale, HorizontalWrapMode Wrap, VerticalWrapMode Overflow,
        float LineSpacing, FontStyle Style, ITextMeasurer Measurer);

    private (LayoutKey key, List<string> lines, float pixelSize, float lineHeight)? layoutCache;

    private (List<string> lines, float pixelSize, float lineHeight, TextFit fit) LayoutNow(float scale)
    {
        lastScale = scale;
        float px = resolvedFontSize * scale;
        var rt = rectTransform;
        float width = (rt?.rect.width ?? 0f) * scale;
        var lines = scratchLines ??= new List<string>();
        bool split = TextLayout.Wrap(Plain, px, horizontalOverflow == HorizontalWrapMode.Wrap ? width : 0f, isBold, lines);
        var fit = split ? TextFit.WordSplit : TextFit.Fits;
        if (rt == null) return (lines, px, LineHeight(px), fit);
        float h = rt.rect.height * scale + 0.01f;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            // The first line always shows: a label a little too short for its font should not go blank.
            int keep = lines.Count;
            while (keep > 1 && BlockHeight(keep, px) > h) keep--;
            if (keep < lines.Count) { lines.RemoveRange(keep, lines.Count - keep); fit |= TextFit.LinesCut; }
        }
        // Glyphs fill the size itself, the rest of a line's step is air; half a pixel of slack for rounding.
        float ink = BlockHeight(lines.Count, px) - (TextMeasure.LineHeight(px) - px);
        if (ink > h + 0.5f) fit |= TextFit.TooTall;
        foreach (var l in lines)
            if (TextMeasure.Measure(l, px, isBold).X > width + 0.5f) { fit |= TextFit.TooWide; break; }
        return (lines, px, LineHeight(px), fit);
    }

    private static string StripTags(string s)
    {
        if (s.IndexOf('<') < 0) return s;
        var sb = new System.Text.StringBuilder(s.Length);
        int i = 0;
        while (i < s.Length)
        {
            if (s[i] == '<')
            {
                int close = s.IndexOf('>', i);
                if (close > i && IsTag(s.AsSpan(i + 1, close - i - 1))) { i = close + 1; continue; }
            }
            sb.Append(s[i++]);
        }
        return sb.ToString();
    }

    private static bool IsTag(ReadOnlySpan<char> inner)
    {
        if (inner.Length > 0 && inner[0] == '/') inner = inner[1..];
        int eq = inner.IndexOf('=');
        var name = eq >= 0 ? inner[..eq] : inner;
        return name is "b" or "i" or "color" or "size" or "material" or "quad";
    }
}
