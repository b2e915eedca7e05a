using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The game's own copy of the platform's transform helpers, same behaviour.</summary>
public static class TransformExtensions
{
    public static void MakeChildOf(this Transform t, Transform parent) => Reparent(t, parent, null, null, false);
    public static void MakeChildOf(this Transform t, Transform parent, bool isStatic) => Reparent(t, parent, null, null, isStatic);
    public static void MakeChildOf(this Transform t, Transform parent, Quaternion localRotation) => Reparent(t, parent, null, localRotation, false);
    public static void MakeChildOf(this Transform t, Transform parent, Quaternion localRotation, bool isStatic) => Reparent(t, parent, null, localRotation, isStatic);
    public static void MakeChildOf(this Transform t, Transform parent, Vector3 localPosition) => Reparent(t, parent, localPosition, null, false);
    public static void MakeChildOf(this Transform t, Transform parent, Vector3 localPosition, bool isStatic) => Reparent(t, parent, localPosition, null, isStatic);
    public static void MakeChildOf(this Transform t, Transform parent, Vector3 localPosition, Quaternion localRotation) => Reparent(t, parent, localPosition, localRotation, false);
    public static void MakeChildOf(this Transform t, Transform parent, Vector3 localPosition, Quaternion localRotation, bool isStatic) => Reparent(t, parent, localPosition, localRotation, isStatic);
    public static void MakeChildOf(this Transform t, SceneObject parent) => Reparent(t, parent.transform, null, null, false);
    public static void MakeChildOf(this Transform t, SceneObject parent, bool isStatic) => Reparent(t, parent.transform, null, null, isStatic);
    public static void MakeChildOf(this Transform t, SceneObject parent, Quaternion localRotation) => Reparent(t, parent.transform, null, localRotation, false);
    public static void MakeChildOf(this Transform t, SceneObject parent, Quaternion localRotation, bool isStatic) => Reparent(t, parent.transform, null, localRotation, isStatic);
    public static void MakeChildOf(this Transform t, SceneObject parent, Vector3 localPosition) => Reparent(t, parent.transform, localPosition, null, false);
    public static void MakeChildOf(this Transform t, SceneObject parent, Vector3 localPosition, bool isStatic) => Reparent(t, parent.transform, localPosition, null, isStatic);
    public static void MakeChildOf(this Transform t, SceneObject parent, Vector3 localPosition, Quaternion localRotation) => Reparent(t, parent.transform, localPosition, localRotation, false);
    public static void MakeChildOf(this Transform t, SceneObject parent, Vector3 localPosition, Quaternion localRotation, bool isStatic) => Reparent(t, parent.transform, localPosition, localRotation, isStatic);

    /// <summary>Keeps the world pose while re-parenting, then applies the given local pose and static flag.</summary>
    private static void Reparent(Transform t, Transform parent, Vector3? localPosition, Quaternion? localRotation, bool isStatic)
    {
        t.SetParent(parent, true);
        if (localPosition.HasValue) t.localPosition = localPosition.Value;
        if (localRotation.HasValue) t.localRotation = localRotation.Value;
        t.gameObject.isStatic = isStatic;
    }

    public static Transform[] GetChildren(this Transform t)
    {
        var result = new Transform[t.childCount];
        for (int i = 0; i < result.Length; i++) result[i] = t.GetChild(i);
        return result;
    }

    public static SceneObject[] GetChildObjects(this Transform t)
    {
        var result = new SceneObject[t.childCount];
        for (int i = 0; i < result.Length; i++) result[i] = t.GetChild(i).gameObject;
        return result;
    }

    /// <summary>The first direct child with exactly this name, or null.</summary>
    public static Transform? GetChild(this Transform t, string Name)
    {
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).name == Name) return t.GetChild(i);
        return null;
    }

    /// <summary>Take other's world position, local rotation and local scale while staying under t's own parent.</summary>
    public static void Copy(this Transform t, Transform other)
    {
        var ownParent = t.parent;
        t.SetParent(other.parent, true);
        t.position = other.position;
        t.localRotation = other.localRotation;
        t.localScale = other.localScale;
        t.SetParent(ownParent, true);
    }
}
