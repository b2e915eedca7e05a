/*
 * Puts together the whole stage for a job in one call to Build and hands back the GameSite
 * component, whose fields hold what was made. Build works in order: lights and room, the MCC with
 * its animators and label boards, the motor, boundaries, figures, effects, then the camera and its
 * views. The views come last because they read positions from the placed MCC and motor.
 * Alternatives such as label boards, standbys and floor markings are all built up front, with
 * index 0 showing, so changing variant means switching objects on and off, not building again.
 */
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Builds the job's stage (<see cref="GameSite"/>) from the shared site, figure and effect art.</summary>
public static class GameSiteBuilder
{
    /// <summary>
    /// Converts SelectBucket.Units into a new array on each read, in the same order, so index i
    /// here is unit i. Build reads it once and keeps the copy.
    /// </summary>
    public static string[] UnitLabels => System.Array.ConvertAll(SelectBucket.Units, u => u.label);

    /// <summary>
    /// StepJobRules.Current must already hold the job's rules, since the variant count, the arc
    /// flash label data and the motor ids are read from it here. Its units need at least as many
    /// entries as SelectBucket.Units, because the motor numbers index it by that length.
    /// </summary>
    internal static GameSite Build(GameTexts texts)
    {
        var root = new SceneObject("Site");
        var site = root.AddComponent<GameSite>();
        var r = root.transform;

        RenderSettings.ambientLight = new Color(0.34f, 0.36f, 0.42f, 1f);
        // A directional light shines by its rotation alone, so only the 50 and -30 degree angles
        // shape the shading; the position does not.
        var sun = WorldKit.Node("Key Light", r, new Vector3(0f, 6f, 0f), new Vector3(50f, -30f, 0f)).AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 0.9f;
        sun.color = new Color(1f, 0.97f, 0.92f, 1f);
        // Tilted 60 degrees down from a height of 3.6, the beam's axis meets the floor about 2.1
        // further along z (3.6 / tan 60).
        var mccLight = WorldKit.Node("MCC Light", r, new Vector3(0f, 3.6f, 2.2f), new Vector3(60f, 0f, 0f)).AddComponent<Light>();
        mccLight.type = LightType.Spot;
        mccLight.spotAngle = 70f;
        mccLight.range = 9f;
        mccLight.intensity = 1.2f;

        SiteArt.Room(r, SiteKind.ElectricalRoom, new Vector3(13f, 4f, 10f));

        var unitLabels = UnitLabels;
        site.mcc = SiteArt.Mcc(r, "MCC", unitLabels);
        site.mcc.root.transform.localPosition = GameSite.MccAt;
        var handles = new List<Animator>();
        var doors = new List<Animator>();
        foreach (var u in site.mcc.units)
        {
            var h = u.handle.gameObject.AddComponent<Animator>();
            // The art knows the handle's on and off poses; the throw swings between them.
            SiteArt.SetHandle(u, true);
            // The pose left by SetHandle(u, true) is where the throw ends. The second call, with
            // false, gives the start pose and leaves the handle standing in it, so swapping the
            // two calls would reverse the clip and the resting pose.
            var off = MathUtil.ToEuler(u.handle.localRotation);
            SiteArt.SetHandle(u, false);
            var on = MathUtil.ToEuler(u.handle.localRotation);
            var throwClip = new AnimationClip("Throw").Rotation("", (0f, on), (0.45f, off));
            h.AddState("Throw", throwClip);
            h.enabled = false;
            handles.Add(h);
            var d = u.door.gameObject.AddComponent<Animator>();
            // The door flies open to -125 degrees in 0.12 s, then falls back 17 degrees to rest at
            // -108 by 0.3 s, which reads as a rebound.
            d.AddState("BlowOpen", new AnimationClip("BlowOpen").Rotation("", (0f, Vector3.Zero), (0.12f, new Vector3(0f, -125f, 0f)), (0.3f, new Vector3(0f, -108f, 0f))));
            d.enabled = false;
            doors.Add(d);
        }
        // Both arrays follow the order of site.mcc.units, so one unit index finds the handle, the
        // door and the unit.
        site.handleAnimators = handles.ToArray();
        site.doorAnimators = doors.ToArray();

        // The arc flash label, one board per variant, at the line-up's label place.
        var rules = StepJobRules.Current;
        // Sized by the rules, while the standbys, arc flashes and boundaries below are built in
        // fixed threes; a fourth variant would need those loops extended too.
        site.labelBoards = new SceneObject[rules.VariantCount];
        for (int v = 0; v < rules.VariantCount; v++)
        {
            var data = rules.Variant(v).Label();
            var board = SiteArt.ArcFlashLabelBoard(site.mcc.labelAnchor, "ArcFlashLabel" + v, data, 0.45f);
            // The boards share one anchor, so two active at once would overlap. Showing another
            // means hiding the current one.
            board.SetActive(v == 0);
            site.labelBoards[v] = board;
        }

        site.motor = SiteArt.Motor(r, "Motor", "");
        site.motor.root.transform.localPosition = GameSite.MotorAt;
        // The motor's tap area only marks where the steps put their own buttons: left on, it took
        // the taps meant for the label and the terminal box behind and below it.
        NoTaps(site.motor.root);
        // One number per unit, stacked at the same spot on the nameplate and all hidden, so that
        // only the chosen unit's number need be switched on.
        site.motorLabels = new SceneObject[unitLabels.Length];
        var plate = site.motor.nameplate;
        for (int i = 0; i < unitLabels.Length; i++)
        {
            // Shares the plate text's parent, so the plate's local position can be reused, moved
            // 0.012 towards -z to stay clear of its surface. A plate without a positive size falls
            // back to font size 32 and character size 0.003; otherwise a character size of 0.01
            // becomes 0.0062.
            var t = WorldKit.Text("MotorNumber" + i, plate.transform.parent, plate.transform.localPosition + new Vector3(0f, 0f, -0.012f),
                "MOTOR " + StepJobRules.Current.units[i].id, plate.fontSize > 0 ? plate.fontSize : 32, plate.characterSize > 0 ? plate.characterSize * 0.62f : 0.003f, Color.Rgb(20, 20, 24));
            t.gameObject.SetActive(false);
            site.motorLabels[i] = t.gameObject;
        }

        BuildBoundaries(site, r);

        site.worker = FigureBuilder.Build(r, "Worker", FigureRole.Worker, new Vector3(0.9f, 0f, 3.5f), 0f);
        site.worker.Dress(BodyWear.WorkClothes, HeadWear.HardHatGlasses, HandWear.LeatherWork);
        NoTaps(site.worker.gameObject);
        // One standby for each boundary, placed by BesideBoundary from the same index, so the
        // figure shown must change along with the boundary set.
        site.standby = new FigureArt[3];
        for (int v = 0; v < 3; v++)
        {
            // Beside the boundary, clear of the camera's view of the barricade markers.
            var s = FigureBuilder.Build(r, "Standby" + v, FigureRole.Standby, GameSite.BesideBoundary(v, 1), -110f);
            NoTaps(s.gameObject);
            s.Dress(BodyWear.WorkClothes, HeadWear.HardHatGlasses, HandWear.LeatherWork);
            s.gameObject.SetActive(v == 0);
            site.standby[v] = s;
        }

        // Fire of a failure, by the names the feedback catalogue gives.
        Fire("Fire_Clothing", site.worker.torso, new Vector3(0f, 0f, 0f));
        Fire("Fire_Head", site.worker.head, Vector3.Zero);
        Fire("Fire_Hands", site.worker.handR, Vector3.Zero);

        // The flashes hang from this point with no offset of their own, so moving it moves all
        // three together.
        site.arcFlashPoint = WorldKit.Node("ArcFlashPoint", r, GameSite.MccAt + new Vector3(0f, 1.1f, -0.1f)).transform;
        site.arcFlashes = new ArcFlashEffect[3];
        for (int v = 0; v < 3; v++)
        {
            var fx = Effects.ArcFlash(site.arcFlashPoint, "ArcFlash" + v, Vector3.Zero);
            // The steps play the explosion through the audio manager.
            fx.sound = null;
            site.arcFlashes[v] = fx;
        }
        site.bucketSparks = Effects.Shock(r, "Sparks_Bucket", GameSite.MccAt + new Vector3(0f, 1.1f, -0.2f));
        site.motorSparks = Effects.Shock(r, "Sparks_Motor", GameSite.MotorAt + new Vector3(0f, 0.85f, -0.2f));
        // The sparks are silenced for the same reason as the arc flashes: a sound left on the
        // effect would play on top of the one from the steps.
        site.bucketSparks.sound = null;
        site.motorSparks.sound = null;

        BenchBackdrop(r);
        BuildCamera(site);
        BuildTargets(site, r);
        return site;
    }

