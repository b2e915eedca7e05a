using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// A motor control centre line-up: one vertical section per labelled unit, each with a top and
/// bottom horizontal wireway, a vertical wireway on its right and a stack of units (buckets).
/// The labelled unit of each section sits at working height; the others are blank units.
/// </summary>
internal static class MccBuilder
{
    public const float SectionWidth = 0.64f, Depth = 0.5f, Height = 2.3f;
    public const float UnitColumn = 0.47f, PlateWidth = 0.12f, Gap = 0.008f;
    // Unit rows from the floor: lower, middle (the labelled one), upper.
    internal static readonly (float y0, float y1)[] Rows = { (0.36f, 0.94f), (0.96f, 1.54f), (1.56f, 1.99f) };
    internal const int LabelledRow = 1;
    public const float HandleOn = 45f, HandleOff = -45f;

    private sealed class Paints
    {
        public readonly Material door = SiteKit.Paint(SiteKit.MccGrey, 0.45f, "MccDoor");
        public readonly Material frame = SiteKit.Paint(Color.Rgb(150, 155, 160), 0.4f, "MccFrame");
        public readonly Material shadow = SiteKit.Paint(SiteKit.MccShadowGrey, 0.1f, "MccGap");
        public readonly Material plinth = SiteKit.Paint(Color.Rgb(40, 43, 48), 0.2f, "MccBase");
        public readonly Material black = SiteKit.Paint(Color.Rgb(22, 23, 26), 0.5f, "Handle");
        public readonly Material chrome = SiteKit.Paint(Color.Rgb(200, 204, 210), 0.9f, "Chrome");
        public readonly Material galv = SiteKit.Paint(SiteKit.Galvanised, 0.5f, "Galvanised");
        public readonly Material breaker = SiteKit.Paint(Color.Rgb(30, 31, 34), 0.4f, "Breaker");
        public readonly Material contactor = SiteKit.Paint(Color.Rgb(200, 196, 184), 0.3f, "Contactor");
        public readonly Material copper = SiteKit.Paint(SiteKit.Copper, 0.8f, "Copper");
        public readonly Material white = SiteKit.Paint(Color.Rgb(235, 235, 230), 0.3f, "White");
        public readonly Material blue = SiteKit.Paint(Color.Rgb(40, 80, 170), 0.4f, "Blue");
        public readonly Material red = SiteKit.Paint(Color.Rgb(200, 30, 30), 0.4f, "WireRed");
        public readonly Material lockRed = SiteKit.Paint(SiteKit.LockRed, 0.6f, "Lock");
        public readonly Material tag = SiteKit.Unlit(Color.white, MccPaint.DangerTag, "DangerTag");

        public readonly Material decal = new(Color.white, "MccDoorFace") { mainTexture = MccPaint.DoorFace, smoothness = 0.45f };
        public readonly Material plate = new(Color.white, "MccOperatorPlate") { mainTexture = MccPaint.OperatorPlate, smoothness = 0.45f };

        public Paints()
        {
            door.mainTexture = SiteTextures.SteelPanel;
        }

        public Material Front(Texture2D tex) => new(Color.white, "MccSectionFront") { mainTexture = tex, smoothness = 0.45f };
    }

