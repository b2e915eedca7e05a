/*
 * Builds the field job's 3D scene in code and wires it to a GameLogic component that runs it
 * afterwards. Build makes GameLogic on an inactive object, lets BuildWorld, BuildHud and
 * BuildPanels fill its fields, and only then activates it. BuildWorld places camera, lights,
 * motor, boundary and hazard effects and calls one builder for each station: MCC, breaker panel,
 * worker, glove bench and footsteps. Objects that appear only at certain steps are built hidden
 * and handed over by reference. The static positions tie the stations together, since effects,
 * lights and the worker's places are set relative to them.
 */
using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Build index 3: the scripted field job on a plant floor. The MCC stands along the west wall
/// (its doors face +x), the motor south of the start spot, the worker and the breaker panel to
/// the east, the glove bench to the north; the step tables' camera moves frame them. The
/// GameLogic object is built inactive and woken only when every reference is wired, so its
/// first reset sees the whole scene.
/// </summary>
public static partial class FieldScene
{
    public const string Name = SceneNames.FieldJob;

    /// <summary>Where the MCC's middle unit (the right source, 30-70-60) faces the room.</summary>
    public static readonly Vector3 MccFront = new(-3.3f, 0f, -1.831f);
    /// <summary>
    /// Used for the motor, for the shock effect above it and for the worker's place beside it, so
    /// moving this moves the three together.
    /// </summary>
    public static readonly Vector3 MotorAt = new(0.2f, 0f, -2.15f);
    public static readonly Vector3 WorkerAt = new(1.35f, 0f, 1.3f);
    public static readonly Vector3 BreakerAt = new(3.2f, 1.0f, 0.15f);
    /// <summary>
    /// The height is that of the hanging gloves, not of the floor. BuildGloveBench works out its
    /// posts from it, so they still reach the floor if it changes.
    /// </summary>
    public static readonly Vector3 GloveBenchAt = new(-2.1f, 2.06f, 3.95f);

    /// <summary>
    /// The breaker panel shows this label as it is. The MCC units each use a copy in which only the
    /// equipment name differs, so the energy and distances stay the same on the boards.
    /// </summary>
    public static readonly ArcFlashLabelData Label = new("MCC-1 · 30-70-60", "480 V", "8 cal/cm²", "18 in (455 mm)", "1.5 m (5 ft)", "1.07 m (3 ft 6 in)", "0.3 m (1 ft)");

    /// <summary>
    /// The texts are loaded before the builders run because each of the three takes them.
    /// BuildWorld, BuildHud and BuildPanels may run in any state of the fields they fill, but none
    /// may be moved past the activation at the end.
    /// </summary>
    [SceneBuilder(Name, 3)]
    public static void Build(Scene s)
    {
        var engine = GameEngine.Require();
        Replays.JobSceneBuilding(engine, s);
        var texts = FieldTexts.Load(engine);
        ShellSingletons.Build();

        var logicGo = new SceneObject("GameLogic");
        // Has to come before the component is added. On an active object GameLogic would wake at
        // once, with its texts, sounds and scene references still null.
        logicGo.SetActive(false);
        var logic = logicGo.AddComponent<GameLogic>();
        logic.texts = texts;
        logic.audioSource = logicGo.AddComponent<AudioSource>();
        logic.audioSource.playOnAwake = false;
        logic.click = SoundLibrary.Click;
        logic.shuffleOut = SoundLibrary.WhooshOut;
        logic.beep = SoundLibrary.Beep;
        logic.shock_long = SoundLibrary.Buzz;
        logic.explosion = SoundLibrary.Explosion;

        BuildWorld(logic, texts);
        BuildHud(logic, texts);
        BuildPanels(logic, texts);

        // Wakes GameLogic. A reference it needs while waking must be assigned above this line.
        logicGo.SetActive(true);
        FieldDevJump.AddIfAsked(logicGo);
    }

