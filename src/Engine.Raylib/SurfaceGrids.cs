using System;
using System.Collections.Generic;
using System.Numerics;
using RL = Raylib_cs;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// Cubes, planes and quads cut into cells of about <see cref="Cell"/> metre once scaled into the
/// world, for lighting per vertex: a wall lit only at its corners would lose the fall-off of a light
/// near it. Every vertex costs a software rasteriser dearly, so the grid is no finer than that; the
/// sharp rim of a spot cone is worked out per pixel instead.
/// One mesh per distinct cell count, shared by every renderer that needs it.
/// </summary>
internal sealed class SurfaceGrids : IDisposable
{
    public const float Cell = 1f;
    // Keeps the finest cube within 16-bit indices (6 × 65² vertices).
    public const int MaxCells = 64;

    private readonly RL.Mesh cube, quad;
    private readonly Dictionary<(PrimitiveType, int, int, int), RL.Mesh> meshes = new();

    public SurfaceGrids(RL.Mesh cube, RL.Mesh quad) { this.cube = cube; this.quad = quad; }

    public int Count => meshes.Count;

    /// <summary>World size of a primitive along its own three axes.</summary>
    public static Vector3 Extents(PrimitiveType primitive, in Matrix4x4 toWorld)
    {
        var s = MeshRenderer.PrimitiveSize(primitive);
        return new Vector3(
            new Vector3(toWorld.M11, toWorld.M12, toWorld.M13).Length() * s.X,
            new Vector3(toWorld.M21, toWorld.M22, toWorld.M23).Length() * s.Y,
            new Vector3(toWorld.M31, toWorld.M32, toWorld.M33).Length() * s.Z);
    }

    public static int Cells(float metres) => Math.Clamp((int)MathF.Ceiling(metres / Cell), 1, MaxCells);

    /// <summary>The gridded mesh for a primitive drawn with this matrix; <paramref name="plain"/> for shapes that are fine enough already.</summary>
    public RL.Mesh For(PrimitiveType primitive, in Matrix4x4 toWorld, RL.Mesh plain)
    {
        if (primitive is not (PrimitiveType.Cube or PrimitiveType.Plane or PrimitiveType.Quad)) return plain;
        var e = Extents(primitive, toWorld);
        var key = primitive switch
        {
            PrimitiveType.Plane => (primitive, Cells(e.X), 1, Cells(e.Z)),
            PrimitiveType.Quad => (primitive, Cells(e.X), Cells(e.Y), 1),
            _ => (primitive, Cells(e.X), Cells(e.Y), Cells(e.Z)),
        };
        if (key.Item2 == 1 && key.Item3 == 1 && key.Item4 == 1) return plain;
        if (meshes.TryGetValue(key, out var m)) return m;
        m = primitive == PrimitiveType.Plane ? RL.Raylib.GenMeshPlane(10, 10, key.Item2, key.Item4)
            : Subdivide(primitive == PrimitiveType.Cube ? cube : quad, key.Item2, key.Item3, key.Item4) ?? plain;
        if (m.VaoId != plain.VaoId) { meshes[key] = m; GpuLedger.Shapes += GpuLedger.MeshBytes(m); }
        return m;
    }

