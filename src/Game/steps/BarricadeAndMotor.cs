/*
 * Runs two training steps, placing a barricade and working on the motor, whose tap handlers drive
 * scene objects and report to GameController.instance. In SetUpBarricade, SetupLabel picks the
 * piece and button lists for the current variant; the label tap, the got-it tap and one tap per
 * barricade button then follow, and the last button makes the step ready to end. A side path
 * through PowerSwitch_OnTap and ThrowSwitch plays an arc flash and may fail the run. WorkOnMotor
 * reads the choices held in GlobalData, turns them into an ending or none, and reports failure or
 * success.
 */
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The trainee reads the arc flash label and places the barricade piece by piece at the
/// variant's boundary. The disconnect is offered here as a trap: throwing it is always "AF00".
/// Only a complete barricade shows the next button.
/// </summary>
public sealed class SetUpBarricade : Behaviour
{
    public const string BarricadeUp = "Barricade Up";
    public const string PullText = OpenBucket.PullText;

    /// <summary>
    /// Indexed by GlobalData.currentScenario, as are barricadeSets, barricadeButtonSets and
    /// arcFlashParticles; the 8, 25 and 40 lists are chosen by the variant's barricade value
    /// instead.
    /// </summary>
    public SceneObject?[] labels = System.Array.Empty<SceneObject?>();
    public TweenToTransform? cameraTween;
    public Transform? cameraTarget_Start;
    public Transform? cameraTarget_Label;
    public Transform? cameraTarget_Barricade8, cameraTarget_Barricade25, cameraTarget_Barricade40;
    public Transform? cameraTarget_ThrowSwitch;
    public SceneObject? labelButton;
    public SceneTweener? gotItButtonTween;
    public string instructionsOverride = "";
    /// <summary>Replaces the instruction to tap the label once it is being read; empty keeps it.</summary>
    public string readingInstructions = "";
    public List<SceneObject?> barricadeButtonSets = new();
    /// <summary>
    /// The list in use, which SetupLabel points at one of the three public lists. It is empty until
    /// then, so BarricadeButton_OnTap returns without doing anything.
    /// </summary>
    private List<SceneObject?> barricadeButtons = new();
    public List<SceneObject?> barricadeButtons8 = new(), barricadeButtons25 = new(), barricadeButtons40 = new();
    public List<SceneObject?> barricadeSets = new();
    private List<SceneObject?> barricadeObjects = new();
    public List<SceneObject?> barricadeObjects8 = new(), barricadeObjects25 = new(), barricadeObjects40 = new();
    public SceneObject? powerSwitchButton;
    public SceneObject? powerSwitchThrowButton;
    public Animator? switchAnimator, workerAnimator, doorAnimator;
    public ArcFlashEffect?[] arcFlashParticles = System.Array.Empty<ArcFlashEffect?>();
    public AudioClip? explosionSFX;
    public SceneTweener? cancelButtonTween;

    /// <summary>
    /// Lets one throw through: ThrowSwitch sets it, and only Retake clears it.
    /// </summary>
    private bool thrown;

    /// <summary>
    /// Both properties return the list in use, so a reference taken before SetupLabel runs still
    /// points at the earlier list.
    /// </summary>
    public IReadOnlyList<SceneObject?> PlacementControls => barricadeButtons;
    public IReadOnlyList<SceneObject?> Pieces => barricadeObjects;

    protected override void Start()
    {
        // Speed zero holds the worker still until PowerSwitch_OnTap sets it to 1.
        if (workerAnimator != null) workerAnimator.speed = 0f;
        if (switchAnimator != null) switchAnimator.enabled = false;
        Activation.Set(powerSwitchThrowButton, false);
        if (cancelButtonTween != null) cancelButtonTween.PlayReverse();
    }

    public void SetupLabel()
    {
        int v = GlobalData.currentScenario;
        // Everything is hidden first, so that only the current scenario's label and sets remain
        // visible when the method ends.
        foreach (var l in labels) Activation.Set(l, false);
        for (int i = 0; i < barricadeSets.Count; i++)
        {
            Activation.Set(barricadeSets[i], false);
            if (i < barricadeButtonSets.Count) Activation.Set(barricadeButtonSets[i], false);
        }
        ShowVariant(v);
        if (v >= 0 && v < labels.Length) Activation.Set(labels[v], true);
        (barricadeObjects, barricadeButtons) = StepJobRules.CurrentVariant.barricade switch
        {
            0 => (barricadeObjects8, barricadeButtons8),
            1 => (barricadeObjects25, barricadeButtons25),
            _ => (barricadeObjects40, barricadeButtons40),
        };
    }

    private void ShowVariant(int v)
    {
        // The two lists are checked apart because their lengths may differ; a scenario outside a
        // list shows nothing from it.
        if (v >= 0 && v < barricadeSets.Count) Activation.Set(barricadeSets[v], true);
        if (v >= 0 && v < barricadeButtonSets.Count) Activation.Set(barricadeButtonSets[v], true);
    }