    /// <summary>
    /// The order matters in one place: the motor and its pulley come before BuildMcc, which copies
    /// the pulley into FieldStage. The other stations depend only on the static positions and on
    /// their own parts.
    /// </summary>
    private static void BuildWorld(GameLogic logic, FieldTexts texts)
    {
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = ShellArt.Navy;
        cam.fieldOfView = 60f;
        // The design angle repeats the camera's 60 degrees set above; change the two together, or
        // the view is fitted to a different framing than the one it starts with.
        camGo.AddComponent<KeepDesignWidth>().designFieldOfView = 60f;
        camGo.AddComponent<AudioListener>();
        logic.cameraShake = camGo.AddComponent<CameraShake>();
        logic.mainCamera = camGo.transform;

        RenderSettings.ambientLight = new Color(0.36f, 0.38f, 0.42f, 1f);
        var sun = new SceneObject("Key Light");
        sun.transform.rotation = MathUtil.Euler(50f, 30f, 0f);
        var key = sun.AddComponent<Light>();
        key.type = LightType.Directional;
        key.color = new Color(1f, 0.97f, 0.92f, 1f);
        key.intensity = 1.0f;
        Spot("MCC Light", new Vector3(-1.2f, 3.3f, -1.8f), MccFront + new Vector3(0f, 1.2f, 0f), new Color(1f, 0.95f, 0.85f, 1f), 1.3f, 70f);
        Spot("Work Light", new Vector3(2.0f, 3.3f, -0.6f), WorkerAt + new Vector3(0f, 1.0f, 0f), new Color(1f, 0.96f, 0.9f, 1f), 1.0f, 65f);

        // Wide enough that the plant floor's conveyor runs behind the MCC, not through it.
        SiteArt.Room(null, SiteKind.PlantFloor, new Vector3(12f, 3.6f, 10f));

        // The motor that needs fixing, its number plate and the pulley that turns while it runs.
        var motor = SiteArt.Motor(null, "Motor", "30-70-60\nUNIT 5C");
        motor.root.transform.position = MotorAt;
        // Must stay ahead of BuildMcc, which reads this field; otherwise its stage would be given
        // a null pulley.
        logic.motorPulley = motor.pulley.gameObject.AddComponent<pulleyAnimation>();

        BuildMcc(logic, texts);
        BuildBreakerPanel(logic);
        BuildWorker(logic);
        BuildGloveBench(logic);
        BuildFootsteps(logic);

        // The boundary sits in a frame so its local home (0, 1.52, -2.9) lands on the floor in front of the MCC.
        var frame = WorldKit.Node("BoundaryFrame", null, new Vector3(MccFront.X + 0.75f, -1.52f, MccFront.Z + 2.9f));
        // Worked through: the frame stands at (-2.55, -1.52, 1.069), and adding this local
        // position gives (-2.55, 0, -1.831), on the floor and level with the middle unit. The
        // local position is the one to keep, so shift the frame and not this node to move the
        // marking.
        var boundaries = WorldKit.Node("boundaries", frame.transform, new Vector3(0f, 1.52f, -2.9f));
        var tape = ShellArt.Warning;
        // The zone is 1.5 deep and 3.2 along the MCC. Its centre is 0.75 in front of the MCC, half
        // of the depth, so the back edge meets the MCC at x -3.3 and the front tape lies at x
        // -1.8.
        float w = 1.5f, l = 3.2f;
        // Tape goes on the front and the two ends only; the fourth side is the MCC itself.
        SiteArt.BoundaryMarking(boundaries.transform, "TapeFront", new Vector3(w / 2f, 0f, 0f), new Vector2(0.06f, l), tape);
        SiteArt.BoundaryMarking(boundaries.transform, "TapeNorth", new Vector3(0f, 0f, l / 2f), new Vector2(w, 0.06f), tape);
        SiteArt.BoundaryMarking(boundaries.transform, "TapeSouth", new Vector3(0f, 0f, -l / 2f), new Vector2(w, 0.06f), tape);
        logic.boundaries = boundaries;
        // The overlay is a child of the tape's node and is hidden separately: the tape can show
        // alone, but the filled zone, posts and text show only together with it. The zone lies
        // 0.002 lower than the tape so that the two surfaces do not fight for the same depth.
        var overlay = WorldKit.Node("boundariesOverlay", boundaries.transform, Vector3.Zero);
        SiteArt.BoundaryMarking(overlay.transform, "Zone", new Vector3(0f, -0.002f, 0f), new Vector2(w, l), new Color(1f, 0.48f, 0.1f, 1f));
        // Three posts along the front tape, at both ends and in the middle: z is -1.6, 0 and 1.6
        // from the centre.
        for (int i = 0; i < 3; i++)
            SiteArt.BarricadePost(overlay.transform, "Post" + i, new Vector3(w / 2f, 0f, -l / 2f + i * l / 2f));
        // No longer than the English, so a longer translation stays between the posts and clear of the checklist.
        WorldKit.Text("BoundaryText", overlay.transform, new Vector3(w / 2f + 0.25f, 0.02f, 0f), "ARC FLASH BOUNDARY 1.5 m", 64, 0.012f, ShellArt.Warning,
            euler: new Vector3(90f, -90f, 0f)).maxWidth = 1.45f;
        overlay.SetActive(false);
        logic.boundariesOverlay = overlay;

        // Hazards: the blast at the bucket, the discharge at the bucket and at the motor.
        var flash = Effects.ArcFlash(null, "arcFlash", MccFront + new Vector3(0.25f, 1.1f, 0f));
        // The effect's own sound is switched off and then detached, so showing the flash is silent
        // by itself. The explosion clip is held by GameLogic, next to its own audio source.
        if (flash.sound != null) flash.sound.enabled = false;
        flash.sound = null;
        // Hidden before it is handed over, so the blast waits until the object is activated. The
        // two shock effects are treated alike.
        flash.gameObject.SetActive(false);
        logic.arcFlash = flash.gameObject;
        // The doors face +x, so the 0.3 added to x puts the discharge in front of the bucket and
        // not inside it.
        var shockSwitch = Effects.Shock(null, "shockSwitch", MccFront + new Vector3(0.3f, 1.15f, 0f));
        shockSwitch.sound = null;
        shockSwitch.gameObject.SetActive(false);
        logic.shockSwitch = shockSwitch.gameObject;
        var shockMotor = Effects.Shock(null, "shockMotor", MotorAt + new Vector3(0f, 0.9f, 0f));
        shockMotor.sound = null;
        shockMotor.gameObject.SetActive(false);
        logic.shockMotor = shockMotor.gameObject;
    }

