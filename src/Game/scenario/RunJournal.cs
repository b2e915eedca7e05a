using System;
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// One decision of the trainee (or the end of the run), in either job. <paramref name="detail"/>
/// is an id (an option's wear id, a defect's name, a unit's id, a tag, a variant), never the words
/// shown: records read the same in every language and group by option.
/// </summary>
/// <param name="time">Game seconds since the run began.</param>
public readonly record struct Decision(float time, string step, string action, string detail, bool? right)
{
    public override string ToString()
        => $"{step} | {action} | {detail} | {(right == null ? "-" : right.Value ? "right" : "wrong")}";
}

/// <summary>
/// The journal of one run, owned by the job that runs it: every decision passes through
/// <see cref="Record"/> (kept for the run, written to the log and to the trainee's attempt record,
/// raised to subscribers) and the ending through <see cref="End"/>. Either job opens one per run;
/// <see cref="Running"/> is the one being written, for the step objects and shared panels.
/// </summary>
public sealed class RunJournal
{
    public const string EndStep = "run";
    public const string EndAction = "end";
    /// <summary>The step of decisions made with a development key.</summary>
    public const string DevStep = "dev";

    private readonly List<Decision> entries = new();
    private readonly GameEngine engine;
    private readonly float startedAt;
    private readonly string endStep;
    // The trainee's record of this run in the data folder; it hears every entry as it is kept.
    private AttemptHandle? attempt;
    private bool devKeyUsed;

    /// <summary>The journal of the run going on now, in whichever job; null between runs.</summary>
    public static RunJournal? Running { get; private set; }

    [StaticReset]
    internal static void ResetStatics()
    {
        Running = null;
        Recorded = null;
    }

    /// <param name="endStep">the step name the job gives its start and end lines ("run"; the field job's "end")</param>
    private RunJournal(GameEngine engine, string job, int variant, string endStep)
    {
        this.engine = engine;
        this.endStep = endStep;
        Job = job;
        Variant = variant;
        startedAt = engine.Time.time;
        Mode = TrainingModes.Current(engine);
        // The attempt's start line carries the variant, the seed and the mode.
        attempt = Attempts.Begin(engine, job, variant, engine.Random.Seed, TrainingModes.Name(Mode));
        engine.Log.Info($"Run of {job} begins: variant {variant}");
    }

    /// <summary>A new run of <paramref name="job"/>: its attempt record opens, and it becomes the running journal.</summary>
    public static RunJournal Begin(GameEngine engine, string job, int variant, string endStep = EndStep)
    {
        var j = new RunJournal(engine, job, variant, endStep);
        Running = j;
        return j;
    }

    public string Job { get; }
    public int Variant { get; }

    /// <summary>Fixed for the run when it begins: a change on the menu or in the settings counts from the next run.</summary>
    public TrainingMode Mode { get; }

    public const string RetryAction = "retry";

    public IReadOnlyList<Decision> Entries => entries;

    /// <summary>The ending's tag ("success", a failure tag, a field ending), or null while the run goes on.</summary>
    public string? Ending { get; private set; }

    public EndingKind? EndingKind { get; private set; }

    public bool Ended => Ending != null;

    /// <summary>Every decision of every journal, as it is kept (tests and tools listen here).</summary>
    public static event Action<Decision>? Recorded;

    /// <summary>This journal's decisions as they are kept.</summary>
    public event Action<Decision>? Kept;

    /// <summary>After the end a decision (try again, home) is kept for the run but no longer reaches its record.</summary>
    public void Record(string step, string action, string detail, bool? right = null)
    {
        var d = new Decision(engine.Time.time - startedAt, step ?? "", action ?? "", detail ?? "", right);
        entries.Add(d);
        if (d.step == DevStep) devKeyUsed = true;
        attempt?.Decision(d.step, d.action, d.detail, right, d.time);
        Heard(d);
    }

    /// <summary>A wrong decision taken again in practice: which decision, what was wrong with it (a fault or ending id) and which try it was.</summary>
    public void Retry(string step, string decision, string wrong, int tryNumber)
    {
        var d = new Decision(engine.Time.time - startedAt, step ?? "", RetryAction, decision ?? "", null);
        entries.Add(d);
        attempt?.Retry(d.step, d.detail, wrong ?? "", tryNumber, d.time);
        Heard(d);
    }

    /// <summary>The run's ending: its tag and kind, and the run time the trainee was shown.</summary>
    public void End(string ending, EndingKind kind, float runSeconds)
    {
        if (Ended) return;
        var d = new Decision(engine.Time.time - startedAt, endStep, EndAction, ending, kind == global::Voltwarden.EndingKind.Success);
        entries.Add(d);
        Ending = ending;
        EndingKind = kind;
        attempt?.End(ending, AttemptMarks.Name(EndingKinds.Mark(kind)), "", runSeconds, devKeyUsed);
        attempt = null;
        Heard(d);
    }

    /// <summary>The job is left: a journal that did not end stays unfinished in the record.</summary>
    public void Close()
    {
        if (Running == this) Running = null;
    }

    private void Heard(Decision d)
    {
        engine.Log.Info("Decision: " + d);
        try { Kept?.Invoke(d); Recorded?.Invoke(d); }
        catch (Exception e) { engine.Log.Exception(e, "A run journal subscriber failed"); }
    }

    /// <summary>A decision of the running job; nothing when no job runs (a step object built on its own in a tool).</summary>
    public static void Note(string step, string action, string detail, bool? right = null) => Running?.Record(step, action, detail, right);
}
