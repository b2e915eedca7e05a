/*
 * Builds the menu's trainee card and, on a canvas of its own, the picker that opens from it.
 * BuildMenuCard makes the card, wires its two buttons, then calls BuildPicker and hands the result
 * to the card, so the two are tied together before the caller sees either. BuildPicker lays out
 * the rows, pager, name field and closing buttons, stores each control the picker needs in its
 * fields, and returns it hidden. PagerBar is shared with the results list in the other half of
 * this class.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The menu's part of the attempt records: the trainee card, its picker and the way to the results.</summary>
public static partial class AttemptsScreen
{
    /// <summary>
    /// Above the menu canvas, which is built with order 0, so the picker draws over everything on
    /// it.
    /// </summary>
    public const int PickerSortingOrder = 200;
    /// <summary>
    /// Rows on one page, laid out as four lines of two. A fifth line would start at -170 - 4 * 76 =
    /// -474 and reach -540, running into the pager at -490.
    /// </summary>
    public const int PickerRows = 8;

    /// <summary>The card under the language switch, clear of the main panel, the sound bar and the motor.</summary>
    public static TraineeCard BuildMenuCard(Transform canvas, AttemptsTexts texts)
    {
        // The right edge stands 380 from the canvas edge. The sound bar takes 50 + 310 = 360 of
        // that, which leaves a gap of 20.
        var node = UiKit.Node("TraineeCard", canvas, UiKit.TopRight, new Vector2(-380f, -148f), new Vector2(580f, 104f));
        UiKit.Image(node, ShellArt.NavyLight.WithAlpha(0.94f), 22f);
        var c = node.transform;
        UiKit.Label(c, "Caption", texts.traineeCaption, 20, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(24f, -10f), new Vector2(250f, 28f), bold: true);
        var name = UiKit.Label(c, "Name", "", 32, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(24f, -40f), new Vector2(256f, 54f), bold: true);
        // A long name shrinks from 32 down to 18 to stay clear of the change button, which begins
        // at 290 while the name's box ends at 280.
        name.resizeTextForBestFit = true;
        name.resizeTextMinSize = 18;
        name.resizeTextMaxSize = 32;
        // The name is typed by a person, so markup such as <b> in it must show as plain
        // characters.
        name.supportRichText = false;
        name.showsTypedText = true;
        // Keeps the name on a single line; wrapping would break it in two inside the card.
        name.horizontalOverflow = HorizontalWrapMode.Overflow;

        var card = node.AddComponent<TraineeCard>();
        card.nameLabel = name;
        card.anonymousText = texts.anonymous;
        var change = UiKit.Button(c, "ChangeButton", texts.changeButton, UiKit.TopLeft, new Vector2(290f, -20f), new Vector2(122f, 64f), ShellArt.Steel, ShellArt.Ink, 22, 16f);
        change.onClick.AddPersistentListener(card, nameof(TraineeCard.Change_OnTap));
        var results = UiKit.Button(c, "ResultsButton", texts.resultsButton, UiKit.TopLeft, new Vector2(424f, -20f), new Vector2(142f, 64f), ShellArt.SafetyOrange, ShellArt.Navy, 22, 16f);
        // The tap passes no argument, so the scene to open is stored on a component of the button
        // and its OnTap is what the button calls.
        var load = results.gameObject.AddComponent<LoadScene>();
        load.scene = Name;
        results.onClick.AddPersistentListener(load, nameof(LoadScene.OnTap));

        card.picker = BuildPicker(texts);
        return card;
    }

    /// <summary>
    /// Returns the picker complete but inactive. Texts and every control are assigned here, so a
    /// control added to the layout also needs its field set before the return.
    /// </summary>
    private static TraineePicker BuildPicker(AttemptsTexts texts)
    {
        var canvas = UiKit.Canvas("TraineeCanvas", PickerSortingOrder);
        var root = UiKit.Fill("Picker", canvas.transform);
        var picker = root.AddComponent<TraineePicker>();
        picker.texts = texts;
        // Catches every tap around the panel, so the menu cannot be used behind it.
        UiKit.Image(UiKit.Fill("Dim", root.transform, 400f), Color.black.WithAlpha(0.62f));

        var panel = UiKit.Node("Panel", root.transform, UiKit.Centre, Vector2.Zero, new Vector2(1000f, 860f));
        UiKit.Image(panel, ShellArt.NavyLight, 32f);
        var p = panel.transform;
        UiKit.Label(p, "Title", texts.pickerTitle, 52, ShellArt.Ink, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(0f, -36f), new Vector2(900f, 70f), bold: true);
        UiKit.Label(p, "Hint", texts.pickerHint, 26, ShellArt.SteelLight, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(0f, -108f), new Vector2(900f, 40f));

        picker.rows = new Button[PickerRows];
        picker.rowLabels = new Text[PickerRows];
        for (int i = 0; i < PickerRows; i++)
        {
            // Even indexes go left and odd ones right, and each pair moves down 76. Index 0 is at
            // (50, -170) and index 7 at (510, -398); the right column ends at 510 + 440 = 950, the
            // same margin of 50 as on the left.
            var pos = new Vector2(50f + (i % 2) * 460f, -170f - (i / 2) * 76f);
            var row = UiKit.Button(p, "Trainee" + (i + 1), " ", UiKit.TopLeft, pos, new Vector2(440f, 66f), ShellArt.Steel, ShellArt.Ink, 28, 16f);
            // The label is taken from the button without a null check, so the button has to bring
            // a Text child.
            var label = row.GetComponentInChildren<Text>()!;
            label.supportRichText = false;
            label.showsTypedText = true;
            label.resizeTextMinSize = 16;
            // The listener carries the row's position on the page, 0 to 7, not a trainee's number;
            // the page shown must be added to find the trainee.
            row.onClick.AddPersistentListener(picker, nameof(TraineePicker.Row_OnTap), i);
            picker.rows[i] = row;
            picker.rowLabels[i] = label;
        }
        // Lies over the second and third lines of rows, so it can only be read while those rows
        // are hidden.
        picker.emptyLabel = UiKit.Label(p, "NoTrainees", texts.noTrainees, 28, ShellArt.SteelLight, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(0f, -280f), new Vector2(900f, 60f));
        (picker.previousButton, picker.pageLabel, picker.nextButton) = PagerBar(p, texts, new Vector2(0f, -490f), 900f);
        picker.previousButton.onClick.AddPersistentListener(picker, nameof(TraineePicker.PreviousPage_OnTap));
        picker.nextButton.onClick.AddPersistentListener(picker, nameof(TraineePicker.NextPage_OnTap));

        var box = UiKit.Node("NameField", p, UiKit.TopLeft, new Vector2(50f, -580f), new Vector2(640f, 80f));
        UiKit.Image(box, ShellArt.Navy, 16f);
        var field = box.AddComponent<NameField>();
        field.label = UiKit.Label(box.transform, "Text", "", 34, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.Left, new Vector2(24f, 0f), new Vector2(600f, 70f));
        field.label.supportRichText = false;
        field.label.showsTypedText = true;
        field.label.horizontalOverflow = HorizontalWrapMode.Overflow;
        field.placeholder = texts.namePlaceholder;
        // Submitting the field and tapping the add button run the same handler, so a name is
        // treated alike either way.
        field.onSubmit.AddPersistentListener(picker, nameof(TraineePicker.Add_OnTap));
        picker.nameField = field;
        var add = UiKit.Button(p, "AddButton", texts.addButton, UiKit.TopLeft, new Vector2(710f, -580f), new Vector2(240f, 80f), ShellArt.SafetyOrange, ShellArt.Navy, 34, 18f);
        add.onClick.AddPersistentListener(picker, nameof(TraineePicker.Add_OnTap));
        picker.message = UiKit.Label(p, "Message", "", 24, ShellArt.Warning, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(50f, -670f), new Vector2(900f, 48f), bold: true);

        var anon = UiKit.Button(p, "AnonymousButton", texts.anonymousButton, UiKit.BottomLeft, new Vector2(50f, 40f), new Vector2(440f, 80f), ShellArt.Steel, ShellArt.Ink, 28, 18f);
        anon.onClick.AddPersistentListener(picker, nameof(TraineePicker.Anonymous_OnTap));
        var close = UiKit.Button(p, "CloseButton", texts.closeButton, UiKit.BottomRight, new Vector2(-50f, 40f), new Vector2(440f, 80f), ShellArt.Steel, ShellArt.Ink, 28, 18f);
        close.onClick.AddPersistentListener(picker, nameof(TraineePicker.Close_OnTap));

        // Only the root under the canvas is switched off, and only after all controls are wired,
        // so opening the picker is a matter of activating this one object.
        root.SetActive(false);
        return picker;
    }

    /// <summary>Previous and next buttons with "page / pages" between them, centred on <paramref name="centre"/> (from the top).</summary>
    private static (Button previous, Text page, Button next) PagerBar(Transform parent, AttemptsTexts texts, Vector2 centre, float width)
    {
        var bar = UiKit.Node("Pager", parent, UiKit.Top, centre, new Vector2(width, 56f));
        var b = bar.transform;
        var previous = UiKit.Button(b, "PreviousButton", texts.previousButton, UiKit.Left, Vector2.Zero, new Vector2(220f, 56f), ShellArt.Steel, ShellArt.Ink, 24, 14f);
        // The two buttons take 220 each and 20 is left beside each: 480 in all. A bar of 900 gives
        // the page text 420, one of 1000 gives it 520; a width of 480 or less would leave it no
        // room.
        var page = UiKit.Label(b, "Page", "", 26, ShellArt.SteelLight, TextAnchor.MiddleCenter, UiKit.Centre, Vector2.Zero, new Vector2(width - 480f, 56f), bold: true);
        var next = UiKit.Button(b, "NextButton", texts.nextButton, UiKit.Right, Vector2.Zero, new Vector2(220f, 56f), ShellArt.Steel, ShellArt.Ink, 24, 14f);
        return (previous, page, next);
    }
}
