using System.Numerics;

namespace Voltwarden.Engine;

public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    public Vector2 min => new(x, y);
    public Vector2 max => new(x + width, y + height);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
    public override string ToString() => $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})";
}

/// <summary>
/// A UI layout rectangle: anchored inside its parent's rectangle. y points up; positions are in
/// canvas units (the canvas's reference resolution).
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchoredPos;
    private float z;
    private Vector2 min = new(0.5f, 0.5f), max = new(0.5f, 0.5f), pivotAt = new(0.5f, 0.5f), size = new(100f, 100f);
    private Rect rectKept;
    private bool rectDirty = true;
    // The screen rectangle last worked out, with the canvas mapping it was worked out for.
    private Rect screenKept;
    private bool screenDirty = true;
    private RectTransform? screenRoot;
    private float screenScale;
    private Vector2 screenOffset;

    public Vector2 anchorMin { get => min; set => Set(ref min, value); }
    public Vector2 anchorMax { get => max; set => Set(ref max, value); }
    public Vector2 pivot { get => pivotAt; set => Set(ref pivotAt, value); }
    public Vector2 sizeDelta { get => size; set => Set(ref size, value); }

    public Vector2 anchoredPosition { get => anchoredPos; set => Set(ref anchoredPos, value); }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPos.X, anchoredPos.Y, z);
        set { Set(ref anchoredPos, new Vector2(value.X, value.Y)); if (z != value.Z) { z = value.Z; Invalidate(); } }
    }

    // Every rectangle and pose below follows from these: a change reaches them all.
    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        field = value;
        Invalidate();
    }

    private protected override bool LayoutDirty() => rectDirty && screenDirty;
    private protected override void InvalidateLayout()
    {
        rectDirty = true;
        screenDirty = true;
        if (owner != null) owner.engine.uiRects++;
    }

    internal bool TryKeptScreenRect(RectTransform? root, float scale, Vector2 offset, out Rect kept)
    {
        kept = screenKept;
        return !screenDirty && ReferenceEquals(root, screenRoot) && scale == screenScale && offset == screenOffset;
    }

    // A root above this one reaches it when it changes; any other root could change unseen, so it is not kept for.
    internal void KeepScreenRect(RectTransform? root, float scale, Vector2 offset, Rect r)
    {
        if (root != null && !IsChildOf(root)) return;
        (screenKept, screenRoot, screenScale, screenOffset, screenDirty) = (r, root, scale, offset, false);
    }

    private Rect ParentRect => parentTransform is RectTransform prt ? prt.rect : new Rect(0, 0, 0, 0);

    private Vector2 AnchorReference()
    {
        if (parentTransform is not RectTransform prt) return Vector2.Zero;
        var pr = prt.rect;
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return pr.min + pr.size * a;
    }

    public override Vector3 localPosition
    {
        get { var r = AnchorReference() + anchoredPos; return new Vector3(r.X, r.Y, z); }
        set { anchoredPosition3D = new Vector3(new Vector2(value.X, value.Y) - AnchorReference(), value.Z); }
    }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect rect
    {
        get
        {
            if (!rectDirty) return rectKept;
            var ps = ParentRect.size;
            var s = ps * (max - min) + size;
            rectKept = new Rect(-pivotAt.X * s.X, -pivotAt.Y * s.Y, s.X, s.Y);
            rectDirty = false;
            return rectKept;
        }
    }

    /// <summary>Width and height, setting sizeDelta so that the anchors give this size.</summary>
    public void SetSizeWithCurrentAnchors(Vector2 size)
    {
        var ps = ParentRect.size;
        sizeDelta = size - ps * (anchorMax - anchorMin);
    }

    public Vector2 offsetMin
    {
        get => anchoredPos - sizeDelta * pivot;
        set { var d = value - offsetMin; sizeDelta -= d; anchoredPosition += d * (Vector2.One - pivot); }
    }

    public Vector2 offsetMax
    {
        get => anchoredPos + sizeDelta * (Vector2.One - pivot);
        set { var d = value - offsetMax; sizeDelta += d; anchoredPosition += d * pivot; }
    }

    /// <summary>Fill the parent's rectangle.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; sizeDelta = Vector2.Zero; anchoredPosition = Vector2.Zero;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(new System.Span<Vector3>(corners));

    internal void GetWorldCorners(System.Span<Vector3> corners)
    {
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.xMin, r.yMin, 0));
        corners[1] = TransformPoint(new Vector3(r.xMin, r.yMax, 0));
        corners[2] = TransformPoint(new Vector3(r.xMax, r.yMax, 0));
        corners[3] = TransformPoint(new Vector3(r.xMax, r.yMin, 0));
    }

    internal void CopyRectFrom(RectTransform o)
    {
        anchoredPos = o.anchoredPos; z = o.z; min = o.min; max = o.max; pivotAt = o.pivotAt; size = o.size;
        Invalidate();
    }
}
