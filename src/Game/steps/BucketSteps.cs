using System.Collections;
using System.Collections.Generic;
using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The trainee reads the motor's number; which label shows is drawn for each run.</summary>
public sealed class CheckMotorNumber : Behaviour
{
    public TweenToTransform? cameraTween;
    public SceneObject? motorButton;
    public SceneObject?[] labels = System.Array.Empty<SceneObject?>();
    public int[] motorNumbers = System.Array.Empty<int>();

    public void SetupLabel()
    {
        foreach (var l in labels) Activation.Set(l, false);
        int a = Rng.Range(0, labels.Length);
        if (a < labels.Length) Activation.Set(labels[a], true);
        if (a < motorNumbers.Length) GlobalData.currentMotorNumber = motorNumbers[a];
    }

    public void Motor_OnTap()
    {
        Activation.Set(motorButton, false);
        if (cameraTween != null) cameraTween.PlayForward();
        RunJournal.Note(GetComponent<GameStep>()?.stepName ?? "CheckMotorNumber", "read motor number", StepJobRules.UnitId(GlobalData.currentMotorNumber));
        var step = GetComponent<GameStep>();
        Task.DeferredCall(1f, () => { if (step != null) step.NotifyGameControllerOfCompletion(); });
    }
}

/// <summary>
/// The trainee picks the motor's unit among the line-up's. The units' labels are shuffled once
/// per run, when it starts, so that every view of the line-up reads the same from the first step
/// to the last.
/// </summary>
public sealed class SelectBucket : Behaviour
{
    /// <summary>The units of the line-up, from the rules: (label, motor number).</summary>
    public static (string label, int number)[] Units
    {
        get
        {
            var units = StepJobRules.Current.units;
            var a = new (string, int)[units.Count];
            for (int i = 0; i < a.Length; i++) a[i] = (StepJobRules.UnitLabel(units[i].id), units[i].number);
            return a;
        }
    }

    private static List<Pair<string, int>>? runOrder;

    [StaticReset] internal static void ResetStatics() => runOrder = null;

    /// <summary>A new run: the units' labels are shuffled now and painted on the line-up.</summary>
    public static void DrawOrder(TextMesh?[] labels)
    {
        runOrder = new List<Pair<string, int>>();
        foreach (var (label, number) in Units) runOrder.Add(new Pair<string, int>(label, number));
        runOrder.Shuffle();
        Paint(labels, runOrder);
    }

    public List<Pair<string, int>> bucketLabels = new();
    /// <summary>The label of each unit in the line-up, written in the run's order.</summary>
    public TextMesh?[] unitLabelTexts = System.Array.Empty<TextMesh?>();
    /// <summary>Tells the scene which unit of the line-up was picked, so the next steps work on that one.</summary>
    public GameEvent<int> onPicked = new();

    public void RandomizeBuckets()
    {
        if (runOrder == null) DrawOrder(unitLabelTexts);
        bucketLabels = new List<Pair<string, int>>(runOrder!);
        Paint(unitLabelTexts, bucketLabels);
    }

    private static void Paint(TextMesh?[] labels, List<Pair<string, int>> order)
    {
        for (int i = 0; i < labels.Length && i < order.Count; i++)
            if (labels[i] != null) labels[i]!.text = order[i].First;
    }

    public void SelectBucket_OnTap(int index)
    {
        if (index < 0 || index >= bucketLabels.Count) return;
        var unit = bucketLabels[index];
        GlobalData.choseCorrectBucket = unit.Second == GlobalData.currentMotorNumber;
        GameEngine.Require().Log.Info("Chose Correct Bucket: " + GlobalData.choseCorrectBucket);
        RunJournal.Note(GetComponent<GameStep>()?.stepName ?? "SelectBucket", "pick unit", StepJobRules.UnitId(unit.Second), GlobalData.choseCorrectBucket);
        if (!StepPractice.UnitStands(this, GlobalData.choseCorrectBucket)) return;
        onPicked.Invoke(index);
        if (GameController.instance != null) GameController.instance.StepReadyToEnd(unit.First);
    }
}

