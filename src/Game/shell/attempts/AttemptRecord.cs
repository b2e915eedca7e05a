using System;
using System.Collections.Generic;

namespace Voltwarden;

/// <summary>How an attempt ended, as the results screen marks it.</summary>
public enum AttemptMark { Right, CloseCall, Injury, Unfinished }

public static class AttemptMarks
{
    public const string Right = "right", CloseCall = "close call", Injury = "injury", Unfinished = "unfinished";

    /// <summary>
    /// The job's own kind when it names one of the marks; otherwise read from the ending: "success" is
    /// right, a "CC" tag a close call, an "AF" or "S" tag an injury.
    /// </summary>
    public static AttemptMark Of(bool finished, string kind, string ending)
    {
        if (!finished) return AttemptMark.Unfinished;
        switch (kind.Trim().ToLowerInvariant())
        {
            case Right: case "success": case "safe": return AttemptMark.Right;
            case CloseCall: case "closecall": case "close-call": return AttemptMark.CloseCall;
            case Injury: case "shock": case "arc flash": return AttemptMark.Injury;
            case Unfinished: case "time out": case "timeout": return AttemptMark.Unfinished;
        }
        if (ending.Equals("success", StringComparison.OrdinalIgnoreCase)) return AttemptMark.Right;
        if (ending.StartsWith("CC", StringComparison.Ordinal)) return AttemptMark.CloseCall;
        if (ending.StartsWith("AF", StringComparison.Ordinal) || ending.StartsWith('S')) return AttemptMark.Injury;
        return AttemptMark.Unfinished;
    }

    public static string Name(AttemptMark m) => m switch
    {
        AttemptMark.Right => Right,
        AttemptMark.CloseCall => CloseCall,
        AttemptMark.Injury => Injury,
        _ => Unfinished,
    };
}

/// <summary>One decision of an attempt, in the order it was made.</summary>
/// <param name="Wrong">on a retry line: what was wrong with the decision taken again</param>
/// <param name="Try">on a retry line: which wrong try it was (1 for the first)</param>
public sealed record AttemptDecision(int Number, string Step, string Action, string Detail, bool? Right, float GameTime, string Wrong = "", int Try = 0);

/// <summary>
/// One attempt as read back: what its start and end lines say and a count of its decisions. The
/// decisions themselves are read from the file only when asked for (<see cref="AttemptLog.Decisions"/>),
/// so a long history opens quickly.
/// </summary>
public sealed class AttemptRecord
{
    public string Id { get; internal set; } = "";
    /// <summary>The record prefix of the player (trainee or platform identifier); empty for anonymous play.</summary>
    public string Player { get; internal set; } = "";
    public string Trainee { get; internal set; } = "";
    public string Job { get; internal set; } = "";
    public int Variant { get; internal set; }
    public int Seed { get; internal set; }
    public DateTimeOffset Started { get; internal set; }

    /// <summary>False when no end line was written: the run was cut off (crash, closed window, left mid-job).</summary>
    public bool Finished { get; internal set; }
    public string Ending { get; internal set; } = "";
    public string Kind { get; internal set; } = "";
    public string FeedbackTitle { get; internal set; } = "";
    public float RunSeconds { get; internal set; }
    public bool DevKey { get; internal set; }

    public int DecisionCount { get; internal set; }
    public int WrongDecisions { get; internal set; }
    public AttemptDecision? FirstWrong { get; internal set; }

    public AttemptMark Mark => AttemptMarks.Of(Finished, Kind, Ending);

    /// <summary>"practice" or "assessment" (a record from before the modes was an assessment).</summary>
    public string Mode { get; internal set; } = TrainingModes.AssessmentName;

    public bool IsPractice => Mode == TrainingModes.PracticeName;

    /// <summary>Decisions taken again in practice, by step, in the order the steps first needed one.</summary>
    public IReadOnlyList<KeyValuePair<string, int>> RetriesByStep => retries ?? (IReadOnlyList<KeyValuePair<string, int>>)Array.Empty<KeyValuePair<string, int>>();

    public int RetryCount { get; private set; }

    private List<KeyValuePair<string, int>>? retries;

    internal void SetRetries(List<KeyValuePair<string, int>>? byStep, int count) => (retries, RetryCount) = (byStep, count);

    internal static void CountRetry(ref List<KeyValuePair<string, int>>? byStep, string step)
    {
        byStep ??= new List<KeyValuePair<string, int>>(2);
        int i = byStep.FindIndex(r => r.Key == step);
        if (i < 0) byStep.Add(new(step, 1));
        else byStep[i] = new(step, byStep[i].Value + 1);
    }

    /// <summary>Where the attempt is in the file: its id as indexed, its start line, and the end of its last line.</summary>
    internal AttemptLog.IdKey key;
    internal long startOffset, lastEnd;
}
