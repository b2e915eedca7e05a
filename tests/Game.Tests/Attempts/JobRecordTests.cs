/*
 * Plays a whole job through its fixture, then reads attempts.jsonl back and compares it with what
 * the game kept in memory: RunJournal for the step job, Logic.Decisions for the field job.
 * AttemptLines parses the file for both test classes. Each test plays, waits for the closing panel
 * or card, and only then reads, because it takes the last line of the file to be the ending.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Voltwarden.Tests.Field;
using Voltwarden.Tests.Scenario;
using Xunit;

namespace Voltwarden.Tests.Attempts;

/// <summary>What a trainee's run leaves in the attempts file: every decision in order, then the ending.</summary>
internal static class AttemptLines
{
    /// <summary>
    /// Blank lines are dropped because parsing one would throw, while a malformed line still fails
    /// the test. Clone detaches each element from its JsonDocument, so it stays usable without it.
    /// </summary>
    public static List<JsonElement> Read(string dataDir)
        => File.ReadAllLines(Path.Combine(dataDir, "attempts.jsonl")).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    /// <summary>
    /// The mark has three states: true gives "right", false gives "wrong", and a missing or null
    /// member gives null, meaning the decision was not judged.
    /// </summary>
    public static string? Right(JsonElement e) => e.TryGetProperty("right", out var r) && r.ValueKind != JsonValueKind.Null ? (r.GetBoolean() ? "right" : "wrong") : null;
}

[Collection("engine statics")]
public sealed class StepJobRecordTests : JobFixture
{
    [Fact]
    public void A_run_of_the_step_job_is_recorded_decision_by_decision_with_its_ending_and_the_title_the_trainee_read()
    {
        Play(new Plan(variant: 1, suitRight: false));
        WaitPanelButtons("ResultsPanel");
        Engine.MakeCurrent();

        var lines = AttemptLines.Read(dataDir);
        var start = lines[0];
        Assert.Equal("start", start.GetProperty("type").GetString());
        Assert.Equal("Game", start.GetProperty("job").GetString());
        Assert.Equal(1, start.GetProperty("variant").GetInt32());

        // The file holds the journal's decisions, in order, with their marks; start and end are its own lines.
        var journal = RunJournal.Running!.Entries.Where(e => !(e.step == RunJournal.EndStep && (e.action == "start" || e.action == RunJournal.EndAction))).ToList();
        var recorded = lines.Where(l => l.GetProperty("type").GetString() == "decision").ToList();
        // Tuples are compared as sequences, so a lost, doubled or reordered decision fails as
        // surely as a changed one. The journal's nullable mark is mapped to the same three values
        // that Right returns.
        Assert.Equal(journal.Select(e => (e.step, e.action, e.detail, e.right == null ? null : e.right.Value ? "right" : "wrong")),
            recorded.Select(d => (d.GetProperty("step").GetString()!, d.GetProperty("action").GetString()!, d.GetProperty("detail").GetString()!, AttemptLines.Right(d))));
        // The plan chose the wrong suit, so this mark must be there; the comparison above would
        // also pass on two empty lists.
        Assert.Contains(recorded, d => d.GetProperty("action").GetString() == "choose suit" && AttemptLines.Right(d) == "wrong");

        var end = lines[^1];
        Assert.Equal("end", end.GetProperty("type").GetString());
        Assert.Equal("AF01", end.GetProperty("ending").GetString());
        Assert.Equal("injury", end.GetProperty("kind").GetString());
        // The record keeps ids only; the results screen words the ending in its reader's language.
        Assert.Equal("", end.GetProperty("feedback").GetString());
        // Single also proves that the run left exactly one attempt in the data folder.
        var record = AttemptLog.Read(AttemptLog.PathIn(dataDir), Engine.Log).Attempts.Single();
        var words = new DecisionWords(Engine);
        // The title is rebuilt from the stored ids and compared with the label on screen, so the
        // record and the results panel cannot drift apart in wording.
        Assert.Equal(Label("EndCanvas/ResultsPanel/Issue/Title"), words.FeedbackTitle(record, AttemptLog.Read(AttemptLog.PathIn(dataDir), Engine.Log).Decisions(record)));
        Assert.False(end.GetProperty("devKey").GetBoolean());
    }
}

[Collection("engine statics")]
public sealed class FieldJobRecordTests : FieldFixture
{
    [Fact]
    public void A_run_of_the_field_job_is_recorded_decision_by_decision_with_its_ending()
    {
        StartField();
        Play(new Trainee { lockOut = false });
        WaitCard();
        Engine.MakeCurrent();

        var lines = AttemptLines.Read(dataDir);
        Assert.Equal("FieldJob", lines[0].GetProperty("job").GetString());
        // The closing action is left out because the file carries it as the end line, not as a
        // decision.
        var decided = Logic.Decisions.Where(d => d.action != RunJournal.EndAction).ToList();
        var recorded = lines.Where(l => l.GetProperty("type").GetString() == "decision").ToList();
        Assert.Equal(decided.Select(d => (d.step, d.action, d.detail, d.right == null ? null : d.right.Value ? "right" : "wrong")),
            recorded.Select(d => (d.GetProperty("step").GetString()!, d.GetProperty("action").GetString()!, d.GetProperty("detail").GetString()!, AttemptLines.Right(d))));

        var end = lines[^1];
        Assert.Equal(Logic.ending.ToString(), end.GetProperty("ending").GetString());
        // The ending is taken from the logic, but the kind is fixed here: a trainee who skips the
        // lockout ends this job with a close call.
        Assert.Equal("close call", end.GetProperty("kind").GetString());
    }
}
