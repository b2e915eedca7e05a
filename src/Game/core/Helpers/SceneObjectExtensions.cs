/*
 * Lets a scene object be reparented and its children looked up without going through its transform
 * first. The MakeChildOf overloads all end in Reparent, which sets the parent, then the optional
 * local position and rotation, then the static flag. The child lookups pass the object's transform
 * to the TransformExtensions class of this namespace.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Kelvaro.Vintari;

/// <summary>The transform helpers, taken from a scene object.</summary>
public static class SceneObjectExtensions
{
    /// <summary>
    /// A null for position or rotation means "not given", which differs from passing zero or
    /// identity: those would be written to the transform. Leaving out isStatic passes false.
    /// </summary>
    public static void MakeChildOf(this SceneObject t, Transform parent) => Reparent(t.transform, parent, null, null, false);
    public static void MakeChildOf(this SceneObject t, Transform parent, bool isStatic) => Reparent(t.transform, parent, null, null, isStatic);
    public static void MakeChildOf(this SceneObject t, Transform parent, Quaternion localRotation) => Reparent(t.transform, parent, null, localRotation, false);
    public static void MakeChildOf(this SceneObject t, Transform parent, Quaternion localRotation, bool isStatic) => Reparent(t.transform, parent, null, localRotation, isStatic);
    public static void MakeChildOf(this SceneObject t, Transform parent, Vector3 localPosition) => Reparent(t.transform, parent, localPosition, null, false);
    public static void MakeChildOf(this SceneObject t, Transform parent, Vector3 localPosition, bool isStatic) => Reparent(t.transform, parent, localPosition, null, isStatic);
    public static void MakeChildOf(this SceneObject t, Transform parent, Vector3 localPosition, Quaternion localRotation) => Reparent(t.transform, parent, localPosition, localRotation, false);
    public static void MakeChildOf(this SceneObject t, Transform parent, Vector3 localPosition, Quaternion localRotation, bool isStatic) => Reparent(t.transform, parent, localPosition, localRotation, isStatic);
    /// <summary>
    /// The parent's transform is read while the arguments are evaluated, so a null parent object
    /// fails before t has been changed.
    /// </summary>
    public static void MakeChildOf(this SceneObject t, SceneObject parent) => Reparent(t.transform, parent.transform, null, null, false);
    public static void MakeChildOf(this SceneObject t, SceneObject parent, bool isStatic) => Reparent(t.transform, parent.transform, null, null, isStatic);
    public static void MakeChildOf(this SceneObject t, SceneObject parent, Quaternion localRotation) => Reparent(t.transform, parent.transform, null, localRotation, false);
    public static void MakeChildOf(this SceneObject t, SceneObject parent, Quaternion localRotation, bool isStatic) => Reparent(t.transform, parent.transform, null, localRotation, isStatic);
    public static void MakeChildOf(this SceneObject t, SceneObject parent, Vector3 localPosition) => Reparent(t.transform, parent.transform, localPosition, null, false);
    public static void MakeChildOf(this SceneObject t, SceneObject parent, Vector3 localPosition, bool isStatic) => Reparent(t.transform, parent.transform, localPosition, null, isStatic);
    public static void MakeChildOf(this SceneObject t, SceneObject parent, Vector3 localPosition, Quaternion localRotation) => Reparent(t.transform, parent.transform, localPosition, localRotation, false);
    public static void MakeChildOf(this SceneObject t, SceneObject parent, Vector3 localPosition, Quaternion localRotation, bool isStatic) => Reparent(t.transform, parent.transform, localPosition, localRotation, isStatic);

    /// <summary>
    /// The one place where the overloads do their work, so a new step added here applies to all of
    /// them.
    /// </summary>
    private static void Reparent(Transform t, Transform parent, Vector3? localPosition, Quaternion? localRotation, bool isStatic)
    {
        // The parent comes first because the local values set below are relative to it; set
        // earlier, they would be measured against the old parent.
        t.SetParent(parent, true);
        if (localPosition.HasValue) t.localPosition = localPosition.Value;
        if (localRotation.HasValue) t.localRotation = localRotation.Value;
        // Written on each call, not only when asked for: an object that was static and is moved
        // with a form lacking isStatic ends up non-static. Only t's own object is addressed here,
        // not its children.
        t.gameObject.isStatic = isStatic;
    }

    public static Transform[] GetChildren(this SceneObject go) => TransformExtensions.GetChildren(go.transform);

    public static SceneObject[] GetChildObjects(this SceneObject go) => TransformExtensions.GetChildObjects(go.transform);

    /// <summary>
    /// Gives null when no direct child has the name, so the result needs a check before use.
    /// </summary>
    public static Transform? GetChild(this SceneObject go, string Name) => TransformExtensions.GetChild(go.transform, Name);

    /// <summary>
    /// The ?. carries a missing child through as null instead of failing on gameObject.
    /// </summary>
    public static SceneObject? GetChildObject(this SceneObject go, string Name) => TransformExtensions.GetChild(go.transform, Name)?.gameObject;
}
