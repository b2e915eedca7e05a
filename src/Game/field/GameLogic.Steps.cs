/*
 * Drives the run as a numbered sequence of steps. Controls call advanceStep, which may refuse;
 * Advance then raises the counter, stops running coroutines and lets SetUp prepare the new step.
 * Steps that begin with a wipe do the rest of their work in postStep, called by trans as the wipe
 * leaves. Steps 16, 20 and 23 are checks that either pass straight on or start an accident. The
 * shared step counter and the flags inputBlocked, wiping and runEnded decide whether a tap counts.
 */
using System.Collections;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

public sealed partial class GameLogic
{
    /// <summary>Set while a sequence runs that a stray tap must not cut short (hazard, voltage and motor tests, the fade).</summary>
    private bool inputBlocked;
    /// <summary>Set once the run has an ending; nothing but the score card's buttons moves it on.</summary>
    private bool runEnded;

    /// <summary>Set while a wipe plays: an advance then would stop it with the panels over the screen.</summary>
    private bool wiping;

    /// <summary>True while advancing from a control is refused.</summary>
    public bool AdvanceBlocked => inputBlocked || runEnded || wiping;

    /// <summary>
    /// The controls' way on to the next step (main button, next and is-OK buttons, the swipe).
    /// Refused, with a log line, while a hazard, test or fade sequence runs or after the run ended,
    /// so a swipe can neither skip scoring nor leave the fade half done.
    /// </summary>
    public void advanceStep()
    {
        if (AdvanceBlocked)
        {
            Log.Info($"GameLogic: advance at step {step} ignored ({(runEnded ? "the run has ended" : wiping ? "a wipe is playing" : "a sequence is running")})");
            return;
        }
        // A second gate, for practice runs. Sequences that call Advance directly pass neither this
        // gate nor the one above.
        if (!FieldPractice.LockoutMayEnd(this)) return;
        Advance();
    }

    /// <summary>Raise the counter and run the new step's set-up; the checks and sequences call this directly.</summary>
    private void Advance()
    {
        // Runs before the counter changes, because it belongs to leaving step 17, whichever way
        // the player leaves it.
        if (step == 17) LeaveLockout();
        step++;
        // Ends sequences of the old step, so a late one cannot act on the new step. It also stops
        // a coroutine that called Advance, so such a call has to come last there.
        StopAllCoroutines();
        // A stopped wipe can no longer clear this flag itself, and the controls would stay
        // blocked.
        wiping = false;
        Play(click);
        // Sends the panel that sortOrderFixer raised back behind the others.
        if (lastPanel != null) lastPanel.sortingOrder = -1;
        Decide(StepName, "advance", "step." + step, null);
        // Must follow StopAllCoroutines, or the sequences started by the new step would be stopped
        // at once.
        SetUp();
    }