    /// <summary>People and props that are only looked at must not take the taps meant for the controls near them.</summary>
    private static void NoTaps(SceneObject go)
    {
        // Passing true takes in inactive children as well, so a hidden object does not start
        // catching taps once it is shown. Only colliders that exist at the time of the call are
        // turned off.
        foreach (var c in go.GetComponentsInChildren<Collider>(true)) c.enabled = false;
    }


    /// <summary>
    /// The node name is what ties a fire to the feedback catalogue, so renaming one here breaks
    /// that link. Parenting to a body part makes the fire follow the figure, and with playOnAwake
    /// off nothing burns until it is started.
    /// </summary>
    private static void Fire(string name, Transform parent, Vector3 at)
    {
        var go = WorldKit.Node(name, parent, at);
        var p = go.AddComponent<ParticleSystem>();
        p.preset = ParticlePreset.Fire;
        p.playOnAwake = false;
    }

    /// <summary>
    /// Lays out floor tape and a barricade from the same post list for each index v, so the two
    /// always line up. A list of 4 posts gives 3 tapes, 4 posts and 3 chains.
    /// </summary>
    private static void BuildBoundaries(GameSite site, Transform r)
    {
        site.boundarySets = new SceneObject[3];
        site.barricadeSets = new SceneObject[3];
        site.barricadePieces = new List<SceneObject>[3];
        site.barricadePosts = new Vector3[3][];
        var tape = ShellArt.Warning;
        for (int v = 0; v < 3; v++)
        {
            var posts = GameSite.PostsFor(v);
            site.barricadePosts[v] = posts;
            var marks = WorldKit.Node("Boundary" + v, r, Vector3.Zero);
            for (int i = 1; i < posts.Length; i++)
            {
                var a = posts[i - 1]; var b = posts[i];
                var mid = (a + b) / 2f;
                // The size is the span on x and z plus 0.08, which gives a straight run its width
                // and closes the corners. From (-1, 0, 2) to (1, 0, 2) the tape is 2.08 by 0.08.
                // Neighbouring posts must share an x or a z, as a diagonal pair would give a
                // filled rectangle.
                var size = new Vector2(MathF(b.X - a.X) + 0.08f, MathF(b.Z - a.Z) + 0.08f);
                SiteArt.BoundaryMarking(marks.transform, "Tape" + i, mid, size, tape);
            }
            marks.SetActive(v == 0);
            site.boundarySets[v] = marks;

            var set = WorldKit.Node("Barricade" + v, r, Vector3.Zero);
            var pieces = new List<SceneObject>();
            for (int i = 0; i < posts.Length; i++)
            {
                // Each piece holds one post and the chain back to the post before it; the first
                // has no chain. Switched on in order, the pieces never show a chain leading to a
                // post that is not there yet.
                var piece = WorldKit.Node("Piece" + i, set.transform, Vector3.Zero);
                SiteArt.BarricadePost(piece.transform, "Post", posts[i]);
                if (i > 0) SiteArt.BarricadeChain(piece.transform, "Chain", posts[i - 1], posts[i]);
                piece.SetActive(false);
                pieces.Add(piece);
            }
            // The set and its pieces are both off, so a piece appears only once its own flag and
            // the set's are on.
            set.SetActive(false);
            site.barricadeSets[v] = set;
            site.barricadePieces[v] = pieces;
        }
    }

