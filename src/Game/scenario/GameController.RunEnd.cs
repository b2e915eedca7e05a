using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>How a run of the step-driven job ends and is left: failure, success, restart, home.</summary>
public sealed partial class GameController
{
    public const string StartOverTitle = "LET'S START OVER";
    public const string TryAgainTitle = "LET'S TRY AGAIN!";
    public const string ThanksTitle = "THANKS FOR PLAYING!";
    public const float MidGameRestartDelay = 0.6f;
    public const float SceneChangeDelay = 1f;

    /// <summary>Shown when the job cannot go on (no feedback for a tag, a step that cannot be built).</summary>
    public FeedbackItem? cannotGoOnFeedback;

    private bool leaving;

    private void ResetScene()
    {
        if (timerTween != null) timerTween.PlayReverse();
        if (pauseButtonTween != null) pauseButtonTween.PlayReverse();
        if (instructionPanelTween != null) instructionPanelTween.PlayReverse();
        if (ppeChecklist != null) ppeChecklist.ResetChecklist();
    }

    public void Failure(string failureTag)
    {
        if (runEnded) return;
        var item = Feedback(failureTag);
        if (item == null)
        {
            Log.Error($"No feedback item for failure tag '{failureTag}'");
            CannotGoOn($"No feedback for '{failureTag}'");
            return;
        }
        runEnded = true;
        ResetScene();
        if (transitionPanel != null) transitionPanel.ShowPanel("", menuTransition);
        failurePanel = FindObjectOfType<ResultsPanel>();
        if (failurePanel != null) failurePanel.Show(item);
        else Log.Error("The job has no results panel to show failure " + failureTag);
        timing = false;
        RunJournal.End(failureTag, gameTimer, false);
    }

    public void Success()
    {
        if (runEnded) return;
        runEnded = true;
        ResetScene();
        if (transitionPanel != null) transitionPanel.ShowPanel("", menuTransition);
        timing = false;

        PlayerRecords.RecordSafeJob(gameTimer);

        successPanel = FindObjectOfType<SuccessPanel>();
        if (successPanel != null) successPanel.Show();
        else Log.Error("The job has no success panel");
        RunJournal.End("success", gameTimer, true);
    }

    /// <summary>
    /// The run cannot go on (a missing feedback item or step object): the trainee still gets the
    /// results panel, with restart and home, instead of a run stuck behind the transition panel.
    /// </summary>
    private void CannotGoOn(string why)
    {
        if (runEnded) return;
        runEnded = true;
        Log.Error(why + "; the run ends on the results panel");
        ResetScene();
        if (transitionPanel != null) transitionPanel.ShowPanel("", menuTransition);
        timing = false;
        failurePanel = FindObjectOfType<ResultsPanel>();
        if (failurePanel != null) failurePanel.Show(cannotGoOnFeedback ?? GameContent.CannotGoOn());
        RunJournal.End("stopped: " + why, gameTimer, null);
    }

    private FeedbackItem? Feedback(string tag)
    {
        foreach (var f in feedbacks) if (f != null && f.tag == tag) return f;
        return null;
    }

    public string GetFailureAnimation(string failureTag) => Feedback(failureTag)?.workerArcFlashAnimation ?? "";

    public string GetFireParticles(string failureTag) => Feedback(failureTag)?.fireParticleName ?? "";

    public void RestartButton_OnTap(bool midGame = false)
    {
        if (leaving) return;
        leaving = true;
        RunJournal.Record("run", midGame ? "start over" : "try again", SceneNames.Game);
        ResetScene();
        if (midGame)
        {
            if (transitionPanel != null) transitionPanel.ShowPanel(StartOverTitle, startOverTransition);
            Task.DeferredCall(MidGameRestartDelay, () => SceneFader.LoadScene(SceneNames.Game));
        }
        else
        {
            if (transitionPanel != null) transitionPanel.SetTitle(TryAgainTitle, startOverTransition);
            Task.DeferredCall(SceneChangeDelay, () => SceneFader.LoadScene(SceneNames.Game));
        }
    }

    public void HomeButton_OnTap(bool midGame = false)
    {
        if (leaving) return;
        leaving = true;
        RunJournal.Record("run", "home", SceneNames.Intro);
        ResetScene();
        if (transitionPanel != null)
        {
            if (midGame) transitionPanel.ShowPanel(ThanksTitle, menuTransition);
            else transitionPanel.SetTitle(ThanksTitle, menuTransition);
        }
        Task.DeferredCall(SceneChangeDelay, () => SceneFader.LoadScene(SceneNames.Intro));
    }
}
