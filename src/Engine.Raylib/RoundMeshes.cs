using System;
using System.Collections.Generic;
using System.Numerics;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// Spheres, cylinders and capsules at several counts of slices, the finest as before. A software
/// rasteriser shades at least a block of pixels for every triangle however small, so a bolt a few
/// pixels across drawn with a thousand triangles costs more than the wall behind it: each draw takes
/// the coarsest mesh whose outline stays within half a pixel of the true circle on screen.
/// </summary>
internal sealed class RoundMeshes : IDisposable
{
    /// <summary>Slices around, coarsest first; the last is the full mesh.</summary>
    internal static readonly int[] Slices = { 8, 12, 16, 24, 32 };
    /// <summary>How far (pixels) a coarse outline may fall inside the circle.</summary>
    internal const float MaxOutlineError = 0.5f;

    private readonly RL.Mesh[] spheres = new RL.Mesh[Slices.Length], cylinders = new RL.Mesh[Slices.Length], plainCylinders = new RL.Mesh[Slices.Length], capsules = new RL.Mesh[Slices.Length];

    public RoundMeshes()
    {
        for (int i = 0; i < Slices.Length; i++)
        {
            int n = Slices[i];
            spheres[i] = RL.Raylib.GenMeshSphere(0.5f, n * 3 / 4, n);
            cylinders[i] = RL.Raylib.GenMeshCylinder(0.5f, 2f, n);
            plainCylinders[i] = MakeCylinder(n);
            capsules[i] = MakeCapsule(Math.Max(2, n / 4), n);
        }
    }

    private RL.Mesh[] Of(PrimitiveType p) => p switch { PrimitiveType.Sphere => spheres, PrimitiveType.Cylinder => cylinders, _ => capsules };

    /// <summary>
    /// The mesh for a round primitive whose circle is this many pixels in radius on screen. A
    /// cylinder lit per pixel and untextured needs no rings along its length (raylib's has eight,
    /// for light per vertex, and its own texture layout).
    /// </summary>
    public RL.Mesh For(PrimitiveType p, float radiusPixels, bool plain)
        => (p == PrimitiveType.Cylinder && plain ? plainCylinders : Of(p))[Level(radiusPixels)];

    /// <summary>The coarsest level whose polygon stays within <see cref="MaxOutlineError"/> of a circle of this radius.</summary>
    internal static int Level(float radiusPixels)
    {
        for (int i = 0; i < Slices.Length - 1; i++)
            if (radiusPixels * (1f - MathF.Cos(MathF.PI / Slices[i])) <= MaxOutlineError) return i;
        return Slices.Length - 1;
    }

    /// <summary>
    /// The largest on-screen radius, in pixels, a round primitive's circle can have: its world radius
    /// seen at the nearest point of its bounds.
    /// </summary>
    internal static float RadiusPixels(PrimitiveType p, in Matrix4x4 toWorld, Bounds bounds, Vector3 eye, float pixelsPerUnitAtOneMetre)
    {
        var e = SurfaceGrids.Extents(p, toWorld);
        float radius = (p == PrimitiveType.Sphere ? MathF.Max(e.X, MathF.Max(e.Y, e.Z)) : MathF.Max(e.X, e.Z)) * 0.5f;
        var nearest = Vector3.Clamp(eye, bounds.min, bounds.max);
        float dist = Vector3.Distance(eye, nearest);
        if (dist < 1e-3f) return float.PositiveInfinity;
        return radius / dist * pixelsPerUnitAtOneMetre;
    }

    /// <summary>
    /// Our capsule: radius 0.5, two units tall, centred. Rows run from the top pole to the bottom
    /// one; the two hemisphere rims at y = ±0.5 bound the straight part. Each triangle's winding is
    /// chosen from its normals.
    /// </summary>
    private static RL.Mesh MakeCapsule(int halfRings, int slices)
    {
        int rows = 2 * halfRings + 2, cols = slices + 1;
        var pos = new Vector3[rows * cols];
        var nrm = new Vector3[rows * cols];
        var uv = new Vector2[rows * cols];
        for (int row = 0; row < rows; row++)
        {
            int k = row <= halfRings ? row : row - 1;
            float theta = k * MathF.PI / 2f / halfRings;
            float yc = row <= halfRings ? 0.5f : -0.5f;
            float sin = MathF.Sin(theta), cos = MathF.Cos(theta);
            for (int c = 0; c < cols; c++)
            {
                float phi = c * 2f * MathF.PI / slices;
                var n = new Vector3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
                pos[row * cols + c] = new Vector3(0f, yc, 0f) + n * 0.5f;
                nrm[row * cols + c] = n;
                uv[row * cols + c] = new Vector2((float)c / slices, (1f - (pos[row * cols + c].Y + 1f) / 2f));
            }
        }
        var idx = new List<ushort>();
        for (int row = 0; row + 1 < rows; row++)
            for (int c = 0; c < slices; c++)
            {
                int a = row * cols + c, b = a + 1, d = a + cols, e = d + 1;
                Outward(idx, pos, nrm, a, d, b); Outward(idx, pos, nrm, b, d, e);
            }
        return SurfaceGrids.Upload(pos, nrm, uv, idx);
    }

    /// <summary>A cylinder as raylib's stands (radius 0.5, from y = 0 to 2), with one band of sides and fan caps.</summary>
    private static RL.Mesh MakeCylinder(int slices)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        for (int c = 0; c <= slices; c++)
        {
            float phi = c * 2f * MathF.PI / slices;
            var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
            for (int y = 0; y < 2; y++) { pos.Add(n * 0.5f + new Vector3(0f, 2f * y, 0f)); nrm.Add(n); uv.Add(new Vector2((float)c / slices, 1f - y)); }
        }
        for (int c = 0; c < slices; c++)
        {
            int a = 2 * c;
            Tri(a, a + 1, a + 2); Tri(a + 1, a + 3, a + 2);
        }
        for (int y = 0; y < 2; y++)
        {
            int first = pos.Count;
            var n = new Vector3(0f, y == 0 ? -1f : 1f, 0f);
            for (int c = 0; c < slices; c++)
            {
                float phi = c * 2f * MathF.PI / slices;
                pos.Add(new Vector3(MathF.Cos(phi) * 0.5f, 2f * y, MathF.Sin(phi) * 0.5f)); nrm.Add(n);
                uv.Add(new Vector2(0.5f + MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f));
            }
            for (int c = 1; c + 1 < slices; c++) Tri(first, first + c, first + c + 1);
        }
        return SurfaceGrids.Upload(pos, nrm, uv, idx);

        void Tri(int a, int b, int c) => Outward(idx, pos, nrm, a, b, c);
    }

    /// <summary>A triangle wound counter-clockwise seen from the side its normals face, whichever order its corners came in.</summary>
    private static void Outward(List<ushort> idx, IReadOnlyList<Vector3> pos, IReadOnlyList<Vector3> nrm, int a, int b, int c)
    {
        var n = nrm[a] + nrm[b] + nrm[c];
        if (Vector3.Dot(Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]), n) < 0f) (b, c) = (c, b);
        idx.Add((ushort)a); idx.Add((ushort)b); idx.Add((ushort)c);
    }

    public void Dispose()
    {
        foreach (var set in new[] { spheres, cylinders, plainCylinders, capsules })
            foreach (var m in set) RL.Raylib.UnloadMesh(m);
    }
}
