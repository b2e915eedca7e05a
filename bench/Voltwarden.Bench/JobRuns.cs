using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Numerics;
using System.Runtime.InteropServices;
using Voltwarden.Engine;
using Voltwarden.Engine.Raylib;
using RL = Raylib_cs;

namespace Voltwarden.Bench;

/// <summary>
/// One job played the same way wherever it is drawn: in the real window, or by a bare loop that
/// steps the same engine and issues the draws the job's 3D pass gathered for that frame.
/// </summary>
internal sealed class JobScript : IDisposable
{
    public required string Title { get; init; }
    public required GameEngine Engine { get; init; }
    /// <summary>Brings the job to where measuring starts, given one frame of whatever draws it.</summary>
    public Action<Action> Begin { get; init; } = _ => { };
    public required Func<bool> Going { get; init; }
    public Action Act { get; init; } = () => { };
    /// <summary>What is on screen, for the frames over 50 ms.</summary>
    public required Func<string> Where { get; init; }
    /// <summary>Throws when the run did not end as scripted.</summary>
    public Action Check { get; init; } = () => { };
    /// <summary>Frames measured at most (a view is measured for a fixed count, a run until it ends).</summary>
    public int MaxFrames { get; init; } = 20000;
    public required string Data { get; init; }

    public const int ViewFrames = 600;

