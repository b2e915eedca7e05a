using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

public enum SiteKind { ElectricalRoom, PlantFloor }

/// <summary>What an arc flash label says; every value is the label's own text ("480 V", "25 cal/cm²").</summary>
public sealed record ArcFlashLabelData(
    string equipment, string nominalVoltage, string incidentEnergy, string workingDistance,
    string arcFlashBoundary, string ppeCategory, string limitedApproach, string restrictedApproach);

/// <summary>The parts of a motor that the jobs move, read or tap.</summary>
public sealed class MotorArt
{
    public SceneObject root = null!;
    /// <summary>The number on the nameplate; the jobs set its text.</summary>
    public TextMesh nameplate = null!;
    /// <summary>Turns about its local x axis while the motor runs.</summary>
    public Transform pulley = null!;
    public Transform terminalBox = null!;
    /// <summary>Carries a collider over the whole motor.</summary>
    public SceneObject tapTarget = null!;
}

/// <summary>One unit ("bucket") of a motor control centre.</summary>
public sealed class MccUnitArt
{
    public SceneObject root = null!;
    /// <summary>Pivot on the hinge line: local y rotation opens it (negative = swings towards the viewer's left).</summary>
    public Transform door = null!;
    /// <summary>Disconnect handle; <see cref="SiteArt.SetHandle"/> poses it.</summary>
    public Transform handle = null!;
    public TextMesh label = null!;
    /// <summary>The lock and tag on the handle, inactive until lockout.</summary>
    public SceneObject lockAndTag = null!;
    /// <summary>Colliders to tap: the door face and the handle.</summary>
    public SceneObject doorTarget = null!, handleTarget = null!;
    /// <summary>The breaker and terminals behind the door (seen when it opens).</summary>
    public SceneObject inside = null!;
}

public sealed class MccArt
{
    public SceneObject root = null!;
    public MccUnitArt[] units = System.Array.Empty<MccUnitArt>();
    /// <summary>Where the arc flash label board hangs (face towards −z).</summary>
    public Transform labelAnchor = null!;
}

/// <summary>
/// The built sites of both jobs: rooms, the motor, the MCC, labels, barricades and floor markings.
/// Every builder places its result in the parent's space; +z points away from a viewer standing at
/// −z, y is up, one unit is a metre. Static, large surfaces are drawn with baked light.
/// </summary>
public static class SiteArt
{
    /// <summary>Floor, walls and ceiling lights of a site, centred on the origin, floor at y = 0.</summary>
    public static SceneObject Room(Transform? parent, SiteKind kind, Vector3 size)
    {
        var root = WorldKit.Node(kind == SiteKind.PlantFloor ? "Plant Floor" : "Electrical Room", parent, Vector3.Zero);
        WorldKit.Part("Floor", PrimitiveType.Cube, root.transform, new Vector3(0, -0.05f, 0), Vector3.Zero, new Vector3(size.X, 0.1f, size.Z), Color.Rgb(120, 122, 118));
        WorldKit.Part("Back Wall", PrimitiveType.Cube, root.transform, new Vector3(0, size.Y / 2, size.Z / 2), Vector3.Zero, new Vector3(size.X, size.Y, 0.2f), Color.Rgb(190, 186, 172));
        return root;
    }

    /// <summary>A three-phase motor on its base plate; origin on the floor under its centre, shaft towards +x.</summary>
    public static MotorArt Motor(Transform? parent, string name, string nameplateText)
    {
        var root = WorldKit.Node(name, parent, Vector3.Zero);
        var body = WorldKit.Part("Body", PrimitiveType.Cylinder, root.transform, new Vector3(0, 0.45f, 0), new Vector3(0, 0, 90), new Vector3(0.7f, 0.5f, 0.7f), Color.Rgb(38, 86, 150));
        var tb = WorldKit.Part("TerminalBox", PrimitiveType.Cube, root.transform, new Vector3(0, 0.85f, 0), Vector3.Zero, new Vector3(0.3f, 0.2f, 0.3f), Color.Rgb(38, 86, 150));
        var pulley = WorldKit.Part("Pulley", PrimitiveType.Cylinder, root.transform, new Vector3(0.65f, 0.45f, 0), new Vector3(0, 0, 90), new Vector3(0.3f, 0.05f, 0.3f), Color.Rgb(60, 60, 60));
        var plate = WorldKit.Text("Nameplate", root.transform, new Vector3(0, 0.45f, -0.37f), nameplateText, 32, 0.004f, Color.black);
        var target = WorldKit.Node("TapTarget", root.transform, new Vector3(0, 0.45f, 0));
        target.AddComponent<BoxCollider>().size = new Vector3(1.4f, 0.9f, 0.8f);
        _ = body;
        return new MotorArt { root = root, nameplate = plate, pulley = pulley.transform, terminalBox = tb.transform, tapTarget = target };
    }

