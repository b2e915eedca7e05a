using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The MCC's painted faces: pressed-steel doors with their rims, hinges, latches, plates and
/// legends, so a line-up is a handful of drawn parts instead of hundreds. Painted once, shared.
/// </summary>
internal static class MccPaint
{
    private const float Ppm = 750f;
    private static readonly Color Door = SiteKit.MccGrey;
    private static readonly Color Rim = Color.Rgb(96, 100, 106);
    private static readonly Color Highlight = Color.Rgb(200, 204, 208);
    private static readonly Color GapDark = Color.Rgb(52, 55, 60);
    private static readonly Color Chrome = Color.Rgb(214, 218, 222);
    private static readonly Color Black = Color.Rgb(24, 25, 28);
    private static readonly Color Ink = Color.Rgb(20, 20, 22);
    // Every key holds the words as shown, so each language has its own picture.
    private static Texture2D Get(string key, Func<Texture2D> again, Func<Texture2D> paint) => PaintedWords.Cached("Mcc " + key, again, paint);
    private static Texture2D Get(string key, (int, int) size, Func<Texture2D> again, Func<Texture2D> paint) => PaintedWords.Cached("Mcc " + key, size, again, paint);

    /// <summary>Maps metres on a face (x from its left, y up from its bottom) to canvas pixels.</summary>
    private readonly struct Sheet
    {
        public readonly PixelCanvas c;
        private readonly float ppm, height;
        public Sheet(float width, float height, float ppm, Color fill)
        {
            this.ppm = ppm; this.height = height;
            (int w, int h) = Size(width, height, ppm);
            c = new PixelCanvas(w, h, fill);
        }
        public static (int, int) Size(float width, float height, float ppm) => (Math.Max(8, (int)(width * ppm)), Math.Max(8, (int)(height * ppm)));
        public float X(float x) => x * ppm;
        public float Y(float y) => (height - y) * ppm;
        public float Px(float metres) => metres * ppm;

        /// <summary>A pressed panel: dark rim, light top edge, shaded bottom edge.</summary>
        public void Panel(float x0, float y0, float x1, float y1)
        {
            c.Rect(X(x0), Y(y1), X(x1), Y(y0), Rim);
            c.Rect(X(x0) + 2, Y(y1) + 2, X(x1) - 2, Y(y0) - 2, Door);
            c.Rect(X(x0) + 3, Y(y1) + 2, X(x1) - 3, Y(y1) + 4, Highlight);
            c.Rect(X(x0) + 3, Y(y0) - 5, X(x1) - 3, Y(y0) - 2, Color.Rgb(140, 144, 150));
        }

        public void Box(float cx, float cy, float w, float h, Color col, float radius = 2f)
            => c.RoundedRect(X(cx - w / 2), Y(cy + h / 2), X(cx + w / 2), Y(cy - h / 2), radius, col);

        public void Screw(float cx, float cy)
        {
            var p = new Vector2(X(cx), Y(cy));
            float r = Px(0.005f);
            c.Shape(q => Vector2.Distance(q, p) - r, Color.Rgb(120, 124, 130), p.X - r - 1, p.Y - r - 1, p.X + r + 1, p.Y + r + 1);
            c.Line(p - new Vector2(r * 0.7f, 0), p + new Vector2(r * 0.7f, 0), 1.2f, Color.Rgb(70, 72, 76));
        }

        public void Hinges(float x, float cy, float dh)
        {
            for (int h = -1; h <= 1; h += 2)
            {
                Box(x, cy + h * (dh / 2 - 0.07f), 0.014f, 0.06f, Chrome, 3f);
                c.Rect(X(x - 0.007f), Y(cy + h * (dh / 2 - 0.07f)) - 0.6f, X(x + 0.007f), Y(cy + h * (dh / 2 - 0.07f)) + 0.6f, Rim);
            }
        }

        /// <summary>Words centred on a point, caps of the given height in metres, set smaller where they would run wider than room.</summary>
        public void Words(string text, float cx, float cy, float cap, Color col, bool bold = true, float room = float.MaxValue)
        {
            float capPx = Px(cap), w = StrokeFont.Measure(text, capPx);
            // Never past the sheet's edge either: a longer word in another language shrinks instead.
            float fits = MathF.Min(Px(room), 2f * MathF.Min(X(cx), c.W - X(cx)) - 2f);
            if (w > fits) { capPx *= fits / w; w = fits; }
            StrokeFont.Draw(c, text, X(cx) - w / 2, Y(cy) - capPx / 2, capPx, col, bold);
        }

        public void Legend(Vector2 pivot)
        {
            Words(PaintedWords.Say("ON"), pivot.X + 0.062f, pivot.Y + 0.095f, 0.016f, Ink, room: 0.1f);
            Words(PaintedWords.Say("OFF"), pivot.X + 0.062f, pivot.Y - 0.095f, 0.016f, Ink, room: 0.1f);
            var p = new Vector2(X(pivot.X), Y(pivot.Y));
            float r = Px(0.034f);
            c.Shape(q => Vector2.Distance(q, p) - r, Color.Rgb(140, 144, 150), p.X - r - 1, p.Y - r - 1, p.X + r + 1, p.Y + r + 1);
        }
    }