    /// <summary>
    /// The position is set before LookAt, since the direction is worked out from where the light
    /// stands. The range is fixed at 9, which is ample for both callers: each light hangs about 3
    /// from the point it aims at.
    /// </summary>
    private static void Spot(string name, Vector3 at, Vector3 lookAt, Color color, float intensity, float angle)
    {
        var go = new SceneObject(name);
        go.transform.position = at;
        go.transform.LookAt(lookAt);
        var l = go.AddComponent<Light>();
        l.type = LightType.Spot;
        l.color = color;
        l.intensity = intensity;
        l.spotAngle = angle;
        l.range = 9f;
    }

    /// <summary>
    /// Places the MCC, gives each unit its label, marker and highlight frame, and then adds what
    /// belongs to the MCC as a whole. The per-unit fields exist for three units; any unit after the
    /// second lands in the default case, so a fourth would overwrite the third's references.
    /// </summary>
    private static void BuildMcc(GameLogic logic, FieldTexts texts)
    {
        var mcc = SiteArt.Mcc(null, "MCC", texts.sourceNames);
        // The turn comes before the units are measured below, because their world positions depend
        // on it.
        mcc.root.transform.rotation = MathUtil.Euler(0f, -90f, 0f);
        mcc.root.transform.position = MccFront;
        // The step tables look at the right source's label straight on: put its unit on that line.
        if (mcc.units.Length > 1)
        {
            // The offset is how far the middle unit lies from the wanted spot. If it were 0.2
            // along z, the root would move to z -2.031 and the unit would land on -1.831. Only z
            // is corrected, so height and distance from the wall stay as they were.
            var offset = mcc.units[1].root.transform.position - MccFront;
            mcc.root.transform.position = MccFront - new Vector3(0f, 0f, offset.Z);
        }
        // One material serves both the door frames and the square round the disconnect handle, so
        // a change to it shows in both.
        var highlight = WorldKit.Material(ShellArt.SafetyOrange, "SourceHighlight", 0.2f, 0f);
        highlight.emission = new Color(0.9f, 0.4f, 0.05f, 1f);
        // Holds the unit numbers. It sits at the MCC root's origin without an offset, which is why
        // a unit's local position can be reused for its marker; that holds only while the units
        // are direct children of the root.
        var sources = WorldKit.Node("sources", mcc.root.transform, Vector3.Zero);
        for (int i = 0; i < mcc.units.Length; i++)
        {
            var u = mcc.units[i];
            // In the blank unit above, at the height the label view's camera looks from.
            var board = SiteArt.ArcFlashLabelBoard(u.root.transform, "ArcFlashLabel", Label with { equipment = "MCC-1 · " + texts.SourceName(i + 1) }, 0.32f);
            // Clear of the blank unit's handle on the right of the column.
            board.transform.localPosition = new Vector3(-0.06f, 0.53f, -0.035f);
            // The off node is empty: an unchosen unit has no decoration, and the node only gives
            // GameLogic something to switch opposite the on node.
            var off = WorldKit.Node($"source{i + 1}Off", u.root.transform, Vector3.Zero);
            var on = WorldKit.Node($"source{i + 1}On", u.root.transform, Vector3.Zero);
            // An orange frame round the chosen unit's door.
            const float fw = 0.5f, fh = 0.6f, bar = 0.025f;
            // The frame is centred on the unit, with bars 0.3 above and below and 0.25 to either
            // side. Negative local z points into the room, so -0.04 lifts the bars off the door.
            WorldKit.Part("Top", PrimitiveType.Cube, on.transform, new Vector3(0f, fh / 2f, -0.04f), Vector3.Zero, new Vector3(fw, bar, 0.015f), highlight);
            WorldKit.Part("Bottom", PrimitiveType.Cube, on.transform, new Vector3(0f, -fh / 2f, -0.04f), Vector3.Zero, new Vector3(fw, bar, 0.015f), highlight);
            WorldKit.Part("Left", PrimitiveType.Cube, on.transform, new Vector3(-fw / 2f, 0f, -0.04f), Vector3.Zero, new Vector3(bar, fh, 0.015f), highlight);
            WorldKit.Part("Right", PrimitiveType.Cube, on.transform, new Vector3(fw / 2f, 0f, -0.04f), Vector3.Zero, new Vector3(bar, fh, 0.015f), highlight);
            on.SetActive(false);
            WorldKit.Text("Marker", sources.transform, u.root.transform.localPosition + new Vector3(0f, 1.15f, -0.1f), (i + 1).ToString(), 64, 0.004f, ShellArt.SafetyOrange);
            // The lock and tag come ready-made with the unit; here they are only passed on under
            // the matching number.
            var lockTag = u.lockAndTag;
            switch (i)
            {
                case 0: logic.source1Off = off; logic.source1On = on; logic.LOTO1 = lockTag; break;
                case 1: logic.source2Off = off; logic.source2On = on; logic.LOTO2 = lockTag; break;
                default: logic.source3Off = off; logic.source3On = on; logic.LOTO3 = lockTag; break;
            }
        }
        logic.sources = sources;
        // FieldStage gets the units and the motor's pulley, so it has to be set up after both
        // exist.
        var stage = mcc.root.AddComponent<FieldStage>();
        stage.logic = logic;
        stage.units = mcc.units;
        stage.pulley = logic.motorPulley;
        // From the MCC side, so the motor and the worker fall in the half the slides leave free.
        stage.motorView = new Vector3(-1.6f, 1.5f, -0.2f);
        stage.motorViewEuler = new Vector3(20f, 150f, 0f);
        var tap = WorldKit.Text("sourceTap", mcc.root.transform, new Vector3(0f, 2.5f, -0.1f), "MCC-1", 64, 0.006f, ShellArt.Ink);
        logic.sourceTap = tap.gameObject;
        logic.sourceCircle = WorldKit.Node("sourceCircle", mcc.root.transform, Vector3.Zero);

        // The bucket of the right unit: its open-the-bucket marker shows from the switch step on.
        var bucket = mcc.units.Length > 1 ? mcc.units[1] : mcc.units[0];
        // The marker belongs to the second unit, or to the first when there is only one. It hangs
        // under that unit's root, so it follows the unit wherever the alignment above has put it.
        var open = WorldKit.Node("openTheBucket", bucket.root.transform, Vector3.Zero);
        // A small orange square round the disconnect handle.
        var at = bucket.handle.localPosition + new Vector3(0f, 0f, -0.045f);
        // The square measures 0.16 from bar centre to bar centre, so each bar lies 0.08 from the
        // handle, and the 0.045 taken off z keeps it in front.
        const float side = 0.16f, thin = 0.012f;
        WorldKit.Part("Top", PrimitiveType.Cube, open.transform, at + new Vector3(0f, side / 2f, 0f), Vector3.Zero, new Vector3(side, thin, thin), highlight);
        WorldKit.Part("Bottom", PrimitiveType.Cube, open.transform, at - new Vector3(0f, side / 2f, 0f), Vector3.Zero, new Vector3(side, thin, thin), highlight);
        WorldKit.Part("Left", PrimitiveType.Cube, open.transform, at - new Vector3(side / 2f, 0f, 0f), Vector3.Zero, new Vector3(thin, side, thin), highlight);
        WorldKit.Part("Right", PrimitiveType.Cube, open.transform, at + new Vector3(side / 2f, 0f, 0f), Vector3.Zero, new Vector3(thin, side, thin), highlight);
        open.SetActive(false);
        logic.openTheBucket = open;
    }

