/*
 * Builds the results screen: a list of attempts on the left, the details of one on the right, and
 * the export and back buttons. Build loads the texts, creates the camera and canvas, and puts one
 * controller on the canvas, which BuildList and BuildDetail then fill with the labels, rows and
 * buttons they make. Nothing here reads an attempt; labels for attempt data start empty and are
 * written through those references. The column table is the one source for both headings and
 * cells, so they stay in line.
 */
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The results screen, reached from the menu: the current trainee's attempts, one in detail, the export.</summary>
public static partial class AttemptsScreen
{
    public const string Name = SceneNames.Attempts;
    /// <summary>
    /// Rows on one page. A ninth would start at -236 - 8 * 78 = -860 and reach -930, over the pager
    /// at -880.
    /// </summary>
    public const int ListRows = 8;

    /// <summary>
    /// Offsets and widths inside a strip 1000 wide; the header and the rows both start at 40 in the
    /// panel, so the same numbers fit both. The last column ends at 840 + 150 = 990. The order is a
    /// contract: the headings array and the indexes given to Cell follow it, so moving an entry
    /// means changing those as well.
    /// </summary>
    private static readonly (string name, float x, float width, TextAnchor align)[] Columns =
    {
        ("Date", 20f, 225f, TextAnchor.MiddleLeft),
        ("Job", 250f, 240f, TextAnchor.MiddleLeft),
        ("Variant", 495f, 95f, TextAnchor.MiddleCenter),
        ("Ending", 600f, 130f, TextAnchor.MiddleLeft),
        ("Time", 735f, 95f, TextAnchor.MiddleLeft),
        ("Result", 840f, 150f, TextAnchor.MiddleCenter),
    };

    /// <summary>
    /// The controller has to exist before the two panels are built, since both write their controls
    /// into it.
    /// </summary>
    [SceneBuilder(Name)]
    public static void Build(Scene s)
    {
        var texts = AttemptsTexts.Load(GameEngine.Require());
        // The menu's builder makes the same call, so each of the two scenes asks for the shared
        // objects itself before building its own.
        ShellSingletons.Build();
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        camGo.AddComponent<Camera>().backgroundColor = ShellArt.Navy;
        camGo.AddComponent<AudioListener>();

        var canvas = UiKit.Canvas("ResultsCanvas", 0);
        // The backdrop covers the whole canvas but takes no part in hit testing, so it does not
        // receive taps.
        UiKit.Image(UiKit.Fill("Backdrop", canvas.transform, 400f), Color.white, 0f, ShellArt.Backdrop).raycastTarget = false;
        var controller = canvas.AddComponent<AttemptsScreenController>();
        controller.texts = texts;
        BuildList(canvas.transform, texts, controller);
        BuildDetail(canvas.transform, texts, controller);
    }

