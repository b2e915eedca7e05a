using System.Collections;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

public sealed partial class GameLogic
{
    /// <summary>The chosen source, 1 to 3, 0 for none; the right one is 2.</summary>
    public int sourceSelected;
    public bool lotoInPlace;
    private bool openedBucketTooSoon, gotShocked, panelBlowsUp;
    public bool Interrupt1, Interrupt2, Interrupt3;
    public bool lock1, lock2, lock3;

    public SceneObject? source1Off, source1On, source2Off, source2On, source3Off, source3On;
    public SceneObject? InterruptPanel;
    public SceneObject? interrupt1On, interrupt1Off, interrupt2On, interrupt2Off, interrupt3On, interrupt3Off;
    public SceneObject? breaker1On, breaker1Off, breaker2On, breaker2Off, breaker3On, breaker3Off;
    public SceneObject? LOTOPanel, LOTO1, LOTO2, LOTO3;
    public SceneObject? LOTO1on, LOTO1off, LOTO2on, LOTO2off, LOTO3on, LOTO3off;
    public pulleyAnimation? motorPulley;
    public SceneObject? arcFlash, shockSwitch, shockMotor;
    public AudioClip? shock_long, explosion;
    /// <summary>The white-out and the camera shake that go with the arc flash (either may be absent).</summary>
    public ScreenFlash? screenFlash;
    public CameraShake? cameraShake;

    public const int RightSource = 2;
    public const string HazardArcFlash = "hazard.arc-flash", HazardShockSwitch = "hazard.shock-switch", HazardShockMotor = "hazard.shock-motor";

    /// <summary>The motor's number; only on the first step, where the motor is the thing to tap.</summary>
    public void inspectNumbers()
    {
        // A tap on the motor while the wipe to the MCC plays would show the main button there.
        if (step != 1) return;
        Label("Remember: 30-70-60 UNIT 5C");
        MainButton(true);
        Decide(StepName, "motor", "motor." + texts.SourceName(RightSource), null);
    }

    public void sourceSelect(int itemNum)
    {
        sourceSelected = itemNum;
        Show(source1On, false); Show(source2On, false); Show(source3On, false);
        switch (itemNum)
        {
            case 1: Show(source1On, true); Label("Choose 70-60-30?"); break;
            case 2: Show(source2On, true); Label("Choose 30-70-60?"); break;
            case 3: Show(source3On, true); Label("Choose 60-30-70?"); break;
        }
        if (itemNum is >= 1 and <= 3) MainButton(true);
        Decide(StepName, "source", SourceId(itemNum), itemNum == RightSource);
        if (!FieldPractice.SourceStands(this, itemNum)) MainButton(false);
    }

    /// <summary>A unit's id in the record: its label, which the content keeps the same in every language.</summary>
    private static readonly string[] SourceIds = { "source.70-60-30", "source.30-70-60", "source.60-30-70" };
    public static string SourceId(int n) => (uint)(n - 1) < (uint)SourceIds.Length ? SourceIds[n - 1] : "source.none";

    public void setInterrupt(int input)
    {
        switch (input)
        {
            case 1: Pulley(false); Interrupt1 = true; break;
            case 2: Pulley(false); Interrupt2 = true; break;
            case 3: Interrupt3 = true; break;
            default: return;
        }
        ShowPoint(input, true);
        Decide(StepName, "interrupt", $"point{input}.open", null);
    }

    public void forgetInterrupt(int input)
    {
        switch (input)
        {
            case 1: if (!Interrupt2) Pulley(true); Interrupt1 = false; break;
            case 2: if (!Interrupt1) Pulley(true); Interrupt2 = false; break;
            case 3: Interrupt3 = false; break;
            default: return;
        }
        ShowPoint(input, false);
        Decide(StepName, "interrupt", $"point{input}.closed", null);
    }