    /// <summary>
    /// A mesh of four-corner faces (corners 4f … 4f+3, triangles 0 1 2 and 0 2 3, as raylib's cube
    /// and our quad are laid out) with each face cut into a grid; cells along a face edge follow
    /// the local axis that edge runs along. Null when the mesh is not laid out that way.
    /// </summary>
    internal static unsafe RL.Mesh? Subdivide(RL.Mesh src, int nx, int ny, int nz)
    {
        int faces = src.VertexCount / 4;
        if (faces * 4 != src.VertexCount || src.TriangleCount != faces * 2 || src.Indices == null || src.Normals == null || src.TexCoords == null) return null;
        for (int f = 0; f < faces; f++)
        {
            int b = f * 4;
            ushort* ix = src.Indices + f * 6;
            if (ix[0] != b || ix[1] != b + 1 || ix[2] != b + 2 || ix[3] != b || ix[4] != b + 2 || ix[5] != b + 3) return null;
        }
        Vector3 P(int i) => new(src.Vertices[i * 3], src.Vertices[i * 3 + 1], src.Vertices[i * 3 + 2]);
        Vector3 N(int i) => new(src.Normals[i * 3], src.Normals[i * 3 + 1], src.Normals[i * 3 + 2]);
        Vector2 T(int i) => new(src.TexCoords[i * 2], src.TexCoords[i * 2 + 1]);
        int Along(Vector3 edge)
        {
            var a = Vector3.Abs(edge);
            return a.X >= a.Y && a.X >= a.Z ? nx : a.Y >= a.Z ? ny : nz;
        }

        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<ushort>();
        for (int f = 0; f < faces; f++)
        {
            int b = f * 4;
            int ns = Along(P(b + 1) - P(b)), nt = Along(P(b + 3) - P(b));
            int first = pos.Count;
            for (int t = 0; t <= nt; t++)
                for (int s = 0; s <= ns; s++)
                {
                    float u = s / (float)ns, v = t / (float)nt;
                    pos.Add(Bilerp(P(b), P(b + 1), P(b + 2), P(b + 3), u, v));
                    nrm.Add(Vector3.Normalize(Bilerp(N(b), N(b + 1), N(b + 2), N(b + 3), u, v)));
                    var t0 = Vector2.Lerp(T(b), T(b + 1), u);
                    uv.Add(Vector2.Lerp(t0, Vector2.Lerp(T(b + 3), T(b + 2), u), v));
                }
            for (int t = 0; t < nt; t++)
                for (int s = 0; s < ns; s++)
                {
                    int a = first + t * (ns + 1) + s, c = a + ns + 2;
                    // Same turn as the source face: 00 10 11, 00 11 01.
                    idx.Add((ushort)a); idx.Add((ushort)(a + 1)); idx.Add((ushort)c);
                    idx.Add((ushort)a); idx.Add((ushort)c); idx.Add((ushort)(c - 1));
                }
        }
        if (pos.Count > ushort.MaxValue) return null;
        return Upload(pos, nrm, uv, idx);
    }

    private static Vector3 Bilerp(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u, float v)
        => Vector3.Lerp(Vector3.Lerp(p0, p1, u), Vector3.Lerp(p3, p2, u), v);

    /// <summary>A mesh from vertex lists, uploaded; raylib owns the memory from here on.</summary>
    internal static unsafe RL.Mesh Upload(IReadOnlyList<Vector3> pos, IReadOnlyList<Vector3> nrm, IReadOnlyList<Vector2> uv, IReadOnlyList<ushort> idx)
    {
        var m = new RL.Mesh { VertexCount = pos.Count, TriangleCount = idx.Count / 3 };
        m.Vertices = (float*)RL.Raylib.MemAlloc((uint)(pos.Count * 3 * sizeof(float)));
        m.Normals = (float*)RL.Raylib.MemAlloc((uint)(pos.Count * 3 * sizeof(float)));
        m.TexCoords = (float*)RL.Raylib.MemAlloc((uint)(pos.Count * 2 * sizeof(float)));
        m.Indices = (ushort*)RL.Raylib.MemAlloc((uint)(idx.Count * sizeof(ushort)));
        for (int i = 0; i < pos.Count; i++)
        {
            m.Vertices[i * 3] = pos[i].X; m.Vertices[i * 3 + 1] = pos[i].Y; m.Vertices[i * 3 + 2] = pos[i].Z;
            m.Normals[i * 3] = nrm[i].X; m.Normals[i * 3 + 1] = nrm[i].Y; m.Normals[i * 3 + 2] = nrm[i].Z;
            m.TexCoords[i * 2] = uv[i].X; m.TexCoords[i * 2 + 1] = uv[i].Y;
        }
        for (int i = 0; i < idx.Count; i++) m.Indices[i] = idx[i];
        RL.Raylib.UploadMesh(ref m, false);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) { RL.Raylib.UnloadMesh(m); GpuLedger.Shapes -= GpuLedger.MeshBytes(m); }
        meshes.Clear();
    }
}
