/*
 * Builds the tap targets, choice panels, inspection cards and score card that lie over the field
 * scene's 3D view. BuildPanels runs the builders in turn; they draw through the helpers Card,
 * Action, Verdict and Note, and store the resulting objects in fields of the one GameLogic they
 * are handed. Buttons are wired to handlers by method name, and what a tap does is decided there,
 * not here. Apart from the motor's tap target, the panels and cards start hidden. The lockout card
 * also gets watches that show or hide its pieces from conditions on GameLogic.
 */
using System;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

public static partial class FieldScene
{
    /// <summary>
    /// The pictures, the options text and the handler of a choice panel share one order, because
    /// the row index is what the handler receives. For the body panel, index 0 is WorkClothes, 1 is
    /// Suit25 and 2 is Suit40. BuildSuitInspection lists its clothing pictures in that same order,
    /// so a reordering here has to be carried through there as well.
    /// </summary>
    private static void BuildPanels(GameLogic logic, FieldTexts texts)
    {
        BuildMotorButton(logic, texts);
        BuildSourcePanel(logic, texts);
        BuildReadLabel(logic, texts);
        logic.PPEfrPanel = ChoicePanel("PPEfrPanel", "FRNextButton", texts.bodyTitle, texts, texts.bodyOptions, nameof(GameLogic.PPEFR),
            new[] { InspectionArt.OptionPicture(BodyWear.WorkClothes), InspectionArt.OptionPicture(BodyWear.Suit25), InspectionArt.OptionPicture(BodyWear.Suit40) },
            logic, out logic.FRNextButton, out logic.FRNextButtonLabel);
        logic.PPEhatPanel = ChoicePanel("PPEhatPanel", "HatNextButton", texts.headTitle, texts, texts.headOptions, nameof(GameLogic.PPEHat),
            new[] { InspectionArt.OptionPicture(HeadWear.HardHatGlasses), InspectionArt.OptionPicture(HeadWear.FaceShieldBalaclava), InspectionArt.OptionPicture(HeadWear.Hood40) },
            logic, out logic.HatNextButton, out logic.HatNextButtonLabel);
        logic.PPEglovePanel = ChoicePanel("PPEglovePanel", "GloveNextButton", texts.handTitle, texts, texts.handOptions, nameof(GameLogic.PPEGlove),
            new[] { InspectionArt.OptionPicture(HandWear.LeatherWork), InspectionArt.OptionPicture(HandWear.Rubber00), InspectionArt.OptionPicture(HandWear.Rubber2) },
            logic, out logic.GloveNextButton, out logic.GloveNextButtonLabel);

        // The canvas itself is never hidden here; its cards are hidden one by one instead. It has
        // to stay that way, because BuildLotoPanel attaches to this canvas the watch that brings
        // the lockout card up.
        var inspect = UiKit.Canvas("InspectCanvas", InspectSortingOrder);
        BuildSuitInspection(inspect.transform, logic, texts);
        BuildGloveInspection(inspect.transform, logic, texts);
        BuildInterruptPanel(inspect.transform, logic, texts);
        BuildLotoPanel(inspect.transform, logic, texts);
        BuildScoreCard(logic, texts);
    }

    /// <summary>
    /// Positions are measured from the given anchor, and the card is left active so that the caller
    /// can fill it before hiding it. The title is 72 narrower than the card, which leaves 36 free
    /// on either side: a card 780 wide gets a title 708 wide. An empty title adds no label, for
    /// callers that lay out their own heading.
    /// </summary>
    private static SceneObject Card(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string title)
    {
        var card = UiKit.Node(name, parent, anchor, pos, size);
        UiKit.Image(card, ShellArt.NavyLight.WithAlpha(0.96f), 26f);
        var accent = UiKit.Node("Accent", card.transform, UiKit.TopLeft, new Vector2(0f, -30f), new Vector2(10f, 70f));
        UiKit.Image(accent, ShellArt.SafetyOrange, 5f).raycastTarget = false;
        if (title.Length > 0)
            UiKit.Label(card.transform, "Title", title, 40, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(36f, -30f), new Vector2(size.X - 72f, 70f), bold: true);
        return card;
    }

