using System.Collections.Generic;
using System.Globalization;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The results screen: the current player's attempts newest first, a page of rows at a time, the
/// detail of the one picked (its decisions and the feedback the trainee saw), the trainer's export
/// and the way back to the menu.
/// </summary>
public sealed class AttemptsScreenController : Behaviour
{
    public AttemptRowView[] rows = System.Array.Empty<AttemptRowView>();
    public AttemptDetailView? detail;
    public Text? traineeLabel, countLabel, pageLabel, emptyLabel, exportMessage;
    /// <summary>The steps whose decisions this player most often took again in practice.</summary>
    public Text? retriesLabel;
    public Button? previousButton, nextButton, exportButton;
    public AttemptsTexts texts = new();
    // The reader's words for the records' ids, read once per visit of the screen.
    private DecisionWords? words;

    private Pager? pagerOf;
    private AttemptLog? records;
    // A long history is read off the frame, so the screen and the transition keep moving meanwhile.
    private System.Threading.Tasks.Task<(AttemptLog log, int[] newestFirst)>? reading;
    // The index's places of the attempts in the order shown; only the page on screen is read from the file.
    private int[] shown = System.Array.Empty<int>();
    private AttemptRecord?[] page = System.Array.Empty<AttemptRecord?>();
    private int pageRead = -1;
    private int selected = -1;
    private AttemptRecord? selectedRecord;

    private Pager pager => pagerOf ??= new Pager(rows.Length);

    /// <summary>How many attempts the list holds.</summary>
    public int ShownCount => shown.Length;
    public AttemptRecord? Selected => selectedRecord;

    /// <summary>True once the last read of the attempts file is on screen (false again while <see cref="Reload"/> reads).</summary>
    public bool Loaded { get; private set; }

    protected override void Start() => Reload();

    public void Reload()
    {
        var engine = GameEngine.Require();
        string player = TraineeProfiles.PlayerPrefix(engine.Prefs), path = AttemptLog.PathIn(engine.DataPath);
        var log = engine.Log;
        records = null;
        Loaded = false;
        shown = System.Array.Empty<int>();
        ShowList();
        if (emptyLabel != null) emptyLabel.text = texts.loading;
        if (countLabel != null) countLabel.text = "";
        reading = System.Threading.Tasks.Task.Run(() =>
        {
            var read = AttemptLog.Read(path, log, (p, _) => p == player);
            return (read, read.NewestFirstOrder());
        });
    }

    protected override void Update()
    {
        if (reading is not { IsCompleted: true } done) return;
        reading = null;
        Loaded = true;
        if (done.IsCompletedSuccessfully) (records, shown) = done.Result;
        else GameEngine.Require().Log.Error($"Reading the attempt records failed: {done.Exception?.GetBaseException()}");
        if (emptyLabel != null) emptyLabel.text = texts.noAttempts;
        ShowList();
    }

    private void ShowList()
    {
        var engine = GameEngine.Require();
        pageRead = -1;
        pager.Reset(shown.Length);
        pager.Go(0);
        var name = TraineeProfiles.PlayerName(engine.Prefs);
        if (traineeLabel != null) traineeLabel.text = name.Length > 0 ? name : texts.anonymousTrainee;
        if (countLabel != null) countLabel.text = shown.Length == 1 ? texts.countOne : AttemptsTexts.Fill(texts.countFormat, shown.Length);
        if (retriesLabel != null)
        {
            words ??= new DecisionWords(engine);
            var most = records == null ? new List<(string step, int count)>() : MostRetried(records.Retries(), 3);
            retriesLabel.text = most.Count == 0 ? "" : AttemptsTexts.Fill(texts.mostRetriedFormat,
                string.Join(", ", most.ConvertAll(m => words.Step(m.step) + " ×" + m.count.ToString(CultureInfo.InvariantCulture))));
        }
        if (emptyLabel != null) emptyLabel.gameObject.SetActive(shown.Length == 0);
        if (exportButton != null) exportButton.interactable = shown.Length > 0;
        if (exportMessage != null) exportMessage.text = "";
        Select(shown.Length > 0 ? 0 : -1);
    }

    public void Row_OnTap(int row)
    {
        int i = pager.IndexOf(row);
        if (i >= 0) Select(i);
    }

    public void NextPage_OnTap() { if (pager.Next()) Select(pager.FirstIndex); }

    public void PreviousPage_OnTap() { if (pager.Previous()) Select(pager.FirstIndex); }

    public void Export_OnTap()
    {
        if (records == null) return;
        var engine = GameEngine.Require();
        string? path;
        try
        {
            path = AttemptCsv.ExportToDataFolder(engine.DataPath, records.Records(), engine.Log);
        }
        catch (AttemptLog.ReadBackException e)
        {
            engine.Log.Warning($"The attempts were not exported: {e.Message}");
            if (exportMessage != null) exportMessage.text = texts.exportFailed;
            Changed();
            return;
        }
        if (exportMessage != null)
            exportMessage.text = path != null ? AttemptsTexts.Fill(records.Count == 1 ? texts.exportedOne : texts.exported, records.Count, path) : texts.exportFailed;
    }

