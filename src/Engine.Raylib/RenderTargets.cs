using System;
using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// Render targets the 3D picture is kept in, and copies between them and the window. Their colour
/// is laid out as a software driver lays out the window's (blue first), so that a copy of the same
/// size is a plain copy of memory rather than a full-screen draw.
/// </summary>
internal static partial class RenderTargets
{
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBit = 0x4000, DepthBit = 0x100;
    private const uint Texture2D = 0x0DE1, Rgba8 = 0x8058, Bgra = 0x80E1, UnsignedByte = 0x1401;
    private static bool bgraRefused;

    // The binding declares it without its rectangles and mask. Whatever raylib names them, they
    // reach glBlitFramebuffer as they are: corners, not sizes.
    [LibraryImport(RL.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void BindTexture(uint target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void TexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, IntPtr pixels);

    /// <summary>A colour and depth target; invalid when none can be made.</summary>
    public static RL.RenderTexture2D Load(int width, int height)
    {
        var t = RL.Raylib.LoadRenderTexture(width, height);
        if (!RL.Raylib.IsRenderTextureValid(t) || bgraRefused || !OperatingSystem.IsLinux() || RL.Rlgl.GetVersion() is not (RL.GlVersion.OpenGl33 or RL.GlVersion.OpenGl43)) return t;
        try
        {
            // The same RGBA8 storage, given as blue-first data: the driver keeps that order.
            BindTexture(Texture2D, t.Texture.Id);
            TexImage2D(Texture2D, 0, (int)Rgba8, width, height, 0, Bgra, UnsignedByte, IntPtr.Zero);
            BindTexture(Texture2D, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { bgraRefused = true; return t; }
        if (RL.Rlgl.FramebufferComplete(t.Id)) return t;
        bgraRefused = true;
        RL.Raylib.UnloadRenderTexture(t);
        return RL.Raylib.LoadRenderTexture(width, height);
    }

    /// <summary>
    /// A target made or made again at the given size; true when it is new (its pixels undefined).
    /// One that cannot be made is left empty (id 0).
    /// </summary>
    public static bool Fit(ref RL.RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height) return false;
        if (target.Id != 0) { RL.Raylib.UnloadRenderTexture(target); GpuLedger.Targets -= GpuLedger.TargetBytes(target.Texture.Width, target.Texture.Height); }
        target = Load(width, height);
        if (!RL.Raylib.IsRenderTextureValid(target)) target = default;
        else GpuLedger.Targets += GpuLedger.TargetBytes(width, height);
        NativeHeap.Churned();
        return true;
    }

    /// <summary>A region (pixels from the bottom-left) of one target into the same place in another of the same size: colour, and depth when asked.</summary>
    public static void Copy(RL.RenderTexture2D from, RL.RenderTexture2D to, bool depth, int x, int y, int w, int h)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.BindFramebuffer(ReadFramebuffer, from.Id);
        RL.Rlgl.BindFramebuffer(DrawFramebuffer, to.Id);
        BlitFramebuffer(x, y, x + w, y + h, x, y, x + w, y + h, ColorBit | (depth ? DepthBit : 0));
        RL.Rlgl.DisableFramebuffer();
    }
}
