using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The scripted field job in one component: a step counter, the set-up run at each advance and the
/// action run when a transition wipe ends (GameLogic.Steps.cs), the PPE panels (GameLogic.PPE.cs),
/// isolation and hazards (GameLogic.Isolation.cs) and the score card (GameLogic.Scoring.cs).
/// Every scene reference is wired by the scene builder; one that is missing is reported once by
/// its field name and the operation goes on without it, so a broken scene stays playable.
/// </summary>
public sealed partial class GameLogic : Behaviour
{
    // ---- process-wide state, as the job's other parts reach it ----
    public static GameLogic? myInstance;
    public static bool muted;
    public static bool glovesGood;
    public static bool SuitGood;

    [StaticReset]
    internal static void ResetStatics()
    {
        myInstance = null;
        muted = false;
        glovesGood = false;
        SuitGood = false;
    }

    // ---- step machine ----
    public int step = 1;
    private Canvas? lastPanel;

    // ---- heads-up display and scene references of the step tables ----
    public SceneObject? MainCanvas;
    public Transform? mainCamera;
    public Text? headerText;
    public Text? buttonText;
    public SceneObject? backDrop;
    public SceneObject? boundaries;
    public SceneObject? boundariesOverlay;
    public AudioClip? click;
    public AudioClip? shuffleOut;
    public SceneObject? motorButton;
    public SceneObject? FootSteps;
    public SceneObject? sources, sourceTap, sourceCircle;
    public SceneObject? identifySourcePanel;
    public SceneObject? ReadLabel;
    public SceneObject? readLabelOff, readLabelOn;
    public SceneObject? breakerPanelClosed, breakerPanelOpen;
    public SceneObject? player;
    public Animator? playerAnimation;
    public RectTransform? lightBlue, midBlue, darkBlue;
    public Text? text1, text2, text3;
    public SceneObject? wellDone;
    public RectTransform? FingerAnim;
    public Image? SmallGraphicMute;
    public Sprite? noSound, yesSound;
    public Timer? gameTimer;
    public SceneObject? swipeDownAnim;
    public SceneObject?[] swSlides = Array.Empty<SceneObject?>();
    public SceneObject? openTheBucket, openTheBucketBypass, motorControlLever, fixMotor;
    /// <summary>Plays the job's sounds; one-shots so a click never cuts off a blast.</summary>
    public AudioSource? audioSource;

    /// <summary>The authored texts (score card lines, ending texts); the builder loads them from content.</summary>
    public FieldTexts texts = new();

    private readonly HashSet<string> reportedMissing = new();

    // Waits are immutable; sharing them keeps a sequence from allocating at every pause.
    private static readonly WaitForSeconds Wait01 = new(0.1f), Wait015 = new(0.15f), Wait016 = new(0.16f), Wait02 = new(0.2f),
        Wait05 = new(0.5f), Wait1 = new(1f), Wait12 = new(1.2f), Wait15 = new(1.5f), Wait2 = new(2f), Wait23 = new(2.3f), Wait25 = new(2.5f);