    /// <summary>The interrupt point's and its breaker's looks follow its state.</summary>
    private void ShowPoint(int n, bool open)
    {
        var (on, off, bOn, bOff) = n switch
        {
            1 => (interrupt1On, interrupt1Off, breaker1On, breaker1Off),
            2 => (interrupt2On, interrupt2Off, breaker2On, breaker2Off),
            _ => (interrupt3On, interrupt3Off, breaker3On, breaker3Off),
        };
        on?.SetActive(open); off?.SetActive(!open);
        bOn?.SetActive(!open); bOff?.SetActive(open);
    }

    private void Pulley(bool on)
    {
        if (motorPulley == null) { Missing(nameof(motorPulley)); return; }
        if (on) motorPulley.turnOn(); else motorPulley.turnOff();
    }

    public void setLOTO(int input) => Lock(input, true);
    public void forgetLOTO(int input) => Lock(input, false);

    /// <summary>The unit the trainee's lock is on, 1 to 3; 0 when it is on none (the first, if several).</summary>
    public int LockedUnit => lock1 ? 1 : lock2 ? 2 : lock3 ? 3 : 0;

    /// <summary>The lock and tag were applied with APPLY; lockout counts only when that is on the unit switched off.</summary>
    public bool TagApplied => tagApplied;
    private bool tagApplied;

    private void Lock(int n, bool on)
    {
        switch (n)
        {
            case 1: lock1 = on; Show(LOTO1on, on); Show(LOTO1off, !on); Show(LOTO1, on); break;
            case 2: lock2 = on; Show(LOTO2on, on); Show(LOTO2off, !on); Show(LOTO2, on); break;
            case 3: lock3 = on; Show(LOTO3on, on); Show(LOTO3off, !on); Show(LOTO3, on); break;
            default: return;
        }
        // The tag hangs on the lock: moving or taking off the lock undoes the lockout.
        if (tagApplied)
        {
            tagApplied = false;
            lotoInPlace = false;
        }
        Decide(StepName, on ? "lock on" : "lock off", SourceId(n), null);
    }

    /// <summary>The lockout control: the lock and tag go on the unit the lock was put on, which counts only if that unit was switched off.</summary>
    public void setLotoTrue()
    {
        if (AdvanceBlocked) return;
        int unit = LockedUnit;
        if (unit == 0)
        {
            Log.Info("GameLogic: lock & tag asked for with no lock on any unit; nothing applied");
            lockHint = true;
            return;
        }
        lockHint = false;
        tagApplied = true;
        lotoInPlace = unit == sourceSelected;
        Decide(StepName, "lockout", SourceId(unit), lotoInPlace);
        FieldPractice.LockStands(this);
    }

    /// <summary>APPLY was pressed with no lock on any unit: the panel asks for one.</summary>
    public bool LockHint => lockHint && LockedUnit == 0;
    private bool lockHint;

    /// <summary>Leaving the lockout step without a lock and tag is the decision that a close call or shock later comes from.</summary>
    private void LeaveLockout()
    {
        if (!tagApplied) Decide(StepName, "lockout", "lock.none", false);
    }

    /// <summary>The bypass: open the bucket now; anywhere but on the lockout step that is too soon.</summary>
    public void OpenTheBucket()
    {
        if (AdvanceBlocked) { advanceStep(); return; }
        if (!FieldPractice.BucketMayOpen(this)) return;
        if (step != 17) openedBucketTooSoon = true;
        else LeaveLockout();
        Decide(StepName, "open bucket", openedBucketTooSoon ? "bucket.too-soon" : "bucket.from-lockout", !openedBucketTooSoon);
        step = 18;
        Advance();
    }

    private IEnumerator openPanel()
    {
        CameraTo(new Vector3(1.8f, 1.4f, -0.97f), new Vector3(4.3f, 29.75f, 0f), 1f);
        if (player != null) Animate.RotateTo(player, Animate.Hash("rotation", Vector3.Zero, "time", 0.1f));
        yield return Wait2;
        CrossFade(FigureClips.OpenDoor);
        yield return Wait23;
        Show(breakerPanelClosed, false);
        Show(breakerPanelOpen, true);
        yield return Wait12;
        CrossFade(FigureClips.Idle);
        yield return Wait05;
        CameraTo(new Vector3(1.94f, 1.32f, 0.15f), new Vector3(0f, 90f, 0f), 1f);
        Show(backDrop, true);
        Header(texts.selectInterrupt);
        Show(InterruptPanel, true);
    }