    private static string NewData(string kind)
    {
        string data = Path.Combine(Path.GetTempPath(), $"vw-bench-{kind}-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        return data;
    }

    /// <summary>job is "game" (the step job) or "field"; what is "run" (a whole scripted run) or "view" (its busiest view, held); "game gloves" holds the glove choice, two figures close up.</summary>
    public static JobScript For(string job, string what) => (job, what) switch
    {
        ("game", "run") => GameRun(),
        ("game", "view") => GameView(),
        ("game", "gloves") => GameGloves(),
        ("field", "run") => FieldRun(),
        ("field", "view") => FieldView(),
        ("game", "entry") => Entry("game", SceneNames.Game),
        ("field", "entry") => Entry("field", SceneNames.FieldJob),
        _ => throw new ArgumentException($"no job script '{job} {what}' (game|field, run|view|entry; game gloves)"),
    };

    private static GameEngine GameEngineAt(string data)
    {
        var engine = GameJobBench.NewEngine(data);
        engine.MakeCurrent();
        engine.Scenes.LoadScene(SceneNames.Game);
        return engine;
    }

    private static string GameStep() => GameController.instance?.currentStep?.stepName ?? "";

    private static JobScript GameRun()
    {
        string data = NewData("gamerun");
        GameJobBench.Trainee? trainee = null;
        return new JobScript
        {
            Title = "step job, whole scripted run to a safe job",
            Engine = GameEngineAt(data),
            Data = data,
            Begin = frame =>
            {
                frame();
                GameController.instance!.scenarioOverride = 0;
                trainee = new GameJobBench.Trainee();
            },
            Going = () => RunJournal.Running?.Ending == null,
            Act = () => trainee!.Act(),
            Where = GameStep,
            Check = () =>
            {
                if (RunJournal.Running?.Ending != "success") throw new InvalidOperationException("the scripted run ended in " + (RunJournal.Running?.Ending ?? "nothing"));
            },
        };
    }

    /// <summary>The overview of the site at the Intro step: every figure, the MCC, the motor and the markings in view.</summary>
    private static JobScript GameView()
    {
        string data = NewData("gameview");
        return new JobScript
        {
            Title = "step job, the overview (Intro step)",
            Engine = GameEngineAt(data),
            Data = data,
            Begin = frame =>
            {
                while (GameController.instance == null || !GameController.instance.timing) frame();
                for (int i = 0; i < 60; i++) frame();
            },
            Going = () => true,
            Where = GameStep,
            MaxFrames = ViewFrames,
        };
    }

    /// <summary>The glove choice, held: two figures fill the screen, breathing, before a still camera.</summary>
    private static JobScript GameGloves()
    {
        string data = NewData("gamegloves");
        return new JobScript
        {
            Title = "step job, the glove choice (SelectGloves step)",
            Engine = GameEngineAt(data),
            Data = data,
            Begin = frame =>
            {
                frame();
                GameController.instance!.scenarioOverride = 0;
                var trainee = new GameJobBench.Trainee();
                for (int f = 0; GameStep() != StepNames.SelectGloves || !GameController.instance.timing; f++)
                {
                    if (f == 20000) throw new InvalidOperationException("the scripted run never came to the glove choice");
                    trainee.Act();
                    frame();
                }
                for (int i = 0; i < 120; i++) frame();
            },
            Going = () => true,
            Where = GameStep,
            MaxFrames = ViewFrames,
        };
    }

    private static GameEngine FieldAt(string data, int step, float speed)
    {
        var engine = FieldJobBench.NewField(data, WindowBench.Width, WindowBench.Height, drawn: true);
        FieldDevJump.Add(engine.FindPath("GameLogic")!, step, speed);
        return engine;
    }

    private static JobScript FieldRun()
    {
        string data = NewData("fieldrun");
        var engine = FieldAt(data, 30, 1f);
        var logic = GameLogic.myInstance!;
        return new JobScript
        {
            Title = "field job, whole run of the safe choices to the win's card",
            Engine = engine,
            Data = data,
            // The first window frame is start-up, measured on its own.
            Begin = frame => frame(),
            Going = () => logic.ending == FieldEnding.None || logic.fadetoblackGO!.activeSelf || Animate.Count(logic.lightBlue!.gameObject) > 0,
            Where = () => logic.step.ToString(CultureInfo.InvariantCulture),
            Check = () =>
            {
                if (logic.ending != FieldEnding.Win) throw new InvalidOperationException("the bench run did not end in a win: " + logic.ending);
            },
        };
    }

    /// <summary>The MCC with the swipe slides, the field job's busiest view.</summary>
    private static JobScript FieldView()
    {
        string data = NewData("fieldview");
        var engine = FieldAt(data, 15, 4f);
        var logic = GameLogic.myInstance!;
        return new JobScript
        {
            Title = "field job, the MCC with the swipe slides (step 15)",
            Engine = engine,
            Data = data,
            Begin = frame =>
            {
                while (logic.step < 15) frame();
                for (int i = 0; i < 240; i++) frame();
            },
            Going = () => true,
            Where = () => logic.step.ToString(CultureInfo.InvariantCulture),
            MaxFrames = ViewFrames,
        };
    }

    /// <summary>
    /// The way a trainee comes to a job and leaves it: the loading screen, the menu, the job's button
    /// tapped; measured from the tap on, through the job's first frames. The step job is then started
    /// over mid-run and left for the menu, the field job left for the menu and entered again.
    /// </summary>
    private static JobScript Entry(string kind, string scene)
    {
        string data = NewData(kind + "entry");
        var engine = GameJobBench.NewEngine(data);
        engine.MakeCurrent();
        engine.Scenes.LoadScene(SceneNames.Loading);
        bool game = scene == SceneNames.Game;
        string button = game ? "MenuCanvas/MainPanel/StartButton" : "MenuCanvas/MainPanel/FieldJobButton";
        // Each leg: what it does once, the scene it waits for, and the frames it then runs.
        var legs = new List<(string name, Action act, string until, int frames)>
        {
            ("enter", () => Tap(engine, button), scene, 360),
        };
        if (game)
        {
            legs.Add(("start over", () => GameController.instance!.RestartButton_OnTap(true), scene, 300));
            legs.Add(("home", () => GameController.instance!.HomeButton_OnTap(true), SceneNames.Intro, 240));
        }
        else
        {
            legs.Add(("home", () => GameLogic.myInstance!.gameOver(), SceneNames.Intro, 240));
            legs.Add(("again", () => Tap(engine, button), scene, 240));
        }
        int leg = -1, loads = 0, since = -1, waited = 0;
        return new JobScript
        {
            Title = $"{kind} job, from the menu's button into the job{(game ? ", started over and home" : ", home and in again")}",
            Engine = engine,
            Data = data,
            Begin = frame =>
            {
                for (int f = 0; !(engine.Scenes.GetSceneByName(SceneNames.Intro)?.isLoaded == true) || !StartButtonReady(engine); f++)
                {
                    if (f == 2000) throw new InvalidOperationException("the menu never came");
                    frame();
                }
                for (int i = 0; i < 60; i++) frame();
            },
            Going = () => leg < legs.Count,
            Act = () =>
            {
                if (leg < 0 || since >= legs[leg].frames)
                {
                    if (++leg == legs.Count) return;
                    loads = engine.Scenes.loadCount;
                    since = -1;
                    waited = 0;
                    legs[leg].act();
                    return;
                }
                if (since < 0)
                {
                    if (engine.Scenes.loadCount != loads && engine.Scenes.GetSceneByName(legs[leg].until)?.isLoaded == true) since = 0;
                    else if (++waited > 1200) throw new InvalidOperationException($"'{legs[leg].name}' never came to {legs[leg].until}");
                    return;
                }
                since++;
            },
            Where = () => leg < 0 || leg >= legs.Count ? "" : $"{legs[leg].name}{(since < 0 ? " (waiting)" : "")} {engine.Scenes.GetActiveScene().name}",
        };
    }

    internal static bool StartButtonReady(GameEngine engine) => engine.FindPath("MenuCanvas/MainPanel/StartButton")?.GetComponent<Button>()?.IsInteractable() == true;

    /// <summary>A tap on a button as the pointer gives it: its click.</summary>
    internal static void Tap(GameEngine engine, string path)
    {
        var b = engine.FindPath(path)?.GetComponent<Button>() ?? throw new InvalidOperationException("no button " + path);
        b.onClick.Invoke();
    }

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(Data, true); } catch (IOException) { }
    }
}

