using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Watching an attempt in the window: the run plays from its recording in an engine of its own under
/// a "REPLAY" banner, with pause and play, 1×, 2× and 4×, and the attempt's decisions as marks on a
/// timeline to jump to. The controls live in a second engine that takes the real input, so nothing
/// the trainer does reaches the run. Jumping back plays the run afresh, without drawing, up to the mark.
/// </summary>
public sealed class ReplayViewer
{
    /// <summary>How far before a decision a jump lands: about a second of a 60 Hz recording.</summary>
    public const int JumpLeadFrames = 60;
    private static readonly float[] Speeds = { 1f, 2f, 4f };

    private readonly Func<GameEngine> newEngine;
    private readonly string dataDir;
    private readonly string attemptId;
    private readonly List<int> marks;
    private readonly int endFrame;
    private ReplayRun run;
    private double owed;
    private int? pendingJump;
    private float speed = 1f;
    private bool paused;

    public GameEngine Main { get; private set; }
    public GameEngine Controls { get; }
    /// <summary>Told when a jump back has put a new engine in <see cref="Main"/>.</summary>
    public Action<GameEngine>? MainReplaced { get; set; }

    public bool Paused => paused;
    public float Speed => speed;
    public int FramesPlayed => run.FramesPlayed;
    public IReadOnlyList<int> Marks => marks;

    private Text? playLabel, status;
    private readonly List<Image> speedFills = new();
    private RectTransform? playhead;
    private float barWidth;

    private ReplayViewer(Func<GameEngine> newEngine, string dataDir, string attemptId, ReplayRun run, List<int> marks, int endFrame, GameEngine controls)
    {
        (this.newEngine, this.dataDir, this.attemptId, this.run, this.marks, this.endFrame, Controls) = (newEngine, dataDir, attemptId, run, marks, endFrame, controls);
        Main = run.Engine;
    }

    /// <param name="newEngine">a fresh engine with the game's scenes on the data folder</param>
    public static ReplayViewer? Open(Func<GameEngine> newEngine, string dataDir, string attemptId, EngineLog log, out string problem)
    {
        var file = ReplayFile.Load(dataDir, attemptId, out problem);
        if (file == null) return null;
        // A first pass without drawing finds the frames of the attempt's decisions for the timeline.
        var scratch = newEngine();
        var first = ReplayRun.Start(scratch, file);
        first.PlayToEnd();
        var marks = new List<int>(first.Target?.DecisionFrames ?? new List<int>());
        int end = first.FramesPlayed;
        scratch.Dispose();
        GameStatics.ResetAll();

        var run = Begin(newEngine, dataDir, attemptId, out problem);
        if (run == null) return null;
        var controls = new GameEngine(0, log) { DataPath = dataDir, IsReplay = true };
        PhraseBook.Apply(controls);
        var viewer = new ReplayViewer(newEngine, dataDir, attemptId, run, marks, Math.Max(end, 1), controls);
        viewer.Build();
        return viewer;
    }

    private static ReplayRun? Begin(Func<GameEngine> newEngine, string dataDir, string attemptId, out string problem)
    {
        var file = ReplayFile.Load(dataDir, attemptId, out problem);
        if (file == null) return null;
        var run = ReplayRun.Start(newEngine(), file);
        // A retry in place begins part way into its scene's recording.
        run.PlayTo(file.StartFrame);
        return run;
    }

    /// <summary>One drawn frame: the controls have had the real input; the run moves on by the wall-clock step at the chosen speed.</summary>
    public void Frame(float wallDt)
    {
        if (Controls.QuitRequested) return;
        if (pendingJump is int to) { pendingJump = null; JumpTo(to); }
        if (!paused)
        {
            owed += wallDt * speed;
            // Several recorded frames per drawn one at 2× and 4×; none owed, none played.
            while (owed > 0 && !AtEnd)
            {
                float dt = run.File.Playback.NextStep;
                if (!run.Step()) break;
                owed -= dt;
            }
            if (AtEnd) { paused = true; owed = 0; }
        }
        Refresh();
    }

    /// <summary>The attempt has ended (or its recording has run out); a retry that follows in the recording is not shown.</summary>
    public bool AtEnd => run.AtEnd || run.FramesPlayed >= endFrame;

    public void TogglePause() => paused = !paused;

    /// <summary>0, 1, 2: 1×, 2×, 4×.</summary>
    public void SetSpeed(int index)
    {
        speed = Speeds[Math.Clamp(index, 0, Speeds.Length - 1)];
        Refresh();
    }

    /// <summary>Asks for a jump to a number of frames played; done at the top of the next frame, outside the controls' own.</summary>
    public void RequestJump(int frame) => pendingJump = frame;

