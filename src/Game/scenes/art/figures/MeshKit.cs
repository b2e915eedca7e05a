using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// One cross-section of a loft: an ellipse (or a rounder-cornered superellipse) at height y,
/// centred at (cx, cz), with half-widths rx and rz. A gap (degrees, centred on the front, +z)
/// leaves the ring open there, as a balaclava's face opening or a coat's front.
/// </summary>
internal readonly record struct Ring(float y, float rx, float rz, float cz = 0f, float cx = 0f, float gap = 0f)
{
    public Ring Scaled(float s, float sz) => this with { rx = rx * s, rz = rz * sz };
}

/// <summary>
/// Low-poly meshes the figures and gloves are made of: lofts through rings (torsos, limbs, hoods,
/// boots), bands, curved panels. Meshes are built once per shape and shared by every figure.
/// Triangles are wound clockwise seen from outside, as the engine's meshes are.
/// </summary>
internal static class MeshKit
{
    private static readonly Dictionary<string, Mesh> cache = new();
    private static readonly Dictionary<(Color, float, float, bool), Material> materials = new();
    private static readonly Dictionary<(Mesh, float), Mesh> corners = new();
    private static readonly object gate = new();

    /// <summary>The mesh of a shape made once under its key.</summary>
    public static Mesh Shared(string key, Func<Mesh> build)
    {
        lock (gate)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = build();
            return m;
        }
    }

    /// <summary>One material per paint, shared by every part painted with it.</summary>
    public static Material Paint(Color c, float smoothness = 0.25f, float emission = 0f, bool unlit = false)
    {
        lock (gate)
        {
            var key = (c, smoothness, emission, unlit);
            if (!materials.TryGetValue(key, out var m))
                materials[key] = m = new Material(c, "Figure Paint") { smoothness = smoothness, metallic = 0f, emission = c * emission, unlit = unlit };
            return m;
        }
    }

    /// <summary>A child object drawing a mesh with a shared material.</summary>
    public static SceneObject Part(string name, Transform parent, Mesh mesh, Material material, Vector3 localPos = default, Vector3 euler = default, Vector3? scale = null)
    {
        var go = new SceneObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        go.transform.localRotation = MathUtil.Euler(euler);
        go.transform.localScale = scale ?? Vector3.One;
        var mr = go.AddComponent<MeshRenderer>();
        mr.mesh = mesh;
        mr.sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// A surface through the rings in order (top to bottom or bottom to top), capped at each end
    /// that is a closed ring. exponent 2 gives ellipses; larger values square the corners.
    /// </summary>
    public static Mesh Loft(string name, IReadOnlyList<Ring> rings, int sides = 12, float exponent = 2f, bool capFirst = true, bool capLast = true)
    {
        int cols = sides + 1;
        var pos = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r < rings.Count; r++)
        {
            var ring = rings[r];
            float half = Math.Clamp(ring.gap, 0f, 359f) * 0.5f * MathF.PI / 180f;
            for (int c = 0; c < cols; c++)
            {
                float th = half + (2f * MathF.PI - 2f * half) * c / sides;
                pos.Add(RingPoint(ring, th, exponent));
                uv.Add(new Vector2((float)c / sides, rings.Count == 1 ? 0f : (float)r / (rings.Count - 1)));
            }
        }
        var nrm = new Vector3[pos.Count];
        for (int r = 0; r < rings.Count; r++)
        {
            bool closed = rings[r].gap <= 0f;
            for (int c = 0; c < cols; c++)
            {
                int cPrev = c - 1, cNext = c + 1;
                if (closed) { if (cPrev < 0) cPrev = sides - 1; if (cNext > sides) cNext = 1; }
                else { cPrev = Math.Max(cPrev, 0); cNext = Math.Min(cNext, sides); }
                var along = pos[r * cols + cNext] - pos[r * cols + cPrev];
                var down = pos[Math.Min(r + 1, rings.Count - 1) * cols + c] - pos[Math.Max(r - 1, 0) * cols + c];
                var n = Vector3.Cross(along, down);
                var outward = pos[r * cols + c] - new Vector3(rings[r].cx, pos[r * cols + c].Y, rings[r].cz);
                if (Vector3.Dot(n, outward) < 0f) n = -n;
                nrm[r * cols + c] = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.Normalize(outward + new Vector3(0, 1e-4f, 0));
            }
        }
        var normals = new List<Vector3>(nrm);
        var tris = new List<int>();
        for (int r = 0; r + 1 < rings.Count; r++)
            for (int c = 0; c < sides; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                Tri(pos, normals, tris, a, d, b);
                Tri(pos, normals, tris, b, d, e);
            }
        if (capFirst && rings[0].gap <= 0f) Cap(pos, normals, uv, tris, 0, cols, rings.Count > 1 && rings[0].y > rings[1].y);
        if (capLast && rings[^1].gap <= 0f && rings.Count > 1) Cap(pos, normals, uv, tris, (rings.Count - 1) * cols, cols, rings[^1].y > rings[^2].y);
        return Build(name, pos, normals, uv, tris);
    }

    /// <summary>A solid of revolution about y through (y, radius) pairs.</summary>
    public static Mesh Lathe(string name, int sides, params (float y, float r)[] profile)
    {
        var rings = new Ring[profile.Length];
        for (int i = 0; i < profile.Length; i++) rings[i] = new Ring(profile[i].y, profile[i].r, profile[i].r);
        return Loft(name, rings, sides);
    }

    /// <summary>A box with bevelled vertical edges: a loft of squarish rings.</summary>
    public static Mesh Block(string name, Vector3 size, float squareness = 6f, int sides = 16)
        => Loft(name, new[] { new Ring(size.Y / 2, size.X / 2, size.Z / 2), new Ring(-size.Y / 2, size.X / 2, size.Z / 2) }, sides, squareness);

    /// <summary>
    /// A curved panel: part of a cylinder about y (radius, height, spanning the front arc of the given
    /// degrees), facing out towards +z; thin, two triangles deep so both sides draw. A depth other
    /// than zero makes it elliptical: that radius along z.
    /// </summary>
    public static Mesh Panel(string name, float radius, float top, float bottom, float arcDegrees, float bulge = 0f, int sides = 10, float depth = 0f)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>(); var tris = new List<int>();
        int rows = 4;
        for (int side = 0; side < 2; side++)
        {
            int start = pos.Count;
            for (int r = 0; r <= rows; r++)
            {
                float v = (float)r / rows;
                float y = top + (bottom - top) * v;
                float rr = radius + bulge * MathF.Sin(v * MathF.PI);
                for (int c = 0; c <= sides; c++)
                {
                    float u = (float)c / sides;
                    float th = (u - 0.5f) * arcDegrees * MathF.PI / 180f;
                    var n = new Vector3(MathF.Sin(th), 0f, MathF.Cos(th));
                    float rz = depth > 0f ? depth + bulge * MathF.Sin(v * MathF.PI) : rr;
                    pos.Add(new Vector3(n.X * rr, y, n.Z * rz));
                    nrm.Add(side == 0 ? n : -n);
                    uv.Add(new Vector2(u, v));
                }
            }
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < sides; c++)
                {
                    int a = start + r * (sides + 1) + c, b = a + 1, d = a + sides + 1, e = d + 1;
                    Tri(pos, nrm, tris, a, d, b);
                    Tri(pos, nrm, tris, b, d, e);
                }
        }
        return Build(name, pos, nrm, uv, tris);
    }

    /// <summary>One mesh of several, each moved by its matrix: one draw where a hand and its fingers would be five.</summary>
    public static Mesh Merge(string name, IReadOnlyList<(Mesh mesh, Matrix4x4 at)> parts)
    {
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>(); var tris = new List<int>();
        foreach (var (mesh, at) in parts)
        {
            int first = pos.Count;
            var v = mesh.vertices; var n = mesh.normals; var t = mesh.uv;
            for (int i = 0; i < v.Length; i++)
            {
                pos.Add(Vector3.Transform(v[i], at));
                nrm.Add(i < n.Length ? Vector3.Normalize(Vector3.TransformNormal(n[i], at)) : Vector3.UnitY);
                uv.Add(i < t.Length ? t[i] : Vector2.Zero);
            }
            foreach (var i in mesh.triangles) tris.Add(first + i);
        }
        return Build(name, pos, nrm, uv, tris);
    }

    /// <summary>A copy of a mesh with its texture coordinates squeezed into one corner box of the texture.</summary>
    public static Mesh InCorner(Mesh source, float size)
    {
        lock (gate)
            if (corners.TryGetValue((source, size), out var done)) return done;

        var uv = source.uv;
        var squeezed = new Vector2[uv.Length];
        for (int i = 0; i < uv.Length; i++) squeezed[i] = uv[i] * size;
        var m = new Mesh(source.name) { vertices = source.vertices };
        m.normals = source.normals;
        m.uv = squeezed;
        m.triangles = source.triangles;
        lock (gate) corners[(source, size)] = m;
        return m;
    }

    private static Vector3 RingPoint(Ring ring, float th, float exponent)
    {
        float s = MathF.Sin(th), c = MathF.Cos(th);
        float k = 2f / exponent;
        float x = MathF.Sign(s) * MathF.Pow(MathF.Abs(s), k), z = MathF.Sign(c) * MathF.Pow(MathF.Abs(c), k);
        return new Vector3(ring.cx + ring.rx * x, ring.y, ring.cz + ring.rz * z);
    }

    private static void Cap(List<Vector3> pos, List<Vector3> nrm, List<Vector2> uv, List<int> tris, int start, int cols, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        var centre = Vector3.Zero;
        for (int c = 0; c < cols - 1; c++) centre += pos[start + c];
        centre /= cols - 1;
        int first = pos.Count;
        for (int c = 0; c < cols; c++) { pos.Add(pos[start + c]); nrm.Add(n); uv.Add(new Vector2(0.5f, up ? 0f : 1f)); }
        int mid = pos.Count;
        pos.Add(centre); nrm.Add(n); uv.Add(new Vector2(0.5f, up ? 0f : 1f));
        for (int c = 0; c < cols - 1; c++) Tri(pos, nrm, tris, mid, first + c, first + c + 1);
    }

    /// <summary>Adds a triangle wound so that it faces the way its vertices' normals point.</summary>
    private static void Tri(List<Vector3> pos, List<Vector3> nrm, List<int> tris, int a, int b, int c)
    {
        var f = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
        if (f.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(f, nrm[a] + nrm[b] + nrm[c]) < 0f) (b, c) = (c, b);
        tris.Add(a); tris.Add(b); tris.Add(c);
    }

    private static Mesh Build(string name, List<Vector3> pos, List<Vector3> nrm, List<Vector2> uv, List<int> tris)
    {
        var m = new Mesh(name) { vertices = pos.ToArray() };
        m.normals = nrm.ToArray();
        m.uv = uv.ToArray();
        m.triangles = tris.ToArray();
        return m;
    }
}
