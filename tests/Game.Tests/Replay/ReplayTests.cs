/*
 * Checks that recorded runs replay to the same decisions and ending, that altered or missing
 * recordings are reported, and that the results screen and the viewer can play them. The tests
 * share one pattern: drive the app through a host to record a run, dispose the host, read the
 * attempts back from the data folder, then replay them in a fresh engine over that same folder.
 * The host field is reused throughout, so each new boot or replay ends the one before. Engine
 * statics are shared too, hence the common collection.
 */
using System;
using System.IO;
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Replay;

[Collection("engine statics")]
public sealed class ReplayDeterminismTests : ReplayFixture
{
    /// <summary>
    /// Columns: job, seed, varying frame rate, Spanish. The seed also fixes the random input, so a
    /// failing row can be run again: seed 2 with varying frames draws from Random(2 * 7919 + 1),
    /// that is 15839.
    /// </summary>
    [Theory]
    [InlineData(SceneNames.Game, 1, false, false)]
    [InlineData(SceneNames.Game, 2, true, false)]
    [InlineData(SceneNames.Game, 3, false, false)]
    [InlineData(SceneNames.Game, 4, true, false)]
    [InlineData(SceneNames.Game, 5, true, true)]
    [InlineData(SceneNames.FieldJob, 1, false, false)]
    [InlineData(SceneNames.FieldJob, 2, true, false)]
    [InlineData(SceneNames.FieldJob, 3, false, false)]
    [InlineData(SceneNames.FieldJob, 4, true, false)]
    [InlineData(SceneNames.FieldJob, 5, false, true)]
    public void A_random_input_run_replays_to_the_same_decisions_and_ending_and_leaves_the_records_as_they_were(string job, int seed, bool varyingFrameRate, bool spanish)
    {
        // Long enough for the field job's countdown to run out, so its time-out ending is replayed too.
        Monkey(job, seed, job == SceneNames.FieldJob ? 11500 : 4000, varyingFrameRate, spanish);
        // Ends the recording run before its files are read. The field keeps the disposed host, and
        // the next boot or replay disposes it again, so Dispose must bear a second call.
        host.Dispose();
        if (spanish)
        {
            // The trainer watches in English: the replay still reads what the trainee read.
            BootWithSeed(seed);
            // Done before the preferences are read as the state to keep, so this change is not
            // taken for one made by a replay.
            TraineeLanguage.Set(Engine, TraineeLanguage.English);
            host.Dispose();
        }
        var attempts = RecordedAttempts();
        // The monkey got somewhere: the table is worth only as much as the runs it replays.
        Assert.True(attempts.Sum(a => a.DecisionCount) >= 5, $"only {attempts.Sum(a => a.DecisionCount)} decisions in {attempts.Count} attempts");
        string attemptsFile = AttemptLog.PathIn(dataDir), prefsFile = DataFolders.PreferencesFile(dataDir);
        byte[] attemptsBefore = File.ReadAllBytes(attemptsFile), prefsBefore = File.ReadAllBytes(prefsFile);
        var filesBefore = Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories).Order().ToArray();

        foreach (var a in attempts)
        {
            // Each replay boots an engine with seed 12345, not the run's seed, so a match has to
            // come from the recording itself.
            var (code, output) = Replay(a.Id);
            Assert.True(code == ReplayCommand.Same, $"attempt {a.Id} ({a.Job}, {a.DecisionCount} decisions, {(a.Finished ? a.Ending : "unfinished")}):\n{output}");
        }
        host.Dispose();

        Assert.Equal(attemptsBefore, File.ReadAllBytes(attemptsFile));
        Assert.Equal(prefsBefore, File.ReadAllBytes(prefsFile));
        // Log files a replay adds are let through; any other new or missing file fails. Both lists
        // are sorted because the directory listing promises no order.
        Assert.Equal(filesBefore, Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)).Order().ToArray());
    }
}