    /// <summary>
    /// The handler is found by its name on the target component, so callers pass nameof and a
    /// renamed method is caught when the code is built. The target is mostly GameLogic, but the
    /// interrupt and lock rows pass their own FieldToggle. With arg left null, no value is handed
    /// over for the handler.
    /// </summary>
    private static Button Action(Transform parent, string name, string text, Vector2 anchor, Vector2 pos, Vector2 size, bool primary, Component target, string method, object? arg = null)
    {
        var b = UiKit.Button(parent, name, text, anchor, pos, size, primary ? ShellArt.SafetyOrange : ShellArt.Steel, primary ? ShellArt.Navy : ShellArt.Ink, 34, 22f);
        b.onClick.AddPersistentListener(target, method, arg);
        // Buttons made through this helper carry a ClickDetector. The transparent tap areas and
        // the option rows of ChoicePanel add their Button directly and go without one.
        b.gameObject.AddComponent<ClickDetector>();
        return b;
    }

    /// <summary>
    /// Makes an invisible button with a visible frame and hint on top of it. Unlike the source
    /// panel and the label view, this canvas is not hidden at the end, so the motor can be tapped
    /// from the start.
    /// </summary>
    private static void BuildMotorButton(GameLogic logic, FieldTexts texts)
    {
        var canvas = UiKit.Canvas("motorButton", -1);
        // Over the motor as the opening camera frames it.
        var target = UiKit.Node("MotorTap", canvas.transform, UiKit.Bottom, new Vector2(-40f, 150f), new Vector2(900f, 420f));
        // A clear image draws nothing but still gives the button an area to be hit. The ring, hint
        // and similar decorations switch off raycastTarget, so that this image is the one that
        // receives the tap.
        var hit = UiKit.Image(target, Color.clear);
        var b = target.AddComponent<Button>();
        b.targetGraphic = hit;
        // With a clear graphic there is nothing to tint, so the button's colour transition is
        // switched off.
        b.transition = Selectable.Transition.None;
        b.onClick.AddPersistentListener(logic, nameof(GameLogic.inspectNumbers));
        var ring = UiKit.Node("Ring", target.transform, UiKit.Centre, Vector2.Zero, new Vector2(900f, 420f));
        UiKit.Image(ring, Color.white, 0f, FieldArt.TapFrame).raycastTarget = false;
        var hint = UiKit.Node("Hint", target.transform, UiKit.Top, new Vector2(0f, 40f), new Vector2(640f, 64f));
        UiKit.Image(hint, ShellArt.SafetyOrange, 32f).raycastTarget = false;
        UiKit.Label(hint.transform, "Label", texts.motorHint, 28, ShellArt.Navy, TextAnchor.MiddleCenter, UiKit.Centre, Vector2.Zero, new Vector2(620f, 56f), bold: true);
        logic.motorButton = canvas;
    }

    /// <summary>
    /// Passes an empty title to Card, because this heading needs a box 110 high that can take two
    /// lines, where Card's own title box is 70 high.
    /// </summary>
    private static void BuildSourcePanel(GameLogic logic, FieldTexts texts)
    {
        var canvas = UiKit.Canvas("identifySourcePanel", -1);
        // Beside the MCC, so the units and their labels stay in view while choosing.
        var card = Card(canvas.transform, "Panel", UiKit.Left, new Vector2(50f, -60f), new Vector2(600f, 640f), "");
        UiKit.Label(card.transform, "Title", texts.sourceTitle, 38, ShellArt.Ink, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(36f, -30f), new Vector2(530f, 110f), bold: true);
        UiKit.Label(card.transform, "Caption", texts.sourceCaption, 26, ShellArt.SteelLight, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(36f, -145f), new Vector2(530f, 80f));
        // Rows are 104 high at a pitch of 124, so 20 stays free between them. They start at 250,
        // 374 and 498 below the card's top, and the last ends at 602 of the card's 640. The
        // handler gets the unit number 1 to 3, not a zero-based index like the clothing options.
        for (int i = 0; i < 3; i++)
            Action(card.transform, "Source" + (i + 1), texts.SourceName(i + 1), UiKit.TopLeft, new Vector2(36f, -250f - i * 124f), new Vector2(528f, 104f), false,
                logic, nameof(GameLogic.sourceSelect), i + 1);
        canvas.SetActive(false);
        logic.identifySourcePanel = canvas;
    }

