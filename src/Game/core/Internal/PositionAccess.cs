using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden.Internal;

/// <summary>
/// Reads and writes a position the way the position tweens do: a UI rectangle's anchored position
/// (or world position), else the transform's local (or world) position.
/// </summary>
internal static class PositionAccess
{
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
            Vector3 present = rect != null
                ? (worldSpace ? rect.position : new Vector3(rect.anchoredPosition.X, rect.anchoredPosition.Y, 0f))
                : (worldSpace ? t.position : t.localPosition);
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