/// <summary>The process's CPU time over all its threads (the driver's raster threads included), read without allocating.</summary>
internal static class CpuClock
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int ProcessCpuTime = 2;

    public static double Ms()
    {
        ClockGetTime(ProcessCpuTime, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}

/// <summary>One measured frame: wall and CPU time (ms), and whether the camera had moved since the frame before.</summary>
internal readonly record struct FrameTime(double Wall, double Cpu, bool Moving);

/// <summary>Whether the main camera stands elsewhere than at the last look; the first look has nothing to move from.</summary>
internal sealed class CameraWatch
{
    private Matrix4x4? last;

    public bool Moved()
    {
        var eye = Camera.main?.transform.localToWorldMatrix;
        bool moved = last != null && eye != null && eye != last;
        last = eye ?? last;
        return moved;
    }
}

/// <summary>
/// Frame figures of one run: every frame, moving-camera and still frames apart. Written by a child
/// process as a last line of numbers (see <see cref="Numbers"/>) and read back by the comparing parent.
/// </summary>
internal sealed class RunFigures
{
    public const int PerSet = 8;
    public static readonly string[] Sets = { "all", "moving", "still" };

    /// <summary>For each of <see cref="Sets"/>: median, max, p95, frames, over 16.7 ms, over 50 ms, CPU median, CPU p95; then wall and CPU seconds over the frames.</summary>
    public readonly double[] Values;

    public RunFigures(double[] values) { Values = values; }

    public double this[int set, int item] => Values[set * PerSet + item];
    public double WallSeconds => Values[Sets.Length * PerSet];
    public double CpuSeconds => Values[Sets.Length * PerSet + 1];

    public static RunFigures Of(IReadOnlyList<FrameTime> frames)
    {
        var v = new List<double>();
        foreach (var pick in new Func<FrameTime, bool>[] { _ => true, f => f.Moving, f => !f.Moving })
        {
            var wall = frames.Where(pick).Select(f => f.Wall).OrderBy(x => x).ToArray();
            var cpu = frames.Where(pick).Select(f => f.Cpu).OrderBy(x => x).ToArray();
            if (wall.Length == 0) { v.AddRange(new[] { double.NaN, double.NaN, double.NaN, 0, 0, 0, double.NaN, double.NaN }); continue; }
            v.AddRange(new[]
            {
                wall[wall.Length / 2], wall[^1], P95(wall), wall.Length,
                wall.Count(x => x > 1000.0 / 60), wall.Count(x => x > 50), cpu[cpu.Length / 2], P95(cpu),
            });
        }
        v.Add(frames.Sum(f => f.Wall) / 1000.0);
        v.Add(frames.Sum(f => f.Cpu) / 1000.0);
        return new RunFigures(v.ToArray());
    }

    private static double P95(double[] sorted) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];

    public string Numbers() => string.Join(' ', Values.Select(x => x.ToString("R", CultureInfo.InvariantCulture)));

    public static RunFigures Parse(string line) => new(Array.ConvertAll(line.Split(' '), s => double.Parse(s, CultureInfo.InvariantCulture)));

    /// <summary>The figures as lines a reader takes in.</summary>
    public IEnumerable<string> Lines()
    {
        for (int s = 0; s < Sets.Length; s++)
        {
            if (this[s, 3] == 0) { yield return $"{Sets[s],-7}none"; continue; }
            yield return string.Create(CultureInfo.InvariantCulture,
                $"{Sets[s],-7}{this[s, 3],5:F0} frames, median {this[s, 0],6:F2}, p95 {this[s, 2],6:F2}, max {this[s, 1],6:F2}, over 16.7 ms: {this[s, 4]:F0}, over 50 ms: {this[s, 5]:F0}; CPU median {this[s, 6],6:F2}, p95 {this[s, 7],6:F2}");
        }
        yield return string.Create(CultureInfo.InvariantCulture, $"frames took {WallSeconds:F2} s of wall time and {CpuSeconds:F2} s of CPU over all threads");
    }
}