/// <summary>
/// The trainee throws the unit's disconnect and then locks and tags it. The throw is where the
/// PPE counts: wrong or defective clothing, headwear or protectors turn it into an arc flash.
/// </summary>
public sealed class OpenBucket : Behaviour
{
    public const string PullText = "Take a deep breath, then drag down to pull.";
    public const string LockoutText = "Tap the disconnect switch to lockout/tagout.";

    public SceneObject?[] labels = System.Array.Empty<SceneObject?>();
    public SceneObject?[] boundaryObjectSets = System.Array.Empty<SceneObject?>();
    public TweenToTransform? cameraTween;
    public Transform? cameraTarget_Bucket;
    public Transform? cameraTarget_Barricade;
    public SceneObject? powerSwitchButton;
    public SceneObject? powerSwitchThrowButton;
    public SceneObject? lockoutButton;
    public SceneObject? lockoutModel;
    public Animator? switchAnimator;
    public Animator? workerAnimator;
    public Animator?[] standbyAnimators = System.Array.Empty<Animator?>();
    public Animator? doorAnimator;
    public ArcFlashEffect?[] arcFlashParticles = System.Array.Empty<ArcFlashEffect?>();
    public AudioClip? explosionSFX;
    public AudioClip? chestScream, headScream, armScream;

    private bool thrown;

    protected override void Start()
    {
        int v = GlobalData.currentScenario;
        Activation.Only(labels, v);
        Activation.Only(boundaryObjectSets, v);
        if (workerAnimator != null) workerAnimator.speed = 0f;
        Activation.Set(powerSwitchThrowButton, false);
        Activation.Set(lockoutButton, false);
        Activation.Set(lockoutModel, false);
        GlobalData.interruptedBucket = false;
        GlobalData.lockedOutBucket = false;
        if (GameController.instance != null) GameController.instance.StepReadyToEnd("");
    }

    public void PowerSwitch_OnTap()
    {
        var runner = GameController.instance;
        if (runner != null) { runner.StepUnready(); runner.OverrideInstructions(PullText); }
        Activation.Set(powerSwitchButton, false);
        if (cameraTween != null)
        {
            cameraTween.to = cameraTarget_Barricade;
            cameraTween.PlayForward_FromBeginning();
        }
        if (workerAnimator != null) workerAnimator.speed = 1f;
        var throwButton = powerSwitchThrowButton;
        Task.DeferredCall(cameraTween != null ? cameraTween.duration : 0f, () => Activation.Set(throwButton, true));
    }

    public void ThrowSwitch()
    {
        if (thrown) return;
        thrown = true;
        Activation.Set(powerSwitchThrowButton, false);
        StartCoroutine(Throw());
    }

    /// <summary>The ending of the first PPE fault that turns the throw into an arc flash, or null. The gloves do not count here.</summary>
    public static EndingRule? PpeFault()
    {
        string? tag = !GlobalData.choseCorrectSuit ? "AF01"
            : !GlobalData.noSuitIssues ? "AF02"
            : !GlobalData.choseCorrectHelmet ? "AF03"
            : !GlobalData.noProtectorIssues ? "AF04"
            : null;
        return tag == null ? null : StepJobRules.Current.EndingOrStopped(tag);
    }

    /// <summary>The cry an ending's row names, from the clips this step was given.</summary>
    private AudioClip? CryOf(EndingRule ending) => ending.cry switch
    {
        Cry.Chest => chestScream,
        Cry.Head => headScream,
        Cry.Arm => armScream,
        _ => null,
    };

