using System;
using System.Buffers;
using System.IO;
using System.Text.Encodings.Web;
using System.Text.Json;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Appends attempt lines to the engine's attempts file. Each line goes to the operating system in one
/// unbuffered append as soon as it is made, so a process killed at any point leaves every line but
/// the one being written, and two games on one data folder interleave whole lines; that costs a
/// system call per decision, which is far below a frame. One per engine, closed with it.
/// </summary>
internal sealed class AttemptWriter : IEngineSystem, IDisposable
{
    private readonly GameEngine engine;
    private readonly ArrayBufferWriter<byte> buffer = new(1024);
    private readonly Utf8JsonWriter json;
    private AppendFile? stream;
    private string? path;

    // Letters of any script stay readable in the file; quotes and control characters are still escaped.
    internal static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private AttemptWriter(GameEngine engine)
    {
        this.engine = engine;
        json = new Utf8JsonWriter(buffer, Options);
    }

    public static AttemptWriter For(GameEngine engine)
    {
        var w = engine.GetSystem<AttemptWriter>();
        if (w != null) return w;
        w = new AttemptWriter(engine);
        // The phase is only there so the engine disposes it; it does nothing per frame.
        engine.AddSystem(w, FramePhase.Late);
        return w;
    }

    public void Run(GameEngine engine, FramePhase phase) { }

    /// <summary>
    /// Opens the file for a new attempt, after closing the previous one. Every line is appended at
    /// the end of the file as it is when the line is written, so other games on the same data folder
    /// may append between our lines. False when the data folder cannot take it; the reason is logged.
    /// </summary>
    public bool Open()
    {
        Close();
        // A replay keeps its lines for the comparison and writes nothing.
        if (engine.IsReplay) return ReplayRun.Of(engine) != null;
        path = AttemptLog.PathIn(engine.DataPath);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // A run cut off mid-line left no newline; start on a line of our own.
            bool ended = AppendFile.EndsWithLineEnd(path);
            var s = AppendFile.Open(path);
            if (!ended) s.Write("\n"u8);
            stream = s;
            return true;
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            engine.Log.Warning($"Attempt records cannot be written to '{path}' ({e.Message}); this run is not recorded");
            return false;
        }
    }

    public bool IsOpen => stream != null || (engine.IsReplay && ReplayRun.Of(engine) != null);

    /// <summary>A writer for one line's object, already started; hand it back to <see cref="EndLine"/>.</summary>
    public Utf8JsonWriter BeginLine()
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        return json;
    }

    public void EndLine()
    {
        json.WriteEndObject();
        json.Flush();
        var tail = buffer.GetSpan(1);
        tail[0] = (byte)'\n';
        buffer.Advance(1);
        if (engine.IsReplay) { ReplayRun.Of(engine)?.Line(buffer.WrittenSpan); return; }
        if (stream == null) return;
        try
        {
            stream.Write(buffer.WrittenSpan);
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is ObjectDisposedException)
        {
            engine.Log.Warning($"Attempt records could not be written to '{path}' ({e.Message}); the rest of this run is not recorded");
            Close();
        }
    }

    public void Close()
    {
        var s = stream;
        stream = null;
        if (s == null) return;
        try { s.Dispose(); }
        catch (IOException e) { engine.Log.Warning($"Closing the attempt records failed ({e.Message})"); }
    }

    public void Dispose() => Close();
}

/// <summary>Files that hold a trainee's personal record: readable and writable by the owner only.</summary>
internal static class PrivateFile
{
    public static FileStreamOptions Options(FileMode mode, FileAccess access)
    {
        // Unbuffered: every Write is one write to the operating system.
        var o = new FileStreamOptions { Mode = mode, Access = access, Share = FileShare.ReadWrite, BufferSize = 0 };
        if (!OperatingSystem.IsWindows() && mode != FileMode.Open) o.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return o;
    }
}
