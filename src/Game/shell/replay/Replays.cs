using System;
using System.IO;
using System.Text;
using System.Text.Json;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Keeps what each attempt needs to be played again, in <c>replays/</c> beside the attempts file.
/// A recording starts as a job's scene is built (the clocks, the input held, a fresh seed for the
/// build) and runs until the scene is left; its frames reach the file as they are played. The file
/// is named for the first attempt the scene began; a retry in the same scene gets a small file of
/// its own that names the recording it continues. Nothing is recorded while a replay plays.
/// </summary>
public static class Replays
{
    public const string FolderName = "replays";
    public const string Extension = ".rec";

    public static string Folder(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>The recording file of an attempt; null for an id that is not a plain file name.</summary>
    public static string? PathOf(string dataDir, string attemptId)
    {
        // Ids come from the attempts file, which a person can edit: never let one reach outside the folder.
        if (string.IsNullOrEmpty(attemptId) || attemptId.Length > 64) return null;
        foreach (char c in attemptId)
            if (!char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_') return null;
        return Path.Combine(Folder(dataDir), attemptId + Extension);
    }

    /// <summary>Called first thing by a job scene's builder, before anything of the scene exists.</summary>
    public static void JobSceneBuilding(GameEngine engine, Scene scene)
    {
        if (engine.IsReplay)
        {
            ReplayRun.Of(engine)?.SceneBuilding(engine);
            return;
        }
        // What the build draws must not depend on what ran before it (the menu, an earlier run).
        int sceneSeed = engine.Random.Range(int.MinValue, int.MaxValue);
        engine.Random.InitState(sceneSeed);
        var panel = TransitionCanvas.instance?.transitionPanel;
        var header = new RecordingHeader
        {
            game = RecordingHeader.GameVersion,
            scene = scene.name,
            sceneSeed = sceneSeed,
            language = TraineeLanguage.Get(engine),
            covered = panel != null && panel.BlocksInput,
            fieldMuted = GameLogic.muted,
            mode = TrainingModes.Name(TrainingModes.Current(engine)),
            title = panel?.mainText?.text ?? "",
        };
        RecordingSession.For(engine).Start(engine, scene, header);
    }

    /// <summary>Called as an attempt's start line is written: the recording names it from here on.</summary>
    public static void AttemptBegun(GameEngine engine, string attemptId)
    {
        if (engine.IsReplay) return;
        engine.GetSystem<RecordingSession>()?.AttemptBegun(engine, attemptId);
    }
}

/// <summary>The first line of a recording file.</summary>
public sealed class RecordingHeader
{
    public const string Magic = "voltwarden replay";
    public const int FormatVersion = 2;

    /// <summary>Recordings play back only on the version of the game that made them.</summary>
    public static string GameVersion => $"{Application.version}/{FormatVersion}";

    public string format { get; set; } = Magic;
    public string game { get; set; } = "";
    public string scene { get; set; } = "";
    public int sceneSeed { get; set; }
    public int language { get; set; }
    /// <summary>The transition panel covered the screen as the scene was built (a job reached from the menu).</summary>
    public bool covered { get; set; }
    /// <summary>The field job's mute lives for the process, not the run: a replay starts from where the recording did.</summary>
    public bool fieldMuted { get; set; }
    /// <summary>Practice or assessment as the recording ran: a replay plays it so, whatever this machine's setting now says.</summary>
    public string mode { get; set; } = TrainingModes.AssessmentName;
    public string title { get; set; } = "";
    /// <summary>For a retry in the same scene: the attempt whose recording holds this one.</summary>
    public string? continues { get; set; }

    public byte[] ToLine()
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(this);
        var line = new byte[bytes.Length + 1];
        bytes.CopyTo(line, 0);
        line[^1] = (byte)'\n';
        return line;
    }
}

/// <summary>The recording of the job scene now running, if any; one per engine, closed with it.</summary>
internal sealed class RecordingSession : IEngineSystem, IDisposable
{
    private RecordingHeader? header;
    private Scene? scene;
    private string? firstAttempt;
    private GameEngine? engine;

    public static RecordingSession For(GameEngine engine)
    {
        var s = engine.GetSystem<RecordingSession>();
        if (s != null) return s;
        s = new RecordingSession();
        // The phase is only there so the engine disposes it; it does nothing per frame.
        engine.AddSystem(s, FramePhase.Late);
        engine.Scenes.sceneUnloaded += s.OnUnloaded;
        return s;
    }

    public void Run(GameEngine engine, FramePhase phase) { }

    public void Start(GameEngine engine, Scene scene, RecordingHeader header)
    {
        this.engine = engine;
        this.scene = scene;
        this.header = header;
        firstAttempt = null;
        engine.StartRecording();
    }

    private void OnUnloaded(Scene s)
    {
        if (!ReferenceEquals(s, scene)) return;
        Stop();
    }

    public void AttemptBegun(GameEngine engine, string id)
    {
        var rec = engine.Recorder;
        if (rec == null || header == null) return;
        var path = Replays.PathOf(engine.DataPath, id);
        if (path == null) return;
        rec.Mark(id);
        if (firstAttempt == null)
        {
            firstAttempt = id;
            var file = Create(engine, path);
            if (file == null) return;
            try { file.Write(header.ToLine()); }
            catch (IOException e) { engine.Log.Warning($"The replay recording '{path}' could not be written ({e.Message})"); file.Dispose(); return; }
            rec.Sink = file;
            rec.Flush();
            return;
        }
        // A retry in place: its frames are in the first attempt's recording.
        var pointer = Create(engine, path);
        if (pointer == null) return;
        using (pointer)
        {
            var line = new RecordingHeader { game = header.game, scene = header.scene, continues = firstAttempt }.ToLine();
            try { pointer.Write(line); }
            catch (IOException e) { engine.Log.Warning($"The replay recording '{path}' could not be written ({e.Message})"); }
        }
    }

    private static FileStream? Create(GameEngine engine, string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            return new FileStream(path, PrivateFile.Options(FileMode.CreateNew, FileAccess.ReadWrite));
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            engine.Log.Warning($"The replay recording '{path}' could not be made ({e.Message}); this attempt cannot be watched again");
            return null;
        }
    }

    private void Stop()
    {
        scene = null;
        header = null;
        firstAttempt = null;
        engine?.StopRecording();
    }

    public void Dispose() => Stop();
}
