/*
 * Builds the job's whole 2D interface in code and keeps its two time labels up to date.
 * GameHud.Build makes the canvases in turn, and the helpers create nodes, wire buttons to their
 * handlers and store labels and tweens on GameController, PPEChecklist, Pauser, ResultsPanel and
 * SuccessPanel, which are left to play them. Moving parts go through Slide, which parks them at
 * their hidden place with the tween switched off. RunClockLabel and SuccessTimeLabel read
 * GameController.instance each frame but write their text only when the shown value changes.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Shows the run clock as mm:ss.</summary>
public sealed class RunClockLabel : Behaviour
{
    public Text? label;
    /// <summary>
    /// The second now on the label. It starts at -1, which no running clock shows, so second 0 is
    /// written too.
    /// </summary>
    private int shown = -1;

    protected override void Update()
    {
        var runner = GameController.instance;
        if (label == null || runner == null) return;
        // The cast drops the fraction: 59.9 seconds still shows 00:59.
        int s = (int)runner.RunSeconds;
        if (s == shown) return;
        shown = s;
        // Faces covers 0 to 1199, that is 00:00 to 19:59. From 1200 on the text is formatted when
        // the second changes; minutes are not wrapped into hours, so 6000 gives 100:00.
        label.text = s >= 0 && s < Faces.Length ? Faces[s] : $"{s / 60:00}:{s % 60:00}";
    }

    // Made once: a new string each second would be the only allocation of a steady frame.
    private static readonly string[] Faces = MakeFaces(20 * 60);

    private static string[] MakeFaces(int count)
    {
        var faces = new string[count];
        for (int s = 0; s < count; s++) faces[s] = $"{s / 60:00}:{s % 60:00}";
        return faces;
    }
}

/// <summary>The job's HUD, built once in the scene: everything the runner, the end panels and the pause control slide.</summary>
internal static class GameHud
{
    /// <summary>
    /// Canvas sorting orders, where the higher one is drawn in front: the flash covers the HUD, the
    /// pause panel stays above the flash, and the end panels cover them all. Keep that ranking when
    /// changing a number.
    /// </summary>
    public const int HudOrder = 10, PauseOrder = 450, FlashOrder = 440, EndOrder = 600;
    /// <summary>The instruction panel's height; it hangs 34 units below the top edge.</summary>
    public const float InstructionHeight = 150f, InstructionTop = 34f;
    private static readonly Color Card = ShellArt.NavyLight.WithAlpha(0.95f);

    /// <summary>
    /// Called once per scene. BuildTop must come before BuildPause, which finds the pause button by
    /// its path in HudCanvas to wire it up. Both end panels share one canvas.
    /// </summary>
    public static void Build(GameController gc, GameTexts texts)
    {
        var hud = UiKit.Canvas("HudCanvas", HudOrder).transform;
        BuildTop(gc, hud);
        BuildNextButton(gc, hud);
        BuildChecklist(hud, texts);
        BuildPause(gc, texts);
        Effects.ScreenWhiteOut(UiKit.Canvas("FlashCanvas", FlashOrder).transform);
        var end = UiKit.Canvas("EndCanvas", EndOrder).transform;
        BuildResults(end, texts.hud);
        BuildSuccess(gc, end, texts.hud);
    }

    /// <summary>
    /// Makes a position tween from hidden to shown and leaves it disabled for its owner to start.
    /// The position given when the node was made is overwritten here, so the shown vector alone
    /// decides where the part comes to rest.
    /// </summary>
    private static TweenPosition Slide(SceneObject go, Vector3 hidden, Vector3 shown, float seconds = 0.4f)
    {
        var t = go.AddComponent<TweenPosition>();
        t.from = hidden;
        t.to = shown;
        t.duration = seconds;
        t.method = Kelvaro.Vintari.UZEzozier_VT.Method.EaseOut;
        t.enabled = false;
        // A disabled tween does not move its object, so the hidden place is set by hand; otherwise
        // the part would be in view from the first frame.
        go.rectTransform!.anchoredPosition = new Vector2(hidden.X, hidden.Y);
        return t;
    }

    /// <summary>
    /// Creates the instruction panel, progress bar, pause button and clock, and hands the
    /// controller what it drives: the text, the slider and three tweens.
    /// </summary>
    private static void BuildTop(GameController gc, Transform hud)
    {
        // No taller than three lines need: below it the choice steps frame the workers' heads.
        var panel = UiKit.Node("InstructionPanel", hud, UiKit.Top, new Vector2(0f, -InstructionTop), new Vector2(1240f, InstructionHeight));
        UiKit.Image(panel, Card, 26f);
        var accent = UiKit.Node("Accent", panel.transform, UiKit.Left, new Vector2(0f, 0f), new Vector2(12f, InstructionHeight - 36f));
        UiKit.Image(accent, ShellArt.SafetyOrange, 6f);
        var text = UiKit.Label(panel.transform, "InstructionText", "", 38, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.Centre, new Vector2(8f, 0f), new Vector2(1160f, InstructionHeight - 14f));
        // Long instructions shrink from 38 down to 28 to fit the 136-unit-high box (150 less 14).
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 28;
        text.resizeTextMaxSize = 38;
        gc.instructionText = text;
        // At y 260 the 150-high panel has its lower edge 110 above the screen's top. The shown y
        // of -34 repeats InstructionTop, so the two have to change together.
        gc.instructionPanelTween = Slide(panel, new Vector3(0f, 260f, 0f), new Vector3(0f, -34f, 0f));

        var bar = UiKit.Node("ProgressBar", hud, UiKit.Top, new Vector2(0f, -8f), new Vector2(1240f, 14f));
        UiKit.Image(bar, ShellArt.Steel.WithAlpha(0.85f), 7f);
        var fill = UiKit.Node("Fill", bar.transform, UiKit.Left, Vector2.Zero, new Vector2(1240f, 14f));
        UiKit.Image(fill, ShellArt.SafetyOrange, 7f);
        // Anchors at the parent's corners with a zero sizeDelta make the fill span the whole bar,
        // replacing the fixed size it was created with.
        fill.rectTransform!.anchorMin = new Vector2(0f, 0f);
        fill.rectTransform!.anchorMax = new Vector2(1f, 1f);
        fill.rectTransform!.sizeDelta = Vector2.Zero;
        var slider = bar.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        // The bar only displays progress; the player cannot drag it.
        slider.interactable = false;
        slider.minValue = 0f;
        slider.maxValue = 13f;
        // Whole numbers from 0 to 13 over 1240 units make each step about 95 units wide.
        slider.wholeNumbers = true;
        slider.value = 0f;
        gc.progressBar = slider;

        // BuildPause looks this button up as HudCanvas/PauseButton, so its name and its parent
        // canvas are part of that path.
        var (pause, _) = UiKit.IconButton(hud, "PauseButton", GameArt.PauseIcon, UiKit.TopLeft, new Vector2(40f, -34f), 110f);
        gc.pauseButtonTween = Slide(pause.gameObject, new Vector3(-220f, -34f, 0f), new Vector3(40f, -34f, 0f));
        pause.gameObject.tag = "PauseButton";

        var clock = UiKit.Node("Clock", hud, UiKit.TopRight, new Vector2(-40f, -34f), new Vector2(250f, 110f));
        UiKit.Image(clock, Card, 24f);
        var icon = UiKit.Node("Icon", clock.transform, UiKit.Left, new Vector2(22f, 0f), new Vector2(62f, 62f));
        UiKit.Image(icon, ShellArt.SafetyOrange, 0f, GameArt.ClockIcon).raycastTarget = false;
        var time = UiKit.Label(clock.transform, "Time", "00:00", 50, ShellArt.Ink, TextAnchor.MiddleRight, UiKit.Right, new Vector2(-24f, 0f), new Vector2(160f, 80f), bold: true);
        // The label is assigned after the component is added; RunClockLabel.Update returns early
        // while it is null. Until a runner exists the text stays at the "00:00" set above.
        clock.AddComponent<RunClockLabel>().label = time;
        // At x 320 the 250-wide clock lies wholly past the right edge, with 70 units to spare.
        gc.timerTween = Slide(clock, new Vector3(320f, -34f, 0f), new Vector3(-40f, -34f, 0f));
    }

    private static void BuildNextButton(GameController gc, Transform hud)
    {
        var next = UiKit.Button(hud, "NextButton", "NEXT", UiKit.BottomRight, new Vector2(-50f, 50f), new Vector2(560f, 130f), ShellArt.SafetyOrange, ShellArt.Navy, 46, 26f);
        // The handler is bound by method name; nameof makes a rename of the method show up at
        // compile time.
        next.onClick.AddPersistentListener(gc, nameof(GameController.NextButton_OnTap));
        // The controller gets the caption itself, so the button's words can be changed without
        // rebuilding it.
        gc.mainButtonText = next.GetComponentInChildren<Text>();
        gc.mainButtonTween = Slide(next.gameObject, new Vector3(640f, 50f, 0f), new Vector3(-50f, 50f, 0f), 0.35f);
        // Needs the tween from the line before, so Slide has to run first.
        next.gameObject.AddComponent<DisableWhileTweening>().tweener = gc.mainButtonTween;
    }

    private static void BuildChecklist(Transform hud, GameTexts texts)
    {
        // Above the transition panel's title, which stays readable under it.
        var holder = UiKit.Node("Place", UiKit.Canvas("ChecklistCanvas", ShellSingletons.TransitionSortingOrder + 10).transform, UiKit.Centre, new Vector2(0f, 180f), new Vector2(820f, 580f));
        // The panel sits in a holder that carries the 180-unit offset, so its slide can end at
        // zero and the resting place is changed on the holder alone.
        var panel = UiKit.Node("Checklist", holder.transform, UiKit.Centre, Vector2.Zero, new Vector2(820f, 580f));
        UiKit.Image(panel, ShellArt.NavyLight, 30f);
        UiKit.Label(panel.transform, "Title", texts.hud.checklistTitle, 46, ShellArt.SafetyOrange, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(0f, -30f), new Vector2(760f, 70f), bold: true);
        var list = panel.AddComponent<PPEChecklist>();
        list.panelTween = Slide(panel, new Vector3(1500f, 0f, 0f), Vector3.Zero, 0.45f);
        // Six rows are built whatever the text file holds: a shorter checklist leaves the later
        // rows with a box and no caption, and entries past the sixth are not shown.
        for (int i = 0; i < 6; i++)
        {
            string item = i < texts.checklist.Length ? texts.checklist[i] : "";
            // Rows are 74 apart with boxes 64 high. The first starts at -118 and the sixth at
            // -488, ending at -552 inside the 580-high panel.
            float y = -118f - i * 74f;
            var box = UiKit.Node("Box" + i, panel.transform, UiKit.TopLeft, new Vector2(60f, y), new Vector2(64f, 64f));
            UiKit.Image(box, ShellArt.Steel, 12f);
            var tick = UiKit.Node("Tick", box.transform, UiKit.Centre, Vector2.Zero, new Vector2(60f, 60f));
            // A done mark, not a verdict: green would call a wrong choice right before its outcome is known.
            UiKit.Image(tick, ShellArt.Ink, 0f, GameArt.Tick).raycastTarget = false;
            var fill = tick.AddComponent<TweenScale>();
            fill.from = Vector3.Zero;
            fill.to = Vector3.One;
            fill.duration = 0.25f;
            fill.method = Kelvaro.Vintari.UZEzozier_VT.Method.BounceOut;
            fill.enabled = false;
            // The tween is off and will not apply its own start value, so the tick is scaled to
            // nothing here; without this all boxes would look ticked at once.
            tick.transform.localScale = Vector3.Zero;
            // Added in row order, so checkMarks[i] belongs to the caption texts.checklist[i].
            list.checkMarks.Add(fill);
            UiKit.Label(panel.transform, "Item" + i, item, 36, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(150f, y), new Vector2(620f, 64f));
        }
    }

    /// <summary>
    /// Builds the darkener, the panel and its buttons around one Pauser on the canvas, which
    /// receives the clicks for resume, start over and home.
    /// </summary>
    private static void BuildPause(GameController gc, GameTexts texts)
    {
        var canvas = UiKit.Canvas("PauseCanvas", PauseOrder);
        var pauser = canvas.AddComponent<Pauser>();
        var dark = UiKit.Fill("Darkener", canvas.transform, 400f);
        UiKit.Image(dark, Color.black.WithAlpha(0.7f));
        // The darkener gets a fade rather than a slide, kept by Pauser apart from the panel's
        // tween.
        pauser.pauseDarkenerTween = StepKit.FadeOverlay(dark);

        var panel = UiKit.Node("PausePanel", canvas.transform, UiKit.Centre, Vector2.Zero, new Vector2(760f, 760f));
        UiKit.Image(panel, Card, 32f);
        pauser.pausePanelTween = Slide(panel, new Vector3(0f, -1300f, 0f), Vector3.Zero, 0.4f);
        var p = panel.transform;
        UiKit.Label(p, "Title", texts.hud.pauseTitle, 64, ShellArt.Ink, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(0f, -40f), new Vector2(700f, 90f), bold: true);
        // The three buttons are 110 high and 140 apart, which leaves 30 between them.
        var resume = UiKit.Button(p, "ResumeButton", texts.hud.resume, UiKit.Top, new Vector2(0f, -170f), new Vector2(560f, 110f), ShellArt.SafetyOrange, ShellArt.Navy, 42, 24f);
        resume.onClick.AddPersistentListener(pauser, nameof(Pauser.Unpause));
        var over = UiKit.Button(p, "StartOverButton", texts.hud.startOver, UiKit.Top, new Vector2(0f, -310f), new Vector2(560f, 110f), ShellArt.Steel, ShellArt.Ink, 40, 24f);
        over.onClick.AddPersistentListener(pauser, nameof(Pauser.StartOver_OnTap));
        var home = UiKit.Button(p, "HomeButton", texts.hud.home, UiKit.Top, new Vector2(0f, -450f), new Vector2(560f, 110f), ShellArt.Steel, ShellArt.Ink, 40, 24f);
        home.onClick.AddPersistentListener(pauser, nameof(Pauser.Home_OnTap));

        // The effects and music switches, as on the menu; the audio manager finds their icons by tag.
        var (sfx, sfxIcon) = UiKit.IconButton(p, "SFXButton", ShellArt.SpeakerIcon, UiKit.Bottom, new Vector2(-70f, 36f), 96f);
        sfxIcon.gameObject.tag = AudioManager.SfxImageTag;
        // The SFXButton component is added to the button's own object within this call and is at
        // once the listener's target. The music button below works the same way.
        sfx.onClick.AddPersistentListener(sfx.gameObject.AddComponent<SFXButton>(), nameof(SFXButton.ToggleSFX));
        var (music, musicIcon) = UiKit.IconButton(p, "MusicButton", ShellArt.NoteIcon, UiKit.Bottom, new Vector2(70f, 36f), 96f);
        musicIcon.gameObject.tag = AudioManager.MusicImageTag;
        music.onClick.AddPersistentListener(music.gameObject.AddComponent<MusicButton>(), nameof(MusicButton.ToggleMusic));

        // The button was made in BuildTop, before any Pauser existed, so its click is connected
        // only now. If the path finds nothing, the pause panel is still built but this button does
        // not open it.
        var pauseButton = GameEngine.Require().FindPath("HudCanvas/PauseButton")?.GetComponent<Button>();
        if (pauseButton != null) pauseButton.onClick.AddPersistentListener(pauser, nameof(Pauser.DoPause));
        _ = gc;
    }

    /// <summary>
    /// One text block of the results panel: a fixed heading, and a title and detail that start
    /// empty and are returned for the caller to keep. The height must exceed 64 plus the title's
    /// height, or the detail box has no room.
    /// </summary>
    private static SceneObject Section(Transform panel, string name, string heading, float y, float height, out Text title, out Text detail, int titleSize = 40, int titleLines = 1)
    {
        var s = UiKit.Node(name, panel, UiKit.Top, new Vector2(0f, y), new Vector2(1400f, height));
        UiKit.Image(s, Color.black.WithAlpha(0.25f), 20f);
        UiKit.Label(s.transform, "Heading", heading, 26, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(30f, -12f), new Vector2(900f, 36f), bold: true);
        // Each title line gets its font size plus 8, and the box 6 more: size 40 gives 54 for one
        // line and 102 for two.
        float titleHeight = (titleSize + 8f) * titleLines + 6f;
        title = UiKit.Label(s.transform, "Title", "", titleSize, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(30f, -48f), new Vector2(1340f, titleHeight), bold: true);
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 26;
        title.resizeTextMaxSize = titleSize;
        // The detail starts right below the title and ends 10 above the section's bottom. For
        // height 276 with a two-line title it starts at -156 and is 110 high, ending at -266.
        detail = UiKit.Label(s.transform, "Detail", "", 30, ShellArt.SteelLight, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(30f, -54f - titleHeight), new Vector2(1340f, height - 64f - titleHeight));
        detail.resizeTextForBestFit = true;
        detail.resizeTextMinSize = 22;
        detail.resizeTextMaxSize = 30;
        return s;
    }

    /// <summary>
    /// Takes the present position as the resting place and parks the part 1700 to its right. Call
    /// it once, after all repositioning: a second call would read the parked position as the place
    /// to rest.
    /// </summary>
    private static TweenPosition Reveal(SceneObject s)
    {
        var at = s.rectTransform!.anchoredPosition;
        return Slide(s, new Vector3(at.X + 1700f, at.Y, 0f), new Vector3(at.X, at.Y, 0f), 0.35f);
    }

    private static void BuildResults(Transform end, HudTexts hud)
    {
        var panel = UiKit.Node("ResultsPanel", end, UiKit.Centre, Vector2.Zero, new Vector2(1500f, 1010f));
        var bg = UiKit.Image(panel, Color.white, 30f, GameArt.InjuryBackground);
        // Clips children to the panel. The parts parked by Reveal start 1700 to the right, past
        // its 750-unit half width, so they are not drawn until they slide in.
        panel.AddComponent<RectMask2D>();
        var rp = panel.AddComponent<ResultsPanel>();
        rp.bg = bg;
        rp.injuryBG = GameArt.InjuryBackground;
        rp.fatalBG = GameArt.FatalBackground;
        // The whole panel slides first-hand from the x that ResultsPanel defines, and BuildSuccess
        // uses the same constant; the sections inside have their own tweens.
        rp.panelTween = Slide(panel, new Vector3(ResultsPanel.HiddenX, 0f, 0f), Vector3.Zero, 0.5f);
        var p = panel.transform;
        var icon = UiKit.Node("Icon", p, UiKit.TopLeft, new Vector2(50f, -30f), new Vector2(120f, 120f));
        // The picture starts as the injury one; the panel also holds the fatal icon and
        // background, as it does the injury pair.
        rp.injuryIcon = UiKit.Image(icon, Color.white, 0f, GameArt.InjuryIcon);
        rp.injuryIcon.raycastTarget = false;
        rp.injurySprite = GameArt.InjuryIcon;
        rp.fatalSprite = GameArt.FatalIcon;

        var issue = Section(p, "Issue", hud.issueHeading, -24f, 276f, out var it, out var id, 40, titleLines: 2);
        // Narrowed and moved right to clear the icon, which spans 50 to 170 from the panel's left
        // edge: 1220 wide and centred at +90, this section runs from 230 to 1450. The others are
        // 1400 wide and run from 50 to 1450.
        issue.rectTransform!.sizeDelta = new Vector2(1220f, 276f);
        issue.rectTransform!.anchoredPosition = new Vector2(90f, -24f);
        // Only the widths change, to keep 30 units free on both sides of the 1220-wide section;
        // the heights worked out in Section stay.
        it.rectTransform!.sizeDelta = new Vector2(1160f, it.rectTransform!.sizeDelta.Y);
        id.rectTransform!.sizeDelta = new Vector2(1160f, id.rectTransform!.sizeDelta.Y);
        // The sections stack with gaps of 10: the first ends at -300, this one runs from -310 to
        // -496, and the advice from -506 to -856. The buttons begin at -860, so added height in
        // one must come from another.
        var result = Section(p, "Result", hud.resultHeading, -310f, 186f, out var rt, out var rd);
        var advice = Section(p, "TryAgain", hud.adviceHeading, -506f, 350f, out _, out var ad);
        ad.color = ShellArt.Ink;
        rp.issueTitleLabel = it; rp.issueDetailLabel = id;
        rp.resultTitleLabel = rt; rp.resultDetailLabel = rd;
        rp.tryAgainDetailLabel = ad;
        // The advice has no title line: its text starts under the heading.
        ad.rectTransform!.anchoredPosition = new Vector2(30f, -52f);
        // Replaces the 232-high box from Section. It now ends at -158, just above the further
        // faults at -162.
        ad.rectTransform!.sizeDelta = new Vector2(1340f, 106f);
        // The run's other faults, each with what to do instead, under the advice for the ending's own.
        var further = UiKit.Node("AlsoInThisRun", advice.transform, UiKit.TopLeft, new Vector2(0f, -162f), new Vector2(1400f, 186f));
        UiKit.Label(further.transform, "Heading", hud.alsoHeading, 24, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(30f, 0f), new Vector2(900f, 32f), bold: true);
        var list = UiKit.Label(further.transform, "List", "", 25, ShellArt.Ink, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(30f, -36f), new Vector2(1340f, 146f));
        list.resizeTextForBestFit = true;
        list.resizeTextMinSize = 18;
        list.resizeTextMaxSize = 25;
        // Inactive from the start, so its heading does not show until the block is switched on
        // through rp.furtherFaults.
        further.SetActive(false);
        rp.furtherFaults = further;
        rp.furtherFaultsLabel = list;
        // Reveal reads the current positions, so these calls must stay below the changes to the
        // issue section.
        rp.issueTween = Reveal(issue);
        rp.resultTween = Reveal(result);
        rp.tryAgainTween = Reveal(advice);

        var buttons = UiKit.Node("Buttons", p, UiKit.Bottom, new Vector2(0f, 30f), new Vector2(1400f, 120f));
        var again = UiKit.Button(buttons.transform, "RestartButton", hud.tryAgain, UiKit.Left, new Vector2(0f, 0f), new Vector2(660f, 110f), ShellArt.SafetyOrange, ShellArt.Navy, 44, 24f);
        again.onClick.AddPersistentListener(rp, nameof(ResultsPanel.RestartButton_OnTap));
        var home = UiKit.Button(buttons.transform, "HomeButton", hud.home, UiKit.Right, new Vector2(0f, 0f), new Vector2(660f, 110f), ShellArt.Steel, ShellArt.Ink, 44, 24f);
        home.onClick.AddPersistentListener(rp, nameof(ResultsPanel.HomeButton_OnTap));
        // Both buttons sit in one holder and slide in together on this single tween.
        rp.buttonPanelTween = Reveal(buttons);
    }

    /// <summary>
    /// Builds the counterpart to the results panel on the same canvas, with one tween for the
    /// panel, one for the message block and one for the buttons.
    /// </summary>
    private static void BuildSuccess(GameController gc, Transform end, HudTexts hud)
    {
        var panel = UiKit.Node("SuccessPanel", end, UiKit.Centre, Vector2.Zero, new Vector2(1400f, 860f));
        UiKit.Image(panel, ShellArt.NavyLight, 30f);
        panel.AddComponent<RectMask2D>();
        var sp = panel.AddComponent<SuccessPanel>();
        sp.panelTween = Slide(panel, new Vector3(ResultsPanel.HiddenX, 0f, 0f), Vector3.Zero, 0.5f);
        var p = panel.transform;
        // Badge, title, body and time stack inside these 600 units, the time line ending at -590.
        // The block ends at -640 and the buttons begin at -700.
        var well = UiKit.Node("WellDone", p, UiKit.Top, new Vector2(0f, -40f), new Vector2(1300f, 600f));
        var badge = UiKit.Node("Badge", well.transform, UiKit.Top, new Vector2(0f, 0f), new Vector2(220f, 220f));
        UiKit.Image(badge, Color.white, 0f, ShellArt.ThanksPicture).raycastTarget = false;
        UiKit.Label(well.transform, "Title", hud.successTitle, 84, GameArt.SafeGreen, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(0f, -230f), new Vector2(1200f, 110f), bold: true);
        UiKit.Label(well.transform, "Body", hud.successBody, 34, ShellArt.Ink, TextAnchor.UpperCenter, UiKit.Top, new Vector2(0f, -350f), new Vector2(1200f, 170f));
        var time = UiKit.Label(well.transform, "Time", "", 40, ShellArt.SafetyOrange, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(0f, -530f), new Vector2(1200f, 60f), bold: true);
        // The component sits on the message block and writes the time into the empty label; its
        // caption comes from the text file in place of its own default.
        var stamp = well.AddComponent<SuccessTimeLabel>();
        stamp.label = time;
        stamp.caption = hud.successTime;
        // Called on the block, not its children, so picture and texts arrive as one.
        sp.wellDoneTween = Reveal(well);
        var buttons = UiKit.Node("Buttons", p, UiKit.Bottom, new Vector2(0f, 40f), new Vector2(1300f, 120f));
        var again = UiKit.Button(buttons.transform, "RestartButton", hud.tryAgain, UiKit.Left, Vector2.Zero, new Vector2(620f, 110f), ShellArt.SafetyOrange, ShellArt.Navy, 44, 24f);
        again.onClick.AddPersistentListener(sp, nameof(SuccessPanel.RestartButton_OnTap));
        var home = UiKit.Button(buttons.transform, "HomeButton", hud.home, UiKit.Right, Vector2.Zero, new Vector2(620f, 110f), ShellArt.Steel, ShellArt.Ink, 44, 24f);
        home.onClick.AddPersistentListener(sp, nameof(SuccessPanel.HomeButton_OnTap));
        sp.buttonPanelTween = Reveal(buttons);
        _ = gc;
    }
}

/// <summary>The success panel's line with this run's time and the stored best.</summary>
public sealed class SuccessTimeLabel : Behaviour
{
    public Text? label;
    public string caption = "Your time";

    protected override void Update()
    {
        var runner = GameController.instance;
        // Nothing is written during the run, so the label stays empty until RunEnded is true.
        if (label == null || runner == null || !runner.RunEnded) return;
        // The time stands still once the run has ended: a line made every frame would be all a steady frame allocates.
        float t = runner.RunSeconds;
        // A null shownCaption means nothing has been written yet, so even a time equal to
        // shownTime's initial 0 is shown. Captions are compared by reference, which is cheap; a
        // new string with the same letters costs just one extra rewrite.
        if (shownCaption != null && t == shownTime && ReferenceEquals(caption, shownCaption)) return;
        (shownTime, shownCaption) = (t, caption);
        label.text = $"{caption}: {PlayerRecords.FormatTime(t)}";
    }

    /// <summary>
    /// The time and caption behind the current text, always set together so that the check in
    /// Update compares a matching pair.
    /// </summary>
    private float shownTime;
    private string? shownCaption;
}
