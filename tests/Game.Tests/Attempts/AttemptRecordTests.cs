/*
 * Checks the attempts file as a record that survives crashes, damage and an unusable folder. Tests
 * write through the fixture's Run, which appends a start line, a line per decision and an end
 * line, then look at the raw JSON lines or at what Read rebuilds from them. Several tests damage
 * the file between the two steps, so the order of writing, damaging and reading is what they are
 * about. Reading can itself change the disk: a complete line that cannot be understood moves to a
 * file with the suffix .bad. The last test checks the rule for an attempt's mark without a file.
 */
using System.IO;
using System.Linq;
using System.Text;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Attempts;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the fixture
/// makes its engine the current one before it records.
/// </summary>
[Collection("engine statics")]
public sealed class AttemptRecordTests : AttemptsFixture
{
    [Fact]
    public void A_scripted_run_writes_each_decision_in_order_with_its_mark_then_the_ending()
    {
        // The last value is the judgement, and null means the decision was not judged. Of these
        // five, two are false and one is null, so WrongDecisions must be 2 and not 3.
        var decisions = new (string, string, string, bool?)[]
        {
            ("PPEBody", "option", "Arc-rated coverall 8 cal/cm²", true),
            ("GloveInspection", "accept defect", "Pinhole in the left glove", false),
            ("Bucket", "bucket", "3B", true),
            ("Disconnect", "switch", "opened, standing to the side", null),
            ("Test", "test", "phase to ground", false),
        };
        Run(Voltwarden.Attempts.StepJob, 2, "AF02", "injury", decisions);

        // One line per event, written as it happened.
        var objs = FileObjects();
        // Five decisions make seven lines, because the start and the end each take one.
        Assert.Equal(new[] { "start", "decision", "decision", "decision", "decision", "decision", "end" }, objs.Select(o => (string)o["type"]!));
        Assert.Equal(("Game", 2, 42), ((string)objs[0]["job"]!, (int)objs[0]["variant"]!, (int)objs[0]["seed"]!));
        Assert.Equal(OwnerOnly, ModeOf(AttemptsPath));

        var a = Assert.Single(Read().Attempts);
        Assert.True(a.Finished);
        // Run places decisions one second apart and ends half a second after the last, so five
        // decisions give 5.5 seconds.
        Assert.Equal(("AF02", "injury", "Feedback for AF02", 5.5f, false, AttemptMark.Injury), (a.Ending, a.Kind, a.FeedbackTitle, a.RunSeconds, a.DevKey, a.Mark));
        Assert.Equal((5, 2), (a.DecisionCount, a.WrongDecisions));
        Assert.Equal(("GloveInspection", "accept defect", "Pinhole in the left glove"), (a.FirstWrong!.Step, a.FirstWrong.Action, a.FirstWrong.Detail));
        // The attempt comes from one read and its decisions from a second one, which works because
        // the file has not changed in between.
        var back = Read().Decisions(a);
        Assert.Equal(decisions, back.Select(d => (d.Step, d.Action, d.Detail, d.Right)).ToArray());
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, back.Select(d => d.Number));
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 5f }, back.Select(d => d.GameTime));
    }

    [Fact]
    public void Nothing_is_written_after_the_end_and_a_run_left_open_reads_as_unfinished()
    {
        // Run has already ended this attempt, so the two calls below must leave no trace. If they
        // were accepted, the decision count would be 2 and the ending AF01 with an injury mark.
        var first = Run(Voltwarden.Attempts.FieldJob, 1, "success", "right", ("Source", "source", "Panel B", true));
        first.Decision("late", "x", "y", true, 9f);
        first.End("AF01", "injury", "again", 1f, true);
        // The next run is cut off: the window closed before an ending.
        Run(Voltwarden.Attempts.StepJob, 3, null, "", ("PPEBody", "option", "Cotton shirt", false));

        var log = Read();
        Assert.Equal(2, log.Attempts.Count);
        Assert.Equal((true, "success", 1, AttemptMark.Right), (log.Attempts[0].Finished, log.Attempts[0].Ending, log.Attempts[0].DecisionCount, log.Attempts[0].Mark));
        Assert.Equal((false, AttemptMark.Unfinished, 1), (log.Attempts[1].Finished, log.Attempts[1].Mark, log.Attempts[1].WrongDecisions));
        // Attempts keeps the order of the file, oldest first, and NewestFirst hands out the same
        // objects in reverse, not copies.
        Assert.Same(log.Attempts[1], log.NewestFirst()[0]);
    }

    [Fact]
    public void A_line_cut_off_by_a_crash_is_left_alone_and_the_next_run_starts_on_a_line_of_its_own()
    {
        Run(Voltwarden.Attempts.StepJob, 1, null, "", ("PPEBody", "option", "Coverall", true), ("Gloves", "option", "Class 00", false));
        string whole = File.ReadAllText(AttemptsPath);
        // The piece has no line break at its end, which is how the reader tells a line still being
        // written from a complete bad one.
        File.AppendAllText(AttemptsPath, "{\"type\":\"decision\",\"id\":\"");

        // A running game may still be writing its last line: it is not moved while unfinished.
        var cut = Assert.Single(Read().Attempts);
        Assert.Equal((false, 2), (cut.Finished, cut.DecisionCount));
        Assert.False(File.Exists(AttemptsPath + ".bad"));

        // The new run must first end the torn line. Otherwise its start line would be glued to the
        // piece and the whole run would be lost with it.
        Run(Voltwarden.Attempts.StepJob, 2, "success", "right", ("PPEBody", "option", "Coverall", true));
        var log = Read();
        Assert.Equal(2, log.Attempts.Count);
        Assert.True(log.Attempts[1].Finished);
        // The torn piece has become a whole bad line and is set aside; what was whole is kept.
        Assert.StartsWith(whole, File.ReadAllText(AttemptsPath));
        Assert.Equal("{\"type\":\"decision\",\"id\":\"\n", File.ReadAllText(AttemptsPath + ".bad"));
    }

    [Fact]
    public void An_unreadable_line_is_set_aside_and_blanked_in_place_with_its_number_logged_and_the_rest_still_shows()
    {
        Run(Voltwarden.Attempts.StepJob, 1, "CC03", "close call", ("PPEBody", "option", "Coverall", true));
        var lines = FileLines().ToList();
        // This is valid JSON with a known type, but "right" holds a string where true, false or
        // null belongs. Its detail also serves to show that the log does not repeat what a line
        // says.
        const string secret = "{\"type\":\"decision\",\"id\":\"x\",\"detail\":\"Jane Roe's private note\",\"right\":\"maybe\"}";
        var bad = new[]
        {
            secret, "not json at all", "{\"type\":\"launch\",\"id\":\"x\"}",
            // A time beyond float's range would read as infinity.
            "{\"type\":\"end\",\"id\":\"x\",\"runSeconds\":1e39}",
        };
        lines.InsertRange(1, bad);
        // Lines joined from a file an editor saved with a byte-order mark still read.
        lines[^1] = "\uFEFF" + lines[^1];
        File.WriteAllText(AttemptsPath, string.Join("\n", lines) + "\n", new UTF8Encoding(false));
        long length = new FileInfo(AttemptsPath).Length;

        var a = Assert.Single(Read().Attempts);
        Assert.Equal((true, 1, AttemptMark.CloseCall), (a.Finished, a.DecisionCount, a.Mark));
        // Blanked where they stood: the file keeps its length and every other line its place.
        Assert.Equal(length, new FileInfo(AttemptsPath).Length);
        // Of seven lines, the start, decision and end still hold text; the four bad ones are now
        // only white space.
        Assert.Equal(3, File.ReadAllLines(AttemptsPath).Count(l => l.Trim().Length > 0));
        Assert.Equal(bad, File.ReadAllLines(AttemptsPath + ".bad"));
        Assert.Equal(OwnerOnly, ModeOf(AttemptsPath + ".bad"));
        Assert.Equal(OwnerOnly, ModeOf(AttemptsPath));
        foreach (int n in new[] { 2, 3, 4, 5 })
            Assert.True(host.Log.Contains($"attempts.jsonl: line {n} could not be read; set aside in attempts.jsonl.bad"), $"no log line for line {n}");
        Assert.DoesNotContain(host.Log.Lines, l => l.Message.Contains("Jane Roe") || l.Message.Contains("not json"));

        // Read again: nothing left to set aside.
        Assert.Single(Read().Attempts);
        // Blanked lines are skipped without complaint, so a second read adds nothing: the count
        // stays 4 and does not become 8.
        Assert.Equal(4, File.ReadAllLines(AttemptsPath + ".bad").Length);
    }

    [Fact]
    public void A_data_folder_that_cannot_take_the_file_costs_the_record_not_the_run()
    {
        // A folder standing where the file should be makes opening it fail on any platform,
        // without touching permissions.
        Directory.CreateDirectory(AttemptsPath);
        var a = Run(Voltwarden.Attempts.StepJob, 1, "success", "right", ("PPEBody", "option", "Coverall", true));
        Assert.True(a.Ended);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("this run is not recorded"));
        Assert.Empty(Read().Attempts);
    }

    /// <summary>
    /// An unfinished run is marked so whatever else it says. Next the kind decides, so "right" wins
    /// over AF01, and only an empty kind falls back to the ending. A finished run with "time out"
    /// and "Timer" matches neither and is marked unfinished too.
    /// </summary>
    [Theory]
    [InlineData(true, "right", "AF01", AttemptMark.Right)]
    [InlineData(true, "close call", "success", AttemptMark.CloseCall)]
    [InlineData(true, "injury", "", AttemptMark.Injury)]
    [InlineData(true, "", "success", AttemptMark.Right)]
    [InlineData(true, "", "CC02", AttemptMark.CloseCall)]
    [InlineData(true, "", "S01", AttemptMark.Injury)]
    [InlineData(true, "", "AF04", AttemptMark.Injury)]
    [InlineData(true, "time out", "Timer", AttemptMark.Unfinished)]
    [InlineData(false, "right", "success", AttemptMark.Unfinished)]
    public void The_mark_follows_the_jobs_kind_and_else_the_ending(bool finished, string kind, string ending, AttemptMark mark)
        => Assert.Equal(mark, AttemptMarks.Of(finished, kind, ending));
}
