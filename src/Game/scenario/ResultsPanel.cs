using System.Collections;
using System.Numerics;
using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The failure panel: slides in over the transition panel and reveals the issue, the result and
/// the advice one after another, then the restart and home buttons.
/// </summary>
public sealed class ResultsPanel : RunEndPanel
{
    public const float HiddenX = 1747f;
    public const string FatalMark = "Fatal";

    public TweenPosition? panelTween;
    public TweenPosition? issueTween;
    public TweenPosition? resultTween;
    public TweenPosition? tryAgainTween;
    public TweenPosition? buttonPanelTween;
    public Image? injuryIcon;
    public Sprite? injurySprite, fatalSprite;
    public Image? bg;
    public Sprite? injuryBG, fatalBG;
    public Text? issueTitleLabel;
    public Text? issueDetailLabel;
    public Text? resultTitleLabel;
    public Text? resultDetailLabel;
    public Text? tryAgainDetailLabel;
    /// <summary>The run's further faults, a line each, under the advice; hidden when there are none.</summary>
    public Text? furtherFaultsLabel;
    public SceneObject? furtherFaults;

    /// <summary>The item on show (null before the first failure).</summary>
    public FeedbackItem? Shown { get; private set; }

    public bool IsFatal { get; private set; }

    public void Show(FeedbackItem feedback) => Show(feedback, System.Array.Empty<string>());

    public void Show(FeedbackItem feedback, System.Collections.Generic.IReadOnlyList<string> further)
    {
        if (furtherFaults != null) furtherFaults.SetActive(further.Count > 0);
        Set(furtherFaultsLabel, string.Join("\n", further));
        Shown = feedback;
        leaving = false;
        Reverse(tryAgainTween); Reverse(issueTween); Reverse(resultTween); Reverse(buttonPanelTween);
        // The ending's row decides; the word in the severity still counts for items built without one.
        IsFatal = feedback.fatal || feedback.severity.Contains(FatalMark, System.StringComparison.Ordinal);
        if (bg != null) bg.sprite = IsFatal ? fatalBG : injuryBG;
        if (injuryIcon != null) injuryIcon.sprite = IsFatal ? fatalSprite : injurySprite;
        Set(issueTitleLabel, feedback.reason);
        Set(issueDetailLabel, feedback.issue);
        Set(resultTitleLabel, feedback.severity);
        Set(resultDetailLabel, feedback.injury);
        Set(tryAgainDetailLabel, feedback.help);
        StartCoroutine(ShowSequence());
    }

    private IEnumerator ShowSequence()
    {
        if (panelTween != null) { panelTween.from = new Vector3(HiddenX, 0f, 0f); panelTween.to = Vector3.Zero; }
        yield return new WaitForSeconds(0.3f);
        Forward(panelTween);
        yield return new WaitForSeconds(0.5f);
        Forward(issueTween);
        yield return new WaitForSeconds(0.2f);
        Forward(resultTween);
        yield return new WaitForSeconds(0.2f);
        Forward(tryAgainTween);
        yield return new WaitForSeconds(0.2f);
        Forward(buttonPanelTween);
    }

    public override void Hide() => SlideOut(panelTween);

    internal static void Reverse(SceneTweener? t) { if (t != null) t.PlayReverse_FromBeginning(); }
    internal static void Forward(SceneTweener? t) { if (t != null) t.PlayForward_FromBeginning(); }
    private static void Set(Text? label, string text) { if (label != null) label.text = WithoutUnfilled(text); }

    private static readonly System.Text.RegularExpressions.Regex ColonLeadIn = new(@"\s*:\s*\{\w+\}(?=\s*([.!?]|$))"),
        SentenceWithSlot = new(@"(?:[^.!?\s][^.!?]*)?\{\w+\}[^.!?]*[.!?]?\s*");

    /// <summary>
    /// A slot the run never filled (a defect text for an inspection that did not happen) is left out
    /// with its lead-in, or with its sentence, rather than shown as "{name}".
    /// </summary>
    internal static string WithoutUnfilled(string text)
    {
        if (text.IndexOf('{') < 0) return text;
        return SentenceWithSlot.Replace(ColonLeadIn.Replace(text, ""), "").Trim();
    }
}

/// <summary>The safe-job panel: a well-done section, then the buttons; then badges may show.</summary>
public sealed class SuccessPanel : RunEndPanel
{
    public TweenPosition? panelTween;
    public SceneTweener? wellDoneTween;
    public SceneTweener? buttonPanelTween;

    public void Show()
    {
        leaving = false;
        StartCoroutine(ShowSequence());
    }

    private IEnumerator ShowSequence()
    {
        if (panelTween != null) { panelTween.from = new Vector3(ResultsPanel.HiddenX, 0f, 0f); panelTween.to = Vector3.Zero; }
        yield return new WaitForSeconds(0.3f);
        ResultsPanel.Forward(panelTween);
        yield return new WaitForSeconds(0.5f);
        ResultsPanel.Forward(wellDoneTween);
        yield return new WaitForSeconds(1f);
        ResultsPanel.Forward(buttonPanelTween);
        EventManagerBase.ReadyToShowBadges();
    }

    public override void Hide()
    {
        SlideOut(panelTween);
        if (buttonPanelTween != null) buttonPanelTween.PlayReverse();
        if (wellDoneTween != null) wellDoneTween.PlayReverse();
    }
}

/// <summary>What the two run-end panels share: their restart and home buttons, each taken once.</summary>
public abstract class RunEndPanel : Behaviour
{
    protected bool leaving;

    public abstract void Hide();

    public void RestartButton_OnTap()
    {
        if (leaving) return;
        leaving = true;
        Hide();
        if (GameController.instance != null) GameController.instance.RestartButton_OnTap(false);
    }

    public void HomeButton_OnTap()
    {
        if (leaving) return;
        leaving = true;
        Hide();
        if (GameController.instance != null) GameController.instance.HomeButton_OnTap(false);
    }

    /// <summary>From the resting place to the mirror of where it came in from: it leaves to the left.</summary>
    protected static void SlideOut(TweenPosition? panelTween)
    {
        if (panelTween == null) return;
        float x = panelTween.from.X;
        panelTween.from = Vector3.Zero;
        panelTween.to = new Vector3(-x, 0f, 0f);
        panelTween.PlayForward_FromBeginning();
    }
}
