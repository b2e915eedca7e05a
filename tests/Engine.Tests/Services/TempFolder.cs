/*
 * Gives each test its own folder, created by the constructor and deleted by Dispose, and a log
 * that accepts debug lines but stays off standard error.
 */
using System;
using System.IO;

namespace Voltwarden.Engine.Tests;

/// <summary>A scratch folder under the system temp directory, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "vw-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open must not fail the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

internal static class TestLogs
{
    public static EngineLog Quiet() => new() { ToStandardError = false, MinimumLevel = LogLevel.Debug };
}