    protected override void Awake() => ResetGame(true);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(myInstance, this)) myInstance = null;
        journal?.Close();
    }

    /// <summary>Reset the run to step 1; a retry (firstLoad false) also plays the shuffle and re-arms the time-out.</summary>
    public void ResetGame(bool firstLoad)
    {
        myInstance = this;
        lastPanel = CanvasOf(motorButton, nameof(motorButton));
        StopAllCoroutines();
        if (!firstLoad) Play(shuffleOut);
        transition("", "", "", true);
        step = 1;
        if (mainCamera != null)
        {
            Animate.Stop(mainCamera.gameObject);
            mainCamera.localPosition = new Vector3(0f, 1.32f, 0.2f);
            mainCamera.localRotation = MathUtil.Euler(0f, 180f, 0f);
        }
        else Missing(nameof(mainCamera));
        if (player != null) { Animate.Stop(player, "rotate"); player.transform.localRotation = Quaternion.Identity; }
        else Missing(nameof(player));
        Show(FootSteps, false);
        Show(motorButton, true);
        StartCoroutine(sortOrderFixer(motorButton, nameof(motorButton)));

        Show(source1Off, true); Show(source2Off, true); Show(source3Off, true);
        Show(source1On, false); Show(source2On, false); Show(source3On, false);
        sourceSelected = 0;
        Show(identifySourcePanel, false);

        Show(ReadLabel, false); Show(readLabelOff, true); Show(readLabelOn, false);
        Show(boundariesOverlay, false); Show(PPEChecklist, false);
        ParkChecklist();

        Show(openTheBucket, false); Show(motorControlLever, false); Show(swipeDownAnim, false);
        for (int i = 0; i < swSlides.Length; i++) Show(swSlides[i], false, $"{nameof(swSlides)}[{i}]");
        Show(fixMotor, false); Show(arcFlash, false); Show(shockSwitch, false); Show(shockMotor, false); Show(openTheBucketBypass, false);

        openedBucketTooSoon = gotShocked = panelBlowsUp = closeCall = win = false;
        runEnded = inputBlocked = false;
        frTries = gloveTries = 0;
        Show(PPEfrPanel, false); Show(FinalScore, false);

        if (gameTimer != null)
        {
            gameTimer.UnPauseTimer();
            if (!firstLoad) gameTimer.Rearm();
        }
        else Missing(nameof(gameTimer));

        SetSortOrder(PPEfrPanel, -1, nameof(PPEfrPanel)); SetSortOrder(PPEglovePanel, -1, nameof(PPEglovePanel)); SetSortOrder(PPEhatPanel, -1, nameof(PPEhatPanel));
        SetSortOrder(MainCanvas, 0, nameof(MainCanvas));

        Show(backDrop, true);
        Header(texts.startHeader);
        Label("");
        MainButton(false);
        StartCoroutine(sortOrderFixer(motorButton, nameof(motorButton)));

        lotoInPlace = false;
        Show(ppe_regular_hand, true); Show(ppe_regular_base, true);
        Show(ppe_leather_glove, false); Show(ppe_class_0_rubber_glove, false); Show(ppe_class_2_rubber_glove, false);
        Show(ppe_hard_hat, false); Show(ppe_face_shield, false); Show(ppe_flash_suit_hood, false);
        Show(ppe_thick_suit, false); Show(ppe_clothing_25cal, false);
        Show(GloveNextButton, false); Show(HatNextButton, false); Show(FRNextButton, false);

        if (boundaries != null) boundaries.transform.localPosition = BoundariesHome; else Missing(nameof(boundaries));

        Show(gloveInspectPanel, false); Show(InterruptPanel, false); Show(LOTOPanel, false); Show(PPEfrPanel, false);
        Show(PPEglovePanel, false); Show(PPEhatPanel, false); Show(SuitInspectPanel, false);

        Show(LOTO1, false); Show(LOTO2, false); Show(LOTO3, false);
        Show(breaker1On, true); Show(breaker2On, true); Show(breaker3On, true);
        Show(breaker1Off, false); Show(breaker2Off, false); Show(breaker3Off, false);
        Interrupt1 = Interrupt2 = Interrupt3 = false;
        Show(LOTO1off, true); Show(LOTO2off, true); Show(LOTO3off, true);
        Show(LOTO1on, false); Show(LOTO2on, false); Show(LOTO3on, false);
        Show(interrupt1Off, true); Show(interrupt2Off, true); Show(interrupt3Off, true);
        Show(interrupt1On, false); Show(interrupt2On, false); Show(interrupt3On, false);

        CrossFade(FigureClips.Idle);
        lock1 = lock2 = lock3 = false;
        tagApplied = lockHint = false;
        Show(sourceCircle, false);
        Show(sourceTap, true);
        muter();

        SetSortOrder(fadetoblackGO, -1, nameof(fadetoblackGO));
        if (Fader != null && Fader.GetComponent<Image>() is { } fade) fade.color = new Color(0f, 0f, 0f, 0f);
        else Missing(nameof(Fader));
        if (gameTimer != null) gameTimer.beginCountDown();

        BeginRun(firstLoad);
    }

    /// <summary>Leave the job for the menu at once.</summary>
    public void gameOver()
    {
        step = 0;
        Decide("end", "leave", "menu", null);
        SceneManager.LoadScene(SceneNames.Intro);
    }

    public void muteFlip()
    {
        muted = !muted;
        Decide(StepName, "mute", muted ? "sound.off" : "sound.on", null);
        muter();
    }

    public void muter()
    {
        if (SmallGraphicMute != null) SmallGraphicMute.sprite = muted ? yesSound : noSound;
        else Missing(nameof(SmallGraphicMute));
        AudioListener.volume = muted ? 0f : 1f;
    }

    // ------------------------------------------------------------------ scene access that survives gaps

    /// <summary>Show or hide a wired object; a missing one is reported once by its field name.</summary>
    private void Show(SceneObject? go, bool on, [CallerArgumentExpression(nameof(go))] string field = "")
    {
        if (go is null || !go) { Missing(field); return; }
        go.SetActive(on);
    }

    /// <summary>Entry i of a wired array, or null with one report naming the field and the index.</summary>
    private T? At<T>(T?[]? array, int i, [CallerArgumentExpression(nameof(array))] string field = "") where T : class
    {
        if (array == null || i < 0 || i >= array.Length) { Missing($"{field}[{i}] (the array has {array?.Length ?? 0} entries)"); return null; }
        var v = array[i];
        if (v == null) Missing($"{field}[{i}]");
        return v;
    }

    private void Missing(string field)
    {
        if (reportedMissing.Add(field)) Log.Warning($"GameLogic: '{field}' is not set in the field scene; that part of the job is skipped");
    }

    private Canvas? CanvasOf(SceneObject? go, string field)
    {
        if (go is null || !go) { Missing(field); return null; }
        var c = go.GetComponent<Canvas>();
        if (c == null) Missing(field + " (its canvas)");
        return c;
    }

    private void SetSortOrder(SceneObject? go, int order, string field)
    {
        var c = CanvasOf(go, field);
        if (c != null) c.sortingOrder = order;
    }

    private void Header(string text)
    {
        if (headerText != null) headerText.text = text; else Missing(nameof(headerText));
    }

    private void Label(string text)
    {
        if (buttonText != null) buttonText.text = text; else Missing(nameof(buttonText));
    }

    /// <summary>The main button is the label's parent object.</summary>
    private void MainButton(bool on)
    {
        var parent = buttonText?.transform.parent;
        if (parent == null) { Missing(nameof(buttonText) + " (its button)"); return; }
        parent.gameObject.SetActive(on);
    }

    private void HeaderObject(bool on)
    {
        if (headerText != null) headerText.gameObject.SetActive(on); else Missing(nameof(headerText));
    }

    private void Play(AudioClip? clip, [CallerArgumentExpression(nameof(clip))] string field = "")
    {
        if (clip == null) { Missing(field); return; }
        if (audioSource != null) audioSource.PlayOneShot(clip);
    }

    private void CrossFade(string clip)
    {
        if (playerAnimation != null) playerAnimation.CrossFade(clip, 0.25f); else Missing(nameof(playerAnimation));
    }

    /// <summary>Camera to a world position and rotation together, with the library's default ease.</summary>
    private void CameraTo(Vector3 position, Vector3 euler, float time)
    {
        if (mainCamera == null) { Missing(nameof(mainCamera)); return; }
        Animate.MoveTo(mainCamera.gameObject, Animate.Hash("position", position, "time", time));
        Animate.RotateTo(mainCamera.gameObject, Animate.Hash("rotation", euler, "time", time));
    }

    private void CameraMove(Vector3 position, float time)
    {
        if (mainCamera == null) { Missing(nameof(mainCamera)); return; }
        Animate.MoveTo(mainCamera.gameObject, Animate.Hash("position", position, "time", time));
    }

    private void CameraRotate(Vector3 euler, float time)
    {
        if (mainCamera == null) { Missing(nameof(mainCamera)); return; }
        Animate.RotateTo(mainCamera.gameObject, Animate.Hash("rotation", euler, "time", time));
    }

    private static readonly Vector3 BoundariesHome = new(0f, 1.52f, -2.9f);
}
