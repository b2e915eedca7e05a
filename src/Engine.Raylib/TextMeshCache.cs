using System;
using System.Collections.Generic;
using System.Numerics;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// Text in space, rasterised once into a render texture per distinct look (text, size, colour,
/// weight, spacing, alignment) and reused while some frame draws it.
/// </summary>
internal sealed class TextMeshCache : IDisposable
{
    internal readonly record struct Key(string Text, int Size, Color Color, bool Bold, float LineSpacing, TextAlignment Alignment);

    internal sealed class Entry
    {
        /// <summary>Rows bottom-up, as the render texture it was drawn in held them.</summary>
        public RL.Texture2D texture;
        /// <summary>Pixels per line and the widest line's pixels, which size the quad.</summary>
        public float pixelSize, width;
        public long lastUsed;
        /// <summary>Drawn at least once: one made ahead of its scene waits longer for its first view.</summary>
        public bool shown;
    }

    private const int KeepFrames = 300;
    // A text made ahead is first seen when the trainee walks up to it, which may be a minute into a job.
    private const int AheadKeepFrames = 3600;
    // Points to raster pixels: labels are read up close, so they get a sharper texture than their size.
    private const float PixelsPerPoint = 4f;
    private const int MaxTexture = 4096;
    private const int GlEnumSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    private readonly FontSet fonts;
    private readonly Dictionary<Key, Entry> entries = new();
    private readonly List<Key> stale = new();
    private long frame;

    public TextMeshCache(FontSet fonts) { this.fonts = fonts; }

    public int Count => entries.Count;

    internal static Key KeyOf(TextMesh tm) => new(tm.text, tm.effectiveFontSize, tm.color, tm.bold, tm.lineSpacing, tm.alignment);

    /// <summary>Make the texture for a text mesh if its look is new. Call outside any 3D or texture mode.</summary>
    public void Prepare(TextMesh tm)
    {
        var key = KeyOf(tm);
        if (entries.TryGetValue(key, out var e)) { e.lastUsed = frame; return; }
        entries[key] = Render(key);
    }

    public bool TryGet(TextMesh tm, out Entry entry)
    {
        if (!entries.TryGetValue(KeyOf(tm), out entry!)) return false;
        entry.lastUsed = frame;
        entry.shown = true;
        return entry.texture.Id != 0;
    }

    private Entry Render(Key key)
    {
        var font = key.Bold ? fonts.Bold : fonts.Regular;
        var lines = key.Text.Replace("\r\n", "\n").Split('\n');
        float px = Math.Clamp(key.Size * PixelsPerPoint, 8f, 256f);
        float step = px * key.LineSpacing;
        float widest = 0f;
        var widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++) widest = MathF.Max(widest, widths[i] = fonts.Width(lines[i], px, key.Bold));
        if (widest > MaxTexture)
        {
            // A long line is rasterised smaller rather than cut off at the texture's edge; the quad keeps its size.
            float k = (MaxTexture - 1) / widest;
            px *= k; step *= k; widest *= k;
            for (int i = 0; i < widths.Length; i++) widths[i] *= k;
        }
        int w = Math.Clamp((int)MathF.Ceiling(widest), 1, MaxTexture);
        int h = Math.Clamp((int)MathF.Ceiling(px + (lines.Length - 1) * step), 1, MaxTexture);

        var target = RL.Raylib.LoadRenderTexture(w, h);
        var (r, g, b, a) = key.Color.ToBytes();
        RL.Raylib.BeginTextureMode(target);
        // Transparent but of the text's own colour, so filtering at glyph edges does not darken them.
        RL.Raylib.ClearBackground(new RL.Color(r, g, b, (byte)0));
        // Alpha adds up instead of squaring, or glyph edges would come out thinner than on screen.
        RL.Rlgl.SetBlendFactorsSeparate(GlEnumSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0) continue;
            float x = key.Alignment switch
            {
                TextAlignment.Center => (w - widths[i]) / 2f,
                TextAlignment.Right => w - widths[i],
                _ => 0f,
            };
            RL.Raylib.DrawTextEx(font, lines[i], new Vector2(x, i * step), px, FontSet.Spacing(px), new RL.Color(r, g, b, a));
        }
        RL.Raylib.EndBlendMode();
        RL.Raylib.EndTextureMode();
        var tex = FontSet.WithMipmaps(RL.Raylib.LoadImageFromTexture(target.Texture));
        RL.Raylib.UnloadRenderTexture(target);
        GpuLedger.TextMeshes += GpuLedger.TextureBytes(w, h, true);
        NativeHeap.Churned();
        return new Entry { texture = tex, pixelSize = px, width = widest, lastUsed = frame };
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var kv in entries) if (frame - kv.Value.lastUsed > (kv.Value.shown ? KeepFrames : AheadKeepFrames)) stale.Add(kv.Key);
        foreach (var k in stale)
        {
            Unload(entries[k]);
            entries.Remove(k);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Unload(e);
        entries.Clear();
    }

    private static void Unload(Entry e)
    {
        RL.Raylib.UnloadTexture(e.texture);
        GpuLedger.TextMeshes -= GpuLedger.TextureBytes(e.texture.Width, e.texture.Height, true);
        NativeHeap.Churned();
    }
}