    /// <summary>
    /// Lays a tap area over the middle of the view, where the arc flash label is read; a tap on it
    /// calls advanceStep directly. The whole canvas is hidden after it is filled, and GameLogic
    /// receives the canvas and both tints separately.
    /// </summary>
    private static void BuildReadLabel(GameLogic logic, FieldTexts texts)
    {
        var canvas = UiKit.Canvas("ReadLabel", -1);
        var frame = UiKit.Node("LabelTap", canvas.transform, UiKit.Centre, new Vector2(0f, 40f), new Vector2(560f, 420f));
        var hit = UiKit.Image(frame, Color.clear);
        var b = frame.AddComponent<Button>();
        b.targetGraphic = hit;
        b.transition = Selectable.Transition.None;
        b.onClick.AddPersistentListener(logic, nameof(GameLogic.advanceStep));
        // Two tints fill the same rectangle, a faint one at 0.16 and a stronger one at 0.35. The
        // stronger one starts hidden, so the faint one is what shows when the canvas first
        // appears. Whatever swaps them has to hide one and show the other, or they add up.
        var off = UiKit.Node("readLabelOff", frame.transform, UiKit.Centre, Vector2.Zero, new Vector2(560f, 420f));
        UiKit.Image(off, ShellArt.SafetyOrange.WithAlpha(0.16f), 30f).raycastTarget = false;
        var on = UiKit.Node("readLabelOn", frame.transform, UiKit.Centre, Vector2.Zero, new Vector2(560f, 420f));
        UiKit.Image(on, ShellArt.SafetyOrange.WithAlpha(0.35f), 30f).raycastTarget = false;
        on.SetActive(false);
        var hint = UiKit.Node("Hint", frame.transform, UiKit.Bottom, new Vector2(0f, -90f), new Vector2(520f, 64f));
        UiKit.Image(hint, ShellArt.SafetyOrange, 32f).raycastTarget = false;
        UiKit.Label(hint.transform, "Label", texts.labelHint, 28, ShellArt.Navy, TextAnchor.MiddleCenter, UiKit.Centre, Vector2.Zero, new Vector2(500f, 56f), bold: true);
        canvas.SetActive(false);
        logic.ReadLabel = canvas;
        logic.readLabelOff = off;
        logic.readLabelOn = on;
    }

    /// <summary>
    /// Builds one clothing step: three option rows, a button back to the label and a next button.
    /// The pictures array must hold at least three entries, since it is indexed directly, while
    /// missing options are tolerated. The next button and its text go back through the out
    /// parameters, because each of the three panels keeps them in different GameLogic fields.
    /// </summary>
    private static SceneObject ChoicePanel(string name, string nextName, string title, FieldTexts texts, FieldOption[] options, string method, Sprite[] pictures,
        GameLogic logic, out SceneObject? next, out Text? nextLabel)
    {
        var canvas = UiKit.Canvas(name, -1);
        // Three come in at once, 3 to 9 ms each to paint.
        canvas.AddComponent<PicturesShownLater>().Add(Array.ConvertAll(pictures, p => p.texture));
        var card = Card(canvas.transform, "Panel", UiKit.Right, new Vector2(-50f, -90f), new Vector2(780f, 780f), title);
        // Two lines: the label's energy and its boundary; smaller rather than cut off where the wording runs longer.
        UiKit.ShrinkToFit(UiKit.Label(card.transform, "Label", texts.labelReminder, 22, ShellArt.Warning, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(36f, -84f), new Vector2(720f, 62f), bold: true), 14);
        for (int i = 0; i < 3; i++)
        {
            // Rows are 146 high at a pitch of 160 and start at 146, 306 and 466 below the top, so
            // the last ends at 612. The two buttons at the bottom reach up to 650 from the top on
            // this 780 high card, which leaves 38 between them and the rows. A fourth row would
            // not fit.
            var opt = UiKit.Node("Option" + i, card.transform, UiKit.TopLeft, new Vector2(30f, -146f - i * 160f), new Vector2(720f, 146f));
            var face = UiKit.Image(opt, ShellArt.Steel, 18f);
            var b = opt.AddComponent<Button>();
            b.targetGraphic = face;
            b.colors = UiKit.Tints();
            // The row's zero-based index goes to the handler, so row 0 is the first entry of both
            // the pictures and the options.
            b.onClick.AddPersistentListener(logic, method, i);
            var pic = UiKit.Node("Picture", opt.transform, UiKit.Left, new Vector2(12f, 0f), new Vector2(126f, 126f));
            UiKit.Image(pic, Color.white, 12f, pictures[i]).raycastTarget = false;
            // With fewer than three options in the texts, the row is still built from a blank
            // FieldOption and stays tappable with its picture, rather than failing on the index.
            var o = i < options.Length ? options[i] : new FieldOption();
            UiKit.Label(opt.transform, "Name", o.name, 32, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(156f, -16f), new Vector2(550f, 48f), bold: true);
            var d = UiKit.Label(opt.transform, "Detail", o.detail, 24, ShellArt.SteelLight, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(156f, -68f), new Vector2(550f, 72f));
            // The detail line starts at 24 and may shrink to 18, so that longer wording fits its
            // box of 550 by 72 instead of being cut off.
            d.resizeTextForBestFit = true;
            d.resizeTextMinSize = 18;
            d.resizeTextMaxSize = 24;
        }
        Action(card.transform, "ViewLabel", texts.viewLabelButton, UiKit.BottomLeft, new Vector2(30f, 30f), new Vector2(250f, 100f), false, logic, nameof(GameLogic.viewLabel));
        // Created with a single space as caption; the real wording is set later through nextLabel.
        var nb = Action(card.transform, nextName, " ", UiKit.BottomRight, new Vector2(-30f, 30f), new Vector2(440f, 100f), true,
            logic, nameof(GameLogic.advanceStep));
        next = nb.gameObject;
        // The text is looked up while the button is still active. Moved below the line that hides
        // it, a lookup without the flag for inactive objects could come back empty.
        nextLabel = nb.GetComponentInChildren<Text>();
        nb.gameObject.SetActive(false);
        canvas.SetActive(false);
        return canvas;
    }