    /// <summary>
    /// Fills the controller's count, trainee, retries, rows, empty label and pager fields.
    /// </summary>
    private static void BuildList(Transform canvas, AttemptsTexts texts, AttemptsScreenController controller)
    {
        var panel = UiKit.Node("ListPanel", canvas, UiKit.TopLeft, new Vector2(60f, -60f), new Vector2(1080f, 960f));
        UiKit.Image(panel, ShellArt.NavyLight.WithAlpha(0.94f), 32f);
        var p = panel.transform;
        UiKit.Image(UiKit.Node("Accent", p, UiKit.TopLeft, new Vector2(0f, -40f), new Vector2(10f, 120f)), ShellArt.SafetyOrange, 5f);
        UiKit.Label(p, "Title", texts.resultsTitle, 72, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(50f, -30f), new Vector2(560f, 100f), bold: true);
        controller.countLabel = UiKit.Label(p, "Count", "", 28, ShellArt.SteelLight, TextAnchor.MiddleRight, UiKit.TopRight, new Vector2(-50f, -50f), new Vector2(420f, 60f), bold: true);
        var trainee = UiKit.Label(p, "Trainee", "", 34, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(50f, -128f), new Vector2(480f, 48f), bold: true);
        // Shares its line with the trainee's name. Anchored right in a panel of 1080, it begins at
        // 1080 - 50 - 490 = 540, and the name's box ends at 530, so neither may grow without the
        // other shrinking.
        controller.retriesLabel = UiKit.ShrinkToFit(UiKit.Label(p, "Retries", "", 22, ShellArt.SteelLight, TextAnchor.MiddleRight, UiKit.TopRight, new Vector2(-50f, -128f), new Vector2(490f, 48f), bold: true), 14);
        // Trainee names are typed text, so tags in them are shown and not interpreted.
        trainee.supportRichText = false;
        trainee.showsTypedText = true;
        trainee.resizeTextForBestFit = true;
        trainee.resizeTextMinSize = 20;
        trainee.resizeTextMaxSize = 34;
        controller.traineeLabel = trainee;

        var header = UiKit.Node("Header", p, UiKit.TopLeft, new Vector2(40f, -192f), new Vector2(1000f, 36f));
        // One heading for each entry of Columns, in the same order. The loop below runs to
        // Columns.Length, so a missing heading would throw while the screen is being built.
        string[] headings = { texts.dateHeading, texts.jobHeading, texts.variantHeading, texts.endingHeading, texts.timeHeading, texts.resultHeading };
        for (int i = 0; i < Columns.Length; i++)
        {
            var (name, x, width, align) = Columns[i];
            UiKit.Label(header.transform, name, headings[i], 22, ShellArt.SteelLight, align, UiKit.TopLeft, new Vector2(x, 0f), new Vector2(width, 36f), bold: true);
        }

        controller.rows = new AttemptRowView[ListRows];
        for (int i = 0; i < ListRows; i++)
        {
            // Each row is a button as wide as the header. The step of 78 leaves 8 between rows 70
            // high: row 0 starts at -236 and row 7 at -782, ending at -852.
            var button = UiKit.Button(p, "Row" + (i + 1), "", UiKit.TopLeft, new Vector2(40f, -236f - i * 78f), new Vector2(1000f, 70f), ShellArt.Navy, ShellArt.Ink, 20, 14f);
            // Passes the row's place on the page, 0 to 7, so the controller has to add the page's
            // offset to reach an attempt.
            button.onClick.AddPersistentListener(controller, nameof(AttemptsScreenController.Row_OnTap), i);
            var view = button.gameObject.AddComponent<AttemptRowView>();
            // The cast gives null if the button's target graphic is not an Image, and the view
            // would then have no background to colour.
            view.background = button.targetGraphic as Image;
            var t = button.transform;
            // Makes one cell in column c of the current row; t is captured from this pass of the
            // loop. The font size given is also the upper limit of the fit, so text too long for
            // its column shrinks from it down to 14 instead of spilling into the next.
            Text Cell(int c, int size, Color colour, bool bold)
            {
                var (name, x, width, align) = Columns[c];
                var cell = UiKit.Label(t, name, "", size, colour, align, UiKit.Left, new Vector2(x, 0f), new Vector2(width, 60f), bold);
                cell.supportRichText = false;
                cell.resizeTextForBestFit = true;
                cell.resizeTextMinSize = 14;
                cell.resizeTextMaxSize = size;
                return cell;
            }
            view.date = Cell(0, 24, ShellArt.Ink, false);
            view.job = Cell(1, 24, ShellArt.Ink, false);
            view.variant = Cell(2, 24, ShellArt.Ink, true);
            view.ending = Cell(3, 24, ShellArt.Ink, true);
            view.time = Cell(4, 24, ShellArt.Ink, false);
            // The sixth column holds a coloured pill with a word in it, not a plain cell, so its
            // place and width are read from the table directly.
            var (_, px, pw, _) = Columns[5];
            var pill = UiKit.Node("Pill", t, UiKit.Left, new Vector2(px, 0f), new Vector2(pw, 46f));
            // A radius of 23 is half the height of 46, which makes the ends fully round.
            view.markPill = UiKit.Image(pill, ShellArt.Steel, 23f);
            view.markPill.raycastTarget = false;
            // Twelve narrower than the pill (150 - 12 = 138), which keeps the word off the rounded
            // ends.
            view.mark = UiKit.Label(pill.transform, "Mark", "", 20, ShellArt.Ink, TextAnchor.MiddleCenter, UiKit.Centre, Vector2.Zero, new Vector2(pw - 12f, 40f), bold: true);
            view.mark.resizeTextForBestFit = true;
            view.mark.resizeTextMinSize = 14;
            view.mark.resizeTextMaxSize = 20;
            controller.rows[i] = view;
        }
        // Placed over the third and fourth rows, so it is readable only while the rows are hidden.
        controller.emptyLabel = UiKit.Label(p, "NoAttempts", texts.noAttempts, 30, ShellArt.SteelLight, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(0f, -420f), new Vector2(960f, 80f));

        (controller.previousButton, controller.pageLabel, controller.nextButton) = PagerBar(p, texts, new Vector2(0f, -880f), 1000f);
        controller.previousButton.onClick.AddPersistentListener(controller, nameof(AttemptsScreenController.PreviousPage_OnTap));
        controller.nextButton.onClick.AddPersistentListener(controller, nameof(AttemptsScreenController.NextPage_OnTap));
    }