    /// <summary>
    /// Absolute value. Within this class the bare name MathF means this method, so the library
    /// class has to be written as System.MathF.
    /// </summary>
    private static float MathF(float x) => System.MathF.Abs(x);

    /// <summary>A pegboard on two posts behind the inspection bench: a quiet backdrop for the item turned in front of it.</summary>
    private static void BenchBackdrop(Transform r)
    {
        var at = GameSite.BenchAt + new Vector3(0f, 0.15f, 0.95f);
        var board = WorldKit.Node("BenchBoard", r, at);
        WorldKit.Part("Board", PrimitiveType.Cube, board.transform, Vector3.Zero, Vector3.Zero, new Vector3(2.9f, 1.5f, 0.04f), ShellArt.NavyLight);
        WorldKit.Part("Stripe", PrimitiveType.Cube, board.transform, new Vector3(0f, -0.7f, -0.03f), Vector3.Zero, new Vector3(2.9f, 0.05f, 0.02f), ShellArt.SafetyOrange);
        // The posts stand at x -1.35 and 1.35 and run from the floor to 0.6 above the board's
        // centre. With at.Y at 1.2, the height is 1.8 and the centre -0.3, so each spans -1.2 to
        // 0.6 around the board.
        for (int i = 0; i < 2; i++)
            WorldKit.Part("Post" + i, PrimitiveType.Cube, board.transform, new Vector3(-1.35f + i * 2.7f, -at.Y / 2f + 0.3f, 0.05f), Vector3.Zero, new Vector3(0.08f, at.Y + 0.6f, 0.08f), ShellArt.Steel);
        NoTaps(board);
    }

