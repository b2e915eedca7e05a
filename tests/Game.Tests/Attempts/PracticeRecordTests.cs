/*
 * Checks how practice runs and their retries are stored, read back, exported as CSV and shown on
 * the results screen. Practice writes an attempt directly through the recorder, without playing a
 * job, and the fixture's Run adds attempts that name no mode for contrast. The first test follows
 * the data through the log reader and AttemptCsv; the second opens the screen and reads its
 * labels.
 */
using System.IO;
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Attempts;

/// <summary>The mode and the retries of practice runs, as the record keeps them and the trainer reads them.</summary>
[Collection("engine statics")]
public sealed class PracticeRecordTests : AttemptsFixture
{
    private const string List = "ResultsCanvas/ListPanel";
    private const string Detail = "ResultsCanvas/DetailPanel/Detail";

    /// <summary>
    /// Each tuple becomes two entries, a wrong decision and then its retry. Two tuples therefore
    /// give decision, retry, decision, retry, which the indexes in the tests rely on.
    /// </summary>
    private void Practice(params (string step, string decision, string wrong, int tryNumber)[] retries)
    {
        Engine.MakeCurrent();
        var a = Voltwarden.Attempts.Begin(Engine, Voltwarden.Attempts.StepJob, 0, 7, TrainingModes.PracticeName);
        float t = 0f;
        foreach (var (step, decision, wrong, n) in retries)
        {
            // The clock advances inside this call, so the first pair is stamped 1, the second 2,
            // and a retry shares the time of the decision it follows.
            a.Decision(step, decision, "x", false, t += 1f);
            a.Retry(step, decision, wrong, n, t);
        }
        a.End("success", "right", "", t + 1f, false);
    }

    [Fact]
    public void Retries_read_back_by_step_and_a_record_without_a_mode_is_an_assessment()
    {
        Practice(("SelectSuit", "choose suit", "suit", 1), ("SelectSuit", "choose suit", "suit", 2), ("SelectBucket", "pick unit", "bucket", 1));
        Run(Voltwarden.Attempts.StepJob, 1, "AF01", "injury", ("SelectSuit", "choose suit", "x", false));
        var log = Read();
        var (practice, assessment) = (log.Attempts[0], log.Attempts[1]);
        // Three retries in all: two at the suit and one at the bucket, counted per step.
        Assert.Equal(("practice", 3, "SelectSuit:2;SelectBucket:1"), (practice.Mode, practice.RetryCount, AttemptCsv.RetriesByStep(practice)));
        Assert.Equal(("assessment", 0), (assessment.Mode, assessment.RetryCount));
        // Index 3 is the second retry at the suit, after decision, retry, decision. It carries its
        // try number and no right or wrong mark.
        var retry = log.Decisions(practice)[3];
        Assert.Equal(("retry", "choose suit", "suit", 2, (bool?)null), (retry.Action, retry.Detail, retry.Wrong, retry.Try, retry.Right));
        // A retry is not a wrong decision of its own: the wrong try is.
        Assert.Equal(3, practice.WrongDecisions);

        var csv = new StringWriter();
        AttemptCsv.Write(csv, log.Attempts);
        // Splitting on bare commas works only while no field in these rows contains one; a quoted
        // comma would shift the columns.
        var rows = csv.ToString().Split("\r\n", System.StringSplitOptions.RemoveEmptyEntries).Select(r => r.Split(',')).ToArray();
        int mode = System.Array.IndexOf(rows[0], "mode");
        // Slicing from "mode" to the end of the row also pins these three as the last columns, in
        // this order.
        Assert.Equal(new[] { "mode", "retries", "retries_by_step" }, rows[0][mode..]);
        Assert.Equal(new[] { "practice", "3", "SelectSuit:2;SelectBucket:1" }, rows[1][mode..]);
        Assert.Equal(new[] { "assessment", "0", "" }, rows[2][mode..]);
    }

    [Fact]
    public void The_results_screen_shows_the_mode_each_retry_and_the_steps_taken_again_most_often()
    {
        PickTrainee("Ana");
        Practice(("SelectBucket", "pick unit", "bucket", 1), ("SelectSuit", "choose suit", "suit", 1));
        Practice(("SelectSuit", "choose suit", "suit", 1), ("SelectSuit", "choose suit", "suit", 2));
        Run(Voltwarden.Attempts.StepJob, 1, "success", "right");
        host.RunScene(AttemptsScreen.Name);
        Assert.True(host.StepUntilWorkerDone(() => Get<AttemptsScreenController>("ResultsCanvas").Loaded));

        // Retries are summed over both practice runs, 1 + 2 = 3 for the suit and 1 for the bucket,
        // with the most repeated step first.
        Assert.Equal("Taken again most often: Body protection ×3, Find the bucket ×1", Get<Text>(List + "/Retries").text);
        // The list runs newest first: the plain run recorded last is Row1, and the practice run
        // with two suit retries is Row2.
        Assert.Equal(new[] { "Step-driven job", "Step-driven job · PRACTICE", "Step-driven job · PRACTICE" },
            Enumerable.Range(1, 3).Select(r => Get<Text>($"{List}/Row{r}/Job").text));
        host.Tap(List + "/Row2");
        Assert.EndsWith("PRACTICE", Get<Text>(Detail + "/When").text);
        Assert.EndsWith("Retries: 2", Get<Text>(Detail + "/Line").text);
        const string timeline = Detail + "/Timeline/Content";
        // Timeline rows count from 1, so Decision4 is the second retry, the same entry as index 3
        // in a decision list.
        Assert.StartsWith("Body protection  ·  taken again: ", Get<Text>(timeline + "/Decision4/What").text);
        Assert.Equal("TRY 2", Get<Text>(timeline + "/Decision4/Mark").text);
        Assert.Equal(ShellArt.SafetyOrange, Get<Text>(timeline + "/Decision4/Mark").color);
    }
}