    private IEnumerator Throw()
    {
        string step = GetComponent<GameStep>()?.stepName ?? "OpenBucket";
        var ending = PpeFault();
        int v = GlobalData.currentScenario;
        var standby = v >= 0 && v < standbyAnimators.Length ? standbyAnimators[v] : null;
        RunJournal.Note(step, "throw disconnect", ending?.tag ?? "safe throw", ending == null);
        if (ending != null)
        {
            string tag = ending.tag;
            ArcFlashMoment.CrossFade(workerAnimator, GameController.instance?.GetFailureAnimation(tag) ?? "", 0.2f);
            var flash = v >= 0 && v < arcFlashParticles.Length ? arcFlashParticles[v] : null;
            yield return ArcFlashMoment.Play(tag, switchAnimator, flash, doorAnimator, explosionSFX, standby, CryOf(ending), workerAnimator);
            if (GameController.instance != null) GameController.instance.Failure(tag);
            yield break;
        }
        ArcFlashMoment.CrossFade(workerAnimator, FigureClips.ThrowSwitch, 0.2f);
        if (switchAnimator != null) switchAnimator.enabled = true;
        yield return new WaitForSeconds(1f);
        ArcFlashMoment.CrossFade(standby, FigureClips.StandbyThumbsUp, 0.1f);
        GlobalData.interruptedBucket = true;
        yield return new WaitForSeconds(0.75f);
        if (cameraTween != null)
        {
            cameraTween.to = cameraTarget_Bucket;
            cameraTween.PlayForward_FromBeginning();
        }
        yield return new WaitForSeconds(1f);
        var runner = GameController.instance;
        if (runner != null) { runner.OverrideInstructions(LockoutText); runner.StepReadyToEnd(""); }
        Activation.Set(lockoutButton, true);
    }

    public void LockoutSwitch_OnTap()
    {
        Activation.Set(lockoutButton, false);
        Activation.Set(lockoutModel, true);
        GlobalData.lockedOutBucket = true;
        RunJournal.Note(GetComponent<GameStep>()?.stepName ?? "OpenBucket", "lock and tag", "lock applied", true);
    }
}

/// <summary>The trainee tests for absence of voltage; a bucket that was not interrupted gives a shock or a close call.</summary>
public sealed class TestBucket : Behaviour
{
    public SceneObject? lockoutModel;
    public Animator? workerAnimator;
    public Animator? switchAnimator;
    public ShockEffect? arcFlashParticle;
    public AudioClip? shockSFX;
    /// <summary>The meter's display; it reads what the test finds.</summary>
    public TextMesh? meterReading;
    /// <summary>The camera goes close to the meter while it reads, and back out to the worker if the test goes wrong.</summary>
    public TweenToTransform? cameraTween;
    public Transform? cameraTarget_Meter, cameraTarget_Wide;
    private bool testing;

    protected override void Start()
    {
        if (switchAnimator != null) switchAnimator.enabled = false;
        if (workerAnimator != null) workerAnimator.speed = 0f;
        Activation.Set(lockoutModel, GlobalData.lockedOutBucket);
        if (GlobalData.interruptedBucket && switchAnimator != null) switchAnimator.enabled = true;
    }

    public void TestButton_OnTap()
    {
        if (testing) return;
        testing = true;
        if (workerAnimator != null) workerAnimator.speed = 1f;
        RunJournal.Note(GetComponent<GameStep>()?.stepName ?? "TestBucket", "test for voltage", GlobalData.interruptedBucket ? "bucket interrupted" : "bucket live", GlobalData.interruptedBucket);
        StartCoroutine(Test());
    }

    private void Aim(Transform? target)
    {
        if (cameraTween == null || target == null) return;
        cameraTween.to = target;
        cameraTween.PlayForward_FromBeginning();
    }

    /// <summary>What a test of a live bucket ends in, by the gloves.</summary>
    public static EndingRule LiveTestEnding()
        => StepJobRules.Current.EndingOrStopped(!GlobalData.choseCorrectGloves ? "S01" : GlobalData.noGloveIssues ? "CC01" : "S02");

    private IEnumerator Test()
    {
        if (meterReading != null) meterReading.text = "TESTING";
        Aim(cameraTarget_Meter);
        yield return new WaitForSeconds(1.5f);
        if (GlobalData.interruptedBucket)
        {
            if (meterReading != null) meterReading.text = "0 V";
            yield return new WaitForSeconds(0.8f);
            if (GameController.instance != null) GameController.instance.StepReadyToEnd("");
            yield break;
        }
        // The meter reads the line-up's own nominal voltage, as its label says.
        if (meterReading != null) meterReading.text = StepJobRules.CurrentVariant.Voltage;
        var ending = LiveTestEnding();
        Aim(cameraTarget_Wide);
        ArcFlashMoment.Shock(ending.effect == EndingEffect.Shock ? arcFlashParticle : null, workerAnimator, FigureClips.TestEndShock, shockSFX);
        yield return new WaitForSeconds(1f);
        if (GameController.instance != null) GameController.instance.Failure(ending.tag);
    }
}
