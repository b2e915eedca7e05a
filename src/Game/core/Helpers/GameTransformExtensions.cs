/*
 * Offers the transform helpers of Kelvaro.Vintari as extension methods to code in the Voltwarden
 * namespace. The methods only forward their arguments and keep no state, so a change in behaviour
 * belongs in the platform class. The Impl alias is needed because this class is called
 * TransformExtensions too: inside this namespace the plain name would mean this class, and a
 * forwarder would call itself without end.
 */
using System.Numerics;
using Voltwarden.Engine;
using Impl = Kelvaro.Vintari.TransformExtensions;

namespace Voltwarden;

/// <summary>The game's name for the platform's transform helpers; every call lands in the platform's.</summary>
public static class TransformExtensions
{
    /// <summary>
    /// Forms without isStatic go to a platform overload that also lacks it, so what happens to the
    /// static flag is decided there and not here.
    /// </summary>
    public static void MakeChildOf(this Transform t, Transform parent) => Impl.MakeChildOf(t, parent);
    public static void MakeChildOf(this Transform t, Transform parent, bool isStatic) => Impl.MakeChildOf(t, parent, isStatic);
    public static void MakeChildOf(this Transform t, Transform parent, Quaternion localRotation) => Impl.MakeChildOf(t, parent, localRotation);
    public static void MakeChildOf(this Transform t, Transform parent, Quaternion localRotation, bool isStatic) => Impl.MakeChildOf(t, parent, localRotation, isStatic);
    public static void MakeChildOf(this Transform t, Transform parent, Vector3 localPosition) => Impl.MakeChildOf(t, parent, localPosition);
    public static void MakeChildOf(this Transform t, Transform parent, Vector3 localPosition, bool isStatic) => Impl.MakeChildOf(t, parent, localPosition, isStatic);
    public static void MakeChildOf(this Transform t, Transform parent, Vector3 localPosition, Quaternion localRotation) => Impl.MakeChildOf(t, parent, localPosition, localRotation);
    public static void MakeChildOf(this Transform t, Transform parent, Vector3 localPosition, Quaternion localRotation, bool isStatic) => Impl.MakeChildOf(t, parent, localPosition, localRotation, isStatic);
    /// <summary>
    /// From here on the parent is a scene object, and its transform is read before the call, so
    /// these forms land in the same platform overloads as the ones above. A null parent fails on
    /// that read, before the platform code has touched t.
    /// </summary>
    public static void MakeChildOf(this Transform t, SceneObject parent) => Impl.MakeChildOf(t, parent.transform);
    public static void MakeChildOf(this Transform t, SceneObject parent, bool isStatic) => Impl.MakeChildOf(t, parent.transform, isStatic);
    public static void MakeChildOf(this Transform t, SceneObject parent, Quaternion localRotation) => Impl.MakeChildOf(t, parent.transform, localRotation);
    public static void MakeChildOf(this Transform t, SceneObject parent, Quaternion localRotation, bool isStatic) => Impl.MakeChildOf(t, parent.transform, localRotation, isStatic);
    public static void MakeChildOf(this Transform t, SceneObject parent, Vector3 localPosition) => Impl.MakeChildOf(t, parent.transform, localPosition);
    public static void MakeChildOf(this Transform t, SceneObject parent, Vector3 localPosition, bool isStatic) => Impl.MakeChildOf(t, parent.transform, localPosition, isStatic);
    public static void MakeChildOf(this Transform t, SceneObject parent, Vector3 localPosition, Quaternion localRotation) => Impl.MakeChildOf(t, parent.transform, localPosition, localRotation);
    public static void MakeChildOf(this Transform t, SceneObject parent, Vector3 localPosition, Quaternion localRotation, bool isStatic) => Impl.MakeChildOf(t, parent.transform, localPosition, localRotation, isStatic);

    /// <summary>
    /// The forms taking a SceneObject instead of a Transform live in SceneObjectExtensions and
    /// reach the same platform method.
    /// </summary>
    public static Transform[] GetChildren(this Transform t) => Impl.GetChildren(t);

    public static SceneObject[] GetChildObjects(this Transform t) => Impl.GetChildObjects(t);

    /// <summary>The first direct child with exactly this name, or null.</summary>
    public static Transform? GetChild(this Transform t, string Name) => Impl.GetChild(t, Name);

    /// <summary>Take other's world position, local rotation and local scale while staying under t's own parent.</summary>
    public static void Copy(this Transform t, Transform other) => Impl.Copy(t, other);
}
