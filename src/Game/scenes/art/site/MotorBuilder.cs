using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>A totally enclosed fan-cooled motor at real size (about 15 kW): ribbed frame, feet on a base plate, terminal box with conduit, fan cowl, shaft and pulley.</summary>
internal static class MotorBuilder
{
    /// <summary>Height of the shaft's centre above the floor.</summary>
    public const float ShaftHeight = 0.36f;
    public const float PulleyX = 0.47f;
    public const float PulleyDiameter = 0.16f;

    public static MotorArt Build(Transform? parent, string name, string nameplateText)
    {
        var root = WorldKit.Node(name, parent, Vector3.Zero);
        var t = root.transform;
        var blue = SiteKit.Paint(SiteKit.MotorBlue, 0.55f, "MotorPaint");
        var dark = SiteKit.Paint(SiteKit.Dark, 0.35f, "MotorDark");
        var metal = SiteKit.Paint(SiteKit.Metal, 0.8f, "MotorMetal");
        var baseMat = SiteKit.Paint(Color.Rgb(52, 58, 66), 0.3f, "MotorBase");
        float cy = ShaftHeight, r = 0.2f;

        SiteKit.Shadow(t, Vector3.Zero, new Vector2(1.15f, 0.8f));
        SiteKit.Box("BasePlate", t, new Vector3(0.02f, 0.03f, 0), new Vector3(0.86f, 0.06f, 0.52f), baseMat);
        SiteKit.Box("FootA", t, new Vector3(-0.17f, 0.11f, 0), new Vector3(0.09f, 0.1f, 0.4f), blue);
        SiteKit.Box("FootB", t, new Vector3(0.17f, 0.11f, 0), new Vector3(0.09f, 0.1f, 0.4f), blue);
        SiteKit.Box("FootWeb", t, new Vector3(0f, 0.17f, 0), new Vector3(0.44f, 0.06f, 0.22f), blue);

        SiteKit.RodX("Body", t, new Vector3(0, cy, 0), 2 * r, 0.52f, blue);
        // Cooling ribs along the frame, left off under the terminal box and over the feet.
        for (int i = 0; i < 18; i++)
        {
            float a = i * 20f;
            if (a > 130f && a < 230f) continue;
            if (a < 15f || a > 345f) continue;
            float rad = a * MathF.PI / 180f;
            var at = new Vector3(0, cy + MathF.Cos(rad) * (r + 0.014f), MathF.Sin(rad) * (r + 0.014f));
            SiteKit.Deco("Rib", PrimitiveType.Cube, t, at, new Vector3(a, 0, 0), new Vector3(0.5f, 0.03f, 0.012f), blue);
        }
        SiteKit.RodX("DriveEndBell", t, new Vector3(0.29f, cy, 0), 0.38f, 0.07f, blue);
        SiteKit.RodX("BearingCap", t, new Vector3(0.335f, cy, 0), 0.13f, 0.03f, dark);
        SiteKit.RodX("FanEndBell", t, new Vector3(-0.285f, cy, 0), 0.38f, 0.05f, blue);
        SiteKit.RodX("FanCowl", t, new Vector3(-0.37f, cy, 0), 0.4f, 0.13f, SiteKit.Paint(Color.Rgb(44, 62, 88), 0.4f, "FanCowl"));
        SiteKit.RodX("FanGrille", t, new Vector3(-0.438f, cy, 0), 0.32f, 0.01f, SiteKit.Paint(Color.Rgb(14, 16, 20), 0.1f, "Grille"));
        SiteKit.RodX("GrilleRing", t, new Vector3(-0.44f, cy, 0), 0.17f, 0.012f, dark);
        SiteKit.RodX("LiftingEye", t, new Vector3(0.1f, cy + r + 0.06f, 0), 0.06f, 0.015f, metal).transform.localRotation = MathUtil.Euler(90f, 0f, 0f);

        // Terminal box on the top, its conduit leaving towards the back and down to the floor.
        var tb = SiteKit.Box("TerminalBox", t, new Vector3(-0.04f, cy + r + 0.06f, 0.02f), new Vector3(0.17f, 0.12f, 0.19f), blue);
        SiteKit.Box("TerminalLid", t, new Vector3(-0.04f, cy + r + 0.125f, 0.02f), new Vector3(0.19f, 0.015f, 0.21f), dark);
        SiteKit.RodZ("ConduitFitting", t, new Vector3(-0.04f, cy + r + 0.06f, 0.14f), 0.06f, 0.06f, metal);
        var conduit = SiteKit.Paint(Color.Rgb(130, 136, 140), 0.6f, "Conduit");
        SiteKit.RodZ("ConduitRun", t, new Vector3(-0.04f, cy + r + 0.06f, 0.26f), 0.045f, 0.2f, conduit);
        SiteKit.Deco("ConduitElbow", PrimitiveType.Sphere, t, new Vector3(-0.04f, cy + r + 0.06f, 0.36f), Vector3.Zero, new Vector3(0.05f, 0.05f, 0.05f), conduit);
        SiteKit.RodY("ConduitDrop", t, new Vector3(-0.04f, (cy + r + 0.06f) / 2f, 0.36f), 0.045f, cy + r + 0.06f, conduit);

        // Shaft and pulley: the pulley node turns about x; a spoke shows it turning.
        SiteKit.RodX("Shaft", t, new Vector3(0.4f, cy, 0), 0.045f, 0.14f, metal);
        var pulley = WorldKit.Node("Pulley", t, new Vector3(PulleyX, cy, 0)).transform;
        var pulleyMat = SiteKit.Paint(Color.Rgb(64, 68, 74), 0.6f, "Pulley");
        SiteKit.RodX("Rim", pulley, Vector3.Zero, PulleyDiameter, 0.07f, pulleyMat);
        SiteKit.RodX("GrooveA", pulley, new Vector3(-0.017f, 0, 0), PulleyDiameter + 0.004f, 0.012f, dark);
        SiteKit.RodX("GrooveB", pulley, new Vector3(0.017f, 0, 0), PulleyDiameter + 0.004f, 0.012f, dark);
        SiteKit.RodX("Hub", pulley, new Vector3(0.038f, 0, 0), 0.06f, 0.01f, metal);
        SiteKit.Box("Spoke", pulley, new Vector3(0.037f, 0.035f, 0), new Vector3(0.008f, 0.05f, 0.018f), SiteKit.Paint(ShellArt.SafetyOrange, 0.4f, "PulleyMark"));

        // Nameplate on a pad on the side facing the viewer.
        var plateNode = WorldKit.Node("NameplateMount", t, new Vector3(0.03f, cy + 0.02f, -r - 0.036f)).transform;
        SiteKit.Box("Pad", plateNode, new Vector3(0, 0, 0.012f), new Vector3(0.2f, 0.12f, 0.02f), blue);
        SiteKit.Face("Plate", plateNode, Vector3.Zero, new Vector2(0.2f, 0.125f), SiteKit.Unlit(new Color(0.94f, 0.94f, 0.94f, 1f), SiteTextures.Nameplate, "Nameplate"));
        var number = SiteKit.Words("Number", plateNode, new Vector3(0, 0.012f, -0.001f), nameplateText, 0.03f, Color.Rgb(16, 18, 22));

        var target = SiteKit.Target("TapTarget", t, new Vector3(0f, 0.33f, 0f), new Vector3(1.0f, 0.7f, 0.62f));
        return new MotorArt { root = root, nameplate = number, pulley = pulley, terminalBox = tb.transform, tapTarget = target };
    }

