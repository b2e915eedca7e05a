using System;
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>How a field run ended.</summary>
public enum FieldEnding { None, Win, ArcFlash, ShockAtSwitch, ShockAtMotor, CloseCall, OpenedTooSoon, TimeOut }

public sealed partial class GameLogic
{
    public const string EndStep = "end";

    /// <summary>This run's journal (a retry in place opens a new one).</summary>
    public RunJournal? journal;
    private float runStart;

    /// <summary>Raised for every decision as it is recorded (a per-trainee record listens here).</summary>
    public event Action<Decision>? Decided;

    /// <summary>This run's decisions, oldest first; a reset starts a new list.</summary>
    public IReadOnlyList<Decision> Decisions => journal != null ? journal.Entries : Array.Empty<Decision>();

    /// <summary>How the last run ended; None while it runs.</summary>
    public FieldEnding ending { get; private set; }

    private string StepName => "step " + step;

    /// <summary>
    /// The one way a decision enters the record: kept for the run, written to the log and raised
    /// as <see cref="Decided"/>. Every choice, find, advance and the ending pass through here.
    /// </summary>
    public void Decide(string stepName, string action, string detail, bool? right) => journal?.Record(stepName, action, detail, right);

    private void BeginRun(bool firstLoad)
    {
        ending = FieldEnding.None;
        var engine = GameEngine.Require();
        runStart = engine.Time.time;
        // A retry in place is a new attempt; the one it cuts short stays unfinished.
        journal?.Close();
        // Each attempt, a retry in place too, draws from a seed of its own.
        RunSeeds.ForRun(engine);
        journal = RunJournal.Begin(engine, Attempts.FieldJob, 0, EndStep);
        journal.Kept += d => Decided?.Invoke(d);
        Decide(StepName, "run", firstLoad ? "job.started" : "job.restarted", null);
    }

    /// <summary>The field job's endings as the shared kinds: the record's mark comes from the kind.</summary>
    public static EndingKind KindOf(FieldEnding e) => e switch
    {
        FieldEnding.Win => EndingKind.Success,
        FieldEnding.ArcFlash => EndingKind.ArcFlash,
        FieldEnding.ShockAtSwitch or FieldEnding.ShockAtMotor => EndingKind.Shock,
        FieldEnding.CloseCall or FieldEnding.OpenedTooSoon => EndingKind.CloseCall,
        _ => EndingKind.CouldNotGoOn,
    };

    /// <summary>The ending: each id of what went wrong is a recorded fault, then the ending with its kind.</summary>
    private void End(FieldEnding kind, string issues, IReadOnlyList<string> issueIds)
    {
        ending = kind;
        runEnded = true;
        Log.Info("Field ending: " + kind + (issues.Length > 0 ? ": " + issues.Replace("\n", " ").Trim() : ""));
        foreach (var id in issueIds) Decide(EndStep, "fault", id, false);
        journal?.End(kind.ToString(), KindOf(kind), GameEngine.Require().Time.time - runStart);
    }
}
