/*
 * Shows who is training on the menu and lets the player change it. The card opens the picker,
 * which reads the stored names afresh, turns to the page of the current trainee and draws it.
 * Picking a row, adding a name or choosing anonymous play writes the choice through
 * TraineeProfiles, then hides the panel and refreshes the menu's labels. The picker's name list
 * and its pager must agree on the count, since row taps are turned into list indexes through the
 * pager.
 */
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The menu's card that names the current trainee and opens the picker.</summary>
public sealed class TraineeCard : Behaviour
{
    public Text? nameLabel;
    public TraineePicker? picker;
    public string anonymousText = "";

    protected override void Start() => UpdateLabel();

    public void UpdateLabel()
    {
        if (nameLabel == null) return;
        // A signed-in platform player's name comes before the picked trainee's; an empty result
        // means anonymous play.
        var name = TraineeProfiles.PlayerName(GameEngine.Require().Prefs);
        nameLabel.text = name.Length > 0 ? name : anonymousText;
        nameLabel.color = name.Length > 0 ? ShellArt.Ink : ShellArt.SteelLight;
    }

    public void Change_OnTap()
    {
        if (picker != null) picker.Open();
    }
}

/// <summary>
/// The trainee picker over the menu: the stored names a page at a time, a box to add a new one, and
/// anonymous play. A refused name is explained on the panel and nothing is stored.
/// </summary>
public sealed class TraineePicker : Behaviour
{
    /// <summary>
    /// Row r is drawn with rowLabels[r], so the two arrays run in parallel and need a label for
    /// each button.
    /// </summary>
    public Button[] rows = System.Array.Empty<Button>();
    public Text[] rowLabels = System.Array.Empty<Text>();
    public Text? pageLabel, message, emptyLabel;
    public Button? previousButton, nextButton;
    public NameField? nameField;
    public AttemptsTexts texts = new();

    private Pager? pagerOf;
    private List<string> names = new();

    // Made on first use: the builder fills the rows after the component is added.
    private Pager pager => pagerOf ??= new Pager(rows.Length);

    public void Open()
    {
        gameObject.SetActive(true);
        var engine = GameEngine.Require();
        names = TraineeProfiles.Names(engine.Prefs, engine.Log);
        // The count must be set before Go, which clamps the page to what the count allows.
        pager.Reset(names.Count);
        var current = TraineeProfiles.Current(engine.Prefs);
        // Gives -1 for anonymous play and for a picked name missing from the list; both open on
        // the first page.
        int at = current == null ? -1 : names.IndexOf(current);
        // Whole division finds the page: with 8 rows, index 17 is on page 2, the third one.
        pager.Go(at < 0 ? 0 : at / pager.RowsPerPage);
        if (message != null) message.text = "";
        // A name field drops its focus when disabled, so each opening gives it back.
        if (nameField != null) { nameField.text = ""; nameField.Focus(); }
        // Called whatever Go returned, because Go answers false when the page stays the same while
        // the names may have changed.
        ShowPage();
    }

    public void Close_OnTap() => gameObject.SetActive(false);

    public void Row_OnTap(int row)
    {
        int i = pager.IndexOf(row);
        if (i < 0) return;
        // Names returns only entries that pass Check unchanged, so Pick accepts them and its
        // result need not be tested.
        TraineeProfiles.Pick(GameEngine.Require().Prefs, names[i]);
        Picked();
    }

    public void Anonymous_OnTap()
    {
        TraineeProfiles.PickAnonymous(GameEngine.Require().Prefs);
        Picked();
    }

    public void Add_OnTap()
    {
        var engine = GameEngine.Require();
        var typed = nameField != null ? nameField.text : "";
        // Add trims and checks the text, stores it and picks it. A name already in the list also
        // returns None: it is picked without a second entry.
        var refusal = TraineeProfiles.Add(engine.Prefs, engine.Log, typed);
        if (refusal == TraineeProfiles.Refusal.None)
        {
            engine.Log.Info("Trainee added and picked");
            Picked();
            return;
        }
        if (message != null)
            message.text = refusal switch
            {
                TraineeProfiles.Refusal.Empty => texts.emptyName,
                TraineeProfiles.Refusal.TooLong => AttemptsTexts.Fill(texts.longName, TraineeProfiles.MaxNameLength),
                _ => texts.unusableName,
            };
        // After a refusal the panel stays open with the typed text intact, ready to be corrected.
        if (nameField != null) nameField.Focus();
    }

    /// <summary>
    /// Next answers false on the last page, so nothing is redrawn there.
    /// </summary>
    public void NextPage_OnTap() { if (pager.Next()) ShowPage(); }

    public void PreviousPage_OnTap() { if (pager.Previous()) ShowPage(); }

    private void Picked()
    {
        gameObject.SetActive(false);
        MainMenuController.RefreshLabels();
    }

    private void ShowPage()
    {
        // Null in anonymous play, which matches no name, so no row is highlighted.
        var current = TraineeProfiles.Current(GameEngine.Require().Prefs);
        for (int r = 0; r < rows.Length; r++)
        {
            int i = pager.IndexOf(r);
            rows[r].gameObject.SetActive(i >= 0);
            // An empty row has index -1 and must be skipped before names is indexed.
            if (i < 0) continue;
            rowLabels[r].text = names[i];
            if (rows[r].targetGraphic is Image face) face.color = names[i] == current ? ShellArt.SafetyOrange : ShellArt.Steel;
            rowLabels[r].color = names[i] == current ? ShellArt.Navy : ShellArt.Ink;
        }
        if (emptyLabel != null) emptyLabel.gameObject.SetActive(names.Count == 0);
        pager.Apply(pageLabel, previousButton, nextButton, texts.pageFormat);
    }
}