    public static MccArt Build(Transform? parent, string name, IReadOnlyList<string> unitLabels)
    {
        var root = WorldKit.Node(name, parent, Vector3.Zero);
        var t = root.transform;
        var p = new Paints();
        int n = Math.Max(1, unitLabels.Count);
        float width = n * SectionWidth;

        SiteKit.Shadow(t, new Vector3(0, 0, Depth / 2), new Vector2(width + 0.5f, Depth + 0.6f));

        var units = new MccUnitArt[unitLabels.Count];
        int centre = (n - 1) / 2;
        for (int s = 0; s < n; s++)
        {
            float x0 = -width / 2 + s * SectionWidth;
            var sec = WorldKit.Node("Section " + (s + 1), t, new Vector3(x0, 0, 0)).transform;
            bool labelled = s < unitLabels.Count;
            // Everything on the section's face that never moves is one painted, lit sheet: wireway
            // doors, blank units with their plates, hinges and legends, the filler under the label.
            var front = MccPaint.SectionFront(s == centre, labelled, s == centre ? name : "");
            SiteKit.Face("Front", sec, new Vector3(SectionWidth / 2, (0.1f + Height) / 2f, FrontZ), new Vector2(SectionWidth, Height - 0.1f),
                p.Front(front));
            for (int r = 0; r < Rows.Length; r++)
            {
                var (y0, y1) = Rows[r];
                if (r == LabelledRow && labelled) units[s] = Unit(sec, p, unitLabels[s], y0, y1);
                else if (!(r == Rows.Length - 1 && s == centre)) BlankHandle(sec, p, (y0 + y1) / 2f);
            }
        }
        // The frame comes after the faces: parts are drawn in the order they are made, and what the
        // faces already cover is then rejected by depth instead of being shaded twice.
        SiteKit.Box("BaseChannel", t, new Vector3(0, 0.05f, Depth / 2), new Vector3(width + 0.02f, 0.1f, Depth + 0.02f), p.plinth);
        SiteKit.Box("Body", t, new Vector3(0, 0.1f + (Height - 0.1f) / 2f, 0.3f + (Depth - 0.3f) / 2f), new Vector3(width, Height - 0.1f, Depth - 0.3f), p.shadow);
        SiteKit.Box("Roof", t, new Vector3(0, Height + 0.015f, Depth / 2), new Vector3(width + 0.03f, 0.03f, Depth + 0.03f), p.frame);
        for (int k = 0; k <= n; k++)
            SiteKit.Box("SideSheet", t, new Vector3(-width / 2 + k * SectionWidth, 0.1f + (Height - 0.1f) / 2f, Depth / 2), new Vector3(0.02f, Height - 0.1f, Depth), p.frame);
        float cx = -width / 2 + centre * SectionWidth + UnitColumn / 2;
        var anchor = WorldKit.Node("LabelAnchor", t, new Vector3(cx, (Rows[2].y0 + Rows[2].y1) / 2f, FrontZ - 0.004f));
        return new MccArt { root = root, units = units, labelAnchor = anchor.transform };
    }

    /// <summary>Depth of the section faces (the doors' fronts).</summary>
    internal const float FrontZ = -0.0205f;

    /// <summary>Where a unit's handle turns, in the section's space.</summary>
    internal static Vector2 Pivot(float yc, bool labelled) => new(UnitColumn - PlateWidth + 0.03f, yc + (labelled ? 0.02f : 0f));

    private static void BlankHandle(Transform sec, Paints p, float yc)
    {
        var at = Pivot(yc, false);
        var handle = WorldKit.Node("Blank Handle", sec, new Vector3(at.X, at.Y, -0.03f), new Vector3(0f, 0f, HandleOn)).transform;
        SiteKit.RodZ("Hub", handle, Vector3.Zero, 0.05f, 0.025f, p.black);
        SiteKit.Box("Arm", handle, new Vector3(0.05f, 0, -0.012f), new Vector3(0.1f, 0.03f, 0.028f), p.black);
    }

