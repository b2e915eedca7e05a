/*
 * Runs a job as a loop of step objects. Start draws the variant, opens the journal and brings in
 * the first step; StartCurrentStep then shows its texts and fires its start events. A tap on the
 * next button goes through NextButton_OnTap to EndCurrentStep, whose coroutine GoToNextStep covers
 * the screen, ticks the checklist, destroys the old step and hands the next name to loadStepScene,
 * which calls StartCurrentStep again. The flags leavingStep and runEnded keep taps and late
 * coroutines from acting on a step being left or a run already over, and Update adds to the clock
 * only while timing is set.
 */
using System.Collections;
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The step runner of the "Game" scene: draws the scenario variant, loads one step object after
/// another by name behind the transition panel, shows each step's texts, times the run, and
/// ends it (GameController.RunEnd.cs). Interactions reach it through <see cref="instance"/>.
/// </summary>
public sealed partial class GameController : Behaviour
{
    public const float FirstStepDelay = 1f;
    public const float ShortTransition = 0.2f;
    public const float TitledTransition = 1f;
    public const float ChecklistSettle = 0.5f;
    public const float AfterCheckmarks = 0.8f;
    public const float StepStartCover = 1.25f;
    public const float PostPPEReading = 2.25f;

    public List<string> gameStepNames = new();
    public GameStep? currentStep;
    public TransitionPanel? transitionPanel;
    public PPEChecklist? ppeChecklist;
    public TweenPosition? mainButtonTween;
    public Text? mainButtonText;
    public TweenPosition? instructionPanelTween;
    public Text? instructionText;
    public ResultsPanel? failurePanel;
    public SuccessPanel? successPanel;
    public static GameController? instance;
    /// <summary>This run's journal: every decision and the ending pass through it.</summary>
    public RunJournal? journal;
    /// <summary>
    /// Set by GoToNextStep when a post-PPE title is up, and read by loadStepScene, which then holds
    /// the cover longer so that the title can be read.
    /// </summary>
    private bool pauseForPostPPEMessage;
    public List<FeedbackItem> feedbacks = new();
    public SceneTweener? timerTween;
    public SceneTweener? pauseButtonTween;
    /// <summary>
    /// -1 draws the variant at random; any other value is used as the variant number as it stands.
    /// </summary>
    public int scenarioOverride = -1;
    public Sprite? startOverTransition;
    public Sprite? menuTransition;
    public Slider? progressBar;
    private float gameTimer;
    /// <summary>
    /// Turned on once a loaded step is uncovered and off by each way of ending the run, so
    /// transitions before the first step cost no time.
    /// </summary>
    public bool timing;

    // Set from the next-button tap until the next step has started: a second tap on the
    // button while it slides out must not load a second step.
    private bool leavingStep;
    /// <summary>
    /// Latched by the first ending to arrive. Success, Failure and CannotGoOn return at once when
    /// it is set, so a run gets one ending and one results panel.
    /// </summary>
    private bool runEnded;

    [StaticReset] internal static void ResetStatics() => instance = null;

    /// <summary>Seconds of play in this run (what the clock shows and a success stores).</summary>
    public float RunSeconds => gameTimer;

