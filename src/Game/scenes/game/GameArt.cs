/*
 * Draws its pictures in code from circles, polygons, segments and gradients. Reading a sprite
 * property hands a name and a paint function to ShellArt.Get; the function builds a Painter,
 * chains its shapes and ends with Finish, which yields the texture. The round pictures start from
 * Badge and place their parts with Q, the two severity icons scale to a canvas of their own, and
 * the small icons use plain pixel positions. Shapes added later cover earlier ones, so the order
 * of the calls matters, and y grows downward.
 */
using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The job's painted pictures: transition pictures per step, the results panel's icons and
/// backgrounds and the HUD icons. Painted once per
/// process and shared.
/// </summary>
internal static class GameArt
{
    /// <summary>
    /// Also colours the padlock body and one meter lead, so a change here reaches more than the
    /// fatal icon.
    /// </summary>
    public static readonly Color FatalRed = Color.Rgb(178, 34, 34);
    public static readonly Color InjuryAmber = Color.Rgb(230, 150, 20);
    public static readonly Color SafeGreen = Color.Rgb(70, 180, 100);
    public static readonly Color Paper = Color.Rgb(246, 244, 236);

    public static Sprite Motor => Get("PicMotor", PaintMotor);
    public static Sprite Gloves => Get("PicGloves", PaintGloves);
    public static Sprite Lock => Get("PicLock", PaintLock);
    public static Sprite Meter => Get("PicMeter", PaintMeter);
    public static Sprite FatalIcon => Get("IconFatal", () => PaintBadge(FatalRed, true));
    public static Sprite InjuryIcon => Get("IconInjury", () => PaintBadge(InjuryAmber, false));
    public static Sprite FatalBackground => Get("BgFatal", () => new Painter(32, 64, "BgFatal").Gradient(Color.Rgb(92, 20, 24), Color.Rgb(34, 10, 14)).Finish());
    public static Sprite InjuryBackground => Get("BgInjury", () => new Painter(32, 64, "BgInjury").Gradient(Color.Rgb(52, 60, 84), Color.Rgb(22, 28, 44)).Finish());
    public static Sprite PauseIcon => Get("IconPause", PaintPause);
    public static Sprite ClockIcon => Get("IconClock", PaintClock);
    public static Sprite Tick => Get("IconTick", PaintTick);
    /// <summary>
    /// The shaft ends at y 52 and the head starts at y 46, so the overlap of 6 pixels leaves no
    /// seam between them.
    /// </summary>
    public static Sprite DownArrow => Get("IconDown", () => new Painter(96, 96, "IconDown")
        .Shape(Painter.RoundedRect(new Vector2(38, 10), new Vector2(58, 52), 4f), Color.white)
        .Shape(Painter.Polygon(new Vector2(18, 46), new Vector2(78, 46), new Vector2(48, 86)), Color.white).Finish());
    public static Sprite Ring => Get("IconRing", () => new Painter(64, 64, "Ring").Shape(Painter.Ring(new Vector2(32, 32), 26f, 6f), Color.white).Finish());
    public static Sprite Disc => Get("Disc", () => new Painter(64, 64, "Disc").Shape(Painter.Circle(new Vector2(32, 32), 30f), Color.white).Finish());

    /// <summary>
    /// The name has to be unique for each picture: several callers pass a fresh lambda on each
    /// read, so the function itself can't identify a picture that was painted before.
    /// </summary>
    private static Sprite Get(string name, Func<Texture2D> paint) => ShellArt.Get(name, paint);

    /// <summary>
    /// Returns the painter unfinished, so the caller can add its shapes on top and must call Finish
    /// itself. The radii scale with n, but the ring's 8 does not.
    /// </summary>
    private static Painter Badge(string name, int n = 256)
        => new Painter(n, n, name).Shape(Painter.Circle(new Vector2(n / 2f), n * 0.47f), ShellArt.NavyLight).Shape(Painter.Ring(new Vector2(n / 2f), n * 0.45f, 8f), ShellArt.SafetyOrange);

