using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden
{
    /// <summary>
    /// The arc flash label in the usual layout: an orange WARNING header with the alert triangle,
    /// the hazard line, an arc flash block and a shock block of three rows each, and the equipment
    /// footer. One table of rows (in pixels of a 1024 × 640 face) serves the painted face and the
    /// words laid over it, so they always line up.
    /// </summary>
    internal static class ArcFlashLabelArt
    {
        public const int W = 1024, H = 640;
        private const float Margin = 16f, HeaderBottom = 150f, BandHeight = 34f, RowHeight = 40f;
        private const float Band1 = 262f, Rows1 = Band1 + BandHeight, Band2 = Rows1 + 3 * RowHeight, Rows2 = Band2 + BandHeight;
        private const float FooterTop = Rows2 + 3 * RowHeight + 4f;
        private static readonly Color Orange = Color.Rgb(255, 122, 0);
        private static readonly Color Ink = Color.Rgb(16, 16, 18);

        /// <summary>The rows as the label prints them: caption and value.</summary>
        public static (string caption, string value)[] Rows(ArcFlashLabelData d) => new[]
        {
            ("Incident Energy at " + d.workingDistance, d.incidentEnergy),
            ("Arc Flash Boundary", d.arcFlashBoundary),
            ("PPE Category", d.ppeCategory),
            ("Nominal Voltage", d.nominalVoltage),
            ("Limited Approach Boundary", d.limitedApproach),
            ("Restricted Approach Boundary", d.restrictedApproach),
        };

        private static Texture2D? backdrop;
        private static readonly Dictionary<ArcFlashLabelData, Texture2D> painted = new();
        private static readonly object gate = new();

        /// <summary>The face without words: bands, rules and the alert triangle.</summary>
        public static Texture2D Backdrop
        {
            get
            {
                lock (gate) return backdrop ??= PaintBackdrop().ToTexture("ArcFlashLabel");
            }
        }

        /// <summary>The label's face for one set of values.</summary>
        public static Texture2D Face(ArcFlashLabelData d)
        {
            lock (gate)
            {
                if (painted.TryGetValue(d, out var t)) return t;
                var c = PaintBackdrop();
                t = c.ToTexture("ArcFlashLabel " + d.incidentEnergy);
                painted[d] = t;
                return t;
            }
        }

        private static PixelCanvas PaintBackdrop()
        {
            var c = new PixelCanvas(W, H, Color.clear);
            c.RoundedRect(0, 0, W, H, 22, Ink);
            c.RoundedRect(7, 7, W - 7, H - 7, 16, Color.Rgb(252, 252, 248));
            c.RoundedRect(Margin, Margin, W - Margin, HeaderBottom, 10, Orange);
            // Safety alert symbol: black triangle, orange exclamation mark.
            var tc = new Vector2(112f, 86f);
            c.Polygon(Ink, tc + new Vector2(0, -56), tc + new Vector2(62, 52), tc + new Vector2(-62, 52));
            c.Shape(Painter.RoundedRect(tc + new Vector2(-8, -26), tc + new Vector2(8, 20), 6), Orange, tc.X - 10, tc.Y - 28, tc.X + 10, tc.Y + 22);
            c.Shape(Painter.Circle(tc + new Vector2(0, 36), 8), Orange, tc.X - 10, tc.Y + 26, tc.X + 10, tc.Y + 46);
            c.Rect(Margin, Band1, W - Margin, Band1 + BandHeight, Ink);
            c.Rect(Margin, Band2, W - Margin, Band2 + BandHeight, Ink);
            foreach (var top in new[] { Rows1, Rows2 })
                for (int i = 1; i <= 3; i++)
                    c.Rect(Margin + 8, top + i * RowHeight - 1f, W - Margin - 8, top + i * RowHeight + 1f, Color.Rgb(180, 180, 176));
            c.Rect(Margin, FooterTop, W - Margin, H - Margin, Color.Rgb(228, 230, 232));
            return c;
        }

        /// <summary>The board: the painted face with every word laid over it as crisp world text. Origin at its centre, facing −z.</summary>
        public static SceneObject Board(Transform? parent, string name, ArcFlashLabelData d, float width)
        {
            var node = WorldKit.Node(name, parent, Vector3.Zero);
            var t = node.transform;
            float height = width * H / W;
            SiteKit.Face("Face", t, Vector3.Zero, new Vector2(width, height), SiteKit.Unlit(Color.white, Backdrop, "ArcFlashLabel"));
            var target = node.AddComponent<BoxCollider>();
            target.size = new Vector3(width, height, 0.01f);

            Vector3 At(float px, float py) => new((px / W - 0.5f) * width, (0.5f - py / H) * height, -0.001f);
            float Size(float px) => px / H * height;
            SiteKit.Words("Signal", t, At(600f, (Margin + HeaderBottom) / 2f + 4f), "WARNING", Size(104f), Ink);
            SiteKit.Words("Hazard", t, At(W / 2f, 190f), "Arc Flash and Shock Hazard", Size(46f), Ink);
            SiteKit.Words("Ppe", t, At(W / 2f, 236f), "Appropriate PPE Required", Size(36f), Ink, bold: false);
            SiteKit.Words("ArcFlashHeading", t, At(W / 2f, Band1 + BandHeight / 2f), "ARC FLASH PROTECTION", Size(26f), Color.white);
            SiteKit.Words("ShockHeading", t, At(W / 2f, Band2 + BandHeight / 2f), "SHOCK PROTECTION", Size(26f), Color.white);
            var rows = Rows(d);
            for (int i = 0; i < rows.Length; i++)
            {
                float y = (i < 3 ? Rows1 : Rows2) + (i % 3 + 0.5f) * RowHeight;
                SiteKit.Words("Caption" + i, t, At(Margin + 20f, y), rows[i].caption, Size(27f), Ink, TextAnchor.MiddleLeft, bold: false);
                SiteKit.Words("Value" + i, t, At(W - Margin - 20f, y), rows[i].value, Size(31f), Ink, TextAnchor.MiddleRight);
            }
            SiteKit.Words("Equipment", t, At(Margin + 20f, (FooterTop + H - Margin) / 2f), "Equipment: " + d.equipment, Size(27f), Ink, TextAnchor.MiddleLeft);
            return node;
        }
    }
}