    private static MccUnitArt Unit(Transform sec, Paints p, string label, float y0, float y1)
    {
        float uh = y1 - y0, yc = (y0 + y1) / 2f;
        var u = WorldKit.Node("Unit " + label, sec, new Vector3(UnitColumn / 2, yc, 0)).transform;
        float left = -UnitColumn / 2 + Gap, dw = DoorWidth, dh = uh - 2 * Gap;

        // Door on its hinge line, the leaf to the right of it. The hinge node mirrors x and the leaf
        // mirrors it back, so the parts sit as built while a negative turn of the door (the way
        // the jobs open it) swings the leaf out towards the viewer's left rather than into the cabinet.
        var hinge = WorldKit.Node("Hinge", u, new Vector3(left, 0, -0.02f)).transform;
        hinge.localScale = new Vector3(-1f, 1f, 1f);
        var door = WorldKit.Node("Door", hinge, Vector3.Zero).transform;
        var leaf = WorldKit.Node("Leaf", door, Vector3.Zero).transform;
        leaf.localScale = new Vector3(-1f, 1f, 1f);
        var panel = WorldKit.Part("Panel", PrimitiveType.Cube, leaf, new Vector3(dw / 2, 0, 0.01f), Vector3.Zero, new Vector3(dw, dh, 0.02f), p.door);
        // Hinge knuckles, latch, label plate and the lights' bezels and legends are painted on one decal.
        SiteKit.Face("DoorFace", leaf, new Vector3(dw / 2, 0, -0.0008f), new Vector2(dw, dh), p.decal);
        var text = SiteKit.Words("Label", leaf, new Vector3(dw / 2, dh / 2 - LabelDrop, -0.003f), label, 0.032f, Color.Rgb(14, 16, 20));
        var run = SiteKit.RodZ("RunLens", leaf, new Vector3(dw - RunFromRight, -dh / 2 + LightsUp, -0.005f), 0.024f, 0.01f, SiteKit.Unlit(Color.white, null, "RunLit"));
        var stop = SiteKit.RodZ("StoppedLens", leaf, new Vector3(dw - StopFromRight, -dh / 2 + LightsUp, -0.005f), 0.024f, 0.01f, SiteKit.Unlit(Color.white, null, "StoppedLit"));

        // Operating plate with the disconnect handle; its legend is painted on the plate.
        float px = UnitColumn / 2 - PlateWidth / 2;
        SiteKit.Face("OperatorPlate", u, new Vector3(px, 0, FrontZ), new Vector2(PlateWidth - Gap, dh), p.plate);
        var pv = Pivot(yc, true);
        var pivot = new Vector3(pv.X - UnitColumn / 2, pv.Y - yc, -0.03f);
        var handle = WorldKit.Node("Handle", u, pivot).transform;
        SiteKit.RodZ("Hub", handle, Vector3.Zero, 0.05f, 0.025f, p.black);
        SiteKit.Box("Arm", handle, new Vector3(0.042f, 0, -0.008f), new Vector3(0.085f, 0.024f, 0.02f), p.black);
        SiteKit.Box("Grip", handle, new Vector3(0.08f, 0, -0.016f), new Vector3(0.03f, 0.036f, 0.034f), p.black);

        var handleTarget = SiteKit.Target("HandleTarget", u, new Vector3(px, pivot.Y, -0.05f), new Vector3(PlateWidth, 0.22f, 0.08f));
        var inside = Inside(u, p, left, dw, dh, pivot);
        var lockTag = LockAndTag(u, p, pivot + new Vector3(0.032f, -0.045f, -0.03f));
        lockTag.SetActive(false);

        var art = new MccUnitArt
        {
            root = u.sceneObject, door = door, handle = handle, label = text, lockAndTag = lockTag,
            doorTarget = panel, handleTarget = handleTarget, inside = inside,
            runLight = run.GetComponent<MeshRenderer>(), stoppedLight = stop.GetComponent<MeshRenderer>(),
        };
        SiteArt.SetHandle(art, false);
        // The interior is drawn only while the door stands open.
        // The lights follow the handle however it is moved: posed by the field job, swung by the step job's throw.
        u.sceneObject.AddComponent<PilotLightsFollowHandle>().unit = art;
        var watch = u.sceneObject.AddComponent<MccInteriorShow>();
        watch.door = door;
        watch.inside = inside;
        inside.SetActive(false);
        return art;
    }

    /// <summary>Width of a unit's door and where its painted parts sit (metres from its edges).</summary>
    internal const float DoorWidth = UnitColumn - PlateWidth - 2 * Gap;
    internal const float LabelDrop = 0.06f, LightsUp = 0.08f, RunFromRight = 0.1f, StopFromRight = 0.045f;

