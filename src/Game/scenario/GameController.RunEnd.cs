using System.Collections.Generic;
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
    /// <summary>The ending of a run that could not go on (the log says why).</summary>
    public const string StoppedTag = "stopped";

    /// <summary>Shown when the job cannot go on (no feedback for a tag, a step that cannot be built).</summary>
    public FeedbackItem? cannotGoOnFeedback;
    /// <summary>The catalogue's rewordings by path, and its one line of advice per further fault.</summary>
    public List<FeedbackCase> feedbackCases = new();
    public Dictionary<string, string> debriefWords = new();
    /// <summary>The words the inspections put into the placeholders ("{suit_issue}" → the missed defect's title).</summary>
    public readonly Dictionary<string, string> placeholderWords = new();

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
        var ending = StepJobRules.Current.EndingOrStopped(failureTag);
        var shown = Filled(RunFaults.OnPath(item, feedbackCases, journal));
        var further = new List<string>();
        foreach (var fault in RunFaults.Faults(journal))
        {
            if (ending.faults.Contains(fault)) continue;
            // Every further fault is in the record, whether or not the words for it are there.
            journal?.Record(RunJournal.EndStep, "fault", fault, false);
            if (debriefWords.TryGetValue(fault, out var line) && line.Length > 0) further.Add(line);
        }
        failurePanel = FindObjectOfType<ResultsPanel>();
        if (failurePanel != null) failurePanel.Show(shown, further);
        else Log.Error("The job has no results panel to show failure " + failureTag);
        timing = false;
        journal?.End(failureTag, ending.kind, gameTimer);
    }

    public void Success()
    {
        if (runEnded) return;
        runEnded = true;
        ResetScene();
        if (transitionPanel != null) transitionPanel.ShowPanel("", menuTransition);
        timing = false;

        // Best time and safe jobs count assessment runs only.
        if (journal?.Mode != TrainingMode.Practice) PlayerRecords.RecordSafeJob(gameTimer);
        successPanel = FindObjectOfType<SuccessPanel>();
        if (successPanel != null) successPanel.Show();
        else Log.Error("The job has no success panel");
        journal?.End("success", EndingKind.Success, gameTimer);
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
        journal?.End(StoppedTag, EndingKind.CouldNotGoOn, gameTimer);
    }

    /// <summary>The inspections' words in a case's placeholders too; what nothing filled is left out.</summary>
    private FeedbackItem Filled(FeedbackItem item)
    {
        var f = item.Copy();
        foreach (var (key, words) in placeholderWords)
        {
            f.reason = f.reason.Replace(key, words, System.StringComparison.Ordinal);
            f.help = f.help.Replace(key, words, System.StringComparison.Ordinal);
        }
        f.reason = ResultsPanel.WithoutUnfilled(f.reason);
        f.help = ResultsPanel.WithoutUnfilled(f.help);
        return f;
    }

    /// <summary>An ending's words as the run would be told them now, or null when the catalogue has none.</summary>
    public FeedbackItem? WordsOnPath(string tag) => Feedback(tag) is { } f ? Filled(RunFaults.OnPath(f, feedbackCases, journal)) : null;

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
        journal?.Record(RunJournal.EndStep, midGame ? "start over" : "try again", SceneNames.Game);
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
        journal?.Record(RunJournal.EndStep, "home", SceneNames.Intro);
        ResetScene();
        if (transitionPanel != null)
        {
            if (midGame) transitionPanel.ShowPanel(ThanksTitle, menuTransition);
            else transitionPanel.SetTitle(ThanksTitle, menuTransition);
        }
        Task.DeferredCall(SceneChangeDelay, () => SceneFader.LoadScene(SceneNames.Intro));
    }
}
