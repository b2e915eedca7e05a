using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The painted pictures of the inspection and the choice panels: garments laid flat (front and
/// back), glove surfaces, and the option pictures of every piece. Garments are drawn in a 512-pixel
/// cell and scaled into smaller pictures. Plain pictures are made once and copied for each defect set.
/// Each picture is painted when first read (uploaded, say), and painted again if read after its
/// pixels went: a step builds many of which a trainee sees few, and a headless run sees none.
/// </summary>
internal static class PicturePainter
{
    public const int ClothingWidth = 512, ClothingHeight = 1024, OptionSize = 256, GloveSize = 256;
    private static readonly Color Board = Color.Rgb(214, 218, 222);
    private static readonly Color OptionBack = Color.Rgb(226, 230, 236);
    // Each picture behind its own lock: one painted ahead on a worker holds up only a caller that wants that picture.
    private static readonly Dictionary<string, Lazy<byte[]>> plain = new();
    private static readonly object gate = new();

    public static (Color top, Color bottom) Colours(BodyWear w) => w switch
    {
        BodyWear.WorkClothes => (FigureOutfits.Chambray, FigureOutfits.Denim),
        BodyWear.ArShirt8 => (FigureOutfits.Navy, FigureOutfits.NavyPants),
        BodyWear.Suit25 => (FigureOutfits.Khaki, FigureOutfits.Khaki),
        _ => (FigureOutfits.Suit40, FigureOutfits.Suit40),
    };

    /// <summary>The surface colour at a point of the clothing picture, for painting a defect in matching shades.</summary>
    private static Color SurfaceAt(BodyWear w, Vector2 px)
    {
        var (top, bottom) = Colours(w);
        float local = px.Y % 512f;
        float hem = w switch { BodyWear.Suit25 => 330f, BodyWear.Suit40 => 380f, _ => 250f };
        return local < hem ? top : bottom;
    }

    public static Texture2D Clothing(BodyWear kind, (DefectLook look, Vector2 at)[] defects)
    {
        defects = ((DefectLook look, Vector2 at)[])defects.Clone();
        return new Texture2D(ClothingWidth, ClothingHeight, () =>
        {
            var tex = new Texture2D(ClothingWidth, ClothingHeight, PlainClothing(kind));
            var painter = Wrap(tex);
            for (int i = 0; i < defects.Length; i++)
            {
                var at = new Vector2(defects[i].at.X * ClothingWidth, defects[i].at.Y * ClothingHeight);
                DefectPainter.Paint(painter, defects[i].look, at, DefectScale, SurfaceAt(kind, at), 17 + i * 31 + (int)defects[i].look);
            }
            return tex;
        }, "Clothing " + kind);
    }

    /// <summary>Paints a garment's plain picture on a worker, so that the step showing it later finds it made.</summary>
    public static System.Threading.Tasks.Task PaintAhead(BodyWear kind) => System.Threading.Tasks.Task.Run(() => PlainClothing(kind));

    private static byte[] PlainClothing(BodyWear kind) => Plain("Clothing " + kind, () =>
    {
        var p = new Painter(ClothingWidth, ClothingHeight, "Clothing " + kind);
        Flood(p.Texture, Board);
        Garment(p, kind, Vector2.Zero, 1f, back: false);
        Garment(p, kind, new Vector2(0, 512), 1f, back: true);
        // A fold line between the two views, as on an inspection sheet.
        DefectPainter.Seg(p, new Vector2(24, 512), new Vector2(488, 512), 1.5f, Color.Rgb(170, 176, 184));
        Weave(p.Texture);
        return p.Texture.pixels;
    });

    /// <summary>How large a defect is painted on clothing: about 30 pixels across on a 1280×720 screen, found by a careful look.</summary>
    private const float DefectScale = 1.35f;

    /// <summary>Size of a defect overlay, in pixels of the 512-wide clothing picture.</summary>
    public const int OverlaySize = 96;

    /// <summary>A defect alone on a clear square, in the shades of the garment at that point, at the clothing picture's scale.</summary>
    public static Texture2D ClothingDefect(BodyWear kind, DefectLook look, Vector2 at) => new(OverlaySize, OverlaySize, () =>
    {
        var tex = new Texture2D(OverlaySize, OverlaySize);
        var px = new Vector2(at.X * ClothingWidth, at.Y * ClothingHeight);
        DefectPainter.Paint(Wrap(tex), look, new Vector2(OverlaySize / 2f), DefectScale, SurfaceAt(kind, px), 17 + (int)look);
        return tex;
    }, "Defect " + kind + " " + look);

    public static Texture2D Glove(HandWear kind, DefectLook? defect, bool protector = false)
    {
        var colour = protector ? FigureOutfits.Protector : FigureOutfits.RubberColour(kind);
        bool leather = protector || kind == HandWear.LeatherWork;
        return new Texture2D(GloveSize, GloveSize, () =>
        {
            var tex = new Texture2D(GloveSize, GloveSize, Plain("Glove " + kind + (protector ? " protector" : ""), () =>
            {
                var t = new Texture2D(GloveSize, GloveSize);
                t.Fill(colour);
                Mottle(t, leather ? 0.09f : 0.035f, leather ? 3 : 9);
                return t.pixels;
            }));
            if (defect is { } look) DefectPainter.Paint(Wrap(tex), look, new Vector2(GloveSize / 2f), 2.5f, colour, 5 + (int)look);
            return tex;
        }, "Glove " + kind + (defect is { } d ? " " + d : ""));
    }

    /// <summary>
    /// A defect alone on a clear square, for a decal over a glove of the given colour. Its border is
    /// left clear: a decal laid on a curved surface samples the edge beyond its square.
    /// </summary>
    public static Texture2D Decal(DefectLook look, Color surface)
    {
        // Every step load lays the same few decals again: paint each once.
        lock (gate)
            if (decals.TryGetValue((look, surface), out var done)) return done;
        var tex = new Texture2D(128, 128, () =>
        {
            var t = new Texture2D(128, 128);
            // The smallest marks are drawn larger, so a pinhole or a strand can still be found on screen.
            float scale = look switch { DefectLook.Puncture => 4.2f, DefectLook.EmbeddedWire => 3.2f, DefectLook.Cut => 2.9f, DefectLook.OldTestDate => 2.4f, _ => 2.6f };
            DefectPainter.Paint(Wrap(t), look, new Vector2(64), scale, surface, 5 + (int)look);
            for (int i = 0; i < 128; i++)
            {
                t.SetPixel(i, 0, Color.clear); t.SetPixel(i, 127, Color.clear);
                t.SetPixel(0, i, Color.clear); t.SetPixel(127, i, Color.clear);
            }
            return t;
        }, "Decal " + look);
        lock (gate)
        {
            // Two callers at once: both get the first one kept.
            if (decals.TryGetValue((look, surface), out var done)) return done;
            decals[(look, surface)] = tex;
        }
        return tex;
    }

    private static readonly Dictionary<(DefectLook, Color), Texture2D> decals = new();
    private static readonly Dictionary<HandWear, Texture2D> classLabels = new();

    /// <summary>A rubber glove's class label: a patch in the class colour with the class in black.</summary>
    public static Texture2D ClassLabel(HandWear kind, Color colour)
    {
        lock (gate)
            if (classLabels.TryGetValue(kind, out var done)) return done;
        Texture2D Paint()
        {
            var c = new PixelCanvas(128, 128, Color.clear);
            c.RoundedRect(14, 34, 114, 94, 8, Color.Rgb(30, 30, 32));
            c.RoundedRect(18, 38, 110, 90, 6, colour);
            string text = FigureOutfits.ClassText(kind);
            float cap = 38f, w = StrokeFont.Measure(text, cap);
            StrokeFont.Draw(c, text, 64f - w / 2f, 45f, cap, Color.Rgb(24, 24, 26), bold: true);
            return c.ToTexture("Class label " + kind);
        }
        var tex = new Texture2D(128, 128, Paint, "Class label " + kind, paintsWords: true);
        lock (gate)
        {
            if (classLabels.TryGetValue(kind, out var done)) return done;
            classLabels[kind] = tex;
        }
        return tex;
    }

    public static Texture2D Option(BodyWear w) => OptionPicture("Option " + w, p => Garment(p, w, new Vector2(0, 0), 0.5f, back: false));

    public static Texture2D Option(HeadWear w) => OptionPicture("Option " + w, p =>
    {
        var c = new Vector2(128, 132);
        switch (w)
        {
            case HeadWear.HardHatGlasses:
                Head(p, c, FigureOutfits.Skin);
                HardHat(p, c, FigureOutfits.HatWhite);
                Glasses(p, c);
                break;
            case HeadWear.FaceShieldBalaclava:
                Head(p, c, FigureOutfits.Knit);
                p.Shape(Painter.RoundedRect(c + new Vector2(-34, -30), c + new Vector2(34, 34), 22f), FigureOutfits.Skin, c - new Vector2(40), c + new Vector2(40));
                HardHat(p, c, FigureOutfits.HatWhite);
                Glasses(p, c);
                var shield = Painter.Polygon(c + new Vector2(-60, -44), c + new Vector2(60, -44), c + new Vector2(66, 60), c + new Vector2(-66, 60));
                p.Shape(shield, Color.Rgb(150, 200, 176, 120), c - new Vector2(70, 50), c + new Vector2(70, 64));
                DefectPainter.Rect(p, c + new Vector2(-62, -50), c + new Vector2(62, -40), Color.Rgb(40, 40, 44), 3f);
                break;
            default:
            {
                bool heavy = w == HeadWear.Hood40;
                var cloth = heavy ? FigureOutfits.Suit40 : FigureOutfits.Khaki;
                var trim = heavy ? FigureOutfits.Suit40Dark : FigureOutfits.KhakiDark;
                float g = heavy ? 8f : 0f;
                var hood = Painter.Union(Painter.RoundedRect(c + new Vector2(-70 - g, -96 - g), c + new Vector2(70 + g, 60), 60f + g),
                    Painter.Polygon(c + new Vector2(-66 - g, 20), c + new Vector2(66 + g, 20), c + new Vector2(108 + g, 118), c + new Vector2(-108 - g, 118)));
                p.Shape(hood, cloth, c - new Vector2(120, 110), c + new Vector2(120, 120));
                DefectPainter.Rect(p, c + new Vector2(-58, -44), c + new Vector2(58, 8), trim, 10f);
                DefectPainter.Rect(p, c + new Vector2(-52, -39), c + new Vector2(52, 3), heavy ? Color.Rgb(26, 36, 28) : Color.Rgb(92, 112, 60), 8f);
                DefectPainter.Seg(p, c + new Vector2(-40, -32), c + new Vector2(-20, -32), 3f, Color.white.WithAlpha(0.35f));
                break;
            }
        }
    });

    public static Texture2D Option(HandWear w) => OptionPicture("Option " + w, p =>
    {
        var c = new Vector2(128, 120);
        switch (w)
        {
            case HandWear.Bare:
                GloveShape(p, c, 0.85f, FigureOutfits.Skin, cuff: 0f);
                break;
            case HandWear.LeatherWork:
                GloveShape(p, c, 1f, FigureOutfits.Leather, cuff: 30f);
                DefectPainter.Seg(p, c + new Vector2(-30, 40), c + new Vector2(30, 40), 2.5f, DefectPainter.Shade(FigureOutfits.Leather, 0.7f));
                break;
            default:
                // Rubber glove with its long cuff showing below the leather protector.
                GloveShape(p, c + new Vector2(0, -4), 1.02f, FigureOutfits.RubberColour(w), cuff: 110f);
                GloveShape(p, c, 1.08f, FigureOutfits.Protector, cuff: 20f);
                DefectPainter.Rect(p, c + new Vector2(-40, 30), c + new Vector2(40, 40), Color.Rgb(60, 44, 30), 3f);
                // The rubber is the same for every class: the label on the cuff tells them apart.
                DefectPainter.Rect(p, new Vector2(66, 196), new Vector2(190, 240), Color.Rgb(24, 24, 26), 5f);
                DefectPainter.Rect(p, new Vector2(70, 200), new Vector2(186, 236), FigureOutfits.ClassColour(w) ?? FigureOutfits.Rubber, 4f);
                break;
        }
    });

    private static Texture2D OptionPicture(string name, Action<Painter> paint) => new(OptionSize, OptionSize, () =>
    {
        var p = new Painter(OptionSize, OptionSize, name);
        Flood(p.Texture, OptionBack);
        paint(p);
        return p.Texture;
    }, name);

    /// <summary>A garment laid flat in a 512-pixel cell at origin, scaled.</summary>
    public static void Garment(Painter p, BodyWear kind, Vector2 origin, float scale, bool back)
    {
        Vector2 Q(float x, float y) => origin + new Vector2(x, y) * scale;
        Func<Vector2, float> Poly(params (float x, float y)[] pts)
        {
            var v = new Vector2[pts.Length];
            for (int i = 0; i < pts.Length; i++) v[i] = Q(pts[i].x, pts[i].y);
            return DefectPainter.Polygon(v);
        }
        void Fill(Func<Vector2, float> d, Color c, float x0, float y0, float x1, float y1) => p.Shape(d, c, Q(x0, y0), Q(x1, y1));
        void Line(float x0, float y0, float x1, float y1, float w, Color c) => DefectPainter.Seg(p, Q(x0, y0), Q(x1, y1), w * scale, c);

        var (top, bottom) = Colours(kind);
        bool suit = kind is BodyWear.Suit25 or BodyWear.Suit40;
        float hem = kind switch { BodyWear.Suit25 => 330f, BodyWear.Suit40 => 380f, _ => 250f };
        float wide = suit ? 14f : 0f;
        var seam = DefectPainter.Shade(top, 0.72f);
        var pantsSeam = DefectPainter.Shade(bottom, 0.72f);
        var tape = FigureOutfits.Reflective;

        // Trousers (bib overalls under a suit coat).
        var pants = Poly((180 - wide, 244), (332 + wide, 244), (340 + wide, 500), (268, 500), (256, 330), (244, 500), (172 - wide, 500));
        Fill(pants, bottom, 160, 240, 352, 504);
        Line(256, 250, 256, 330, 1.4f, pantsSeam);
        Line(214 - wide / 2, 330, 208 - wide / 2, 498, 1.2f, pantsSeam);
        Line(298 + wide / 2, 330, 304 + wide / 2, 498, 1.2f, pantsSeam);
        if (kind != BodyWear.WorkClothes)
        {
            Func<Vector2, float> Band(float y0, float y1) { var a = Q(150, y0); var b = Q(362, y1); return Painter.RoundedRect(a, b, 0.5f); }
            var legTape = Band(436, 450);
            Fill(q => MathF.Max(pants(q), legTape(q)), tape, 160, 432, 352, 454);
        }
        if (kind == BodyWear.WorkClothes && !back) Line(186, 262, 226, 262, 2f, DefectPainter.Shade(bottom, 1.25f));

        // The shirt or coat over them.
        float s0 = 170 - wide, s1 = 342 + wide;
        float cuffY = suit ? 262f : 214f;
        var shirt = Poly((226, 26), (256, back ? 30 : 44), (286, 26), (s1, 36), (396 + wide, 70), (438 + wide * 1.5f, cuffY - 10), (402 + wide, cuffY + 4),
            (352 + wide, 118), (348 + wide, hem), (164 - wide, hem), (160 - wide, 118), (110 - wide, cuffY + 4), (74 - wide * 1.5f, cuffY - 10), (116 - wide, 70), (s0, 36));
        Fill(shirt, top, 60 - wide * 1.5f, 22, 452 + wide * 1.5f, hem + 4);
        // Seams: shoulders, armholes, sides.
        Line(226, 28, s0 + 4, 40, 1.2f, seam); Line(286, 28, s1 - 4, 40, 1.2f, seam);
        Line(s0 + 2, 40, 160 - wide, 118, 1.2f, seam); Line(s1 - 2, 40, 352 + wide, 118, 1.2f, seam);
        Line(112 - wide, cuffY - 18, 80 - wide * 1.5f, cuffY - 30, 1.2f, seam); Line(400 + wide, cuffY - 18, 432 + wide * 1.5f, cuffY - 30, 1.2f, seam);
        if (!back)
        {
            if (suit)
            {
                DefectPainter.Rect(p, Q(248, 44), Q(264, hem), DefectPainter.Shade(top, 0.82f), 2f * scale);
                Line(256, 48, 256, hem - 4, 1f, DefectPainter.Shade(top, 0.55f));
                Fill(Poly((228, 26), (256, 50), (284, 26), (300, 40), (256, 70), (212, 40)), DefectPainter.Shade(top, 0.8f), 208, 22, 304, 72);
            }
            else
            {
                Fill(Poly((226, 26), (256, 60), (286, 26), (298, 36), (256, 74), (214, 36)), DefectPainter.Shade(top, 0.85f), 210, 22, 302, 76);
                Line(256, 60, 256, hem - 2, 1.2f, seam);
                for (int i = 0; i < 5; i++) p.Shape(Painter.Circle(Q(256, 86 + i * 36), 3.2f * scale), DefectPainter.Shade(top, 1.35f), Q(250, 80 + i * 36), Q(262, 92 + i * 36));
                foreach (float x in new[] { 196f, 282f })
                    p.Shape(q => MathF.Abs(Painter.RoundedRect(Q(x, 96), Q(x + 36, 136), 3f * scale)(q)) - 0.7f * scale, seam, Q(x - 2, 94), Q(x + 38, 138));
            }
            if (kind != BodyWear.WorkClothes) RatingLabel(p, Q(suit ? 196 : 200, suit ? 90 : 144), scale, kind);
        }
        else
        {
            Line(s0 + 6, 64, s1 - 6, 64, 1.2f, seam);
            DefectPainter.Rect(p, Q(244, 32), Q(268, 44), Color.Rgb(226, 224, 214), 1.5f * scale);
        }
        if (kind == BodyWear.ArShirt8)
        {
            var chest = Painter.RoundedRect(Q(140, 160), Q(372, 172), 0.5f);
            Fill(q => MathF.Max(shirt(q), chest(q)), tape, 150, 156, 362, 176);
        }
        if (kind != BodyWear.WorkClothes)
        {
            // Tape round both sleeves near the cuff, and round a suit coat's hem.
            var sleeveL = Painter.Segment(Q(86 - wide * 1.5f, cuffY - 34), Q(122 - wide, cuffY - 22), 12f * scale);
            var sleeveR = Painter.Segment(Q(426 + wide * 1.5f, cuffY - 34), Q(390 + wide, cuffY - 22), 12f * scale);
            Fill(q => MathF.Max(shirt(q), sleeveL(q)), tape, 60 - wide * 1.5f, cuffY - 50, 140, cuffY - 6);
            Fill(q => MathF.Max(shirt(q), sleeveR(q)), tape, 372, cuffY - 50, 452 + wide * 1.5f, cuffY - 6);
            if (suit)
            {
                var band = Painter.RoundedRect(Q(140, hem - 22), Q(372, hem - 10), 0.5f);
                Fill(q => MathF.Max(shirt(q), band(q)), tape, 140, hem - 26, 372, hem - 6);
            }
        }
    }

    /// <summary>The sewn-in arc rating label: white, an orange heading bar and lines of print.</summary>
    private static void RatingLabel(Painter p, Vector2 at, float scale, BodyWear kind)
    {
        var size = new Vector2(40, 26) * scale;
        DefectPainter.Rect(p, at, at + size, Color.Rgb(244, 242, 236), 2f * scale);
        DefectPainter.Rect(p, at + new Vector2(2, 2) * scale, at + new Vector2(38, 8) * scale, ShellArt.SafetyOrange, 1f * scale);
        int rows = kind == BodyWear.Suit40 ? 3 : 2;
        for (int i = 0; i < rows; i++)
            DefectPainter.Seg(p, at + new Vector2(5, 13 + i * 4.5f) * scale, at + new Vector2(33 - i * 6, 13 + i * 4.5f) * scale, 1.6f * scale, Color.Rgb(40, 40, 44));
    }

    private static void Head(Painter p, Vector2 c, Color colour)
        => p.Shape(Painter.RoundedRect(c + new Vector2(-46, -50), c + new Vector2(46, 70), 44f), colour, c - new Vector2(50, 54), c + new Vector2(50, 74));

    private static void HardHat(Painter p, Vector2 c, Color colour)
    {
        var dome = Painter.Union(Painter.Circle(c + new Vector2(0, -40), 58f), Painter.RoundedRect(c + new Vector2(-58, -44), c + new Vector2(58, -30), 2f));
        p.Shape(q => MathF.Max(dome(q), q.Y - (c.Y - 30f)), colour, c - new Vector2(60, 100), c + new Vector2(60, -26));
        DefectPainter.Rect(p, c + new Vector2(-76, -38), c + new Vector2(76, -26), DefectPainter.Shade(colour, 0.9f), 5f);
        DefectPainter.Rect(p, c + new Vector2(-8, -98), c + new Vector2(8, -40), DefectPainter.Shade(colour, 0.92f), 6f);
    }

    private static void Glasses(Painter p, Vector2 c)
    {
        DefectPainter.Rect(p, c + new Vector2(-40, -8), c + new Vector2(-4, 12), Color.Rgb(40, 48, 58, 230), 6f);
        DefectPainter.Rect(p, c + new Vector2(4, -8), c + new Vector2(40, 12), Color.Rgb(40, 48, 58, 230), 6f);
        DefectPainter.Seg(p, c + new Vector2(-6, -2), c + new Vector2(6, -2), 3f, Color.Rgb(30, 30, 34));
    }

    /// <summary>A glove seen flat, fingers up: palm, four fingers, thumb, and a cuff of the given length below.</summary>
    private static void GloveShape(Painter p, Vector2 c, float k, Color colour, float cuff)
    {
        Func<Vector2, float> d = Painter.RoundedRect(c + new Vector2(-38, -20) * k, c + new Vector2(38, 44) * k, 16f * k);
        float[] len = { 52, 62, 58, 44 };
        for (int i = 0; i < 4; i++)
        {
            var b = c + new Vector2(-28 + i * 18.7f, -14) * k;
            d = Painter.Union(d, Painter.Segment(b, b + new Vector2((i - 1.5f) * 3f, -len[i]) * k, 16f * k));
        }
        d = Painter.Union(d, Painter.Segment(c + new Vector2(30, 22) * k, c + new Vector2(64, -12) * k, 19f * k));
        if (cuff > 0f) d = Painter.Union(d, Painter.Polygon(c + new Vector2(-36, 30) * k, c + new Vector2(36, 30) * k, c + new Vector2(44, 40 + cuff) * k, c + new Vector2(-44, 40 + cuff) * k));
        p.Shape(d, DefectPainter.Shade(colour, 0.7f), c - new Vector2(60, 92) * k, c + new Vector2(80, 50 + cuff) * k);
        p.Shape(q => d(q) + 2.5f * k, colour, c - new Vector2(60, 92) * k, c + new Vector2(80, 50 + cuff) * k);
    }

    private static byte[] Plain(string key, Func<byte[]> paint)
    {
        Lazy<byte[]>? px;
        lock (gate)
            if (!plain.TryGetValue(key, out px)) plain[key] = px = new Lazy<byte[]>(paint);
        return px.Value;
    }

    private static Painter Wrap(Texture2D tex) => new(tex);

    private static void Flood(Texture2D t, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(t.pixels.AsSpan()).Fill(BitConverter.IsLittleEndian
            ? (uint)(r | g << 8 | b << 16 | a << 24) : (uint)(a | b << 8 | g << 16 | r << 24));
    }

    /// <summary>A faint cloth weave over the whole picture: a fine diagonal twill and noise.</summary>
    private static void Weave(Texture2D t)
    {
        var px = t.pixels;
        int w = t.width;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                int m = 256 + (((x + y) & 3) == 0 ? -9 : 3) + (int)(Hash(x, y) * 10f) - 5;
                px[i] = (byte)Math.Min(255, px[i] * m >> 8);
                px[i + 1] = (byte)Math.Min(255, px[i + 1] * m >> 8);
                px[i + 2] = (byte)Math.Min(255, px[i + 2] * m >> 8);
            }
    }

    /// <summary>Soft blotches of lighter and darker surface, as rubber and leather have.</summary>
    private static void Mottle(Texture2D t, float amount, int cell)
    {
        var px = t.pixels;
        for (int y = 0; y < t.height; y++)
            for (int x = 0; x < t.width; x++)
            {
                int i = (y * t.width + x) * 4;
                float n = Smooth(x / (float)cell, y / (float)cell) * 0.7f + Hash(x, y) * 0.3f;
                float f = 1f + (n - 0.5f) * 2f * amount;
                for (int k = 0; k < 3; k++) px[i + k] = (byte)Math.Clamp(px[i + k] * f, 0f, 255f);
            }
    }

    private static float Hash(int x, int y)
    {
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static float Smooth(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx); fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }
}
