/*
 * Judges a finished run and shows its score card. scoreGame turns the flags gathered during the
 * steps into issue lines, matching record ids, a background and one ending, then starts the win
 * wipe or the fade to black; timedOut does the same for an expired clock. Judged must come after
 * the flags are settled, since the ending texts are built from this object. showScoreCard fills in
 * the three texts, and it is reached from the fade's completion callback, the win sequence or the
 * time-out.
 */
using System.Collections;
using Voltwarden.Engine;

namespace Voltwarden;

public sealed partial class GameLogic
{
    public string frissue = "", injury = "", repeat = "";
    /// <summary>
    /// closeCall blocks a win: scoreGame sets win only while closeCall is still false.
    /// </summary>
    private bool closeCall, win;

    public SceneObject? FinalScore;
    public Text? FRissueText, InjuryText, RepeatText;
    public SceneObject? redBknd, orangeBknd, greenBknd, bigWarningSign;
    public SceneObject? fadetoblackGO;
    public RectTransform? Fader;

    /// <summary>Who was hurt, in the terms the score card uses; read by the ending texts.</summary>
    public bool WasShocked => gotShocked;
    public bool PanelBlewUp => panelBlowsUp;
    public bool OpenedTooSoon => openedBucketTooSoon;

    // Ids of what went wrong, for the ending's record; the card shows the words.
    private readonly System.Collections.Generic.List<string> issueIds = new();

    /// <summary>Judge the run: issue lines, close call numbers, background, then the win wipe or the fade to the card.</summary>
    private void scoreGame()
    {
        // The clock stops first, so it cannot run out while the ending plays.
        if (gameTimer != null) gameTimer.PauseTimer(); else Missing(nameof(gameTimer));
        frissue = "";
        issueIds.Clear();
        Show(orangeBknd, false); Show(redBknd, false); Show(greenBknd, false); Show(bigWarningSign, false);
        if (gotShocked || panelBlowsUp) { Show(redBknd, true); Show(bigWarningSign, true); }

        // An arc flash comes before all else: only clothing and headwear are judged, and the
        // return skips gloves, lock and source.
        if (panelBlowsUp)
        {
            if (Suitlevel == 0) Issue("suit.wrong", texts.issueWrongClothing);
            if (!SuitGood) Issue("suit.damaged", texts.issueDamagedClothing);
            if (Headlevel == 0) Issue("head.wrong", texts.issueWrongHeadwear);
            Judged(FieldEnding.ArcFlash);
            return;
        }

        // With sound rubber gloves only the lock and the source can spoil the run. Good class 00
        // gloves, source 2 and no lock give number 13, an orange card and the ending CloseCall;
        // with the lock in place the same run wins.
        if (glovesGood && Gloveslevel != 0)
        {
            if (!lotoInPlace) { NoteCloseCall(13); Issue(LockIssue, texts.issueNoLockout); }
            if (sourceSelected != 2) { NoteCloseCall(14); Issue("source.wrong", texts.issueWrongBucket); }
            if (!closeCall)
            {
                win = true;
                StartCoroutine(doJobSafe());
                frissue = texts.issueWin;
            }
            if (!win) StartCoroutine(fadeToBlack());
            if (gotShocked || panelBlowsUp) { Show(redBknd, true); Show(bigWarningSign, true); }
            if (closeCall) { Show(orangeBknd, true); Show(bigWarningSign, true); }
            // Comes after the other backgrounds so that a win takes the warning sign away.
            if (win) { Show(greenBknd, true); Show(bigWarningSign, false); }
            Judged(win ? FieldEnding.Win : FieldEnding.CloseCall);
            return;
        }

        // Here the gloves failed in one of three ways. Leather counts as the wrong type, number
        // 11, whether whole or damaged; damaged gloves of a higher level get number 12.
        if (glovesGood && Gloveslevel == 0) { NoteCloseCall(11); Issue("gloves.leather", texts.issueWrongGloves); }
        else if (!glovesGood && Gloveslevel > 0) { NoteCloseCall(12); Issue("gloves.damaged", texts.issueDamagedGloves); }
        else if (!glovesGood) { NoteCloseCall(11); Issue("gloves.leather", texts.issueWrongGloves); }
        if (!lotoInPlace) { NoteCloseCall(13); Issue(LockIssue, texts.issueNoLockout); }
        if (sourceSelected != 2) { NoteCloseCall(14); Issue("source.wrong", texts.issueWrongBucket); }
        // Sets closeCall directly, even after a shock, which is why the next line also tests
        // gotShocked before it shows orange.
        if (openedBucketTooSoon) { Issue("bucket.too-soon", texts.issueTooSoon); closeCall = true; }
        if (closeCall && !gotShocked) { Show(orangeBknd, true); Show(bigWarningSign, true); }
        StartCoroutine(fadeToBlack());
        // The counter still holds the step where the shock happened: 20 means the switch,
        // otherwise it was the motor.
        Judged(gotShocked ? (step == 20 ? FieldEnding.ShockAtSwitch : FieldEnding.ShockAtMotor) : FieldEnding.CloseCall);
    }

    /// <summary>
    /// A tag applied while lotoInPlace is false means the lock went on, but not where it was
    /// needed.
    /// </summary>
    private string LockIssue => tagApplied ? "lock.elsewhere" : "lock.none";

    private void Issue(string id, string line)
    {
        // Id and line are added together so the record and the card tell the same story.
        issueIds.Add(id);
        frissue += line + "\n";
    }