    private static void BuildCamera(GameSite site)
    {
        // The camera gets no parent and no position here; the poses it can take are the nodes made
        // by BuildTargets.
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = ShellArt.Navy;
        cam.fieldOfView = 50f;
        var keep = camGo.AddComponent<KeepDesignWidth>();
        // Matches the camera's own field of view above; change the two together.
        keep.designFieldOfView = 50f;
        var lens = camGo.AddComponent<LensByView>();
        lens.site = site;
        lens.keep = keep;
        camGo.AddComponent<AudioListener>();
        camGo.AddComponent<CameraShake>();
        var tween = camGo.AddComponent<TweenToTransform>();
        tween.duration = 1f;
        tween.method = Kelvaro.Vintari.UZEzozier_VT.Method.EaseInOut;
        // Stays off so the camera does not move until a step starts the tween.
        tween.enabled = false;
        site.camera = cam;
        site.cameraTween = tween;
    }

    /// <summary>
    /// Makes an empty node posed like the camera and files it under its name; a repeated name
    /// replaces the earlier view. A lens is stored only when a field of view is given, so views
    /// without one have no entry in site.lenses.
    /// </summary>
    private static void Target(GameSite site, Transform r, string name, Vector3 from, Vector3 lookAt, float? fieldOfView = null)
    {
        var t = WorldKit.Node("Cam " + name, r, from).transform;
        t.LookAt(lookAt);
        site.targets[name] = t;
        if (fieldOfView is { } fov) site.lenses[t] = fov;
    }

    /// <summary>
    /// These strings are the keys of site.targets. Use the constants, since some differ from their
    /// names: MotorView is "Motor".
    /// </summary>
    public const string Overview = "Overview", MotorView = "Motor", MotorClose = "MotorClose", LabelView = "Label", Dressing = "Dressing", DressingHead = "DressingHead", DressingHands = "DressingHands",
        Bench = "Bench", SwitchView = "Switch", MccView = "Mcc", MotorWork = "MotorWork";

    /// <summary>
    /// Names for views made once per index, used both to store and to look up: BarricadeView(2)
    /// gives "Barricade2".
    /// </summary>
    public static string BarricadeView(int v) => "Barricade" + v;
    public static string BucketView(int unit) => "Bucket" + unit;
    public static string FromBarricade(int unit) => "FromBarricade" + unit;