/// <summary>
/// Changes to a frame's gathered draws that tell what a share of the picture costs: a bare loop
/// issuing them, beside one issuing the draws as gathered, says what the left-out part took.
/// </summary>
internal static class DrawEdits
{
    public static readonly string[] Names = { "no-point-lights", "flat", "per-pixel-flat", "per-vertex-flat", "per-vertex", "no-figures", "figures-per-vertex", "no-translucent", "figures-empty" };

    public static Action<FrameRecord> Named(string name) => name switch
    {
        // Every lit draw without the point lights' loop: what lights per draw cost.
        "no-point-lights" => f => Each(f, d => d with { Lights = 0 }),
        "flat" => f => Each(f, d => d with { Path = ShadingPath.Flat, Lights = 0 }),
        // Small or shiny things, figures included, unlit: what per-pixel lighting costs.
        "per-pixel-flat" => f => Each(f, d => d.Path == ShadingPath.PerPixel ? d with { Path = ShadingPath.Flat, Lights = 0 } : d),
        // Large surfaces unlit: what their lighting costs.
        "per-vertex-flat" => f => Each(f, d => d.Path == ShadingPath.PerVertex ? d with { Path = ShadingPath.Flat, Lights = 0 } : d),
        // The per-vertex program on the draws' own vertices (coarser light on primitives, the cost is what counts).
        "per-vertex" => f => Each(f, d => d.Path == ShadingPath.PerPixel ? d with { Path = ShadingPath.PerVertex } : d),
        "no-figures" => f => Keep(f, k => !InFigure(f.Owners[k])),
        "figures-per-vertex" => f => { for (int k = 0; k < f.DrawCount; k++) if (f.Draws[k].Path == ShadingPath.PerPixel && InFigure(f.Owners[k])) f.Draws[k] = f.Draws[k] with { Path = ShadingPath.PerVertex }; },
        "no-translucent" => f => Keep(f, k => !f.Draws[k].Translucent),
        // The figures' draws issued with every triangle collapsed: what their draws cost apart from their pixels.
        "figures-empty" => f => { for (int k = 0; k < f.DrawCount; k++) if (InFigure(f.Owners[k])) f.Draws[k] = f.Draws[k] with { Model = new Matrix4x4() }; },
        _ => throw new ArgumentException($"no draw edit '{name}' ({string.Join(", ", Names)})"),
    };

    private static void Each(FrameRecord f, Func<PreparedDraw, PreparedDraw> edit)
    {
        for (int k = 0; k < f.DrawCount; k++) f.Draws[k] = edit(f.Draws[k]);
    }

