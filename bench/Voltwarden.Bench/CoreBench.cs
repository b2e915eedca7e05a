/*
 * Measures what many live tweens and many pending deferred calls cost a headless frame, and how
 * creating and destroying tweened objects scales. Run prints an empty frame first as the baseline,
 * then the loaded cases through Measure, then MeasureScale for each size. The task manager's hosts
 * are static state, so both helpers reset them before making their own host and again at the end.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden.Bench;

/// <summary>Frame cost and allocation of many running tweens and many pending deferred calls.</summary>
public static class CoreBench
{
    private const int Count = 10_000;
    private const int MeasuredFrames = 300;

    public static void Run(TextWriter output)
    {
        output.WriteLine("core: tweens and deferred calls, {0} each, {1} measured frames at 1/60 s after {2:F0} s of warm-up", Count, MeasuredFrames, WarmUp.Seconds);
        Measure(output, "empty engine frame", _ => { });
        Measure(output, "10,000 running position tweens", _ =>
        {
            for (int i = 0; i < Count; i++)
            {
                var go = new SceneObject("t" + i);
                var t = go.AddComponent<TweenPosition_VT>();
                t.style = UZEzozier_VT.Style.PingPong;
                t.duration = 2f;
                t.from = Vector3.Zero;
                t.to = new Vector3(i, 1, 0);
                t.method = UZEzozier_VT.Method.EaseInOut;
            }
        });
        Measure(output, "10,000 pending deferred calls", _ =>
        {
            // The delay is far longer than the frames run here, so the calls stay pending and
            // Nothing is not reached.
            for (int i = 0; i < Count; i++) Task.DeferredCall(1e9f, Nothing);
        });
        foreach (int n in ScaleCounts) MeasureScale(output, n);
    }

    /// <summary>
    /// Ten times apart, so linear growth shows as times about ten times larger.
    /// </summary>
    private static readonly int[] ScaleCounts = { 10_000, 100_000 };

    /// <summary>Creating and destroying many tweened roots must grow linearly with their number.</summary>
    private static void MeasureScale(TextWriter output, int n)
    {
        Task.TaskManager.ResetHosts();
        using var host = new HeadlessHost();
        var roots = new SceneObject[n];
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < n; i++)
        {
            roots[i] = new SceneObject("s" + i);
            roots[i].AddComponent<TweenPosition_VT>().to = new Vector3(i, 0, 0);
        }
        double create = watch.Elapsed.TotalMilliseconds;
        // Outside both timings: the objects get their first frame before the destroy clock starts.
        host.Step(1f / 60f);
        watch.Restart();
        foreach (var r in roots) EngineObject.Destroy(r);
        // Inside the timing, so the work that Destroy leaves to the frame is counted with it.
        host.Step(1f / 60f);
        double destroy = watch.Elapsed.TotalMilliseconds;
        output.WriteLine("  {0,7:N0} tweened roots: create {1,9:F1} ms, destroy (one frame) {2,9:F1} ms", n, create, destroy);
        Task.TaskManager.ResetHosts();
    }

    private static void Nothing() { }

    private static void Measure(TextWriter output, string what, Action<HeadlessHost> setup)
    {
        Task.TaskManager.ResetHosts();
        using var host = new HeadlessHost();
        setup(host);
        WarmUp.Run(() => host.Step(1f / 60f));
        // Garbage from the setup and warm-up is collected now, so it is less likely to cause a
        // pause in a measured frame.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[MeasuredFrames];
        var watch = new Stopwatch();
        // Counts this thread's allocations only. The array and the watch were made before it, so
        // they are not in the figure.
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            watch.Restart();
            host.Step(1f / 60f);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Array.Sort(times);
        // With 300 sorted times the median is index 150 and the worst is the last.
        output.WriteLine("  {0,-34} {1,9:F3} ms median {2,9:F3} ms worst {3,10:F1} bytes/frame", what,
            times[MeasuredFrames / 2], times[^1], (double)allocated / MeasuredFrames);
        Task.TaskManager.ResetHosts();
    }
}
