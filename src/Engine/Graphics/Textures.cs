using System;
using System.Numerics;

namespace Voltwarden.Engine;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>
/// An RGBA8 image in memory, top row first. The window uploads it again whenever
/// <see cref="version"/> changes. A picture with a painter is painted when its pixels are first
/// read, and may let its pixels go (<see cref="DropPixels"/>) to be painted again when read next;
/// pixels changed by hand and marked with <see cref="Apply"/> are kept from then on.
/// </summary>
public class Texture2D : EngineObject
{
    public int width { get; private set; }
    public int height { get; private set; }
    private byte[]? held;
    private Func<Texture2D>? painter;
    private object? paintGate;
    /// <summary>Whether its words are known (painted once, or said to be none).</summary>
    private bool painted;

    public byte[] pixels
    {
        get => held ?? Paint();
        private set => held = value;
    }

    public int version { get; private set; }

    /// <summary>Bytes of pixels held now (none for a painted picture not read yet or let go).</summary>
    public long heldBytes => held?.LongLength ?? 0;

    /// <summary>Whether the pixels can be let go and painted again.</summary>
    public bool repaintable => painter != null;
    public FilterMode filterMode = FilterMode.Bilinear;
    public TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        this.width = width; this.height = height;
        pixels = new byte[width * height * 4];
    }

    public Texture2D(int width, int height, byte[] rgba, string name = "") : this(width, height)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size", nameof(rgba));
        Buffer.BlockCopy(rgba, 0, pixels, 0, rgba.Length);
        this.name = name;
    }

    /// <summary>
    /// A picture painted when first read: <paramref name="paint"/> makes one of this size, whose
    /// pixels and painted words this one takes. It must paint the same pixels every time. Without
    /// <paramref name="paintsWords"/> asking for the words does not paint it.
    /// </summary>
    public Texture2D(int width, int height, Func<Texture2D> paint, string name = "", bool paintsWords = false)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size");
        this.width = width; this.height = height; this.name = name;
        painter = paint;
        paintGate = new object();
        painted = !paintsWords;
        version = 1;
    }

    /// <summary>How to paint these same pixels again: from now on they may be let go once uploaded.</summary>
    public void PaintAgainWith(Func<Texture2D> paint)
    {
        paintGate ??= new object();
        painter = paint;
        painted = true;
    }

    /// <summary>Lets the pixels go when they can be painted again; true when they went.</summary>
    public bool DropPixels()
    {
        if (painter == null || held == null) return false;
        lock (paintGate!) held = null;
        return true;
    }

    private byte[] Paint()
    {
        lock (paintGate ?? throw new InvalidOperationException("A texture without pixels has no painter"))
        {
            if (held != null) return held;
            var from = painter!();
            if (from.width != width || from.height != height)
                throw new InvalidOperationException($"Picture '{name}' was painted {from.width}x{from.height}, not {width}x{height}");
            if (words == null && from.words != null)
                for (int i = 0; i < from.words.Count; i++) AddPaintedWords(from.words[i], from.PaintedWordsCut(i));
            painted = true;
            return held = from.pixels;
        }
    }

    /// <summary>Pixels written from here on are the texture's own: they are not painted again.</summary>
    private void Keep()
    {
        if (painter == null) return;
        _ = pixels;
        painter = null;
    }

    /// <summary>x from the left, y from the top.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        Keep();
        var (r, g, b, a) = c.ToBytes();
        int i = (y * width + x) * 4;
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1); y = Math.Clamp(y, 0, height - 1);
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void Fill(Color c)
    {
        Keep();
        var (r, g, b, a) = c.ToBytes();
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
    }

    public void LoadRawTextureData(byte[] rgba)
    {
        if (rgba.Length != pixels.Length) throw new ArgumentException("Pixel data does not match the size", nameof(rgba));
        Keep();
        Buffer.BlockCopy(rgba, 0, pixels, 0, rgba.Length);
    }

    public void Resize(int w, int h)
    {
        painter = null;
        width = w; height = h; pixels = new byte[w * h * 4];
    }

    /// <summary>Mark the pixels changed so the window re-uploads them.</summary>
    public void Apply()
    {
        Keep();
        version++;
    }

    private System.Collections.Generic.List<string>? words;

    /// <summary>The words painted into the pixels (a sign, a plate, a tag), in painting order, so what is on screen can be read as text.</summary>
    public System.Collections.Generic.IReadOnlyList<string> paintedWords
    {
        get
        {
            // The words come with the first painting.
            if (!painted && painter != null) _ = pixels;
            return (System.Collections.Generic.IReadOnlyList<string>?)words ?? Array.Empty<string>();
        }
    }

    private System.Collections.Generic.HashSet<int>? cutWords;

    /// <summary>Words painted into the pixels; <paramref name="cut"/> when the painting ran off the picture's edge.</summary>
    public void AddPaintedWords(string text, bool cut = false)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        (words ??= new()).Add(text);
        if (cut) (cutWords ??= new()).Add(words.Count - 1);
    }

    /// <summary>Whether the i-th of <see cref="paintedWords"/> ran off the picture's edge.</summary>
    public bool PaintedWordsCut(int i) => cutWords?.Contains(i) == true;

    /// <summary>New pixels with none of the old words: a full repaint or a size change.</summary>
    public void ClearPaintedWords()
    {
        words?.Clear();
        cutWords?.Clear();
    }
}