    public bool RunEnded => runEnded;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        else if (instance != this) Destroy(gameObject);
    }

    protected override void Start()
    {
        // A duplicate controller that Awake marked for destruction must not draw a second variant
        // or begin a second journal.
        if (instance != this) return;
        Input.multiTouchEnabled = false;
        if (AudioManager.instance != null) AudioManager.instance.SetupButtonClickSounds();
        var canvas = FindObjectOfType<TransitionCanvas>() ?? TransitionCanvas.instance;
        transitionPanel = canvas != null ? canvas.transitionPanel : null;
        if (transitionPanel == null) Log.Warning("The job found no transition panel; steps will change uncovered");
        ppeChecklist = FindObjectOfType<PPEChecklist>();
        currentStep = null;
        StartScenario();
        if (pauseButtonTween != null) pauseButtonTween.PlayForward();

        // A step already standing in the scene is started directly and uncovered, without loading
        // the first name in gameStepNames.
        var present = FindObjectOfType<GameStep>();
        if (present != null)
        {
            currentStep = present;
            if (transitionPanel != null) transitionPanel.HidePanel();
            if (instructionPanelTween != null) instructionPanelTween.PlayForward();
            StartCurrentStep();
        }
        else if (gameStepNames.Count == 0 || string.IsNullOrEmpty(gameStepNames[0]))
            Task.DeferredCall(FirstStepDelay, () => CannotGoOn("The job has no first step"));
        else
        {
            string first = gameStepNames[0];
            Task.DeferredCall(FirstStepDelay, () => StartCoroutine(loadStepScene(first)));
        }
        gameTimer = 0f;
    }

    private void StartScenario()
    {
        RunSeeds.ForRun(GameEngine.Require());
        // The variant has to be settled before RunJournal.Begin below, which takes it as an
        // argument.
        GlobalData.currentScenario = scenarioOverride == -1 ? Rng.Range(0, StepJobRules.Current.VariantCount) : scenarioOverride;
        Log.Debug(GlobalData.currentScenario.ToString(System.Globalization.CultureInfo.InvariantCulture));
        journal = RunJournal.Begin(GameEngine.Require(), Attempts.StepJob, GlobalData.currentScenario);
        // The line-up's labels are drawn once per run: every step reads the same ones.
        var site = GameSite.Current;
        SelectBucket.DrawOrder(site != null ? System.Array.ConvertAll(site.mcc.units, u => (TextMesh?)u.label) : System.Array.Empty<TextMesh?>());
    }

    private void StartCurrentStep()
    {
        var step = currentStep!;
        leavingStep = false;
        if (instructionText != null) instructionText.text = step.instructionText;
        if (mainButtonText != null) mainButtonText.text = step.nextButtonText;
        // The events run after the texts are set, so a start event that changes the instruction or
        // the button text is not overwritten.
        step.ExecuteStartEvents();
        if (progressBar != null) progressBar.value += step.progressStepIncrementAmount;
    }

    public void StepReadyToEnd(string mainButtonsString = "")
    {
        // An empty string keeps the button text that StartCurrentStep took from the step.
        if (!string.IsNullOrEmpty(mainButtonsString) && mainButtonText != null) mainButtonText.text = mainButtonsString;
        if (mainButtonTween != null) mainButtonTween.PlayForward();
    }

    public void StepUnready()
    {
        if (mainButtonTween != null) mainButtonTween.PlayReverse();
    }

    public void NextButton_OnTap()
    {
        if (leavingStep || runEnded || currentStep == null) return;
        // Asked before leavingStep is set: when the step may not end yet, the button stays live
        // for another tap.
        if (!StepPractice.StepMayEnd(currentStep)) return;
        leavingStep = true;
        if (mainButtonTween != null) mainButtonTween.PlayReverse();
        // Recorded ahead of the end events, so the tap stands in the journal before anything those
        // events record.
        journal?.Record(currentStep.stepName, "next", "");
        EndCurrentStep();
    }

    public void EndCurrentStep()
    {
        var step = currentStep;
        if (step == null) return;
        // End events come first because they may rewrite nextStepName, which is checked just below
        // and read again in GoToNextStep.
        step.ExecuteEndEvents();
        if (string.IsNullOrEmpty(step.nextStepName))
        {
            Log.Error("No Next Step Found For: " + step.stepName);
            return;
        }
        StartCoroutine(GoToNextStep());
    }

    public void OverrideInstructions(string newInstructions)
    {
        if (instructionPanelTween != null) instructionPanelTween.PlayReverse();
        // The text is swapped only when the panel has finished sliding out. With a duration of 0.3
        // s, the new words go in at 0.3 s and the panel starts back at 0.4 s.
        float d = instructionPanelTween != null ? instructionPanelTween.duration : 0f;
        var label = instructionText;
        var tween = instructionPanelTween;
        Task.DeferredCall(d, () => { if (label != null) label.text = newInstructions; });
        Task.DeferredCall(d + 0.1f, () => { if (tween != null) tween.PlayForward(); });
    }

    public void HideInstructions()
    {
        if (instructionPanelTween != null) instructionPanelTween.PlayReverse();
    }

    private IEnumerator GoToNextStep()
    {
        var step = currentStep!;
        if (instructionPanelTween != null) instructionPanelTween.PlayReverse();
        if (transitionPanel != null) transitionPanel.ShowPanel(step.transitionOutString, step.transitionOutTexture);
        yield return new WaitForSeconds(string.IsNullOrEmpty(step.transitionOutString) ? ShortTransition : TitledTransition);
        // Cleared on every transition, or one post-PPE title would lengthen the cover of all later
        // steps.
        pauseForPostPPEMessage = false;
        if (step.ppeItemIndex != -1 && ppeChecklist != null)
        {
            yield return null;
            ppeChecklist.ShowPanel();
            yield return new WaitForSeconds(ChecklistSettle);
            if (!string.IsNullOrEmpty(step.postPPETransitionString))
            {
                if (transitionPanel != null) transitionPanel.SetTitle(step.postPPETransitionString, step.postPPEtransitionOutTexture);
                pauseForPostPPEMessage = true;
            }
            // Index 0 fills marks 0, 1 and 2 at 0.15 s each, so 0.45 s; index 4 fills mark 4 alone
            // in 0.15 s. The coroutine waits for the last mark before going on.
            yield return step.ppeItemIndex == 0 ? ppeChecklist.ShowCheckmarks(0, 3) : ppeChecklist.ShowCheckmarks(step.ppeItemIndex, 1);
            yield return new WaitForSeconds(AfterCheckmarks);
        }
        // The name is copied out before the step is destroyed. From then until the next step is
        // made, currentStep is null and NextButton_OnTap does nothing.
        string next = step.nextStepName;
        Destroy(step.gameObject);
        currentStep = null;
        Resources.UnloadUnusedAssets();
        yield return loadStepScene(next);
    }

    private IEnumerator loadStepScene(string sceneName)
    {
        var made = Resources.InstantiateStored(sceneName);
        var step = made != null ? made.GetComponent<GameStep>() : null;
        if (step == null)
        {
            // The panel is up and nothing would ever lift it: end on the results panel instead.
            if (made != null) Destroy(made);
            CannotGoOn(made == null ? $"Step '{sceneName}' could not be created" : $"Step object '{sceneName}' has no GameStep");
            yield break;
        }
        if (pauseButtonTween != null) pauseButtonTween.PlayForward();
        if (timerTween != null) timerTween.PlayForward();
        currentStep = step;
        StartCurrentStep();
        if (AudioManager.instance != null) AudioManager.instance.SetupButtonClickSounds();
        // The step's start events have already run under the cover. It stays 1.25 s, or 1.25 +
        // 2.25 = 3.5 s after a post-PPE title.
        yield return new WaitForSeconds(StepStartCover);
        if (ppeChecklist != null && ppeChecklist.visible) ppeChecklist.HidePanel();
        if (pauseForPostPPEMessage) yield return new WaitForSeconds(PostPPEReading);
        // The run can end during these waits. The transition panel then backs the results panel,
        // so it must stay up and the clock must stay stopped.
        if (runEnded) yield break;
        if (transitionPanel != null) transitionPanel.HidePanel();
        if (instructionPanelTween != null) instructionPanelTween.PlayForward();
        // Paused during the transition (Esc): the clock starts when the trainee resumes.
        var pauser = FindObjectOfType<Pauser>();
        if (pauser != null && pauser.IsPaused) pauser.ClockStartedWhilePaused();
        else timing = true;
    }

    protected override void OnDestroy()
    {
        // Left mid-run (home, a new scene): the record stays unfinished, and no later decision lands in it.
        journal?.Close();
    }

    protected override void Update()
    {
        if (!DevKeys.Enabled) { if (timing) gameTimer += Time.deltaTime; return; }
        // Success clears timing before the clock line at the end of Update, so this frame adds
        // nothing to the run's time.
        if (Input.GetKeyDown(Key.S)) { journal?.Record(RunJournal.DevStep, "key", "S"); Success(); }
        if (Input.GetKeyDown(Key.F)) { journal?.Record(RunJournal.DevStep, "key", "F:AF04"); Failure("AF04"); }
        if (Input.GetKeyDown(Key.R))
        {
            // Only the shared scenario number changes here; the current step and the drawn label
            // order stay as they are.
            GlobalData.currentScenario = Rng.Range(0, StepJobRules.Current.VariantCount);
            Log.Debug(GlobalData.currentScenario.ToString(System.Globalization.CultureInfo.InvariantCulture));
            journal?.Record(RunJournal.DevStep, "key", "R:" + GlobalData.currentScenario.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        if (timing) gameTimer += Time.deltaTime;
    }

}
