using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden
{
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
        private static readonly (float y0, float y1)[] Rows = { (0.36f, 0.94f), (0.96f, 1.54f), (1.56f, 1.99f) };
        private const int LabelledRow = 1;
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
            public readonly Material plate = SiteKit.Unlit(Color.Rgb(246, 246, 242), null, "LabelPlate");
            public readonly Material blankPlate = SiteKit.Paint(Color.Rgb(228, 228, 224), 0.3f, "BlankPlate");
            public readonly Material breaker = SiteKit.Paint(Color.Rgb(30, 31, 34), 0.4f, "Breaker");
            public readonly Material contactor = SiteKit.Paint(Color.Rgb(200, 196, 184), 0.3f, "Contactor");
            public readonly Material copper = SiteKit.Paint(SiteKit.Copper, 0.8f, "Copper");
            public readonly Material white = SiteKit.Paint(Color.Rgb(235, 235, 230), 0.3f, "White");
            public readonly Material blue = SiteKit.Paint(Color.Rgb(40, 80, 170), 0.4f, "Blue");
            public readonly Material red = SiteKit.Paint(Color.Rgb(200, 30, 30), 0.4f, "WireRed");
            public readonly Material lockRed = SiteKit.Paint(SiteKit.LockRed, 0.6f, "Lock");
            public readonly Material tag = SiteKit.Unlit(Color.white, SiteTextures.DangerTag, "DangerTag");
            public readonly Material lightOff = SiteKit.Paint(Color.Rgb(50, 52, 56), 0.8f, "PilotOff");

            public Paints()
            {
                door.mainTexture = SiteTextures.SteelPanel;
            }
        }

        public static MccArt Build(Transform? parent, string name, IReadOnlyList<string> unitLabels)
        {
            var root = WorldKit.Node(name, parent, Vector3.Zero);
            var t = root.transform;
            var p = new Paints();
            int n = Math.Max(1, unitLabels.Count);
            float width = n * SectionWidth;

            SiteKit.Shadow(t, new Vector3(0, 0, Depth / 2), new Vector2(width + 0.5f, Depth + 0.6f));
            SiteKit.Box("BaseChannel", t, new Vector3(0, 0.05f, Depth / 2), new Vector3(width + 0.02f, 0.1f, Depth + 0.02f), p.plinth);
            SiteKit.Box("Body", t, new Vector3(0, 0.1f + (Height - 0.1f) / 2f, 0.3f + (Depth - 0.3f) / 2f), new Vector3(width, Height - 0.1f, Depth - 0.3f), p.shadow);
            SiteKit.Box("Roof", t, new Vector3(0, Height + 0.015f, Depth / 2), new Vector3(width + 0.03f, 0.03f, Depth + 0.03f), p.frame);
            for (int k = 0; k <= n; k++)
                SiteKit.Box("SideSheet", t, new Vector3(-width / 2 + k * SectionWidth, 0.1f + (Height - 0.1f) / 2f, Depth / 2), new Vector3(0.02f, Height - 0.1f, Depth), p.frame);
            SiteKit.Words("Nameplate", t, new Vector3(0, Height - 0.08f, -0.022f), name, 0.045f, Color.Rgb(24, 26, 30));

            var units = new MccUnitArt[unitLabels.Count];
            int centre = (n - 1) / 2;
            for (int s = 0; s < n; s++)
            {
                float x0 = -width / 2 + s * SectionWidth;
                var sec = WorldKit.Node("Section " + (s + 1), t, new Vector3(x0, 0, 0)).transform;
                // Horizontal wireway doors top and bottom, vertical wireway door on the right.
                SiteKit.Box("TopWireway", sec, new Vector3(SectionWidth / 2, 2.145f, -0.01f), new Vector3(SectionWidth - 2 * Gap, 0.27f, 0.02f), p.door);
                SiteKit.Box("BottomWireway", sec, new Vector3(SectionWidth / 2, 0.225f, -0.01f), new Vector3(SectionWidth - 2 * Gap, 0.23f, 0.02f), p.door);
                float ww = SectionWidth - UnitColumn;
                SiteKit.Box("VerticalWireway", sec, new Vector3(UnitColumn + ww / 2, 1.175f, -0.01f), new Vector3(ww - 2 * Gap, 1.63f, 0.02f), p.door);
                for (int q = 0; q < 2; q++)
                    SiteKit.Box("WirewayLatch", sec, new Vector3(UnitColumn + ww / 2, 0.7f + q * 1.0f, -0.024f), new Vector3(0.025f, 0.05f, 0.01f), p.black);

                for (int r = 0; r < Rows.Length; r++)
                {
                    var (y0, y1) = Rows[r];
                    if (r == LabelledRow && s < unitLabels.Count)
                        units[s] = Unit(sec, p, unitLabels[s], y0, y1);
                    else if (r == Rows.Length - 1 && s == centre)
                        SiteKit.Box("FillerPlate", sec, new Vector3(UnitColumn / 2, (y0 + y1) / 2, -0.01f), new Vector3(UnitColumn - 2 * Gap, y1 - y0 - 2 * Gap, 0.02f), p.door);
                    else
                        BlankUnit(sec, p, y0, y1);
                }
            }
            float cx = -width / 2 + centre * SectionWidth + UnitColumn / 2;
            var anchor = WorldKit.Node("LabelAnchor", t, new Vector3(cx, (Rows[2].y0 + Rows[2].y1) / 2f, -0.024f));
            return new MccArt { root = root, units = units, labelAnchor = anchor.transform };
        }

        private static MccUnitArt Unit(Transform sec, Paints p, string label, float y0, float y1)
        {
            UnitCore(sec, p, "Unit " + label, label, y0, y1, out var art);
            return art!;
        }

        private static void BlankUnit(Transform sec, Paints p, float y0, float y1) => UnitCore(sec, p, "Blank Unit", null, y0, y1, out _);

        // A unit's door, handle and plate; a labelled one also gets its label, lights, interior and lock.
        private static void UnitCore(Transform sec, Paints p, string name, string? label, float y0, float y1, out MccUnitArt? art)
        {
            art = null;
            float uh = y1 - y0, yc = (y0 + y1) / 2f;
            var u = WorldKit.Node(name, sec, new Vector3(UnitColumn / 2, yc, 0)).transform;
            float left = -UnitColumn / 2 + Gap, dw = UnitColumn - PlateWidth - 2 * Gap, dh = uh - 2 * Gap;

            // Door on its hinge line, the leaf to the right of it. The hinge node mirrors x and the leaf
            // mirrors it back, so the parts sit as built while a negative turn of the door (the way
            // the jobs open it) swings the leaf out towards the viewer's left rather than into the cabinet.
            var hinge = WorldKit.Node("Hinge", u, new Vector3(left, 0, -0.02f)).transform;
            hinge.localScale = new Vector3(-1f, 1f, 1f);
            var door = WorldKit.Node("Door", hinge, Vector3.Zero).transform;
            var leaf = WorldKit.Node("Leaf", door, Vector3.Zero).transform;
            leaf.localScale = new Vector3(-1f, 1f, 1f);
            SceneObject panel;
            if (label != null)
            {
                panel = WorldKit.Part("Panel", PrimitiveType.Cube, leaf, new Vector3(dw / 2, 0, 0.01f), Vector3.Zero, new Vector3(dw, dh, 0.02f), p.door);
            }
            else panel = SiteKit.Box("Panel", leaf, new Vector3(dw / 2, 0, 0.01f), new Vector3(dw, dh, 0.02f), p.door);
            for (int h = -1; h <= 1; h += 2)
                SiteKit.RodY("Hinge", u, new Vector3(left - 0.004f, h * (dh / 2 - 0.07f), -0.012f), 0.016f, 0.06f, p.chrome);
            SiteKit.Box("Latch", leaf, new Vector3(dw - 0.025f, 0, -0.004f), new Vector3(0.02f, 0.05f, 0.012f), p.black);

            // Operating plate with the disconnect handle and its legend.
            float px = UnitColumn / 2 - PlateWidth / 2;
            SiteKit.Box("OperatorPlate", u, new Vector3(px, 0, -0.01f), new Vector3(PlateWidth - Gap, dh, 0.02f), p.door);
            var pivot = new Vector3(UnitColumn / 2 - PlateWidth + 0.03f, label != null ? 0.02f : 0f, -0.03f);
            var handle = WorldKit.Node("Handle", u, pivot).transform;
            SiteKit.RodZ("Hub", handle, Vector3.Zero, 0.05f, 0.025f, p.black);
            SiteKit.Box("Arm", handle, new Vector3(0.042f, 0, -0.008f), new Vector3(0.085f, 0.024f, 0.02f), p.black);
            SiteKit.Box("Grip", handle, new Vector3(0.08f, 0, -0.016f), new Vector3(0.03f, 0.036f, 0.034f), p.black);
            handle.localRotation = MathUtil.Euler(0f, 0f, HandleOn);
            SiteKit.Words("LegendOn", u, pivot + new Vector3(0.062f, 0.095f, 0.012f), "ON", 0.022f, Color.Rgb(20, 20, 20));
            SiteKit.Words("LegendOff", u, pivot + new Vector3(0.062f, -0.095f, 0.012f), "OFF", 0.022f, Color.Rgb(20, 20, 20));

            if (label == null)
            {
                SiteKit.Box("BlankLabel", leaf, new Vector3(dw / 2, dh / 2 - 0.055f, -0.002f), new Vector3(0.2f, 0.04f, 0.004f), p.blankPlate);
                return;
            }

            // The unit's label plate, pilot lights on the door.
            SiteKit.Face("LabelPlate", leaf, new Vector3(dw / 2, dh / 2 - 0.06f, -0.002f), new Vector2(0.31f, 0.058f), p.plate);
            var text = SiteKit.Words("Label", leaf, new Vector3(dw / 2, dh / 2 - 0.06f, -0.004f), label, 0.032f, Color.Rgb(14, 16, 20));
            var run = PilotLight(leaf, p, new Vector3(dw - 0.1f, -dh / 2 + 0.08f, 0f), Color.Rgb(255, 50, 40), "Run");
            var stop = PilotLight(leaf, p, new Vector3(dw - 0.045f, -dh / 2 + 0.08f, 0f), Color.Rgb(60, 230, 90), "Stopped");
            SiteKit.Words("RunLegend", leaf, new Vector3(dw - 0.1f, -dh / 2 + 0.04f, -0.004f), "RUN", 0.014f, Color.Rgb(20, 20, 20));
            SiteKit.Words("StopLegend", leaf, new Vector3(dw - 0.045f, -dh / 2 + 0.04f, -0.004f), "OFF", 0.014f, Color.Rgb(20, 20, 20));

            var doorTarget = panel;
            var handleTarget = SiteKit.Target("HandleTarget", u, new Vector3(px, pivot.Y, -0.05f), new Vector3(PlateWidth, 0.22f, 0.08f));
            var inside = Inside(u, p, left, dw, dh, pivot);
            var lockTag = LockAndTag(u, p, pivot + new Vector3(0.032f, -0.045f, -0.03f));
            lockTag.SetActive(false);

            art = new MccUnitArt
            {
                root = u.sceneObject, door = door, handle = handle, label = text, lockAndTag = lockTag,
                doorTarget = doorTarget, handleTarget = handleTarget, inside = inside,
                runLight = run, stoppedLight = stop,
            };
            SiteArt.SetHandle(art, false);
        }

        private static MeshRenderer PilotLight(Transform door, Paints p, Vector3 at, Color lit, string name)
        {
            SiteKit.RodZ(name + "Bezel", door, at + new Vector3(0, 0, -0.006f), 0.034f, 0.012f, p.chrome);
            var lens = SiteKit.RodZ(name + "Lens", door, at + new Vector3(0, 0, -0.014f), 0.024f, 0.01f, SiteKit.Unlit(lit, null, name + "Lit"));
            return lens.GetComponent<MeshRenderer>()!;
        }

        private static SceneObject Inside(Transform u, Paints p, float left, float dw, float dh, Vector3 pivot)
        {
            var inside = WorldKit.Node("Inside", u, Vector3.Zero).transform;
            float cx = left + dw / 2, right = left + dw;
            SiteKit.Box("BackPan", inside, new Vector3(cx, 0, 0.29f), new Vector3(dw, dh, 0.01f), p.galv);
            SiteKit.Box("Top", inside, new Vector3(cx, dh / 2, 0.15f), new Vector3(dw, 0.01f, 0.28f), p.galv);
            SiteKit.Box("Bottom", inside, new Vector3(cx, -dh / 2, 0.15f), new Vector3(dw, 0.01f, 0.28f), p.galv);
            SiteKit.Box("SideWall", inside, new Vector3(right + 0.004f, 0, 0.15f), new Vector3(0.01f, dh, 0.28f), p.galv);
            SiteKit.Box("SideWallL", inside, new Vector3(left + 0.002f, 0, 0.15f), new Vector3(0.006f, dh, 0.28f), p.galv);
            // Disconnect (moulded-case breaker) driven by the handle's rod, then the starter: contactor over overload relay.
            var bx = left + 0.085f;
            SiteKit.Box("Breaker", inside, new Vector3(bx, 0.1f, 0.22f), new Vector3(0.11f, 0.17f, 0.12f), p.breaker);
            SiteKit.Box("BreakerToggle", inside, new Vector3(bx, 0.1f, 0.155f), new Vector3(0.025f, 0.04f, 0.02f), p.white);
            SiteKit.Box("OperatingRod", inside, new Vector3((bx + pivot.X) / 2f + 0.03f, 0.1f, 0.15f), new Vector3(pivot.X - bx, 0.012f, 0.012f), p.chrome);
            float sx = left + dw - 0.08f;
            SiteKit.Box("Contactor", inside, new Vector3(sx, 0.08f, 0.23f), new Vector3(0.1f, 0.12f, 0.1f), p.contactor);
            SiteKit.Box("ContactorFace", inside, new Vector3(sx, 0.08f, 0.178f), new Vector3(0.06f, 0.05f, 0.006f), p.breaker);
            SiteKit.Box("Overload", inside, new Vector3(sx, -0.02f, 0.235f), new Vector3(0.1f, 0.06f, 0.09f), p.breaker);
            SiteKit.RodZ("OverloadDial", inside, new Vector3(sx + 0.02f, -0.02f, 0.188f), 0.02f, 0.006f, p.blue);
            SiteKit.Box("TerminalBlock", inside, new Vector3(cx, -dh / 2 + 0.06f, 0.25f), new Vector3(dw - 0.06f, 0.04f, 0.05f), p.white);
            var wires = new[] { p.breaker, p.red, p.blue };
            for (int i = 0; i < 3; i++)
            {
                float dx = (i - 1) * 0.028f;
                SiteKit.Between("LoadWire", PrimitiveType.Cylinder, inside, new Vector3(sx + dx, -0.05f, 0.24f), new Vector3(cx + dx * 2f, -dh / 2 + 0.08f, 0.24f), 0.009f, wires[i]);
                SiteKit.Between("LineWire", PrimitiveType.Cylinder, inside, new Vector3(bx + dx, 0.01f, 0.24f), new Vector3(sx + dx, 0.14f, 0.24f), 0.009f, wires[i]);
                SiteKit.Box("Stab", inside, new Vector3(bx + dx, 0.2f, 0.27f), new Vector3(0.012f, 0.04f, 0.03f), p.copper);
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
            SiteKit.Box("Keyway", node, new Vector3(0, -0.012f, -0.011f), new Vector3(0.005f, 0.012f, 0.002f), p.black);
            // DANGER tag on its tie, hanging in front of the lock.
            SiteKit.Between("TagTie", PrimitiveType.Cylinder, node, new Vector3(0.011f, 0.01f, -0.012f), new Vector3(0.016f, -0.045f, -0.014f), 0.003f, p.white);
            var tag = WorldKit.Node("Tag", node, new Vector3(0.018f, -0.113f, -0.016f), new Vector3(0f, 0f, -4f)).transform;
            const float tw = 0.07f, th = 0.131f;
            SiteKit.Face("TagFace", tag, Vector3.Zero, new Vector2(tw, th), p.tag);
            SiteKit.Words("TagDanger", tag, new Vector3(0, th / 2 - th * 56f / 240f, -0.001f), "DANGER", 0.017f, Color.white);
            SiteKit.Words("TagText", tag, new Vector3(0, th / 2 - th * 128f / 240f, -0.001f), "DO NOT\nOPERATE", 0.0115f, Color.Rgb(20, 20, 20));
            SiteKit.Words("TagName", tag, new Vector3(-tw / 2 + 0.007f, th / 2 - th * 196f / 240f, -0.001f), "NAME:", 0.0075f, Color.Rgb(20, 20, 20), TextAnchor.LowerLeft);
            return node.sceneObject;
        }
    }
}
