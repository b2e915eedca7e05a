using System;
using System.Collections.Generic;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>One decision of the trainee (or the end of the run), as the journal keeps it.</summary>
public readonly record struct Decision(float seconds, string step, string action, string detail, bool? right)
{
    public override string ToString()
        => $"{step} | {action} | {detail} | {(right == null ? "-" : right.Value ? "right" : "wrong")}";
}

/// <summary>
/// The one place every decision of the step-driven job passes through: an option picked, a
/// defect flagged or accepted, a bucket tapped, a switch thrown, a lock applied, a test made, a
/// development key, and the ending with its tag. Each is written to the log and kept for the run;
/// subscribers hear of each as it happens (a per-trainee file can hang off <see cref="Recorded"/>).
/// </summary>
public static class RunJournal
{
    public const string EndStep = "run";
    public const string EndAction = "end";

    private static readonly List<Decision> entries = new();
    private static float startedAt;
    // The trainee's record of this run in the data folder; it hears every entry as it is kept.
    private static AttemptHandle? attempt;
    private static bool devKeyUsed;

    public static event Action<Decision>? Recorded;

    public static IReadOnlyList<Decision> Entries => entries;

    /// <summary>The ending of this run ("success", a failure tag, or null while it goes on).</summary>
    public static string? Ending { get; private set; }

    [StaticReset]
    internal static void ResetStatics()
    {
        entries.Clear();
        Recorded = null;
        Ending = null;
        startedAt = 0f;
        attempt = null;
        devKeyUsed = false;
    }

    /// <summary>A new run: the list starts empty (subscribers stay).</summary>
    public static void Begin(int scenario)
    {
        entries.Clear();
        Ending = null;
        startedAt = GameEngine.Current?.Time.time ?? 0f;
        devKeyUsed = false;
        var engine = GameEngine.Current;
        attempt = engine != null ? Attempts.Begin(engine, Attempts.StepJob, scenario, engine.Random.Seed) : null;
        Record(EndStep, "start", "variant " + scenario);
    }

    public static void Record(string step, string action, string detail, bool? right = null)
    {
        var engine = GameEngine.Current;
        var d = new Decision((engine?.Time.time ?? 0f) - startedAt, step, action, detail ?? "", right);
        entries.Add(d);
        if (step == "dev") devKeyUsed = true;
        // The start and the end are the record's own lines, not decisions.
        if (!(step == EndStep && (action == "start" || action == EndAction))) attempt?.Decision(step, action, d.detail, right, d.seconds);
        engine?.Log.Info("Decision: " + d);
        try { Recorded?.Invoke(d); }
        catch (Exception e) { engine?.Log.Exception(e, "A run journal subscriber failed"); }
    }

    /// <summary>The run's ending: "success", a failure tag, or a reason the job could not go on.</summary>
    public static void End(string ending, float runSeconds, bool? right)
    {
        Ending = ending;
        Record(EndStep, EndAction, ending + " after " + runSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s", right);
        // The title the trainee read on the results panel, placeholders filled.
        string title = GameController.instance?.feedbacks.Find(f => f.tag == ending)?.reason ?? "";
        attempt?.End(ending, right == null ? AttemptMarks.Unfinished : AttemptMarks.Name(AttemptMarks.Of(true, "", ending)), title, runSeconds, devKeyUsed);
        attempt = null;
    }
}