    /// <summary>
    /// The driven side of the motor's belt: a fan housing on a stand behind the motor with its
    /// pulley above the motor's, and the V-belts between the two.
    /// </summary>
    public static SceneObject BeltDrive(MotorArt motor)
    {
        var node = WorldKit.Node("BeltDrive", motor.root.transform, Vector3.Zero);
        var t = node.transform;
        var frame = SiteKit.Paint(ShellArt.Steel, 0.35f, "DriveFrame");
        var housing = SiteKit.Paint(Color.Rgb(96, 110, 124), 0.45f, "FanHousing");
        var belt = SiteKit.Paint(Color.Rgb(20, 20, 22), 0.1f, "Belt");
        var metal = SiteKit.Paint(SiteKit.Metal, 0.8f, "DriveMetal");
        var a = new Vector2(ShaftHeight, 0f);           // (y, z) of the motor pulley
        var b = new Vector2(1.05f, 0.55f);              // (y, z) of the driven pulley
        float ra = PulleyDiameter / 2f, rb = 0.15f;
        float x = PulleyX;

        // Stand and fan housing behind the motor.
        SiteKit.Box("StandEndA", t, new Vector3(x - 0.25f, 0.45f, b.Y + 0.25f), new Vector3(0.06f, 0.9f, 0.46f), frame);
        SiteKit.Box("StandEndB", t, new Vector3(x - 0.95f, 0.45f, b.Y + 0.25f), new Vector3(0.06f, 0.9f, 0.46f), frame);
        SiteKit.Box("StandTop", t, new Vector3(x - 0.6f, 0.9f, b.Y + 0.25f), new Vector3(0.8f, 0.05f, 0.5f), frame);
        // A centrifugal fan: scroll, inlet cone on its far side, discharge duct rising to the ceiling.
        SiteKit.RodX("FanScroll", t, new Vector3(x - 0.62f, 1.22f, b.Y + 0.25f), 0.6f, 0.36f, housing);
        SiteKit.RodX("FanInlet", t, new Vector3(x - 0.82f, 1.22f, b.Y + 0.25f), 0.34f, 0.05f, SiteKit.Paint(SiteKit.Dark, 0.3f, "FanInlet"));
        SiteKit.Box("FanOutlet", t, new Vector3(x - 0.62f, 1.62f, b.Y + 0.43f), new Vector3(0.3f, 0.36f, 0.24f), housing);
        SiteKit.Box("Duct", t, new Vector3(x - 0.62f, 2.6f, b.Y + 0.43f), new Vector3(0.34f, 1.6f, 0.28f), SiteKit.Paint(Color.Rgb(176, 182, 188), 0.6f, "Duct"));
        SiteKit.RodX("FanShaft", t, new Vector3(x - 0.15f, b.X, b.Y), 0.04f, 0.5f, metal);
        SiteKit.Shadow(t, new Vector3(x - 0.6f, 0f, b.Y + 0.25f), new Vector2(1.1f, 0.8f));

        SiteKit.RodX("DrivenPulley", t, new Vector3(x, b.X, b.Y), 2 * rb, 0.07f, SiteKit.Paint(Color.Rgb(64, 68, 74), 0.6f, "DrivenPulley"));
        SiteKit.RodX("DrivenHub", t, new Vector3(x + 0.037f, b.X, b.Y), 0.07f, 0.01f, metal);

        // Two belts on the outer tangents of the pulleys.
        var d = b - a;
        float len = d.Length();
        var u = d / len;
        float s = (ra - rb) / len, c = MathF.Sqrt(MathF.Max(0f, 1f - s * s));
        foreach (var sign in new[] { 1f, -1f })
        {
            // Normal of the tangent line, pointing away from the centre line; both V-belts in one run.
            var n = new Vector2(u.X * s - sign * u.Y * c, u.Y * s + sign * u.X * c);
            var p0 = a + n * ra; var p1 = b + n * rb;
            var run = SiteKit.Between("Belts", PrimitiveType.Cube, t, new Vector3(x, p0.X, p0.Y), new Vector3(x, p1.X, p1.Y), 0.014f, belt);
            run.transform.localScale = new Vector3(0.05f, run.transform.localScale.Y, 0.014f);
        }

        // Belt guard: a see-through yellow mesh box over the belts with solid rails along its edges.
        var mid = new Vector3(x, (a.X + b.X) / 2f, (a.Y + b.Y) / 2f);
        var along = SiteKit.FromUp(new Vector3(0f, d.X, d.Y));
        float guardLength = len + ra + rb + 0.1f, guardWidth = 2f * rb + 0.08f;
        var mesh = SiteKit.Paint(ShellArt.Warning.WithAlpha(0.32f), 0.2f, "GuardMesh");
        var rail = SiteKit.Paint(ShellArt.Warning, 0.4f, "GuardRail");
        SiteKit.Deco("BeltGuard", PrimitiveType.Cube, t, mid, along, new Vector3(0.13f, guardLength, guardWidth), mesh);
        foreach (var side in new[] { -1f, 1f })
        {
            var offset = Vector3.Transform(new Vector3(0.065f, 0f, side * guardWidth / 2f), along);
            SiteKit.Deco("GuardRail", PrimitiveType.Cube, t, mid + offset, along, new Vector3(0.02f, guardLength, 0.02f), rail);
        }
        return node;
    }
}