    public void Back_OnTap() => SceneFader.LoadScene(SceneNames.Intro);

    private void Select(int index)
    {
        selected = index;
        selectedRecord = null;
        if (!ShowPage()) return;
        if (index >= 0) selectedRecord = page[index - pager.FirstIndex];
        if (detail == null) return;
        var a = selectedRecord;
        var decisions = new List<AttemptDecision>();
        if (a != null && records != null && !records.TryDecisions(a, out decisions)) { Changed(); return; }
        words ??= new DecisionWords(Engine!);
        detail.Show(a, decisions, texts, words);
    }

    /// <summary>False when the file no longer holds what the index says (the screen reads it again).</summary>
    private bool ShowPage()
    {
        if (pageRead != pager.Page && !ReadPage()) { Changed(); return false; }
        for (int r = 0; r < rows.Length; r++)
        {
            int i = pager.IndexOf(r);
            rows[r].gameObject.SetActive(i >= 0);
            if (i >= 0) rows[r].Show(page[r]!, texts, i == selected);
        }
        pager.Apply(pageLabel, previousButton, nextButton, texts.pageFormat);
        return true;
    }

    private bool ReadPage()
    {
        if (page.Length != rows.Length) page = new AttemptRecord?[rows.Length];
        System.Array.Clear(page);
        pageRead = -1;
        for (int r = 0; r < rows.Length; r++)
        {
            int i = pager.IndexOf(r);
            if (i < 0 || records == null) continue;
            if ((page[r] = records.Record(shown[i])) == null) return false;
        }
        pageRead = pager.Page;
        return true;
    }

    // An attempt is not where the index has it: another program rewrote the file. Nothing is shown from the old index.
    private void Changed()
    {
        GameEngine.Require().Log.Warning("The attempts file changed under the results screen; reading it again");
        Reload();
    }

    /// <summary>The steps taken again most often over these attempts, most first (ties in the order first met).</summary>
    public static List<(string step, int count)> MostRetried(IEnumerable<IReadOnlyList<KeyValuePair<string, int>>> retriesByStep, int top)
    {
        var totals = new List<(string step, int count)>();
        foreach (var byStep in retriesByStep)
            foreach (var (step, n) in byStep)
            {
                int i = totals.FindIndex(t => t.step == step);
                if (i < 0) totals.Add((step, n));
                else totals[i] = (step, totals[i].count + n);
            }
        var order = new List<(string step, int count)>(totals);
        order.Sort((x, y) => y.count != x.count ? y.count.CompareTo(x.count) : totals.IndexOf(x).CompareTo(totals.IndexOf(y)));
        return order.GetRange(0, System.Math.Min(top, order.Count));
    }

    internal static string When(AttemptRecord a) => a.Started.ToLocalTime().ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>The pill's fill and ink for a mark: green right, yellow close call, red injury, grey unfinished.</summary>
    public static (Color fill, Color ink) MarkColours(AttemptMark mark) => mark switch
    {
        AttemptMark.Right => (RightGreen, ShellArt.Navy),
        AttemptMark.CloseCall => (ShellArt.Warning, ShellArt.Navy),
        AttemptMark.Injury => (InjuryRed, ShellArt.Ink),
        _ => (ShellArt.SteelLight, ShellArt.Navy),
    };

    public static readonly Color RightGreen = Color.Rgb(90, 200, 120);
    public static readonly Color InjuryRed = Color.Rgb(222, 62, 50);
}

/// <summary>One row of the results list; the screen reuses the same rows for every page.</summary>
public sealed class AttemptRowView : Behaviour
{
    public Image? background, markPill;
    public Text? date, job, variant, ending, time, mark;

    public void Show(AttemptRecord a, AttemptsTexts texts, bool selected)
    {
        if (background != null) background.color = selected ? ShellArt.Steel : ShellArt.Navy;
        Set(date, AttemptsScreenController.When(a));
        Set(job, a.IsPractice ? texts.JobName(a.Job) + " · " + texts.modePractice : texts.JobName(a.Job));
        Set(variant, a.Variant.ToString(CultureInfo.InvariantCulture));
        Set(ending, a.Finished ? texts.EndingName(a.Ending) : "");
        Set(time, a.Finished ? PlayerRecords.FormatTime(a.RunSeconds) : PlayerRecords.NoTime);
        var (fill, ink) = AttemptsScreenController.MarkColours(a.Mark);
        if (markPill != null) markPill.color = fill;
        if (mark != null)
        {
            mark.text = texts.MarkName(a.Mark);
            mark.color = ink;
        }
    }

    internal static void Set(Text? label, string value)
    {
        if (label != null) label.text = value;
    }
}