    // Where a section's face begins, above the base channel: its size is known before it is painted.
    private const float SectionBase = 0.1f;

    /// <summary>
    /// A section's face from the base channel up: top and bottom horizontal wireway doors, the
    /// vertical wireway door, blank units and (centre section) the filler under the label, with a
    /// clear hole where a labelled unit's own door and plate stand.
    /// </summary>
    public static Texture2D SectionFront(bool centre, bool labelled, string name)
        => Get($"Section {centre} {labelled} {PaintedWords.Value(name)} {PaintedWords.Say("ON")} {PaintedWords.Say("OFF")}",
            Sheet.Size(MccBuilder.SectionWidth, MccBuilder.Height - SectionBase, Ppm), () => SectionFront(centre, labelled, name), () =>
    {
        const float g = MccBuilder.Gap, sw = MccBuilder.SectionWidth, uw = MccBuilder.UnitColumn, pw = MccBuilder.PlateWidth;
        float y0 = SectionBase, height = MccBuilder.Height - y0;
        var s = new Sheet(sw, height, Ppm, GapDark);
        float Y(float y) => y - y0;
        s.Panel(g, Y(2.01f), sw - g, Y(2.28f));
        s.Panel(g, Y(0.11f), sw - g, Y(0.34f));
        s.Panel(uw + g, Y(0.36f), sw - g, Y(1.99f));
        float vx = uw + (sw - uw) / 2f;
        foreach (var ly in new[] { 0.7f, 1.7f }) s.Box(vx, Y(ly), 0.022f, 0.05f, Black);
        foreach (var (sx, sy) in new[] { (0.04f, 2.05f), (sw - 0.04f, 2.05f), (0.04f, 0.3f), (sw - 0.04f, 0.3f) }) s.Screw(sx, Y(sy));
        if (name.Length > 0)
        {
            s.Box(sw / 2, Y(2.22f), 0.26f, 0.05f, Color.Rgb(30, 34, 42), 3f);
            s.Words(PaintedWords.Value(name), sw / 2, Y(2.22f), 0.026f, Color.Rgb(236, 238, 240), room: 0.24f);
        }
        var rows = MccBuilder.Rows;
        for (int r = 0; r < rows.Length; r++)
        {
            var (a, b) = rows[r];
            if (r == MccBuilder.LabelledRow && labelled)
            {
                // The labelled unit's door and plate are parts of their own: leave the sheet clear there.
                s.c.Cut(s.X(0), s.Y(Y(b + 0.01f)), s.X(uw + g / 2), s.Y(Y(a - 0.01f)));
                continue;
            }
            if (r == rows.Length - 1 && centre)
            {
                s.Panel(g, Y(a) + g, uw - g, Y(b) - g);
                foreach (var (sx, sy) in new[] { (0.03f, a + 0.03f), (uw - 0.03f, a + 0.03f), (0.03f, b - 0.03f), (uw - 0.03f, b - 0.03f) }) s.Screw(sx, Y(sy));
                continue;
            }
            float dh = b - a - 2 * g, cy = Y((a + b) / 2f), dw = MccBuilder.DoorWidth;
            s.Panel(g, Y(a) + g, g + dw, Y(b) - g);
            s.Panel(uw - pw + g / 2, Y(a) + g, uw - g / 2, Y(b) - g);
            s.Hinges(g + 0.002f, cy, dh);
            s.Box(g + dw - 0.025f, cy, 0.02f, 0.05f, Black);
            s.Box(g + dw / 2, cy + dh / 2 - 0.055f, 0.2f, 0.04f, Color.Rgb(226, 226, 222));
            var pv = MccBuilder.Pivot(cy, false);
            s.Legend(pv);
        }
        s.c.Grain(57, 14f, 0.02f, 0.015f);
        return s.c.ToTexture("MccSection");
    });

