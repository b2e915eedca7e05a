using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The arc flash label in the usual layout: an orange WARNING header with the alert triangle,
/// the hazard line, an arc flash block and a shock block of three rows each, and the equipment
/// footer, painted with its words into one 1024 × 640 picture.
/// </summary>
internal static class ArcFlashLabelArt
{
    public const int W = 1024, H = 640;
    private const float Margin = 16f, HeaderBottom = 150f, BandHeight = 34f, RowHeight = 40f;
    private const float Band1 = 262f, Rows1 = Band1 + BandHeight, Band2 = Rows1 + 3 * RowHeight, Rows2 = Band2 + BandHeight;
    private const float FooterTop = Rows2 + 3 * RowHeight + 4f;
    private static readonly Color Orange = Color.Rgb(255, 122, 0);
    private static readonly Color Ink = Color.Rgb(16, 16, 18);

    /// <summary>
    /// The rows as the label prints them, caption and value, in the language shown: the incident
    /// energy with its working distance and the arc flash boundary (clothing is chosen by the
    /// energy, so no PPE category), then the shock rows.
    /// </summary>
    public static (string caption, string value)[] Rows(ArcFlashLabelData d) => new[]
    {
        (PaintedWords.Say("Incident Energy"), PaintedWords.Value(d.incidentEnergy)),
        (PaintedWords.Say("Working Distance"), PaintedWords.Value(d.workingDistance)),
        (PaintedWords.Say("Arc Flash Boundary"), PaintedWords.Value(d.arcFlashBoundary)),
        (PaintedWords.Say("Nominal Voltage"), PaintedWords.Value(d.nominalVoltage)),
        (PaintedWords.Say("Limited Approach Boundary"), PaintedWords.Value(d.limitedApproach)),
        (PaintedWords.Say("Restricted Approach Boundary"), PaintedWords.Value(d.restrictedApproach)),
    };

    /// <summary>The label's face for one set of values, its words painted in the language shown, for boards that show the picture alone.</summary>
    public static Texture2D Face(ArcFlashLabelData d)
    {
        var words = Words(d);
        var key = new System.Text.StringBuilder("ArcFlashLabel");
        foreach (var w in words) key.Append('|').Append(w.text);
        return PaintedWords.Cached(key.ToString(), (W, H), () => Face(d), () =>
        {
            var c = PaintBackdrop();
            foreach (var w in words)
            {
                // Captions in capitals as labels print them; values keep their units' case (m, not M).
                string text = w.name.StartsWith("Value", StringComparison.Ordinal) ? w.text : w.text.ToUpperInvariant();
                float cap = w.size * 0.62f, width = StrokeFont.Measure(text, cap);
                // A long caption, value or equipment name is set smaller rather than running over its neighbour.
                if (width > w.room) { cap *= w.room / width; width = w.room; }
                float x = w.anchor == TextAnchor.MiddleLeft ? w.x : w.anchor == TextAnchor.MiddleRight ? w.x - width : w.x - width / 2f;
                StrokeFont.Draw(c, text, x, w.y - cap / 2f, cap, w.color, w.bold);
            }
            return c.ToTexture("ArcFlashLabel " + d.incidentEnergy);
        });
    }

    /// <summary>One line of words on the face: where (pixels), how tall a line is, how it is anchored.</summary>
    private readonly record struct Line(string name, string text, float x, float y, float size, Color color, TextAnchor anchor, bool bold, float room = W - 2 * Margin - 40f);

    private static List<Line> Words(ArcFlashLabelData d)
    {
        var list = new List<Line>
        {
            new("Signal", PaintedWords.Say("WARNING"), 600f, (Margin + HeaderBottom) / 2f + 4f, 104f, Ink, TextAnchor.MiddleCenter, true, 760f),
            new("Hazard", PaintedWords.Say("Arc Flash and Shock Hazard"), W / 2f, 190f, 46f, Ink, TextAnchor.MiddleCenter, true),
            new("Ppe", PaintedWords.Say("Appropriate PPE Required"), W / 2f, 236f, 36f, Ink, TextAnchor.MiddleCenter, false),
            new("ArcFlashHeading", PaintedWords.Say("ARC FLASH PROTECTION"), W / 2f, Band1 + BandHeight / 2f, 26f, Color.white, TextAnchor.MiddleCenter, true),
            new("ShockHeading", PaintedWords.Say("SHOCK PROTECTION"), W / 2f, Band2 + BandHeight / 2f, 26f, Color.white, TextAnchor.MiddleCenter, true),
        };
        var rows = Rows(d);
        for (int i = 0; i < rows.Length; i++)
        {
            float y = (i < 3 ? Rows1 : Rows2) + (i % 3 + 0.5f) * RowHeight;
            list.Add(new("Caption" + i, rows[i].caption, Margin + 20f, y, 27f, Ink, TextAnchor.MiddleLeft, false, 600f));
            list.Add(new("Value" + i, rows[i].value, W - Margin - 20f, y, 31f, Ink, TextAnchor.MiddleRight, true, 330f));
        }
        list.Add(new("Equipment", PaintedWords.Say("Equipment:") + " " + PaintedWords.Value(d.equipment), Margin + 20f, (FooterTop + H - Margin) / 2f, 27f, Ink, TextAnchor.MiddleLeft, true));
        return list;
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

    /// <summary>The board: the painted face, words and all, in one drawn quad. Origin at its centre, facing −z, with a collider to tap.</summary>
    public static SceneObject Board(Transform? parent, string name, ArcFlashLabelData d, float width)
    {
        var node = WorldKit.Node(name, parent, Vector3.Zero);
        float height = width * H / W;
        SiteKit.Face("Face", node.transform, Vector3.Zero, new Vector2(width, height), SiteKit.Unlit(Color.white, Face(d), "ArcFlashLabel"));
        node.AddComponent<BoxCollider>().size = new Vector3(width, height, 0.01f);
        return node;
    }
}
