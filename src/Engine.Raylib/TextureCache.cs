using System;
using System.Collections.Generic;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures: uploaded on first use, uploaded again when the texture's
/// version changes, and unloaded once no frame has drawn them for a while (a picture that let its
/// pixels go: once another scene was loaded). Textures with the same
/// pixels and settings (a room's opposite walls, say) share one copy: a software driver keeps
/// every copy in main memory. A picture that can be painted again lets its pixels go once they
/// are up: the copy on the GPU side is all a frame needs.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    /// <summary>One GPU copy and the textures drawn with it.</summary>
    private sealed class Upload
    {
        public RL.Texture2D gpu;
        public int width, height;
        /// <summary>Uploaded with its chain of smaller copies.</summary>
        public bool mipmapped;
        public FilterMode filter;
        public TextureWrapMode wrap;
        /// <summary>No pixel lets anything through: drawn without blending.</summary>
        public bool opaque;
        /// <summary>Every pixel either fully there or fully clear: drawn without blending, cut at half alpha.</summary>
        public bool cutout;
        /// <summary>What its pixels hash to: a twin is found by it, without the pixels of textures that let theirs go.</summary>
        public PixelHash? hash;
        /// <summary>When its pixels went up, on <see cref="UploadStamps"/>'s count.</summary>
        public long stamp;
        public readonly List<Texture2D> users = new(1);
    }

    private sealed class Entry
    {
        public Upload? upload;
        /// <summary>The texture's version and size its copy was made from (version int.MinValue: never uploaded).</summary>
        public int version = int.MinValue, width, height;
        public long lastUsed;
        /// <summary>The scene loads counted when it was last drawn.</summary>
        public int loadsAtUse;
    }

    private const int KeepFrames = 300;
    /// <summary>Scene loads so far: a picture that let its pixels go keeps its copy while its scene does.</summary>
    private int loads;
    private readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Upload> uploads = new();
    private readonly List<Texture2D> stale = new();
    private long frame;
    /// <summary>
    /// Mipmapped copies sent up ahead of their scene, not drawn yet: the driver holds a chain sent
    /// level by level with a copy of the picture beside it, three quarters more, until a draw first
    /// samples it, which for some is seconds away and for some never comes.
    /// </summary>
    private readonly List<Upload> unsettled = new();
    private RL.RenderTexture2D settleTarget;

    public int Count => entries.Count;

    /// <summary>GPU copies, fewer than <see cref="Count"/> when textures share one.</summary>
    public int UploadCount => uploads.Count;

    /// <summary>Pixels the engine textures behind the GPU copies hold on the CPU side.</summary>
    public long CpuBytes
    {
        get
        {
            long n = 0;
            foreach (var t in entries.Keys) n += t.heldBytes;
            return n;
        }
    }

    public RL.Texture2D Get(Texture2D tex) => Get(tex, out _);

    /// <summary>
    /// Sends a picture up before anything draws it; at the frame's end it is drawn once where no
    /// one sees. A draw of each picture costs the driver a program of its own, so pictures drawn in
    /// the frame they go up are left to that draw.
    /// </summary>
    public void Ahead(Texture2D tex)
    {
        long made = UploadStamps.Peek();
        Get(tex, out long stamp);
        if (stamp > made && entries[tex].upload is { mipmapped: true } up && !unsettled.Contains(up)) unsettled.Add(up);
    }

    /// <summary>The GPU copy, and when its pixels last went up: a later copy under the same id has a greater stamp.</summary>
    public unsafe RL.Texture2D Get(Texture2D tex, out long stamp)
    {
        if (!entries.TryGetValue(tex, out var e)) entries[tex] = e = new Entry();
        e.lastUsed = frame;
        e.loadsAtUse = loads;
        if (e.upload == null || !IsCurrent(e, tex))
        {
            bool smooth = tex.filterMode != FilterMode.Point;
            // A picture that changes after its first upload is painted again and again: its
            // mipmaps would have to be made each time, so from then on it goes without.
            bool mipmaps = smooth && e.version == int.MinValue;
            var up = e.upload;
            if (up != null && up.users.Count == 1 && !up.mipmapped && up.width == tex.width && up.height == tex.height && up.filter == tex.filterMode && up.wrap == tex.wrapMode)
            {
                // Its own copy, painted over: new pixels into the same texture.
                fixed (byte* p = tex.pixels) RL.Raylib.UpdateTexture(up.gpu, p);
                // Painted over in place, it is a picture that changes: not one to share.
                Painted(up, tex, null);
            }
            else
            {
                if (up != null) Release(up, tex);
                var hash = PixelHash.Of(tex.pixels);
                e.upload = Twin(tex, mipmaps, hash) ?? Make(tex, mipmaps, hash);
                e.upload.users.Add(tex);
            }
            e.version = tex.version; e.width = tex.width; e.height = tex.height;
            tex.DropPixels();
        }
        stamp = e.upload!.stamp;
        return e.upload.gpu;
    }

    private static bool IsCurrent(Entry e, Texture2D tex) => e.version == tex.version && e.width == tex.width && e.height == tex.height;

    /// <summary>
    /// A copy already made of the same pixels with the same settings. A shared copy is never
    /// painted over in place, so what it holds is what it hashed to when its pixels went up.
    /// </summary>
    private Upload? Twin(Texture2D tex, bool mipmaps, PixelHash hash)
    {
        foreach (var up in uploads)
            if (up.width == tex.width && up.height == tex.height && up.mipmapped == mipmaps && up.filter == tex.filterMode && up.wrap == tex.wrapMode && up.hash == hash)
                return up;
        return null;
    }

    private unsafe Upload Make(Texture2D tex, bool mipmaps, PixelHash hash)
    {
        var up = new Upload { width = tex.width, height = tex.height, mipmapped = mipmaps, filter = tex.filterMode, wrap = tex.wrapMode };
        fixed (byte* p = tex.pixels)
        {
            var img = new RL.Image { Data = p, Width = tex.width, Height = tex.height, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
            up.gpu = mipmaps ? FontSet.Mipmapped(img) : RL.Raylib.LoadTextureFromImage(img);
        }
        if (!mipmaps) RL.Raylib.SetTextureFilter(up.gpu, tex.filterMode != FilterMode.Point ? RL.TextureFilter.Bilinear : RL.TextureFilter.Point);
        RL.Raylib.SetTextureWrap(up.gpu, tex.wrapMode == TextureWrapMode.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        Painted(up, tex, hash);
        uploads.Add(up);
        GpuLedger.Textures += GpuLedger.TextureBytes(up.width, up.height, up.mipmapped);
        NativeHeap.Churned();
        return up;
    }

    private static void Painted(Upload up, Texture2D tex, PixelHash? hash)
    {
        up.hash = hash;
        (up.opaque, up.cutout) = Coverage(tex.pixels);
        up.stamp = UploadStamps.Next();
    }

    /// <summary>A texture no longer drawn with a copy: the copy goes with its last user.</summary>
    private void Release(Upload up, Texture2D tex)
    {
        up.users.Remove(tex);
        if (up.users.Count > 0) return;
        RL.Raylib.UnloadTexture(up.gpu);
        uploads.Remove(up);
        if (unsettled.Count > 0) unsettled.Remove(up);
        GpuLedger.Textures -= GpuLedger.TextureBytes(up.width, up.height, up.mipmapped);
        NativeHeap.Churned();
    }

    /// <summary>Draws each copy made since the last frame once, into a pixel no one sees, so the driver settles it into its chain.</summary>
    private void Settle()
    {
        if (unsettled.Count == 0) return;
        if (settleTarget.Id == 0) settleTarget = RL.Raylib.LoadRenderTexture(1, 1);
        RL.Raylib.BeginTextureMode(settleTarget);
        foreach (var up in unsettled)
            RL.Raylib.DrawTexturePro(up.gpu, new RL.Rectangle(0, 0, up.width, up.height), new RL.Rectangle(0, 0, 1, 1), System.Numerics.Vector2.Zero, 0f, RL.Color.White);
        RL.Raylib.EndTextureMode();
        unsettled.Clear();
    }

    /// <summary>Whether the GPU copy last made of a texture, still current, has no pixel below full alpha.</summary>
    public bool IsOpaque(Texture2D tex) => Current(tex) is { opaque: true };

    /// <summary>Whether the GPU copy last made of a texture, still current, has only fully clear pixels besides opaque ones (and some of them).</summary>
    public bool IsCutout(Texture2D tex) => Current(tex) is { cutout: true };

    // Coverage read from pixels painted over since would draw the new picture with the old blending.
    private Upload? Current(Texture2D tex) => entries.TryGetValue(tex, out var e) && IsCurrent(e, tex) ? e.upload : null;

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

    /// <summary>Called once per drawn frame, outside any texture mode.</summary>
    public void EndFrame()
    {
        Settle();
        frame++;
        loads = GameEngine.Current?.Scenes.loadCount ?? 0;
        if (frame % 60 != 0) return;
        stale.Clear();
        foreach (var kv in entries)
        {
            // Coming back it would be painted again (a large face takes tens of milliseconds), where
            // one that kept its pixels only goes up again: while no other scene was loaded, it stays.
            bool waits = kv.Key.heldBytes == 0 && kv.Value.loadsAtUse == loads;
            if (!kv.Key.IsAlive || (!waits && frame - kv.Value.lastUsed > KeepFrames)) stale.Add(kv.Key);
        }
        foreach (var t in stale)
        {
            if (entries[t].upload is { } up) Release(up, t);
            entries.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var up in uploads)
        {
            RL.Raylib.UnloadTexture(up.gpu);
            GpuLedger.Textures -= GpuLedger.TextureBytes(up.width, up.height, up.mipmapped);
        }
        uploads.Clear();
        unsettled.Clear();
        entries.Clear();
        if (settleTarget.Id != 0) RL.Raylib.UnloadRenderTexture(settleTarget);
        settleTarget = default;
    }
}

/// <summary>A picture's pixels by SHA-256: two pictures alike in it are alike in every pixel.</summary>
internal readonly record struct PixelHash(ulong A, ulong B, ulong C, ulong D)
{
    public static PixelHash Of(ReadOnlySpan<byte> pixels)
    {
        Span<byte> h = stackalloc byte[32];
        System.Security.Cryptography.SHA256.HashData(pixels, h);
        var w = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, ulong>(h);
        return new PixelHash(w[0], w[1], w[2], w[3]);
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

    /// <summary>The last stamp handed out.</summary>
    public static long Peek() => System.Threading.Interlocked.Read(ref last);
}
