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
    private System.Threading.Tasks.Task<(AttemptLog log, List<AttemptRecord> newestFirst)>? reading;
    private List<AttemptRecord> shown = new();
    private int selected = -1;

    private Pager pager => pagerOf ??= new Pager(rows.Length);

    /// <summary>The attempts in the order shown (newest first).</summary>
    public IReadOnlyList<AttemptRecord> Shown => shown;
    public AttemptRecord? Selected => selected >= 0 && selected < shown.Count ? shown[selected] : null;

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
        shown = new List<AttemptRecord>();
        ShowList();
        if (emptyLabel != null) emptyLabel.text = texts.loading;
        if (countLabel != null) countLabel.text = "";
        reading = System.Threading.Tasks.Task.Run(() =>
        {
            var read = AttemptLog.Read(path, log, (p, _) => p == player);
            return (read, read.NewestFirst());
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
        pager.Reset(shown.Count);
        pager.Go(0);
        var name = TraineeProfiles.PlayerName(engine.Prefs);
        if (traineeLabel != null) traineeLabel.text = name.Length > 0 ? name : texts.anonymousTrainee;
        if (countLabel != null) countLabel.text = AttemptsTexts.Fill(texts.countFormat, shown.Count);
        if (retriesLabel != null)
        {
            words ??= new DecisionWords(engine);
            var most = MostRetried(shown, 3);
            retriesLabel.text = most.Count == 0 ? "" : AttemptsTexts.Fill(texts.mostRetriedFormat,
                string.Join(", ", most.ConvertAll(m => words.Step(m.step) + " ×" + m.count.ToString(CultureInfo.InvariantCulture))));
        }
        if (emptyLabel != null) emptyLabel.gameObject.SetActive(shown.Count == 0);
        if (exportButton != null) exportButton.interactable = shown.Count > 0;
        if (exportMessage != null) exportMessage.text = "";
        Select(shown.Count > 0 ? 0 : -1);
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
        var path = AttemptCsv.ExportToDataFolder(engine.DataPath, records.Attempts, engine.Log);
        if (exportMessage != null)
            exportMessage.text = path != null ? AttemptsTexts.Fill(texts.exported, records.Attempts.Count, path) : texts.exportFailed;
    }

    public void Back_OnTap() => SceneFader.LoadScene(SceneNames.Intro);

    private void Select(int index)
    {
        selected = index;
        ShowPage();
        if (detail == null) return;
        var a = Selected;
        words ??= new DecisionWords(Engine!);
        detail.Show(a, a != null && records != null ? records.Decisions(a) : new List<AttemptDecision>(), texts, words);
    }

    private void ShowPage()
    {
        for (int r = 0; r < rows.Length; r++)
        {
            int i = pager.IndexOf(r);
            rows[r].gameObject.SetActive(i >= 0);
            if (i >= 0) rows[r].Show(shown[i], texts, i == selected);
        }
        pager.Apply(pageLabel, previousButton, nextButton, texts.pageFormat);
    }

    /// <summary>The steps taken again most often over these attempts, most first (ties in the order first met).</summary>
    public static List<(string step, int count)> MostRetried(IEnumerable<AttemptRecord> attempts, int top)
    {
        var totals = new List<(string step, int count)>();
        foreach (var a in attempts)
            foreach (var (step, n) in a.RetriesByStep)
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
