/*
 * Builds the main menu: the sliding main panel, the sound bar, language switch, how-to list and
 * trainee card, all over the motor stage. Build puts a MainMenuController and a MenuWords on the
 * canvas and passes them to the builders, which attach their buttons and register their labels. A
 * label is registered with a function that picks its text from a MenuTexts, so the language
 * buttons can have all registered words applied again without rebuilding the scene. BuildMainPanel
 * also returns its slide-in tween, which Build ties to the start button.
 */
using System;
using System.Numerics;
using Kelvaro.Vintari;
using Kelvaro.Vintari.UI;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>Build index 1: the main menu over a slowly turning motor.</summary>
public static class IntroScene
{
    public const string Name = SceneNames.Intro;
    public const string FieldJobScene = SceneNames.FieldJob;

    /// <summary>
    /// The controller and the word list come before the panels because the builders write into
    /// them. The trainee card takes its words from AttemptsTexts and is not registered with the
    /// word list.
    /// </summary>
    [SceneBuilder(Name, 1)]
    public static void Build(Scene s)
    {
        var texts = MenuTexts.Load();
        ShellSingletons.Build();
        MenuStage.Build();

        var canvas = UiKit.Canvas("MenuCanvas", 0);
        var controller = canvas.AddComponent<MainMenuController>();
        controller.introTransitionSprite = ShellArt.GoPicture;
        var words = canvas.AddComponent<MenuWords>();

        // Also sets controller.startButton, which is read at the end of this method.
        var slideIn = BuildMainPanel(canvas.transform, texts, controller, words);
        BuildSoundBar(canvas.transform, texts, words);
        BuildLanguageSwitch(canvas.transform, words);
        PlatformCanvas.Build(null);
        BuildHowList(canvas.transform, texts, words);
        AttemptsScreen.BuildMenuCard(canvas.transform, AttemptsTexts.Load(GameEngine.Require()));
        MenuClearPanel.Build(controller);
        words.Add(UiKit.Label(canvas.transform, "ClearHint", texts.clearHint, 22, ShellArt.SteelLight.WithAlpha(0.7f), TextAnchor.LowerRight,
            UiKit.BottomRight, new Vector2(-60f, 24f), new Vector2(900f, 34f)), t => t.clearHint);

        // Gives the button the panel's tween to watch: 0.9 s of delay and 0.7 s of sliding, 1.6 s
        // before the panel is at rest.
        if (controller.startButton != null)
            controller.startButton.gameObject.AddComponent<DisableWhileTweening>().tweener = slideIn;
    }