    /// <summary>
    /// The closed and the open door are two sets of parts on the same box, of which one should show
    /// at a time. The breakers hang under the open set, so they are out of sight while the door is
    /// closed and need no hiding of their own.
    /// </summary>
    private static void BuildBreakerPanel(GameLogic logic)
    {
        var root = WorldKit.Node("BreakerPanel", null, BreakerAt, new Vector3(0f, -90f, 0f));
        var steel = WorldKit.Material(Color.Rgb(150, 156, 164), "PanelSteel", 0.5f, 0.3f);
        WorldKit.Part("Wall", PrimitiveType.Cube, root.transform, new Vector3(0f, 0.8f, 0.2f), Vector3.Zero, new Vector3(2.2f, 3.6f, 0.1f), Color.Rgb(176, 172, 160));
        WorldKit.Part("Box", PrimitiveType.Cube, root.transform, new Vector3(0f, 0f, 0.06f), Vector3.Zero, new Vector3(0.5f, 0.62f, 0.12f), steel);
        var closed = WorldKit.Node("breakerPanelClosed", root.transform, Vector3.Zero);
        WorldKit.Part("Door", PrimitiveType.Cube, closed.transform, new Vector3(0f, 0f, -0.01f), Vector3.Zero, new Vector3(0.48f, 0.6f, 0.02f), steel);
        WorldKit.Part("Latch", PrimitiveType.Cube, closed.transform, new Vector3(0.18f, 0f, -0.03f), Vector3.Zero, new Vector3(0.03f, 0.08f, 0.02f), Color.Rgb(30, 30, 34));
        var open = WorldKit.Node("breakerPanelOpen", root.transform, Vector3.Zero);
        WorldKit.Part("DoorOpen", PrimitiveType.Cube, open.transform, new Vector3(-0.42f, 0f, -0.2f), new Vector3(0f, 70f, 0f), new Vector3(0.48f, 0.6f, 0.02f), steel);
        WorldKit.Part("Inside", PrimitiveType.Cube, open.transform, new Vector3(0f, 0f, -0.005f), Vector3.Zero, new Vector3(0.44f, 0.56f, 0.01f), Color.Rgb(40, 44, 52));
        var on = WorldKit.Material(Color.Rgb(200, 40, 36), "BreakerOn", 0.4f, 0f);
        var off = WorldKit.Material(Color.Rgb(46, 170, 90), "BreakerOff", 0.4f, 0f);
        for (int i = 0; i < 3; i++)
        {
            // The breakers sit at 0.16, 0 and -0.16, from top to bottom, and are 0.1 high, which
            // leaves 0.06 between them.
            var y = 0.16f - i * 0.16f;
            WorldKit.Part("Breaker" + (i + 1), PrimitiveType.Cube, open.transform, new Vector3(0f, y, -0.02f), Vector3.Zero, new Vector3(0.3f, 0.1f, 0.03f), Color.Rgb(30, 32, 36));
            // The red piece stands for on and the green one for off, the colours the interrupt
            // panel uses. The names differ from that panel, though: breaker1On is the live state
            // and shows first, while interrupt1On there is the green pill reading OFF.
            var bOn = WorldKit.Part($"breaker{i + 1}On", PrimitiveType.Cube, open.transform, new Vector3(0.05f, y + 0.02f, -0.045f), Vector3.Zero, new Vector3(0.05f, 0.05f, 0.03f), on);
            var bOff = WorldKit.Part($"breaker{i + 1}Off", PrimitiveType.Cube, open.transform, new Vector3(-0.05f, y - 0.02f, -0.045f), Vector3.Zero, new Vector3(0.05f, 0.05f, 0.03f), off);
            bOff.SetActive(false);
            switch (i)
            {
                case 0: logic.breaker1On = bOn; logic.breaker1Off = bOff; break;
                case 1: logic.breaker2On = bOn; logic.breaker2Off = bOff; break;
                default: logic.breaker3On = bOn; logic.breaker3Off = bOff; break;
            }
        }
        // Only the closed door shows at first; the breaker switches below it keep their own on and
        // off state while hidden.
        open.SetActive(false);
        logic.breakerPanelClosed = closed;
        logic.breakerPanelOpen = open;
        var label = SiteArt.ArcFlashLabelBoard(root.transform, "ArcFlashLabel", Label, 0.38f);
        label.transform.localPosition = new Vector3(-0.02f, 0.58f, -0.01f);
    }

