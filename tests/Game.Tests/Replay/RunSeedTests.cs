/*
 * Checks that each attempt records its own seed, by playing a job several times in a row and
 * reading the seeds from the "start" lines of the attempts file. The field job is retried after
 * its time runs out, the step job is restarted after the F key ends it. For the field job the
 * whole sequence must also come out the same a second time.
 */
using System.Collections.Generic;
using System.Linq;
using Voltwarden.Engine;
using Voltwarden.Tests.Attempts;
using Voltwarden.Tests.Field;
using Voltwarden.Tests.Scenario;
using Xunit;

namespace Voltwarden.Tests.Replay;

/// <summary>Each attempt draws from a seed of its own; the engine's seed fixes the whole sequence of them.</summary>
[Collection("engine statics")]
public sealed class FieldRunSeedTests : ReplayFixture
{
    private List<int> FourTimedOutAttempts()
    {
        StartField();
        for (int i = 0; i < 3; i++)
        {
            // Outlasts the countdown, so the score card with its retry button appears. Three
            // retries after the first start make four attempts; the last is only begun, but its
            // start line already holds the seed.
            host.StepSeconds(180.2f);
            WaitCard();
            TapPath("ScoreCanvas/FinalScore/Card/TryAgain");
        }
        Engine.MakeCurrent();
        return AttemptLines.Read(dataDir).Where(l => l.GetProperty("type").GetString() == "start").Select(l => l.GetProperty("seed").GetInt32()).ToList();
    }

    [Fact]
    public void A_retry_takes_the_next_seed_and_the_same_engine_seed_gives_the_same_sequence()
    {
        var first = FourTimedOutAttempts();
        Assert.Equal(4, first.Count);
        Assert.Equal(4, first.Distinct().Count());

        // Each retry in place replays from its own recording, which continues the first one's.
        var ids = RecordedAttempts().Select(a => a.Id).ToList();
        foreach (var id in ids.Skip(1))
        {
            var (code, output) = Replay(id);
            Assert.True(code == ReplayCommand.Same, output);
        }

        // Without this the second round would read eight start lines, the first four among them.
        System.IO.File.Delete(System.IO.Path.Combine(dataDir, "attempts.jsonl"));
        Assert.Equal(first, FourTimedOutAttempts());
    }
}

[Collection("engine statics")]
public sealed class StepRunSeedTests : JobFixture
{
    [Fact]
    public void Each_run_of_the_step_job_records_a_seed_of_its_own()
    {
        StartJob(variant: null);
        for (int i = 0; i < 2; i++)
        {
            host.PressKey(Key.F);
            WaitPanelButtons("ResultsPanel");
            host.Tap("EndCanvas/ResultsPanel/Buttons/RestartButton");
            // Waits for the new run to be under way, so the next F key ends that one and not the
            // finished run.
            Assert.True(host.StepUntil(() => GameController.instance is { RunEnded: false } && StepName == StepNames.Intro, 600), "the job did not start again");
        }
        Engine.MakeCurrent();
        var seeds = AttemptLines.Read(dataDir).Where(l => l.GetProperty("type").GetString() == "start").Select(l => l.GetProperty("seed").GetInt32()).ToList();
        Assert.Equal(3, seeds.Count);
        Assert.Equal(3, seeds.Distinct().Count());
    }
}
