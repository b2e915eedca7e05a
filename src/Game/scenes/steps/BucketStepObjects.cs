/*
 * Builds the scene objects for choosing a bucket, opening it, testing it and working on the motor.
 * Each step's factory starts with StepKit.Begin, adds that step's behaviour to the root, and hands
 * it animators, particles and camera targets that belong to the shared site. Tap targets call back
 * into the behaviour by method name, so a renamed handler must stay reachable through nameof.
 * Dress, the camera pose and the worker pose complete the root that is returned. Open and Test
 * read the site's selected unit while they are being built, so the choice must be made before
 * either runs.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The isolation steps at the MCC and the work on the motor.</summary>
internal static class BucketStepObjects
{
    [StoredObject(StepNames.SelectBucket)]
    public static SceneObject Select()
    {
        var b = StepKit.Begin(StepNames.SelectBucket, picture: GameArt.Lock);
        var site = b.site;
        var sel = b.root.AddComponent<SelectBucket>();
        sel.unitLabelTexts = System.Array.ConvertAll(site.mcc.units, u => (TextMesh?)u.label);
        // The pick is handed to the site because Open and Test take their unit from
        // site.selectedUnit, not from this component.
        sel.onPicked.AddPersistentListener(site, nameof(GameSite.SelectUnit));
        // Hooked to the start event rather than called here, since the buttons below do not exist
        // yet at this point.
        b.step.stepStartEvents.AddPersistentListener(sel, nameof(SelectBucket.RandomizeBuckets));
        for (int i = 0; i < site.mcc.units.Length; i++)
        {
            // One button is made per unit, and its index i is the argument SelectBucket_OnTap
            // receives, so it must match the order of site.mcc.units. The button is centred 0.05
            // in front of the door's front face, towards lower Z where the worker stands; with a
            // depth of 0.06 it clears the door by 0.02.
            var door = StepKit.BoundsOf(site.mcc.units[i].doorTarget);
            StepKit.WorldButton(b.root.transform, "Bucket" + i, door.center + new Vector3(0f, 0f, -door.size.Z / 2f - 0.05f), new Vector3(door.size.X, door.size.Y, 0.06f),
                sel, nameof(SelectBucket.SelectBucket_OnTap), i, ringEuler: new Vector3(90f, 0f, 0f));
        }
        Dress(b);
        StepKit.CameraAt(b, GameSiteBuilder.MccView);
        StepKit.WorkerAt(b, new Vector3(2.4f, 0f, GameSite.MccAt.Z - 1.6f), -50f);
        return b.root;
    }

    [StoredObject(StepNames.OpenBucket)]
    public static SceneObject Open()
    {
        var b = StepKit.Begin(StepNames.OpenBucket, picture: GameArt.Meter);
        var site = b.site;
        // The index picks this unit's animators and camera view, while u supplies its handle and
        // lock. Both must describe the same bucket, or a tap on one unit would move the switch of
        // another.
        int unit = site.selectedUnit;
        var u = site.Unit;
        var open = b.root.AddComponent<OpenBucket>();
        open.labels = site.labelBoards;
        open.boundaryObjectSets = site.boundarySets;
        open.cameraTween = site.cameraTween;
        open.cameraTarget_Bucket = site.Target(GameSiteBuilder.BucketView(unit));
        open.cameraTarget_Barricade = WatchingThrow(b, unit);
        open.powerSwitchButton = Handle(b, u, open, nameof(OpenBucket.PowerSwitch_OnTap), "PowerSwitchButton");
        open.powerSwitchThrowButton = StepKit.PullHandle(b.Canvas, b.texts.hud.pullHint, open, nameof(OpenBucket.ThrowSwitch));
        // Made from the same handle as the power switch button, so the two have the same place and
        // size and differ in name and method. OpenBucket holds a reference to each.
        var lockButton = Handle(b, u, open, nameof(OpenBucket.LockoutSwitch_OnTap), "LockoutButton");
        open.lockoutButton = lockButton;
        open.lockoutModel = u.lockAndTag;
        open.switchAnimator = site.handleAnimators[unit];
        open.workerAnimator = site.worker.animator;
        open.standbyAnimators = System.Array.ConvertAll(site.standby, s => (Animator?)s.animator);
        open.doorAnimator = site.doorAnimators[unit];
        open.arcFlashParticles = site.arcFlashes;
        open.explosionSFX = SoundLibrary.Explosion;
        open.chestScream = open.headScream = open.armScream = SoundLibrary.Cry;
        OpeningSteps.FlashAt(b, unit);
        Dress(b);
        StepKit.CameraAt(b, GameSiteBuilder.BucketView(unit));
        var (at, yaw) = StepKit.AtHandle(site, unit);
        StepKit.WorkerAt(b, at, yaw);
        return b.root;
    }

    /// <summary>The view from the barricade while the switch is thrown: the worker at the unit and the standby person at the boundary, both in frame.</summary>
    private static Transform WatchingThrow(StepKit.Built b, int unit)
    {
        var u = b.site.UnitCentre(unit);
        var standby = GameSite.BesideBoundary(GlobalData.currentScenario, 1) + new Vector3(0f, 1.0f, 0f);
        var mid = (u + standby) / 2f;
        float span = System.MathF.Abs(standby.X - u.X);
        // The camera backs away as the two people stand farther apart: a span of 2 gives 2 * 0.85
        // + 1.4 = 3.1 behind the midpoint, and a span of 0 still leaves 1.4.
        var cam = WorldKit.Node("Cam WatchingThrow", b.root.transform, mid + new Vector3(0.3f, 0.9f, -(span * 0.85f + 1.4f)));
        cam.transform.LookAt(mid);
        return cam.transform;
    }

    /// <param name="marked">false for a trap: it answers a tap but is never framed as a target</param>
    public static SceneObject Handle(StepKit.Built b, MccUnitArt u, Component target, string method, string name, bool marked = true)
    {
        var h = StepKit.BoundsOf(u.handleTarget);
        // Each side is at least 0.16 before the 0.04 margin, so a thin handle can still be tapped:
        // one 0.05 wide and 0.3 high gets a button of 0.20 by 0.34.
        var size = new Vector3(System.MathF.Max(h.size.X, 0.16f) + 0.04f, System.MathF.Max(h.size.Y, 0.16f) + 0.04f, 0.08f);
        return StepKit.WorldButton(b.root.transform, name, h.center + new Vector3(0f, 0f, -h.size.Z / 2f - 0.06f), size, target, method,
            ring: marked, ringEuler: new Vector3(90f, 0f, 0f)).gameObject;
    }

    [StoredObject(StepNames.TestBucket)]
    public static SceneObject Test()
    {
        var b = StepKit.Begin(StepNames.TestBucket, picture: GameArt.Motor);
        var site = b.site;
        int unit = site.selectedUnit;
        var test = b.root.AddComponent<TestBucket>();
        test.lockoutModel = site.Unit.lockAndTag;
        test.workerAnimator = site.worker.animator;
        test.switchAnimator = site.handleAnimators[unit];
        test.arcFlashParticle = site.bucketSparks;
        test.shockSFX = SoundLibrary.Buzz;
        var sparks = WorldKit.Node("SparksPose", b.root.transform, Vector3.Zero).AddComponent<StationPose>();
        sparks.target = site.bucketSparks.transform;
        // The site has a single bucketSparks effect, so its position is worked out from the chosen
        // unit's X.
        sparks.position = new Vector3(site.UnitX(unit), 1.05f, GameSite.MccAt.Z - 0.15f);

        // The meter hangs on the unit's own door by its magnet: yellow body, a lit display that reads what the test finds.
        var door = site.UnitCentre(unit);
        var at = door + new Vector3(-0.05f, -0.02f, -0.045f);
        // The tap area of 0.3 by 0.42 is larger than the visible body of 0.16 by 0.28, which
        // leaves a margin around the meter.
        var meter = StepKit.WorldButton(b.root.transform, "Meter", at, new Vector3(0.3f, 0.42f, 0.2f), test, nameof(TestBucket.TestButton_OnTap), ringEuler: new Vector3(90f, 0f, 0f));
        meter.hidePulseOnTap = true;
        StepKit.Decor(WorldKit.Part("Body", PrimitiveType.Cube, meter.transform, Vector3.Zero, Vector3.Zero, new Vector3(0.16f, 0.28f, 0.06f), ShellArt.Warning));
        var lit = WorldKit.Material(Color.Rgb(176, 214, 168), "MeterScreen", 0f, 0f);
        lit.unlit = true;
        StepKit.Decor(WorldKit.Part("Screen", PrimitiveType.Cube, meter.transform, new Vector3(0f, 0.065f, -0.032f), Vector3.Zero, new Vector3(0.14f, 0.085f, 0.005f), lit));
        // The layers are stacked by depth: the body's front is at -0.03, the screen's at -0.032 -
        // 0.0025 = -0.0345, and the text at -0.036. Moving one without the others can bury the
        // reading.
        test.meterReading = WorldKit.Text("Reading", meter.transform, new Vector3(0f, 0.065f, -0.036f), "---", 48, 0.0032f, Color.Rgb(16, 26, 16));
        // Leads from the meter's foot into the bucket, where the probes touch.
        var lead = WorldKit.Material(Color.Rgb(26, 26, 28), "MeterLead", 0.3f, 0f);
        // Both leads start at y = -0.14, the lower edge of the 0.28 high body.
        SiteKit.Between("LeadRed", PrimitiveType.Cube, meter.transform, new Vector3(-0.03f, -0.14f, 0f), new Vector3(-0.06f, -0.2f, 0.02f), 0.008f, WorldKit.Material(Color.Rgb(190, 30, 26), "LeadRed", 0.3f, 0f));
        SiteKit.Between("LeadBlack", PrimitiveType.Cube, meter.transform, new Vector3(0.03f, -0.14f, 0f), new Vector3(0.05f, -0.21f, 0.02f), 0.008f, lead);
        Dress(b);
        // Close enough to read the display, wide enough to keep the worker in frame when the test goes wrong.
        var view = WorldKit.Node("Cam Test", b.root.transform, new Vector3(door.X - 1.0f, door.Y + 0.5f, door.Z - 2.6f));
        // Aims to the right of the unit, between the door and the worker placed at door.X + 0.6.
        view.transform.LookAt(new Vector3(door.X + 0.32f, door.Y - 0.12f, door.Z - 0.3f));
        // The camera's pose here is the same transform as cameraTarget_Wide, so going back from
        // the close view returns to this framing.
        var pose = b.root.AddComponent<StationPose>();
        pose.target = site.camera.transform;
        pose.pose = view.transform;
        var close = WorldKit.Node("Cam Meter", b.root.transform, at + new Vector3(-0.15f, 0.12f, -0.8f));
        close.transform.LookAt(at + new Vector3(0f, 0.03f, 0f));
        test.cameraTween = site.cameraTween;
        test.cameraTarget_Meter = close.transform;
        test.cameraTarget_Wide = view.transform;
        StepKit.WorkerAt(b, new Vector3(door.X + 0.6f, 0f, door.Z - 0.72f), -35f);
        return b.root;
    }

    [StoredObject(StepNames.WorkOnMotor)]
    public static SceneObject Work()
    {
        var b = StepKit.Begin(StepNames.WorkOnMotor);
        var site = b.site;
        var work = b.root.AddComponent<WorkOnMotor>();
        work.workerAnimator = site.worker.animator;
        work.explosionParticleEffect = site.motorSparks;
        work.shockSFX = SoundLibrary.Buzz;
        var box = site.motor.terminalBox;
        // The box's world position and scale are used as local values under the root, which holds
        // only while the root is unmoved, unrotated and unscaled. The extra 6% keeps the cover's
        // faces from coinciding with those of the box.
        var cover = WorldKit.Part("TerminalCover", PrimitiveType.Cube, b.root.transform, box.position + new Vector3(0f, 0f, -0.02f), Vector3.Zero,
            box.lossyScale * 1.06f, Color.Rgb(44, 96, 165));
        StepKit.Decor(cover);
        work.motorPanel = cover;
        // The fixed 0.1 keeps thin sides easy to hit: a side of 0.2 becomes 0.2 * 1.3 + 0.1 =
        // 0.36.
        work.panelButton = StepKit.WorldButton(b.root.transform, "CoverButton", box.position + new Vector3(0f, 0f, -0.1f), box.lossyScale * 1.3f + new Vector3(0.1f, 0.1f, 0.1f),
            work, nameof(WorkOnMotor.WorkOnMotorButton_OnTap), ringEuler: new Vector3(90f, 0f, 0f)).gameObject;
        // The discharge comes out of the terminal box the worker opens.
        var sparks = WorldKit.Node("SparksPose", b.root.transform, Vector3.Zero).AddComponent<StationPose>();
        sparks.target = site.motorSparks.transform;
        sparks.position = box.position + new Vector3(0f, 0.08f, 0.05f);
        Dress(b);
        StepKit.CameraAt(b, GameSiteBuilder.MotorWork);
        // Behind the motor, facing the camera across it, hands over the terminal box.
        StepKit.WorkerAt(b, new Vector3(box.position.X + 0.08f, 0f, box.position.Z + 0.6f), 180f);
        return b.root;
    }

    /// <summary>The worker wears what the record says was chosen.</summary>
    private static void Dress(StepKit.Built b)
    {
        var switcher = b.root.AddComponent<SwtichHeadgear>();
        var outfit = b.root.AddComponent<WorkerOutfit>();
        outfit.figure = b.site.worker;
        // The chained assignments give the switcher and the outfit the same empty node for the
        // hood and for each glove. Separate nodes would break that link; the no-hood node goes to
        // the switcher alone.
        switcher.hoodObject = outfit.hoodMarker = WorldKit.Node("Look Hood", b.root.transform, Vector3.Zero);
        switcher.nonHoodObjectSet = WorldKit.Node("Look NoHood", b.root.transform, Vector3.Zero);
        switcher.gloveRubber = outfit.rubberMarker = WorldKit.Node("Look Rubber", b.root.transform, Vector3.Zero);
        switcher.gloveLeather = outfit.leatherMarker = WorldKit.Node("Look Leather", b.root.transform, Vector3.Zero);
    }
}
