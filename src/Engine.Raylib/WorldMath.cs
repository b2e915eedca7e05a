using System;
using System.Numerics;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// Our world is left-handed (+z forward, as the game's scenes are written); raylib and OpenGL are
/// right-handed. Everything crosses over by mirroring z, and models are mirrored on both sides
/// (F·W·F) so a mesh keeps its winding and back faces stay culled. Matrices use row vectors (v·M),
/// as System.Numerics does; transpose them for raylib.
/// </summary>
public static class WorldMath
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Matrix4x4 Model(Matrix4x4 localToWorld) => MirrorZ * localToWorld * MirrorZ;

    public static Matrix4x4 View(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        var p = ToRaylib(cameraPosition);
        var f = ToRaylib(Vector3.Transform(Vector3.UnitZ, cameraRotation));
        var up = ToRaylib(Vector3.Transform(Vector3.UnitY, cameraRotation));
        return Matrix4x4.CreateLookAt(p, p + f, up);
    }

    /// <summary>OpenGL-style perspective (clip z from -w to w), vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        float ys = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        float xs = ys / MathF.Max(aspect, 1e-6f);
        return new Matrix4x4(
            xs, 0, 0, 0,
            0, ys, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Where a world point lands in normalised device coordinates (x right, y up, -1..1).</summary>
    public static Vector3 ToNdc(Vector3 world, Matrix4x4 view, Matrix4x4 projection)
    {
        var c = Vector4.Transform(new Vector4(ToRaylib(world), 1f), view * projection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    /// <summary>The six planes (xyz·p + w ≥ 0 inside) of what a view and projection show, in raylib space.</summary>
    public static void FrustumPlanes(Matrix4x4 view, Matrix4x4 projection, Span<Vector4> planes)
    {
        var m = view * projection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1; planes[1] = c4 - c1;
        planes[2] = c4 + c2; planes[3] = c4 - c2;
        planes[4] = c4 + c3; planes[5] = c4 - c3;
    }

    /// <summary>Whether a sphere (world centre and radius) lies wholly outside one of the planes.</summary>
    public static bool OutsideFrustum(ReadOnlySpan<Vector4> planes, Vector3 worldCentre, float radius)
    {
        var c = ToRaylib(worldCentre);
        foreach (var p in planes)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            if (Vector3.Dot(n, c) + p.W < -radius * n.Length()) return true;
        }
        return false;
    }
}