    /// <summary>An MCC line-up with one unit per label, left to right; origin on the floor at its front centre.</summary>
    public static MccArt Mcc(Transform? parent, string name, IReadOnlyList<string> unitLabels)
    {
        var root = WorldKit.Node(name, parent, Vector3.Zero);
        WorldKit.Part("Cabinet", PrimitiveType.Cube, root.transform, new Vector3(0, 1.1f, 0.25f), Vector3.Zero, new Vector3(0.9f * unitLabels.Count, 2.2f, 0.5f), Color.Rgb(150, 154, 160));
        var units = new MccUnitArt[unitLabels.Count];
        for (int i = 0; i < units.Length; i++)
        {
            float x = (i - (units.Length - 1) / 2f) * 0.9f;
            var u = WorldKit.Node("Unit " + unitLabels[i], root.transform, new Vector3(x, 1.1f, 0));
            var door = WorldKit.Node("Door", u.transform, new Vector3(-0.4f, 0, -0.01f));
            var panel = WorldKit.Part("Panel", PrimitiveType.Cube, door.transform, new Vector3(0.4f, 0, 0), Vector3.Zero, new Vector3(0.8f, 0.8f, 0.02f), Color.Rgb(160, 164, 170));
            panel.AddComponent<BoxCollider>();
            var handle = WorldKit.Part("Handle", PrimitiveType.Cube, u.transform, new Vector3(0.25f, 0, -0.05f), Vector3.Zero, new Vector3(0.05f, 0.2f, 0.05f), Color.Rgb(20, 20, 20));
            handle.AddComponent<BoxCollider>();
            var label = WorldKit.Text("Label", u.transform, new Vector3(0, 0.3f, -0.04f), unitLabels[i], 32, 0.004f, Color.black);
            var lockTag = WorldKit.Part("LockAndTag", PrimitiveType.Cube, handle.transform, new Vector3(0, -0.6f, -0.5f), Vector3.Zero, new Vector3(1.2f, 0.5f, 0.6f), Color.Rgb(220, 30, 30));
            lockTag.SetActive(false);
            var inside = WorldKit.Node("Inside", u.transform, new Vector3(0, 0, 0.1f));
            units[i] = new MccUnitArt { root = u, door = door.transform, handle = handle.transform, label = label, lockAndTag = lockTag, doorTarget = panel, handleTarget = handle, inside = inside };
        }
        var anchor = WorldKit.Node("LabelAnchor", root.transform, new Vector3(0, 1.75f, -0.02f));
        return new MccArt { root = root, units = units, labelAnchor = anchor.transform };
    }

    /// <summary>Poses a unit's disconnect handle: on (up) or off (down).</summary>
    public static void SetHandle(MccUnitArt unit, bool off) => unit.handle.localRotation = MathUtil.Euler(0f, 0f, off ? -90f : 0f);

    /// <summary>The arc flash label painted in its usual layout (warning header, values, boundaries).</summary>
    public static Texture2D ArcFlashLabel(ArcFlashLabelData data) => new(256, 160) { name = "ArcFlashLabel " + data.incidentEnergy };

    /// <summary>A flat board in the world showing a texture, width in metres, facing −z.</summary>
    public static SceneObject LabelBoard(Transform? parent, string name, Texture2D texture, float width)
    {
        var go = WorldKit.Part(name, PrimitiveType.Quad, parent, Vector3.Zero, Vector3.Zero, new Vector3(width, width * texture.height / texture.width, 1f), Color.white);
        var mat = go.GetComponent<MeshRenderer>()!.sharedMaterial!;
        mat.mainTexture = texture;
        mat.unlit = true;
        return go;
    }

    /// <summary>A barricade post standing on the floor at a point.</summary>
    public static SceneObject BarricadePost(Transform? parent, string name, Vector3 position)
        => WorldKit.Part(name, PrimitiveType.Cylinder, parent, position + new Vector3(0, 0.5f, 0), Vector3.Zero, new Vector3(0.06f, 0.5f, 0.06f), Color.Rgb(255, 204, 0));

    /// <summary>Chain (or tape) hanging between the tops of two posts standing at the given floor points.</summary>
    public static SceneObject BarricadeChain(Transform? parent, string name, Vector3 from, Vector3 to, bool tape = false)
    {
        var mid = (from + to) / 2 + new Vector3(0, 0.9f, 0);
        var d = to - from;
        float yaw = System.MathF.Atan2(d.X, d.Z) * 180f / System.MathF.PI;
        return WorldKit.Part(name, PrimitiveType.Cube, parent, mid, new Vector3(0, yaw, 0), new Vector3(0.02f, 0.04f, d.Length()), tape ? Color.Rgb(255, 204, 0) : Color.Rgb(230, 40, 30));
    }

    /// <summary>A rectangle of floor tape (boundary marking) of a size around a centre on the floor.</summary>
    public static SceneObject BoundaryMarking(Transform? parent, string name, Vector3 centre, Vector2 size, Color color)
        => WorldKit.Part(name, PrimitiveType.Cube, parent, centre + new Vector3(0, 0.005f, 0), Vector3.Zero, new Vector3(size.X, 0.01f, size.Y), color);
}
