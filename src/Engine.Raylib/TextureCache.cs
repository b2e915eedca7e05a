using System;
using System.Collections.Generic;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, uploaded again when the texture's
/// version changes, and unloaded once no frame has drawn them for a while.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public RL.Texture2D gpu;
        public int version, width, height;
        /// <summary>No pixel lets anything through: drawn without blending.</summary>
        public bool opaque;
        /// <summary>Every pixel either fully there or fully clear: drawn without blending, cut at half alpha.</summary>
        public bool cutout;
        /// <summary>Uploaded with its chain of smaller copies.</summary>
        public bool mipmapped;
        public long lastUsed;
        /// <summary>When its pixels last went up, on <see cref="UploadStamps"/>'s count.</summary>
        public long stamp;
    }

    private const int KeepFrames = 300;
    private readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Texture2D> stale = new();
    private long frame;

    public int Count => entries.Count;

    /// <summary>Pixels the engine textures behind the GPU copies hold on the CPU side.</summary>
    public long CpuBytes
    {
        get
        {
            long n = 0;
            foreach (var t in entries.Keys) n += t.pixels.LongLength;
            return n;
        }
    }

    public RL.Texture2D Get(Texture2D tex) => Get(tex, out _);

    /// <summary>The GPU copy, and when its pixels last went up: a later copy under the same id has a greater stamp.</summary>
    public unsafe RL.Texture2D Get(Texture2D tex, out long stamp)
    {
        if (!entries.TryGetValue(tex, out var e))
        {
            e = new Entry { version = int.MinValue };
            entries[tex] = e;
        }
        e.lastUsed = frame;
        if (e.version != tex.version || e.width != tex.width || e.height != tex.height)
        {
            bool smooth = tex.filterMode != FilterMode.Point;
            bool sameSize = e.gpu.Id != 0 && e.width == tex.width && e.height == tex.height;
            // A picture that changes after its first upload is painted again and again: its
            // mipmaps would have to be made each time, so from then on it goes without.
            bool mipmaps = smooth && e.gpu.Id == 0;
            bool anew = !sameSize || e.mipmapped;
            fixed (byte* p = tex.pixels)
            {
                if (!anew)
                    RL.Raylib.UpdateTexture(e.gpu, p);
                else
                {
                    if (e.gpu.Id != 0) Unload(e);
                    var img = new RL.Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
                    e.gpu = mipmaps ? FontSet.WithMipmaps(RL.Raylib.ImageCopy(img)) : RL.Raylib.LoadTextureFromImage(img);
                }
            }
            e.mipmapped = mipmaps;
            if (anew) GpuLedger.Textures += GpuLedger.TextureBytes(tex.width, tex.height, mipmaps);
            if (!e.mipmapped) RL.Raylib.SetTextureFilter(e.gpu, smooth ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point);
            RL.Raylib.SetTextureWrap(e.gpu, tex.wrapMode == TextureWrapMode.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
            e.version = tex.version; e.width = tex.width; e.height = tex.height;
            (e.opaque, e.cutout) = Coverage(tex.pixels);
            e.stamp = UploadStamps.Next();
        }
        stamp = e.stamp;
        return e.gpu;
    }

    /// <summary>Whether the GPU copy last made of a texture, still current, has no pixel below full alpha.</summary>
    public bool IsOpaque(Texture2D tex) => Current(tex) is { opaque: true };

    /// <summary>Whether the GPU copy last made of a texture, still current, has only fully clear pixels besides opaque ones (and some of them).</summary>
    public bool IsCutout(Texture2D tex) => Current(tex) is { cutout: true };

    // Coverage read from pixels painted over since would draw the new picture with the old blending.
    private Entry? Current(Texture2D tex) =>
        entries.TryGetValue(tex, out var e) && e.version == tex.version && e.width == tex.width && e.height == tex.height ? e : null;

    private static (bool opaque, bool cutout) Coverage(byte[] rgba)
    {
        bool clear = false;
        for (int i = 3; i < rgba.Length; i += 4)
        {
            byte a = rgba[i];
            if (a == 0) clear = true;
            else if (a != 255) return (false, false);
        }
        return (!clear, clear);
    }

    /// <summary>Called once per drawn frame.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var kv in entries) if (frame - kv.Value.lastUsed > KeepFrames || !kv.Key.IsAlive) stale.Add(kv.Key);
        foreach (var t in stale)
        {
            Unload(entries[t]);
            entries.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.gpu.Id != 0) Unload(e);
        entries.Clear();
    }

    private static void Unload(Entry e)
    {
        RL.Raylib.UnloadTexture(e.gpu);
        GpuLedger.Textures -= GpuLedger.TextureBytes(e.width, e.height, e.mipmapped);
    }
}

/// <summary>
/// One count for every upload of pixels or vertices: GL hands a freed id out again, so a frame's
/// inputs are told apart by id and stamp together.
/// </summary>
internal static class UploadStamps
{
    private static long last;
    public static long Next() => System.Threading.Interlocked.Increment(ref last);
}
