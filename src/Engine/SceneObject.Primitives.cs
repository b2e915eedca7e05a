using System.Numerics;

namespace Voltwarden.Engine;

public sealed partial class SceneObject
{
    /// <summary>
    /// A new object with a primitive mesh, its own white lit material and a matching collider
    /// (cylinders and capsules get a box around them).
    /// </summary>
    public static SceneObject CreatePrimitive(PrimitiveType type, string? name = null)
    {
        var go = new SceneObject(name ?? type.ToString());
        var mr = go.AddComponent<MeshRenderer>();
        mr.primitive = type;
        mr.sharedMaterial = new Material(Color.white, "Default-Material");
        if (type == PrimitiveType.Sphere)
        {
            go.AddComponent<SphereCollider>().radius = 0.5f;
            return go;
        }
        var box = go.AddComponent<BoxCollider>();
        box.size = type switch
        {
            PrimitiveType.Plane => new Vector3(10f, 0.01f, 10f),
            PrimitiveType.Quad => new Vector3(1f, 1f, 0.01f),
            PrimitiveType.Cylinder or PrimitiveType.Capsule => new Vector3(1f, 2f, 1f),
            _ => Vector3.One,
        };
        return go;
    }
}
