namespace Voltwarden.Engine.Raylib;

/// <summary>
/// Bytes the window has handed the driver, by kind, as the driver keeps them (a software driver
/// keeps every one in main memory), and the vertex arrays raylib still holds on our side.
/// Counted on the window's thread; read by the memory bench.
/// </summary>
internal static class GpuLedger
{
    public static long Textures, TextMeshes, Fonts, Meshes, MeshCopies, Shapes, Targets;

    /// <summary>RGBA8 pixels, with the smaller copies a mipmap chain adds (a third).</summary>
    public static long TextureBytes(int width, int height, bool mipmapped) => TextureBytes(width, height, mipmapped, 4);

    public static long TextureBytes(in Raylib_cs.Texture2D t) =>
        TextureBytes(t.Width, t.Height, t.Mipmaps > 1, Raylib_cs.Raylib.GetPixelDataSize(1, 1, t.Format));

    private static long TextureBytes(int width, int height, bool mipmapped, int bytesPerPixel) => (long)width * height * bytesPerPixel * (mipmapped ? 4 : 3) / 3;

    /// <summary>Position, normal and texture coordinate a vertex, 16-bit indices.</summary>
    public static unsafe long MeshBytes(in Raylib_cs.Mesh m) => (long)m.VertexCount * 8 * sizeof(float) + (long)m.TriangleCount * 3 * sizeof(ushort);

    /// <summary>Colour and depth, four bytes each a pixel.</summary>
    public static long TargetBytes(int width, int height) => (long)width * height * 8;
}
