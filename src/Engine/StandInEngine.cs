using System;
using System.IO;

namespace Voltwarden.Engine;

/// <summary>
/// An engine run beside the real one, on a worker, only to make code and readers ready before the
/// real one needs them. It keeps nothing: its preferences are read-only in a folder that does not
/// exist, so nothing on disk is read, tidied or written, and only its warnings reach the real log.
/// </summary>
public static class StandInEngine
{
    /// <summary>Engines made by <see cref="Run"/>, on the thread that runs them.</summary>
    [ThreadStatic] private static GameEngine? running;

    /// <summary>True for a stand-in engine: work that would only prepare again is left out.</summary>
    public static bool IsStandIn(GameEngine engine) => ReferenceEquals(engine, running);

    /// <summary>Runs <paramref name="work"/> on a fresh stand-in engine; a failure stops it with a debug line naming <paramref name="what"/>.</summary>
    public static void Run(EngineLog log, string dataDir, string what, Action<GameEngine> work)
    {
        using var quiet = new EngineLog { ToStandardError = false, MinimumLevel = LogLevel.Warning };
        quiet.LineWritten += line => log.Write(line.Level, line.Message);
        try
        {
            using var e = new GameEngine(0, quiet) { DataPath = dataDir };
            e.Prefs = new PreferencesStore(Path.Combine(dataDir, $"{what}-{Environment.ProcessId}", "none.json"), quiet) { ReadOnly = true };
            running = e;
            work(e);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException) { log.Debug($"The {what} stopped early: {ex.Message}"); }
        finally { running = null; }
    }
}