    /// <summary>
    /// The card is split in two: checks, note and verdict buttons on the left, a scrolling garment
    /// window on the right. The damage spots are children of the garment picture, so they scroll
    /// with it and are clipped by the window's mask.
    /// </summary>
    private static void BuildSuitInspection(Transform parent, GameLogic logic, FieldTexts texts)
    {
        var card = Card(parent, "SuitInspectPanel", UiKit.Right, new Vector2(-50f, -90f), new Vector2(1000f, 780f), texts.clothingTitle);
        UiKit.Label(card.transform, "Checks", texts.clothingChecks, 27, ShellArt.Ink, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(36f, -100f), new Vector2(430f, 260f));

        // The garment, front above back, scrolled up and down in a window.
        var view = UiKit.Node("Viewport", card.transform, UiKit.TopRight, new Vector2(-36f, -36f), new Vector2(460f, 708f));
        UiKit.Image(view, ShellArt.Navy, 16f);
        view.AddComponent<RectMask2D>();
        // The garment is 1380 high in a window of 708, which leaves 672 to scroll. Anchored to the
        // top at zero, it opens on the front; the clamped movement set below stops it from being
        // dragged past either end.
        var content = UiKit.Node("Garment", view.transform, UiKit.Top, Vector2.Zero, new Vector2(460f, 1380f));
        // The index is the clothing level, 0 to 2, in the order of the body options. Entries may
        // be null, which is why the textures are read with a null check further down.
        var byLevel = new Sprite?[] { InspectionArt.ClothingPicture(BodyWear.WorkClothes), InspectionArt.ClothingPicture(BodyWear.Suit25), InspectionArt.ClothingPicture(BodyWear.Suit40) };
        // The middle entry is only a starting picture. ChosenClothingPicture is given the image
        // and the whole array, so that it can put in the garment that was chosen.
        var picture = UiKit.Image(content, Color.white, 0f, byLevel[1]);
        var chooser = content.AddComponent<ChosenClothingPicture>();
        chooser.image = picture;
        chooser.byLevel = byLevel;
        content.AddComponent<PicturesShownLater>().Add(Array.ConvertAll(byLevel, p => p?.texture));
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = content.rectTransform;
        scroll.viewport = view.rectTransform;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        // Damage spots: child 0 the damage, child 1 its tap area, child 2 the found marker.
        logic.suitFlaws = new SceneObject?[2];
        // Positions are measured from the top of the garment: 300 down lies on the front, 1000
        // down on the back. The second spot is below the 708 high window until the trainee
        // scrolls. This list and suitFlaws must have the same length; a third spot here would run
        // past the array.
        var spots = new (Vector2 pos, Vector2 size, Sprite look)[] { (new Vector2(-130f, -300f), new Vector2(110f, 110f), FieldArt.BurnHole), (new Vector2(90f, -1000f), new Vector2(70f, 170f), FieldArt.OpenSeam) };
        for (int i = 0; i < spots.Length; i++)
        {
            var flaw = UiKit.Node("SuitFlaw" + i, content.transform, UiKit.Top, spots[i].pos, spots[i].size);
            var damage = UiKit.Node("Damage", flaw.transform, UiKit.Centre, Vector2.Zero, spots[i].size);
            UiKit.Image(damage, Color.white, 0f, spots[i].look).raycastTarget = false;
            // The tap area is larger than the damage by 70 in both directions, to be forgiving of
            // a finger: the burn hole of 110 by 110 can be tapped over 180 by 180, the seam of 70
            // by 170 over 140 by 240. The found ring adds 90 and so encloses the tap area.
            var area = UiKit.Node("TapArea", flaw.transform, UiKit.Centre, Vector2.Zero, spots[i].size + new Vector2(70f, 70f));
            var hit = UiKit.Image(area, Color.clear);
            var b = area.AddComponent<Button>();
            b.targetGraphic = hit;
            b.transition = Selectable.Transition.None;
            // The index handed over is the spot's place in suitFlaws, so the handler can reach the
            // same flaw object again.
            b.onClick.AddPersistentListener(logic, nameof(GameLogic.suitFlawFound), i);
            var found = UiKit.Node("Found", flaw.transform, UiKit.Centre, Vector2.Zero, spots[i].size + new Vector2(90f, 90f));
            UiKit.Image(found, Color.white, 0f, FieldArt.FoundRing).raycastTarget = false;
            // The marker is hidden on its own as well as with its parent. Activating the flaw then
            // shows the damage without giving it away as found.
            found.SetActive(false);
            flaw.SetActive(false);
            logic.suitFlaws[i] = flaw;
        }

        logic.FoundIssueSuit = Note(card.transform, "FoundIssueSuit", texts.foundIssueSuit);
        (logic.DiscardSuit, logic.SuitIsOk, logic.gettingNewShirt) = Verdict(card.transform, logic, texts, "DiscardSuit", nameof(GameLogic.getNewSuit),
            "SuitIsOk", nameof(GameLogic.SuitIsOk_OnTap), 220f, "gettingNewShirt", texts.gettingNewShirt, UiKit.Left, 480f);

        card.SetActive(false);
        logic.SuitInspectPanel = card;
    }

