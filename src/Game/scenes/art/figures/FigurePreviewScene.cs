/*
 * Builds three studio scenes from the game's own figure, glove and picture builders, so that the
 * art can be looked at without playing a job. Each scene method first calls Stage for camera,
 * light, floor and wall, then places its exhibits at fixed spots. The clip scenes also hang a
 * FreezeAt on each figure, which sets the pose later, in its first LateUpdate, and not while the
 * scene is being built. Environment variables can change the camera, the clip moment, the single
 * state shown and the clothing picture; they are read again at each build.
 */
using System;
using System.Globalization;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Look-at scenes for the figure art, outside the build order: every outfit side by side with the
/// standby person, the gloves and a clothing picture; the clips frozen at one moment; the
/// inspection art up close. VOLTWARDEN_FIGURE_POSE (0..1, default 0.5) picks the moment of the clips.
/// </summary>
public static class FigurePreviewScene
{
    public const string Name = "FigurePreview";
    public const string ClipsName = "FigurePreviewClips";
    public const string InspectionName = "FigurePreviewInspection";

    /// <summary>The outfits lined up, each a combination the jobs offer.</summary>
    public static readonly (BodyWear body, HeadWear head, HandWear hands)[] Outfits =
    {
        (BodyWear.WorkClothes, HeadWear.HardHatGlasses, HandWear.LeatherWork),
        (BodyWear.ArShirt8, HeadWear.FaceShieldBalaclava, HandWear.Rubber0),
        (BodyWear.Suit25, HeadWear.Hood25, HandWear.Rubber00),
        (BodyWear.Suit40, HeadWear.Hood40, HandWear.Rubber2),
    };

    [SceneBuilder(Name, -1)]
    public static void Build(Scene s)
    {
        Stage(new Vector3(0.2f, 1.25f, -5.2f), 6f, 36f);
        // Figures stand a metre apart, at x = -2.4, -1.4, -0.4 and 0.6, which leaves the standby
        // person at 1.7 clear of them. A fifth outfit would land at 1.6, almost inside that
        // person, so a longer list needs new spacing. The half turn makes figures, which look
        // along +z, face the camera at −z.
        for (int i = 0; i < Outfits.Length; i++)
        {
            var f = FigureBuilder.Build(null, "Figure " + i, FigureRole.Worker, new Vector3(-2.4f + i * 1.0f, 0, 0), 180f);
            f.Dress(Outfits[i].body, Outfits[i].head, Outfits[i].hands);
        }
        FigureBuilder.Build(null, "Standby", FigureRole.Standby, new Vector3(1.7f, 0, 0), 180f);
        var kinds = new[] { HandWear.LeatherWork, HandWear.Rubber00, HandWear.Rubber0, HandWear.Rubber2 };
        for (int i = 0; i < kinds.Length; i++)
        {
            var g = InspectionArt.GloveModel(null, "Glove " + kinds[i], kinds[i]);
            g.transform.position = new Vector3(2.12f + i * 0.16f, 0.17f, -0.7f);
            // Fans the four gloves about the row's middle: turns of -22.5, -7.5, 7.5 and 22.5
            // degrees.
            g.transform.rotation = MathUtil.Euler(0, (i - 1.5f) * 15f, 0);
        }
        Board(new Vector3(2.6f, 1.15f, 0.3f), InspectionArt.ClothingPicture(BodyWear.Suit25, (DefectLook.Burn, new Vector2(0.35f, 0.25f)), (DefectLook.Tear, new Vector2(0.6f, 0.75f))), 1.5f);
    }

