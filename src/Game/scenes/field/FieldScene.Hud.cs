/*
 * Builds the field job's 2D overlay in code: a main canvas with time bar, header, buttons,
 * checklist and slides, and separate canvases for the wipe, the fade and the flash. BuildHud
 * creates the main canvas and passes its transform to the other builders, which hang their parts
 * on it; BuildWipe makes its own canvas. The objects that have to change later are stored in
 * fields of the GameLogic passed in, which is how the game reaches them. Clicks go the other way,
 * through listeners bound to GameLogic methods by name. Parts for a certain moment are built up
 * front and left inactive.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

public static partial class FieldScene
{
    /// <summary>
    /// A higher number lies in front. The main canvas is 0 and the fade -1, so the wipe covers the
    /// HUD and the score, and the flash covers the wipe as well.
    /// </summary>
    public const int WipeSortingOrder = 50, ScoreSortingOrder = 40, FlashSortingOrder = 98, InspectSortingOrder = 2;
    /// <summary>The wipe panels travel ±1024 units, so their canvas is laid out 1024 wide.</summary>
    public static readonly Vector2 WipeReference = new(1024f, 576f);

    /// <summary>
    /// The wipe's three panels, from the lightest to the darkest.
    /// </summary>
    private static readonly Color Light = Color.Rgb(62, 120, 190), Mid = Color.Rgb(32, 72, 130), Dark = ShellArt.Navy;

    private static void BuildHud(GameLogic logic, FieldTexts texts)
    {
        // Made first, because everything but the wipe, the fade and the flash hangs on this
        // canvas.
        var main = UiKit.Canvas("MainCanvas", 0);
        logic.MainCanvas = main;
        var m = main.transform;

        // Time bar along the top edge; its fill shrinks towards the left.
        var barBack = UiKit.Node("TimeBarBack", m, UiKit.Top, new Vector2(0f, -14f), new Vector2(1800f, 16f));
        // Pictures and labels that are only looked at are taken out of hit testing, so they cannot
        // catch a tap meant for something under them.
        UiKit.Image(barBack, ShellArt.Navy.WithAlpha(0.85f), 8f).raycastTarget = false;
        // Anchored at the left and as wide as its back, 1800, so the bar starts full and keeps its
        // left end in place while it shrinks.
        var fill = UiKit.Node("TimeBar", barBack.transform, UiKit.Left, Vector2.Zero, new Vector2(1800f, 16f));
        UiKit.Image(fill, ShellArt.SafetyOrange, 8f).raycastTarget = false;
        // The limit is said, not only drawn: a shrinking bar alone does not tell how long the job may take.
        UiKit.ShrinkToFit(UiKit.Label(m, "TimeLimit", texts.timeLimit, 20, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(20f, -34f), new Vector2(220f, 28f), bold: true), 14)
            .raycastTarget = false;
        // The timer sits on the fill itself and is linked both ways: it knows the logic, and the
        // logic knows it.
        var timer = fill.AddComponent<Timer>();
        timer.gameLogic = logic;
        logic.gameTimer = timer;

        // Header on its backdrop.
        var backDrop = UiKit.Node("backDrop", m, UiKit.Top, new Vector2(0f, -44f), new Vector2(1420f, 170f));
        UiKit.Image(backDrop, ShellArt.NavyLight.WithAlpha(0.92f), 26f).raycastTarget = false;
        var accent = UiKit.Node("Accent", backDrop.transform, UiKit.Bottom, new Vector2(0f, 0f), new Vector2(1420f, 8f));
        UiKit.Image(accent, ShellArt.SafetyOrange, 4f).raycastTarget = false;
        logic.backDrop = backDrop;
        // A child of the canvas and not of the backdrop, so hiding the backdrop leaves the text
        // standing; the two have to be switched separately.
        var header = UiKit.Label(m, "headerText", "", 52, ShellArt.Ink, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(0f, -50f), new Vector2(1360f, 160f), bold: true);
        // Long instructions shrink from 52 down to 30 to fit the box.
        header.resizeTextForBestFit = true;
        header.resizeTextMinSize = 30;
        header.resizeTextMaxSize = 52;
        logic.headerText = header;

        // The main button: the label's parent is the button.
        var button = UiKit.Button(m, "MainButton", " ", UiKit.Bottom, new Vector2(0f, 60f), new Vector2(760f, 120f), ShellArt.SafetyOrange, ShellArt.Navy, 46, 24f);
        // The listener is bound by method name. With nameof, renaming the method without changing
        // this line fails to compile instead of failing at the tap.
        button.onClick.AddPersistentListener(logic, nameof(GameLogic.advanceStep));
        button.gameObject.AddComponent<ClickDetector>();
        // The logic holds only the label and reaches the button as its parent, so nothing may be
        // put between the two.
        logic.buttonText = button.GetComponentInChildren<Text>();
        // Switched off only after the label was fetched from its children.
        button.gameObject.SetActive(false);

        // Mute, top right.
        var (mute, icon) = UiKit.IconButton(m, "MuteButton", ShellArt.SpeakerIcon, UiKit.TopRight, new Vector2(-40f, -40f), 96f);
        mute.onClick.AddPersistentListener(logic, nameof(GameLogic.muteFlip));
        icon.gameObject.name = "SmallGraphicMute";
        logic.SmallGraphicMute = icon;
        // The plain speaker goes into noSound and the muted one into yesSound. The button starts
        // with the plain speaker, so go by the pictures and not by the field names when changing
        // this.
        logic.noSound = ShellArt.SpeakerIcon;
        logic.yesSound = ShellArt.SpeakerMutedIcon;

        BuildChecklist(m, logic, texts);
        BuildSlides(m, logic, texts);
        BuildSwitchControls(m, logic, texts);

        var finger = UiKit.Node("FingerAnim", m, UiKit.Centre, new Vector2(-80f, -160f), new Vector2(140f, 140f));
        // Active from the start but with alpha 0, so the finger is unseen until its colour's alpha
        // is raised.
        UiKit.Image(finger, new Color(1f, 1f, 1f, 0f), 0f, FieldArt.Finger).raycastTarget = false;
        logic.FingerAnim = finger.rectTransform;

        BuildWipe(logic);

        // Sorted behind the main canvas, so the HUD stays readable over a fade of the scene.
        var fade = UiKit.Canvas("fadetoblackGO", -1);
        var fader = UiKit.Fill("Fader", fade.transform, 400f);
        UiKit.Image(fader, new Color(0f, 0f, 0f, 0f));
        logic.Fader = fader.rectTransform;
        logic.fadetoblackGO = fade;
        // Black needs two things: this canvas switched on and the fader's alpha raised from 0.
        fade.SetActive(false);

        var flashCanvas = UiKit.Canvas("FlashCanvas", FlashSortingOrder);
        // The flash lives on a canvas of its own, so it can lie over the wipe without lifting
        // anything else.
        logic.screenFlash = Effects.ScreenWhiteOut(UiKit.Fill("FlashArea", flashCanvas.transform, 400f).transform);
    }

    private static void BuildWipe(GameLogic logic)
    {
        var wipe = UiKit.Canvas("WipeCanvas", WipeSortingOrder);
        // Replaces the size the canvas was made with, so that a shift of 1024 units moves a panel
        // by exactly one canvas width.
        wipe.GetComponent<Canvas>()!.referenceResolution = WipeReference;
        // Panels at rest lie beside the canvas; on a wider window they would show in the side bars.
        var area = UiKit.Fill("WipeArea", wipe.transform);
        // Clips the panels to the area, so they vanish at its edge.
        area.AddComponent<RectMask2D>();
        RectTransform Panel(string name, Color c)
        {
            var go = UiKit.Fill(name, area.transform);
            UiKit.Image(go, c);
            // The panels start in the covering position. FieldDevJump takes the wipe as finished
            // once lightBlue stands at x = -1023 or less with no animation running.
            go.rectTransform!.anchoredPosition = Vector2.Zero;
            return go.rectTransform!;
        }
        // Made in the order light, mid, dark. The dark panel comes last and carries the words and
        // the badge as its children, so they travel with it.
        logic.lightBlue = Panel("lightBlue", Light);
        logic.midBlue = Panel("midBlue", Mid);
        var dark = Panel("darkBlue", Dark);
        logic.darkBlue = dark;
        // The edge widths fall from 80 over 56 to 8, and only the dark panel asks for the plain
        // kind.
        ShellSingletons.WipeEdges(logic.lightBlue, 80f, ShellArt.Navy);
        ShellSingletons.WipeEdges(logic.midBlue, 56f, ShellArt.SafetyOrange);
        ShellSingletons.WipeEdges(dark, 8f, ShellArt.SafetyOrange, plain: true);
        // A wipe with no words (between two steps of one scene) still says whose it is.
        var mark = UiKit.Node("Mark", dark, UiKit.TopLeft, new Vector2(36f, -30f), new Vector2(84f, 84f));
        UiKit.Image(mark, Color.white, 0f, ShellArt.TitleMark).raycastTarget = false;
        var stripe = UiKit.Node("Stripe", dark, UiKit.Centre, new Vector2(0f, -150f), new Vector2(300f, 6f));
        UiKit.Image(stripe, ShellArt.SafetyOrange, 3f).raycastTarget = false;
        // The three lines start empty and are filled through the logic before a wipe that has
        // something to say.
        logic.text1 = UiKit.Label(dark, "text1", "", 64, ShellArt.Ink, TextAnchor.MiddleCenter, UiKit.Centre, new Vector2(0f, 20f), new Vector2(960f, 260f), bold: true);
        logic.text2 = UiKit.Label(dark, "text2", "", 40, ShellArt.SafetyOrange, TextAnchor.MiddleCenter, UiKit.Centre, new Vector2(0f, -100f), new Vector2(960f, 70f), bold: true);
        logic.text3 = UiKit.Label(dark, "text3", "", 26, ShellArt.SteelLight, TextAnchor.MiddleCenter, UiKit.Centre, new Vector2(0f, -200f), new Vector2(960f, 50f));
        // Takes up the same middle of the panel as text1 and text2, so it is meant to show while
        // they are empty.
        var well = UiKit.Node("wellDone", dark, UiKit.Centre, new Vector2(0f, 40f), new Vector2(600f, 400f));
        var badge = UiKit.Node("Badge", well.transform, UiKit.Top, Vector2.Zero, new Vector2(220f, 220f));
        UiKit.Image(badge, Color.white, 0f, FieldArt.WellDone).raycastTarget = false;
        UiKit.Label(well.transform, "Title", "WELL DONE!", 72, ShellArt.Ink, TextAnchor.MiddleCenter, UiKit.Bottom, new Vector2(0f, 70f), new Vector2(600f, 100f), bold: true);
        UiKit.Label(well.transform, "Line", "Job safe", 32, ShellArt.SafetyOrange, TextAnchor.MiddleCenter, UiKit.Bottom, new Vector2(0f, 20f), new Vector2(600f, 50f), bold: true);
        well.SetActive(false);
        logic.wellDone = well;
    }

    private static void BuildChecklist(Transform m, GameLogic logic, FieldTexts texts)
    {
        // Right of the worker, whom the camera frames left of centre while the list ticks.
        var list = UiKit.Node("PPEChecklist", m, UiKit.Right, new Vector2(-60f, -20f), new Vector2(640f, 560f));
        UiKit.Image(list, ShellArt.NavyLight.WithAlpha(0.95f), 26f).raycastTarget = false;
        // Cuts off whatever reaches beyond the list's frame.
        list.AddComponent<RectMask2D>();
        UiKit.Label(list.transform, "Title", texts.checklistTitle, 34, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(40f, -24f), new Vector2(560f, 50f), bold: true);
        // The number of rows. The three arrays run in parallel: index i is the text, the empty box
        // and the tick of the same row.
        int n = 6;
        logic.PPETexts = new SceneObject?[n];
        logic.PPECheckBoxes = new SceneObject?[n];
        logic.PPECheckBoxesChecked = new SceneObject?[n];
        for (int i = 0; i < n; i++)
        {
            // Rows stand 72 apart, from -100 to -460. The last one is 60 high and ends at -520,
            // inside the list's height of 560; a seventh would not fit.
            float y = -100f - i * 72f;
            // A row without a text stays blank instead of failing, so a short table still gives
            // six rows. Rows four to six are bold.
            var row = UiKit.Label(list.transform, "T" + (i + 1), i < texts.checklistRows.Length ? texts.checklistRows[i] : "", 32, Color.white, TextAnchor.MiddleLeft,
                UiKit.TopLeft, new Vector2(120f, y), new Vector2(500f, 60f), bold: i >= 3);
            logic.PPETexts[i] = row.gameObject;
            // Set 6 lower than the row, half the difference between 60 and 48, which centres the
            // box on its text.
            var box = UiKit.Node("C" + (i + 1), list.transform, UiKit.TopLeft, new Vector2(40f, y - 6f), new Vector2(48f, 48f));
            UiKit.Image(box, Color.white, 0f, FieldArt.Box).raycastTarget = false;
            logic.PPECheckBoxes[i] = box;
            // Same place and size as the box, so a visible tick hides it. Both are left active
            // here; which of them shows is up to the logic.
            var tick = UiKit.Node("C" + (i + 1) + "C", list.transform, UiKit.TopLeft, new Vector2(40f, y - 6f), new Vector2(48f, 48f));
            UiKit.Image(tick, Color.white, 0f, FieldArt.Tick).raycastTarget = false;
            logic.PPECheckBoxesChecked[i] = tick;
        }
        list.SetActive(false);
        logic.PPEChecklist = list;
    }

    private static void BuildSlides(Transform m, GameLogic logic, FieldTexts texts)
    {
        // Right of centre: the step tables keep the MCC on the left from the switch step on.
        var deck = UiKit.Node("SwipeSlides", m, UiKit.Right, new Vector2(-50f, -30f), new Vector2(960f, 640f));
        // Twelve slides, matching the pictures FieldArt.Slide can paint and the "/ 12" on the
        // number label.
        logic.swSlides = new SceneObject?[12];
        for (int i = 0; i < 12; i++)
        {
            // Each slide fills the whole deck, so they lie on top of one another and only one
            // should be active at a time.
            var slide = UiKit.Fill("Slide" + (i + 1), deck.transform);
            UiKit.Image(slide, ShellArt.NavyLight, 26f).raycastTarget = false;
            var pic = UiKit.Node("Picture", slide.transform, UiKit.Top, new Vector2(0f, -20f), new Vector2(920f, 518f));
            // Asking for all twelve sprites here is cheap: a slide's texture is made with a paint
            // callback and gets its pixels when they are first read.
            UiKit.Image(pic, Color.white, 18f, FieldArt.Slide(i)).raycastTarget = false;
            var number = UiKit.Node("Number", pic.transform, UiKit.TopLeft, new Vector2(18f, -18f), new Vector2(120f, 56f));
            UiKit.Image(number, ShellArt.SafetyOrange, 28f).raycastTarget = false;
            UiKit.Label(number.transform, "Label", (i + 1) + " / 12", 30, ShellArt.Navy, TextAnchor.MiddleCenter, UiKit.Centre, Vector2.Zero, new Vector2(110f, 50f), bold: true);
            // A slide without a caption in the table gets an empty one. Captions too long for size
            // 34 shrink down to 22.
            var caption = UiKit.Label(slide.transform, "Caption", i < texts.slides.Length ? texts.slides[i].caption : "", 34, ShellArt.Ink, TextAnchor.MiddleCenter,
                UiKit.Bottom, new Vector2(0f, 14f), new Vector2(920f, 80f), bold: true);
            caption.resizeTextForBestFit = true;
            caption.resizeTextMinSize = 22;
            caption.resizeTextMaxSize = 34;
            slide.SetActive(false);
            logic.swSlides[i] = slide;
        }
        // The first comes in on a frame that redraws the 3D view as well, which its painting took past
        // 70 ms; the rest are painted as they are swiped to, each alone on its frame, so their pixels
        // are not kept meanwhile.
        deck.AddComponent<PicturesShownLater>().Add(new[] { FieldArt.Slide(0).texture });

        // The swipe prompt lies over the slides so a release anywhere on them counts.
        var prompt = UiKit.Node("swipeDownAnim", m, UiKit.Right, new Vector2(-50f, -30f), new Vector2(960f, 640f));
        // Fully transparent, yet a raycast target: it is there to be hit, not seen. Without it the
        // button and the swipe detector would have no surface.
        var hit = UiKit.Image(prompt, Color.clear);
        hit.raycastTarget = true;
        var swipe = prompt.AddComponent<Button>();
        swipe.targetGraphic = hit;
        prompt.AddComponent<SwipeDetector>();
        // Above the slide, clear of its picture.
        var pill = UiKit.Node("Prompt", prompt.transform, UiKit.TopRight, new Vector2(0f, 84f), new Vector2(420f, 70f));
        UiKit.Image(pill, ShellArt.SafetyOrange, 35f).raycastTarget = false;
        // Moved 30 to the right to clear the chevrons. In the pill of 420 the label starts at x =
        // 70 and the chevrons end at 10 + 56 = 66.
        UiKit.Label(pill.transform, "Label", texts.swipePrompt, 28, ShellArt.Navy, TextAnchor.MiddleCenter, UiKit.Centre, new Vector2(30f, 0f), new Vector2(340f, 60f), bold: true);
        var chev = UiKit.Node("Chevrons", pill.transform, UiKit.Left, new Vector2(10f, 0f), new Vector2(56f, 56f));
        UiKit.Image(chev, ShellArt.Navy, 0f, FieldArt.Chevrons).raycastTarget = false;
        chev.AddComponent<UiBob>().amplitude = 6f;
        // While the prompt is active it takes the touches over the whole deck, so it is off until
        // a swipe is wanted.
        prompt.SetActive(false);
        logic.swipeDownAnim = prompt;

        // A strip under the slide deck: the last slide is still up when the work begins.
        var work = UiKit.Node("fixMotor", m, UiKit.BottomRight, new Vector2(-50f, 24f), new Vector2(600f, 150f));
        UiKit.Image(work, ShellArt.NavyLight, 22f).raycastTarget = false;
        // Scaled to 224 x 126, the 16:9 shape of the painted picture, so nothing is stretched.
        var wpic = UiKit.Node("Picture", work.transform, UiKit.Left, new Vector2(12f, 0f), new Vector2(224f, 126f));
        UiKit.Image(wpic, Color.white, 14f, FieldArt.MotorWork).raycastTarget = false;
        UiKit.Label(work.transform, "Caption", texts.motorWork, 30, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.Right, new Vector2(-20f, 0f), new Vector2(330f, 120f), bold: true);
        work.SetActive(false);
        logic.fixMotor = work;
    }

    private static void BuildSwitchControls(Transform m, GameLogic logic, FieldTexts texts)
    {
        var lever = UiKit.Button(m, "motorControlLever", texts.switchButton, UiKit.BottomRight, new Vector2(-60f, 60f), new Vector2(620f, 130f),
            ShellArt.SafetyOrange, ShellArt.Navy, 40, 24f);
        // Calls the same method as the main button, so a tap on either moves the job one step on.
        // Showing both at once would give two ways to do the same thing.
        lever.onClick.AddPersistentListener(logic, nameof(GameLogic.advanceStep));
        lever.gameObject.AddComponent<ClickDetector>();
        UiKit.LeadingIcon(lever, FieldArt.HandleIcon, 100f, 14f);
        // Off until the logic shows it through the reference stored next.
        lever.gameObject.SetActive(false);
        logic.motorControlLever = lever.gameObject;

        var bypass = UiKit.Button(m, "openTheBucketBypass", texts.bypassButton, UiKit.BottomLeft, new Vector2(60f, 60f), new Vector2(560f, 110f),
            ShellArt.Steel, ShellArt.Ink, 34, 24f);
        // Goes to OpenTheBucket and not to advanceStep: this button is the other choice, and it
        // stands in the opposite corner and in steel instead of orange to set it apart.
        bypass.onClick.AddPersistentListener(logic, nameof(GameLogic.OpenTheBucket));
        bypass.gameObject.AddComponent<ClickDetector>();
        bypass.gameObject.SetActive(false);
        logic.openTheBucketBypass = bypass.gameObject;
    }
}