    /// <summary>A labelled unit's door face over its steel leaf: hinges, latch, label plate, pilot light bezels and their legends.</summary>
    public static Texture2D DoorFace => Get($"DoorFace {PaintedWords.Say("RUN")} {PaintedWords.Say("OFF")}", () => DoorFace, () =>
    {
        var (a, b) = MccBuilder.Rows[MccBuilder.LabelledRow];
        float dw = MccBuilder.DoorWidth, dh = b - a - 2 * MccBuilder.Gap;
        var s = new Sheet(dw, dh, 1000f, Color.clear);
        s.Hinges(0.006f, dh / 2, dh);
        s.Box(dw - 0.025f, dh / 2, 0.02f, 0.05f, Black);
        s.Box(dw / 2, dh - MccBuilder.LabelDrop, 0.31f, 0.058f, Color.Rgb(40, 42, 46), 3f);
        s.Box(dw / 2, dh - MccBuilder.LabelDrop, 0.304f, 0.052f, Color.Rgb(246, 246, 242), 2f);
        foreach (var (fromRight, word) in new[] { (MccBuilder.RunFromRight, "RUN"), (MccBuilder.StopFromRight, "OFF") })
        {
            var p = new Vector2(s.X(dw - fromRight), s.Y(MccBuilder.LightsUp));
            float r = s.Px(0.017f);
            s.c.Shape(q => Vector2.Distance(q, p) - r, Chrome, p.X - r - 1, p.Y - r - 1, p.X + r + 1, p.Y + r + 1);
            s.c.Shape(q => MathF.Abs(Vector2.Distance(q, p) - r * 0.8f) - 1f, Rim, p.X - r - 1, p.Y - r - 1, p.X + r + 1, p.Y + r + 1);
            // The lamps sit 0.055 m apart: a longer word is set smaller rather than run into its neighbour.
            s.Words(PaintedWords.Say(word), dw - fromRight, MccBuilder.LightsUp - 0.04f, 0.011f, Ink, room: 0.05f);
        }
        return s.c.ToTexture("MccDoorFace");
    });

    /// <summary>A labelled unit's operating plate: steel with the ON and OFF legend around the handle's hub.</summary>
    public static Texture2D OperatorPlate => Get($"OperatorPlate {PaintedWords.Say("ON")} {PaintedWords.Say("OFF")}", () => OperatorPlate, () =>
    {
        var (a, b) = MccBuilder.Rows[MccBuilder.LabelledRow];
        float w = MccBuilder.PlateWidth - MccBuilder.Gap, dh = b - a - 2 * MccBuilder.Gap;
        var s = new Sheet(w, dh, 1000f, GapDark);
        s.Panel(0, 0, w, dh);
        // The pivot sits 0.03 m in from the plate's left and 0.02 m above its middle.
        s.Legend(new Vector2(0.03f - MccBuilder.Gap / 2, dh / 2 + 0.02f));
        s.c.Grain(61, 14f, 0.02f, 0.015f);
        return s.c.ToTexture("MccOperatorPlate");
    });

    /// <summary>A DANGER tag: red header, DO NOT OPERATE, name and date lines, a grommet.</summary>
    public static Texture2D DangerTag
    {
        get
        {
            string danger = PaintedWords.Say("DANGER"), message = PaintedWords.Say("DO NOT\nOPERATE");
            string name = PaintedWords.Say("NAME:"), date = PaintedWords.Say("DATE:");
            return Get($"DangerTag {danger} {message} {name} {date}", () => DangerTag, () =>
            {
                const int w = 140, h = 262;
                var c = new PixelCanvas(w, h, Color.clear);
                c.RoundedRect(0, 0, w, h, 10, Color.Rgb(246, 244, 238));
                c.RoundedRect(6, 30, w - 6, 92, 6, Color.Rgb(200, 20, 24));
                c.Shape(p => Vector2.Distance(p, new Vector2(w / 2f, 15f)) - 8f, Color.Rgb(120, 120, 120), w / 2f - 10, 5, w / 2f + 10, 25);
                c.Shape(p => Vector2.Distance(p, new Vector2(w / 2f, 15f)) - 4.5f, Color.Rgb(40, 40, 40), w / 2f - 6, 9, w / 2f + 6, 21);
                SiteTextures.Centred(c, danger, w / 2f, 61, 26, Color.white, maxWidth: w - 20);
                SiteTextures.Centred(c, message, w / 2f, 143, 20, Ink, maxWidth: w - 16);
                // The write-in lines start after their captions, whatever their length.
                foreach (var (caption, y) in new[] { (name, 208f), (date, 234f) })
                {
                    StrokeFont.Draw(c, caption, 12, y, 12, Ink, false);
                    c.Rect(MathF.Min(12 + StrokeFont.Measure(caption, 12) + 6, w - 40), y + 12, w - 12, y + 13.5f, Ink);
                }
                return c.ToTexture("DangerTag");
            });
        }
    }
}