    private static SceneObject Inside(Transform u, Paints p, float left, float dw, float dh, Vector3 pivot)
    {
        var inside = WorldKit.Node("Inside", u, Vector3.Zero).transform;
        float cx = left + dw / 2, right = left + dw;
        SiteKit.Box("BackPan", inside, new Vector3(cx, 0, 0.29f), new Vector3(dw, dh, 0.01f), p.galv);
        SiteKit.Box("Top", inside, new Vector3(cx, dh / 2, 0.15f), new Vector3(dw, 0.01f, 0.28f), p.galv);
        SiteKit.Box("Bottom", inside, new Vector3(cx, -dh / 2, 0.15f), new Vector3(dw, 0.01f, 0.28f), p.galv);
        SiteKit.Box("SideWall", inside, new Vector3(right + 0.004f, 0, 0.15f), new Vector3(0.01f, dh, 0.28f), p.galv);
        // Disconnect (moulded-case breaker) driven by the handle's rod, then the starter: contactor over overload relay.
        var bx = left + 0.085f;
        SiteKit.Box("Breaker", inside, new Vector3(bx, 0.1f, 0.22f), new Vector3(0.11f, 0.17f, 0.12f), p.breaker);
        SiteKit.Box("BreakerToggle", inside, new Vector3(bx, 0.1f, 0.155f), new Vector3(0.025f, 0.04f, 0.02f), p.white);
        SiteKit.Box("OperatingRod", inside, new Vector3((bx + pivot.X) / 2f + 0.03f, 0.1f, 0.15f), new Vector3(pivot.X - bx, 0.012f, 0.012f), p.chrome);
        SiteKit.Box("LineStabs", inside, new Vector3(bx, 0.2f, 0.27f), new Vector3(0.07f, 0.04f, 0.03f), p.copper);
        float sx = left + dw - 0.08f;
        SiteKit.Box("Contactor", inside, new Vector3(sx, 0.08f, 0.23f), new Vector3(0.1f, 0.12f, 0.1f), p.contactor);
        SiteKit.Box("Overload", inside, new Vector3(sx, -0.02f, 0.235f), new Vector3(0.1f, 0.06f, 0.09f), p.breaker);
        SiteKit.Box("TerminalBlock", inside, new Vector3(cx, -dh / 2 + 0.06f, 0.25f), new Vector3(dw - 0.06f, 0.04f, 0.05f), p.white);
        var wires = new[] { p.breaker, p.red, p.blue };
        for (int i = 0; i < 3; i++)
        {
            float dx = (i - 1) * 0.028f;
            SiteKit.Between("LoadWire", PrimitiveType.Cylinder, inside, new Vector3(sx + dx, -0.05f, 0.24f), new Vector3(cx + dx * 2f, -dh / 2 + 0.08f, 0.24f), 0.009f, wires[i]);
        }
        return inside.sceneObject;
    }

    private static SceneObject LockAndTag(Transform u, Paints p, Vector3 at)
    {
        var node = WorldKit.Node("LockAndTag", u, at).transform;
        // Padlock: steel shackle over a red body.
        SiteKit.RodY("ShackleL", node, new Vector3(-0.011f, 0.022f, 0), 0.006f, 0.03f, p.chrome);
        SiteKit.RodY("ShackleR", node, new Vector3(0.011f, 0.022f, 0), 0.006f, 0.03f, p.chrome);
        SiteKit.Box("ShackleTop", node, new Vector3(0, 0.037f, 0), new Vector3(0.028f, 0.006f, 0.006f), p.chrome);
        SiteKit.Box("LockBody", node, new Vector3(0, -0.005f, 0), new Vector3(0.038f, 0.042f, 0.02f), p.lockRed);
        // DANGER tag on its tie, hanging in front of the lock.
        SiteKit.Between("TagTie", PrimitiveType.Cylinder, node, new Vector3(0.011f, 0.01f, -0.012f), new Vector3(0.016f, -0.045f, -0.014f), 0.003f, p.white);
        var tag = WorldKit.Node("Tag", node, new Vector3(0.018f, -0.113f, -0.016f), new Vector3(0f, 0f, -4f)).transform;
        const float tw = 0.07f, th = 0.131f;
        SiteKit.Face("TagFace", tag, Vector3.Zero, new Vector2(tw, th), p.tag);
        return node.sceneObject;
    }
}

/// <summary>Shows a unit's interior only while its door stands open, so closed units cost nothing behind their doors.</summary>
public sealed class MccInteriorShow : Behaviour
{
    public Transform? door;
    public SceneObject? inside;

    protected override void LateUpdate()
    {
        if (door == null || inside == null) return;
        bool open = MathF.Abs(Quaternion.Dot(door.localRotation, Quaternion.Identity)) < 0.99995f;
        if (inside.activeSelf != open) inside.SetActive(open);
    }
}

/// <summary>Lights a unit's RUN or OFF pilot light by where its disconnect handle points.</summary>
public sealed class PilotLightsFollowHandle : Behaviour
{
    public MccUnitArt? unit;
    private int shown = -1;

    protected override void LateUpdate()
    {
        if (unit == null) return;
        // Past the middle of its swing the disconnect is open.
        float z = MathUtil.ToEuler(unit.handle.localRotation).Z;
        if (z > 180f) z -= 360f;
        int off = z < (MccBuilder.HandleOn + MccBuilder.HandleOff) / 2f ? 1 : 0;
        if (off == shown) return;
        shown = off;
        SiteArt.SetHandleLights(unit, off == 1);
    }
}
