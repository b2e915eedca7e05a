using System;
using System.IO;

namespace Voltwarden.Engine;

public sealed partial class AssetStore
{
    /// <summary>A stored PNG image by name under the content folder, cached until unused assets are released; null (and a log line) when missing or unreadable.</summary>
    public Texture2D? LoadTexture(string name)
    {
        var cached = Cached<Texture2D>("tex:" + name);
        if (cached != null) return cached;
        var path = Resolve(name, ".png");
        if (path == null)
        {
            engine.Log.Warning($"Stored image '{name}' not found under {ContentRoot}");
            return null;
        }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) { engine.Log.Error($"Stored image '{name}' could not be read: {e.Message}"); return null; }
        if (!PngDecoder.TryDecode(bytes, out var image, out var error) || image == null)
        {
            engine.Log.Error($"Stored image '{name}' is not a usable PNG: {error}");
            return null;
        }
        var tex = new Texture2D(image.width, image.height, image.pixels, Path.GetFileNameWithoutExtension(path));
        tex.Apply();
        Cache("tex:" + name, tex);
        return tex;
    }

    /// <summary>A stored image as a sprite covering the whole picture.</summary>
    public Sprite? LoadSprite(string name)
    {
        var t = LoadTexture(name);
        return t == null ? null : Sprite.FromTexture(t, default, t.name);
    }
}
