using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The site art's palette and part helpers: parts without colliders, flat quads, contact shadows.</summary>
internal static class SiteKit
{
    public static readonly Color MotorBlue = Color.Rgb(38, 86, 150);
    public static readonly Color Dark = Color.Rgb(30, 34, 40);
    public static readonly Color Metal = Color.Rgb(170, 176, 186);
    public static readonly Color MccGrey = Color.Rgb(168, 173, 178);
    public static readonly Color MccShadowGrey = Color.Rgb(70, 74, 80);
    public static readonly Color Galvanised = Color.Rgb(196, 200, 198);
    public static readonly Color LockRed = Color.Rgb(204, 28, 28);
    public static readonly Color ChainRed = Color.Rgb(214, 30, 26);
    public static readonly Color Copper = Color.Rgb(196, 116, 60);

    public static Material Paint(Color c, float smoothness = 0.35f, string name = "Paint") => new(c, name) { smoothness = smoothness };

    /// <summary>Drawn without lighting: surfaces whose light is painted into their texture, lamps, signs.</summary>
    public static Material Unlit(Color c, Texture2D? tex = null, string name = "Unlit") => new(c, name) { unlit = true, mainTexture = tex, smoothness = 0f };

    /// <summary>A primitive that only shows: scenery must not catch the jobs' taps.</summary>
    public static SceneObject Deco(string name, PrimitiveType type, Transform? parent, Vector3 pos, Vector3 euler, Vector3 scale, Material m)
        => Deco(name, type, parent, pos, MathUtil.Euler(euler), scale, m);

    public static SceneObject Deco(string name, PrimitiveType type, Transform? parent, Vector3 pos, Quaternion rot, Vector3 scale, Material m)
    {
        var go = new SceneObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.localPosition = pos;
        go.transform.localRotation = rot;
        go.transform.localScale = scale;
        var mr = go.AddComponent<MeshRenderer>();
        mr.primitive = type;
        mr.sharedMaterial = m;
        return go;
    }

    /// <summary>A box by its centre and size.</summary>
    public static SceneObject Box(string name, Transform parent, Vector3 centre, Vector3 size, Material m) => Deco(name, PrimitiveType.Cube, parent, centre, Vector3.Zero, size, m);

    /// <summary>A cylinder lying along x (its length is the full extent along x).</summary>
    public static SceneObject RodX(string name, Transform parent, Vector3 centre, float diameter, float length, Material m)
        => Deco(name, PrimitiveType.Cylinder, parent, centre, new Vector3(0, 0, 90), new Vector3(diameter, length / 2f, diameter), m);

    /// <summary>A cylinder lying along z (towards or away from the viewer).</summary>
    public static SceneObject RodZ(string name, Transform parent, Vector3 centre, float diameter, float length, Material m)
        => Deco(name, PrimitiveType.Cylinder, parent, centre, new Vector3(90, 0, 0), new Vector3(diameter, length / 2f, diameter), m);

    /// <summary>A standing cylinder by its centre.</summary>
    public static SceneObject RodY(string name, Transform parent, Vector3 centre, float diameter, float length, Material m)
        => Deco(name, PrimitiveType.Cylinder, parent, centre, Vector3.Zero, new Vector3(diameter, length / 2f, diameter), m);

    /// <summary>A cylinder, capsule or bar from one point to another.</summary>
    public static SceneObject Between(string name, PrimitiveType type, Transform parent, Vector3 a, Vector3 b, float diameter, Material m)
    {
        var d = b - a;
        float len = d.Length();
        return Deco(name, type, parent, (a + b) / 2f, FromUp(d), new Vector3(diameter, type == PrimitiveType.Cube ? len : len / 2f, diameter), m);
    }

    /// <summary>The rotation that turns +y onto a direction.</summary>
    public static Quaternion FromUp(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-12f) return Quaternion.Identity;
        dir = Vector3.Normalize(dir);
        float dot = Vector3.Dot(Vector3.UnitY, dir);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    /// <summary>A flat quad facing −z (towards the viewer), size in metres.</summary>
    public static SceneObject Face(string name, Transform parent, Vector3 pos, Vector2 size, Material m, Vector3 euler = default)
        => Deco(name, PrimitiveType.Quad, parent, pos, euler, new Vector3(size.X, size.Y, 1f), m);

    /// <summary>A flat quad lying on the floor facing up; its texture's top edge points to +z, then turned by yaw.</summary>
    public static SceneObject OnFloor(string name, Transform parent, Vector3 pos, Vector2 size, Material m, float yaw = 0f)
        => Deco(name, PrimitiveType.Quad, parent, pos, new Vector3(90f, yaw, 0f), new Vector3(size.X, size.Y, 1f), m);

    private static Material? shadowMat;
    private static readonly object gate = new();

    /// <summary>A soft dark patch on the floor under something that stands there.</summary>
    public static SceneObject Shadow(Transform parent, Vector3 centreOnFloor, Vector2 size, float yaw = 0f)
    {
        Material m;
        lock (gate)
        {
            // Slightly below opaque so the window leaves depth alone and the floor shows through the rim.
            shadowMat ??= Unlit(new Color(1f, 1f, 1f, 0.995f), SiteTextures.ContactShadow, "ContactShadow");
            m = shadowMat;
        }
        return OnFloor("Shadow", parent, centreOnFloor + new Vector3(0f, 0.003f, 0f), size, m, yaw);
    }

    /// <summary>Words in the world, sized by the height of a line in metres; crisp at any distance the camera comes to.</summary>
    public static TextMesh Words(string name, Transform parent, Vector3 pos, string text, float lineHeight, Color color,
        TextAnchor anchor = TextAnchor.MiddleCenter, bool bold = true)
    {
        const int size = 32;
        var t = WorldKit.Text(name, parent, pos, text, size, lineHeight / (size * 0.1f), color, anchor, bold);
        t.alignment = anchor is TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft ? TextAlignment.Left
            : anchor is TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight ? TextAlignment.Right : TextAlignment.Center;
        return t;
    }

    /// <summary>A node carrying only a box collider: what the jobs tap.</summary>
    public static SceneObject Target(string name, Transform parent, Vector3 pos, Vector3 size)
    {
        var go = WorldKit.Node(name, parent, pos);
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }
}