    public void JumpTo(int frame)
    {
        frame = Math.Clamp(frame, run.File.StartFrame, endFrame);
        if (frame < run.FramesPlayed)
        {
            var old = Main;
            old.Dispose();
            GameStatics.ResetAll();
            var fresh = Begin(newEngine, dataDir, attemptId, out string problem);
            if (fresh == null) { Controls.Log.Error($"The replay could not start again: {problem}"); Controls.RequestQuit(); return; }
            run = fresh;
            Main = run.Engine;
            MainReplaced?.Invoke(Main);
        }
        run.PlayTo(frame);
        owed = 0;
        Controls.MakeCurrent();
    }

    // ------------------------------------------------------------------ controls

    private void Build()
    {
        Controls.MakeCurrent();
        var canvas = UiKit.Canvas("ReplayCanvas", 1000);
        canvas.AddComponent<ReplayKeys>().viewer = this;
        var c = canvas.transform;
        // In the corner, clear of the jobs' own headers.
        var banner = UiKit.Node("Banner", c, UiKit.TopLeft, new Vector2(16f, -40f), new Vector2(220f, 56f));
        UiKit.Image(banner, ShellArt.Warning, 14f).raycastTarget = false;
        UiKit.Label(banner.transform, "Label", "REPLAY", 34, ShellArt.Navy, TextAnchor.MiddleCenter, UiKit.Centre, Vector2.Zero, new Vector2(210f, 52f), bold: true);

        var strip = UiKit.Node("Controls", c, UiKit.Bottom, new Vector2(0f, 8f), new Vector2(1840f, 76f));
        UiKit.Image(strip, ShellArt.Navy.WithAlpha(0.9f), 20f);
        var s = strip.transform;
        var play = UiKit.Button(s, "PlayPause", "PAUSE", UiKit.Left, new Vector2(12f, 0f), new Vector2(190f, 60f), ShellArt.Steel, ShellArt.Ink, 26);
        play.onClick.AddListener(TogglePause);
        playLabel = play.GetComponentInChildren<Text>();
        for (int i = 0; i < Speeds.Length; i++)
        {
            int index = i;
            var b = UiKit.Button(s, $"Speed{Speeds[i]:0}", $"{Speeds[i]:0}×", UiKit.Left, new Vector2(218f + i * 112f, 0f), new Vector2(100f, 60f), ShellArt.Steel, ShellArt.Ink, 26);
            b.onClick.AddListener(() => SetSpeed(index));
            speedFills.Add((Image)b.targetGraphic!);
        }
        const float barX = 590f;
        barWidth = 1840f - barX - 260f;
        var bar = UiKit.Node("Timeline", s, UiKit.Left, new Vector2(barX, 0f), new Vector2(barWidth, 14f));
        UiKit.Image(bar, ShellArt.Steel, 7f).raycastTarget = false;
        for (int i = 0; i < marks.Count; i++)
        {
            int frame = marks[i];
            var m = UiKit.Button(bar.transform, "Mark" + (i + 1), "", UiKit.Left, new Vector2(X(frame) - 9f, 0f), new Vector2(18f, 48f), ShellArt.SafetyOrange, ShellArt.Ink, 10, 6f);
            // A little before the decision, so that it is seen being made.
            m.onClick.AddListener(() => RequestJump(frame - JumpLeadFrames));
        }
        var head = UiKit.Node("Playhead", bar.transform, UiKit.Left, Vector2.Zero, new Vector2(6f, 64f));
        UiKit.Image(head, ShellArt.Ink, 3f).raycastTarget = false;
        playhead = head.rectTransform;
        status = UiKit.Label(s, "Status", "", 26, ShellArt.Ink, TextAnchor.MiddleRight, UiKit.Right, new Vector2(-20f, 0f), new Vector2(230f, 60f), bold: true);
        Refresh();
    }

    private float X(int frame) => barWidth * Math.Clamp(frame / (float)endFrame, 0f, 1f);

    private void Refresh()
    {
        if (playLabel != null) playLabel.text = paused ? "PLAY" : "PAUSE";
        for (int i = 0; i < speedFills.Count; i++) speedFills[i].color = Speeds[i] == speed ? ShellArt.SafetyOrange : ShellArt.Steel;
        if (playhead != null) playhead.anchoredPosition = new Vector2(X(run.FramesPlayed) - 3f, 0f);
        if (status != null)
            status.text = AtEnd ? "END" : string.Create(CultureInfo.InvariantCulture, $"{Main.Time.time - run.StartTime:0.0} s");
    }
}

/// <summary>The viewer's keys, read in the controls' own frame, where a press let go at once still counts.</summary>
public sealed class ReplayKeys : Behaviour
{
    public ReplayViewer? viewer;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Application.Quit();
        else if (Input.GetKeyDown(Key.Space)) viewer?.TogglePause();
    }
}