    /// <summary>An inspection card's verdict: discard (hidden until a flaw is found), is-OK, and the banner shown while a new one is fetched.</summary>
    private static (SceneObject discard, SceneObject ok, SceneObject banner) Verdict(Transform card, GameLogic logic, FieldTexts texts,
        string discardName, string discardHandler, string okName, string okHandler, float okWidth, string bannerName, string bannerText, Vector2 bannerAnchor, float bannerWidth)
    {
        // Discard runs from 36 to 236 and OK starts at 256, so they are 20 apart. The OK width
        // differs by card: 220 on the suit card ends at 476, short of the garment window at 504,
        // and 228 on the glove card ends at 484, leaving the usual 36 margin on a card 520 wide.
        var discard = Action(card, discardName, texts.discard, UiKit.BottomLeft, new Vector2(36f, 36f), new Vector2(200f, 100f), false, logic, discardHandler).gameObject;
        var ok = Action(card, okName, texts.isOk, UiKit.BottomLeft, new Vector2(256f, 36f), new Vector2(okWidth, 100f), true, logic, okHandler).gameObject;
        discard.SetActive(false);
        // Made last, so that it is drawn over its earlier siblings: at mid height it overlaps the
        // upper part of the note. Anchored left and 480 wide on the suit card, it keeps off the
        // garment window; on the narrower glove card it is centred.
        var banner = UiKit.Node(bannerName, card, bannerAnchor, Vector2.Zero, new Vector2(bannerWidth, 120f));
        UiKit.Image(banner, ShellArt.SafetyOrange, 20f);
        UiKit.Label(banner.transform, "Label", bannerText, 34, ShellArt.Navy, TextAnchor.MiddleCenter, UiKit.Centre, Vector2.Zero, new Vector2(bannerWidth - 40f, 100f), bold: true);
        banner.SetActive(false);
        return (discard, ok, banner);
    }

    /// <summary>
    /// Makes the hidden box that explains a found flaw. It starts at 380 below the card's top, 20
    /// under the checks text, and ends at 600, above the verdict buttons. The inner label must keep
    /// the name Text, because BuildGloveInspection finds it by that name to replace its wording.
    /// </summary>
    private static SceneObject Note(Transform card, string name, string text)
    {
        var note = UiKit.Node(name, card, UiKit.TopLeft, new Vector2(36f, -380f), new Vector2(440f, 220f));
        UiKit.Image(note, ShellArt.Navy, 18f).raycastTarget = false;
        var bar = UiKit.Node("Bar", note.transform, UiKit.Left, Vector2.Zero, new Vector2(8f, 220f));
        UiKit.Image(bar, ShellArt.SafetyOrange, 4f).raycastTarget = false;
        UiKit.ShrinkToFit(UiKit.Label(note.transform, "Text", text, 28, ShellArt.Ink, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(28f, -16f), new Vector2(396f, 190f), bold: true), 20);
        note.SetActive(false);
        return note;
    }