    /// <summary>
    /// Builds the panel at its resting place, then moves it off screen and returns the tween that
    /// brings it back. The start button is anchored to the bottom and the cards to the top, so a
    /// change in the panel's height of 960 moves them against each other.
    /// </summary>
    private static TweenPosition BuildMainPanel(Transform canvas, MenuTexts texts, MainMenuController controller, MenuWords words)
    {
        var panel = UiKit.Node("MainPanel", canvas, UiKit.Left, new Vector2(70f, 0f), new Vector2(860f, 960f));
        UiKit.Image(panel, ShellArt.NavyLight.WithAlpha(0.94f), 32f);
        var p = panel.transform;

        var accent = UiKit.Node("Accent", p, UiKit.TopLeft, new Vector2(0f, -40f), new Vector2(10f, 150f));
        UiKit.Image(accent, ShellArt.SafetyOrange, 5f);
        var mark = UiKit.Node("TitleMark", p, UiKit.TopLeft, new Vector2(50f, -30f), new Vector2(170f, 170f));
        // The picture is only decoration and is left out of hit testing.
        UiKit.Image(mark, Color.white, 0f, ShellArt.TitleMark).raycastTarget = false;
        var title = words.Add(UiKit.Label(p, "Title", texts.title, 86, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(240f, -40f), new Vector2(600f, 120f), bold: true), t => t.title);
        // A trainer's longer title shrinks rather than wrapping off the panel.
        title.resizeTextForBestFit = true;
        title.resizeTextMinSize = 40;
        title.resizeTextMaxSize = 86;
        words.Add(UiKit.Label(p, "Subtitle", texts.loadingSubtitle, 28, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(244f, -150f), new Vector2(600f, 40f), bold: true), t => t.loadingSubtitle);
        words.Add(UiKit.Label(p, "Tagline", texts.tagline, 30, ShellArt.SteelLight, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(50f, -225f), new Vector2(760f, 210f)), t => t.tagline, 24);

        // RecordCard returns the object of the value label, so the component that writes the
        // figure sits on the very text it changes. The value given here is what shows until then.
        RecordCard(p, "BestTime", texts.bestTimeCaption, t => t.bestTimeCaption, PlayerRecords.NoTime, new Vector2(50f, -440f), words).AddComponent<SetBestTimeLabel>();
        // The cards are 365 wide: the first ends at 50 + 365 = 415 and the second runs from 445 to
        // 810, in line with the right edge of the start button.
        RecordCard(p, "SafeJobs", texts.safeJobsCaption, t => t.safeJobsCaption, "0", new Vector2(445f, -440f), words).AddComponent<SetSafeWorkerLabel>();
        BuildModeSwitch(p, texts, words);

        var start = UiKit.Button(p, "StartButton", texts.startButton, UiKit.BottomLeft, new Vector2(50f, 185f), new Vector2(760f, 120f),
            ShellArt.SafetyOrange, ShellArt.Navy, 52, 24f);
        start.onClick.AddPersistentListener(controller, nameof(MainMenuController.StartButton_OnTap));
        // The caption is the button's own Text child; without registering it, it would keep the
        // old language after a switch.
        words.Add(start.GetComponentInChildren<Text>()!, t => t.startButton);
        controller.startButton = start;
        // Swap to a pressed face while the pointer is down.
        if (start.targetGraphic is Image face) face.type = ImageType.Sliced;
        start.gameObject.AddComponent<buttonImageSwapper>().downSprite = ShellArt.PressedFace;

        var field = UiKit.Button(p, "FieldJobButton", texts.fieldButton, UiKit.BottomLeft, new Vector2(50f, 50f), new Vector2(760f, 120f),
            ShellArt.Steel, ShellArt.Ink, 30, 24f);
        var fieldTitle = words.Add(field.GetComponentInChildren<Text>()!, t => t.fieldButton);
        // The job's name alone does not say what the trainee will do there.
        fieldTitle.rectTransform!.anchoredPosition = new Vector2(0f, 20f);
        // Narrowed to 728 and lifted by 20, which frees the lower part of the button for the
        // second line.
        fieldTitle.rectTransform!.sizeDelta = new Vector2(728f, 60f);
        var fieldLine = UiKit.ShrinkToFit(UiKit.Label(field.transform, "Subtitle", texts.fieldSubtitle, 24, ShellArt.SteelLight, TextAnchor.MiddleCenter, UiKit.Centre,
            new Vector2(0f, -28f), new Vector2(728f, 40f)), 16);
        // Keeps the added line from catching the pointer, so a tap on it counts for the button's
        // own face beneath.
        fieldLine.raycastTarget = false;
        words.Add(fieldLine, t => t.fieldSubtitle);
        // The scene name is kept on the button's own component because the tap hands over no
        // argument.
        var load = field.gameObject.AddComponent<LoadScene>();
        load.scene = FieldJobScene;
        field.onClick.AddPersistentListener(load, nameof(LoadScene.OnTap));

        var slide = panel.AddComponent<TweenPosition>();
        slide.from = new Vector3(-960f, 0f, 0f);
        // Must match the position the panel node is created with, or the panel would come to rest
        // somewhere other than its layout says.
        slide.to = new Vector3(70f, 0f, 0f);
        slide.delay = 0.9f;
        slide.duration = 0.7f;
        slide.method = UZEzozier_VT.Method.EaseOut;
        // Sets the starting position at once; otherwise the panel could be seen at rest during the
        // delay of 0.9 s and then jump away. At -960 its right edge is at -960 + 860 = -100, out
        // of view.
        panel.rectTransform!.anchoredPosition = new Vector2(-960f, 0f);
        return slide;
    }

    /// <summary>
    /// Only the caption is registered for language changes; the value is a figure, and is left to
    /// the component the caller adds to the returned object.
    /// </summary>
    private static SceneObject RecordCard(Transform parent, string name, string caption, Func<MenuTexts, string> pick, string value, Vector2 pos, MenuWords words)
    {
        // Low enough to leave the mode switch room above the start button.
        var card = UiKit.Node(name + "Card", parent, UiKit.TopLeft, pos, new Vector2(365f, 126f));
        UiKit.Image(card, ShellArt.Navy, 20f);
        words.Add(UiKit.Label(card.transform, "Caption", caption, 24, ShellArt.SteelLight, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(28f, -8f), new Vector2(320f, 34f), bold: true), pick);
        var label = UiKit.Label(card.transform, name + "Label", value, 72, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(28f, -34f), new Vector2(320f, 90f), bold: true);
        return label.gameObject;
    }