    [SceneBuilder(ClipsName, -1)]
    public static void BuildClips(Scene s)
    {
        // A non-empty value replaces the whole grid with a strip of that one state. The name is
        // passed on unchecked, and PoseMoment has no effect there, since the strip sets its own
        // moments.
        if (Environment.GetEnvironmentVariable("VOLTWARDEN_FIGURE_STATE") is { Length: > 0 } one)
        {
            Filmstrip(one);
            return;
        }
        Stage(new Vector3(0f, 4.6f, -5.6f), 8f, 46f, new Vector3(0f, 0.5f, 2.2f));
        float at = PoseMoment();
        var states = FigureArt.States;
        for (int i = 0; i < states.Length; i++)
        {
            // Fills rows of five from the left, each row 2.3 m further back: state 7 gets column
            // 2, row 1, so x = 0 and z = 2.3.
            int col = i % 5, row = i / 5;
            // The standby roles go by position in FigureArt.States, so reordering that array, or
            // inserting a state before these two, means changing 7 and 8 as well. Filmstrip goes
            // by the name's prefix instead.
            var f = FigureBuilder.Build(null, "Figure " + states[i], i == 7 || i == 8 ? FigureRole.Standby : FigureRole.Worker,
                new Vector3(-2.6f + col * 1.3f, 0, row * 2.3f), 180f);
            // Outfits repeat when there are more states than outfits, so state 4 wears the first
            // again. Standby figures still use up a turn but are not dressed.
            var o = Outfits[i % Outfits.Length];
            if (f.role == FigureRole.Worker) f.Dress(o.body, o.head, o.hands);
            f.gameObject.AddComponent<FreezeAt>().Set(states[i], at);
            // The label is a child of the turned figure, so local z = 0.75 lies in front of its
            // feet, towards the camera, and the 180 in its own angles cancels the figure's turn so
            // that the text reads upright. The 2 cm lift keeps it off the floor's surface.
            WorldKit.Text("Label", f.transform, new Vector3(0, 0.02f, 0.75f), states[i], 32, 0.045f, ShellArt.Ink, euler: new Vector3(90, 180, 0));
        }
    }

    /// <summary>One state at six moments from its start to its end, seen three-quarters from the front.</summary>
    private static void Filmstrip(string state)
    {
        Stage(new Vector3(0.6f, 1.7f, -6.4f), 6f, 40f, new Vector3(0.6f, 0.8f, 0f));
        for (int i = 0; i < 6; i++)
        {
            var f = FigureBuilder.Build(null, "Figure " + i, state.StartsWith("Standby", StringComparison.Ordinal) ? FigureRole.Standby : FigureRole.Worker,
                new Vector3(-2.6f + i * 1.25f, 0, 0), 150f);
            if (f.role == FigureRole.Worker) f.Dress(BodyWear.ArShirt8, HeadWear.FaceShieldBalaclava, HandWear.Rubber0);
            // Dividing by 5 and not 6 makes the strip include both ends: 0, 0.2, 0.4, 0.6, 0.8 and
            // 1.
            f.gameObject.AddComponent<FreezeAt>().Set(state, i / 5f);
            WorldKit.Text("Label", null, new Vector3(-2.6f + i * 1.25f, 0.02f, -0.7f), $"{i / 5f:0.0}", 32, 0.03f, ShellArt.Ink, euler: new Vector3(90, 0, 0));
        }
    }

