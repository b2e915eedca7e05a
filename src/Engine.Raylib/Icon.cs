using System;

namespace Voltwarden.Engine.Raylib;

/// <summary>The window icon, drawn in code so the app ships no image files: a lightning bolt on a shield.</summary>
public static class Icon
{
    /// <summary>RGBA8 pixels, top row first.</summary>
    public static byte[] Pixels(int size)
    {
        var px = new byte[size * size * 4];
        // Bolt as a polygon in unit coordinates (x right, y down).
        ReadOnlySpan<float> bolt = stackalloc float[] { 0.58f, 0.14f, 0.30f, 0.55f, 0.48f, 0.55f, 0.40f, 0.88f, 0.72f, 0.42f, 0.53f, 0.42f };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                int i = (y * size + x) * 4;
                float edge = ShieldDistance(u, v);
                if (edge < 0f) continue;
                bool rim = edge < 0.05f;
                (byte r, byte g, byte b) c = rim ? ((byte)235, (byte)240, (byte)245) : ((byte)28, (byte)70, (byte)140);
                if (!rim && InPolygon(bolt, u, v)) c = (255, 205, 30);
                px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = 255;
            }
        return px;
    }

    // Positive inside the shield, roughly the distance to its outline.
    private static float ShieldDistance(float u, float v)
    {
        float dx = MathF.Abs(u - 0.5f);
        if (v < 0.08f || v > 0.95f) return -1f;
        float halfWidth = v < 0.55f ? 0.40f : 0.40f * MathF.Sqrt(MathF.Max(0f, 1f - (v - 0.55f) / 0.40f));
        return MathF.Min(halfWidth - dx, MathF.Min(v - 0.08f, 0.95f - v));
    }

    private static bool InPolygon(ReadOnlySpan<float> p, float x, float y)
    {
        bool inside = false;
        int n = p.Length / 2;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = p[2 * i], yi = p[2 * i + 1], xj = p[2 * j], yj = p[2 * j + 1];
            if ((yi > y) != (yj > y) && x < (xj - xi) * (y - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }
}
