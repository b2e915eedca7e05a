using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The isolation steps at the MCC and the work on the motor.</summary>
internal static class BucketStepObjects
{
    [StoredObject(StepNames.SelectBucket)]
    public static SceneObject Select()
    {
        var b = StepKit.Begin(StepNames.SelectBucket, StepNames.OpenBucket, picture: GameArt.Lock);
        var site = b.site;
        var sel = b.root.AddComponent<SelectBucket>();
        sel.unitLabelTexts = System.Array.ConvertAll(site.mcc.units, u => (TextMesh?)u.label);
        sel.onPicked.AddPersistentListener(site, nameof(GameSite.SelectUnit));
        b.step.stepStartEvents.AddPersistentListener(sel, nameof(SelectBucket.RandomizeBuckets));
        for (int i = 0; i < site.mcc.units.Length; i++)
        {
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
        var b = StepKit.Begin(StepNames.OpenBucket, StepNames.TestBucket, picture: GameArt.Meter);
        var site = b.site;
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
        var cam = WorldKit.Node("Cam WatchingThrow", b.root.transform, mid + new Vector3(0.3f, 0.9f, -(span * 0.85f + 1.4f)));
        cam.transform.LookAt(mid);
        return cam.transform;
    }

    public static SceneObject Handle(StepKit.Built b, MccUnitArt u, Component target, string method, string name)
    {
        var h = StepKit.BoundsOf(u.handleTarget);
        var size = new Vector3(System.MathF.Max(h.size.X, 0.16f) + 0.04f, System.MathF.Max(h.size.Y, 0.16f) + 0.04f, 0.08f);
        return StepKit.WorldButton(b.root.transform, name, h.center + new Vector3(0f, 0f, -h.size.Z / 2f - 0.06f), size, target, method, ringEuler: new Vector3(90f, 0f, 0f)).gameObject;
    }

    [StoredObject(StepNames.TestBucket)]
    public static SceneObject Test()
    {
        var b = StepKit.Begin(StepNames.TestBucket, StepNames.WorkOnMotor, picture: GameArt.Motor);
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
        sparks.position = new Vector3(site.UnitX(unit), 1.05f, GameSite.MccAt.Z - 0.15f);

        // The meter, held up to the unit: yellow body, a display that reads what the test finds.
        var at = site.UnitCentre(unit) + new Vector3(0.42f, -0.1f, -0.35f);
        var meter = StepKit.WorldButton(b.root.transform, "Meter", at, new Vector3(0.3f, 0.42f, 0.2f), test, nameof(TestBucket.TestButton_OnTap), ringEuler: new Vector3(90f, 0f, 0f));
        meter.hidePulseOnTap = true;
        StepKit.Decor(WorldKit.Part("Body", PrimitiveType.Cube, meter.transform, Vector3.Zero, Vector3.Zero, new Vector3(0.16f, 0.28f, 0.06f), ShellArt.Warning));
        StepKit.Decor(WorldKit.Part("Screen", PrimitiveType.Cube, meter.transform, new Vector3(0f, 0.07f, -0.032f), Vector3.Zero, new Vector3(0.12f, 0.07f, 0.005f), Color.Rgb(170, 200, 160)));
        test.meterReading = WorldKit.Text("Reading", meter.transform, new Vector3(0f, 0.07f, -0.036f), "---", 32, 0.0022f, Color.Rgb(20, 30, 20));
        Dress(b);
        StepKit.CameraAt(b, GameSiteBuilder.BucketView(unit));
        StepKit.WorkerAt(b, StepKit.BesideUnit(site, unit) + new Vector3(0.15f, 0f, -0.2f), -30f);
        return b.root;
    }

    [StoredObject(StepNames.WorkOnMotor)]
    public static SceneObject Work()
    {
        var b = StepKit.Begin(StepNames.WorkOnMotor, "");
        var site = b.site;
        var work = b.root.AddComponent<WorkOnMotor>();
        work.workerAnimator = site.worker.animator;
        work.explosionParticleEffect = site.motorSparks;
        work.shockSFX = SoundLibrary.Buzz;
        var box = site.motor.terminalBox;
        var cover = WorldKit.Part("TerminalCover", PrimitiveType.Cube, b.root.transform, box.position + new Vector3(0f, 0f, -0.02f), Vector3.Zero,
            box.lossyScale * 1.06f, Color.Rgb(44, 96, 165));
        StepKit.Decor(cover);
        work.motorPanel = cover;
        work.panelButton = StepKit.WorldButton(b.root.transform, "CoverButton", box.position + new Vector3(0f, 0f, -0.1f), box.lossyScale * 1.3f + new Vector3(0.1f, 0.1f, 0.1f),
            work, nameof(WorkOnMotor.WorkOnMotorButton_OnTap), ringEuler: new Vector3(90f, 0f, 0f)).gameObject;
        Dress(b);
        StepKit.CameraAt(b, GameSiteBuilder.MotorWork);
        StepKit.WorkerAt(b, GameSite.MotorAt + new Vector3(0.95f, 0f, -0.6f), -55f);
        return b.root;
    }

    /// <summary>The worker wears what the record says was chosen.</summary>
    private static void Dress(StepKit.Built b)
    {
        var switcher = b.root.AddComponent<SwtichHeadgear>();
        var outfit = b.root.AddComponent<WorkerOutfit>();
        outfit.figure = b.site.worker;
        switcher.hoodObject = outfit.hoodMarker = WorldKit.Node("Look Hood", b.root.transform, Vector3.Zero);
        switcher.nonHoodObjectSet = WorldKit.Node("Look NoHood", b.root.transform, Vector3.Zero);
        switcher.gloveRubber = outfit.rubberMarker = WorldKit.Node("Look Rubber", b.root.transform, Vector3.Zero);
        switcher.gloveLeather = outfit.leatherMarker = WorldKit.Node("Look Leather", b.root.transform, Vector3.Zero);
    }
}