    /// <summary>
    /// Turns fractions of the canvas into pixels, so Q(0.5f, 0.5f) is (128, 128). The 256 is fixed:
    /// it fits Badge only at its default size.
    /// </summary>
    private static Vector2 Q(float x, float y) => new(x * 256f, y * 256f);

    private static Texture2D PaintMotor()
    {
        var blue = Color.Rgb(60, 120, 200);
        var p = Badge("PicMotor");
        p.Shape(Painter.RoundedRect(Q(0.22f, 0.36f), Q(0.7f, 0.7f), 18f), blue);
        // Five ribs at x 0.30, 0.39, 0.48, 0.57 and 0.66, all within the body's 0.22 to 0.70; a
        // sixth at 0.75 would fall outside it.
        for (int i = 0; i < 5; i++) p.Shape(Painter.Segment(Q(0.3f + i * 0.09f, 0.38f), Q(0.3f + i * 0.09f, 0.68f), 5f), Color.Rgb(40, 86, 150));
        p.Shape(Painter.RoundedRect(Q(0.36f, 0.26f), Q(0.56f, 0.36f), 6f), blue)
         .Shape(Painter.RoundedRect(Q(0.7f, 0.5f), Q(0.82f, 0.56f), 3f), ShellArt.SteelLight)
         .Shape(Painter.RoundedRect(Q(0.26f, 0.7f), Q(0.36f, 0.78f), 3f), ShellArt.Steel)
         .Shape(Painter.RoundedRect(Q(0.56f, 0.7f), Q(0.66f, 0.78f), 3f), ShellArt.Steel);
        return p.Finish();
    }

    private static Texture2D PaintGloves()
    {
        var red = Color.Rgb(210, 50, 40);
        var tan = Color.Rgb(170, 120, 70);
        var p = Badge("PicGloves");
        // The fingers reach down to 0.5 while the palm starts at 0.42, which merges them into one
        // red shape. The tan band comes last and is 0.02 wider on each side, so it wraps over the
        // palm.
        p.Shape(Painter.RoundedRect(Q(0.34f, 0.42f), Q(0.62f, 0.8f), 20f), red)
         .Shape(Painter.RoundedRect(Q(0.34f, 0.24f), Q(0.4f, 0.5f), 8f), red)
         .Shape(Painter.RoundedRect(Q(0.41f, 0.2f), Q(0.47f, 0.5f), 8f), red)
         .Shape(Painter.RoundedRect(Q(0.48f, 0.22f), Q(0.54f, 0.5f), 8f), red)
         .Shape(Painter.RoundedRect(Q(0.55f, 0.27f), Q(0.61f, 0.5f), 8f), red)
         .Shape(Painter.Segment(Q(0.36f, 0.52f), Q(0.26f, 0.4f), 14f), red)
         .Shape(Painter.RoundedRect(Q(0.32f, 0.55f), Q(0.64f, 0.7f), 10f), tan);
        return p.Finish();
    }

    private static Texture2D PaintLock()
    {
        var p = Badge("PicLock");
        // The legs continue the arc's ends: 128 - 34 = 94 and 128 + 34 = 162 pixels, or 0.367 and
        // 0.633 of 256. Change the radius and both must move. The body, painted later, hides the
        // feet of the legs.
        p.Shape(Painter.Arc(Q(0.5f, 0.42f), 34f, 14f, 0f, 180f), ShellArt.SteelLight)
         .Shape(Painter.Segment(Q(0.367f, 0.42f), Q(0.367f, 0.5f), 14f), ShellArt.SteelLight)
         .Shape(Painter.Segment(Q(0.633f, 0.42f), Q(0.633f, 0.5f), 14f), ShellArt.SteelLight)
         .Shape(Painter.RoundedRect(Q(0.3f, 0.48f), Q(0.7f, 0.78f), 12f), FatalRed)
         .Shape(Painter.Circle(Q(0.5f, 0.6f), 9f), ShellArt.Navy)
         .Shape(Painter.Segment(Q(0.5f, 0.6f), Q(0.5f, 0.7f), 7f), ShellArt.Navy);
        return p.Finish();
    }