[Collection("engine statics")]
public sealed class ReplayCheckTests : ReplayFixture
{
    /// <summary>A run of the step job to its end by the F key: a few decisions and an ending, recorded.</summary>
    private string RecordedRun()
    {
        // Single below needs a data folder with no other attempt in it, so a test calls this once,
        // before it adds attempts of its own.
        BootWithSeed(3);
        host.RunScene(0);
        Assert.True(host.StepUntil(() => !IsLoaded("Loading") && StartButton.IsInteractable(), 600));
        host.Tap(Find("MenuCanvas/MainPanel/StartButton"));
        Assert.True(host.StepUntil(() => GameController.instance is { timing: true }, 900), "the job never started");
        host.StepSeconds(2.5f);
        host.Tap("HudCanvas/NextButton");
        host.StepSeconds(3f);
        host.PressKey(Key.F);
        host.StepSeconds(1f);
        host.Dispose();
        var a = Assert.Single(RecordedAttempts());
        // The edits in the theory rely on both conditions: one changes the second decision line,
        // another the end line.
        Assert.True(a.Finished && a.DecisionCount >= 2, $"{a.DecisionCount} decisions, ending '{a.Ending}'");
        return a.Id;
    }

    /// <summary>
    /// Edits the line of the given type that comes after skip others of that type: skip 1 means the
    /// second. seen goes up only on lines of that type, since &amp;&amp; stops before it on the
    /// rest. With no match the lines are written back unchanged.
    /// </summary>
    private void EditLine(string path, string type, int skip, System.Func<string, string> edit)
    {
        var lines = File.ReadAllLines(path);
        int seen = 0;
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].Contains($"\"type\":\"{type}\"") && seen++ == skip) { lines[i] = edit(lines[i]); break; }
        File.WriteAllText(path, string.Join("\n", lines) + "\n");
    }

    [Theory]
    [InlineData("as recorded", ReplayCommand.Same, "matches the record")]
    [InlineData("a decision changed", ReplayCommand.Different, "differs from the record at decision 2")]
    [InlineData("the ending changed", ReplayCommand.Different, "at the ending: recorded AF09")]
    [InlineData("another version", ReplayCommand.Refused, "was made by version 0.9.0/1")]
    [InlineData("no recording", ReplayCommand.Refused, "has no recording")]
    [InlineData("a file name as id", ReplayCommand.Refused, "no attempt ../attempts")]
    public void A_replay_says_whether_it_made_the_recorded_run_and_refuses_what_it_cannot_play(string change, int code, string said)
    {
        string id = RecordedRun();
        // Taken while id is still the real one; the last case replaces it.
        string attempts = AttemptLog.PathIn(dataDir), rec = ReplayPath(id);
        switch (change)
        {
            // Puts "not " at the front of the second decision's detail. The replay still makes the
            // true decision, so the first difference is reported at decision 2.
            case "a decision changed": EditLine(attempts, "decision", 1, l => l.Replace("\"detail\":\"", "\"detail\":\"not ")); break;
            // Works only while the F key ends the run with AF04; otherwise Replace finds nothing
            // and the replay matches.
            case "the ending changed": EditLine(attempts, "end", 0, l => l.Replace("\"ending\":\"AF04\"", "\"ending\":\"AF09\"")); break;
            case "another version":
                // Latin-1 maps every byte to one character and back, so the binary parts of the
                // recording survive the text replacement. Decoding as UTF-8 would spoil bytes that
                // are not valid UTF-8.
                var bytes = File.ReadAllBytes(rec);
                string text = System.Text.Encoding.Latin1.GetString(bytes);
                File.WriteAllBytes(rec, System.Text.Encoding.Latin1.GetBytes(text.Replace(RecordedHeaderVersion, "0.9.0/1")));
                break;
            case "no recording": File.Delete(rec); break;
            case "a file name as id": id = "../attempts"; break;
        }
        var (exit, output) = Replay(id);
        Assert.True(exit == code, output);
        Assert.Contains(said, output);
        // A refusal is a single line over standard output and error together.
        if (code == ReplayCommand.Refused) Assert.Single(output.Split('\n', System.StringSplitOptions.RemoveEmptyEntries));
    }

    private static string RecordedHeaderVersion => RecordingHeader.GameVersion;

    [Fact]
    public void The_results_screen_offers_WATCH_for_a_recorded_attempt_and_says_so_for_one_without_a_recording()
    {
        string id = RecordedRun();
        BootWithSeed(4);
        Engine.MakeCurrent();
        // An attempt from before recordings were kept: its lines only.
        var old = Voltwarden.Attempts.Begin(Engine, Voltwarden.Attempts.FieldJob, 0, 1);
        // Begun after the recorded run, it is the one selected when the screen opens, and the
        // recorded one stands in Row2.
        old.End("TimeOut", AttemptMarks.Unfinished, "", 180f, false);
        var launched = new System.Collections.Generic.List<(string dir, string id)>();
        // Stands in for the real launch and notes its arguments, so the tap on Watch starts
        // nothing. Returning true reports success to the caller.
        AttemptWatch.Launch = (dir, attempt) => { launched.Add((dir, attempt)); return true; };
        host.RunScene(SceneNames.Attempts);
        var screen = Get<AttemptsScreenController>("ResultsCanvas");
        Assert.True(host.StepUntilWorkerDone(() => screen.Loaded));
        host.StepSeconds(0.5f);

        Assert.Equal(old.Id, screen.Selected!.Id);
        Assert.False(Find("ResultsCanvas/DetailPanel/Detail/Watch").activeInHierarchy);
        Assert.True(Find("ResultsCanvas/DetailPanel/Detail/NoRecording").activeInHierarchy);

        host.Tap("ResultsCanvas/ListPanel/Row2");
        Assert.Equal(id, screen.Selected!.Id);
        Assert.False(Find("ResultsCanvas/DetailPanel/Detail/NoRecording").activeInHierarchy);
        host.Tap("ResultsCanvas/DetailPanel/Detail/Watch");
        Assert.Equal(new[] { (dataDir, id) }, launched);
    }
}