    /// <summary>
    /// Much narrower than the suit card, as it holds no picture: the gloves are 3D models at the
    /// bench and need the view beside the card.
    /// </summary>
    private static void BuildGloveInspection(Transform parent, GameLogic logic, FieldTexts texts)
    {
        var card = Card(parent, "gloveInspectPanel", UiKit.Right, new Vector2(-50f, -90f), new Vector2(520f, 780f), "GLOVES");
        UiKit.Label(card.transform, "Checks", texts.gloveChecks, 27, ShellArt.Ink, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(36f, -100f), new Vector2(450f, 260f));
        var note = Note(card.transform, "FoundIssueGloves", texts.foundIssueGloves);
        // Leather never insulates: its note must not speak of damage letting current through.
        var words = note.AddComponent<FieldLabel>();
        words.label = note.transform.Find("Text")?.GetComponent<Text>();
        // The wording is worked out from the GameLogic passed in when the function runs, not fixed
        // while building, because the glove has not been chosen yet. The text given to Note above
        // is only what stands there until then.
        words.words = l => l.texts.FoundIssueGloves(l.Gloveslevel);
        logic.FoundIssueGloves = note;
        (logic.DiscardGloves, logic.GloveIsOk, logic.gettingNewGloves) = Verdict(card.transform, logic, texts, "DiscardGloves", nameof(GameLogic.getNewGloves),
            "GloveIsOk", nameof(GameLogic.GloveIsOk_OnTap), 228f, "gettingNewGloves", texts.gettingNewGloves, UiKit.Centre, 460f);
        card.SetActive(false);
        logic.gloveInspectPanel = card;
    }

    /// <summary>
    /// Builds three rows, each with its own FieldToggle. The toggles sit together on the card, told
    /// apart by point, and each row's button calls OnTap on its own one. Rows start at 120, 260 and
    /// 400 below the top and are 120 high, so the last ends at 520 of 600.
    /// </summary>
    private static void BuildInterruptPanel(Transform parent, GameLogic logic, FieldTexts texts)
    {
        var card = Card(parent, "InterruptPanel", UiKit.Right, new Vector2(-50f, -40f), new Vector2(620f, 600f), texts.interruptTitle);
        for (int i = 0; i < 3; i++)
        {
            var toggle = card.AddComponent<FieldToggle>();
            toggle.kind = FieldToggle.Kind.Interrupt;
            toggle.point = i + 1;
            // A point without wording in the texts gets an empty caption, but its row and switch
            // are still built, so that all three can be operated.
            var point = Action(card.transform, "Interrupt" + (i + 1), i < texts.interruptPoints.Length ? texts.interruptPoints[i] : "", UiKit.TopLeft,
                new Vector2(36f, -120f - i * 140f), new Vector2(548f, 120f), false, toggle, nameof(FieldToggle.OnTap));
            // Names and captions run opposite ways. The object interrupt1Off is the red pill
            // reading ON and shows at first; interrupt1On is the green pill reading OFF and starts
            // hidden. Off here means the point has not been interrupted yet. Swapping them to
            // match the captions would turn the display round.
            var off = UiKit.Node($"interrupt{i + 1}Off", point.transform, UiKit.Right, new Vector2(-16f, 0f), new Vector2(90f, 50f));
            UiKit.Image(off, Color.Rgb(200, 40, 36), 25f).raycastTarget = false;
            UiKit.Label(off.transform, "Label", "ON", 24, Color.white, TextAnchor.MiddleCenter, UiKit.Centre, Vector2.Zero, new Vector2(90f, 50f), bold: true);
            var on = UiKit.Node($"interrupt{i + 1}On", point.transform, UiKit.Right, new Vector2(-16f, 0f), new Vector2(90f, 50f));
            UiKit.Image(on, Color.Rgb(46, 170, 90), 25f).raycastTarget = false;
            UiKit.Label(on.transform, "Label", "OFF", 24, Color.white, TextAnchor.MiddleCenter, UiKit.Centre, Vector2.Zero, new Vector2(90f, 50f), bold: true);
            on.SetActive(false);
            // GameLogic keeps a separate pair of fields for each point, so the loop index is
            // mapped by hand; the last row falls to the default case.
            switch (i)
            {
                case 0: logic.interrupt1Off = off; logic.interrupt1On = on; break;
                case 1: logic.interrupt2Off = off; logic.interrupt2On = on; break;
                default: logic.interrupt3Off = off; logic.interrupt3On = on; break;
            }
        }
        card.SetActive(false);
        logic.InterruptPanel = card;
    }