    private static void BuildTargets(GameSite site, Transform r)
    {
        // Aimed above the middle so the line-up sits below the instruction panel.
        var mccCentre = GameSite.MccAt + new Vector3(0f, 1.5f, 0f);
        Target(site, r, Overview, new Vector3(-1.6f, 2.8f, -4.6f), new Vector3(1.3f, 0.7f, 1.2f));
        Target(site, r, MotorView, GameSite.MotorAt + new Vector3(-1.3f, 1.35f, -2.1f), GameSite.MotorAt + new Vector3(0f, 0.55f, 0f));
        // World position, so the motor must already stand at MotorAt or the close view would aim
        // at the wrong place.
        var plate = site.motor.nameplate.transform.position;
        Target(site, r, MotorClose, plate + new Vector3(0f, 0.12f, -0.95f), plate);
        var label = site.mcc.labelAnchor.position;
        Target(site, r, LabelView, label + new Vector3(0f, -0.05f, -0.62f), label);
        Target(site, r, MccView, GameSite.MccAt + new Vector3(0f, 1.45f, -3.3f), mccCentre);
        // Inside the room (under its 4 m ceiling, before its front wall), high enough to see every post.
        var barricadeViews = new[] { (new Vector3(0f, 3.0f, -0.9f), new Vector3(0f, 0.2f, 3.7f)), (new Vector3(0f, 3.4f, -2.9f), new Vector3(0f, 0.1f, 2.9f)), (new Vector3(0f, 3.6f, -4.6f), new Vector3(0f, 0f, 2.3f)) };
        // The index matches the boundary sets; from one to the next the camera climbs and draws
        // back, from 3.0 high at z -0.9 to 3.6 at z -4.6.
        for (int v = 0; v < 3; v++) Target(site, r, BarricadeView(v), barricadeViews[v].Item1, barricadeViews[v].Item2);
        for (int u = 0; u < site.mcc.units.Length; u++)
        {
            float x = site.UnitX(u);
            float y = site.UnitCentre(u).Y;
            // Looks from slightly left and above. For a unit centred at x 1, y 1 the camera stands
            // at x 0.65, y 1.45 and aims at y 1.2.
            Target(site, r, BucketView(u), new Vector3(x - 0.35f, y + 0.45f, GameSite.MccAt.Z - 1.9f), new Vector3(x, y + 0.2f, GameSite.MccAt.Z));
            Target(site, r, FromBarricade(u), new Vector3(x + 2.6f, 1.8f, GameSite.MccAt.Z - 3.4f), new Vector3(x + 0.3f, 1.1f, GameSite.MccAt.Z - 0.4f));
        }
        // Aims at the same point as FromBarricade(1), but from a fixed x of 2.4; it needs at least
        // two units in the line-up.
        Target(site, r, SwitchView, new Vector3(2.4f, 1.8f, GameSite.MccAt.Z - 3.0f), new Vector3(site.UnitX(1) + 0.3f, 1.1f, GameSite.MccAt.Z - 0.4f));
        Target(site, r, Dressing, GameSite.DressingAt + new Vector3(0f, 1.35f, -3.4f), GameSite.DressingAt + new Vector3(0f, 1.0f, 0f));
        // Closer views for the headwear and the gloves, so the options tell apart by sight.
        // From farther back with a longer lens: the same framing without the figures leaning at the edges.
        Target(site, r, DressingHead, GameSite.DressingAt + new Vector3(0f, 1.62f, -3.4f), GameSite.DressingAt + new Vector3(0f, 1.42f, 0f), 31f);
        // Stands as far off as the full Dressing view; the 31 degree lens alone brings it closer,
        // showing about 0.6 of what 50 degrees would (tan 15.5 / tan 25).
        Target(site, r, DressingHands, GameSite.DressingAt + new Vector3(0f, 1.25f, -3.4f), GameSite.DressingAt + new Vector3(0f, 0.88f, 0f), 31f);
        // The camera is 0.75 in front of the bench and the backdrop 0.95 behind it, so an item
        // turned at BenchAt has the board behind it.
        Target(site, r, Bench, GameSite.BenchAt + new Vector3(0f, 0.05f, -0.75f), GameSite.BenchAt);
        Target(site, r, MotorWork, GameSite.MotorAt + new Vector3(-1.45f, 1.6f, -2.2f), GameSite.MotorAt + new Vector3(0.05f, 0.85f, 0.25f));
    }
}