    /// <summary>
    /// Builds the figure with its clothing pieces and hands each piece to GameLogic, which can then
    /// show what is worn. WorkerSpot holds the three places where the figure is needed: dressing,
    /// inspection and at the motor.
    /// </summary>
    private static void BuildWorker(GameLogic logic)
    {
        var player = WorldKit.Node("player", null, WorkerAt);
        // The figure faces the camera of the PPE steps (towards −z) while the player node rests at rotation zero.
        var figure = FigureBuilder.Build(player.transform, "Worker", FigureRole.Worker, Vector3.Zero, 180f);
        logic.player = player;
        logic.playerAnimation = figure.animator;
        var spot = player.AddComponent<WorkerSpot>();
        spot.player = player.transform;
        // The same spot the player node was built at, so going back to dressing returns the worker
        // to the start.
        spot.dressing = WorkerAt;
        // Between the checklist and the panels of the clothing view, facing its camera.
        spot.inspection = new Vector3(-2.9f, 0f, 1.5f);
        // The figure is built turned by 180 degrees, so a yaw of 0 faces -z. A yaw of -90 turns it
        // to +x, as the same turn does for the MCC's doors.
        spot.inspectionYaw = -90f;
        // Working on the motor: in front of its terminal box, facing it.
        spot.atMotor = MotorAt + new Vector3(0.1f, 0f, 0.75f);
        // The worker stands 0.75 further along z than the motor, so facing -z at yaw 0 already
        // means facing it.
        spot.motorYaw = 0f;
        logic.ppe_regular_base = figure.Piece(BodyWear.WorkClothes);
        logic.ppe_clothing_25cal = figure.Piece(BodyWear.Suit25);
        logic.ppe_thick_suit = figure.Piece(BodyWear.Suit40);
        logic.ppe_hard_hat = figure.Piece(HeadWear.HardHatGlasses);
        logic.ppe_face_shield = figure.Piece(HeadWear.FaceShieldBalaclava);
        logic.ppe_flash_suit_hood = figure.Piece(HeadWear.Hood40);
        logic.ppe_regular_hand = figure.Piece(HandWear.Bare);
        logic.ppe_leather_glove = figure.Piece(HandWear.LeatherWork);
        // The field says class 0 but holds the Rubber00 piece. Go by the HandWear value when
        // matching a glove to its inspection model.
        logic.ppe_class_0_rubber_glove = figure.Piece(HandWear.Rubber00);
        logic.ppe_class_2_rubber_glove = figure.Piece(HandWear.Rubber2);
    }