    /// <summary>
    /// Three lock rows stand above a strip that holds either the apply button or the banner
    /// confirming it. What shows in that strip, and whether the card shows at all, is driven by
    /// FieldWatch conditions instead of calls from the handlers.
    /// </summary>
    private static void BuildLotoPanel(Transform parent, GameLogic logic, FieldTexts texts)
    {
        var card = Card(parent, "LOTOPanel", UiKit.Left, new Vector2(40f, 20f), new Vector2(600f, 640f), texts.lotoTitle);
        UiKit.Label(card.transform, "Caption", texts.lotoCaption, 24, ShellArt.SteelLight, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(36f, -96f), new Vector2(530f, 70f));
        for (int i = 0; i < 3; i++)
        {
            var toggle = card.AddComponent<FieldToggle>();
            toggle.kind = FieldToggle.Kind.Lock;
            toggle.point = i + 1;
            var point = Action(card.transform, "Lock" + (i + 1), texts.LockUnit(i + 1), UiKit.TopLeft, new Vector2(36f, -160f - i * 108f), new Vector2(528f, 94f),
                false, toggle, nameof(FieldToggle.OnTap));
            var off = UiKit.Node($"LOTO{i + 1}off", point.transform, UiKit.Right, new Vector2(-14f, 0f), new Vector2(76f, 76f));
            UiKit.Image(off, Color.white, 0f, FieldArt.LockOpenIcon).raycastTarget = false;
            var on = UiKit.Node($"LOTO{i + 1}on", point.transform, UiKit.Right, new Vector2(-14f, 0f), new Vector2(76f, 76f));
            UiKit.Image(on, Color.white, 0f, FieldArt.LockIcon).raycastTarget = false;
            on.SetActive(false);
            switch (i)
            {
                case 0: logic.LOTO1off = off; logic.LOTO1on = on; break;
                case 1: logic.LOTO2off = off; logic.LOTO2on = on; break;
                default: logic.LOTO3off = off; logic.LOTO3on = on; break;
            }
        }
        var apply = Action(card.transform, "ApplyLockTag", texts.lotoApply, UiKit.BottomLeft, new Vector2(36f, 36f), new Vector2(528f, 110f), true, logic, nameof(GameLogic.setLotoTrue));
        // The banner has exactly the position and size of the apply button. The two watches below
        // use opposite conditions on TagApplied, so one takes the other's place.
        var applied = UiKit.Node("Applied", card.transform, UiKit.BottomLeft, new Vector2(36f, 36f), new Vector2(528f, 110f));
        UiKit.Image(applied, Color.Rgb(46, 170, 90), 22f);
        var appliedLabel = UiKit.ShrinkToFit(UiKit.Label(applied.transform, "Label", texts.LockAppliedOn(GameLogic.RightSource), 34, Color.white, TextAnchor.MiddleCenter, UiKit.Centre, Vector2.Zero,
            new Vector2(500f, 100f), bold: true), 22);
        // The banner names the unit the lock and tag went on, right or wrong, so the trainee sees where it is.
        var appliedWords = applied.AddComponent<FieldLabel>();
        appliedWords.label = appliedLabel;
        appliedWords.words = l => l.texts.LockAppliedOn(l.LockedUnit);
        // The watches sit on the card and not on the objects they switch, so hiding a target does
        // not deactivate its own watch along with it.
        var watchApplied = card.AddComponent<FieldWatch>();
        watchApplied.target = applied;
        watchApplied.when = l => l.TagApplied;
        var watchApply = card.AddComponent<FieldWatch>();
        watchApply.target = apply.gameObject;
        watchApply.when = l => !l.TagApplied;
        // The hint fills the only gap left. The third lock row ends 470 below the top, the apply
        // button begins at 494, and the hint is 24 high in between. A taller hint or another row
        // would overlap; longer wording shrinks from 22 down to 16 instead.
        var hint = UiKit.ShrinkToFit(UiKit.Label(card.transform, "LockHint", texts.lotoNeedsLock, 22, ShellArt.Warning, TextAnchor.MiddleLeft, UiKit.BottomLeft, new Vector2(36f, 146f),
            new Vector2(528f, 24f), bold: true), 16);
        var watchHint = card.AddComponent<FieldWatch>();
        watchHint.target = hint.gameObject;
        watchHint.when = l => l.LockHint;
        hint.gameObject.SetActive(false);
        card.SetActive(false);
        logic.LOTOPanel = card;

        // The lockout panel belongs to the lockout step; the step tables leave its showing to the scene.
        var show = parent.gameObject.AddComponent<FieldWatch>();
        // This watch is on the canvas, which stays active while the card is hidden. The step
        // number is written out here, so it has to be changed too if the steps are renumbered; a
        // blocked advance keeps the card away even on that step.
        show.target = card;
        show.when = l => l.step == 17 && !l.AdvanceBlocked;
    }