    private void SetUp()
    {
        switch (step)
        {
            case 1:
                if (mainCamera != null)
                {
                    // Set directly rather than tweened, as the run starts here.
                    mainCamera.localPosition = new Vector3(0f, 1.57f, -2.9f);
                    mainCamera.localRotation = MathUtil.Euler(0f, 43.595f, 0f);
                }
                Header(texts.step1Header);
                Label(texts.letsGo);
                if (boundaries != null) boundaries.transform.localPosition = BoundariesHome;
                Show(sourceTap, true);
                Show(breakerPanelClosed, true);
                Show(breakerPanelOpen, false);
                break;
            case 2:
                MainButton(false);
                Show(FootSteps, true);
                // An empty wipe serves as a plain scene change; postStep then opens the source
                // panel.
                transition("", "", "", false);
                break;
            case 3:
                Header(texts.step3Header);
                Label(texts.checkLabel);
                MainButton(false);
                Show(identifySourcePanel, false);
                Show(ReadLabel, true);
                StartCoroutine(sortOrderFixer(ReadLabel, nameof(ReadLabel)));
                CameraRotate(new Vector3(0f, -90f, 0f), 1f);
                // With no valid source SourceZ returns null, the pattern does not match and the
                // camera stays at its old place. Source 2 gives z = -1.831.
                if (SourceZ(-2.404f, -1.831f, -1.239f) is float z3) CameraMove(new Vector3(-1.653f, 1.82f, z3), 1f);
                break;
            case 4:
                Show(ReadLabel, false);
                goneComeback(true, false);
                Header("");
                Show(backDrop, false);
                Label(texts.gotIt);
                if (SourceZ(-2.348f, -1.7735f, -1.1807f) is float z4) CameraMove(new Vector3(-2.548f, 1.852f, z4), 1f);
                // Holds only briefly: the goneComeback call above shows the button again after its
                // pause.
                MainButton(false);
                break;
            case 5:
                Header(texts.step5Header);
                MainButton(false);
                CameraTo(new Vector3(-0.461f, 2.594f, -1.835f), new Vector3(57.888f, -90f, 0f), 1f);
                Show(backDrop, true);
                // The overlay is delayed so that it appears when the camera has had time to look
                // down.
                StartCoroutine(boundariesDelayDisplay());
                MainButton(true);
                Label(texts.boundariesSet);
                break;
            case 6:
                Header("");
                Show(FootSteps, false);
                Show(backDrop, false);
                goneComeback(true, true);
                // The checklist starts in postStep once the wipe is leaving, and it leads on to
                // step 7 by itself.
                transition(texts.ppeTime, "", "", false);
                break;
            case 7:
                goneComeback(false, true);
                Show(sources, false);
                Header(texts.step7Header);
                Label("");
                CameraTo(new Vector3(1.9f, 1.75f, -0.82f), new Vector3(8.37f, 1.68f, 0f), 1f);
                Show(PPEChecklist, false);
                Show(PPEfrPanel, true);
                // The sort orders are set after a pause, when the panel is already active.
                StartCoroutine(sortOrderSetter(PPEfrPanel, 1, nameof(PPEfrPanel)));
                StartCoroutine(sortOrderSetter(MainCanvas, 1, nameof(MainCanvas)));
                break;
            case 8:
                // The clothing is drawn in postStep, so the player first sees it when the wipe
                // leaves.
                transition(texts.inspectClothing, "", "", false);
                Show(boundariesOverlay, false);
                goneComeback(false, true);
                break;
            case 9:
                Header("");
                Show(backDrop, false);
                Show(SuitInspectPanel, false);
                Show(PPEChecklist, true);
                // Ticks the fourth row, blinks the fifth and moves on to step 10 without a tap.
                StartCoroutine(PPECheckListDone(4));
                break;
            case 10:
                Show(PPEChecklist, false);
                Show(PPEhatPanel, true);
                StartCoroutine(sortOrderFixer(PPEhatPanel, nameof(PPEhatPanel)));
                goneComeback(false, true);
                Header(texts.step10Header);
                break;
            case 11:
                Header("");
                Show(backDrop, false);
                Show(PPEhatPanel, false);
                Show(PPEChecklist, true);
                // Ticks the fifth row, blinks the sixth and moves on to step 12.
                StartCoroutine(PPECheckListDone(5));
                break;
            case 12:
                Show(PPEglovePanel, true);
                StartCoroutine(sortOrderFixer(PPEglovePanel, nameof(PPEglovePanel)));
                goneComeback(false, true);
                Header(texts.step12Header);
                break;
            case 13:
                CameraTo(new Vector3(-1.98f, 2.08f, 3.37f), Vector3.Zero, 1f);
                // The gloves are drawn in postStep, after the inspection panel is up.
                transition(texts.inspectGloves, "", "", false);
                break;
            case 14:
                Show(openTheBucket, true);
                transition("", "", "", false);
                break;
            case 15:
                Show(motorControlLever, false);
                Show(openTheBucketBypass, false);
                Decide(StepName, "switch", SourceId(sourceSelected), null);
                StartCoroutine(swipeAnim());
                break;
            case 16:
                // The arc flash is survived only with headwear and clothing above level 0 and
                // undamaged clothing. Suitlevel 2 with Headlevel 0 still leads to the accident.
                // When all is well the step passes at once, unseen by the player.
                if (Headlevel != 0 && Suitlevel != 0 && SuitGood) Advance();
                else StartCoroutine(dieMister(arcFlash, nameof(arcFlash)));
                break;
            case 17:
                // Leaving this step runs LeaveLockout at the top of Advance.
                StartCoroutine(toLockOut());
                break;
            case 18:
                Show(motorControlLever, false);
                Show(openTheBucketBypass, false);
                MainButton(true);
                Show(At(swSlides, 5), true);
                Label(texts.openTheBucket);
                break;
            case 19:
                Show(motorControlLever, false);
                Show(openTheBucketBypass, false);
                goneComeback(true, true);
                StartCoroutine(openBucket());
                break;
            case 20:
                // A shock at the switch needs two things: the bucket was opened too soon and the
                // gloves do not protect. Leather gloves with enough waiting pass; so do sound
                // rubber gloves without it.
                if ((Gloveslevel != 0 && glovesGood) || !openedBucketTooSoon) Advance();
                else StartCoroutine(dieMister(shockSwitch, nameof(shockSwitch)));
                break;
            case 21:
                StartCoroutine(testEnergy());
                break;
            case 22:
                MainButton(false);
                Show(fixMotor, true);
                transition("", "", "", false);
                break;
            case 23:
                // Either sound rubber gloves or a lock in place on source 2 is enough here.
                // Leather gloves with the lock missing, or with another source, lead to the shock
                // at the motor.
                if ((Gloveslevel != 0 && glovesGood) || (lotoInPlace && sourceSelected == 2)) Advance();
                else StartCoroutine(dieMister(shockMotor, nameof(shockMotor)));
                break;
            case 24:
                StartCoroutine(testMotor());
                break;
            case 1113:
                // The counter is cleared before the scene changes, so it does not carry the old
                // number along.
                step = 0;
                SceneManager.LoadScene(SceneNames.Intro);
                break;
        }
    }