    /// <summary>
    /// Makes both forms of the switch in the same space: a pair of buttons for choosing the mode,
    /// and a single label for a mode that is fixed. ModeSwitch gets references to both.
    /// </summary>
    private static void BuildModeSwitch(Transform panel, MenuTexts texts, MenuWords words)
    {
        // Fits between the cards, which end at -440 - 126 = -566, and the start button, whose top
        // is at -960 + 185 + 120 = -655. The switch runs from -578 to -644, so there is little
        // room to make it taller.
        var node = UiKit.Node("ModeSwitch", panel, UiKit.TopLeft, new Vector2(50f, -578f), new Vector2(760f, 66f));
        var sw = node.AddComponent<ModeSwitch>();
        // One parent for both buttons, apart from the fixed label, so the pair can be hidden with
        // a single call while the label stays.
        var buttons = UiKit.Node("Buttons", node.transform, UiKit.TopLeft, Vector2.Zero, new Vector2(760f, 66f));
        sw.buttons = buttons;
        sw.practiceButton = UiKit.Button(buttons.transform, "PracticeButton", texts.modePractice, UiKit.TopLeft, Vector2.Zero, new Vector2(365f, 66f), ShellArt.Steel, ShellArt.Ink, 30, 18f);
        sw.practiceButton.onClick.AddPersistentListener(sw, nameof(ModeSwitch.Practice_OnTap));
        words.Add(sw.practiceButton.GetComponentInChildren<Text>()!, t => t.modePractice);
        // The second button starts at 365 + 30 = 395 and ends at 760, the full width of the
        // switch.
        sw.assessmentButton = UiKit.Button(buttons.transform, "AssessmentButton", texts.modeAssessment, UiKit.TopLeft, new Vector2(395f, 0f), new Vector2(365f, 66f), ShellArt.Steel, ShellArt.Ink, 30, 18f);
        sw.assessmentButton.onClick.AddPersistentListener(sw, nameof(ModeSwitch.Assessment_OnTap));
        words.Add(sw.assessmentButton.GetComponentInChildren<Text>()!, t => t.modeAssessment);
        // FixedWords serves twice: called for the first text and passed on as the picker, so both
        // come from the same rule.
        sw.fixedLabel = words.Add(UiKit.ShrinkToFit(UiKit.Label(node.transform, "FixedMode", ModeSwitch.FixedWords(texts), 30, ShellArt.SafetyOrange, TextAnchor.MiddleLeft,
            UiKit.TopLeft, new Vector2(4f, 0f), new Vector2(752f, 66f), bold: true), 20), ModeSwitch.FixedWords);
    }

    /// <summary>
    /// Three controls in a row, 84 wide each, with a caption under each.
    /// </summary>
    private static void BuildSoundBar(Transform canvas, MenuTexts texts, MenuWords words)
    {
        var bar = UiKit.Node("SoundBar", canvas, UiKit.TopRight, new Vector2(-50f, -150f), new Vector2(310f, 130f));
        var b = bar.transform;

        var (sfx, sfxIcon) = UiKit.IconButton(b, "SFXButton", ShellArt.SpeakerIcon, UiKit.TopLeft, new Vector2(10f, 0f), 84f);
        // The tag goes on the icon and not on the button, so a search by AudioManager's tag finds
        // the picture that has to change.
        sfxIcon.gameObject.tag = AudioManager.SfxImageTag;
        var sfxToggle = sfx.gameObject.AddComponent<SFXButton>();
        sfx.onClick.AddPersistentListener(sfxToggle, nameof(SFXButton.ToggleSFX));
        Caption(b, texts.effectsCaption, t => t.effectsCaption, new Vector2(52f, -100f), words);

        var (music, musicIcon) = UiKit.IconButton(b, "MusicButton", ShellArt.NoteIcon, UiKit.TopLeft, new Vector2(112f, 0f), 84f);
        musicIcon.gameObject.tag = AudioManager.MusicImageTag;
        var musicToggle = music.gameObject.AddComponent<MusicButton>();
        music.onClick.AddPersistentListener(musicToggle, nameof(MusicButton.ToggleMusic));
        Caption(b, texts.musicCaption, t => t.musicCaption, new Vector2(154f, -100f), words);

        // The control sits on the parent of the two buttons, so it stays active whichever of them
        // is hidden.
        var master = UiKit.Node("MasterMute", b, UiKit.TopLeft, new Vector2(214f, 0f), new Vector2(84f, 84f));
        var control = master.AddComponent<MuteControl>();
        var (mute, _) = UiKit.IconButton(master.transform, "MuteButton", ShellArt.MasterOnIcon, UiKit.TopLeft, Vector2.Zero, 84f);
        mute.onClick.AddPersistentListener(control, nameof(MuteControl.Mute));
        var (unmute, _) = UiKit.IconButton(master.transform, "UnmuteButton", ShellArt.MasterOffIcon, UiKit.TopLeft, Vector2.Zero, 84f);
        unmute.onClick.AddPersistentListener(control, nameof(MuteControl.Unmute));
        // Both buttons occupy the same spot, so just one may be active. The menu is built showing
        // the mute button.
        unmute.gameObject.SetActive(false);
        control.muteButton = mute.gameObject;
        control.unmuteButton = unmute.gameObject;
        Caption(b, texts.allSoundCaption, t => t.allSoundCaption, new Vector2(256f, -100f), words);
    }

