using System;
using System.Collections.Generic;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// A perspective view of the world from its transform: it looks along the transform's forward
/// (+z) with +y up. Screen points are pixels with the origin at the bottom-left and y up.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public Color backgroundColor = new(0.19f, 0.30f, 0.47f, 1f);
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth;
    private float? aspectOverride;

    /// <summary>The first enabled camera on an active object tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            var engine = GameEngine.Current;
            if (engine == null) return null;
            Camera? any = null;
            foreach (var c in WorldSystem.Of(engine).cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                any ??= c;
            }
            return any;
        }
    }

    /// <summary>Enabled cameras on active objects, by depth.</summary>
    public static Camera[] allCameras
    {
        get
        {
            var engine = GameEngine.Current;
            if (engine == null) return Array.Empty<Camera>();
            var list = new List<Camera>();
            foreach (var c in WorldSystem.Of(engine).cameras) if (c.isActiveAndEnabled) list.Add(c);
            list.Sort((a, b) => a.depth.CompareTo(b.depth));
            return list.ToArray();
        }
    }

    public int pixelWidth => Math.Max(1, owner.engine.Screen.width);
    public int pixelHeight => Math.Max(1, owner.engine.Screen.height);

    /// <summary>Width over height: the screen's unless set.</summary>
    public float aspect
    {
        get => aspectOverride ?? pixelWidth / (float)pixelHeight;
        set => aspectOverride = value > 0f ? value : null;
    }

    public void ResetAspect() => aspectOverride = null;

    /// <summary>
    /// World to camera space, row vectors (v * M). Camera space keeps the world's handedness:
    /// +x right, +y up, +z forward, unscaled.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// Camera space to clip space, row vectors, left-handed: clip w is the depth in front of the
    /// camera, and NDC z runs from 0 at the near plane to 1 at the far plane.
    /// </summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            float ys = 1f / MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            float xs = ys / aspect;
            float n = nearClipPlane, f = farClipPlane;
            float q = f / (f - n);
            return new Matrix4x4(
                xs, 0, 0, 0,
                0, ys, 0, 0,
                0, 0, q, 1,
                0, 0, -n * q, 0);
        }
    }

    /// <summary>A ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPx)
        => ViewportPointToRay(new Vector2(screenPx.X / pixelWidth, screenPx.Y / pixelHeight));

    public Ray ScreenPointToRay(Vector3 screenPx) => ScreenPointToRay(new Vector2(screenPx.X, screenPx.Y));

    /// <summary>A ray through a viewport point ((0,0) bottom-left, (1,1) top-right).</summary>
    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        var local = new Vector3((viewport.X * 2f - 1f) * tanHalf * aspect, (viewport.Y * 2f - 1f) * tanHalf, 1f);
        var t = transform;
        var dir = Vector3.Transform(local, t.rotation);
        return new Ray(t.position + dir * nearClipPlane, dir);
    }

    /// <summary>Screen pixels of a world point; z is its depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, worldToCameraMatrix);
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float z = cam.Z;
        float w = MathF.Abs(z) < 1e-12f ? 1e-12f : z;
        float nx = cam.X / (w * tanHalf * aspect), ny = cam.Y / (w * tanHalf);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, z);
    }

    /// <summary>The world point at a screen point and a depth in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float tanHalf = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        float vx = screen.X / pixelWidth * 2f - 1f, vy = screen.Y / pixelHeight * 2f - 1f;
        var local = new Vector3(vx * tanHalf * aspect * screen.Z, vy * tanHalf * screen.Z, screen.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    internal override void OnAttached() => WorldSystem.Add(WorldSystem.Of(owner.engine).cameras, this);
    internal override void OnDetached() => WorldSystem.Remove(WorldSystem.Of(owner.engine).cameras, this);
}