    private static void Keep(FrameRecord f, Func<int, bool> keep)
    {
        int n = 0;
        for (int k = 0; k < f.DrawCount; k++)
        {
            if (!keep(k)) continue;
            f.Draws[n] = f.Draws[k]; f.Owners[n] = f.Owners[k]; f.Boxes[n] = f.Boxes[k];
            n++;
        }
        f.DrawCount = n;
    }

    private static bool InFigure(object owner) => owner is Renderer r && r.GetComponentInParent<FigureArt>() != null;
}

/// <summary>
/// Raylib alone drawing what the job's 3D pass gathered each frame, through the same shader and
/// state changes, straight into the window at full size (or, asked to, at half size while the
/// camera moves, as the window does), with as many characters of text as the job's UI shows. The
/// engine's step and the gathering are not timed: what is timed is what any loop issuing these
/// draws would pay.
/// </summary>
internal sealed class BareLoop : IDisposable
{
    private readonly GameEngine engine;
    private readonly TextureCache textures = new();
    private readonly FontSet fonts;
    private readonly WorldRenderer world;
    private readonly bool halfWhileMoving;
    private RL.RenderTexture2D half;
    private readonly List<string> lines = new();
    private readonly Stopwatch sw = new();
    private readonly CameraWatch camera = new();
    private int frames;
    private readonly List<int> drawCounts = new();

    private readonly Action<FrameRecord>? edit;
    private long litDraws, litLights, perPixel, perVertex, flat;

    private readonly UiRenderer? ui;
    private readonly bool timeGather;

    /// <summary>withUi draws the job's own UI in place of the line of characters; timeGather times the gathering too.</summary>
    public BareLoop(GameEngine engine, bool halfWhileMoving, Action<FrameRecord>? edit = null, bool withUi = false, bool timeGather = false)
    {
        this.engine = engine;
        this.halfWhileMoving = halfWhileMoving;
        this.edit = edit;
        this.timeGather = timeGather;
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.InitWindow(WindowBench.Width, WindowBench.Height, "bare");
        engine.Screen.width = WindowBench.Width;
        engine.Screen.height = WindowBench.Height;
        fonts = new FontSet(engine.Log);
        // Layout measured with the font drawn, as in the window, so the job's texts come out the same.
        TextMeasure.Measurer = fonts.Measurer;
        world = new WorldRenderer(engine, textures, fonts);
        if (withUi) ui = new UiRenderer(engine, textures, fonts);
    }

    /// <summary>Median number of mesh draws issued a frame, and what they were over the run.</summary>
    public string DrawMix() => drawCounts.Count == 0 ? "no draws" : string.Create(CultureInfo.InvariantCulture,
        $"mesh draws a frame, median {drawCounts.OrderBy(x => x).ElementAt(drawCounts.Count / 2)}; per pixel {perPixel / (double)drawCounts.Count:F0}, per vertex {perVertex / (double)drawCounts.Count:F0}, flat {flat / (double)drawCounts.Count:F0}; point lights per lit draw {litLights / Math.Max(1.0, litDraws):F2}");

    private void Tally(FrameRecord f)
    {
        drawCounts.Add(f.DrawCount);
        for (int k = 0; k < f.DrawCount; k++)
        {
            var d = f.Draws[k];
            if (d.Path == ShadingPath.Flat) { flat++; continue; }
            if (d.Path == ShadingPath.PerPixel) perPixel++; else perVertex++;
            litDraws++;
            litLights += System.Numerics.BitOperations.PopCount(d.Lights);
        }
    }

