using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Small builders for 3D scenery, so stage code reads as a list of parts.</summary>
public static class WorldKit
{
    /// <summary>A primitive with its own material, placed in its parent's space (Euler angles in degrees).</summary>
    public static SceneObject Part(string name, PrimitiveType type, Transform? parent, Vector3 localPos, Vector3 euler, Vector3 scale, Color color,
        float smoothness = 0.5f, float metallic = 0.2f)
        => Part(name, type, parent, localPos, euler, scale, Material(color, name, smoothness, metallic));

    /// <summary>A primitive sharing a material (many parts of one paint share one).</summary>
    public static SceneObject Part(string name, PrimitiveType type, Transform? parent, Vector3 localPos, Vector3 euler, Vector3 scale, Material material)
    {
        var go = SceneObject.CreatePrimitive(type, name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        go.transform.localRotation = MathUtil.Euler(euler);
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return go;
    }

    public static Material Material(Color color, string name = "Paint", float smoothness = 0.5f, float metallic = 0.2f)
        => new(color, name) { smoothness = smoothness, metallic = metallic };

    /// <summary>An empty node in its parent's space.</summary>
    public static SceneObject Node(string name, Transform? parent, Vector3 localPos, Vector3 euler = default)
    {
        var go = new SceneObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPos;
        go.transform.localRotation = MathUtil.Euler(euler);
        return go;
    }

    /// <summary>Words in the world; characterSize is metres per font pixel.</summary>
    public static TextMesh Text(string name, Transform? parent, Vector3 localPos, string text, int fontSize, float characterSize, Color color,
        TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = true, Vector3 euler = default)
    {
        var t = Node(name, parent, localPos, euler).AddComponent<TextMesh>();
        t.text = text;
        t.fontSize = fontSize;
        t.characterSize = characterSize;
        t.color = color;
        t.anchor = anchor;
        t.alignment = TextAlignment.Center;
        t.bold = bold;
        return t;
    }
}
