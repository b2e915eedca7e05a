/*
 * Paints the shell's pictures from shapes in code and hands out one shared sprite per name. A
 * property asks Get for its name; Get finds or adds a lazy entry in the cache under the gate, then
 * lets the paint method run outside it, on the thread that asks first. PaintInBackground merely
 * reads the properties on a worker, so a caller that comes early paints or waits for just its own
 * picture. The icon and emblem painters give points as fractions of the side, scale them with P
 * and stack shapes, later ones over earlier ones.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The shell's pictures, painted in code at first use and shared afterwards: the title mark, the
/// sound and music icons, the transition pictures and the menu backdrop.
/// </summary>
public static class ShellArt
{
    /// <summary>
    /// Rgb takes channels up to 255, while the Color constructor used in PaintPressedFace takes
    /// fractions up to 1.
    /// </summary>
    public static readonly Color Navy = Color.Rgb(14, 24, 41);
    public static readonly Color NavyLight = Color.Rgb(27, 42, 66);
    public static readonly Color Steel = Color.Rgb(58, 74, 96);
    public static readonly Color SteelLight = Color.Rgb(140, 156, 178);
    public static readonly Color SafetyOrange = Color.Rgb(255, 122, 26);
    public static readonly Color SafetyOrangeDark = Color.Rgb(214, 92, 8);
    public static readonly Color Warning = Color.Rgb(255, 204, 0);
    public static readonly Color Ink = Color.Rgb(236, 240, 245);

    // Pictures are immutable once painted; one set per process is enough. Each is painted by
    // whoever asks first, so a caller waits only for the picture it needs.
    private static readonly Dictionary<string, Lazy<Sprite>> cache = new();
    /// <summary>
    /// Guards only the dictionary. Painting happens after it is released, so a slow picture does
    /// not hold up callers that want another one.
    /// </summary>
    private static readonly object gate = new();

    public static Sprite TitleMark => Get("TitleMark", PaintTitleMark);
    /// <summary>
    /// The plain and muted states need separate cache names: under one name, whichever was painted
    /// first would be returned for both.
    /// </summary>
    public static Sprite SpeakerIcon => Get("Speaker", () => PaintSpeaker(false));
    public static Sprite SpeakerMutedIcon => Get("SpeakerMuted", () => PaintSpeaker(true));
    public static Sprite NoteIcon => Get("Note", () => PaintNote(false));
    public static Sprite NoteMutedIcon => Get("NoteMuted", () => PaintNote(true));
    public static Sprite MasterOnIcon => Get("MasterOn", () => PaintPower(true));
    public static Sprite MasterOffIcon => Get("MasterOff", () => PaintPower(false));
    public static Sprite GoPicture => Get("GoPicture", PaintHardHat);
    public static Sprite ThanksPicture => Get("ThanksPicture", PaintCheckBadge);
    public static Sprite Backdrop => Get("Backdrop", PaintBackdrop);
    public static Sprite WarningSign => Get("WarningSign", PaintWarningSign);
    /// <summary>Nine-sliced rounded face, darker towards the top, for a button held down.</summary>
    public static Sprite PressedFace => Get("PressedFace", PaintPressedFace, new Vector4(32f, 32f, 32f, 32f));

    /// <summary>
    /// Paint every picture on a worker thread, in the order the start-up needs them, so that the
    /// scenes that show them find them ready instead of painting them inside a frame.
    /// </summary>
    public static System.Threading.Tasks.Task PaintInBackground() => System.Threading.Tasks.Task.Run(() =>
    {
        // Reading a property is what paints it, so these discards do the work. A paint that throws
        // ends the run here, and the pictures after it are left to whoever asks first.
        _ = TitleMark; _ = Backdrop; _ = GoPicture; _ = SpeakerIcon; _ = SpeakerMutedIcon; _ = NoteIcon; _ = NoteMutedIcon;
        _ = MasterOnIcon; _ = MasterOffIcon; _ = PressedFace; _ = ThanksPicture; _ = WarningSign;
    });

    /// <summary>A picture painted at first use and shared afterwards (the jobs' own pictures use the same cache).</summary>
    internal static Sprite Get(string name, Func<Texture2D> paint, Vector4 border = default)
    {
        Lazy<Sprite>? lazy;
        lock (gate)
        {
            // Creating the Lazy paints nothing yet. Only the first call for a name has its paint
            // and border used; a later call with other arguments gets the stored picture, so a
            // name must be unique among all users of this cache.
            if (!cache.TryGetValue(name, out lazy))
                cache[name] = lazy = new Lazy<Sprite>(() => Sprite.FromTexture(paint(), border, name));
        }
        // Lazy's default mode lets one thread paint while others asking for the same name wait for
        // its result. An exception from the paint is kept as well and thrown again at each later
        // request, without a second try.
        return lazy.Value;
    }

    /// <summary>
    /// Scales fractions of the side to pixels, with y growing downwards: P(0.5, 0.25, 256) gives
    /// (128, 64).
    /// </summary>
    private static Vector2 P(float x, float y, float size) => new(x * size, y * size);

    private static Texture2D PaintTitleMark()
    {
        const int n = 256;
        Vector2 Q(float x, float y) => P(x, y, n);
        // The inner outline follows the same twelve corners drawn inwards, so navy laid over
        // orange leaves an orange rim. At the sides it is 0.21 - 0.14 = 0.07 of 256, about 18
        // pixels.
        var shield = Painter.Polygon(Q(0.5f, 0.04f), Q(0.66f, 0.1f), Q(0.86f, 0.13f), Q(0.86f, 0.5f), Q(0.8f, 0.66f),
            Q(0.68f, 0.81f), Q(0.5f, 0.95f), Q(0.32f, 0.81f), Q(0.2f, 0.66f), Q(0.14f, 0.5f), Q(0.14f, 0.13f), Q(0.34f, 0.1f));
        var inner = Painter.Polygon(Q(0.5f, 0.11f), Q(0.64f, 0.16f), Q(0.79f, 0.18f), Q(0.79f, 0.49f), Q(0.74f, 0.62f),
            Q(0.64f, 0.75f), Q(0.5f, 0.86f), Q(0.36f, 0.75f), Q(0.26f, 0.62f), Q(0.21f, 0.49f), Q(0.21f, 0.18f), Q(0.36f, 0.16f));
        var bolt = Painter.Polygon(Q(0.58f, 0.17f), Q(0.33f, 0.52f), Q(0.48f, 0.52f), Q(0.41f, 0.8f), Q(0.68f, 0.42f), Q(0.53f, 0.42f), Q(0.62f, 0.17f));
        return new Painter(n, n, "TitleMark")
            .Shape(shield, SafetyOrange)
            .Shape(inner, Navy)
            .Shape(bolt, Warning)
            .Finish();
    }

    // Icons are white so that the image colour tints them.
    private static Texture2D PaintSpeaker(bool muted)
    {
        const int n = 96;
        Vector2 Q(float x, float y) => P(x, y, n);
        // The box ends at x 0.3 and the cone starts at 0.26; the overlap keeps a seam from showing
        // between them.
        var p = new Painter(n, n, muted ? "SpeakerMuted" : "Speaker")
            .Shape(Painter.RoundedRect(Q(0.12f, 0.38f), Q(0.3f, 0.62f), 3f), Color.white)
            .Shape(Painter.Polygon(Q(0.26f, 0.38f), Q(0.52f, 0.16f), Q(0.52f, 0.84f), Q(0.26f, 0.62f)), Color.white);
        if (muted)
        {
            // The two strokes cross at (0.74, 0.5), in the space that the sound waves take up when
            // not muted.
            p.Shape(Painter.Segment(Q(0.62f, 0.36f), Q(0.86f, 0.64f), 7f), Color.white)
             .Shape(Painter.Segment(Q(0.86f, 0.36f), Q(0.62f, 0.64f), 7f), Color.white);
        }
        else
        {
            // Both waves share a centre and a 90 degree span; their radii, 0.17 and 0.32 of 96,
            // come to about 16 and 31 pixels.
            p.Shape(Painter.Arc(Q(0.5f, 0.5f), n * 0.17f, 6f, -45f, 45f), Color.white)
             .Shape(Painter.Arc(Q(0.5f, 0.5f), n * 0.32f, 6f, -45f, 45f), Color.white);
        }
        return p.Finish();
    }

    private static Texture2D PaintNote(bool muted)
    {
        const int n = 96;
        Vector2 Q(float x, float y) => P(x, y, n);
        // Each stem stands 0.09 to the right of its head's centre, within the head's radius of
        // 0.11, so the two join. The slanted beam covers both stem tops.
        var p = new Painter(n, n, muted ? "NoteMuted" : "Note")
            .Shape(Painter.Circle(Q(0.3f, 0.74f), n * 0.11f), Color.white)
            .Shape(Painter.Circle(Q(0.68f, 0.66f), n * 0.11f), Color.white)
            .Shape(Painter.Segment(Q(0.39f, 0.74f), Q(0.39f, 0.22f), 6f), Color.white)
            .Shape(Painter.Segment(Q(0.77f, 0.66f), Q(0.77f, 0.14f), 6f), Color.white)
            .Shape(Painter.Polygon(Q(0.36f, 0.18f), Q(0.8f, 0.08f), Q(0.8f, 0.22f), Q(0.36f, 0.32f)), Color.white);
        if (muted)
        {
            // The erased band is wider than the slash (16 against 7) and leaves a clear gap on
            // both sides; without it the white slash would merge into the white note. Erasing has
            // to come first, or it would remove the slash too.
            p.Erase(Painter.Segment(Q(0.1f, 0.1f), Q(0.9f, 0.9f), 16f))
             .Shape(Painter.Segment(Q(0.12f, 0.12f), Q(0.88f, 0.88f), 7f), Color.white);
        }
        return p.Finish();
    }

    private static Texture2D PaintPower(bool on)
    {
        const int n = 96;
        Vector2 Q(float x, float y) => P(x, y, n);
        // As angles, the two arcs describe the same 300 degrees one full turn apart: -240 to 60
        // and 120 to 420. The range from 60 to 120 belongs to neither.
        var p = new Painter(n, n, on ? "MasterOn" : "MasterOff")
            .Shape(Painter.Arc(Q(0.5f, 0.54f), n * 0.3f, 8f, 120f - 360f, 60f), Color.white)
            .Shape(Painter.Arc(Q(0.5f, 0.54f), n * 0.3f, 8f, 120f, 420f), Color.white)
            .Shape(Painter.Segment(Q(0.5f, 0.14f), Q(0.5f, 0.48f), 8f), Color.white);
        // Off is marked by a cut and a slash as on the muted note, but along the other diagonal.
        if (!on) p.Erase(Painter.Segment(Q(0.1f, 0.9f), Q(0.9f, 0.1f), 14f)).Shape(Painter.Segment(Q(0.14f, 0.86f), Q(0.86f, 0.14f), 6f), Color.white);
        return p.Finish();
    }

    private static Texture2D PaintHardHat()
    {
        const int n = 256;
        Vector2 Q(float x, float y) => P(x, y, n);
        // The brim starts at y 0.6, above the dome's lower edge at 0.62, so no gap opens between
        // them. The orange ridge comes last because it lies over the dome.
        return new Painter(n, n, "GoPicture")
            .Shape(Painter.Circle(Q(0.5f, 0.5f), n * 0.47f), NavyLight)
            .Shape(Painter.Ring(Q(0.5f, 0.5f), n * 0.45f, 8f), SafetyOrange)
            .Shape(Painter.Polygon(Q(0.24f, 0.62f), Q(0.26f, 0.46f), Q(0.34f, 0.34f), Q(0.5f, 0.28f), Q(0.66f, 0.34f), Q(0.74f, 0.46f), Q(0.76f, 0.62f)), Warning)
            .Shape(Painter.RoundedRect(Q(0.16f, 0.6f), Q(0.84f, 0.68f), 6f), Warning)
            .Shape(Painter.RoundedRect(Q(0.46f, 0.27f), Q(0.54f, 0.6f), 4f), SafetyOrange)
            .Finish();
    }

    private static Texture2D PaintCheckBadge()
    {
        const int n = 256;
        Vector2 Q(float x, float y) => P(x, y, n);
        // The two strokes of the tick share the point (0.44, 0.67), so move it in both or the tick
        // comes apart.
        return new Painter(n, n, "ThanksPicture")
            .Shape(Painter.Circle(Q(0.5f, 0.5f), n * 0.47f), NavyLight)
            .Shape(Painter.Ring(Q(0.5f, 0.5f), n * 0.45f, 8f), SafetyOrange)
            .Shape(Painter.Segment(Q(0.3f, 0.52f), Q(0.44f, 0.67f), 22f), Color.Rgb(90, 200, 120))
            .Shape(Painter.Segment(Q(0.44f, 0.67f), Q(0.72f, 0.34f), 22f), Color.Rgb(90, 200, 120))
            .Finish();
    }

    private static Texture2D PaintWarningSign()
    {
        const int n = 256;
        Vector2 Q(float x, float y) => P(x, y, n);
        // The smaller yellow triangle covers all but the edge of the dark one, which becomes the
        // border; the bolt must be drawn after both.
        var tri = Painter.Polygon(Q(0.5f, 0.06f), Q(0.95f, 0.9f), Q(0.05f, 0.9f));
        var innerTri = Painter.Polygon(Q(0.5f, 0.16f), Q(0.86f, 0.85f), Q(0.14f, 0.85f));
        var bolt = Painter.Polygon(Q(0.55f, 0.3f), Q(0.38f, 0.6f), Q(0.49f, 0.6f), Q(0.44f, 0.8f), Q(0.63f, 0.52f), Q(0.52f, 0.52f), Q(0.58f, 0.3f));
        return new Painter(n, n, "WarningSign")
            .Shape(tri, Color.Rgb(20, 20, 20))
            .Shape(innerTri, Warning)
            .Shape(bolt, Color.Rgb(20, 20, 20))
            .Finish();
    }

    private static Texture2D PaintPressedFace()
    {
        // The corner radius of 24 fits inside the 32 pixel border that PressedFace passes, so
        // stretching the face keeps its corners round. That border also leaves 96 - 64 = 32 pixels
        // of middle to stretch.
        const int n = 96;
        var shade = new Painter(n, n, "PressedFace").Gradient(new Color(0.62f, 0.62f, 0.62f, 1f), new Color(0.8f, 0.8f, 0.8f, 1f)).Finish();
        var p = new Painter(n, n, "PressedFace").Shape(Painter.RoundedRect(new Vector2(0f, 0f), new Vector2(n, n), 24f), Color.white);
        // The loop takes colour from the gradient and alpha from this texture. Each pixel's alpha
        // is read before that same pixel is overwritten, so no copy of the outline is needed.
        var t = p.Texture;
        // Keep the rounded outline, take the shading.
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
                t.SetPixel(x, y, shade.GetPixel(x, y).WithAlpha(t.GetPixel(x, y).a));
        return p.Finish();
    }

    /// <summary>
    /// The 64 by 36 size has the 16 to 9 shape of a wide screen.
    /// </summary>
    private static Texture2D PaintBackdrop()
    {
        // Small: the canvas stretches it; bilinear filtering keeps the gradient smooth.
        var p = new Painter(64, 36, "Backdrop").Gradient(NavyLight, Navy);
        return p.Finish();
    }
}
