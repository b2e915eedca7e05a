/*
 * Times the figure art without a window, and a line-up of figures in a real one. Run goes through
 * the pictures, the gloves and the building of figures on one headless host, then steps that host
 * with everything built so far still in it. The order of its rows matters, because earlier ones
 * fill what later ones reuse. Both entry points report through Row, which times a piece of work n
 * times.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;

namespace Voltwarden.Bench;

/// <summary>
/// The figure art: painting the inspection pictures (first call of a kind, which paints the plain
/// garment, and later calls, which copy it and paint the defects), building a figure, and a
/// headless frame of figures playing their clips.
/// </summary>
internal static class FigureBench
{
    private const int Runs = 9;

    public static int Run()
    {
        GameStatics.ResetAll();
        using var host = new HeadlessHost(seed: 1, content: typeof(FigureArt).Assembly);
        host.Engine.MakeCurrent();
        var defects = new (DefectLook, Vector2)[]
        {
            (DefectLook.Hole, new(0.3f, 0.2f)), (DefectLook.Tear, new(0.6f, 0.3f)), (DefectLook.Burn, new(0.4f, 0.7f)), (DefectLook.OilStain, new(0.5f, 0.8f)),
        };
        Console.WriteLine($"{"figure art",-44} {"median ms",10} {"worst ms",10}");
        // One run per kind, each asked for once, so each run is the first call of its kind.
        Row("clothing picture, first of its kind", Enum.GetValues<BodyWear>().Length, i => InspectionArt.ClothingPicture((BodyWear)i, defects));
        // Must follow the row above: it cycles through the first four kinds, whose plain garments
        // are painted by then.
        Row("clothing picture, 4 defects", Runs, i => InspectionArt.ClothingPicture((BodyWear)(i % 4), defects));
        Row("glove texture with a defect", Runs, i => InspectionArt.GloveTexture(HandWear.Rubber0, (DefectLook)(i % 15)));
        Row("glove model with a defect decal", Runs, i =>
        {
            var g = InspectionArt.GloveModel(null, "Glove", HandWear.Rubber2);
            InspectionArt.GloveDefect(g.transform, "Defect", DefectLook.Cut, new Vector3(0, 0, -0.02f), -Vector3.UnitZ);
        });
        // The nine figures stay in the scene and, with the eight walkers added next, make the 17
        // of the last row.
        Row("figure built and dressed", Runs, i => FigureBuilder.Build(null, "Figure", FigureRole.Worker, new Vector3(i, 0, 0), 0f).Dress(BodyWear.Suit25, HeadWear.Hood25, HandWear.Rubber0));
        for (int i = 0; i < 8; i++) FigureBuilder.Build(null, "Walker", FigureRole.Worker, new Vector3(i, 0, 3), 0f).animator.Play(FigureClips.Walk);
        // A second of game time passes before frames are timed.
        for (int i = 0; i < 60; i++) host.Step(1f / 60f);
        Row("headless frame, 17 figures animating", 120, _ => host.Step(1f / 60f));
        return 0;
    }

    /// <summary>The figure line-up in the real window: every outfit, the standby person, gloves and a picture.</summary>
    public static int RunWindow()
    {
        // Checked before any engine is made; exit code 2 tells the caller that nothing was
        // measured.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("needs a display: LP_NUM_THREADS=4 xvfb-run -a -s '-screen 0 1280x720x24' dotnet run -c Release --project bench/Voltwarden.Bench -- figures-window");
            return 2;
        }
        GameStatics.ResetAll();
        var log = new EngineLog { ToStandardError = false };
        using var engine = new GameEngine(1, log) { DataPath = Path.Combine(Path.GetTempPath(), "vw-bench") };
        engine.RegisterContent(typeof(FigureArt).Assembly);
        engine.Scenes.LoadScene(FigurePreviewScene.Name);
        // No vsync and no frame cap, so the times are the work of a frame and not a wait for the
        // display.
        using var host = new WindowHost(engine, new WindowOptions { Width = 1280, Height = 720, VSync = false, Uncapped = true });
        for (int i = 0; i < 30; i++) host.Frame();
        Row("window frame, figure line-up", 300, _ => host.Frame());
        return 0;
    }

    /// <summary>
    /// Runs the work n times, passing the run's index, and prints the median and worst. n must be
    /// at least 1; for 9 runs the median is index 4, for 120 it is index 60.
    /// </summary>
    private static void Row(string name, int n, Action<int> work)
    {
        var ms = new double[n];
        for (int i = 0; i < n; i++)
        {
            var sw = Stopwatch.StartNew();
            work(i);
            ms[i] = sw.Elapsed.TotalMilliseconds;
        }
        double worst = 0;
        foreach (var m in ms) worst = Math.Max(worst, m);
        Array.Sort(ms);
        Console.WriteLine($"{name,-44} {ms[n / 2],10:0.00} {worst,10:0.00}");
    }
}
