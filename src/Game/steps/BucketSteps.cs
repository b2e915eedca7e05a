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
        foreach (var l in labels) ArcFlashMoment.Show(l, false);
        int a = Rng.Range(0, labels.Length);
        if (a < labels.Length) ArcFlashMoment.Show(labels[a], true);
        if (a < motorNumbers.Length) GlobalData.currentMotorNumber = motorNumbers[a];
    }

    public void Motor_OnTap()
    {
        ArcFlashMoment.Show(motorButton, false);
        if (cameraTween != null) cameraTween.PlayForward();
        RunJournal.Record(GetComponent<GameStep>()?.stepName ?? "CheckMotorNumber", "read motor number", GlobalData.currentMotorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var step = GetComponent<GameStep>();
        Task.DeferredCall(1f, () => { if (step != null) step.NotifyGameControllerOfCompletion(); });
    }
}

/// <summary>The trainee picks the motor's unit among three whose labels are shuffled.</summary>
public sealed class SelectBucket : Behaviour
{
    public static readonly (string label, int number)[] Units =
    {
        ("UNIT D-010302", 10302),
        ("UNIT D-020103", 20103),
        ("UNIT D-030201", 30201),
    };

    public List<Pair<string, int>> bucketLabels = new();
    /// <summary>The label of each unit in the line-up, rewritten to the shuffled order.</summary>
    public TextMesh?[] unitLabelTexts = System.Array.Empty<TextMesh?>();
    /// <summary>Tells the scene which unit of the line-up was picked, so the next steps work on that one.</summary>
    public GameEvent<int> onPicked = new();

    public void RandomizeBuckets()
    {
        bucketLabels = new List<Pair<string, int>>();
        foreach (var (label, number) in Units) bucketLabels.Add(new Pair<string, int>(label, number));
        bucketLabels.Shuffle();
        for (int i = 0; i < unitLabelTexts.Length && i < bucketLabels.Count; i++)
            if (unitLabelTexts[i] != null) unitLabelTexts[i]!.text = bucketLabels[i].First;
    }

    public void SelectBucket_OnTap(int index)
    {
        if (index < 0 || index >= bucketLabels.Count) return;
        var unit = bucketLabels[index];
        GlobalData.choseCorrectBucket = unit.Second == GlobalData.currentMotorNumber;
        GameEngine.Require().Log.Info("Chose Correct Bucket: " + GlobalData.choseCorrectBucket);
        onPicked.Invoke(index);
        RunJournal.Record(GetComponent<GameStep>()?.stepName ?? "SelectBucket", "pick unit", unit.First, GlobalData.choseCorrectBucket);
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
        ArcFlashMoment.ShowOnly(labels, v);
        ArcFlashMoment.ShowOnly(boundaryObjectSets, v);
        if (workerAnimator != null) workerAnimator.speed = 0f;
        ArcFlashMoment.Show(powerSwitchThrowButton, false);
        ArcFlashMoment.Show(lockoutButton, false);
        ArcFlashMoment.Show(lockoutModel, false);
        GlobalData.interruptedBucket = false;
        GlobalData.lockedOutBucket = false;
        if (GameController.instance != null) GameController.instance.StepReadyToEnd("");
    }

    public void PowerSwitch_OnTap()
    {
        var runner = GameController.instance;
        if (runner != null) { runner.StepUnready(); runner.OverrideInstructions(PullText); }
        ArcFlashMoment.Show(powerSwitchButton, false);
        if (cameraTween != null)
        {
            cameraTween.to = cameraTarget_Barricade;
            cameraTween.PlayForward_FromBeginning();
        }
        if (workerAnimator != null) workerAnimator.speed = 1f;
        var throwButton = powerSwitchThrowButton;
        Task.DeferredCall(cameraTween != null ? cameraTween.duration : 0f, () => ArcFlashMoment.Show(throwButton, true));
    }

    public void ThrowSwitch()
    {
        if (thrown) return;
        thrown = true;
        ArcFlashMoment.Show(powerSwitchThrowButton, false);
        StartCoroutine(Throw());
    }

    /// <summary>The first PPE fault that turns the throw into an arc flash, or null. The gloves do not count here.</summary>
    public static string? PpeFault()
    {
        if (!GlobalData.choseCorrectSuit) return "AF01";
        if (!GlobalData.noSuitIssues) return "AF02";
        if (!GlobalData.choseCorrectHelmet) return "AF03";
        if (!GlobalData.noProtectorIssues) return "AF04";
        return null;
    }

    private IEnumerator Throw()
    {
        string step = GetComponent<GameStep>()?.stepName ?? "OpenBucket";
        var tag = PpeFault();
        int v = GlobalData.currentScenario;
        var standby = v >= 0 && v < standbyAnimators.Length ? standbyAnimators[v] : null;
        RunJournal.Record(step, "throw disconnect", tag ?? "safe throw", tag == null);
        if (tag != null)
        {
            var cry = tag switch { "AF01" or "AF02" => chestScream, "AF03" => headScream, "AF04" => armScream, _ => null };
            var flash = v >= 0 && v < arcFlashParticles.Length ? arcFlashParticles[v] : null;
            yield return ArcFlashMoment.Play(tag, switchAnimator, flash, doorAnimator, explosionSFX, standby, cry, workerAnimator);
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
        ArcFlashMoment.Show(lockoutButton, true);
    }

    public void LockoutSwitch_OnTap()
    {
        ArcFlashMoment.Show(lockoutButton, false);
        ArcFlashMoment.Show(lockoutModel, true);
        GlobalData.lockedOutBucket = true;
        RunJournal.Record(GetComponent<GameStep>()?.stepName ?? "OpenBucket", "lock and tag", "lock applied", true);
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
        ArcFlashMoment.Show(lockoutModel, GlobalData.lockedOutBucket);
        if (GlobalData.interruptedBucket && switchAnimator != null) switchAnimator.enabled = true;
    }

    public void TestButton_OnTap()
    {
        if (testing) return;
        testing = true;
        if (workerAnimator != null) workerAnimator.speed = 1f;
        RunJournal.Record(GetComponent<GameStep>()?.stepName ?? "TestBucket", "test for voltage", GlobalData.interruptedBucket ? "bucket interrupted" : "bucket live", GlobalData.interruptedBucket);
        StartCoroutine(Test());
    }

    private void Aim(Transform? target)
    {
        if (cameraTween == null || target == null) return;
        cameraTween.to = target;
        cameraTween.PlayForward_FromBeginning();
    }

    /// <summary>What a test of a live bucket ends in, by the gloves.</summary>
    public static string LiveTestTag() => !GlobalData.choseCorrectGloves ? "S01" : GlobalData.noGloveIssues ? "CC01" : "S02";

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
        if (meterReading != null) meterReading.text = GlobalData.currentScenario == 0 ? "600 V" : "480 V";
        string tag = LiveTestTag();
        Aim(cameraTarget_Wide);
        ArcFlashMoment.Shock(arcFlashParticle, workerAnimator, FigureClips.TestEndShock, shockSFX);
        yield return new WaitForSeconds(1f);
        if (GameController.instance != null) GameController.instance.Failure(tag);
    }
}
