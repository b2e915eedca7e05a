/*
 * Turns characters into line segments and paints them on a PixelCanvas. Strokes parses a glyph's
 * text into points on first use and caches the arrays under a lock, so painting threads can share
 * them. Advance takes a character's width from those same points, and both Measure and Draw step
 * by Advance, which keeps text centred by its measured width in place once drawn. A line break is
 * not handled here and would count as an unknown character, so callers split lines first.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// A small stroke font for words painted into textures (the engine's textures have no text of
/// their own): capitals, small letters, digits and the marks labels need, drawn as round-ended strokes on
/// a 4 × 6 grid (descenders to 8) and scaled smoothly to any size.
/// </summary>
internal static class StrokeFont
{
    // Each glyph: strokes separated by ';', each a run of x,y points (y down, cap height 6).
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "0,6 2,0 4,6;0.7,4 3.3,4",
        ['B'] = "0,3 3,3 4,4 4,5 3,6 0,6 0,0 3,0 3.8,0.8 3.8,2.2 3,3",
        ['C'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5",
        ['D'] = "0,0 0,6 2.5,6 4,4.5 4,1.5 2.5,0 0,0",
        ['E'] = "4,0 0,0 0,6 4,6;0,3 3,3",
        ['F'] = "4,0 0,0 0,6;0,3 3,3",
        ['G'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,3.5 2.5,3.5",
        ['H'] = "0,0 0,6;4,0 4,6;0,3 4,3",
        ['I'] = "0,0 2,0;1,0 1,6;0,6 2,6",
        ['J'] = "4,0 4,5 3,6 1,6 0,5",
        ['K'] = "0,0 0,6;4,0 0,3.6;1.3,2.7 4,6",
        ['L'] = "0,0 0,6 4,6",
        ['M'] = "0,6 0,0 2,3.5 4,0 4,6",
        ['N'] = "0,6 0,0 4,6 4,0",
        ['O'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0",
        ['P'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3",
        ['Q'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0;2.5,4.5 4,6.2",
        ['R'] = "0,6 0,0 3,0 4,1 4,2 3,3 0,3;2,3 4,6",
        ['S'] = "4,1 3,0 1,0 0,1 0,2 1,3 3,3 4,4 4,5 3,6 1,6 0,5",
        ['T'] = "0,0 4,0;2,0 2,6",
        ['U'] = "0,0 0,5 1,6 3,6 4,5 4,0",
        ['V'] = "0,0 2,6 4,0",
        ['W'] = "0,0 1,6 2,2.5 3,6 4,0",
        ['X'] = "0,0 4,6;4,0 0,6",
        ['Y'] = "0,0 2,3 4,0;2,3 2,6",
        ['Z'] = "0,0 4,0 0,6 4,6",
        ['0'] = "1,0 3,0 4,1 4,5 3,6 1,6 0,5 0,1 1,0",
        ['1'] = "1,1 2,0 2,6;1,6 3,6",
        ['2'] = "0,1 1,0 3,0 4,1 4,2 0,6 4,6",
        ['3'] = "0,1 1,0 3,0 4,1 4,2 3,3 1.5,3;3,3 4,4 4,5 3,6 1,6 0,5",
        ['4'] = "3,6 3,0 0,4 4,4",
        ['5'] = "4,0 0,0 0,3 3,3 4,4 4,5 3,6 1,6 0,5",
        ['6'] = "4,1 3,0 1,0 0,1 0,5 1,6 3,6 4,5 4,4 3,3 0,3",
        ['7'] = "0,0 4,0 1.5,6",
        ['8'] = "1,3 0,2 0,1 1,0 3,0 4,1 4,2 3,3 1,3 0,4 0,5 1,6 3,6 4,5 4,4 3,3",
        ['9'] = "4,3 1,3 0,2 0,1 1,0 3,0 4,1 4,5 3,6 1,6 0,5",
        ['.'] = "1,5.9 1,6",
        [','] = "1.2,5.6 0.7,6.8",
        [':'] = "1,1.9 1,2;1,5.9 1,6",
        ['/'] = "3,0 0,6",
        ['-'] = "0.5,3.3 2.5,3.3",
        ['('] = "2,0 1,1.2 0.6,3 1,4.8 2,6",
        [')'] = "0,0 1,1.2 1.4,3 1,4.8 0,6",
        ['²'] = "0,0.6 0.5,0 1.5,0 2,0.6 2,1.1 0,2.8 2,2.8",
        ['\''] = "1,0 1,1.5",
        ['~'] = "0,3.6 1,2.8 2,3.4 3,4 4,3.2",
        ['%'] = "0,6 4,0;0.8,0.3 0.8,1.3;3.2,4.7 3.2,5.7",
        ['·'] = "1,3 1,3.05",
        ['!'] = "1,0 1,4;1,5.9 1,6",
        ['¡'] = "1,0 1,0.1;1,2 1,6",
        ['?'] = "0,1 1,0 3,0 4,1 4,2 2,3.4 2,4.2;2,5.9 2,6",
        ['¿'] = "2,0 2,0.1;2,1.8 2,2.6 0,4 0,5 1,6 3,6 4,5",
        ['a'] = "3,2 3,6;3,3 2,2 1,2 0,3 0,5 1,6 2,6 3,5",
        ['b'] = "0,0 0,6;0,3 1,2 2,2 3,3 3,5 2,6 1,6 0,5",
        ['c'] = "3,2.6 2.4,2 1,2 0,3 0,5 1,6 2.4,6 3,5.4",
        ['d'] = "3,0 3,6;3,3 2,2 1,2 0,3 0,5 1,6 2,6 3,5",
        ['e'] = "0,4 3,4 3,3 2,2 1,2 0,3 0,5 1,6 2.4,6 3,5.4",
        ['f'] = "2.5,0 1.6,0 1,0.7 1,6;0,2 2.4,2",
        ['g'] = "3,2 3,7 2,8 0.6,8;3,3 2,2 1,2 0,3 0,5 1,6 2,6 3,5",
        ['h'] = "0,0 0,6;0,3 1,2 2,2 3,3 3,6",
        ['i'] = "1,2 1,6;1,0.6 1,0.7",
        ['ı'] = "1,2 1,6",
        ['j'] = "1.5,2 1.5,7 0.8,8 0,8;1.5,0.6 1.5,0.7",
        ['k'] = "0,0 0,6;3,2 0,4.5;1,3.8 3,6",
        ['l'] = "1,0 1,5.3 1.6,6",
        ['m'] = "0,2 0,6;0,3 0.6,2 1.4,2 2,3 2,6;2,3 2.6,2 3.4,2 4,3 4,6",
        ['n'] = "0,2 0,6;0,3 1,2 2,2 3,3 3,6",
        ['o'] = "1,2 2,2 3,3 3,5 2,6 1,6 0,5 0,3 1,2",
        ['p'] = "0,2 0,8;0,3 1,2 2,2 3,3 3,5 2,6 1,6 0,5",
        ['q'] = "3,2 3,8;3,3 2,2 1,2 0,3 0,5 1,6 2,6 3,5",
        ['r'] = "0,2 0,6;0,3.5 1,2.2 2.5,2",
        ['s'] = "3,2.5 2.4,2 0.7,2 0,2.7 0,3.3 3,4.7 3,5.3 2.3,6 0.6,6 0,5.5",
        ['t'] = "1,0.5 1,5.3 1.6,6 2.4,6;0,2 2.4,2",
        ['u'] = "0,2 0,5 1,6 2,6 3,5;3,2 3,6",
        ['v'] = "0,2 1.5,6 3,2",
        ['w'] = "0,2 1,6 2,3 3,6 4,2",
        ['x'] = "0,2 3,6;3,2 0,6",
        ['y'] = "0,2 1.5,6;3,2 1,8 0.3,8",
        ['z'] = "0,2 3,2 0,6 3,6",
    };

    // Capitals carry their marks above the cap line, small letters above the x-height (y = 2).
    private const string Acute = "1.6,-0.5 2.8,-1.7", Tilde = "0.4,-0.8 1.2,-1.5 2.8,-0.9 3.6,-1.6", Diaeresis = "1.2,-1.1 1.2,-1.1;2.8,-1.1 2.8,-1.1";
    /// <summary>
    /// These stay between y = 0.2 and 1.3, clear of the small letters' tops at y = 2. Each dot of a
    /// diaeresis is a run whose two points are equal: a line of no length, whose round ends leave
    /// the dot.
    /// </summary>
    private const string SmallAcute = "1.5,1.3 2.6,0.2", SmallTilde = "0.4,1.1 1.2,0.5 2.8,1.0 3.6,0.4", SmallDiaeresis = "1.2,0.8 1.2,0.8;2.8,0.8 2.8,0.8";

    /// <summary>
    /// The letter named here must have its own entry in Glyphs, since composition looks there only.
    /// The small í is built on the dotless ı, as the dot of i at y = 0.6 would run into the accent.
    /// </summary>
    private static readonly Dictionary<char, (char letter, string mark)> Accented = new()
    {
        ['Á'] = ('A', Acute), ['É'] = ('E', Acute), ['Í'] = ('I', Acute), ['Ó'] = ('O', Acute), ['Ú'] = ('U', Acute),
        ['Ñ'] = ('N', Tilde), ['Ü'] = ('U', Diaeresis),
        ['á'] = ('a', SmallAcute), ['é'] = ('e', SmallAcute), ['í'] = ('ı', SmallAcute), ['ó'] = ('o', SmallAcute), ['ú'] = ('u', SmallAcute),
        ['ñ'] = ('n', SmallTilde), ['ü'] = ('u', SmallDiaeresis),
    };

    /// <summary>
    /// Holds finished strokes, accents included and already shifted. The arrays are handed out
    /// without copying, so nothing may write to them once they are stored. Characters with no glyph
    /// are not stored and are looked up afresh each time.
    /// </summary>
    private static readonly Dictionary<char, Vector2[][]> parsed = new();
    private static readonly object gate = new();

    /// <summary>
    /// Returns one point array per stroke in grid units, or null for a space or a character with no
    /// glyph, which callers must handle.
    /// </summary>
    private static Vector2[][]? Strokes(char c)
    {
        lock (gate)
        {
            if (parsed.TryGetValue(c, out var s)) return s;
            string? accent = null;
            // The order matters: a glyph of its own wins, then an accented composition, and only
            // then the invariant upper-case form, which is sought among the plain glyphs alone.
            if (!Glyphs.TryGetValue(c, out var def))
            {
                // Spanish letters: the plain letter with its mark above it.
                if (Accented.TryGetValue(c, out var composed) && Glyphs.TryGetValue(composed.letter, out def)) accent = composed.mark;
                else if (!Glyphs.TryGetValue(char.ToUpperInvariant(c), out def)) return null;
            }
            var strokes = new List<Vector2[]>();
            // Counted before the mark is appended: runs below this index belong to the letter and
            // those from it onward to the mark, which lets the centring below move the mark alone.
            int letterRuns = def.Split(';').Length;
            foreach (var run in accent == null ? def.Split(';') : (def + ";" + accent).Split(';'))
            {
                var pts = new List<Vector2>();
                foreach (var xy in run.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                {
                    var parts = xy.Split(',');
                    // The invariant culture is needed because the table writes decimals with a
                    // point; under a culture with a decimal comma, "0.7" would be misread or
                    // rejected.
                    pts.Add(new Vector2(float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture)));
                }
                strokes.Add(pts.ToArray());
            }
            // The marks are drawn for a letter 4 wide; centre them over narrower ones (Í).
            if (accent != null)
            {
                float width = 0f;
                for (int r = 0; r < letterRuns; r++) foreach (var p in strokes[r]) width = MathF.Max(width, p.X);
                // The marks centre on x = 2. For Í the letter is 2 wide, so the shift is 2 / 2 - 2
                // = -1 and the acute moves from 1.6–2.8 to 0.6–1.8; for Ñ, 4 wide, it is 0.
                var shift = new Vector2(width / 2f - 2f, 0f);
                for (int r = letterRuns; r < strokes.Count; r++)
                    for (int i = 0; i < strokes[r].Length; i++) strokes[r][i] += shift;
            }
            s = strokes.ToArray();
            parsed[c] = s;
            return s;
        }
    }

    // Grid units a glyph takes up, its spacing included.
    private static float Advance(char c)
    {
        var s = Strokes(c);
        // A space takes this path too, so 3 units is both the word gap and the blank left for a
        // character that cannot be drawn.
        if (s == null) return 3f;
        float w = 0f;
        foreach (var run in s) foreach (var p in run) w = MathF.Max(w, p.X);
        // The 1.6 is the gap after the glyph; Measure takes it off once at the end of a line, so
        // the two numbers must change together.
        return w + 1.6f;
    }

    /// <summary>
    /// The space is let through by name because it has no strokes and would otherwise count as
    /// missing.
    /// </summary>
    public static bool CanDraw(char c) => c == ' ' || Strokes(c) != null;

    /// <summary>Width in pixels of a line drawn with a cap height.</summary>
    public static float Measure(string text, float capHeight)
    {
        float u = 0f;
        foreach (var ch in text) u += Advance(ch);
        // "AB" at cap height 12 gives 5.6 + 5.6 - 1.6 = 9.6 units, times 12 / 6 = 19.2 pixels.
        // Empty text would come to -1.6 and is held at 0. Width grows in proportion to cap height,
        // which callers rely on when they shrink text to fit.
        return MathF.Max(0f, u - 1.6f) * capHeight / 6f;
    }

    /// <summary>Paints a line with its left end at x and its caps between top and top + capHeight; heavy strokes for bold.</summary>
    public static void Draw(PixelCanvas canvas, string text, float x, float top, float capHeight, Color color, bool bold)
    {
        canvas.Words.Add(text);
        // Half a pixel of slack: anti-aliased edges may touch the border without losing a letter.
        float width = Measure(text, capHeight);
        // The flag is true when the box from cap line to baseline leaves the canvas. Descenders
        // and capital accents lie outside that box and do not affect it.
        canvas.AddWords(text, x < -0.5f || top < -0.5f || x + width > canvas.W + 0.5f || top + capHeight > canvas.H + 0.5f);
        // One grid unit is a sixth of the cap height, and stroke thickness scales with it: at 20
        // pixels, bold strokes are 3.4 thick and others 2.2.
        float k = capHeight / 6f, thick = capHeight * (bold ? 0.17f : 0.11f);
        foreach (var ch in text)
        {
            var s = Strokes(ch);
            if (s != null)
                foreach (var run in s)
                {
                    if (run.Length == 1) { var p = new Vector2(x, top) + run[0] * k; canvas.Line(p, p, thick, color); continue; }
                    for (int i = 0; i + 1 < run.Length; i++)
                        canvas.Line(new Vector2(x, top) + run[i] * k, new Vector2(x, top) + run[i + 1] * k, thick, color);
                }
            // Runs for characters without strokes as well, so their gap matches what Measure
            // counted.
            x += Advance(ch) * k;
        }
    }
}