    private static Texture2D PaintMeter()
    {
        var p = Badge("PicMeter");
        p.Shape(Painter.RoundedRect(Q(0.32f, 0.2f), Q(0.68f, 0.8f), 16f), ShellArt.Warning)
         .Shape(Painter.RoundedRect(Q(0.37f, 0.26f), Q(0.63f, 0.42f), 6f), Color.Rgb(170, 200, 160))
         .Shape(Painter.Circle(Q(0.5f, 0.6f), 26f), ShellArt.Navy)
         .Shape(Painter.Segment(Q(0.5f, 0.6f), Q(0.57f, 0.52f), 6f), ShellArt.Warning)
         .Shape(Painter.Segment(Q(0.28f, 0.78f), Q(0.16f, 0.92f), 6f), FatalRed)
         .Shape(Painter.Segment(Q(0.72f, 0.78f), Q(0.84f, 0.92f), 6f), ShellArt.Ink);
        return p.Finish();
    }

    private static Texture2D PaintBadge(Color c, bool fatal)
    {
        const int n = 192;
        // Q assumes 256 pixels, so this canvas of 192 needs its own scaling.
        Vector2 R(float x, float y) => new(x * n, y * n);
        var p = new Painter(n, n, fatal ? "IconFatal" : "IconInjury");
        if (fatal)
        {
            var oct = new Vector2[8];
            // The 22.5 degree offset gives the octagon flat sides at the top, bottom, left and
            // right instead of corners. The first corner lies at about (0.925, 0.676).
            for (int i = 0; i < 8; i++) { float a = (i * 45f + 22.5f) * MathF.PI / 180f; oct[i] = R(0.5f + 0.46f * MathF.Cos(a), 0.5f + 0.46f * MathF.Sin(a)); }
            p.Shape(Painter.Polygon(oct), c);
            p.Shape(Painter.Polygon(R(0.56f, 0.14f), R(0.32f, 0.54f), R(0.47f, 0.54f), R(0.4f, 0.86f), R(0.7f, 0.44f), R(0.54f, 0.44f), R(0.62f, 0.14f)), Color.white);
        }
        else
        {
            p.Shape(Painter.Polygon(R(0.5f, 0.06f), R(0.96f, 0.9f), R(0.04f, 0.9f)), c);
            p.Shape(Painter.Segment(R(0.5f, 0.34f), R(0.5f, 0.62f), 18f), ShellArt.Navy).Shape(Painter.Circle(R(0.5f, 0.76f), 10f), ShellArt.Navy);
        }
        return p.Finish();
    }

    private static Texture2D PaintPause()
        => new Painter(96, 96, "IconPause").Shape(Painter.RoundedRect(new Vector2(26, 20), new Vector2(42, 76), 4f), Color.white)
            .Shape(Painter.RoundedRect(new Vector2(54, 20), new Vector2(70, 76), 4f), Color.white).Finish();

    /// <summary>
    /// The hands run from the centre 24 pixels straight up and about 18 to the lower right, which
    /// reads as roughly four o'clock.
    /// </summary>
    private static Texture2D PaintClock()
        => new Painter(96, 96, "IconClock").Shape(Painter.Ring(new Vector2(48, 48), 36f, 8f), Color.white)
            .Shape(Painter.Segment(new Vector2(48, 48), new Vector2(48, 24), 7f), Color.white)
            .Shape(Painter.Segment(new Vector2(48, 48), new Vector2(64, 56), 7f), Color.white).Finish();

    /// <summary>
    /// Both strokes share the point (40, 72), so they must be moved together to keep the corner
    /// closed.
    /// </summary>
    private static Texture2D PaintTick()
        => new Painter(96, 96, "IconTick").Shape(Painter.Segment(new Vector2(20, 50), new Vector2(40, 72), 14f), Color.white)
            .Shape(Painter.Segment(new Vector2(40, 72), new Vector2(78, 24), 14f), Color.white).Finish();
}