    [SceneBuilder(InspectionName, -1)]
    public static void BuildInspection(Scene s)
    {
        Stage(new Vector3(0f, 1.0f, -2.2f), 2.4f, 34f, new Vector3(0f, 1.0f, 0f));
        // The job's own defects where its content puts them: a rubber glove and a protector, palm side and back.
        var defects = GameContent.Defects(GameEngine.Require());
        for (int i = 0; i < 4; i++)
        {
            // The order is glove palm, glove back, protector palm, protector back. Both copies of
            // a pair get the full defect list, so a defect on either side faces the camera on one
            // of them.
            bool protector = i >= 2, back = i % 2 == 1;
            var g = protector ? InspectionArt.ProtectorModel(null, "Protector" + i) : InspectionArt.GloveModel(null, "Glove Rubber" + i, HandWear.Rubber0);
            g.transform.position = new Vector3(-0.86f + i * 0.22f, 1.0f, -0.3f);
            g.transform.rotation = MathUtil.Euler(0, back ? 180f : 0f, 0);
            foreach (var d in protector ? defects.protectors : defects.gloves)
            {
                // Missing coordinates fall back one by one: an empty array gives (0, 0, -0.03), a
                // point on the palm side.
                var at = new Vector3(d.at.Length > 0 ? d.at[0] : 0f, d.at.Length > 1 ? d.at[1] : 0f, d.at.Length > 2 ? d.at[2] : -0.03f);
                // The sign of z picks the side: below zero is the palm (−z), zero or more the
                // back. An unknown look name is drawn as a hole.
                InspectionArt.GloveDefect(g.transform, d.name, Enum.TryParse<DefectLook>(d.look, out var l) ? l : DefectLook.Hole, at, at.Z < 0f ? -Vector3.UnitZ : Vector3.UnitZ);
            }
        }
        var kinds = new[] { HandWear.Rubber00, HandWear.Rubber2 };
        for (int i = 0; i < kinds.Length; i++)
        {
            var g = InspectionArt.GloveModel(null, "Glove " + kinds[i], kinds[i]);
            g.transform.position = new Vector3(0.02f + i * 0.2f, 0.62f, -0.3f);
            g.transform.rotation = MathUtil.Euler(0, 180f, 0);
        }
        // A texture swap puts its defect on the palm of the red glove too.
        GameObjectGlove("Glove Rubber00")!.surfaceMaterial.mainTexture = InspectionArt.GloveTexture(HandWear.Rubber00, DefectLook.Swelling);
        var kind = Enum.TryParse<BodyWear>(Environment.GetEnvironmentVariable("VOLTWARDEN_FIGURE_PICTURE"), out var k) ? k : BodyWear.Suit25;
        Board(new Vector3(0.72f, 1.0f, -0.3f), InspectionArt.ClothingPicture(kind,
            (DefectLook.Hole, new Vector2(0.3f, 0.12f)), (DefectLook.Tear, new Vector2(0.62f, 0.2f)), (DefectLook.OilStain, new Vector2(0.42f, 0.4f)),
            (DefectLook.BrokenClosure, new Vector2(0.5f, 0.09f)), (DefectLook.WornThin, new Vector2(0.4f, 0.62f)), (DefectLook.Burn, new Vector2(0.65f, 0.66f)),
            (DefectLook.OpenSeam, new Vector2(0.32f, 0.83f)), (DefectLook.UnreadableLabel, new Vector2(0.5f, 0.55f))), 1.12f);
        // One counter runs through all three loops, so the head and hand pictures continue the
        // grid where the body pictures stop.
        int n = 0;
        foreach (var w in Enum.GetValues<BodyWear>()) Board(OptionAt(n++), InspectionArt.OptionPicture(w), 0.14f);
        foreach (var w in Enum.GetValues<HeadWear>()) Board(OptionAt(n++), InspectionArt.OptionPicture(w), 0.14f);
        foreach (var w in Enum.GetValues<HandWear>()) Board(OptionAt(n++), InspectionArt.OptionPicture(w), 0.14f);
    }

    /// <summary>
    /// Finds a glove by its exact object name, so the names given while building are part of the
    /// lookup; null when none matches.
    /// </summary>
    private static GloveArt? GameObjectGlove(string name) => Array.Find(EngineObject.FindObjectsOfType<GloveArt>(), g => g.name == name);

    /// <summary>
    /// Fills columns of seven from the top down: picture 6 is at y = 0.54, and picture 7 starts the
    /// next column at x = 0.18, y = 1.5. The 0.16 step leaves 2 cm between boards 0.14 high.
    /// </summary>
    private static Vector3 OptionAt(int i) => new(0.02f + (i / 7) * 0.16f, 1.5f - (i % 7) * 0.16f, -0.3f);