    /// <summary>
    /// A dimming layer covers the view and holds the card, so hiding or showing that one object
    /// takes everything with it. The texts start empty and are handed to GameLogic and
    /// ScoreCardTitle to be filled.
    /// </summary>
    private static void BuildScoreCard(GameLogic logic, FieldTexts texts)
    {
        var canvas = UiKit.Canvas("ScoreCanvas", ScoreSortingOrder);
        var final = UiKit.Fill("FinalScore", canvas.transform, 400f);
        UiKit.Image(final, ShellArt.Navy.WithAlpha(0.7f));
        var card = UiKit.Node("Card", final.transform, UiKit.Centre, Vector2.Zero, new Vector2(1400f, 860f));
        UiKit.Image(card, ShellArt.NavyLight, 32f);
        // Makes one coloured band across the card's top. The three bands lie on the same spot and
        // start hidden, so only one should be shown at a time. They are made before the warning
        // sign and title, which therefore draw on top of them.
        SceneObject Back(string name, Color c)
        {
            var go = UiKit.Node(name, card.transform, UiKit.Top, Vector2.Zero, new Vector2(1400f, 170f));
            UiKit.Image(go, c, 32f).raycastTarget = false;
            go.SetActive(false);
            return go;
        }
        logic.redBknd = Back("redBknd", Color.Rgb(196, 44, 38));
        logic.orangeBknd = Back("orangeBknd", ShellArt.SafetyOrangeDark);
        logic.greenBknd = Back("greenBknd", Color.Rgb(40, 150, 80));
        var sign = UiKit.Node("bigWarningSign", card.transform, UiKit.TopLeft, new Vector2(40f, -10f), new Vector2(150f, 150f));
        UiKit.Image(sign, Color.white, 0f, ShellArt.WarningSign).raycastTarget = false;
        sign.SetActive(false);
        logic.bigWarningSign = sign;
        var title = UiKit.Label(card.transform, "Title", "", 72, Color.white, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(0f, -30f), new Vector2(1000f, 110f), bold: true);
        var titles = card.AddComponent<ScoreCardTitle>();
        titles.label = title;
        // Section returns only the body text, so the captions are kept here by name for the lines
        // further down that hand them to ScoreCardTitle.
        var captions = new System.Collections.Generic.Dictionary<string, Text>();

        // Places a caption and, 50 below it, a body that shrinks from its given size to 20 at the
        // least. The heights are tight: the injury body runs from 250 to 440 below the top and the
        // repeat caption starts at 450; the repeat body ends at 700 and the buttons begin at 710.
        Text Section(string name, string caption, float x, float y, float w, float h, int size)
        {
            captions[name] = UiKit.Label(card.transform, name + "Caption", caption, 30, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(x, y), new Vector2(w, 44f), bold: true);
            var t = UiKit.Label(card.transform, name, "", size, ShellArt.Ink, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(x, y - 50f), new Vector2(w, h), bold: true);
            t.resizeTextForBestFit = true;
            t.resizeTextMinSize = 20;
            t.resizeTextMaxSize = size;
            return t;
        }
        logic.FRissueText = Section("FRissueText", texts.issueCaption, 60f, -200f, 560f, 420f, 36);
        logic.InjuryText = Section("InjuryText", texts.injuryCaption, 680f, -200f, 660f, 190f, 28);
        logic.RepeatText = Section("RepeatText", texts.repeatCaption, 680f, -450f, 660f, 200f, 28);
        // The keys must equal the names given to Section; an unknown key throws while the scene is
        // being built.
        titles.issueCaption = captions["FRissueText"];
        titles.repeatCaption = captions["RepeatText"];

        // ResetGame is passed an explicit false. That is a value and not the null default, so it
        // reaches the handler as its argument, while gameOver below is called without one.
        Action(card.transform, "TryAgain", texts.tryAgain, UiKit.Bottom, new Vector2(-250f, 40f), new Vector2(440f, 110f), true, logic, nameof(GameLogic.ResetGame), false);
        Action(card.transform, "Leave", texts.leave, UiKit.Bottom, new Vector2(250f, 40f), new Vector2(440f, 110f), false, logic, nameof(GameLogic.gameOver));
        final.SetActive(false);
        logic.FinalScore = final;
    }
}
