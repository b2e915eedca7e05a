using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>An attempt as a replay made it again: its decisions and, once it ended, its ending.</summary>
public sealed class ReplayedAttempt
{
    public List<AttemptDecision> Decisions { get; } = new();
    /// <summary>Frames played when each decision was made, and when the attempt began.</summary>
    public List<int> DecisionFrames { get; } = new();
    public int StartFrame { get; internal set; }
    public bool Finished { get; internal set; }
    public string Ending { get; internal set; } = "";
    public string Kind { get; internal set; } = "";
}

/// <summary>
/// A recording playing in an engine of its own. The engine is marked as a replay, so the writers of
/// a trainee's records leave them alone; the attempt lines the job writes are kept here instead, to
/// be compared with the ones recorded.
/// </summary>
public sealed class ReplayRun : IEngineSystem
{
    private readonly GameEngine engine;
    private readonly List<ReplayedAttempt> attempts = new();
    private bool built;

    public ReplayFile File { get; }
    public GameEngine Engine => engine;
    /// <summary>Game time as the attempt asked for began (0 until then).</summary>
    public float StartTime { get; private set; }
    public IReadOnlyList<ReplayedAttempt> Attempts => attempts;

    private ReplayRun(GameEngine engine, ReplayFile file) { this.engine = engine; File = file; }

    public static ReplayRun? Of(GameEngine engine) => engine.GetSystem<ReplayRun>();

    /// <summary>Sets the engine to where the recording began and builds the job's scene; frames follow with <see cref="Step"/>.</summary>
    public static ReplayRun Start(GameEngine engine, ReplayFile file)
    {
        engine.IsReplay = true;
        engine.MakeCurrent();
        var run = new ReplayRun(engine, file);
        engine.AddSystem(run, FramePhase.Late);
        TraineeLanguage.Set(engine, file.Header.language);
        GameLogic.muted = file.Header.fieldMuted;
        file.Playback.Prepare(engine);
        engine.LoadSceneNow(file.Header.scene);
        if (file.Header.covered) TransitionCanvas.instance?.transitionPanel?.ShowPanel(file.Header.title, null);
        return run;
    }

    public void Run(GameEngine engine, FramePhase phase) { }

    internal void SceneBuilding(GameEngine e)
    {
        // The recording began with this build; a later one (a restart the recording did not reach) draws as it may.
        if (built) return;
        built = true;
        e.Random.InitState(File.Header.sceneSeed);
    }

    public int FramesPlayed => File.Playback.Position;
    public int FrameCount => File.Playback.FrameCount;
    public bool AtEnd => FramesPlayed >= FrameCount;

    /// <summary>The replayed counterpart of the attempt asked for, once it has begun.</summary>
    public ReplayedAttempt? Target => File.AttemptIndex < attempts.Count ? attempts[File.AttemptIndex] : null;

    /// <summary>One recorded frame; false when the recording has none left.</summary>
    public bool Step()
    {
        if (!File.Playback.Next(engine, out float dt)) return false;
        engine.Step(dt);
        return true;
    }

    /// <summary>Plays until the attempt asked for has ended or the recording runs out, without drawing.</summary>
    public void PlayToEnd()
    {
        while (Target is not { Finished: true } && Step()) { }
    }

    /// <summary>Plays without drawing up to a number of frames played.</summary>
    public void PlayTo(int frame)
    {
        while (FramesPlayed < frame && Step()) { }
    }

    /// <summary>An attempt line the replayed job wrote (the same shape as the attempts file's).</summary>
    internal void Line(ReadOnlySpan<byte> json)
    {
        using var doc = JsonDocument.Parse(json.ToArray());
        var o = doc.RootElement;
        string type = o.GetProperty(AttemptLog.Type).GetString() ?? "";
        if (type == AttemptLog.StartType)
        {
            if (attempts.Count == File.AttemptIndex) StartTime = engine.Time.time;
            attempts.Add(new ReplayedAttempt { StartFrame = FramesPlayed });
            return;
        }
        if (attempts.Count == 0) return;
        var a = attempts[^1];
        if (type == AttemptLog.DecisionType)
        {
            var right = o.GetProperty(AttemptLog.Right);
            a.Decisions.Add(new AttemptDecision(o.GetProperty(AttemptLog.Number).GetInt32(), Str(o, AttemptLog.Step), Str(o, AttemptLog.Action), Str(o, AttemptLog.Detail),
                right.ValueKind == JsonValueKind.Null ? null : right.GetBoolean(), o.GetProperty(AttemptLog.Time).GetSingle()));
            a.DecisionFrames.Add(FramesPlayed);
        }
        else if (type == AttemptLog.EndType && !a.Finished)
        {
            a.Finished = true;
            a.Ending = Str(o, AttemptLog.Ending);
            a.Kind = Str(o, AttemptLog.Kind);
        }
    }

    private static string Str(JsonElement o, string name) => o.TryGetProperty(name, out var v) ? v.GetString() ?? "" : "";

    /// <summary>
    /// The first way the replay differs from the record, or null when they agree. A record cut off
    /// (the run was killed) agrees when the replay made its decisions, whatever came after them.
    /// </summary>
    public static string? FirstDifference(AttemptRecord recorded, IReadOnlyList<AttemptDecision> recordedDecisions, ReplayedAttempt? replayed)
    {
        if (replayed == null) return "the replay never began the attempt";
        int n = Math.Max(recordedDecisions.Count, recorded.Finished ? replayed.Decisions.Count : 0);
        for (int i = 0; i < n; i++)
        {
            var want = i < recordedDecisions.Count ? recordedDecisions[i] : null;
            var got = i < replayed.Decisions.Count ? replayed.Decisions[i] : null;
            if (want == got) continue;
            return $"decision {i + 1}: recorded {Describe(want)}, replayed {Describe(got)}";
        }
        if (!recorded.Finished) return null;
        if (!replayed.Finished) return $"the ending: recorded {recorded.Ending} ({recorded.Kind}), the replay did not end";
        if (replayed.Ending != recorded.Ending || replayed.Kind != recorded.Kind)
            return $"the ending: recorded {recorded.Ending} ({recorded.Kind}), replayed {replayed.Ending} ({replayed.Kind})";
        return null;
    }

    public static string Describe(AttemptDecision? d) => d == null ? "nothing"
        : string.Create(CultureInfo.InvariantCulture, $"{d.Number}. {d.Step} | {d.Action} | {d.Detail} | {(d.Right == null ? "-" : d.Right.Value ? "right" : "wrong")} | {d.GameTime:0.000} s");
}
