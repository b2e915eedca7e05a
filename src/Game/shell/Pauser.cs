using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The pause panel of the step-driven job: a panel and a darkener slide in and out, and the run
/// clock stops while paused. Game time goes on: animations, tweens and deferred calls run.
/// Esc opens and closes it.
/// </summary>
public sealed class Pauser : Behaviour
{
    public SceneTweener? pausePanelTween;
    public SceneTweener? pauseDarkenerTween;
    private bool paused;
    private bool timerStateOnPause;

    public bool IsPaused => paused;

    public void DoPause()
    {
        // A second pause would store the already-cleared clock flag and lose the run clock.
        if (paused) return;
        if (pauseDarkenerTween != null) pauseDarkenerTween.PlayForward();
        if (pausePanelTween != null) pausePanelTween.PlayForward();
        paused = true;
        var runner = GameController.instance;
        timerStateOnPause = runner != null && runner.timing;
        if (runner != null) runner.timing = false;
        RunJournal.Note("run", "pause", "");
    }

    public void Unpause()
    {
        if (!paused) return;
        if (pauseDarkenerTween != null) pauseDarkenerTween.PlayReverse();
        if (pausePanelTween != null) pausePanelTween.PlayReverse();
        paused = false;
        var runner = GameController.instance;
        if (runner != null && !runner.RunEnded) runner.timing = timerStateOnPause;
        RunJournal.Note("run", "resume", "");
    }

    /// <summary>The runner would have started the clock now; it starts on resume instead.</summary>
    internal void ClockStartedWhilePaused() => timerStateOnPause = true;

    public void StartOver_OnTap()
    {
        if (GameController.instance != null) GameController.instance.RestartButton_OnTap(true);
    }

    public void Home_OnTap()
    {
        if (GameController.instance != null) GameController.instance.HomeButton_OnTap(true);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (paused) Unpause();
        else if (GameController.instance == null || !GameController.instance.RunEnded) DoPause();
    }
}
