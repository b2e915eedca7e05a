using System;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// A shape that rays can hit, in the local space of its transform (so it moves, turns and
/// scales with it). A ray that starts inside a collider does not hit it.
/// </summary>
public abstract class Collider : Component
{
    public bool enabled = true;
    /// <summary>Triggers are hit by rays and pointer presses like any other collider.</summary>
    public bool isTrigger;

    public abstract Bounds bounds { get; }

    internal bool Hittable => enabled && !destroyed && owner != null && owner.activeInHierarchy;

    /// <summary>The nearest hit within maxDistance, if any.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (!RaycastShape(ray, out var point, out var normal)) return false;
        float d = Vector3.Dot(point - ray.origin, ray.direction);
        if (d < 0f || d > maxDistance) return false;
        hit = new RaycastHit { point = point, normal = normal, distance = d, collider = this };
        return true;
    }

    private protected abstract bool RaycastShape(Ray ray, out Vector3 point, out Vector3 normal);

    internal override void OnAttached() => WorldSystem.Add(WorldSystem.Of(owner.engine).colliders, this);
    internal override void OnDetached() => WorldSystem.Remove(WorldSystem.Of(owner.engine).colliders, this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    public override Bounds bounds => Bounds.Transformed(center, size, transform.localToWorldMatrix);

    private protected override bool RaycastShape(Ray ray, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        var toWorld = transform.localToWorldMatrix;
        if (!transform.TryWorldToLocal(out var toLocal)) return FlatRaycast(ray, out point, out normal);
        var o = Vector3.Transform(ray.origin, toLocal);
        var d = Vector3.TransformNormal(ray.direction, toLocal);
        var e = size * 0.5f;
        if (!Geometry.RayBox(o, d, center - e, center + e, out float tNear, out float tFar, out var n)) return false;
        if (tNear < 0f || tFar < 0f) return false;
        point = Vector3.Transform(o + d * tNear, toWorld);
        normal = WorldNormal(n, toLocal);
        return true;
    }

    // A box flattened to zero thickness by its scale still takes presses on its face.
    private bool FlatRaycast(Ray ray, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        var b = bounds;
        if (!b.IntersectRay(ray, out float dist)) return false;
        point = ray.GetPoint(dist);
        normal = -ray.direction;
        return true;
    }

    internal static Vector3 WorldNormal(Vector3 localNormal, Matrix4x4 worldToLocal)
    {
        // Normals go by the inverse transpose, so non-uniform scale keeps them perpendicular.
        var n = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(worldToLocal));
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : localNormal;
    }
}

/// <summary>A sphere; under non-uniform scale its radius follows the largest scale axis, so it stays a sphere.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    public float worldRadius
    {
        get
        {
            var s = transform.lossyScale;
            return radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        }
    }

    public Vector3 worldCenter => transform.TransformPoint(center);

    public override Bounds bounds => new(worldCenter, new Vector3(worldRadius * 2f));

    private protected override bool RaycastShape(Ray ray, out Vector3 point, out Vector3 normal)
    {
        point = normal = default;
        var c = worldCenter;
        float r = worldRadius;
        var oc = ray.origin - c;
        float b = Vector3.Dot(oc, ray.direction);
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        float t = -b - MathF.Sqrt(disc);
        if (t < 0f) return false;
        point = ray.GetPoint(t);
        normal = r > 0f ? Vector3.Normalize(point - c) : -ray.direction;
        return true;
    }
}
