using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

public enum SiteKind { ElectricalRoom, PlantFloor }

/// <summary>
/// What an arc flash label says; every value is the label's own text in English ("480 V",
/// "25 cal/cm²", "4 ft 9 in"), its units put in the language shown as it is painted.
/// </summary>
public sealed record ArcFlashLabelData(
    string equipment, string nominalVoltage, string incidentEnergy, string workingDistance,
    string arcFlashBoundary, string limitedApproach, string restrictedApproach);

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
    /// <summary>The door's pilot lights: red while the disconnect is on, green once it is off (<see cref="SiteArt.SetHandle"/> switches them).</summary>
    public MeshRenderer? runLight, stoppedLight;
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
    /// <summary>
    /// Floor, walls, ceiling lamps and fittings of a site, centred on the origin, floor at y = 0.
    /// The electrical room keeps its back wall clear in the middle for the gear (signs either side,
    /// cable tray above, door on the left wall by the front); the plant floor has columns, pipes and
    /// a conveyor along the back. Sets the scene's ambient light and adds a key light.
    /// </summary>
    public static SceneObject Room(Transform? parent, SiteKind kind, Vector3 size) => RoomBuilder.Build(parent, kind, size);

    /// <summary>A three-phase motor on its base plate; origin on the floor under its centre, shaft towards +x.</summary>
    public static MotorArt Motor(Transform? parent, string name, string nameplateText) => MotorBuilder.Build(parent, name, nameplateText);

    /// <summary>The machine the motor drives: a fan on a stand behind the motor, belted to its pulley. Built into the motor's root.</summary>
    public static SceneObject BeltDrive(MotorArt motor) => MotorBuilder.BeltDrive(motor);

    /// <summary>
    /// An MCC line-up with one section per label, left to right, each label's unit at working height
    /// (blank units above and below); origin on the floor at its front centre, doors facing −z.
    /// </summary>
    public static MccArt Mcc(Transform? parent, string name, IReadOnlyList<string> unitLabels) => MccBuilder.Build(parent, name, unitLabels);

    /// <summary>Poses a unit's disconnect handle: on (lever up) or off (lever down), and lights the matching pilot light.</summary>
    public static void SetHandle(MccUnitArt unit, bool off)
    {
        unit.handle.localRotation = MathUtil.Euler(0f, 0f, off ? MccBuilder.HandleOff : MccBuilder.HandleOn);
        SetHandleLights(unit, off);
    }

    /// <summary>Lights the pilot light of a disconnect that is on (RUN, red) or off (OFF, green).</summary>
    public static void SetHandleLights(MccUnitArt unit, bool off)
    {
        if (unit.runLight?.sharedMaterial is { } run) run.color = off ? Color.Rgb(70, 26, 24) : Color.Rgb(255, 50, 40);
        if (unit.stoppedLight?.sharedMaterial is { } stop) stop.color = off ? Color.Rgb(60, 230, 90) : Color.Rgb(24, 60, 32);
    }

    /// <summary>The arc flash label painted in its usual layout (1024 × 640), in the language shown: warning header with the alert triangle, hazard line, arc flash and shock rows with the values, equipment.</summary>
    public static Texture2D ArcFlashLabel(ArcFlashLabelData data) => ArcFlashLabelArt.Face(data);

    /// <summary>
    /// The arc flash label as a board in the world (one drawn quad), width in metres (0.45 fits an
    /// MCC unit), centred on the parent's origin, facing −z, with a collider to tap.
    /// </summary>
    public static SceneObject ArcFlashLabelBoard(Transform? parent, string name, ArcFlashLabelData data, float width)
        => ArcFlashLabelArt.Board(parent, name, data, width);

    /// <summary>A flat board in the world showing a texture, width in metres, facing −z.</summary>
    public static SceneObject LabelBoard(Transform? parent, string name, Texture2D texture, float width)
    {
        var go = WorldKit.Part(name, PrimitiveType.Quad, parent, Vector3.Zero, Vector3.Zero, new Vector3(width, width * texture.height / texture.width, 1f), Color.white);
        var mat = go.GetComponent<MeshRenderer>()!.sharedMaterial!;
        mat.mainTexture = texture;
        mat.unlit = true;
        return go;
    }

    /// <summary>Height of the chain or tape between barricade posts.</summary>
    public const float BarricadeHeight = 0.92f;

    /// <summary>A barricade post standing on the floor at a point: weighted black base, yellow post with black bands, cap.</summary>
    public static SceneObject BarricadePost(Transform? parent, string name, Vector3 position)
    {
        var go = WorldKit.Node(name, parent, position);
        var t = go.transform;
        var m = BarricadePaints.Get();
        SiteKit.Shadow(t, Vector3.Zero, new Vector2(0.5f, 0.5f));
        SiteKit.Deco("Base", PrimitiveType.Cylinder, t, new Vector3(0, 0.03f, 0), Vector3.Zero, new Vector3(0.34f, 0.03f, 0.34f), m.black);
        SiteKit.RodY("Post", t, new Vector3(0, 0.5f, 0), 0.05f, 0.92f, m.yellow);
        for (int i = 0; i < 2; i++) SiteKit.RodY("Band", t, new Vector3(0, 0.35f + i * 0.3f, 0), 0.053f, 0.1f, m.black);
        SiteKit.Deco("Cap", PrimitiveType.Sphere, t, new Vector3(0, BarricadeHeight + 0.04f, 0), Vector3.Zero, new Vector3(0.07f, 0.07f, 0.07f), m.black);
        var target = go.AddComponent<BoxCollider>();
        target.center = new Vector3(0, 0.5f, 0);
        target.size = new Vector3(0.34f, 1f, 0.34f);
        return go;
    }

    /// <summary>
    /// Red and white plastic chain sagging between the tops of two posts standing at the given floor
    /// points, or (tape) a yellow and black striped band pulled between them.
    /// </summary>
    public static SceneObject BarricadeChain(Transform? parent, string name, Vector3 from, Vector3 to, bool tape = false)
    {
        var go = WorldKit.Node(name, parent, Vector3.Zero);
        var t = go.transform;
        var m = BarricadePaints.Get();
        var a = from + new Vector3(0, BarricadeHeight, 0);
        var b = to + new Vector3(0, BarricadeHeight, 0);
        float span = Vector3.Distance(a, b);
        if (span < 1e-3f) return go;
        if (tape)
        {
            var d = b - a;
            float yaw = System.MathF.Atan2(d.X, d.Z) * 180f / System.MathF.PI - 90f;
            var mat = SiteKit.Unlit(ShellArt.Warning, SiteTextures.Stripes, "BarricadeTape");
            mat.mainTextureScale = new Vector2(System.MathF.Max(1f, span / 0.18f), 1f);
            SiteKit.Face("Tape", t, (a + b) / 2 - new Vector3(0, 0.02f, 0), new Vector2(span, 0.075f), mat, new Vector3(0f, yaw, 0f));
            return go;
        }
        // A shallow catenary of alternating red and white links.
        int links = System.Math.Clamp((int)(span / 0.2f), 4, 30);
        float sag = System.MathF.Min(0.18f, 0.06f * span);
        Vector3 P(float s) => Vector3.Lerp(a, b, s) - new Vector3(0, sag * 4f * s * (1f - s), 0);
        for (int i = 0; i < links; i++)
        {
            var p0 = P(i / (float)links); var p1 = P((i + 1) / (float)links);
            SiteKit.Between("Link", PrimitiveType.Capsule, t, p0, p1, 0.028f, i % 2 == 0 ? m.red : m.white);
        }
        return go;
    }

    /// <summary>
    /// A rectangle of floor tape (boundary marking) around a centre on the floor: four striped strips
    /// in the colour (yellow reads as hazard tape) and solid corner marks. An outline, not a filled box.
    /// </summary>
    public static SceneObject BoundaryMarking(Transform? parent, string name, Vector3 centre, Vector2 size, Color color)
    {
        var go = WorldKit.Node(name, parent, centre);
        var t = go.transform;
        const float w = 0.075f, corner = 0.2f, lift = 0.004f;
        // Drawn with the floor's own baked light level, so the tape sits in the floor rather than glowing on it.
        var tint = new Color(color.r * 0.9f, color.g * 0.9f, color.b * 0.9f, 1f);
        var along = SiteKit.Unlit(tint, SiteTextures.Stripes, name + " X");
        along.mainTextureScale = new Vector2(System.MathF.Max(1f, size.X / 0.15f), 1f);
        var across = SiteKit.Unlit(tint, SiteTextures.Stripes, name + " Z");
        across.mainTextureScale = new Vector2(System.MathF.Max(1f, size.Y / 0.15f), 1f);
        var solid = SiteKit.Unlit(tint, null, name + " Corner");
        float hx = size.X / 2f, hz = size.Y / 2f;
        SiteKit.OnFloor("Front", t, new Vector3(0, lift, -hz), new Vector2(size.X, w), along);
        SiteKit.OnFloor("Back", t, new Vector3(0, lift, hz), new Vector2(size.X, w), along);
        SiteKit.OnFloor("Left", t, new Vector3(-hx, lift, 0), new Vector2(size.Y, w), across, 90f);
        SiteKit.OnFloor("Right", t, new Vector3(hx, lift, 0), new Vector2(size.Y, w), across, 90f);
        foreach (var sx in new[] { -1f, 1f })
            foreach (var sz in new[] { -1f, 1f })
            {
                SiteKit.OnFloor("CornerX", t, new Vector3(sx * (hx - corner / 2 + w / 2), lift * 1.5f, sz * hz), new Vector2(corner, w * 1.2f), solid);
                SiteKit.OnFloor("CornerZ", t, new Vector3(sx * hx, lift * 1.5f, sz * (hz - corner / 2 + w / 2)), new Vector2(w * 1.2f, corner), solid);
            }
        return go;
    }

    private sealed class BarricadePaints
    {
        public readonly Material black = SiteKit.Paint(Color.Rgb(26, 27, 30), 0.4f, "BarricadeBlack");
        public readonly Material yellow = SiteKit.Paint(ShellArt.Warning, 0.5f, "BarricadeYellow");
        public readonly Material red = SiteKit.Paint(SiteKit.ChainRed, 0.5f, "ChainRed");
        public readonly Material white = SiteKit.Paint(Color.Rgb(240, 240, 236), 0.5f, "ChainWhite");
        private static BarricadePaints? shared;
        private static readonly object gate = new();

        // Every post and chain shares one set: barricades come in dozens of pieces.
        public static BarricadePaints Get()
        {
            lock (gate) return shared ??= new BarricadePaints();
        }
    }
}
