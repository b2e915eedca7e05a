using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Words painted into the site's textures. They are written in English in the code and shown in
/// the trainee's language through the same translator as every other label (the engine's
/// <see cref="GameEngine.TextTranslator"/>, fed by the phrase book), so a sign, a tag and the arc
/// flash label read like the panels around them. Each worded texture remembers the words it was
/// painted with and how to paint it again, so that a language switch can repaint it.
/// </summary>
internal static class PaintedWords
{
    private sealed class Entry
    {
        public IReadOnlyList<string> words = Array.Empty<string>();
        public Func<Texture2D>? again;
    }

    private static readonly ConditionalWeakTable<Texture2D, Entry> entries = new();

    /// <summary>A phrase in the language now shown.</summary>
    public static string Say(string english)
        => Translator is { } t && english.Length > 0 ? t(english) : english;

    // A picture painted again paints the words it was first painted with, whatever is shown by then.
    [ThreadStatic] private static Func<string, string>? paintingWith;
    [ThreadStatic] private static bool repainting;

    /// <summary>The translator words are painted through now.</summary>
    internal static Func<string, string>? Translator => repainting ? paintingWith : GameEngine.Current?.TextTranslator;

    /// <summary>Paints again through the translator a picture was first painted through.</summary>
    internal static T Under<T>(Func<string, string>? translator, Func<T> paint)
    {
        var (was, wasOn) = (paintingWith, repainting);
        (paintingWith, repainting) = (translator, true);
        try { return paint(); }
        finally { (paintingWith, repainting) = (was, wasOn); }
    }

    // A number with its unit ("1 ft", "18 in"), or a word on its own ("MCC" of "MCC-1").
    private static readonly Regex Piece = new(@"(?:\b\d+(?:\.\d+)? )?\b[A-Za-z]+\b", RegexOptions.CultureInvariant);

    /// <summary>
    /// A value as a label prints it ("4 ft 9 in", "MCC-1 · 30-70-60"): the whole value when the
    /// phrase book has it, else each unit and word the book has ("1 ft" before "ft"); numbers, ids
    /// and symbols stay as they are.
    /// </summary>
    public static string Value(string value)
    {
        if (Translator is not { } t || value.Length == 0) return value;
        var whole = t(value);
        if (!string.Equals(whole, value, StringComparison.Ordinal)) return whole;
        return Piece.Replace(value, m =>
        {
            var said = t(m.Value);
            if (!string.Equals(said, m.Value, StringComparison.Ordinal)) return said;
            int space = m.Value.IndexOf(' ');
            return space < 0 ? said : m.Value[..(space + 1)] + t(m.Value[(space + 1)..]);
        });
    }

    /// <summary>The words a texture was painted with, in painting order; empty for a texture without words.</summary>
    public static IReadOnlyList<string> Of(Texture2D texture)
        // A picture painted when first read takes its words from its painting.
        => entries.TryGetValue(texture, out var e) && e.words.Count > 0 ? e.words : texture.paintedWords;

    internal static void Painted(Texture2D texture, List<string> words)
    {
        if (words.Count == 0) return;
        entries.GetOrCreateValue(texture).words = words.ToArray();
    }

    /// <summary>
    /// The cached texture for a key (which must hold the words as shown), remembering how to ask
    /// for it again once the language changes.
    /// </summary>
    public static Texture2D Cached(string key, Func<Texture2D> again, Func<Texture2D> paint) => Cached(key, (0, 0), again, paint);

    /// <summary>As above, for a picture whose size is known before it is painted: where no window draws it waits to be read.</summary>
    public static Texture2D Cached(string key, (int width, int height) size, Func<Texture2D> again, Func<Texture2D> paint)
    {
        var t = SiteTextures.Get(key, paint, size.width, size.height);
        var e = entries.GetOrCreateValue(t);
        e.again ??= again;
        return t;
    }

    /// <summary>The same texture painted in the language now shown (itself when nothing changed or it has no words).</summary>
    public static Texture2D InLanguageNow(Texture2D texture)
        => entries.TryGetValue(texture, out var e) && e.again != null ? e.again() : texture;
}

/// <summary>
/// Repaints the scene's worded textures when the trainee's language changes: a sign or a label
/// already in the world then reads in the new language, as the panels do.
/// </summary>
public sealed class RepaintWords : Behaviour
{
    private Func<string, string>? seen;

    protected override void Awake() => seen = Engine?.TextTranslator;

    // A reference compare a frame: the translator is replaced whenever the language is set.
    protected override void LateUpdate()
    {
        var now = Engine?.TextTranslator;
        if (ReferenceEquals(now, seen)) return;
        seen = now;
        Repaint();
    }

    /// <summary>Every material in the loaded scenes that shows a worded texture gets it in the language now shown.</summary>
    public static void Repaint()
    {
        foreach (var r in FindObjectsOfType<Renderer>(true))
        {
            var materials = r.sharedMaterials;
            foreach (var m in materials)
                if (m?.mainTexture is { } tex)
                {
                    var fresh = PaintedWords.InLanguageNow(tex);
                    if (!ReferenceEquals(fresh, tex)) m.mainTexture = fresh;
                }
        }
    }
}
