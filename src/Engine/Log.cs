using System;
using System.Collections.Generic;
using System.IO;

namespace Voltwarden.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One logged line, as tests and sinks see it.</summary>
public readonly record struct LogLine(LogLevel Level, string Message, string Text);

/// <summary>
/// The engine log: plain lines with a level, to standard error, to a file in the data folder,
/// and to anyone listening (tests read <see cref="Lines"/>).
/// </summary>
public sealed class EngineLog : IDisposable
{
    private readonly object gate = new();
    private StreamWriter? file;
    private readonly List<LogLine> lines = new();

    /// <summary>Write lines to standard error as well (off in tests to keep their output readable).</summary>
    public bool ToStandardError { get; set; } = true;

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Keep lines in memory for <see cref="Lines"/> (bounded, oldest dropped first).</summary>
    public int Capacity { get; set; } = 5000;

    public event Action<LogLine>? LineWritten;

    /// <summary>Where lines go when no engine can be reached (a component never attached, no engine on the thread): standard error.</summary>
    public static EngineLog Detached { get; } = new();

    public IReadOnlyList<LogLine> Lines { get { lock (gate) return lines.ToArray(); } }

    /// <summary>Start appending to a log file; a file that cannot be opened only costs the file sink.</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            lock (gate)
            {
                file?.Dispose();
                var options = new FileStreamOptions { Mode = FileMode.Append, Access = FileAccess.Write, Share = FileShare.ReadWrite };
                // Lines name trainees and folders: owner-only, as every file of the data folder.
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = AppendFile.OwnerOnly;
                file = new StreamWriter(new FileStream(path, options)) { AutoFlush = true };
                DataFolders.KeepPrivate(path);
            }
        }
        catch (Exception e)
        {
            Write(LogLevel.Warning, $"Log file '{path}' could not be opened: {e.Message}");
        }
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception e, string context) => Write(LogLevel.Error, $"{context}: {e}");

    public bool Contains(string fragment)
    {
        lock (gate)
            foreach (var l in lines)
                if (l.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Clear() { lock (gate) lines.Clear(); }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        string text = $"{DateTime.Now:HH:mm:ss.fff} {LevelName(level)} {message}";
        var line = new LogLine(level, message, text);
        lock (gate)
        {
            lines.Add(line);
            if (lines.Count > Capacity) lines.RemoveRange(0, lines.Count - Capacity);
            try { file?.WriteLine(text); } catch (IOException) { }
        }
        if (ToStandardError)
            try { Console.Error.WriteLine(text); } catch (IOException) { }
        LineWritten?.Invoke(line);
    }

    private static string LevelName(LogLevel l) => l switch
    {
        LogLevel.Debug => "DEBUG",
        LogLevel.Info => "INFO ",
        LogLevel.Warning => "WARN ",
        _ => "ERROR",
    };

    public void Dispose() { lock (gate) { file?.Dispose(); file = null; } }
}
