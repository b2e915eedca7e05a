using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden.Internal;

/// <summary>
/// Reads and writes a position the way the position tweens do: a UI rectangle's anchored position
/// (or world position), else the transform's local (or world) position.
/// </summary>
internal static class PositionAccess
{
    // The tween keeps the fields itself so that copying its object re-points them at the copy.
    // The lookup is made once: a transform later replaced by a rectangle is not followed.
    private static void Cache(Component owner, ref bool cached, ref Transform? trans, ref RectTransform? rect)
    {
        if (cached) return;
        cached = true;
        trans = owner.transform;
        rect = trans as RectTransform;
    }

    public static Vector3 Read(Component owner, ref bool cached, ref Transform? trans, ref RectTransform? rect, bool worldSpace)
    {
        Cache(owner, ref cached, ref trans, ref rect);
        return Read(trans!, rect, worldSpace);
    }

    public static void Write(Component owner, ref bool cached, ref Transform? trans, ref RectTransform? rect, bool worldSpace, bool ignoreEqualFields, Vector3 from, Vector3 to, Vector3 v)
    {
        Cache(owner, ref cached, ref trans, ref rect);
        Write(trans!, rect, worldSpace, ignoreEqualFields, from, to, v);
    }

    public static Vector3 Read(Transform t, RectTransform? rect, bool worldSpace)
    {
        if (rect != null) return worldSpace ? rect.position : new Vector3(rect.anchoredPosition.X, rect.anchoredPosition.Y, 0f);
        return worldSpace ? t.position : t.localPosition;
    }

    /// <summary>With ignoreEqualFields, an axis whose from and to agree keeps its present value (z only off the UI).</summary>
    public static void Write(Transform t, RectTransform? rect, bool worldSpace, bool ignoreEqualFields, Vector3 from, Vector3 to, Vector3 v)
    {
        if (ignoreEqualFields)
        {
            Vector3 present = Read(t, rect, worldSpace);
            if (from.X == to.X) v.X = present.X;
            if (from.Y == to.Y) v.Y = present.Y;
            if (rect == null && from.Z == to.Z) v.Z = present.Z;
        }
        if (rect != null)
        {
            if (worldSpace) rect.position = v;
            else rect.anchoredPosition = new Vector2(v.X, v.Y);
        }
        else if (worldSpace) t.position = v;
        else t.localPosition = v;
    }
}
