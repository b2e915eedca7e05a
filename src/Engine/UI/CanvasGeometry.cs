using System;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>
/// Mapping between a root canvas and the screen. Canvas points have (0, 0) at the canvas's
/// bottom-left corner; screen pixels have the origin at the bottom-left of the window, y up.
/// </summary>
public readonly struct CanvasGeometry
{
    public readonly float scale;
    /// <summary>Screen pixel of the canvas's (0, 0).</summary>
    public readonly Vector2 offset;
    public readonly Vector2 referenceResolution;
    private readonly RectTransform? root;

    private CanvasGeometry(RectTransform? root, Vector2 reference, Vector2 screen)
    {
        this.root = root;
        referenceResolution = reference;
        scale = Canvas.ScaleFor(reference, screen);
        offset = (screen - reference * scale) * 0.5f;
    }

    /// <summary>The geometry of the root canvas above (or at) <paramref name="canvas"/> for the current screen.</summary>
    public static CanvasGeometry Of(Canvas canvas)
    {
        var rootCanvas = canvas.rootCanvas;
        rootCanvas.ApplyLayout();
        return new CanvasGeometry(rootCanvas.transform as RectTransform, rootCanvas.referenceResolution, Canvas.ScreenOf(canvas));
    }

    /// <summary>For a bare reference resolution and screen size (no canvas object).</summary>
    public static CanvasGeometry For(Vector2 referenceResolution, Vector2 screenSize) => new(null, referenceResolution, screenSize);

    /// <summary>The geometry of the canvas that <paramref name="rt"/> sits under, or null when it is under none.</summary>
    public static CanvasGeometry? OfObject(RectTransform rt)
    {
        var c = rt.gameObject.GetComponentInParent<Canvas>();
        return c == null ? null : Of(c);
    }

    public Vector2 CanvasToScreen(Vector2 canvasPoint) => offset + canvasPoint * scale;

    public Vector2 ScreenToCanvas(Vector2 screenPixel) => scale <= 0f ? Vector2.Zero : (screenPixel - offset) / scale;

    /// <summary>The canvas point of a world point of a UI object under this canvas.</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        if (root == null) return new Vector2(world.X, world.Y);
        var local = root.InverseTransformPoint(world);
        var r = root.rect;
        return new Vector2(local.X - r.xMin, local.Y - r.yMin);
    }

    public Vector3 CanvasToWorld(Vector2 canvasPoint)
    {
        if (root == null) return new Vector3(canvasPoint, 0f);
        var r = root.rect;
        return root.TransformPoint(new Vector3(canvasPoint.X + r.xMin, canvasPoint.Y + r.yMin, 0f));
    }

    public Vector2 WorldToScreen(Vector3 world) => CanvasToScreen(WorldToCanvas(world));

    public Vector3 ScreenToWorld(Vector2 screenPixel) => CanvasToWorld(ScreenToCanvas(screenPixel));

    /// <summary>A screen pixel in the local space of <paramref name="rt"/> (the space its rect is given in).</summary>
    public Vector2 ScreenToLocal(RectTransform rt, Vector2 screenPixel)
    {
        var local = rt.InverseTransformPoint(ScreenToWorld(screenPixel));
        return new Vector2(local.X, local.Y);
    }

    /// <summary>The screen rectangle (pixels, y up) that bounds the object's world corners.</summary>
    public Rect ScreenRect(RectTransform rt)
    {
        if (rt.TryKeptScreenRect(root, scale, offset, out var kept)) return kept;
        var r = WorkOutScreenRect(rt);
        rt.KeepScreenRect(root, scale, offset, r);
        return r;
    }

    private Rect WorkOutScreenRect(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = WorldToScreen(c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>The part of the screen the canvas covers (inside the letterbox bars).</summary>
    public Rect ScreenArea => new(offset.X, offset.Y, referenceResolution.X * scale, referenceResolution.Y * scale);

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