/// <summary>A rectangle of a texture drawn as a picture; the border (left, bottom, right, top, in pixels) nine-slices it.</summary>
public sealed class Sprite : EngineObject
{
    public Texture2D texture { get; }
    public Rect rect { get; }
    public Vector4 border { get; }
    public float pixelsPerUnit { get; }
    public Vector2 pivot { get; }

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default, string name = "")
    {
        this.texture = texture; this.rect = rect; this.pivot = pivot; this.pixelsPerUnit = pixelsPerUnit; this.border = border;
        this.name = name == "" ? texture.name : name;
    }

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
        => new(texture, rect, pivot, pixelsPerUnit, border);

    /// <summary>The whole texture, centred pivot.</summary>
    public static Sprite FromTexture(Texture2D texture, Vector4 border = default, string name = "")
        => new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f, border, name);

    public Vector2 size => new(rect.width, rect.height);
}

/// <summary>
/// Where a lit material's light is worked out. Per pixel gives sharp highlights and exact spot
/// edges but is the main cost of a frame on a software rasteriser when a surface fills the screen;
/// per vertex works the same lighting out on a grid of about a metre laid over the surface, which
/// keeps spot cones and soft highlights and costs a fraction as much.
/// </summary>
public enum SurfaceLighting
{
    /// <summary>Per vertex for renderers 2 m or more across with a smoothness of 0.6 or less (walls, floors, ceilings, long cabinets); per pixel otherwise.</summary>
    Auto,
    /// <summary>Always per pixel: a large polished surface whose sharp highlight matters.</summary>
    PerPixel,
    /// <summary>Always per vertex: a many-times repeated part where the cost adds up.</summary>
    PerVertex,
}

/// <summary>Surface look of a renderer: colour, main texture and a few named properties.</summary>
public sealed class Material : EngineObject
{
    private readonly System.Collections.Generic.Dictionary<string, Texture2D?> textures = new();
    private readonly System.Collections.Generic.Dictionary<string, Color> colors = new();
    private readonly System.Collections.Generic.Dictionary<string, float> floats = new();

    public Color color { get => GetColor("_Color"); set => SetColor("_Color", value); }
    public Texture2D? mainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }
    public Vector2 mainTextureScale = Vector2.One;
    public Vector2 mainTextureOffset = Vector2.Zero;
    /// <summary>Drawn without lighting (signs, screens, glows).</summary>
    public bool unlit;
    /// <summary>Light it gives off by itself, added to the lit colour.</summary>
    public Color emission = Color.black;
    /// <summary>How shiny (0 matte … 1 polished).</summary>
    public float smoothness = 0.3f;
    public float metallic;
    /// <summary>
    /// How the window lights this surface. <see cref="SurfaceLighting.Auto"/> (the default) lights
    /// large matte surfaces per vertex on a fine grid and everything else per pixel; set it only to
    /// overrule that choice for one material.
    /// </summary>
    public SurfaceLighting lighting = SurfaceLighting.Auto;

    public Material(string name = "Material") { this.name = name; colors["_Color"] = Color.white; }

    public Material(Color c, string name = "Material") : this(name) { color = c; }

    /// <summary>A copy (a renderer's own instance of a shared material).</summary>
    public Material(Material source)
    {
        name = source.name + " (Instance)";
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        mainTextureScale = source.mainTextureScale; mainTextureOffset = source.mainTextureOffset;
        unlit = source.unlit; emission = source.emission; smoothness = source.smoothness; metallic = source.metallic;
        lighting = source.lighting;
    }

    public void SetTexture(string property, Texture2D? t) => textures[property] = t;
    public Texture2D? GetTexture(string property) => textures.TryGetValue(property, out var t) ? t : null;
    public bool HasProperty(string property) => textures.ContainsKey(property) || colors.ContainsKey(property) || floats.ContainsKey(property) || property is "_Color" or "_MainTex";
    public void SetColor(string property, Color c) => colors[property] = c;
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : Color.white;
    public void SetFloat(string property, float v) => floats[property] = v;
    public float GetFloat(string property) => floats.TryGetValue(property, out var v) ? v : 0f;
}