    private static float PoseMoment()
    {
        var v = Environment.GetEnvironmentVariable("VOLTWARDEN_FIGURE_POSE");
        // Unset or unreadable text gives 0.5, and numbers outside the range are clamped, so "2"
        // shows the end of the clip.
        return float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var t) ? Math.Clamp(t, 0f, 1f) : 0.5f;
    }

    /// <summary>Camera, lights and a floor: a plain studio.</summary>
    private static void Stage(Vector3 cameraAt, float lookDistance, float fov, Vector3? lookAt = null)
    {
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        // VOLTWARDEN_FIGURE_CAMERA="x,y,z,lx,ly,lz" puts the camera elsewhere, looking at the second point.
        var v = (Environment.GetEnvironmentVariable("VOLTWARDEN_FIGURE_CAMERA") ?? "").Split(',');
        var n = new float[6];
        // All six values must parse before any is used; otherwise the scene's own view stays
        // whole. Invariant culture keeps the point as decimal mark, as the comma separates the
        // values.
        if (v.Length == 6 && Array.TrueForAll(v, x => float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
        {
            for (int i = 0; i < 6; i++) n[i] = float.Parse(v[i], CultureInfo.InvariantCulture);
            cameraAt = new Vector3(n[0], n[1], n[2]);
            lookAt = new Vector3(n[3], n[4], n[5]);
        }
        camGo.transform.position = cameraAt;
        // lookDistance counts only when there is no look-at point. It then aims slightly down:
        // from (0.2, 1.25, -5.2) with distance 6, at (0.2, 0.9, 0.8).
        camGo.transform.LookAt(lookAt ?? cameraAt + new Vector3(0, -0.35f * lookDistance / 6f, lookDistance));
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = Color.Rgb(38, 48, 66);
        cam.fieldOfView = fov;
        RenderSettings.ambientLight = new Color(0.36f, 0.38f, 0.44f, 1f);
        var sun = new SceneObject("Key Light");
        sun.transform.rotation = MathUtil.Euler(40f, 30f, 0f);
        var key = sun.AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = new Color(1f, 0.97f, 0.92f, 1f);
        key.intensity = 1.0f;
        // Centred half its thickness below zero, so its top is at y = 0, where the figures stand.
        WorldKit.Part("Floor", PrimitiveType.Cube, null, new Vector3(0, -0.05f, 1f), Vector3.Zero, new Vector3(16f, 0.1f, 14f), Color.Rgb(112, 116, 118), 0.1f, 0f);
        WorldKit.Part("Wall", PrimitiveType.Cube, null, new Vector3(0, 2f, 7f), Vector3.Zero, new Vector3(16f, 4f, 0.1f), Color.Rgb(150, 154, 150), 0.1f, 0f);
    }

    /// <summary>A picture on a board, its height in metres, facing the camera (−z).</summary>
    private static void Board(Vector3 at, Sprite picture, float height)
    {
        var go = new SceneObject("Board " + picture.name);
        go.transform.position = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = picture;
        // The picture's height at scale 1. Dividing the wanted height by it gives one scale for
        // all axes, which keeps the picture's proportions.
        float h = picture.size.Y / picture.pixelsPerUnit;
        go.transform.localScale = Vector3.One * (height / h);
    }

    /// <summary>Holds a figure in one state at one moment, so a screenshot shows that pose.</summary>
    private sealed class FreezeAt : Behaviour
    {
        private string state = FigureClips.Idle;
        private float at;
        private int frames;

        public void Set(string s, float normalized) { state = s; at = normalized; }

        protected override void LateUpdate()
        {
            var a = GetComponent<Animator>()!;
            // Play runs once, on the first LateUpdate, after Set has stored the state; zero speed
            // then stops the clip from moving on. Later calls to Set would change nothing on
            // screen.
            if (frames++ == 0) { a.Play(state, at); a.speed = 0f; }
        }
    }
}