    public FrameTime Frame()
    {
        engine.Step(1f / 60f);
        double cpu0 = CpuClock.Ms();
        sw.Restart();
        world.Prepare();
        var gathered = world.Gather();
        double gatherWall = sw.Elapsed.TotalMilliseconds, gatherCpu = CpuClock.Ms() - cpu0;
        edit?.Invoke(gathered);
        Tally(gathered);
        // The UI's words change with the step; counting them every frame would only slow the run.
        if (frames++ % 15 == 0) CountCharacters();
        bool moving = camera.Moved();
        bool halfNow = halfWhileMoving && moving;
        if (halfNow) RenderTargets.Fit(ref half, WindowBench.Width / 2, WindowBench.Height / 2);

        cpu0 = CpuClock.Ms();
        sw.Restart();
        RL.Raylib.BeginDrawing();
        if (halfNow && half.Id != 0)
        {
            RL.Raylib.BeginTextureMode(half);
            world.IssueGathered();
            RL.Raylib.EndTextureMode();
            RL.Rlgl.DisableColorBlend();
            RL.Raylib.DrawTexturePro(half.Texture, new RL.Rectangle(0, 0, half.Texture.Width, -half.Texture.Height),
                new RL.Rectangle(0, 0, WindowBench.Width, WindowBench.Height), Vector2.Zero, 0f, RL.Color.White);
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableColorBlend();
        }
        else world.IssueGathered();
        if (ui != null) ui.Draw();
        else for (int l = 0; l < lines.Count; l++) RL.Raylib.DrawTextEx(fonts.Regular, lines[l], new Vector2(10, 10 + l * 22), 20, 0, RL.Color.White);
        RL.Raylib.EndDrawing();
        var t = new FrameTime(sw.Elapsed.TotalMilliseconds, CpuClock.Ms() - cpu0, moving);
        if (timeGather) t = t with { Wall = t.Wall + gatherWall, Cpu = t.Cpu + gatherCpu };

        textures.EndFrame();
        world.EndFrame();
        return t;
    }

    private void CountCharacters()
    {
        int chars = 0;
        foreach (var t in EngineObject.FindObjectsOfType<Text>()) if (t.isActiveAndEnabled) chars += t.text.Length;
        lines.Clear();
        for (int left = chars; left > 0; left -= 60) lines.Add(new string('x', Math.Min(60, left)));
    }

    public void Dispose()
    {
        if (half.Id != 0) RL.Raylib.UnloadRenderTexture(half);
        ui?.Dispose();
        world.Dispose();
        if (ReferenceEquals(TextMeasure.Measurer, fonts.Measurer)) TextMeasure.Measurer = null!;
        fonts.Dispose();
        textures.Dispose();
        RL.Raylib.CloseWindow();
    }
}

/// <summary>
/// Each job's whole scripted run and busiest view in the window beside a bare loop issuing the
/// same draws, each side in its own process, alternating round by round so that both share the
/// machine's state: wall time per frame (median, p95, max; moving-camera frames apart), frames over
/// 16.7 and 50 ms, and CPU over all threads per frame.
/// </summary>
internal static class JobRuns
{
    /// <summary>Child: job-child window|bare|bare-half game|field run|view. Prints its figures, the slow frames, then a line of numbers.</summary>
    public static int Child(string[] args)
    {
        if (args.Length < 4) { Console.Error.WriteLine("usage: job-child window|bare|bare-half game|field run|view"); return 2; }
        string how = args[1];
        using var job = JobScript.For(args[2], args[3]);
        var frames = new List<FrameTime>();
        var slow = new List<string>();
        var over12 = new List<string>();
        string? mix = null;
        if (how == "window")
        {
            using var host = Window(job);
            var sw = new Stopwatch();
            var camera = new CameraWatch();
            camera.Moved();
            Measure(job, frames, slow, over12, () =>
            {
                double cpu0 = CpuClock.Ms();
                sw.Restart();
                host.Frame();
                return new FrameTime(sw.Elapsed.TotalMilliseconds, CpuClock.Ms() - cpu0, camera.Moved());
            });
        }
        else if (how.Split(':')[0].Split('+')[0] is "bare" or "bare-half")
        {
            // bare[-half][+ui][+gather][:edit]
            var parts = how.Split(':');
            var flags = parts[0].Split('+');
            using var bare = new BareLoop(job.Engine, flags[0] == "bare-half", parts.Length > 1 ? DrawEdits.Named(parts[1]) : null, flags.Contains("ui"), flags.Contains("gather"));
            job.Begin(() => bare.Frame());
            Measure(job, frames, slow, over12, bare.Frame);
            mix = bare.DrawMix();
        }
        else { Console.Error.WriteLine($"no way of drawing '{how}' (window, bare, bare-half, either bare with +ui, +gather, :EDIT)"); return 2; }
        job.Check();
        var figures = RunFigures.Of(frames);
        Console.WriteLine($"{job.Title}, {how} (ms)");
        foreach (var line in figures.Lines()) Console.WriteLine(line);
        if (mix != null) Console.WriteLine(mix);
        Console.WriteLine("over 12 ms, by what was on screen: " + string.Join(", ", over12.GroupBy(w => w).OrderByDescending(g => g.Count()).Take(10).Select(g => $"{g.Key} {g.Count()}")));
        Console.WriteLine("over 50 ms (frame:where:ms): " + (slow.Count == 0 ? "none" : string.Join(" ", slow)));
        Console.WriteLine(figures.Numbers());
        return 0;
    }

