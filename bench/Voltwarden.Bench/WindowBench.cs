using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Numerics;
using Voltwarden.App;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using RL = Raylib_cs;

namespace Voltwarden.Bench;

/// <summary>
/// The demo scene in the real window against a bare raylib loop that issues the same mesh draws
/// (same meshes, programs, uniforms and matrices, prepared once) and as many characters of text,
/// with all raster threads and with four, and a room as busy as the jobs' (<see cref="HeavyRoom"/>). The bare loop's start-up is that of an empty raylib window. Each run is its own process, so start-up is measured
/// from a cold start; frames are measured after a warm-up of fixed wall time, which lets the JIT
/// and the driver finish compiling first.
/// </summary>
internal static class WindowBench
{
    public const int Frames = 600, Width = 1280, Height = 720;
    public const double WarmUpSeconds = 2.0;
    // The demo's UI draws about 180 characters (caption, button, side panel).
    public const int BareCharacters = 180;

    public static int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("window bench needs a display: xvfb-run -a -s '-screen 0 1280x720x24' dotnet run -c Release --project bench/Voltwarden.Bench -- window");
            return 2;
        }
        var cols = new[] { Child("window-demo", null), Child("window-bare", null), Child("window-demo", 4), Child("window-bare", 4), Child("window-heavy", 4) };
        Console.WriteLine($"window: {Width}x{Height}, {Frames} frames after {WarmUpSeconds:F0} s of warm-up, uncapped; bytes/frame is managed allocation on the window's thread");
        Console.WriteLine($"{"",-28} {"demo",10} {"bare",10} {"demo 4T",10} {"bare 4T",10} {"heavy 4T",10}");
        Row("median frame ms", cols, 0, "F2");
        Row("worst frame ms", cols, 1, "F2");
        Row("start to first frame s", cols, 2, "F2");
        Row("bytes/frame", cols, 3, "F1");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"demo / bare",-28} {cols[0][0] / cols[1][0],10:F2} {"",10} {cols[2][0] / cols[3][0],10:F2}"));
        return 0;
    }

    private static void Row(string name, double[][] cols, int i, string format)
    {
        var line = new System.Text.StringBuilder($"{name,-28}");
        foreach (var c in cols) line.Append(' ').Append(c[i].ToString(format, CultureInfo.InvariantCulture).PadLeft(10));
        Console.WriteLine(line);
    }

    /// <summary>Run this program in another mode; its last output line is numbers. threads limits Mesa's raster threads.</summary>
    public static double[] Child(string mode, int? threads)
        => SceneBench.RunChild(null, mode, new[] { mode }, threads is int n ? new[] { ("LP_NUM_THREADS", (string?)n.ToString(CultureInfo.InvariantCulture)) } : Array.Empty<(string, string?)>());

    /// <summary>Median and worst of frames run after a timed warm-up, and the bytes allocated per frame.</summary>
    public static (double median, double worst, double bytes) Measure(Action frame) => WarmUp.ThenMeasure(frame, Frames, WarmUpSeconds);

    private static void Report((double median, double worst, double bytes) m, double startSeconds)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{m.median:F3} {m.worst:F3} {startSeconds:F3} {m.bytes:F1}"));

    private static GameEngine DemoEngine(string scene = DemoScene.Name)
    {
        var log = new EngineLog { ToStandardError = false };
        var engine = new GameEngine(1, log) { DataPath = Path.Combine(Path.GetTempPath(), "vw-bench-" + Environment.ProcessId) };
        DemoScene.Register(engine);
        HeavyRoom.Register(engine);
        engine.Scenes.LoadScene(scene);
        return engine;
    }

    /// <summary>A scene in the real window; the heavy room stands in for the jobs' busiest views.</summary>
    public static int RunDemo(string scene = DemoScene.Name, string? screenshot = null)
    {
        using var engine = DemoEngine(scene);
        using var host = new WindowHost(engine, new WindowOptions { Width = Width, Height = Height, VSync = false, Uncapped = true });
        host.Frame();
        double start = host.FirstFrameSeconds;
        var m = Measure(host.Frame);
        if (screenshot != null) { host.RequestScreenshot(screenshot); host.Frame(); }
        Report(m, start);
        return 0;
    }

    /// <summary>
    /// An empty raylib window's whole life, opened, one frame drawn, closed: what the game's
    /// <c>--frames 1</c> is timed against as a whole process.
    /// </summary>
    public static int RunBareStart()
    {
        Console.WriteLine(OpenBareWindow().ToString("F3", CultureInfo.InvariantCulture));
        RL.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>A bare raylib window opened and its first frame drawn, before anything is loaded; seconds since the process started.</summary>
    private static double OpenBareWindow()
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(Width, Height, "bare");
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(RL.Color.Black);
        RL.Raylib.EndDrawing();
        return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    }

    /// <summary>
    /// The demo's mesh draws, prepared once by the window's own 3D pass and then issued straight to
    /// raylib every frame, with a line of text of the UI's length: what the engine adds is the rest.
    /// </summary>
    public static int RunBare()
    {
        double start = OpenBareWindow();
        using var engine = DemoEngine();
        engine.Step(1f / 60f);
        engine.Screen.width = Width;
        engine.Screen.height = Height;
        var textures = new TextureCache();
        var fonts = new FontSet(engine.Log);
        var pass = new WorldRenderer(engine, textures, fonts);
        var draws = new List<PreparedDraw>();
        var renderers = WorldSystem.Of(engine).Renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].isVisible && renderers[i] is not TextMesh && pass.TryPrepare(renderers[i], out var d)) draws.Add(d);
        string text = new string('x', BareCharacters);
        void Frame()
        {
            RL.Raylib.BeginDrawing();
            pass.BeginScene();
            foreach (var d in draws) pass.Issue(d);
            pass.RestoreState();
            pass.EndScene();
            RL.Raylib.DrawTextEx(fonts.Regular, text, new Vector2(10, 10), 20, 0, RL.Color.White);
            RL.Raylib.EndDrawing();
        }
        var m = Measure(Frame);
        pass.Dispose();
        fonts.Dispose();
        textures.Dispose();
        RL.Raylib.CloseWindow();
        Report(m, start);
        return 0;
    }
}