    /// <summary>The entry of three for the chosen source, or null when none (or no valid one) is chosen.</summary>
    private float? SourceZ(float z1, float z2, float z3) => sourceSelected switch { 1 => z1, 2 => z2, 3 => z3, _ => null };

    /// <summary>What happens as a wipe leaves, for the counter's value at that moment.</summary>
    public void postStep()
    {
        // Tests the counter again instead of being told the step, so steps that start a wipe rely
        // on the counter staying put until it leaves.
        switch (step)
        {
            case 2:
                Show(motorButton, false);
                CameraTo(new Vector3(0.05f, 1.39f, -1.87f), new Vector3(0f, -90f, 0f), 0.8f);
                Header(texts.post2Header);
                Label("");
                Show(identifySourcePanel, true);
                StartCoroutine(sortOrderFixer(identifySourcePanel, nameof(identifySourcePanel)));
                break;
            case 6:
                Show(PPEChecklist, true);
                // Expects the rows to be parked already; otherwise they would have no distance to
                // slide.
                StartCoroutine(staggeredSlider());
                break;
            case 8:
                Show(PPEfrPanel, false);
                Show(SuitInspectPanel, true);
                Header(texts.post8Header);
                Label("");
                CameraTo(new Vector3(-0.7f, 1.12f, 1.97f), new Vector3(0.661f, -90f, 0f), 1f);
                Show(gloveInspectPanel, false);
                Show(PPEhatPanel, false);
                Show(PPEglovePanel, false);
                // Draws only now that the panel is active and the others are hidden.
                setSuit();
                break;
            case 13:
                Show(PPEglovePanel, false);
                Show(PPEChecklist, false);
                goneComeback(false, true);
                Show(sources, false);
                Header(texts.post13Header);
                Label("");
                Show(gloveInspectPanel, true);
                Show(PPEhatPanel, false);
                setGloves();
                break;
            case 14:
                // The inspection gear goes away as the wipe leaves, and the lever and the bucket
                // control become usable. Step 15 hides both again.
                HideGloveModels();
                Show(gloveInspectPanel, false);
                Show(motorControlLever, true);
                Show(openTheBucketBypass, true);
                CameraTo(new Vector3(-1.99f, 1.68f, -1.26f), new Vector3(1f, -90f, 0f), 1f);
                Header(texts.post14Header);
                Label(texts.continueLabel);
                break;
            case 22:
                Show(At(swSlides, 10), true);
                break;
            case 7:
                goneComeback(false, true);
                Show(sources, false);
                Header(texts.post7Header);
                Label("");
                CameraTo(new Vector3(1.84f, 1.29f, -2.12f), new Vector3(8.37f, 1.68f, 0f), 1f);
                if (player != null) Animate.RotateTo(player, Animate.Hash("rotation", new Vector3(0f, 90f, 0f), "time", 1f));
                Show(PPEfrPanel, true);
                Show(PPEhatPanel, false);
                StartCoroutine(sortOrderSetter(PPEfrPanel, 0, nameof(PPEfrPanel)));
                break;
            case 10:
                // A plain shirt is not inspected on this path: the step passes on before any panel
                // opens or clothing is drawn.
                if (Suitlevel == 0) { Advance(); break; }
                goneComeback(false, true);
                Show(sources, false);
                Header(texts.post10Header);
                Label("");
                CameraTo(new Vector3(-0.7f, 1.12f, 1.97f), new Vector3(0.661f, -90f, 0f), 1f);
                Show(SuitInspectPanel, true);
                Show(gloveInspectPanel, false);
                Show(PPEhatPanel, false);
                Show(PPEglovePanel, false);
                // Shows the finger hint, which moves across once and fades out by itself.
                fingerFadeIn();
                setSuit();
                break;
            case 11:
                Show(gloveInspectPanel, false);
                Show(backDrop, false);
                Show(sources, false);
                Header("");
                Label(texts.interruptHere);
                Show(SuitInspectPanel, false);
                Show(PPEhatPanel, false);
                Show(PPEglovePanel, false);
                StartCoroutine(openPanel());
                break;
        }
    }