    /// <summary>
    /// Hangs three glove models on the same spot in front of the board, hidden, so that one can be
    /// shown for inspection. Each has its own damage patch, found marker and pair of textures, and
    /// these have to agree about the kind of damage.
    /// </summary>
    private static void BuildGloveBench(GameLogic logic)
    {
        var bench = WorldKit.Node("GloveBench", null, GloveBenchAt);
        // A pegboard on two posts, the gloves hung in front of it at eye height.
        WorldKit.Part("Board", PrimitiveType.Cube, bench.transform, new Vector3(0.12f, -0.05f, 0.45f), Vector3.Zero, new Vector3(1.8f, 1.3f, 0.05f), ShellArt.NavyLight);
        WorldKit.Part("Stripe", PrimitiveType.Cube, bench.transform, new Vector3(0.12f, -0.62f, 0.42f), Vector3.Zero, new Vector3(1.8f, 0.04f, 0.02f), ShellArt.SafetyOrange);
        // The posts stand at x -0.72 and 0.96, evenly about the board's centre at 0.12. With the
        // bench at 2.06 they are 2.66 high and centred 0.73 below it, so they run from the floor
        // to 0.6 above the gloves.
        for (int i = 0; i < 2; i++)
            WorldKit.Part("Post" + i, PrimitiveType.Cube, bench.transform, new Vector3(-0.72f + i * 1.68f, -GloveBenchAt.Y / 2f + 0.3f, 0.5f), Vector3.Zero,
                new Vector3(0.08f, GloveBenchAt.Y + 0.6f, 0.08f), ShellArt.Steel);

        (SceneObject holder, Material? mat) Model(string name, HandWear kind, SceneObject?[] areas, string areaName, DefectLook look)
        {
            // Nesting decides what moves and hides together: the holder turns, the model hangs
            // under it, the damage under the model and the found marker under the damage. The
            // damage is returned through the areas array, the holder and its material as the
            // result.
            var holder = WorldKit.Node(name, bench.transform, Vector3.Zero);
            var col = holder.AddComponent<BoxCollider>();
            // Thin, so the damage's own collider in front of the surface wins the tap.
            col.size = new Vector3(0.26f, 0.42f, 0.02f);
            holder.AddComponent<rotateObject>();
            var model = InspectionArt.GloveModel(holder.transform, name + " Model", kind);
            // On the palm, where the damaged texture paints it, so it turns with the glove and hides when the palm faces away.
            var (at, normal) = InspectionArt.GloveTextureDefectAt;
            var damage = InspectionArt.GloveDefect(model.transform, areaName, look, at, normal);
            // Shallow: a deep box would reach through the glove and count a tap on its back.
            if (damage.GetComponent<BoxCollider>() is { } box) box.size = new Vector3(box.size.X, box.size.Y, 0.01f);
            var tap = damage.AddComponent<GloveDamageTap>();
            // A flat disc just in front of the damage. The quarter turn points the cylinder's axis
            // out of the glove, and the 1.6 scales with the damage patch, so the disc shows as a
            // rim around it.
            var found = WorldKit.Part("Found", PrimitiveType.Cylinder, damage.transform, new Vector3(0f, 0f, -0.004f), new Vector3(90f, 0f, 0f), new Vector3(1.6f, 0.002f, 1.6f),
                ShellArt.SafetyOrange);
            // Hidden apart from the damage, so that a flaw can appear without already being marked
            // as found.
            found.SetActive(false);
            tap.foundMarker = found;
            damage.SetActive(false);
            areas[0] = damage;
            holder.SetActive(false);
            // The holder has just been hidden, so the search must include inactive objects. The
            // material is null if the model has no renderer.
            return (holder, model.GetComponentInChildren<MeshRenderer>(true)?.material);
        }

        // The arrays must exist before Model runs, as it writes the damage into element 0. Mind
        // the names: the Gloves00 fields belong to the leather gloves, the Gloves2 fields to
        // Rubber00, and the GlovesClass2 fields to Rubber2.
        logic.Glove00DamageClickAreas = new SceneObject?[1];
        logic.Glove2DamageClickAreas = new SceneObject?[1];
        logic.GloveClass2DamageClickAreas = new SceneObject?[1];
        (logic.InspectLeatherGloves, logic.Insp_PPE_Gloves00_Material) = Model("InspectLeatherGloves", HandWear.LeatherWork, logic.Glove00DamageClickAreas, "Glove00Damage", DefectLook.Hole);
        (logic.InspectRubberGloves, logic.Insp_PPE_Gloves2_Material) = Model("InspectRubberGloves", HandWear.Rubber00, logic.Glove2DamageClickAreas, "Glove2Damage", DefectLook.Cut);
        (logic.InspectClass2Gloves, logic.Insp_PPE_GlovesClass2_Material) = Model("InspectClass2Gloves", HandWear.Rubber2, logic.GloveClass2DamageClickAreas, "GloveClass2Damage", DefectLook.Cut);
        // Index 0 is the intact surface and index 1 the damaged one. The damage look must be the
        // one given to Model for the same glove, a hole for leather and a cut for both rubber
        // gloves, or the painted damage and the tap patch would differ.
        logic.Insp_PPE_Gloves00_Textures = new Texture2D?[] { InspectionArt.GloveTexture(HandWear.LeatherWork, null), InspectionArt.GloveTexture(HandWear.LeatherWork, DefectLook.Hole) };
        logic.Insp_PPE_Gloves2_Textures = new Texture2D?[] { InspectionArt.GloveTexture(HandWear.Rubber00, null), InspectionArt.GloveTexture(HandWear.Rubber00, DefectLook.Cut) };
        logic.Insp_PPE_GlovesClass2_Textures = new Texture2D?[] { InspectionArt.GloveTexture(HandWear.Rubber2, null), InspectionArt.GloveTexture(HandWear.Rubber2, DefectLook.Cut) };
        var later = bench.AddComponent<PicturesShownLater>();
        later.Add(logic.Insp_PPE_Gloves00_Textures);
        later.Add(logic.Insp_PPE_Gloves2_Textures);
        later.Add(logic.Insp_PPE_GlovesClass2_Textures);
    }