[Collection("engine statics")]
public sealed class ReplayViewerTests : ReplayFixture
{
    [Fact]
    public void The_viewer_plays_at_its_speed_pauses_and_jumps_back_to_a_mark_with_the_run_played_afresh()
    {
        Monkey(SceneNames.FieldJob, 2, 3000, varyingFrameRate: false);
        host.Dispose();
        var a = RecordedAttempts().First();
        // A factory rather than one engine, because a jump back plays the run from its start in a
        // new engine.
        GameEngine Fresh()
        {
            var e = new GameEngine(0, new EngineLog { ToStandardError = false }) { DataPath = dataDir, IsReplay = true };
            e.RegisterContent(typeof(IntroScene).Assembly);
            return e;
        }
        var viewer = ReplayViewer.Open(Fresh, dataDir, a.Id, new EngineLog { ToStandardError = false }, out string problem);
        Assert.True(viewer != null, problem);
        GameEngine? replaced = null;
        viewer!.MainReplaced = e => replaced = e;
        try
        {
            Assert.Equal(a.DecisionCount, viewer.Marks.Count);
            // Steps the controls and then the run by one sixtieth of a second, as one displayed
            // frame.
            void Frames(int n) { for (int i = 0; i < n; i++) { viewer.Controls.Step(1f / 60f); viewer.Frame(1f / 60f); } }
            int at = viewer.FramesPlayed;
            Frames(120);
            Assert.InRange(viewer.FramesPlayed - at, 119, 121);
            viewer.SetSpeed(1); // 2×
            at = viewer.FramesPlayed;
            Frames(60);
            // Sixty frames at double speed play about 120 recorded ones; one either way is allowed
            // for rounding.
            Assert.InRange(viewer.FramesPlayed - at, 119, 121);
            viewer.TogglePause();
            at = viewer.FramesPlayed;
            Frames(30);
            Assert.Equal(at, viewer.FramesPlayed);

            // The mark of the second decision, tapped on the timeline: the run starts again and plays up to just before it.
            var first = viewer.Main;
            // The controls live in an engine of their own, separate from viewer.Main, so it is
            // made current before the button is used.
            viewer.Controls.MakeCurrent();
            var mark = viewer.Controls.FindPath("ReplayCanvas/Controls/Timeline/Mark2")!.GetComponent<Button>()!;
            mark.onClick.Invoke();
            Frames(1);
            Assert.NotSame(first, viewer.Main);
            Assert.Same(viewer.Main, replaced);
            // A mark nearer the start than the lead gives 0 instead of a negative frame.
            Assert.Equal(Math.Max(viewer.Marks[1] - ReplayViewer.JumpLeadFrames, 0), viewer.FramesPlayed);
            // Played on from there, it makes the recorded decisions.
            var run = ReplayRun.Of(viewer.Main)!;
            run.PlayToEnd();
            Assert.Null(ReplayRun.FirstDifference(a, AttemptLog.Read(AttemptLog.PathIn(dataDir), new EngineLog { ToStandardError = false }).Decisions(a), run.Target));
        }
        finally
        {
            // Read from the viewer at this point, so it is the engine that replaced the first one
            // if the jump took place.
            viewer.Main.Dispose();
            viewer.Controls.Dispose();
        }
    }
}