    // ------------------------------------------------------------------ transition wipe

    /// <summary>Put three texts (or, for "wellDone", the win artwork) on the wipe and play it; restart plays only the slide-out.</summary>
    public void transition(string t1, string t2, string t3, bool restart)
    {
        if (t1 == "wellDone")
        {
            SetText(text1, "", nameof(text1)); SetText(text2, "", nameof(text2)); SetText(text3, "", nameof(text3));
            Show(wellDone, true);
            // A number without a case in postStep, so nothing is set up when the win wipe leaves.
            step = 99;
        }
        else
        {
            Show(wellDone, false);
            SetText(text1, t1, nameof(text1)); SetText(text2, t2, nameof(text2)); SetText(text3, t3, nameof(text3));
        }
        // Set before the coroutine starts, so there is no moment in which a tap could slip
        // through.
        wiping = true;
        StartCoroutine(trans(restart));
    }

    private void SetText(Text? t, string value, string field)
    {
        if (t != null) t.text = value; else Missing(field);
    }

    private static readonly Vector2 WipeRight = new(1024f, 0f), WipeLeft = new(-1024f, 0f);

    private IEnumerator trans(bool noDelay)
    {
        if (!noDelay)
        {
            // The panels come in light, mid, dark and leave in the reverse order. Wait2 in between
            // keeps the texts on screen long enough to read.
            Play(shuffleOut);
            lbSlide(WipeRight, Vector2.Zero);
            yield return Wait01;
            mbSlide(WipeRight, Vector2.Zero);
            yield return Wait01;
            dbSlide(WipeRight, Vector2.Zero);
            yield return Wait2;
            Play(shuffleOut);
        }
        // A restart begins here, with the panels taken to cover the screen already.
        dbSlide(Vector2.Zero, WipeLeft);
        yield return Wait01;
        mbSlide(Vector2.Zero, WipeLeft);
        yield return Wait01;
        lbSlide(Vector2.Zero, WipeLeft);
        // Cleared before postStep, so the controls it shows work at once. postStep comes last
        // because it may call Advance, which stops this coroutine.
        wiping = false;
        postStep();
    }

    /// <summary>
    /// The callback is passed by name: lbs, mbs and dbs must keep taking one Vector2, or the panels
    /// stop moving.
    /// </summary>
    public void lbSlide(Vector2 goFrom, Vector2 goTo) => Slide(lightBlue, goFrom, goTo, nameof(lbs), nameof(lightBlue));
    public void mbSlide(Vector2 goFrom, Vector2 goTo) => Slide(midBlue, goFrom, goTo, nameof(mbs), nameof(midBlue));
    public void dbSlide(Vector2 goFrom, Vector2 goTo) => Slide(darkBlue, goFrom, goTo, nameof(dbs), nameof(darkBlue));

    private void Slide(RectTransform? panel, Vector2 from, Vector2 to, string onUpdate, string field)
    {
        // A missing panel is reported and skipped, while trans runs on, so the step still gets its
        // set-up.
        if (panel == null) { Missing(field); return; }
        Animate.ValueTo(panel.gameObject, Animate.Hash("from", from, "to", to, "time", 0.5f, "onupdatetarget", gameObject, "onupdate", onUpdate,
            "easetype", EaseType.easeInOutCubic, "oncomplete", nameof(fingerFadeOut), "oncompletetarget", gameObject));
    }