    /// <summary>
    /// Two layers share the panel. Everything about the chosen attempt sits under the Detail
    /// object, while the export message and the two buttons hang on the panel itself, so hiding the
    /// detail leaves them in place.
    /// </summary>
    private static void BuildDetail(Transform canvas, AttemptsTexts texts, AttemptsScreenController controller)
    {
        var panel = UiKit.Node("DetailPanel", canvas, UiKit.TopRight, new Vector2(-60f, -60f), new Vector2(680f, 960f));
        UiKit.Image(panel, ShellArt.NavyLight.WithAlpha(0.94f), 32f);
        var p = panel.transform;

        var detailGo = UiKit.Fill("Detail", p);
        var view = detailGo.AddComponent<AttemptDetailView>();
        var d = detailGo.transform;
        UiKit.Label(d, "Heading", texts.detailTitle, 30, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(36f, -24f), new Vector2(608f, 40f), bold: true);
        view.when = UiKit.Label(d, "When", "", 30, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(36f, -66f), new Vector2(608f, 44f), bold: true);
        view.when.resizeTextForBestFit = true;
        view.when.resizeTextMinSize = 18;
        view.when.resizeTextMaxSize = 30;
        view.line = UiKit.Label(d, "Line", "", 24, ShellArt.SteelLight, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(36f, -114f), new Vector2(608f, 36f));
        // The pill ends at 36 + 210 = 246 and the ending's text starts at 266 on the same line.
        var pill = UiKit.Node("Pill", d, UiKit.TopLeft, new Vector2(36f, -162f), new Vector2(210f, 50f));
        view.markPill = UiKit.Image(pill, ShellArt.Steel, 25f);
        view.mark = UiKit.Label(pill.transform, "Mark", "", 24, ShellArt.Ink, TextAnchor.MiddleCenter, UiKit.Centre, Vector2.Zero, new Vector2(196f, 44f), bold: true);
        view.mark.resizeTextForBestFit = true;
        view.mark.resizeTextMinSize = 14;
        view.mark.resizeTextMaxSize = 24;
        view.ending = UiKit.Label(d, "Ending", "", 30, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(266f, -162f), new Vector2(378f, 50f), bold: true);
        view.ending.supportRichText = false;
        UiKit.Label(d, "FeedbackCaption", texts.feedbackCaption, 22, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(36f, -226f), new Vector2(608f, 30f), bold: true);
        // Long feedback wraps from the top of the box and shrinks from 28 to 16 to fit the height
        // of 84, which keeps it off the note at -348.
        view.feedback = UiKit.Label(d, "Feedback", "", 28, ShellArt.Ink, TextAnchor.UpperLeft, UiKit.TopLeft, new Vector2(36f, -260f), new Vector2(608f, 84f));
        view.feedback.supportRichText = false;
        view.feedback.resizeTextForBestFit = true;
        view.feedback.resizeTextMinSize = 16;
        view.feedback.resizeTextMaxSize = 28;
        view.note = UiKit.Label(d, "Note", "", 22, ShellArt.Warning, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(36f, -348f), new Vector2(608f, 32f), bold: true);
        UiKit.Label(d, "TimelineCaption", texts.timelineCaption, 22, ShellArt.SafetyOrange, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(36f, -390f), new Vector2(608f, 30f), bold: true);

        var timeline = UiKit.Node("Timeline", d, UiKit.TopLeft, new Vector2(24f, -426f), new Vector2(632f, 360f));
        // Draws nothing, but gives the timeline a graphic for the pointer to land on, so it can be
        // dragged between its entries too.
        UiKit.Image(timeline, Color.clear);
        timeline.AddComponent<RectMask2D>();
        // Starts with no height, so there is nothing to scroll until its height is set to match
        // the entries put in it.
        var content = UiKit.Node("Content", timeline.transform, UiKit.TopLeft, Vector2.Zero, new Vector2(632f, 0f));
        var scroll = timeline.AddComponent<ScrollRect>();
        scroll.content = content.rectTransform;
        // The masked node is also the viewport, so the area that clips the entries and the area
        // that limits the scrolling are the same.
        scroll.viewport = timeline.rectTransform;
        scroll.horizontal = false;
        scroll.vertical = true;
        scroll.movementType = ScrollRect.MovementType.Clamped;
        view.timeline = scroll;
        view.timelineContent = content.rectTransform;
        // A child of the timeline and not of its content, so it neither scrolls nor goes when the
        // content's children are cleared.
        view.emptyTimeline = UiKit.Label(timeline.transform, "NoDecisions", texts.noDecisions, 24, ShellArt.SteelLight, TextAnchor.MiddleCenter, UiKit.Top, new Vector2(0f, -20f), new Vector2(600f, 50f));
        controller.detail = view;

        // Aligned to the bottom, so a second line grows upward, away from the buttons, whose top
        // is at 30 + 80 = 110.
        controller.exportMessage = UiKit.Label(p, "ExportMessage", "", 20, ShellArt.SteelLight, TextAnchor.LowerLeft, UiKit.BottomLeft, new Vector2(36f, 118f), new Vector2(608f, 60f));
        controller.exportMessage.supportRichText = false;
        controller.exportMessage.resizeTextForBestFit = true;
        controller.exportMessage.resizeTextMinSize = 12;
        controller.exportMessage.resizeTextMaxSize = 20;
        var export = UiKit.Button(p, "ExportButton", texts.exportButton, UiKit.BottomLeft, new Vector2(36f, 30f), new Vector2(296f, 80f), ShellArt.SafetyOrange, ShellArt.Navy, 30, 18f);
        export.onClick.AddPersistentListener(controller, nameof(AttemptsScreenController.Export_OnTap));
        controller.exportButton = export;
        var back = UiKit.Button(p, "BackButton", texts.backButton, UiKit.BottomRight, new Vector2(-36f, 30f), new Vector2(296f, 80f), ShellArt.Steel, ShellArt.Ink, 26, 18f);
        back.onClick.AddPersistentListener(controller, nameof(AttemptsScreenController.Back_OnTap));
    }
}
