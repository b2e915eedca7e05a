/*
 * Fills the attempt panel from a record and a decision list that the caller passes in together;
 * nothing is read from the attempts file here. Show sets the header texts and the mark pill, then
 * brings the row pool up to the decision count through NewRow, fills the rows in list order and
 * resets the scroll area. The pool is the state that carries over between calls, so Show has to
 * overwrite or hide whatever the previous attempt left in it.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The detail of one attempt: when and what, its ending with the feedback the trainee saw, and the
/// timeline of its decisions with each one's right or wrong mark. Timeline rows are made as needed
/// and reused for the next attempt.
/// </summary>
public sealed class AttemptDetailView : Behaviour
{
    /// <summary>
    /// The distance from one row's top to the next; a row itself is 6 less, 60 high, which leaves
    /// the gap.
    /// </summary>
    public const float RowHeight = 66f;

    public Text? when, line, mark, ending, feedback, note, emptyTimeline;
    public Image? markPill;
    public RectTransform? timelineContent;
    public ScrollRect? timeline;

    /// <summary>
    /// A row's index here is also its place in the timeline: NewRow fixes its position and shade
    /// from it, so rows must not be reordered or removed.
    /// </summary>
    private readonly List<(SceneObject row, Text time, Text what, Text mark)> pool = new();

    public void Show(AttemptRecord? a, List<AttemptDecision> decisions, AttemptsTexts texts, DecisionWords words)
    {
        gameObject.SetActive(a != null);
        if (a == null) return;
        AttemptWatch.Show(this, a);
        AttemptRowView.Set(when, AttemptsScreenController.When(a) + "  ·  " + texts.JobName(a.Job) + "  ·  " + texts.ModeName(a));
        AttemptRowView.Set(line, AttemptsTexts.Fill(texts.detailLineFormat, a.Variant, a.Seed,
            a.Finished ? PlayerRecords.FormatTime(a.RunSeconds) : PlayerRecords.NoTime)
            + (a.RetryCount > 0 ? "  ·  " + AttemptsTexts.Fill(texts.retriesFormat, a.RetryCount) : ""));
        var (fill, ink) = AttemptsScreenController.MarkColours(a.Mark);
        if (markPill != null) markPill.color = fill;
        if (mark != null) { mark.text = texts.MarkName(a.Mark); mark.color = ink; }
        AttemptRowView.Set(ending, a.Finished ? texts.EndingName(a.Ending) : "");
        string title = words.FeedbackTitle(a, decisions);
        AttemptRowView.Set(feedback, title.Length > 0 ? title : texts.noFeedback);
        // Unfinished is tested first, so its note wins over the developer key's.
        AttemptRowView.Set(note, !a.Finished ? texts.unfinishedNote : a.DevKey ? texts.devKeyNote : "");
        if (emptyTimeline != null) emptyTimeline.gameObject.SetActive(decisions.Count == 0);

        while (pool.Count < decisions.Count) pool.Add(NewRow(pool.Count));
        // Runs over the pool, not the decisions: after an attempt with 8 decisions, one with 3
        // must hide rows 3 to 7.
        for (int i = 0; i < pool.Count; i++)
        {
            var (row, time, what, right) = pool[i];
            row.SetActive(i < decisions.Count);
            if (i >= decisions.Count) continue;
            var d = decisions[i];
            time.text = d.GameTime.ToString("0.0", CultureInfo.InvariantCulture) + " s";
            what.text = words.Describe(d);
            bool retry = d.Action == RunJournal.RetryAction;
            // A retry shows its try number in place of a right or wrong mark, whatever Right
            // holds.
            right.text = retry ? AttemptsTexts.Fill(texts.retryMark, d.Try) : d.Right switch { true => texts.decisionRight, false => texts.decisionWrong, null => "" };
            // A null Right also gets green here, but its text is empty.
            right.color = retry ? ShellArt.SafetyOrange : d.Right == false ? AttemptsScreenController.InjuryRed : AttemptsScreenController.RightGreen;
        }
        if (timelineContent != null)
        {
            // Three decisions give 3 * 66 + 8 = 206.
            timelineContent.sizeDelta = new Vector2(timelineContent.sizeDelta.X, decisions.Count * RowHeight + 8f);
            timelineContent.anchoredPosition = Vector2.Zero;
        }
        if (timeline != null) timeline.StopMovement();
    }

    private (SceneObject, Text, Text, Text) NewRow(int i)
    {
        var parent = timelineContent != null ? timelineContent.transform : transform;
        float width = timelineContent != null ? timelineContent.sizeDelta.X : 620f;
        var row = UiKit.Node("Decision" + (i + 1), parent, UiKit.TopLeft, new Vector2(0f, -i * RowHeight), new Vector2(width, RowHeight - 6f));
        UiKit.Image(row, i % 2 == 0 ? ShellArt.Navy : ShellArt.Navy.WithAlpha(0.55f), 10f).raycastTarget = false;
        var time = UiKit.Label(row.transform, "Time", "", 22, ShellArt.SteelLight, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(14f, 0f), new Vector2(90f, RowHeight - 6f), bold: true);
        // Ends where the mark begins: at width 620 it spans 108 to 490, and the mark takes 116
        // plus a 14 margin.
        var what = UiKit.Label(row.transform, "What", "", 22, ShellArt.Ink, TextAnchor.MiddleLeft, UiKit.TopLeft, new Vector2(108f, 0f), new Vector2(width - 238f, RowHeight - 6f));
        what.resizeTextForBestFit = true;
        what.resizeTextMinSize = 14;
        what.resizeTextMaxSize = 22;
        // Markup in a description is shown as plain characters.
        what.supportRichText = false;
        var mark = UiKit.Label(row.transform, "Mark", "", 22, ShellArt.Ink, TextAnchor.MiddleRight, UiKit.TopRight, new Vector2(-14f, 0f), new Vector2(116f, RowHeight - 6f), bold: true);
        return (row, time, what, mark);
    }
}