    public void lbs(Vector2 p) { if (lightBlue != null) lightBlue.anchoredPosition = p; }
    public void mbs(Vector2 p) { if (midBlue != null) midBlue.anchoredPosition = p; }
    public void dbs(Vector2 p) { if (darkBlue != null) darkBlue.anchoredPosition = p; }

    // ------------------------------------------------------------------ header flicker, sort orders, overlay

    private void goneComeback(bool dontSetBackdrop, bool noButton) => StartCoroutine(gcb(dontSetBackdrop, noButton));

    private IEnumerator gcb(bool dontSetBackdrop, bool noButton)
    {
        // Switching the header off and on again makes a new text noticeable. Backdrop and button
        // go off in any case and return only if the arguments allow it: (true, false) brings back
        // the button but no backdrop.
        HeaderObject(false);
        Show(backDrop, false);
        MainButton(false);
        yield return Wait01;
        if (!dontSetBackdrop) Show(backDrop, true);
        HeaderObject(true);
        if (!noButton) MainButton(true);
    }

    private IEnumerator sortOrderFixer(SceneObject? target, string field)
    {
        // If the player advances during this wait, the coroutine is stopped and the old panel is
        // not raised.
        yield return Wait1;
        var c = CanvasOf(target, field);
        if (c == null) yield break;
        // Remembered so that Advance can lower this panel again.
        lastPanel = c;
        c.sortingOrder = 1;
    }

    private IEnumerator sortOrderSetter(SceneObject? go, int sortorder, string field)
    {
        yield return Wait05;
        // Unlike sortOrderFixer it does not set lastPanel, so Advance does not undo this order.
        SetSortOrder(go, sortorder, field);
    }

    private IEnumerator boundariesDelayDisplay()
    {
        yield return Wait1;
        Show(boundariesOverlay, true);
    }

    // ------------------------------------------------------------------ finger hint

    public void fingerFadeIn() => StartCoroutine(ffi());

    private IEnumerator ffi()
    {
        // Starts a chain tied together by completion callbacks: fade in, slide across, fade out.
        yield return new WaitForSeconds(0.6f);
        if (FingerAnim == null) { Missing(nameof(FingerAnim)); yield break; }
        Animate.ValueTo(FingerAnim.gameObject, Animate.Hash("from", 0f, "to", 255f, "time", 0.5f, "onupdatetarget", gameObject, "onupdate", nameof(fingerFade),
            "easetype", EaseType.linear, "oncomplete", nameof(fingerSlideOver), "oncompletetarget", gameObject));
    }

    public void fingerMove(Vector2 p) { if (FingerAnim != null) FingerAnim.anchoredPosition = p; }

    public void fingerFade(float value)
    {
        // Changes only the alpha, scaled from 0 to 255 down to 0 to 1; the colour stays white.
        if (FingerAnim != null && FingerAnim.GetComponent<Image>() is { } img) img.color = new Color(1f, 1f, 1f, value / 255f);
    }

    public void fingerSlideOver()
    {
        if (FingerAnim == null) return;
        // Moves the finger from x = -80 to 80 and then hands over to fingerFadeOut.
        Animate.ValueTo(FingerAnim.gameObject, Animate.Hash("from", new Vector2(-80f, 0f), "to", new Vector2(80f, 0f), "time", 1f, "onupdatetarget", gameObject,
            "onupdate", nameof(fingerMove), "easetype", EaseType.easeInOutCubic, "oncomplete", nameof(fingerFadeOut), "oncompletetarget", gameObject));
    }

    /// <summary>Every wipe slide ends here too; a finger that is not showing has nothing to fade, so it stays hidden.</summary>
    public void fingerFadeOut()
    {
        // The alpha test matters because the tween starts from 255: without it, each finished wipe
        // slide would make a hidden finger flash up.
        if (FingerAnim == null || FingerAnim.GetComponent<Image>() is not { } img || img.color.a <= 0f) return;
        Animate.ValueTo(FingerAnim.gameObject, Animate.Hash("from", 255f, "to", 0f, "time", 0.5f, "onupdatetarget", gameObject,
            "onupdate", nameof(fingerFade), "easetype", EaseType.linear));
    }
}