    /// <summary>Clear the header and bring it back without backdrop or button.</summary>
    private void QuietHeader()
    {
        Header("");
        goneComeback(true, true);
    }

    private IEnumerator swipeAnim()
    {
        QuietHeader();
        Show(swipeDownAnim, true);
        for (int i = 0; i < 3; i++)
        {
            Show(At(swSlides, i), true);
            yield return Wait1;
        }
    }

    private IEnumerator toLockOut()
    {
        QuietHeader();
        Show(swipeDownAnim, true);
        Show(At(swSlides, 3), true);
        yield return Wait2;
        Show(At(swSlides, 4), true);
        Show(openTheBucketBypass, true);
        yield return Wait2;
    }

    private IEnumerator openBucket()
    {
        Show(swipeDownAnim, true);
        QuietHeader();
        Show(At(swSlides, 6), true);
        yield return Wait2;
        Show(At(swSlides, 7), true);
        yield return Wait2;
    }

    private IEnumerator testEnergy()
    {
        inputBlocked = true;
        QuietHeader();
        Show(At(swSlides, 8), true);
        yield return Wait2;
        Show(At(swSlides, 9), true);
        if (openedBucketTooSoon)
        {
            MainButton(false);
            // Scored like every other ending: the card is built afresh and the clock stops.
            if (gameTimer != null) gameTimer.PauseTimer();
            frissue = "";
            closeCall = true;
            frissue += texts.issueTooSoonCloseCall;
            var (injuryText, repeatText) = texts.EndingTexts(FieldEnding.OpenedTooSoon, this);
            injury = injuryText;
            repeat = repeatText;
            Backgrounds(red: false, orange: true, green: false, warning: true);
            issueIds.Clear();
            issueIds.Add("cc6");
            issueIds.Add("bucket.too-soon");
            End(FieldEnding.OpenedTooSoon, frissue, issueIds);
            StartCoroutine(fadeToBlack());
            yield break;
        }
        // The slides showed the test; the trainee swiped past them, which proves nothing of their own.
        Decide(StepName, "voltage test", "test.live-dead-live", null);
        inputBlocked = false;
        goneComeback(true, false);
        Label("The source is interrupted.");
    }

    private IEnumerator testMotor()
    {
        inputBlocked = true;
        QuietHeader();
        Show(At(swSlides, 11), true);
        yield return Wait2;
        Decide(StepName, "motor test", "motor.tested", null);
        scoreGame();
    }

    private IEnumerator dieMister(SceneObject? go, string field)
    {
        inputBlocked = true;
        // The run is over from the blast on; a time-out in the next seconds must not pile on top.
        if (gameTimer != null) gameTimer.PauseTimer();
        QuietHeader();
        ClearStepPanels();
        Show(go, true, field);
        bool shock = go != null && go.name.Contains("shock", System.StringComparison.OrdinalIgnoreCase);
        if (go == null) shock = field.Contains("shock", System.StringComparison.OrdinalIgnoreCase);
        if (shock)
        {
            Play(shock_long);
            gotShocked = true;
            go?.GetComponent<ShockEffect>()?.Play();
            CrossFade(FigureClips.ShockRecoil);
        }
        else
        {
            Play(explosion);
            panelBlowsUp = true;
            go?.GetComponent<ArcFlashEffect>()?.Play();
            screenFlash?.Flash();
            cameraShake?.Shake();
            CrossFade(FigureClips.ArcFlashBlast);
        }
        Decide(StepName, "hazard", shock ? (step == 20 ? HazardShockSwitch : HazardShockMotor) : HazardArcFlash, false);
        yield return Wait25;
        scoreGame();
        if (panelBlowsUp) StartCoroutine(fadeToBlack());
    }
}