    public void Label_OnTap()
    {
        // PowerSwitch_OnTap hides every set, so a trainee who stepped back from the disconnect
        // gets the barricade back here, on reading the label again.
        ShowVariant(GlobalData.currentScenario);
        Activation.Set(powerSwitchThrowButton, false);
        Activation.Set(powerSwitchButton, false);
        Activation.Set(labelButton, false);
        Move(cameraTarget_Label);
        if (readingInstructions.Length > 0 && GameController.instance != null) GameController.instance.OverrideInstructions(readingInstructions);
        RunJournal.Note(StepName, "read label", GlobalData.currentScenario.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var gotIt = gotItButtonTween;
        Task.DeferredCall(1f, () => { if (gotIt != null) gotIt.PlayForward(); });
    }

    public void GotItButton_OnTap()
    {
        if (gotItButtonTween != null) gotItButtonTween.PlayReverse();
        if (GameController.instance != null) GameController.instance.OverrideInstructions(instructionsOverride);
        // Set before the move because the delay below reads it: the first button appears after 2
        // seconds, as the camera move ends. Later moves keep this duration too.
        if (cameraTween != null) cameraTween.duration = 2f;
        Move(StepJobRules.CurrentVariant.barricade switch { 0 => cameraTarget_Barricade8, 1 => cameraTarget_Barricade25, _ => cameraTarget_Barricade40 });
        var first = barricadeButtons.Count > 0 ? barricadeButtons[0] : null;
        Task.DeferredCall(cameraTween != null ? cameraTween.duration : 0f, () => Activation.Set(first, true));
    }

    /// <summary>
    /// Tapping button i hides it, shows piece i and offers button i + 1, so pieces go up in list
    /// order. Only the last button gets past the early return and completes the step.
    /// </summary>
    public void BarricadeButton_OnTap(int index)
    {
        if (index < 0 || index >= barricadeButtons.Count) return;
        if (barricadeButtons[index]?.GetComponent<WorldTapButton>() is { } tap) tap.enabled = false;
        Activation.Set(barricadeButtons[index], false);
        if (index < barricadeObjects.Count) Activation.Set(barricadeObjects[index], true);
        if (index + 1 < barricadeButtons.Count)
        {
            Activation.Set(barricadeButtons[index + 1], true);
            return;
        }
        // The last tap also shows one further piece when the list has it. With 3 buttons and 4
        // pieces, index 2 shows pieces 2 and 3, and the journal notes index + 2 = 4.
        if (index + 1 < barricadeObjects.Count) Activation.Set(barricadeObjects[index + 1], true);
        foreach (var b in barricadeButtons) Activation.Set(b, false);
        RunJournal.Note(StepName, "barricade up", (index + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), true);
        if (GameController.instance != null) GameController.instance.StepReadyToEnd(BarricadeUp);
    }

    public void PowerSwitch_OnTap()
    {
        Activation.Set(labelButton, false);
        var runner = GameController.instance;
        // Withdraws any readiness to end that a finished barricade gave, so the step cannot be
        // ended from the disconnect view.
        if (runner != null) { runner.StepUnready(); runner.OverrideInstructions(PullText); }
        Activation.Set(powerSwitchButton, false);
        Move(cameraTarget_ThrowSwitch);
        if (workerAnimator != null) workerAnimator.speed = 1f;
        var throwButton = powerSwitchThrowButton;
        var cancel = cancelButtonTween;
        // The throw control and the cancel button wait for the camera move to finish; with no
        // camera tween the delay is zero.
        Task.DeferredCall(cameraTween != null ? cameraTween.duration : 0f, () =>
        {
            Activation.Set(throwButton, true);
            if (cancel != null) cancel.PlayForward();
        });
        foreach (var s in barricadeSets) Activation.Set(s, false);
        foreach (var s in barricadeButtonSets) Activation.Set(s, false);
        RunJournal.Note(StepName, "go to disconnect", "", false);
    }

    public void CancelButton_OnTap()
    {
        Back();
        RunJournal.Note(StepName, "step back", "", true);
    }

    /// <summary>After a throw in practice: the switch, the door and the worker as they were, the label to read again.</summary>
    public void Retake()
    {
        // Without this, ThrowSwitch would return at once on the next try.
        thrown = false;
        if (switchAnimator != null) switchAnimator.enabled = false;
        if (doorAnimator != null) doorAnimator.enabled = false;
        Back();
    }

    /// <summary>
    /// Shared by cancelling and by Retake. It offers the label again but leaves the barricade sets
    /// hidden, since tapping the label shows them.
    /// </summary>
    private void Back()
    {
        Move(cameraTarget_Start);
        if (cancelButtonTween != null) cancelButtonTween.PlayReverse();
        Activation.Set(powerSwitchThrowButton, false);
        Activation.Set(powerSwitchButton, false);
        ArcFlashMoment.CrossFade(workerAnimator, FigureClips.ThrowSwitchLowerArm, 0f);
        Activation.Set(labelButton, true);
        var step = GetComponent<GameStep>();
        // Puts the step's own text back in place of the pull instruction.
        if (GameController.instance != null && step != null) GameController.instance.OverrideInstructions(step.instructionText);
    }

    public void ThrowSwitch()
    {
        if (thrown) return;
        thrown = true;
        if (cancelButtonTween != null) cancelButtonTween.PlayReverse();
        Activation.Set(powerSwitchThrowButton, false);
        RunJournal.Note(StepName, "throw disconnect", "AF00", false);
        StartCoroutine(Throw());
    }

    private IEnumerator Throw()
    {
        const string tag = "AF00";
        int v = GlobalData.currentScenario;
        // A scenario with no matching effect passes null rather than indexing outside the array.
        var flash = v >= 0 && v < arcFlashParticles.Length ? arcFlashParticles[v] : null;
        yield return ArcFlashMoment.Play(tag, switchAnimator, flash, doorAnimator, explosionSFX, null, null, workerAnimator);
        // When the rule says the throw does not stand, the coroutine ends with no failure
        // reported, and thrown stays true until Retake runs.
        if (!StepPractice.ThrowDuringSetUpStands(this)) yield break;
        if (GameController.instance != null) GameController.instance.Failure(tag);
    }

    private void Move(Transform? target)
    {
        // A missing target leaves the camera where it is and keeps the tween's previous target.
        if (cameraTween == null || target == null) return;
        cameraTween.to = target;
        cameraTween.PlayForward_FromBeginning();
    }

    private string StepName => GetComponent<GameStep>()?.stepName ?? "SetUpBarricade";
}

/// <summary>The last step: the outcome of the work follows from the bucket chosen, the lock and the gloves.</summary>
public sealed class WorkOnMotor : Behaviour
{
    public SceneObject? motorPanel;
    public SceneObject? panelButton;
    public ShockEffect? explosionParticleEffect;
    public Animator? workerAnimator;
    public AudioClip? shockSFX;
    /// <summary>
    /// Set on the first tap and not cleared in this class, so the work coroutine starts only once
    /// per instance.
    /// </summary>
    private bool working;

