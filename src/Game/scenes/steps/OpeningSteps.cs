/*
 * Builds the object trees of the job's first three steps. Each builder starts from StepKit.Begin,
 * which throws when no GameSite is current, so the site has to be in the scene first. It then adds
 * the step's behaviour to the root, hands it objects the site already owns (camera tween, label
 * boards, animators, barricade pieces) and returns the root. Step events and taps reach the
 * behaviour through listeners bound by method name. Camera and worker are placed by StationPose
 * components, while CameraAim only prepares the shared camera tween for a glide.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The job's opening steps: the work order, the motor's number, the label and the barricade.</summary>
internal static class OpeningSteps
{
    /// <summary>
    /// Nothing here needs a tap target: the intro is a behaviour, a camera view and a place for the
    /// worker. With no ppeItemIndex given, the step keeps Begin's default of -1.
    /// </summary>
    [StoredObject(StepNames.Intro)]
    public static SceneObject Intro()
    {
        var b = StepKit.Begin(StepNames.Intro, picture: GameArt.Motor);
        b.root.AddComponent<Intro>();
        StepKit.CameraAt(b, GameSiteBuilder.Overview);
        StepKit.WorkerAt(b, new Vector3(-1.2f, 0f, 1.2f), 20f);
        return b.root;
    }

    [StoredObject(StepNames.CheckMotorNumber)]
    public static SceneObject CheckMotor()
    {
        var b = StepKit.Begin(StepNames.CheckMotorNumber, picture: ShellArt.WarningSign);
        var site = b.site;
        var check = b.root.AddComponent<CheckMotorNumber>();
        check.cameraTween = site.cameraTween;
        check.labels = site.motorLabels;
        // Copied in the order of SelectBucket.Units, so index i means the same unit in both
        // arrays.
        check.motorNumbers = new int[SelectBucket.Units.Length];
        for (int i = 0; i < check.motorNumbers.Length; i++) check.motorNumbers[i] = SelectBucket.Units[i].number;
        b.step.stepStartEvents.AddPersistentListener(check, nameof(CheckMotorNumber.SetupLabel));
        // The step opens on MotorView, set by CameraAt below. This listener only loads MotorClose
        // as the tween's end, so the closer view is reached once the tween is played.
        b.step.stepStartEvents.AddPersistentListener(b.root.AddComponent<CameraAim>(), nameof(CameraAim.Aim), GameSiteBuilder.MotorClose);
        var m = StepKit.BoundsOf(site.motor.tapTarget);
        // Something standing on the floor is marked by a ring round its foot: a frame upright in front of
        // it read as a gate, and its lower edge sank into the floor.
        var tap = StepKit.WorldButton(b.root.transform, "MotorButton", m.center + new Vector3(0f, 0f, -0.05f), m.size + new Vector3(0.06f, 0.06f, 0.02f),
            check, nameof(CheckMotorNumber.Motor_OnTap), ringSize: System.MathF.Max(m.size.X, m.size.Z) + 0.5f);
        // Undoes the button's own offset so the ring lies at the motor's foot. With a centre
        // height of 0.4 the local Y is -0.388, which lands at 0.012 in the world, just above the
        // floor; the 0.05 in Z cancels the button's -0.05.
        tap.pulse!.localPosition = new Vector3(0f, 0.012f - m.center.Y, 0.05f);
        check.motorButton = tap.gameObject;
        StepKit.CameraAt(b, GameSiteBuilder.MotorView);
        StepKit.WorkerAt(b, GameSite.MotorAt + new Vector3(-1.5f, 0f, 0.2f), 90f);
        return b.root;
    }

    [StoredObject(StepNames.SetUpBarricade)]
    public static SceneObject Barricade()
    {
        var b = StepKit.Begin(StepNames.SetUpBarricade, ppeItemIndex: 0, picture: ShellArt.GoPicture);
        var site = b.site;
        var bar = b.root.AddComponent<SetUpBarricade>();
        bar.labels = site.labelBoards;
        bar.cameraTween = site.cameraTween;
        // The numbered targets follow the variant order 0, 1, 2 used for posts, sets and pieces
        // below; changing one order means changing them all.
        bar.cameraTarget_Start = site.Target(GameSiteBuilder.MccView);
        bar.cameraTarget_Label = site.Target(GameSiteBuilder.LabelView);
        bar.cameraTarget_Barricade8 = site.Target(GameSiteBuilder.BarricadeView(0));
        bar.cameraTarget_Barricade25 = site.Target(GameSiteBuilder.BarricadeView(1));
        bar.cameraTarget_Barricade40 = site.Target(GameSiteBuilder.BarricadeView(2));
        bar.cameraTarget_ThrowSwitch = site.Target(GameSiteBuilder.SwitchView);
        bar.instructionsOverride = b.texts.Step(StepNames.SetUpBarricade).placing;
        bar.readingInstructions = b.texts.Step(StepNames.SetUpBarricade).reading;
        b.step.stepStartEvents.AddPersistentListener(bar, nameof(SetUpBarricade.SetupLabel));

        // The single label button takes its place and size from board 0, so a board standing
        // elsewhere would not lie under it.
        var label = StepKit.BoundsOf(site.labelBoards[0]);
        // Any ringEuler other than the default makes WorldButton draw an upright frame instead of
        // a floor ring. The angle itself does not tilt that frame, which is built on a node of its
        // own.
        bar.labelButton = StepKit.WorldButton(b.root.transform, "LabelButton", label.center + new Vector3(0f, 0f, -0.05f), new Vector3(label.size.X, label.size.Y, 0.05f),
            bar, nameof(SetUpBarricade.Label_OnTap), ringEuler: new Vector3(90f, 0f, 0f)).gameObject;

        var gotIt = StepKit.UiButton(b.Canvas, "GotItButton", b.texts.hud.gotIt, UiKit.BottomRight, new Vector2(-50f, 50f), new Vector2(460f, 130f), bar, nameof(SetUpBarricade.GotItButton_OnTap));
        bar.gotItButtonTween = StepKit.Slide(gotIt.gameObject, new Vector2(560f, 50f), new Vector2(-50f, 50f));

        // These arrays hold references to the behaviour's own lists, so adding to controls[v] or
        // pieces[v] fills its fields directly. The lists must already exist when the step is
        // built.
        var controls = new[] { bar.barricadeButtons8, bar.barricadeButtons25, bar.barricadeButtons40 };
        var pieces = new[] { bar.barricadeObjects8, bar.barricadeObjects25, bar.barricadeObjects40 };
        for (int v = 0; v < 3; v++)
        {
            var set = WorldKit.Node("BarricadeButtons" + v, b.root.transform, Vector3.Zero);
            var posts = site.barricadePosts[v];
            // The last post gets no button: four posts give buttons 0, 1 and 2, and that index is
            // the argument BarricadeButton_OnTap receives.
            for (int i = 0; i < posts.Length - 1; i++)
            {
                var c = StepKit.WorldButton(set.transform, "Place" + i, posts[i] + new Vector3(0f, 0.6f, 0f), new Vector3(0.9f, 1.2f, 0.9f), bar, nameof(SetUpBarricade.BarricadeButton_OnTap), i, ringSize: 0.55f);
                // The button's centre is 0.6 above the post, so -0.59 brings the ring down to 0.01
                // above the post's base.
                c.pulse!.localPosition = new Vector3(0f, -0.59f, 0f);
                // Each button starts hidden while its parent set stays active, so one spot can be
                // shown without the others.
                c.gameObject.SetActive(false);
                controls[v].Add(c.gameObject);
            }
            bar.barricadeButtonSets.Add(set);
            bar.barricadeSets.Add(site.barricadeSets[v]);
            foreach (var p in site.barricadePieces[v]) pieces[v].Add(p);
        }

        // Zero-based, so this is the second unit. Handle, both animators, flash point and worker's
        // stance all take this index; if they differed, the throw would play on one cabinet and
        // flash at another.
        int unit = 1;
        // The disconnect is a trap here: it answers a tap, but only what the instruction asks for is framed.
        bar.powerSwitchButton = BucketStepObjects.Handle(b, site.mcc.units[unit], bar, nameof(SetUpBarricade.PowerSwitch_OnTap), "PowerSwitchButton", marked: false);
        bar.powerSwitchThrowButton = StepKit.PullHandle(b.Canvas, b.texts.hud.pullHint, bar, nameof(SetUpBarricade.ThrowSwitch));
        bar.switchAnimator = site.handleAnimators[unit];
        bar.doorAnimator = site.doorAnimators[unit];
        bar.workerAnimator = site.worker.animator;
        bar.arcFlashParticles = site.arcFlashes;
        bar.explosionSFX = SoundLibrary.Explosion;
        var cancel = StepKit.UiButton(b.Canvas, "CancelButton", b.texts.hud.cancel, UiKit.BottomLeft, new Vector2(50f, 50f), new Vector2(420f, 120f), bar, nameof(SetUpBarricade.CancelButton_OnTap), primary: false);
        bar.cancelButtonTween = StepKit.Slide(cancel.gameObject, new Vector2(-520f, 50f), new Vector2(50f, 50f));
        FlashAt(b, unit);

        StepKit.CameraAt(b, GameSiteBuilder.MccView);
        // Applied on start. The second station below is built with now: false, so the worker stays
        // beside the boundary until the switch is tapped.
        StepKit.WorkerAt(b, GameSite.BesideBoundary(GlobalData.currentScenario, -1), 110f);
        var (atHandle, yaw) = StepKit.AtHandle(site, unit);
        var toSwitch = StepKit.WorkerAt(b, atHandle, yaw, now: false);
        // An extra listener on the same tap: it moves the worker to the handle before the pull
        // handle can be dragged, so the throw is played from the right spot.
        bar.powerSwitchButton.GetComponent<WorldTapButton>()!.onTap.AddPersistentListener(toSwitch, nameof(StationPose.Apply));
        return b.root;
    }

    /// <summary>The arc flash of a throw comes out of the unit being operated.</summary>
    public static void FlashAt(StepKit.Built b, int unit)
    {
        // Moves the site's one flash point instead of making a new one, so a later step that
        // operates another unit has to place it again. The -0.1 in Z puts it in front of the
        // line-up, on the side where the worker stands.
        var pose = WorldKit.Node("FlashPoint", b.root.transform, Vector3.Zero).AddComponent<StationPose>();
        pose.target = b.site.arcFlashPoint;
        pose.position = new Vector3(b.site.UnitX(unit), 1.1f, GameSite.MccAt.Z - 0.1f);
    }
}

/// <summary>A step start event: the camera glides to one of the site's named views.</summary>
public sealed class CameraAim : Behaviour
{
    /// <summary>
    /// Called by name with a view's name as its argument. Without a current site it does nothing.
    /// </summary>
    public void Aim(string target)
    {
        var site = GameSite.Current;
        if (site == null) return;
        // Ready to glide from wherever the camera stands when the step plays the tween forward.
        var t = site.cameraTween;
        // Left disabled on purpose: the camera holds still until the tween is played.
        t.enabled = false;
        t.to = site.Target(target);
        t.SetForward();
        // A tween that has already run would otherwise keep its old progress and start this glide
        // part-way or at its end.
        t.tweenFactor = 0f;
    }
}