    /// <summary>
    /// Reuses the platform's own switch, moves it, and adds a second effect to its buttons: storing
    /// the trainee's choice and renewing the menu's words.
    /// </summary>
    private static void BuildLanguageSwitch(Transform canvas, MenuWords words)
    {
        var sw = PlatformCanvas.BuildLanguageSwitch(canvas);
        var rt = sw.rectTransform!;
        // The anchors are changed before the position, since the position is an offset from them.
        rt.anchorMin = rt.anchorMax = UiKit.TopRight;
        // Left of the platform's sign-in button, clear of the main panel.
        rt.anchoredPosition = new Vector2(-680f, -78f);
        // The platform's buttons switch its table; the game keeps the choice as the trainee's.
        var buttons = sw.GetComponentsInChildren<Button>(true);
        // The order of the buttons decides the language: the first is English, the second Spanish.
        // Inactive buttons are counted too, and any after the second get no listener; with fewer
        // than two the loop just ends early.
        for (int i = 0; i < buttons.Length && i < 2; i++)
        {
            // Declared inside the loop so that each listener captures its own value.
            int language = i == 0 ? TraineeLanguage.English : TraineeLanguage.Spanish;
            buttons[i].onClick.AddListener(() =>
            {
                // The choice is stored first, so that it is already in force when the words are
                // applied.
                TraineeLanguage.Set(GameEngine.Require(), language);
                words.Apply();
            });
        }
    }

    /// <summary>
    /// Takes the middle of the icon above: one at 112 with a width of 84 has its middle at 154, and
    /// 154 - 55 puts a caption 110 wide centred under it. Only x is treated as a centre; y is the
    /// top edge.
    /// </summary>
    private static void Caption(Transform parent, string text, Func<MenuTexts, string> pick, Vector2 centre, MenuWords words)
        => words.Add(UiKit.Label(parent, "Caption", text, 18, ShellArt.SteelLight, TextAnchor.MiddleCenter, UiKit.TopLeft, centre - new Vector2(55f, 0f), new Vector2(110f, 26f), bold: true), pick, 16);

    /// <summary>
    /// The number of labels is fixed by the steps in the texts loaded when the scene is built; a
    /// later language change rewrites those labels but adds none.
    /// </summary>
    private static void BuildHowList(Transform canvas, MenuTexts texts, MenuWords words)
    {
        var panel = UiKit.Node("HowPanel", canvas, UiKit.BottomRight, new Vector2(-60f, 70f), new Vector2(760f, 360f));
        UiKit.Image(panel, ShellArt.NavyLight.WithAlpha(0.9f), 28f);
        words.Add(UiKit.Label(panel.transform, "Heading", texts.howTitle, 30, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(36f, -20f), new Vector2(680f, 44f), bold: true), t => t.howTitle);

        var view = UiKit.Node("HowList", panel.transform, UiKit.TopLeft, new Vector2(24f, -76f), new Vector2(712f, 264f));
        // An invisible graphic, so that the gaps between the steps can also be grabbed for
        // dragging.
        UiKit.Image(view, Color.clear);
        view.AddComponent<RectMask2D>();
        const float rowHeight = 80f;
        // Each step takes 80, plus 10 above and below. Three steps need 260 and fit the view of
        // 264; four need 340 and have to scroll.
        var content = UiKit.Node("Content", view.transform, UiKit.TopLeft, Vector2.Zero, new Vector2(712f, rowHeight * texts.howSteps.Length + 20f));
        for (int i = 0; i < texts.howSteps.Length; i++)
        {
            // A copy for the function below, which runs again after the loop: the loop variable is
            // shared by all passes and would by then equal the number of steps.
            int step = i;
            // If the texts applied later have fewer steps, the labels left over become empty
            // instead of reading past the end of the array.
            words.Add(UiKit.Label(content.transform, "Step" + (i + 1), texts.howSteps[i], 26, ShellArt.Ink, TextAnchor.UpperLeft,
                UiKit.TopLeft, new Vector2(12f, -10f - i * rowHeight), new Vector2(688f, rowHeight - 6f)), t => step < t.howSteps.Length ? t.howSteps[step] : "", 22);
        }

        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content.rectTransform;
        scroll.viewport = view.rectTransform;
        scroll.horizontal = false;
        scroll.vertical = true;
        // Clamped scrolling stops at the ends of the content, for dragging as well as for any
        // movement applied to the list.
        scroll.movementType = ScrollRect.MovementType.Clamped;
        var auto = view.AddComponent<AutoScroll>();
        auto.targetVelocity = new Vector2(0f, 28f);
        auto.delayToRestart = 2f;
    }
}