    /// <summary>The job in the real window, brought to where measuring starts.</summary>
    public static WindowHost Window(JobScript job)
    {
        var host = new WindowHost(job.Engine, new WindowOptions { Width = WindowBench.Width, Height = WindowBench.Height, VSync = false, Uncapped = true, FixedStep = true });
        job.Begin(host.Frame);
        return host;
    }

    /// <summary>Wall times (ms, sorted) of frames run one after another, and CPU over all threads per frame.</summary>
    public static (double[] sorted, double cpuPerFrame) Timed(Action frame, int frames)
    {
        var times = new double[frames];
        var sw = new Stopwatch();
        double cpu0 = CpuClock.Ms();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        double cpu = (CpuClock.Ms() - cpu0) / frames;
        Array.Sort(times);
        return (times, cpu);
    }

    private static void Measure(JobScript job, List<FrameTime> frames, List<string> slow, List<string> over12, Func<FrameTime> frame)
    {
        for (int f = 0; f < job.MaxFrames && job.Going(); f++)
        {
            job.Engine.MakeCurrent();
            job.Act();
            var t = frame();
            frames.Add(t);
            if (t.Wall > 12) over12.Add((t.Moving ? "moving at " : "") + job.Where());
            if (t.Wall > 50) slow.Add(string.Create(CultureInfo.InvariantCulture, $"{f}:{job.Where()}:{t.Wall:F0}"));
        }
    }

    private sealed record Column(string Title, string? Bench, string How);

