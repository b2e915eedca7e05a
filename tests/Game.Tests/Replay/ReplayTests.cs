using System;
using System.IO;
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Replay;

[Collection("engine statics")]
public sealed class ReplayDeterminismTests : ReplayFixture
{
    [Theory]
    [InlineData(SceneNames.Game, 1, false)]
    [InlineData(SceneNames.Game, 2, true)]
    [InlineData(SceneNames.Game, 3, false)]
    [InlineData(SceneNames.Game, 4, true)]
    [InlineData(SceneNames.FieldJob, 1, false)]
    [InlineData(SceneNames.FieldJob, 2, true)]
    [InlineData(SceneNames.FieldJob, 3, false)]
    [InlineData(SceneNames.FieldJob, 4, true)]
    public void A_random_input_run_replays_to_the_same_decisions_and_ending_and_leaves_the_records_as_they_were(string job, int seed, bool varyingFrameRate)
    {
        // Long enough for the field job's countdown to run out, so its time-out ending is replayed too.
        Monkey(job, seed, job == SceneNames.FieldJob ? 11500 : 4000, varyingFrameRate);
        host.Dispose();
        var attempts = RecordedAttempts();
        // The monkey got somewhere: the table is worth only as much as the runs it replays.
        Assert.True(attempts.Sum(a => a.DecisionCount) >= 5, $"only {attempts.Sum(a => a.DecisionCount)} decisions in {attempts.Count} attempts");
        string attemptsFile = AttemptLog.PathIn(dataDir), prefsFile = DataFolders.PreferencesFile(dataDir);
        byte[] attemptsBefore = File.ReadAllBytes(attemptsFile), prefsBefore = File.ReadAllBytes(prefsFile);
        var filesBefore = Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories).Order().ToArray();

        foreach (var a in attempts)
        {
            var (code, output) = Replay(a.Id);
            Assert.True(code == ReplayCommand.Same, $"attempt {a.Id} ({a.Job}, {a.DecisionCount} decisions, {(a.Finished ? a.Ending : "unfinished")}):\n{output}");
        }
        host.Dispose();

        Assert.Equal(attemptsBefore, File.ReadAllBytes(attemptsFile));
        Assert.Equal(prefsBefore, File.ReadAllBytes(prefsFile));
        Assert.Equal(filesBefore, Directory.GetFiles(dataDir, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".log", StringComparison.Ordinal)).Order().ToArray());
    }
}
