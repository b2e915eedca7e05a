/*
 * Supplies the ray, hit and axis-aligned box values used by the colliders and the world queries.
 * Bounds keeps a centre and half-size and derives its corners on each read. Bounds.IntersectRay
 * and BoxCollider both end in Geometry.RayBox, which takes plain vectors so that it can run in
 * world space or in a box's local space. The distances it gives are multiples of the direction
 * passed in, so they equal world units only for a unit direction such as a Ray's.
 */
using System;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>A half-line in world space; the direction is always unit length.</summary>
public readonly struct Ray
{
    public Vector3 origin { get; }
    public Vector3 direction { get; }

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        float l = direction.Length();
        // A direction too short to normalise becomes +z, which avoids dividing by zero. Unit
        // length is what lets GetPoint take world distances.
        this.direction = l > 1e-12f ? direction / l : Vector3.UnitZ;
    }

    public Vector3 GetPoint(float distance) => origin + direction * distance;

    public override string ToString() => $"Ray({origin} -> {direction})";
}

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    /// <summary>
    /// A default hit, as a missed query leaves it, has no collider, so check the query's result
    /// before reading this.
    /// </summary>
    public Transform transform => collider.transform;
    public SceneObject gameObject => collider.gameObject;
}

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 size { get => extents * 2f; set => extents = value * 0.5f; }
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p)
    {
        var lo = min; var hi = max;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    /// <summary>
    /// A default Bounds is a point at the origin, not an empty box: adding (2, 0, 0) to it spans x
    /// from 0 to 2.
    /// </summary>
    public void Encapsulate(Vector3 p) => this = FromMinMax(Vector3.Min(min, p), Vector3.Max(max, p));

    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }

    public bool Intersects(Bounds b)
    {
        var a0 = min; var a1 = max; var b0 = b.min; var b1 = b.max;
        return a0.X <= b1.X && a1.X >= b0.X && a0.Y <= b1.Y && a1.Y >= b0.Y && a0.Z <= b1.Z && a1.Z >= b0.Z;
    }

    /// <summary>Distance along the ray to the box's surface; 0 when the ray starts inside.</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        bool hit = Geometry.RayBox(ray.origin, ray.direction, min, max, out float tNear, out float tFar, out _);
        // RayBox tests the whole line, so tNear is negative for a start inside, and a negative
        // tFar means the box lies behind the ray.
        distance = hit ? MathF.Max(tNear, 0f) : 0f;
        return hit && tFar >= 0f;
    }

    /// <summary>The world box around a local box carried by a local-to-world matrix.</summary>
    public static Bounds Transformed(Vector3 localCenter, Vector3 localSize, Matrix4x4 localToWorld)
    {
        var e = localSize * 0.5f;
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            // The low three bits of i pick the sign on x, y and z: i = 5 gives +x, -y, +z.
            // Rotation can make any corner the extreme one.
            var corner = localCenter + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
            var w = Vector3.Transform(corner, localToWorld);
            lo = Vector3.Min(lo, w); hi = Vector3.Max(hi, w);
        }
        return FromMinMax(lo, hi);
    }

    public bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(center, extents);
    public override string ToString() => $"Bounds(center {center}, size {size})";
}

internal static class Geometry
{
    /// <summary>Slab test; the normal is that of the face the ray enters through (zero when it starts inside).</summary>
    public static bool RayBox(Vector3 o, Vector3 d, Vector3 lo, Vector3 hi, out float tNear, out float tFar, out Vector3 normal)
    {
        tNear = float.NegativeInfinity; tFar = float.PositiveInfinity; normal = Vector3.Zero;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = Get(o, axis), da = Get(d, axis), la = Get(lo, axis), ha = Get(hi, axis);
            if (MathF.Abs(da) < 1e-12f)
            {
                // A ray parallel to this pair of faces would divide by zero below. It misses
                // unless it already runs between them.
                if (oa < la || oa > ha) return false;
                continue;
            }
            float t1 = (la - oa) / da, t2 = (ha - oa) / da;
            // Travelling towards +axis enters through the low face, whose normal is negative;
            // travelling the other way swaps both. From x = -5 along +x, a box from -1 to 1 gives
            // t1 = 4, t2 = 6 and normal -x.
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tNear) { tNear = t1; normal = Axis(axis) * sign; }
            if (t2 < tFar) tFar = t2;
            // The ray is inside the box only between its last entry and first exit, so an entry
            // past an exit is a miss.
            if (tNear > tFar) return false;
        }
        return true;
    }

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    private static Vector3 Axis(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