    protected override void Start()
    {
        if (workerAnimator != null) workerAnimator.speed = 0f;
    }

    /// <summary>The first row of the work-on-motor table that holds: its ending (null for a safe job).</summary>
    public static EndingRule? Outcome()
    {
        // The flags record good choices, so they are inverted here to read as faults.
        bool rightGloves = GlobalData.choseCorrectGloves, defect = !GlobalData.noGloveIssues;
        bool wrongBucket = !GlobalData.choseCorrectBucket, notLocked = !GlobalData.lockedOutBucket;
        // Order decides when several faults hold. Wrong bucket, no lock and wrong gloves give S03,
        // not S05; the same with sound, correct gloves passes the first six rows and gives CC04.
        // Only a run with none of the four faults reaches null.
        string? tag = wrongBucket && !rightGloves ? "S03"
            : wrongBucket && defect ? "S04"
            : notLocked && !rightGloves ? "S05"
            : notLocked && defect ? "S06"
            : !rightGloves ? "CC02"
            : defect ? "CC03"
            : notLocked ? "CC04"
            : wrongBucket ? "CC05"
            : null;
        return tag == null ? null : StepJobRules.Current.EndingOrStopped(tag);
    }

    public void WorkOnMotorButton_OnTap()
    {
        if (working) return;
        working = true;
        Activation.Set(motorPanel, false);
        Activation.Set(panelButton, false);
        if (workerAnimator != null) workerAnimator.speed = 1f;
        RunJournal.Note(GetComponent<GameStep>()?.stepName ?? "WorkOnMotor", "start work", "");
        StartCoroutine(Work());
    }

    private IEnumerator Work()
    {
        yield return new WaitForSeconds(1.5f);
        // Worked out after the wait, from the flags as they stand at that moment.
        var ending = Outcome();
        // No ending means no effect. The effect selects only what is shown; the null check on
        // ending further down decides between success and failure.
        var effect = ending?.effect ?? EndingEffect.None;
        if (effect == EndingEffect.Shock)
        {
            ArcFlashMoment.Shock(explosionParticleEffect, workerAnimator, FigureClips.TestEndShock, shockSFX);
        }
        else if (effect == EndingEffect.EndOfWork) ArcFlashMoment.CrossFade(workerAnimator, FigureClips.TestEnd, 0.1f);
        else GameEngine.Require().Log.Info("Safe!");
        yield return new WaitForSeconds(1f);
        var runner = GameController.instance;
        if (runner == null) yield break;
        if (ending == null) runner.Success();
        else runner.Failure(ending.tag);
    }
}
