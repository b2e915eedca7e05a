/*
 * Builds a complete room as a tree of scene objects under one root, with the origin at the middle
 * of the floor, y up and the back wall at +z. Build fixes the size, lays the surfaces, sets the
 * lighting, then adds either plant or electrical-room fittings. One list of lamp spots feeds both
 * the wall textures and the lamp models, so painted light and visible lamps agree. Surfaces and
 * lenses are unlit because their light is in the texture or colour, while painted fittings take
 * the real lights. Parts made through SiteKit carry no collider, so they don't catch taps.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The rooms both jobs stand in: one quad per floor, wall and ceiling with baked light, and a few fittings that make the place.</summary>
internal static class RoomBuilder
{
    public static SceneObject Build(Transform? parent, SiteKind kind, Vector3 size)
    {
        // Raises each side to a minimum before anything is derived from it, so textures, walls and
        // fittings share the same size. A request of (2, 2, 5) builds a room of (3, 2.4, 5).
        size = new Vector3(MathF.Max(size.X, 3f), MathF.Max(size.Y, 2.4f), MathF.Max(size.Z, 3f));
        var root = WorldKit.Node(kind == SiteKind.PlantFloor ? "Plant Floor" : "Electrical Room", parent, Vector3.Zero);
        var t = root.transform;
        // Half extents in x and z, but the full height in y: walls stand at ±hx and ±hz, the floor
        // at 0 and the ceiling at hy.
        float hx = size.X / 2f, hz = size.Z / 2f, hy = size.Y;

        // The floor keeps its collider: the jobs may tap it or rest things on it.
        var floor = WorldKit.Part("Floor", PrimitiveType.Quad, t, Vector3.Zero, new Vector3(90f, 0f, 0f), new Vector3(size.X, size.Z, 1f),
            SiteKit.Unlit(Color.white, SiteTextures.Floor(kind, size), "Floor"));
        _ = floor;
        // Each spot is a floor-plan point: its X is the room's x and its Y is the room's z. The
        // walls and the fittings below must use this same list.
        var lamps = SiteTextures.LampSpots(kind, size);
        // The two functions turn a lamp spot into wall terms: its place along the quad's own x
        // axis, measured from the wall's middle, and its distance from the wall. The back wall
        // isn't turned, so its axis is the room's x.
        Wall("Back Wall", t, kind, new Vector3(0, hy / 2, hz), 0f, size.X, hy, lamps, l => l.X, l => hz - l.Y);
        // With a yaw of -90 the quad faces +x into the room and its own x axis runs along the
        // room's +z, hence l.Y unsigned. The right wall runs the other way, so it negates l.Y, and
        // the front wall negates l.X. A wrong sign would mirror the painted light.
        Wall("Left Wall", t, kind, new Vector3(-hx, hy / 2, 0), -90f, size.Z, hy, lamps, l => l.Y, l => l.X + hx);
        Wall("Right Wall", t, kind, new Vector3(hx, hy / 2, 0), 90f, size.Z, hy, lamps, l => -l.Y, l => hx - l.X);
        Wall("Front Wall", t, kind, new Vector3(0, hy / 2, -hz), 180f, size.X, hy, lamps, l => -l.X, l => l.Y + hz);
        SiteKit.Deco("Ceiling", PrimitiveType.Quad, t, new Vector3(0, hy, 0), new Vector3(90f, 0f, 0f), new Vector3(size.X, size.Z, 1f),
            SiteKit.Unlit(Color.white, SiteTextures.Ceiling(kind, size), "Ceiling"));

        Lighting(t, kind);
        // Any kind other than PlantFloor gets the electrical-room fittings, and the root's name
        // follows the same split.
        if (kind == SiteKind.PlantFloor) PlantFittings(t, size, lamps);
        else RoomFittings(t, size, lamps);
        return root;
    }

    /// <summary>
    /// Hangs one wall quad whose texture is painted for the lamps closest to it. The pos is the
    /// quad's centre, and yaw must turn its face into the room.
    /// </summary>
    private static void Wall(string name, Transform t, SiteKind kind, Vector3 pos, float yaw, float width, float height,
        IReadOnlyList<Vector2> lamps, Func<Vector2, float> along, Func<Vector2, float> distance)
    {
        // Bake the light of the row of lamps nearest this wall.
        float nearest = float.MaxValue;
        // With no lamps, nearest stays at float.MaxValue and the row stays empty, and both go to
        // the texture like that.
        foreach (var l in lamps) nearest = MathF.Min(nearest, distance(l));
        var row = new List<float>();
        // Keeps lamps within 5 cm of the nearest distance, so float error doesn't split a row.
        // Distances of 1.50, 1.52 and 3.00 keep the first two. Places along the wall are rounded
        // to centimetres, 1.234 becoming 1.23.
        foreach (var l in lamps) if (MathF.Abs(distance(l) - nearest) < 0.05f) row.Add(MathF.Round(along(l), 2));
        var tex = SiteTextures.Wall(kind, width, height, row, nearest);
        SiteKit.Deco(name, PrimitiveType.Quad, t, pos, new Vector3(0f, yaw, 0f), new Vector3(width, height, 1f), SiteKit.Unlit(Color.white, tex, name));
    }

    /// <summary>
    /// The ambient colour is global render state, not part of the room, so building another room
    /// replaces it. It matters to the lit materials; the unlit walls, floor and ceiling keep their
    /// painted brightness.
    /// </summary>
    private static void Lighting(Transform t, SiteKind kind)
    {
        RenderSettings.ambientLight = kind == SiteKind.PlantFloor ? new Color(0.36f, 0.38f, 0.42f, 1f) : new Color(0.4f, 0.42f, 0.46f, 1f);
        // A directional light shines along its rotation, so the node's position has no bearing;
        // the 52° pitch and 24° yaw set where the shading falls.
        var key = WorldKit.Node("Key Light", t, Vector3.Zero, new Vector3(52f, 24f, 0f)).AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = new Color(1f, 0.97f, 0.92f, 1f);
        key.intensity = 0.75f;
    }

    /// <summary>
    /// Places one lamp around the centre of its shade or housing. The caller passes the materials
    /// in, so all lamps of a room share one pair.
    /// </summary>
    private static void Lamp(Transform t, Vector3 at, bool highBay, Material housing, Material lens)
    {
        if (highBay)
        {
            SiteKit.RodY("LampRod", t, at + new Vector3(0, 0.35f, 0), 0.03f, 0.7f, housing);
            SiteKit.Deco("LampShade", PrimitiveType.Cylinder, t, at, Vector3.Zero, new Vector3(0.55f, 0.09f, 0.55f), housing);
            // A cylinder's y scale is half its height, so the shade above is 0.18 tall with its
            // underside 0.09 below the centre. The lens is centred on that face and shows 1 cm
            // below it.
            SiteKit.Deco("LampLens", PrimitiveType.Cylinder, t, at - new Vector3(0, 0.09f, 0), Vector3.Zero, new Vector3(0.45f, 0.01f, 0.45f), lens);
        }
        else
        {
            SiteKit.Box("LampHousing", t, at, new Vector3(1.25f, 0.08f, 0.32f), housing);
            // The housing's underside is 0.04 below its centre; the lens reaches 0.0525 below, so
            // it stands proud of the housing instead of being hidden inside.
            SiteKit.Box("LampLens", t, at - new Vector3(0, 0.045f, 0), new Vector3(1.15f, 0.015f, 0.22f), lens);
        }
    }

    private static void RoomFittings(Transform t, Vector3 size, IReadOnlyList<Vector2> lamps)
    {
        float hx = size.X / 2f, hz = size.Z / 2f, hy = size.Y;
        var housing = SiteKit.Paint(Color.Rgb(214, 216, 218), 0.2f, "LampHousing");
        var lens = SiteKit.Unlit(Color.Rgb(255, 252, 240), null, "LampLens");
        // The drop of 0.04 is half the housing's height, which puts its top flush with the
        // ceiling.
        foreach (var l in lamps) Lamp(t, new Vector3(l.X, hy - 0.04f, l.Y), false, housing, lens);

        // Ladder cable tray along the back wall, with the cables lying in it.
        var steel = SiteKit.Paint(Color.Rgb(160, 166, 170), 0.5f, "TraySteel");
        var cable = SiteKit.Paint(Color.Rgb(28, 30, 34), 0.3f, "Cable");
        // Height and depth of the tray's centre line. Rails, bottom, cables, brackets and hangers
        // are all offset from these two, so the tray moves as one.
        float ty = hy - 0.45f, tz = hz - 0.32f;
        SiteKit.Box("TrayRailFront", t, new Vector3(0, ty, tz - 0.15f), new Vector3(size.X, 0.08f, 0.015f), steel);
        SiteKit.Box("TrayRailBack", t, new Vector3(0, ty, tz + 0.15f), new Vector3(size.X, 0.08f, 0.015f), steel);
        SiteKit.Box("TrayBottom", t, new Vector3(0, ty - 0.035f, tz), new Vector3(size.X, 0.01f, 0.3f), steel);
        // The cables are 0.045 thick at 0.075 spacing, leaving 3 cm between them, and lie just
        // above the tray bottom between the rails.
        for (int i = 0; i < 3; i++) SiteKit.RodX("TrayCable" + i, t, new Vector3(0, ty - 0.005f, tz - 0.08f + i * 0.075f), 0.045f, size.X, cable);
        // Supports start 1 m from the left wall and repeat every 2.5 m: a 6 m wide room gets them
        // at x = -2 and 0.5.
        for (float x = -hx + 1f; x < hx; x += 2.5f)
        {
            SiteKit.Box("TrayBracket", t, new Vector3(x, ty - 0.05f, tz + 0.02f), new Vector3(0.04f, 0.03f, 0.62f), steel);
            // Centred halfway between tray and ceiling with the whole gap as its length, so the
            // hanger meets both at any room height. It passes just in front of the front rail.
            SiteKit.RodY("TrayHanger", t, new Vector3(x, (ty + hy) / 2f, tz - 0.17f), 0.015f, hy - ty, steel);
        }

        // The door into the room, on the left wall by the walkway.
        float dz = -hz + 1.2f;
        var frame = SiteKit.Paint(Color.Rgb(60, 66, 76), 0.4f, "DoorFrame");
        var leaf = SiteKit.Paint(Color.Rgb(88, 104, 128), 0.45f, "DoorLeaf");
        // The door parts step outwards from this plane, 2 cm inside the wall: leaf face at +0.035,
        // frame face at +0.04, window face at +0.045. Keeping the faces apart stops them
        // flickering against each other.
        var wx = -hx + 0.02f;
        SiteKit.Box("DoorJambA", t, new Vector3(wx, 1.1f, dz - 0.53f), new Vector3(0.08f, 2.2f, 0.08f), frame);
        SiteKit.Box("DoorJambB", t, new Vector3(wx, 1.1f, dz + 0.53f), new Vector3(0.08f, 2.2f, 0.08f), frame);
        SiteKit.Box("DoorHead", t, new Vector3(wx, 2.22f, dz), new Vector3(0.08f, 0.08f, 1.14f), frame);
        // The jamb centres are 1.06 apart and each is 0.08 wide, so the opening is 0.98, exactly
        // the leaf's width. Change these together.
        SiteKit.Box("DoorLeaf", t, new Vector3(wx + 0.01f, 1.08f, dz), new Vector3(0.05f, 2.14f, 0.98f), leaf);
        SiteKit.Box("DoorPushBar", t, new Vector3(wx + 0.06f, 1.0f, dz), new Vector3(0.04f, 0.05f, 0.8f), steel);
        SiteKit.Box("DoorWindow", t, new Vector3(wx + 0.04f, 1.6f, dz - 0.25f), new Vector3(0.01f, 0.45f, 0.18f), SiteKit.Paint(Color.Rgb(40, 58, 72), 0.9f, "Glass"));
        SiteKit.Box("ExitSign", t, new Vector3(wx + 0.08f, 2.45f, dz), new Vector3(0.1f, 0.18f, 0.36f), SiteKit.Unlit(Color.Rgb(240, 240, 236)));
        // The words float 5 mm in front of the sign box. Words takes no rotation, so the turn to
        // face +x into the room is set afterwards.
        SiteKit.Words("ExitText", t, new Vector3(wx + 0.135f, 2.45f, dz), "EXIT", 0.12f, Color.Rgb(220, 20, 20)).transform.localRotation = MathUtil.Euler(0f, -90f, 0f);
        Sign(t, "DoorSign", new Vector3(wx + 0.045f, 1.62f, dz + 0.2f), -90f, 0.3f, Color.Rgb(200, 20, 24), "DANGER", "ELECTRICAL ROOM\nAUTHORIZED\nPERSONNEL ONLY");

        // Fire extinguisher on the right wall by the front.
        Extinguisher(t, new Vector3(hx - 0.12f, 0f, -hz + 1.6f));

        // Warning signs either side of the gear's place on the back wall.
        Sign(t, "HighVoltageSignL", new Vector3(-hx + 1.1f, 1.75f, hz - 0.01f), 0f, 0.5f, Color.Rgb(200, 20, 24), "DANGER", "HIGH VOLTAGE\nKEEP OUT");
        // Both signs are centred 1.1 m from their side walls and are 0.5 wide, which leaves the
        // room's width less 2.7 m clear between them.
        Sign(t, "PpeSignR", new Vector3(hx - 1.1f, 1.75f, hz - 0.01f), 0f, 0.5f, ShellArt.SafetyOrange, "WARNING", "ARC FLASH HAZARD\nPPE REQUIRED BEYOND\nTHIS POINT");

        // A lighting panel on the right wall with its conduit up to the ceiling.
        var panelPaint = SiteKit.Paint(SiteKit.MccGrey, 0.4f, "Panelboard");
        var pz = hz - 1.4f;
        SiteKit.Box("Panelboard", t, new Vector3(hx - 0.08f, 1.45f, pz), new Vector3(0.14f, 0.95f, 0.55f), panelPaint);
        SiteKit.Box("PanelboardDoor", t, new Vector3(hx - 0.155f, 1.45f, pz), new Vector3(0.012f, 0.85f, 0.47f), panelPaint);
        // The panel's top is at 1.925, so starting the conduit at 1.92 sinks it slightly into the
        // box and leaves no gap; it runs from there to the ceiling.
        SiteKit.RodY("PanelboardConduit", t, new Vector3(hx - 0.08f, (1.92f + hy) / 2f, pz), 0.05f, hy - 1.92f, steel);
        SiteKit.Words("PanelboardLabel", t, new Vector3(hx - 0.165f, 1.78f, pz), "LP-1", 0.05f, Color.Rgb(20, 20, 20)).transform.localRotation = MathUtil.Euler(0f, 90f, 0f);
    }

    /// <summary>A sign on a wall, words painted in: header band with its word, body lines below. Facing −z before its yaw.</summary>
    internal static SceneObject Sign(Transform t, string name, Vector3 pos, float yaw, float width, Color header, string headWord, string body)
    {
        var node = WorldKit.Node(name, t, pos, new Vector3(0f, yaw, 0f));
        // The height follows from the width, so a sign 0.5 wide is 0.3125 high. The texture is
        // made without knowing the width, so a fixed ratio keeps the lettering's proportions the
        // same on every sign.
        float h = width * 0.625f;
        SiteKit.Face("Face", node.transform, Vector3.Zero, new Vector2(width, h), SiteKit.Unlit(new Color(0.92f, 0.92f, 0.92f, 1f), SiteTextures.Sign(header, headWord, body), name));
        return node;
    }

    /// <summary>
    /// Stacks the parts upwards from a point on the floor. Offsets are in room axes, with the
    /// bracket on the +x side and the sign facing -x, so it suits the right wall only.
    /// </summary>
    private static void Extinguisher(Transform t, Vector3 floorAt)
    {
        var red = SiteKit.Paint(Color.Rgb(196, 24, 24), 0.6f, "Extinguisher");
        var black = SiteKit.Paint(Color.Rgb(25, 25, 25), 0.3f, "Hose");
        var p = floorAt + new Vector3(-0.02f, 0f, 0f);
        SiteKit.RodY("ExtinguisherBody", t, p + new Vector3(0, 0.62f, 0), 0.16f, 0.5f, red);
        // A flattened sphere centred on the body's top edge at 0.87, so its upper half forms the
        // shoulder under the valve.
        SiteKit.Deco("ExtinguisherTop", PrimitiveType.Sphere, t, p + new Vector3(0, 0.87f, 0), Vector3.Zero, new Vector3(0.16f, 0.08f, 0.16f), red);
        SiteKit.Box("ExtinguisherValve", t, p + new Vector3(0, 0.94f, 0), new Vector3(0.05f, 0.07f, 0.05f), black);
        SiteKit.Box("ExtinguisherLever", t, p + new Vector3(0, 0.98f, -0.05f), new Vector3(0.03f, 0.015f, 0.12f), black);
        SiteKit.Between("ExtinguisherHose", PrimitiveType.Cylinder, t, p + new Vector3(-0.02f, 0.93f, -0.05f), p + new Vector3(-0.06f, 0.5f, -0.09f), 0.025f, black);
        SiteKit.Box("ExtinguisherBracket", t, p + new Vector3(0.09f, 0.75f, 0), new Vector3(0.02f, 0.3f, 0.06f), black);
        Sign(t, "ExtinguisherSign", floorAt + new Vector3(-0.105f, 1.35f, 0f), 90f, 0.26f, Color.Rgb(196, 24, 24), "FIRE", "EXTINGUISHER");
    }

    private static void PlantFittings(Transform t, Vector3 size, IReadOnlyList<Vector2> lamps)
    {
        float hx = size.X / 2f, hz = size.Z / 2f, hy = size.Y;
        var housing = SiteKit.Paint(Color.Rgb(60, 66, 76), 0.4f, "HighBay");
        var lens = SiteKit.Unlit(Color.Rgb(255, 250, 232), null, "HighBayLens");
        foreach (var l in lamps) Lamp(t, new Vector3(l.X, hy - 0.8f, l.Y), true, housing, lens);

        // Steel columns along the walls, their feet in striped guards.
        var beam = SiteKit.Paint(Color.Rgb(84, 104, 132), 0.35f, "Column");
        var guard = SiteKit.Unlit(ShellArt.Warning * 0.92f, SiteTextures.Stripes, "ColumnGuard");
        var cols = new List<Vector2>();
        // A column stands at both side walls every 5 m, starting 2 m from the front. A room 10 m
        // deep gets z = -3 and 2, so four columns. In these points Y again holds the room's z.
        for (float z = -hz + 2f; z < hz - 0.5f; z += 5f) { cols.Add(new Vector2(-hx + 0.3f, z)); cols.Add(new Vector2(hx - 0.3f, z)); }
        // Back-wall columns start 5 m from the left and stop 2 m short of the right, so a room 7 m
        // wide or less has none.
        for (float x = -hx + 5f; x < hx - 2f; x += 6f) cols.Add(new Vector2(x, hz - 0.3f));
        foreach (var c in cols)
        {
            var at = new Vector3(c.X, 0, c.Y);
            SiteKit.Box("ColumnWeb", t, at + new Vector3(0, hy / 2, 0), new Vector3(0.03f, hy, 0.26f), beam);
            SiteKit.Box("ColumnFlangeA", t, at + new Vector3(-0.13f, hy / 2, 0), new Vector3(0.02f, hy, 0.28f), beam);
            SiteKit.Box("ColumnFlangeB", t, at + new Vector3(0.13f, hy / 2, 0), new Vector3(0.02f, hy, 0.28f), beam);
            // The guard is wider than the steel section and hides its lowest metre; being 0.4
            // square and centred 0.3 from the wall, it clears the wall by 0.1.
            SiteKit.Box("ColumnGuard", t, at + new Vector3(0, 0.5f, 0), new Vector3(0.4f, 1f, 0.4f), guard);
            SiteKit.Shadow(t, at, new Vector2(0.9f, 0.9f));
        }

        // Service pipes along the back wall, colour-coded, on brackets.
        var pipes = new[] { (Color.Rgb(40, 130, 70), "WaterPipe"), (Color.Rgb(40, 90, 170), "AirPipe"), (ShellArt.Warning, "GasPipe") };
        // Pipes stack upwards at 0.22 spacing, from 1.5 to 1.06 below the ceiling. The brackets
        // further down span 1.65 to 0.95 below it, so a fourth pipe would need taller ones.
        for (int i = 0; i < pipes.Length; i++)
            SiteKit.RodX(pipes[i].Item2, t, new Vector3(0, hy - 1.5f + i * 0.22f, hz - 0.2f), 0.12f, size.X, SiteKit.Paint(pipes[i].Item1, 0.55f, pipes[i].Item2));
        var bracket = SiteKit.Paint(SiteKit.Dark, 0.3f, "PipeBracket");
        for (float x = -hx + 2f; x < hx; x += 4f) SiteKit.Box("PipeBracket", t, new Vector3(x, hy - 1.3f, hz - 0.15f), new Vector3(0.05f, 0.7f, 0.1f), bracket);

        // A belt conveyor along the left wall, with a few cartons on it; the back wall stays clear for the gear.
        Conveyor(t, new Vector3(-hx + 1.4f, 0f, 0.5f), MathF.Min(size.Z - 4f, 9f), 90f);

        Sign(t, "PlantSign", new Vector3(hx - 2f, 2.2f, hz - 0.01f), 0f, 0.7f, ShellArt.SafetyOrange, "WARNING", "MOVING MACHINERY\nKEEP HANDS CLEAR");
    }

    /// <summary>A belt conveyor on legs, its length along x before the yaw, origin on the floor at its middle.</summary>
    internal static void Conveyor(Transform parent, Vector3 position, float length, float yaw = 0f)
    {
        // The node carries the position and yaw, so every part below is placed in its local space
        // with the length along x.
        var t = WorldKit.Node("Conveyor", parent, position, new Vector3(0f, yaw, 0f)).transform;
        var at = Vector3.Zero;
        var frame = SiteKit.Paint(ShellArt.Steel, 0.4f, "ConveyorFrame");
        var belt = SiteKit.Paint(Color.Rgb(36, 38, 40), 0.15f, "ConveyorBelt");
        var roller = SiteKit.Paint(SiteKit.Metal, 0.6f, "ConveyorRoller");
        var box = SiteKit.Paint(Color.Rgb(176, 134, 84), 0.1f, "Carton");
        float y = 0.85f, w = 0.7f;
        SiteKit.Box("ConveyorSideA", t, at + new Vector3(0, y, -w / 2), new Vector3(length, 0.16f, 0.04f), frame);
        SiteKit.Box("ConveyorSideB", t, at + new Vector3(0, y, w / 2), new Vector3(length, 0.16f, 0.04f), frame);
        SiteKit.Box("ConveyorBelt", t, at + new Vector3(0, y + 0.05f, 0), new Vector3(length - 0.1f, 0.04f, w - 0.06f), belt);
        SiteKit.RodZ("ConveyorHead", t, at + new Vector3(length / 2 - 0.05f, y + 0.02f, 0), 0.12f, w - 0.02f, roller);
        SiteKit.RodZ("ConveyorTail", t, at + new Vector3(-length / 2 + 0.05f, y + 0.02f, 0), 0.12f, w - 0.02f, roller);
        // One leg pair per full 2.5 m plus one: 6 m gives 3 and 9 m gives 4. The minimum of two
        // also keeps the division by legs - 1 below from being by zero.
        int legs = Math.Max(2, (int)(length / 2.5f) + 1);
        for (int i = 0; i < legs; i++)
        {
            // Spreads the pairs evenly between points 0.2 in from each end: for 6 m and three
            // pairs, x = -2.8, 0 and 2.8.
            float x = -length / 2 + 0.2f + i * (length - 0.4f) / (legs - 1);
            SiteKit.Box("ConveyorLegA", t, at + new Vector3(x, y / 2, -w / 2 + 0.02f), new Vector3(0.06f, y, 0.06f), frame);
            SiteKit.Box("ConveyorLegB", t, at + new Vector3(x, y / 2, w / 2 - 0.02f), new Vector3(0.06f, y, 0.06f), frame);
        }
        // The belt's top is at y + 0.07 and a carton's half height is 0.14, so cartons rest on the
        // belt. Spacing scales with length, and i % 2 shifts them 4 cm to alternate sides.
        for (int i = 0; i < 3; i++)
            SiteKit.Box("Carton" + i, t, at + new Vector3(-length / 3 + i * length / 3.2f, y + 0.07f + 0.14f, (i % 2) * 0.08f - 0.04f), new Vector3(0.4f, 0.28f, 0.36f), box);
        SiteKit.Shadow(t, at, new Vector2(length + 0.4f, w + 0.5f));
    }
}
