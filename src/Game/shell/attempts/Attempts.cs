using System;
using System.Globalization;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The record of every run of either job, for the trainer: the jobs open an attempt when a run
/// starts, add each decision as it is made and close it with the ending. Lines reach the attempts
/// file in the engine's data folder at once, so a run cut short keeps what happened and reads back
/// as unfinished.
/// </summary>
public static class Attempts
{
    public const string StepJob = SceneNames.Game;
    public const string FieldJob = SceneNames.FieldJob;

    /// <summary>Opens a new attempt for the current trainee and appends its start line at once.</summary>
    /// <param name="mode">"practice" or "assessment"; a record without one was an assessment</param>
    public static AttemptHandle Begin(GameEngine engine, string job, int variant, int seed, string? mode = null)
    {
        var writer = AttemptWriter.For(engine);
        var handle = new AttemptHandle(writer, NewId());
        if (!writer.Open()) return handle;
        var prefs = engine.Prefs;
        var w = writer.BeginLine();
        w.WriteString(AttemptLog.Type, AttemptLog.StartType);
        w.WriteString(AttemptLog.Id, handle.Id);
        w.WriteString(AttemptLog.Player, TraineeProfiles.PlayerPrefix(prefs));
        w.WriteString(AttemptLog.Trainee, TraineeProfiles.PlayerName(prefs));
        w.WriteString(AttemptLog.Job, job ?? "");
        w.WriteNumber(AttemptLog.Variant, variant);
        w.WriteNumber(AttemptLog.Seed, seed);
        if (mode != null) w.WriteString(AttemptLog.Mode, mode);
        w.WriteString(AttemptLog.Started, DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
        writer.EndLine();
        Replays.AttemptBegun(engine, handle.Id);
        return handle;
    }

    // Unique enough to tell one machine's attempts apart even when two runs append to one file.
    private static string NewId() => Guid.NewGuid().ToString("N")[..16];
}

/// <summary>
/// One open attempt. Every call appends one line at once; after <see cref="End"/> the handle writes
/// nothing more. Calls on the main thread only, as all game code.
/// </summary>
public sealed class AttemptHandle
{
    private readonly AttemptWriter writer;
    private int decisions;

    internal AttemptHandle(AttemptWriter writer, string id)
    {
        this.writer = writer;
        Id = id;
    }

    public string Id { get; }
    public bool Ended { get; private set; }

    /// <param name="step">the step the trainee is on (the job's own step name)</param>
    /// <param name="action">what kind of thing was done: "option", "flag defect", "bucket", "switch", "lock", "test"...</param>
    /// <param name="detail">what exactly was chosen or done, as the trainee saw it</param>
    /// <param name="right">whether it was right; null for an action that is neither</param>
    /// <param name="gameTime">seconds of game time since the run started</param>
    public void Decision(string step, string action, string detail, bool? right, float gameTime)
    {
        if (DecisionLine(step, action, detail) is not { } w) return;
        if (right is bool r) w.WriteBoolean(AttemptLog.Right, r);
        else w.WriteNull(AttemptLog.Right);
        w.WriteNumber(AttemptLog.Time, Finite(gameTime));
        writer.EndLine();
    }

    /// <summary>A decision taken again in practice: a decision line whose action is "retry", neither right nor wrong itself.</summary>
    /// <param name="decision">the action taken again ("choose suit")</param>
    /// <param name="wrong">what was wrong with it: a fault id, or the ending it would have led to</param>
    /// <param name="tryNumber">1 for the first wrong try</param>
    public void Retry(string step, string decision, string wrong, int tryNumber, float gameTime)
    {
        if (DecisionLine(step, RunJournal.RetryAction, decision) is not { } w) return;
        w.WriteString(AttemptLog.Wrong, wrong ?? "");
        w.WriteNumber(AttemptLog.Try, tryNumber);
        w.WriteNull(AttemptLog.Right);
        w.WriteNumber(AttemptLog.Time, Finite(gameTime));
        writer.EndLine();
    }

    /// <summary>A decision line begun with what every decision line holds; null once the attempt ended or the file closed.</summary>
    private System.Text.Json.Utf8JsonWriter? DecisionLine(string step, string action, string detail)
    {
        if (Ended || !writer.IsOpen) return null;
        var w = writer.BeginLine();
        w.WriteString(AttemptLog.Type, AttemptLog.DecisionType);
        w.WriteString(AttemptLog.Id, Id);
        w.WriteNumber(AttemptLog.Number, ++decisions);
        w.WriteString(AttemptLog.Step, step ?? "");
        w.WriteString(AttemptLog.Action, action ?? "");
        w.WriteString(AttemptLog.Detail, detail ?? "");
        return w;
    }

    /// <param name="ending">the failure tag ("AF02"), "success", or the field job's ending name</param>
    /// <param name="kind">"right", "close call", "injury" (see <see cref="AttemptMarks"/>)</param>
    /// <param name="feedbackTitle">the feedback title the trainee saw</param>
    /// <param name="runSeconds">the run time shown to the trainee</param>
    /// <param name="devKey">true when a development key ended the run</param>
    public void End(string ending, string kind, string feedbackTitle, float runSeconds, bool devKey)
    {
        if (Ended) return;
        Ended = true;
        if (!writer.IsOpen) return;
        var w = writer.BeginLine();
        w.WriteString(AttemptLog.Type, AttemptLog.EndType);
        w.WriteString(AttemptLog.Id, Id);
        w.WriteString(AttemptLog.Ending, ending ?? "");
        w.WriteString(AttemptLog.Kind, kind ?? "");
        w.WriteString(AttemptLog.Feedback, feedbackTitle ?? "");
        w.WriteNumber(AttemptLog.RunSeconds, Finite(runSeconds));
        w.WriteBoolean(AttemptLog.DevKey, devKey);
        writer.EndLine();
    }

    // JSON has no NaN; a broken clock must not cost the line.
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
