/*
 * Paints the still pictures of the field job in code and hands them out as sprites. Reading a
 * property goes through Get, which returns the sprite cached under that name or runs the paint
 * function, wraps its texture and stores the result, under one lock. A paint function opens a
 * Painter of fixed pixel size, lays shapes over one another from back to front and returns
 * Finish(). The slides are put together from helpers such as Bucket, Worker and Motor, which add
 * shapes to the painter passed in. Since a later shape covers an earlier one, the order of the
 * calls is part of each picture.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The field job's painted pictures: the twelve isolation slides, the defect overlays of the
/// clothing, the finger hint, check marks and control icons. Painted at first use and shared, as
/// the shell's pictures are; they never change once painted.
/// </summary>
internal static class FieldArt
{
    /// <summary>
    /// Keyed by picture name, so a new picture needs a name of its own: under a name already in use
    /// the caller would get the sprite stored first.
    /// </summary>
    private static readonly Dictionary<string, Sprite> cache = new();
    /// <summary>
    /// Guards the cache and is held while painting too, so two threads asking for the same picture
    /// cannot both paint it. The price is that one slow picture holds up a caller who wants
    /// another.
    /// </summary>
    private static readonly object gate = new();

    /// <summary>
    /// Taken from the shell's palette, so a change of colour there carries over to these pictures.
    /// </summary>
    private static readonly Color Navy = ShellArt.Navy, Steel = ShellArt.Steel, SteelLight = ShellArt.SteelLight, Orange = ShellArt.SafetyOrange,
        Yellow = ShellArt.Warning, Ink = ShellArt.Ink;
    /// <summary>
    /// Red and Green carry meaning in the pictures: a red handle is on and a green one is off, and
    /// Green is also the disc behind most check marks.
    /// </summary>
    private static readonly Color Cabinet = Color.Rgb(150, 158, 168), CabinetDark = Color.Rgb(96, 104, 116), Skin = Color.Rgb(224, 172, 138),
        SuitBlue = Color.Rgb(38, 70, 120), Red = Color.Rgb(214, 48, 40), Green = Color.Rgb(46, 170, 90), MotorBlue = Color.Rgb(38, 86, 150);

    /// <summary>
    /// The helpers and slides place their shapes at literal pixel positions, so changing this size
    /// crops or pads the pictures and does not rescale them. The HUD shows a slide at 920 x 518,
    /// the same 16:9 shape within half a unit.
    /// </summary>
    public const int SlideW = 480, SlideH = 270;

    // Painted when first read: a run shows few of the twelve.
    public static Sprite Slide(int i) => Get("FieldSlide" + i, () => new Texture2D(SlideW, SlideH, () => PaintSlide(i), "FieldSlide" + i));
    public static Sprite BurnHole => Get("BurnHole", PaintBurnHole);
    public static Sprite OpenSeam => Get("OpenSeam", PaintOpenSeam);
    public static Sprite FoundRing => Get("FoundRing", PaintFoundRing);
    public static Sprite Finger => Get("Finger", PaintFinger);
    /// <summary>
    /// Wrapped in a lambda because PaintTick takes the colour, while Get wants a function without
    /// arguments.
    /// </summary>
    public static Sprite Tick => Get("Tick", () => PaintTick(Green));
    public static Sprite Box => Get("Box", PaintBox);
    public static Sprite Chevrons => Get("Chevrons", PaintChevrons);
    public static Sprite HandleIcon => Get("HandleIcon", PaintHandleIcon);
    /// <summary>
    /// The two locks come from one paint method and differ only in body colour. Their separate
    /// cache names keep them apart, as the painter's own name is "LockIcon" for both.
    /// </summary>
    public static Sprite LockIcon => Get("LockIcon", () => PaintLockIcon(Orange));
    public static Sprite LockOpenIcon => Get("LockOpenIcon", () => PaintLockIcon(SteelLight));
    public static Sprite Footprint => Get("Footprint", PaintFootprint);
    public static Sprite MotorWork => Get("MotorWork", PaintMotorWork);
    public static Sprite WellDone => Get("WellDone", PaintWellDone);
    public static Sprite TapFrame => Get("TapFrame", PaintTapFrame);

    /// <summary>
    /// Returns the one shared sprite for a name, painting it on the first request. The paint
    /// function must give the same picture on every run, because it may be kept to paint the
    /// texture again.
    /// </summary>
    private static Sprite Get(string name, Func<Texture2D> paint)
    {
        lock (gate)
        {
            // A hit ends here; paint is not called and its delegate is dropped.
            if (cache.TryGetValue(name, out var s)) return s;
            var t = paint();
            // Painted the same every time: once uploaded its pixels may go.
            if (!t.repaintable) t.PaintAgainWith(paint);
            // Stored only after painting and wrapping have both succeeded: if paint throws, the
            // cache stays without an entry and the next read tries again.
            s = Sprite.FromTexture(t, name: name);
            cache[name] = s;
            return s;
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    // ------------------------------------------------------------------ building blocks (pixels, y down)

    private static Painter Card(string name) => new Painter(SlideW, SlideH, name).Gradient(Color.Rgb(44, 60, 84), Color.Rgb(22, 34, 54))
        .Shape(Painter.RoundedRect(V(0, 226), V(SlideW, SlideH), 0), Color.Rgb(34, 44, 58));

    /// <summary>One MCC unit seen from the front: cabinet, door with its handle (on or off), and the unit label.</summary>
    private static void Bucket(Painter p, Vector2 o, bool handleOff = false, bool doorOpen = false, bool locked = false, bool tagged = false)
    {
        // The origin o is the cabinet's top left corner. With o.Y = 14, as the slides have it, the
        // foot comes to 14 + 210 = 224, just above the floor band that starts at 226.
        p.Shape(Painter.RoundedRect(o, o + V(150, 210), 6), CabinetDark);
        if (doorOpen)
        {
            // The dark inside, then three upright bars, 20 wide, starting at x = 30, 62 and 94.
            p.Shape(Painter.RoundedRect(o + V(12, 12), o + V(138, 198), 4), Color.Rgb(40, 44, 52));
            for (int i = 0; i < 3; i++) p.Shape(Painter.RoundedRect(o + V(30 + i * 32, 60), o + V(50 + i * 32, 150), 4), Color.Rgb(190, 150, 60));
            // The door leaf swings out to the left and reaches 60 pixels beyond o, so anything
            // placed there is covered or covers it, depending on the order of drawing.
            p.Shape(Painter.Polygon(o + V(0, 10), o + V(-60, 30), o + V(-60, 190), o + V(0, 200)), Cabinet);
            // An open unit ends here, so handleOff, locked and tagged have no effect together with
            // doorOpen.
            return;
        }
        p.Shape(Painter.RoundedRect(o + V(10, 10), o + V(140, 200), 4), Cabinet);
        p.Shape(Painter.RoundedRect(o + V(40, 22), o + V(110, 40), 3), Color.white);
        // Disconnect handle: up is on, down is off.
        var pivot = o + V(110, 110);
        // Y grows downwards, so adding 48 turns the handle down. Measured from o, the tip is at y
        // = 158 when off and at y = 62 when on.
        var tip = handleOff ? pivot + V(0, 48) : pivot + V(0, -48);
        p.Shape(Painter.Circle(pivot, 14), Color.Rgb(30, 30, 34));
        p.Shape(Painter.Segment(pivot, tip, 14), handleOff ? Green : Red);
        // The lock's place is fixed just under the tip of a handle that points down, so locked
        // belongs together with handleOff. The slides that set the one set the other.
        if (locked) LockShape(p, pivot + V(-2, 64), 0.8f, Orange);
        // The tag's corner comes to o + (52, 188) and it is 70 tall, so it hangs past the
        // cabinet's lower edge at 210.
        if (tagged) TagShape(p, pivot + V(-58, 78));
    }

    private static void LockShape(Painter p, Vector2 c, float s, Color body)
    {
        // The shackle goes first and its centre lies level with the body's top edge, so the body
        // painted next covers its ends. Every offset is multiplied by s, which keeps the
        // proportions at any size: at 1.8 the body is 64.8 x 57.6 pixels.
        p.Shape(Painter.Arc(c + V(0, -14 * s), 13 * s, 6 * s, 0, 180), SteelLight);
        p.Shape(Painter.RoundedRect(c + V(-18 * s, -14 * s), c + V(18 * s, 18 * s), 4 * s), body);
        p.Shape(Painter.Circle(c + V(0, 2 * s), 4 * s), Navy);
    }

    private static void TagShape(Painter p, Vector2 o)
    {
        // Five points instead of four cut the top left corner off. The tag fits a box of 50 x 70
        // with o at its top left, and the hole is painted near the cut corner.
        p.Shape(Painter.Polygon(o + V(10, 0), o + V(50, 0), o + V(50, 70), o + V(0, 70), o + V(0, 10)), Color.Rgb(230, 60, 40));
        p.Shape(Painter.RoundedRect(o + V(6, 24), o + V(44, 40), 2), Color.white);
        p.Shape(Painter.Circle(o + V(14, 10), 4), Navy);
        // Three lines of writing at y = 48, 55 and 62, all inside the tag's height of 70.
        for (int i = 0; i < 3; i++) p.Shape(Painter.Segment(o + V(8, 48 + i * 7), o + V(42, 48 + i * 7), 2), Color.white);
    }

    /// <summary>A worker in arc-rated PPE, facing sideways; lean turns the head away from the cabinet.</summary>
    private static void Worker(Painter p, Vector2 feet, bool faceAway = false, bool reach = false)
    {
        // The figure is built upwards from the point between the feet. With feet at y = 226 the
        // head's centre is at 226 - 80 - 118 = 28 and its circle of radius 22 tops out at 6, so
        // there is little room for a taller worker.
        var hip = feet + V(0, -80);
        p.Shape(Painter.Segment(hip + V(-10, 0), feet + V(-14, 0), 22), SuitBlue);
        p.Shape(Painter.Segment(hip + V(10, 0), feet + V(12, 0), 22), SuitBlue);
        p.Shape(Painter.RoundedRect(hip + V(-28, -92), hip + V(28, 8), 14), SuitBlue);
        p.Shape(Painter.RoundedRect(hip + V(-26, -50), hip + V(26, -42), 2), Yellow);
        // Facing away moves the shoulder 18 and the head 10 pixels to the right, while the hips
        // stay put, which makes the lean.
        var shoulder = hip + V(faceAway ? 18 : 0, -80);
        // A reaching arm points left, so whatever is reached for must stand to the left of the
        // worker. On the slide with index 1 the hand is at 290 + 18 - 70 = 238, and the cabinet's
        // right edge is at 210.
        var hand = reach ? shoulder + V(-70, 0) : hip + V(-4, -10);
        p.Shape(Painter.Segment(shoulder, hand, 16), SuitBlue);
        p.Shape(Painter.Circle(hand, 10), Color.Rgb(240, 200, 60));
        var head = hip + V(faceAway ? 10 : 0, -118);
        p.Shape(Painter.Circle(head, 22), Skin);
        // The visor shows which way the worker looks: mostly left of the head's centre by default,
        // mostly right of it when facing away. It is partly transparent, so the face shows
        // through.
        p.Shape(Painter.RoundedRect(head + V(faceAway ? -4 : -26, -10), head + V(faceAway ? 26 : 4, 14), 6), Color.Rgb(120, 170, 210).WithAlpha(0.85f));
        p.Shape(Painter.Arc(head + V(0, -2), 24, 10, 0, 180), Yellow);
    }

    private static void Motor(Painter p, Vector2 o, bool running)
    {
        // The origin o is the corner of the body alone: the terminal box rises 26 above it, the
        // shaft reaches x = 196 and the base ends at y = 104. At o.Y = 118 the base stops at 222,
        // just above the floor.
        p.Shape(Painter.RoundedRect(o, o + V(160, 90), 18), MotorBlue);
        // Six ribs that stick out 6 pixels above and below the body. The base is painted later and
        // hides their lower ends.
        for (int i = 0; i < 6; i++) p.Shape(Painter.RoundedRect(o + V(18 + i * 22, -6), o + V(26 + i * 22, 96), 3), Color.Rgb(30, 70, 126));
        p.Shape(Painter.RoundedRect(o + V(160, 34), o + V(196, 56), 4), SteelLight);
        p.Shape(Painter.RoundedRect(o + V(50, -26), o + V(110, 2), 4), MotorBlue);
        p.Shape(Painter.RoundedRect(o + V(10, 90), o + V(150, 104), 3), Color.Rgb(30, 34, 40));
        // Three arcs of radius 22, 34 and 46 around the end of the shaft are the whole difference
        // between a running and a stopped motor.
        if (running)
            for (int i = 0; i < 3; i++) p.Shape(Painter.Arc(o + V(196, 45), 22 + i * 12, 4, -50, 50), Yellow);
    }

    private static void Meter(Painter p, Vector2 o, Color screenText, bool live)
    {
        // The case is 90 x 140 from o, but the leads below it run on to o.Y + 180, so leave that
        // much room.
        p.Shape(Painter.RoundedRect(o, o + V(90, 140), 14), Yellow);
        p.Shape(Painter.RoundedRect(o + V(12, 14), o + V(78, 58), 6), Color.Rgb(180, 200, 170));
        // Display: a zero or a reading, in bars.
        if (live) for (int i = 0; i < 3; i++) p.Shape(Painter.RoundedRect(o + V(20 + i * 18, 24), o + V(32 + i * 18, 48), 2), screenText);
        else p.Shape(Painter.Ring(o + V(45, 36), 10, 5), screenText);
        p.Shape(Painter.Circle(o + V(45, 96), 22), Color.Rgb(40, 40, 44));
        // The leads end at o + (10, 180) and o + (80, 180). The slide with index 9 starts its long
        // wires at just those points, so move both together.
        p.Shape(Painter.Segment(o + V(30, 140), o + V(10, 180), 6), Red);
        p.Shape(Painter.Segment(o + V(60, 140), o + V(80, 180), 6), Color.Rgb(20, 20, 24));
    }

    private static void Arrow(Painter p, Vector2 from, Vector2 to, Color c)
    {
        // The shaft stops at "to", but the head goes on 14 pixels beyond it.
        p.Shape(Painter.Segment(from, to, 8), c);
        // The two points must differ: normalising a zero vector gives NaN, and the head would have
        // no usable corners.
        var d = Vector2.Normalize(to - from);
        // A quarter turn of the direction, used to spread the base of the head to both sides.
        var n = new Vector2(-d.Y, d.X);
        // An arrow from (360, 140) to (340, 140) has d = (-1, 0), so its tip is at x = 326 and its
        // base, 28 wide, at x = 348.
        p.Shape(Painter.Polygon(to + d * 14, to - d * 8 + n * 14, to - d * 8 - n * 14), c);
    }

    private static void Check(Painter p, Vector2 c, float s, Color col)
    {
        // At s = 1 the disc has a radius of 26. The two strokes share the point (-3, 10) times s,
        // which joins them into one tick.
        p.Shape(Painter.Circle(c, 26 * s), col);
        p.Shape(Painter.Segment(c + V(-12 * s, 0), c + V(-3 * s, 10 * s), 7 * s), Color.white);
        p.Shape(Painter.Segment(c + V(-3 * s, 10 * s), c + V(14 * s, -10 * s), 7 * s), Color.white);
    }

    private static void Cross(Painter p, Vector2 c, float s)
    {
        // The disc has the same size as that of Check, so the two marks match at equal scale.
        p.Shape(Painter.Circle(c, 26 * s), Red);
        p.Shape(Painter.Segment(c + V(-10 * s, -10 * s), c + V(10 * s, 10 * s), 7 * s), Color.white);
        p.Shape(Painter.Segment(c + V(10 * s, -10 * s), c + V(-10 * s, 10 * s), 7 * s), Color.white);
    }

    // ------------------------------------------------------------------ the twelve slides

    private static Texture2D PaintSlide(int i)
    {
        // The painter gets the same name as the cache entry and the texture made in Slide.
        var p = Card("FieldSlide" + i);
        // The top edge of the floor band painted by Card; workers stand with their feet on it.
        var floor = 226f;
        // The index counts from 0, while the HUD prints i + 1 on the slide. The captions are
        // looked up by the same index, so reordering the cases means reordering the captions as
        // well.
        switch (i)
        {
            case 0: // stop the motor, tell the operator
                Motor(p, V(40, 118), running: false);
                p.Shape(Painter.RoundedRect(V(290, 60), V(360, 170), 10), Cabinet);
                p.Shape(Painter.Circle(V(325, 95), 16), Green);
                p.Shape(Painter.Circle(V(325, 140), 16), Red);
                Worker(p, V(420, floor), reach: true);
                // The arrow's tip lands at x = 326, on the red button centred at 325.
                Arrow(p, V(360, 140), V(340, 140), Yellow);
                break;
            case 1: // stand to the side, face away
                Bucket(p, V(60, 14));
                Worker(p, V(290, floor), faceAway: true, reach: true);
                Arrow(p, V(340, 60), V(400, 40), Yellow);
                // A short mark on the floor between the cabinet, which ends at x = 210, and the
                // worker at 290.
                p.Shape(Painter.Segment(V(220, 226), V(220, 250), 4), Yellow);
                break;
            case 2: // handle to OFF
                Bucket(p, V(150, 14), handleOff: true);
                Arrow(p, V(330, 90), V(330, 170), Yellow);
                Check(p, V(420, 60), 1f, Green);
                break;
            case 3: // own lock on the handle
                Bucket(p, V(150, 14), handleOff: true, locked: true);
                LockShape(p, V(390, 110), 2f, Orange);
                break;
            case 4: // tag: name, date, reason
                Bucket(p, V(120, 14), handleOff: true, locked: true, tagged: true);
                TagShape(p, V(330, 40));
                p.Shape(Painter.RoundedRect(V(330, 120), V(440, 200), 8), Color.Rgb(236, 240, 245));
                for (int k = 0; k < 3; k++) p.Shape(Painter.Segment(V(344, 140 + k * 22), V(424, 140 + k * 22), 4), Steel);
                break;
            case 5: // try start: nothing happens
                Motor(p, V(40, 118), running: false);
                // The motor and button panel stand exactly as on the slide with index 0, so the
                // trainee knows them again; the cross and the missing arrow tell the two slides
                // apart.
                p.Shape(Painter.RoundedRect(V(290, 60), V(360, 170), 10), Cabinet);
                p.Shape(Painter.Circle(V(325, 95), 16), Green);
                p.Shape(Painter.Circle(V(325, 140), 16), Red);
                Cross(p, V(150, 70), 1.1f);
                Worker(p, V(420, floor), reach: true);
                break;
            case 6: // unlatch, standing to the side
                Bucket(p, V(60, 14), handleOff: true, locked: true);
                Worker(p, V(300, floor), faceAway: true, reach: true);
                Arrow(p, V(230, 100), V(200, 60), Yellow);
                break;
            case 7: // door open, PPE on
                // The handle is not drawn on an open unit, so handleOff changes nothing in this
                // picture.
                Bucket(p, V(140, 14), handleOff: true, doorOpen: true);
                Worker(p, V(380, floor), faceAway: false);
                Check(p, V(440, 60), 0.8f, Green);
                break;
            case 8: // prove the meter on a known live source
                p.Shape(Painter.RoundedRect(V(60, 60), V(180, 200), 10), Cabinet);
                p.Shape(Painter.Polygon(V(130, 90), V(104, 134), V(122, 134), V(112, 170), V(146, 122), V(126, 122), V(138, 90)), Yellow);
                Meter(p, V(260, 36), Navy, live: true);
                Check(p, V(420, 60), 0.9f, Green);
                break;
            case 9: // phase to phase and to ground
                Bucket(p, V(40, 14), handleOff: true, doorOpen: true);
                // With live false the display shows a single ring, the zero reading, instead of
                // three bars.
                Meter(p, V(300, 36), Navy, live: false);
                p.Shape(Painter.Segment(V(310, 216), V(140, 140), 4), Red);
                p.Shape(Painter.Segment(V(380, 216), V(170, 150), 4), Color.Rgb(20, 20, 24));
                break;
            case 10: // no voltage: safe to work
                Meter(p, V(60, 36), Navy, live: false);
                Motor(p, V(230, 118), running: false);
                Check(p, V(420, 60), 1f, Green);
                break;
            // Stands for index 11, and any other index without a case of its own ends up here too.
            default: // work done: remove lock, test motor
                Motor(p, V(40, 118), running: true);
                // Steel instead of orange, as in LockOpenIcon: the lock is no longer in force.
                LockShape(p, V(330, 90), 1.6f, SteelLight);
                Arrow(p, V(330, 140), V(330, 200), Yellow);
                Check(p, V(420, 60), 1f, Green);
                break;
        }
        return p.Finish();
    }

    // ------------------------------------------------------------------ small pictures

    private static Texture2D PaintBurnHole()
    {
        // The fixed seed makes the ragged edge come out alike each time, which painting the
        // texture again relies on.
        var rnd = new Random(7);
        var p = new Painter(96, 96, "BurnHole");
        p.Shape(Painter.Circle(V(48, 48), 40), Color.Rgb(70, 40, 20).WithAlpha(0.55f));
        var pts = new Vector2[14];
        for (int i = 0; i < pts.Length; i++)
        {
            // The angle grows evenly and only the radius is random, from 18 up to just under 30.
            // So the outline never crosses itself and stays inside the scorched disc of radius 40.
            float a = i / (float)pts.Length * MathF.Tau, r = 18f + (float)rnd.NextDouble() * 12f;
            pts[i] = V(48 + MathF.Cos(a) * r, 48 + MathF.Sin(a) * r);
        }
        p.Shape(Painter.Polygon(pts), Color.Rgb(30, 18, 10));
        p.Shape(Painter.Circle(V(46, 50), 10), Color.Rgb(12, 8, 6));
        return p.Finish();
    }

    private static Texture2D PaintOpenSeam()
    {
        var p = new Painter(64, 160, "OpenSeam");
        // The points run down the right side of the gap and back up the left, which keeps the
        // outline a single closed shape.
        p.Shape(Painter.Polygon(V(28, 6), V(40, 40), V(34, 80), V(42, 120), V(32, 154), V(24, 120), V(30, 80), V(22, 40)), Color.Rgb(24, 22, 20));
        // Seven slanted threads across the gap, starting at y = 14 and ending with the one from
        // 140 to 146, within the height of 160.
        for (int i = 0; i < 7; i++) p.Shape(Painter.Segment(V(16, 14 + i * 21), V(48, 20 + i * 21), 2.5f), Color.Rgb(230, 220, 190));
        return p.Finish();
    }

    private static Texture2D PaintFoundRing()
    {
        var p = new Painter(128, 128, "FoundRing");
        p.Shape(Painter.Ring(V(64, 64), 52, 10), Orange);
        // At scale 0.7 the disc's radius is 18.2, so around (104, 24) it just fits into the corner
        // of the 128 pixel picture.
        Check(p, V(104, 24), 0.7f, Orange);
        return p.Finish();
    }

    private static Texture2D PaintFinger()
    {
        var p = new Painter(128, 128, "Finger");
        // The finger, hand and thumb overlap in one white, so they merge into a single outline;
        // the nail is painted last to stay visible.
        p.Shape(Painter.RoundedRect(V(52, 8), V(76, 74), 12), Color.white);
        p.Shape(Painter.RoundedRect(V(34, 56), V(100, 120), 20), Color.white);
        p.Shape(Painter.Segment(V(40, 70), V(40, 96), 16), Color.white);
        p.Shape(Painter.RoundedRect(V(55, 12), V(73, 30), 8), Color.Rgb(220, 226, 236));
        return p.Finish();
    }

    private static Texture2D PaintTick(Color c)
    {
        var p = new Painter(64, 64, "Tick");
        // The same outer rectangle as in PaintBox, so a tick laid over a box of equal size covers
        // it exactly.
        p.Shape(Painter.RoundedRect(V(4, 4), V(60, 60), 10), c);
        p.Shape(Painter.Segment(V(16, 32), V(28, 44), 8), Color.white);
        p.Shape(Painter.Segment(V(28, 44), V(48, 20), 8), Color.white);
        return p.Finish();
    }

    private static Texture2D PaintBox()
    {
        var p = new Painter(64, 64, "Box");
        p.Shape(Painter.RoundedRect(V(4, 4), V(60, 60), 10), SteelLight);
        p.Shape(Painter.RoundedRect(V(10, 10), V(54, 54), 6), Navy);
        return p.Finish();
    }

    private static Texture2D PaintChevrons()
    {
        var p = new Painter(128, 128, "Chevrons");
        for (int i = 0; i < 3; i++)
        {
            float y = 24 + i * 30;
            // The opacity rises from top to bottom, 0.45, 0.72 and 0.99, which leads the eye
            // downwards and stays below 1.
            var c = Ink.WithAlpha(0.45f + i * 0.27f);
            p.Shape(Painter.Segment(V(30, y), V(64, y + 24), 12), c);
            p.Shape(Painter.Segment(V(64, y + 24), V(98, y), 12), c);
        }
        return p.Finish();
    }

    private static Texture2D PaintHandleIcon()
    {
        var p = new Painter(128, 128, "HandleIcon");
        p.Shape(Painter.RoundedRect(V(14, 10), V(114, 118), 12), Cabinet);
        p.Shape(Painter.Circle(V(64, 64), 16), Color.Rgb(30, 30, 34));
        p.Shape(Painter.Segment(V(64, 64), V(64, 106), 16), Green);
        // The on position is only hinted at, thin and half transparent, against the solid green
        // handle pointing down; the arrow leads from the one to the other.
        p.Shape(Painter.Segment(V(64, 64), V(64, 22), 8), Red.WithAlpha(0.5f));
        Arrow(p, V(96, 30), V(96, 86), Orange);
        return p.Finish();
    }

    private static Texture2D PaintLockIcon(Color body)
    {
        var p = new Painter(96, 96, "LockIcon");
        // Placed below the middle (56 of 96) to leave room for the shackle above the body.
        LockShape(p, V(48, 56), 1.8f, body);
        return p.Finish();
    }

    private static Texture2D PaintFootprint()
    {
        var p = new Painter(64, 128, "Footprint");
        p.Shape(Painter.RoundedRect(V(16, 10), V(48, 78), 16), Color.Rgb(40, 44, 50).WithAlpha(0.7f));
        p.Shape(Painter.RoundedRect(V(18, 88), V(46, 120), 12), Color.Rgb(40, 44, 50).WithAlpha(0.7f));
        return p.Finish();
    }

    private static Texture2D PaintMotorWork()
    {
        // The same gradient as the slides, but without the floor band that Card adds.
        var p = new Painter(SlideW, SlideH, "MotorWork").Gradient(Color.Rgb(44, 60, 84), Color.Rgb(22, 34, 54));
        Motor(p, V(80, 110), running: false);
        // A lid lifted onto the terminal box: the box's top is at 110 - 26 = 84 and the bar
        // reaches down to 86, so no gap shows.
        p.Shape(Painter.RoundedRect(V(130, 70), V(190, 86), 3), Color.Rgb(30, 34, 40));
        // A spanner on the terminal box.
        p.Shape(Painter.Segment(V(200, 40), V(290, 120), 14), SteelLight);
        p.Shape(Painter.Ring(V(196, 36), 16, 10), SteelLight);
        p.Shape(Painter.RoundedRect(V(330, 120), V(430, 200), 8), Orange);
        p.Shape(Painter.RoundedRect(V(360, 104), V(400, 122), 6), Color.Rgb(30, 34, 40));
        return p.Finish();
    }

    /// <summary>Corner brackets round a tap target, as a viewfinder marks what to look at.</summary>
    private static Texture2D PaintTapFrame()
    {
        var p = new Painter(450, 210, "TapFrame");
        // Here w and h are the positions of the far edges, 444 and 204, not sizes. The margin m
        // must be at least half the thickness t, or the lines would be cut at the picture's edge.
        float l = 50f, t = 6f, m = 6f, w = 450f - m, h = 210f - m;
        // Each corner comes with the signs that point inwards from it. The top right one, (444, 6)
        // with (-1, 1), draws to (394, 6) and to (444, 56).
        foreach (var (c, dx, dy) in new[] { (V(m, m), 1f, 1f), (V(w, m), -1f, 1f), (V(m, h), 1f, -1f), (V(w, h), -1f, -1f) })
        {
            p.Shape(Painter.Segment(c, c + V(dx * l, 0f), t), Orange);
            p.Shape(Painter.Segment(c, c + V(0f, dy * l), t), Orange);
        }
        return p.Finish();
    }

    private static Texture2D PaintWellDone()
    {
        var p = new Painter(256, 256, "WellDone");
        p.Shape(Painter.Circle(V(128, 128), 116), Green);
        p.Shape(Painter.Ring(V(128, 128), 100, 8), Color.white.WithAlpha(0.8f));
        // Both strokes meet at (112, 168), which makes them one tick.
        p.Shape(Painter.Segment(V(76, 132), V(112, 168), 22), Color.white);
        p.Shape(Painter.Segment(V(112, 168), V(184, 92), 22), Color.white);
        return p.Finish();
    }
}
