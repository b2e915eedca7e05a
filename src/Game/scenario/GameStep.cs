using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The texts, events and transition data of one step object.</summary>
public sealed class GameStep : Behaviour
{
    public string stepName = "";
    /// <summary>May be changed by the step's end events (the glove choice does).</summary>
    public string nextStepName = "";
    public int progressStepIncrementAmount = 1;
    public string instructionText = "";
    public string nextButtonText = "";
    public GameEvent stepStartEvents = new();
    public GameEvent stepEndEvents = new();
    public Sprite? transitionOutTexture;
    /// <summary>Title of the transition panel when the step is left; empty means a short transition.</summary>
    public string transitionOutString = "";
    public string postPPETransitionString = "";
    public Sprite? postPPEtransitionOutTexture;
    /// <summary>-1 not a PPE step; 0 completes the first three checklist items; n completes item n.</summary>
    public int ppeItemIndex = -1;

    public void ExecuteStartEvents() => stepStartEvents.Invoke();

    public void ExecuteEndEvents() => stepEndEvents.Invoke();

    public void NotifyGameControllerOfCompletion()
    {
        if (GameController.instance != null) GameController.instance.StepReadyToEnd("");
    }
}

/// <summary>On the job's first step: its next button appears 2 s after the step object starts.</summary>
public sealed class Intro : Behaviour
{
    public const float NextButtonDelay = 2f;

    protected override void Start()
        => Task.DeferredCall(NextButtonDelay, () => { if (GameController.instance != null) GameController.instance.StepReadyToEnd(""); });
}
