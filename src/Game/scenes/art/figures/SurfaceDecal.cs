using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// A picture laid on a model's surface. The triangles under it are copied a hair outward and given
/// texture coordinates by projection along the surface normal, so the picture bends with a finger or
/// a cuff instead of standing off it as a flat card would. Texture corners must be clear: the copied
/// triangles reach past the picture's square and sample its (clamped) edge there.
/// </summary>
internal static class SurfaceDecal
{
    /// <summary>A point on the surface, its outward normal and the name of the part it lies on.</summary>
    public readonly record struct Hit(Vector3 point, Vector3 normal, string part);

    public readonly record struct Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, string part)
    {
        public Vector3 Face => Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }

    /// <summary>How far the copy stands off the surface: enough to win the depth test, too little to see.</summary>
    public const float Lift = 0.0012f;

    /// <summary>
    /// The surface point nearest to a point in root's space, on the side the hint faces (a point asked
    /// for on the back is never answered with the palm).
    /// </summary>
    public static Hit Nearest(Transform root, IReadOnlyList<MeshRenderer> parts, Vector3 localPos, Vector3 side)
        => Nearest(Triangles(root, parts), localPos, side);

    public static Hit Nearest(IReadOnlyList<Tri> tris, Vector3 localPos, Vector3 side)
    {
        var hint = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.Zero;
        Hit best = new(localPos, hint == Vector3.Zero ? -Vector3.UnitZ : hint, "");
        float bestD = float.MaxValue;
        for (int pass = 0; pass < 2 && bestD == float.MaxValue; pass++)
            foreach (var t in tris)
            {
                var face = t.Face;
                if (pass == 0 && hint != Vector3.Zero && Vector3.Dot(face, hint) < 0.25f) continue;
                var q = ClosestOnTriangle(localPos, t.a, t.b, t.c);
                float d = Vector3.DistanceSquared(q, localPos);
                if (d < bestD) { bestD = d; best = new Hit(q, face, t.part); }
            }
        return best;
    }

    /// <summary>
    /// The decal's mesh in the space of an object at <paramref name="hit"/> turned by <paramref name="rotation"/>
    /// and scaled by <paramref name="size"/> (so one unit is the picture's side): every triangle facing
    /// the way the surface does there and reaching into the picture's square.
    /// </summary>
    public static Mesh Build(string name, Transform root, IReadOnlyList<MeshRenderer> parts, Hit hit, Quaternion rotation, float size)
        => Build(name, Triangles(root, parts), hit, rotation, size);

    public static Mesh Build(string name, IReadOnlyList<Tri> surface, Hit hit, Quaternion rotation, float size)
    {
        var inv = Quaternion.Inverse(rotation);
        var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        Vector3 Local(Vector3 p) => Vector3.Transform(p - hit.point, inv) / size;
        foreach (var t in surface)
        {
            if (Vector3.Dot(t.Face, hit.normal) < 0.2f) continue;
            var la = Local(t.a + t.na * Lift); var lb = Local(t.b + t.nb * Lift); var lc = Local(t.c + t.nc * Lift);
            float minX = MathF.Min(la.X, MathF.Min(lb.X, lc.X)), maxX = MathF.Max(la.X, MathF.Max(lb.X, lc.X));
            float minY = MathF.Min(la.Y, MathF.Min(lb.Y, lc.Y)), maxY = MathF.Max(la.Y, MathF.Max(lb.Y, lc.Y));
            // Out of the square, or round the far side of a finger that the square only passes over.
            if (maxX < -0.5f || minX > 0.5f || maxY < -0.5f || minY > 0.5f) continue;
            if (MathF.Abs(la.Z) > 0.6f && MathF.Abs(lb.Z) > 0.6f && MathF.Abs(lc.Z) > 0.6f) continue;
            int at = pos.Count;
            foreach (var (p, n) in new[] { (la, t.na), (lb, t.nb), (lc, t.nc) })
            {
                pos.Add(p);
                nrm.Add(Vector3.Normalize(Vector3.Transform(n, inv)));
                uv.Add(UvOf(p));
            }
            idx.Add(at); idx.Add(at + 1); idx.Add(at + 2);
        }
        var m = new Mesh(name) { vertices = pos.ToArray() };
        m.normals = nrm.ToArray();
        m.uv = uv.ToArray();
        m.triangles = idx.ToArray();
        return m;
    }

    /// <summary>Where a point of the decal's space falls in its picture (top-left origin, as painted).</summary>
    public static Vector2 UvOf(Vector3 local) => new(0.5f + local.X, 0.5f - local.Y);

    /// <summary>The decal-space rectangle (centre, size) of a picture's painted (not clear) pixels.</summary>
    public static (Vector2 centre, Vector2 size) PaintedBox(Texture2D t, float minAlpha = 0.15f)
    {
        int x0 = t.width, y0 = t.height, x1 = -1, y1 = -1;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
                if (t.GetPixel(x, y).a >= minAlpha)
                {
                    if (x < x0) x0 = x; if (x > x1) x1 = x;
                    if (y < y0) y0 = y; if (y > y1) y1 = y;
                }
        if (x1 < 0) return (Vector2.Zero, Vector2.Zero);
        // Back from picture to decal space: u = 0.5 + x, v = 0.5 - y.
        float u0 = x0 / (float)t.width, u1 = (x1 + 1) / (float)t.width, v0 = y0 / (float)t.height, v1 = (y1 + 1) / (float)t.height;
        var centre = new Vector2((u0 + u1) / 2f - 0.5f, 0.5f - (v0 + v1) / 2f);
        return (centre, new Vector2(u1 - u0, v1 - v0));
    }

    /// <summary>The parts' triangles in root's space, for laying several decals on one model.</summary>
    public static List<Tri> Triangles(Transform root, IReadOnlyList<MeshRenderer> parts)
    {
        var list = new List<Tri>();
        foreach (var r in parts)
        {
            if (r?.mesh is not { } mesh) continue;
            var tr = r.transform;
            var v = mesh.vertices; var n = mesh.normals; var tri = mesh.triangles;
            var wp = new Vector3[v.Length]; var wn = new Vector3[v.Length];
            for (int i = 0; i < v.Length; i++)
            {
                wp[i] = root.InverseTransformPoint(tr.TransformPoint(v[i]));
                var nn = i < n.Length ? n[i] : Vector3.UnitY;
                wn[i] = Vector3.Normalize(root.InverseTransformDirection(tr.TransformDirection(nn)));
            }
            string part = r.sceneObject.name;
            for (int i = 0; i + 2 < tri.Length; i += 3)
            {
                var t = new Tri(wp[tri[i]], wp[tri[i + 1]], wp[tri[i + 2]], wn[tri[i]], wn[tri[i + 1]], wn[tri[i + 2]], part);
                if (Vector3.Cross(t.b - t.a, t.c - t.a).LengthSquared() > 1e-14f) list.Add(t);
            }
        }
        return list;
    }

    private static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