    /// <summary>job-runs [--rounds N] [--before BENCH.dll] [--half] [--edits EDIT,…] [--also HOW,…] [game|field] [run|view]; each edit is a bare loop at half size while moving with its draws so changed; --also adds columns drawn another way (bare-half+ui+gather, say).</summary>
    public static int Run(string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("needs a display: LP_NUM_THREADS=4 xvfb-run -a -s '-screen 0 1280x720x24' dotnet run -c Release --project bench/Voltwarden.Bench -- job-runs");
            return 2;
        }
        int rounds = 1;
        string? before = null;
        bool half = false;
        var edits = new List<string>();
        var also = new List<string>();
        var jobs = new List<string>();
        var whats = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length) rounds = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--before" && i + 1 < args.Length) before = Path.GetFullPath(args[++i]);
            else if (args[i] == "--half") half = true;
            else if (args[i] == "--edits" && i + 1 < args.Length) edits.AddRange(args[++i].Split(','));
            else if (args[i] == "--also" && i + 1 < args.Length) also.AddRange(args[++i].Split(','));
            else if (args[i] is "game" or "field") jobs.Add(args[i]);
            else if (args[i] is "run" or "view" or "gloves" or "entry") whats.Add(args[i]);
            else { Console.Error.WriteLine($"unknown argument '{args[i]}'"); return 2; }
        }
        if (jobs.Count == 0) jobs.AddRange(new[] { "game", "field" });
        if (whats.Count == 0) whats.AddRange(new[] { "run", "view" });
        var columns = new List<Column>();
        if (before != null) columns.Add(new Column("before", before, "window"));
        columns.Add(new Column("ours", null, "window"));
        columns.Add(new Column("bare", null, "bare"));
        if (half || edits.Count > 0) columns.Add(new Column("bare ½ mv", null, "bare-half"));
        foreach (var e in edits) { DrawEdits.Named(e); columns.Add(new Column(e, null, "bare-half:" + e)); }
        foreach (var a in also) columns.Add(new Column(a, null, a));

        string threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS") ?? "all";
        Console.WriteLine($"jobs in the window ({WindowBench.Width}x{WindowBench.Height}, 1/60 s of game time a frame, uncapped, LP_NUM_THREADS={threads}) beside a bare raylib loop issuing the job's own gathered draws each frame through the same shader;");
        Console.WriteLine($"ours times the whole frame (step, UI, 3D); bare times only the drawing, at full size{(half ? " (½ mv: at half size while the camera moves, as ours does)" : "")}. {rounds} round(s), alternating; a range is the lowest to the highest round.");
        foreach (var job in jobs)
            foreach (var what in whats)
            {
                var results = columns.Select(_ => new List<RunFigures>()).ToArray();
                var slowLines = new List<string>();
                string title = "";
                for (int r = 0; r < rounds; r++)
                    for (int c = 0; c < columns.Count; c++)
                    {
                        var lines = SceneBench.RunChildLines(columns[c].Bench, $"{job} {what} {columns[c].How}", new[] { "job-child", columns[c].How, job, what }, Array.Empty<(string, string?)>());
                        title = lines[0];
                        results[c].Add(RunFigures.Parse(lines[^1]));
                        foreach (var l in lines)
                            if (l.StartsWith("over ", StringComparison.Ordinal) && columns[c].How == "window" || l.StartsWith("mesh draws", StringComparison.Ordinal) && r == 0 && columns[c].How == "bare")
                                slowLines.Add($"  {columns[c].Title}, round {r + 1}: {l}");
                    }
                Console.WriteLine();
                Table(title[..title.LastIndexOf(',')], columns, results);
                foreach (var l in slowLines) Console.WriteLine(l);
            }
        return 0;
    }

    private static void Table(string title, List<Column> columns, List<RunFigures>[] results)
    {
        int W = Math.Max(13, columns.Max(c => c.Title.Length) + 2);
        var head = new System.Text.StringBuilder($"{title,-36}");
        foreach (var c in columns) head.Append(c.Title.PadLeft(W));
        Console.WriteLine(head);
        void Row(string name, Func<RunFigures, double> pick, string format)
        {
            var line = new System.Text.StringBuilder($"{name,-36}");
            foreach (var list in results)
            {
                var xs = list.Select(pick).Where(x => !double.IsNaN(x)).ToArray();
                string cell = xs.Length == 0 ? "-" : xs.Min() == xs.Max() ? xs[0].ToString(format, CultureInfo.InvariantCulture)
                    : xs.Min().ToString(format, CultureInfo.InvariantCulture) + "–" + xs.Max().ToString(format, CultureInfo.InvariantCulture);
                line.Append(cell.PadLeft(W));
            }
            Console.WriteLine(line);
        }
        string[] setNames = { "", "moving ", "still " };
        // A held view has no moving frames: its still frames are all of them.
        bool anyMoving = results.Any(list => list.Any(f => f[1, 3] > 0));
        for (int s = 0; s < (anyMoving ? RunFigures.Sets.Length : 1); s++)
        {
            int set = s;
            Row(setNames[s] + "frames", f => f[set, 3], "F0");
            Row(setNames[s] + "median ms", f => f[set, 0], "F2");
            Row(setNames[s] + "p95 ms", f => f[set, 2], "F2");
            Row(setNames[s] + "max ms", f => f[set, 1], "F1");
            Row(setNames[s] + "over 16.7 ms", f => f[set, 4], "F0");
            Row(setNames[s] + "over 50 ms", f => f[set, 5], "F0");
            Row(setNames[s] + "CPU ms a frame, median", f => f[set, 6], "F2");
            Row(setNames[s] + "CPU ms a frame, p95", f => f[set, 7], "F2");
        }
        Row("wall s over the frames", f => f.WallSeconds, "F1");
        Row("CPU s over the frames, all threads", f => f.CpuSeconds, "F1");
    }
}