    /// <summary>
    /// Lays eight prints from near the middle of the floor towards the MCC. They hang under one
    /// node together with the sound, so activating that node brings up both.
    /// </summary>
    private static void BuildFootsteps(GameLogic logic)
    {
        var steps = WorldKit.Node("FootSteps", null, Vector3.Zero);
        var mat = WorldKit.Material(Color.white, "Footprint", 0f, 0f);
        mat.mainTexture = FieldArt.Footprint.texture;
        mat.unlit = true;
        for (int i = 0; i < 8; i++)
        {
            // Dividing by 7 makes the first print 0 and the eighth 1, so both ends of the path are
            // used.
            float t = i / 7f;
            // Even prints are moved 0.1 one way along z and odd ones 0.1 the other, for left and
            // right feet. Print 0 lands at z -0.3, print 1 at about (-0.29, -0.69) and print 7 at
            // (-2.0, -1.8). The height of 0.012 keeps them clear of the floor's surface.
            var p = Vector3.Lerp(new Vector3(0f, 0.012f, -0.4f), new Vector3(-2.0f, 0.012f, -1.7f), t) + new Vector3(0f, 0f, i % 2 == 0 ? 0.1f : -0.1f);
            WorldKit.Part("Print" + i, PrimitiveType.Quad, steps.transform, p, new Vector3(90f, -60f, 0f), new Vector3(0.12f, 0.24f, 1f), mat);
        }
        var sound = steps.AddComponent<FootstepSound>();
        sound.source = steps.AddComponent<AudioSource>();
        // Keeps the source from sounding merely because the footsteps are shown; the clip is given
        // to FootstepSound and not to the source.
        sound.source.playOnAwake = false;
        sound.clip = SoundLibrary.Click;
        steps.SetActive(false);
        logic.FootSteps = steps;
    }
}
