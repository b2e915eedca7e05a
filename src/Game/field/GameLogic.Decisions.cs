using System;
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>One thing the trainee did (or that happened to the run), in the order it happened.</summary>
/// <param name="time">Game seconds since the run began.</param>
/// <param name="step">The counter's value as the decision was made ("step 7"), or "end" for the ending.</param>
/// <param name="action">What kind of decision: "source", "ppe body", "inspect gloves", "advance", "ending"...</param>
/// <param name="detail">What was chosen or found, in words a trainer reads.</param>
/// <param name="right">Whether the choice was the safe one; null where there is no right or wrong.</param>
public sealed record FieldDecision(float time, string step, string action, string detail, bool? right)
{
    public override string ToString()
        => $"{time,7:F2}s {step} | {action} | {detail}{(right is bool r ? r ? " | right" : " | wrong" : "")}";
}

/// <summary>How a field run ended.</summary>
public enum FieldEnding { None, Win, ArcFlash, ShockAtSwitch, ShockAtMotor, CloseCall, OpenedTooSoon, TimeOut }

public sealed partial class GameLogic
{
    private readonly List<FieldDecision> decisions = new();
    // The trainee's record of this run in the data folder.
    private AttemptHandle? attempt;
    private float runStart;

    /// <summary>Raised for every decision as it is recorded (a per-trainee record listens here).</summary>
    public event Action<FieldDecision>? Decided;

    /// <summary>This run's decisions, oldest first; a reset starts a new list.</summary>
    public IReadOnlyList<FieldDecision> Decisions => decisions;

    /// <summary>How the last run ended; None while it runs.</summary>
    public FieldEnding ending { get; private set; }

    private string StepName => "step " + step;

    /// <summary>
    /// The one way a decision enters the record: kept for the run, written to the log and raised
    /// as <see cref="Decided"/>. Every choice, find, advance and the ending pass through here.
    /// </summary>
    public void Decide(string stepName, string action, string detail, bool? right)
    {
        var d = new FieldDecision(GameEngine.Require().Time.time - runStart, stepName, action, detail, right);
        decisions.Add(d);
        if (stepName != "end") attempt?.Decision(stepName, action, detail, right, d.time);
        Log.Info("Field decision: " + d);
        Decided?.Invoke(d);
    }

    private void BeginRun(bool firstLoad)
    {
        decisions.Clear();
        ending = FieldEnding.None;
        runStart = GameEngine.Require().Time.time;
        // A retry in place is a new attempt; the one it cuts short stays unfinished.
        var engine = GameEngine.Require();
        attempt = Attempts.Begin(engine, Attempts.FieldJob, 0, RunSeeds.ForRun(engine));
        Decide(StepName, "run", firstLoad ? "job started" : "job restarted", null);
    }

    private void End(FieldEnding kind, string issues)
    {
        ending = kind;
        runEnded = true;
        Decide("end", "ending", kind + (issues.Length > 0 ? ": " + issues.Replace("\n", " ").Trim() : ""), kind == FieldEnding.Win);
        string mark = kind switch
        {
            FieldEnding.Win => AttemptMarks.Right,
            FieldEnding.CloseCall or FieldEnding.OpenedTooSoon => AttemptMarks.CloseCall,
            FieldEnding.TimeOut => AttemptMarks.Unfinished,
            _ => AttemptMarks.Injury,
        };
        attempt?.End(kind.ToString(), mark, issues.Replace("\n", " ").Trim(), GameEngine.Require().Time.time - runStart, false);
        attempt = null;
    }
}
