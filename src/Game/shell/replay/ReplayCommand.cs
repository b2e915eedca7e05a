using System.Collections.Generic;
using System.IO;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// <c>--replay ATTEMPT_ID --headless</c>: plays an attempt's recording as fast as it goes, prints the
/// replayed decisions and says whether they are the recorded ones (exit 0) or where they part (1).
/// An attempt that cannot be replayed is refused with one line (exit 2).
/// </summary>
public static class ReplayCommand
{
    public const int Same = 0, Different = 1, Refused = 2;

    /// <summary>What the replay is checked against: the attempt's record and its decisions; null with the reason.</summary>
    public static (AttemptRecord record, List<AttemptDecision> decisions)? Recorded(string dataDir, string attemptId, EngineLog log, out string problem)
    {
        var attempts = AttemptLog.Read(AttemptLog.PathIn(dataDir), log);
        foreach (var a in attempts.Records())
            if (a.Id == attemptId)
            {
                problem = "";
                return (a, attempts.Decisions(a));
            }
        problem = $"no attempt {attemptId} in {AttemptLog.FileName}";
        return null;
    }

    public static int RunHeadless(GameEngine engine, string dataDir, string attemptId, TextWriter stdout, TextWriter stderr)
    {
        var recorded = Recorded(dataDir, attemptId, engine.Log, out string problem);
        var file = recorded != null ? ReplayFile.Load(dataDir, attemptId, out problem) : null;
        if (recorded == null || file == null)
        {
            stderr.WriteLine($"voltwarden: {problem}");
            engine.Log.Warning($"Replay of {attemptId} refused: {problem}");
            return Refused;
        }
        var run = ReplayRun.Start(engine, file);
        run.PlayToEnd();
        var replayed = run.Target;
        if (replayed != null)
        {
            foreach (var d in replayed.Decisions) stdout.WriteLine(ReplayRun.Describe(d));
            if (replayed.Finished) stdout.WriteLine($"ending: {replayed.Ending} ({replayed.Kind})");
        }
        var (record, decisions) = recorded.Value;
        string? difference = ReplayRun.FirstDifference(record, decisions, replayed);
        if (difference == null)
        {
            stdout.WriteLine($"replay of {attemptId} matches the record ({decisions.Count} decisions, {run.FramesPlayed} frames)");
            return Same;
        }
        stdout.WriteLine($"replay of {attemptId} differs from the record at {difference}");
        engine.Log.Warning($"Replay of {attemptId} differs from the record at {difference}");
        return Different;
    }
}
