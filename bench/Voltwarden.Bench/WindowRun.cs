using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;

namespace Voltwarden.Bench;

/// <summary>
/// A whole scripted run in the window (1/60 s of game time a frame, drawn as fast as the machine
/// allows): every frame's wall time, apart for frames in which the camera moved, the frames over
/// 50 ms with what was on screen, and the process's CPU over all threads.
/// </summary>
internal static class WindowRun
{
    public static void Measure(GameEngine engine, WindowHost host, Func<bool> going, Action act, Func<string> where)
    {
        var all = new List<double>();
        var moving = new List<double>();
        var still = new List<double>();
        var slow = new List<string>();
        var sw = new Stopwatch();
        var lastEye = Matrix4x4.Identity;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (int f = 0; f < 20000 && going(); f++)
        {
            engine.MakeCurrent();
            act();
            sw.Restart();
            host.Frame();
            double ms = sw.Elapsed.TotalMilliseconds;
            if (ms > 50) slow.Add(string.Create(CultureInfo.InvariantCulture, $"{f}:{where()}:{ms:F0}"));
            var eye = Camera.main?.transform.localToWorldMatrix ?? lastEye;
            all.Add(ms);
            (eye != lastEye ? moving : still).Add(ms);
            lastEye = eye;
        }
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
        Console.WriteLine("all    " + Stats(all));
        Console.WriteLine("moving " + Stats(moving));
        Console.WriteLine("still  " + Stats(still));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"wall {wall.Elapsed.TotalSeconds:F2} s, CPU all threads {cpu / 1000.0:F2} s ({cpu / Math.Max(1, all.Count):F2} ms a frame)"));
        Console.WriteLine("over 50 ms (frame:where:ms): " + (slow.Count == 0 ? "none" : string.Join(" ", slow)));
    }

    /// <summary>Count, median, 95th percentile and worst of frame times (ms), and how many are over a 60 Hz frame.</summary>
    private static string Stats(List<double> ms)
    {
        if (ms.Count == 0) return "none";
        var s = ms.OrderBy(x => x).ToArray();
        return string.Create(CultureInfo.InvariantCulture,
            $"{s.Length,5} frames, median {s[s.Length / 2],6:F2}, p95 {s[(int)(s.Length * 0.95)],6:F2}, max {s[^1],6:F2}, over 16.7 ms: {s.Count(x => x > 1000.0 / 60)}");
    }
}
