using System;
using System.Collections.Generic;

namespace Voltwarden.Engine.Raylib;

/// <summary>
/// Which UI draws a later opaque draw hides entirely: stacked cards and panels under a full-screen
/// one would otherwise each be blended over every pixel they cover. Conservative: text never
/// hides anything (glyphs leave gaps), rounded corners hide only what lies inside their inset
/// or has the same rectangle and corners, and a clip limits what its draws hide.
/// </summary>
internal sealed class UiOcclusion
{
    private readonly record struct Cover(Rect Rect, float Radius, Rect Inner);

    private readonly List<Cover> covers = new();
    private readonly List<Rect> visible = new();
    private readonly List<Rect> clipStack = new();

    /// <summary>
    /// Marks in <paramref name="hidden"/> (one per command) each draw that nothing of shows.
    /// <paramref name="opaque"/> tells whether a picture has no pixel below full alpha.
    /// </summary>
    public void Find(IReadOnlyList<UiDrawCommand> list, Rect screen, Func<Texture2D, bool> opaque, List<bool> hidden)
    {
        hidden.Clear();
        visible.Clear();
        clipStack.Clear();
        // Forward: what part of each draw its clip and the screen leave.
        var clip = screen;
        for (int i = 0; i < list.Count; i++)
        {
            hidden.Add(false);
            switch (list[i])
            {
                case UiPushClip p: clipStack.Add(clip); clip = Intersect(p.ScreenRect, screen); break;
                case UiPopClip: if (clipStack.Count > 0) { clip = clipStack[^1]; clipStack.RemoveAt(clipStack.Count - 1); } break;
            }
            visible.Add(Bounds(list[i]) is Rect r ? Intersect(r, clip) : default);
        }
        // Backward: a draw is hidden when what shows of it lies inside a cover painted after it.
        covers.Clear();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c is UiPushClip or UiPopClip || Bounds(c) is not Rect rect) continue;
            var v = visible[i];
            float radius = Radius(c);
            if (v.width <= 0f || v.height <= 0f || HiddenBy(rect, radius, v)) { hidden[i] = true; continue; }
            if (IsCover(c, opaque))
            {
                // Only the clipped part of a cover paints anything.
                var inner = Intersect(Inset(rect, radius), v);
                covers.Add(new Cover(Near(rect, v) ? rect : default, radius, inner));
            }
        }
    }

    private bool HiddenBy(Rect rect, float radius, Rect shown)
    {
        foreach (var k in covers)
        {
            if (Contains(k.Inner, shown)) return true;
            if (k.Rect.width > 0f && Near(k.Rect, rect) && (k.Radius == 0f || MathF.Abs(radius - k.Radius) < 0.01f)) return true;
        }
        return false;
    }

    private static Rect? Bounds(UiDrawCommand c) => c switch
    {
        UiRectCommand r => r.ScreenRect,
        UiImageCommand im => im.ScreenRect,
        _ => null,
    };

    private static float Radius(UiDrawCommand c) => c switch
    {
        UiRectCommand r => r.CornerRadius >= 0.5f ? r.CornerRadius : 0f,
        UiImageCommand im => im.CornerRadius >= 0.5f ? im.CornerRadius : 0f,
        _ => 0f,
    };

    private static bool IsCover(UiDrawCommand c, Func<Texture2D, bool> opaque) => c switch
    {
        UiRectCommand r => r.Fill == null && r.Color.a >= 1f,
        UiImageCommand im => im.Fill == null && im.SliceBorder == System.Numerics.Vector4.Zero && im.Color.a >= 1f && im.Texture && opaque(im.Texture),
        _ => false,
    };

    private static bool Near(Rect a, Rect b) =>
        MathF.Abs(a.x - b.x) < 0.01f && MathF.Abs(a.y - b.y) < 0.01f && MathF.Abs(a.width - b.width) < 0.01f && MathF.Abs(a.height - b.height) < 0.01f;

    private static bool Contains(Rect outer, Rect inner) =>
        outer.width > 0f && inner.x >= outer.x && inner.y >= outer.y && inner.xMax <= outer.xMax && inner.yMax <= outer.yMax;

    private static Rect Inset(Rect r, float by) => new(r.x + by, r.y + by, MathF.Max(0f, r.width - 2f * by), MathF.Max(0f, r.height - 2f * by));

    internal static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
