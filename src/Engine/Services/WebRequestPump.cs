using System;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Threading;

namespace Voltwarden.Engine;

/// <summary>
/// Hands finished web requests back to the main thread. HTTP work runs on background tasks; a
/// request only turns done inside <see cref="Poll"/>, so game code never sees state change mid-frame.
/// </summary>
public sealed class WebRequestPump
{
    [ThreadStatic] private static WebRequestPump? ambient;

    private readonly ConcurrentQueue<WebRequest> finished = new();
    private int outstanding;

    public WebRequestPump(EngineLog log) { Log = log; }

    /// <summary>The pump requests pick up when created without one (per thread; the engine sets it on the main thread).</summary>
    public static WebRequestPump? Ambient { get => ambient; set => ambient = value; }

    public EngineLog Log { get; }

    /// <summary>Requests sent through this pump that game code does not yet see as done.</summary>
    public int Outstanding => Volatile.Read(ref outstanding);

    /// <summary>Requests whose HTTP work has finished and that the next <see cref="Poll"/> will complete.</summary>
    public int ReadyCount => finished.Count;

    /// <summary>Called once per frame on the main thread.</summary>
    public void Poll()
    {
        // Only what is queued now: a callback that sends a new request must not finish it this frame.
        int n = finished.Count;
        for (int i = 0; i < n && finished.TryDequeue(out var r); i++)
        {
            Interlocked.Decrement(ref outstanding);
            r.CompleteFromPump();
        }
    }

    /// <summary>Polls until the operation is done, for tools and start-up code that have no frame loop yet.</summary>
    public bool RunUntilDone(WebRequestAsyncOperation operation, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (!operation.isDone)
        {
            if (watch.Elapsed > limit) return false;
            Thread.Sleep(5);
            Poll();
        }
        return true;
    }

    internal void Started() => Interlocked.Increment(ref outstanding);

    internal void Finished(WebRequest request) => finished.Enqueue(request);
}