    /// <summary>A shock takes the numbers off the card, not the issue lines.</summary>
    private void NoteCloseCall(int n)
    {
        // Returns before closeCall is set, so a shock is not also counted as a close call here.
        if (gotShocked) return;
        issueIds.Add("cc" + n);
        frissue += texts.CloseCall(n) + "\n";
        closeCall = true;
    }

    /// <summary>
    /// EndingTexts reads this object's state, so flags and issue lines have to be complete before
    /// the call.
    /// </summary>
    private void Judged(FieldEnding kind)
    {
        (injury, repeat) = texts.EndingTexts(kind, this);
        End(kind, frissue, issueIds);
    }

    /// <summary>
    /// Sets all four at once, so nothing from an earlier background remains.
    /// </summary>
    private void Backgrounds(bool red, bool orange, bool green, bool warning)
    {
        Show(redBknd, red); Show(orangeBknd, orange); Show(greenBknd, green); Show(bigWarningSign, warning);
    }

    public void showScoreCard()
    {
        // Panels are cleared first so that none of them lies over the card.
        ClearStepPanels();
        SetText(FRissueText, frissue, nameof(FRissueText));
        SetText(InjuryText, injury, nameof(InjuryText));
        SetText(RepeatText, repeat, nameof(RepeatText));
        Show(FinalScore, true);
    }

    /// <summary>
    /// The fade calls this by name on completion, once at full black and again when the picture is
    /// back; the second call just sets the same contents.
    /// </summary>
    public void scoreCard() => showScoreCard();

    /// <summary>
    /// An ending is the one layer on screen: a storyboard card left from the step ("now the motor is
    /// safe to work on") or a choice panel under the card would contradict what just happened.
    /// </summary>
    private void ClearStepPanels()
    {
        // Absent entries are skipped without a report, as a panel need not exist for an ending.
        foreach (var s in swSlides) if (s) s!.SetActive(false);
        foreach (var go in new[] { fixMotor, swipeDownAnim, PPEChecklist, PPEfrPanel, PPEhatPanel, PPEglovePanel, SuitInspectPanel,
                     gloveInspectPanel, InterruptPanel, LOTOPanel, identifySourcePanel, motorControlLever, openTheBucketBypass })
            if (go) go!.SetActive(false);
    }

    public void blackFade(float value)
    {
        // The tween runs from 0 to 255, while alpha needs 0 to 1, so 51 becomes 0.2.
        if (Fader != null && Fader.GetComponent<Image>() is { } img) img.color = new Color(0f, 0f, 0f, value / 255f);
    }

    private IEnumerator fadeToBlack()
    {
        // Blocks the controls so that a tap cannot advance and stop the fade halfway.
        inputBlocked = true;
        Show(openTheBucket, false);
        Show(fixMotor, false);
        yield return Wait016;
        Show(fadetoblackGO, true);
        // Order 99 puts the black layer over the panels; -1 at the end sends it behind them again.
        SetSortOrder(fadetoblackGO, 99, nameof(fadetoblackGO));
        Fade(0f, 255f);
        yield return Wait1;
        Show(fixMotor, false);
        Show(swipeDownAnim, false);
        Fade(255f, 0f);
        yield return Wait1;
        Show(fadetoblackGO, false);
        SetSortOrder(fadetoblackGO, -1, nameof(fadetoblackGO));
    }

    private void Fade(float from, float to)
    {
        // The card is shown by this tween's completion, so without a Fader nothing is faded and
        // scoreCard is not called from here.
        if (Fader == null) { Missing(nameof(Fader)); return; }
        Animate.ValueTo(Fader.gameObject, Animate.Hash("from", from, "to", to, "time", 1f, "onupdatetarget", gameObject, "onupdate", nameof(blackFade),
            "easetype", EaseType.linear, "oncomplete", nameof(scoreCard), "oncompletetarget", gameObject));
    }

    private IEnumerator doJobSafe()
    {
        yield return Wait02;
        // This call also sets the step to 99, for which postStep has no case, so no step is set up
        // when the wipe leaves.
        transition("wellDone", "", "", false);
        Show(fadetoblackGO, false);
        SetSortOrder(fadetoblackGO, -1, nameof(fadetoblackGO));
        Show(openTheBucket, false);
        Show(fixMotor, false);
        showScoreCard();
        yield return Wait15;
        Show(swipeDownAnim, false);
    }

    /// <summary>
    /// The time-out, before the timer's wipe begins: other sequences stop, the clock and the controls
    /// stop, and the card (under the wipe) says what to plan differently.
    /// </summary>
    public void timedOut()
    {
        // A run gets one ending; a clock that expires after another ending changes nothing.
        if (runEnded) return;
        // Must come before CardUnderWipe is started, or it would stop that as well.
        StopAllCoroutines();
        if (gameTimer != null) gameTimer.PauseTimer();
        frissue = texts.timeOutIssue;
        (injury, repeat) = texts.EndingTexts(FieldEnding.TimeOut, this);
        Backgrounds(red: false, orange: true, green: false, warning: false);
        issueIds.Clear();
        issueIds.Add("time.out");
        End(FieldEnding.TimeOut, frissue, issueIds);
        StartCoroutine(CardUnderWipe());
    }

    private IEnumerator CardUnderWipe()
    {
        // Waits for the timer's wipe to cover the screen before the panels underneath are changed.
        yield return Wait1;
        Show(openTheBucket, false);
        Show(fixMotor, false);
        Show(swipeDownAnim, false);
        MainButton(false);
        showScoreCard();
    }
}
