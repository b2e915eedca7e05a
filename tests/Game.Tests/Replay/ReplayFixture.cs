using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Voltwarden.Engine;
using Voltwarden.Tests.Field;
using Xunit;

namespace Voltwarden.Tests.Replay;

/// <summary>
/// Runs of the real app from build index 0 under random input (taps on what is on screen and
/// anywhere, drags, keys), recorded as a trainee's would be, and their replays in fresh engines.
/// </summary>
public abstract class ReplayFixture : FieldFixture
{
    protected void BootWithSeed(int seed)
    {
        host?.Dispose();
        ResetStatics();
        host = new HeadlessHost(seed: seed, width: 1280, height: 720, content: typeof(IntroScene).Assembly);
        host.Engine.DataPath = dataDir;
    }

    /// <summary>From the menu into a job by its button, then <paramref name="frames"/> frames of random input.</summary>
    protected void Monkey(string job, int seed, int frames, bool varyingFrameRate, bool spanish = false)
    {
        BootWithSeed(seed);
        if (spanish) TraineeLanguage.Set(Engine, TraineeLanguage.Spanish);
        host.RunScene(0);
        Assert.True(host.StepUntil(() => !IsLoaded("Loading") && StartButton.IsInteractable(), 600), "the menu never became ready");
        host.Tap(Find(job == SceneNames.FieldJob ? "MenuCanvas/MainPanel/FieldJobButton" : "MenuCanvas/MainPanel/StartButton"));
        Assert.True(host.StepUntil(() => IsLoaded(job), 600), $"{job} never loaded");
        var rnd = new Random(seed * 7919 + (varyingFrameRate ? 1 : 0));
        float Dt() => varyingFrameRate ? InputRecorder.Quantize(0.008f + (float)rnd.NextDouble() * 0.042f) : 1f / 60f;
        void Frames(int n) { for (int i = 0; i < n; i++) host.Step(Dt()); }
        int played = 0;
        while (played < frames)
        {
            int before = host.Engine.Time.frameCount;
            double pick = rnd.NextDouble();
            var p = pick < 0.55 ? Target(rnd) : null;
            var at = p ?? new Vector2(rnd.Next(0, 1280), rnd.Next(0, 720));
            if (pick < 0.75)
            {
                host.PressAt(at); Frames(1 + rnd.Next(3));
                host.ReleaseAt(at); Frames(1);
            }
            else if (pick < 0.9)
            {
                var to = at + new Vector2(rnd.Next(-250, 250), rnd.Next(-250, 250));
                host.PressAt(at); Frames(1);
                int steps = 3 + rnd.Next(8);
                for (int i = 1; i <= steps; i++) { host.MoveTo(Whole(Vector2.Lerp(at, to, i / (float)steps))); Frames(1); }
                host.ReleaseAt(Whole(to)); Frames(1);
            }
            else if (pick < 0.96)
            {
                var k = Keys[rnd.Next(Keys.Length)];
                host.KeyDown(k); Frames(1);
                host.KeyUp(k); Frames(1);
            }
            else if (rnd.NextDouble() < 0.3)
            {
                // A dev key now and then: runs end and begin again.
                var k = rnd.Next(2) == 0 ? Key.F : Key.S;
                host.KeyDown(k); Frames(1);
                host.KeyUp(k); Frames(1);
            }
            Frames(rnd.Next(2, 40));
            played += host.Engine.Time.frameCount - before;
        }
    }

    private static readonly Key[] Keys = { Key.Escape, Key.Space, Key.Enter, Key.R, Key.A };

    private static Vector2 Whole(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    /// <summary>The middle of something a trainee could tap: a button that takes taps or an object with a collider.</summary>
    private Vector2? Target(Random rnd)
    {
        Engine.MakeCurrent();
        var candidates = new List<SceneObject>();
        foreach (var o in Engine.AllObjects(false))
            if (o.GetComponent<Selectable>() is { } s && s.IsInteractable() || o.GetComponent<Collider>() is { enabled: true }) candidates.Add(o);
        for (int tries = 0; tries < 4 && candidates.Count > 0; tries++)
        {
            var p = host.ScreenPointOf(candidates[rnd.Next(candidates.Count)]);
            if (p is Vector2 v && v.X >= 0 && v.Y >= 0 && v.X < 1280 && v.Y < 720) return Whole(v);
        }
        return null;
    }

    protected List<AttemptRecord> RecordedAttempts()
    {
        var log = AttemptLog.Read(AttemptLog.PathIn(dataDir), new EngineLog { ToStandardError = false });
        return log.Attempts.ToList();
    }

    /// <summary>Replays an attempt headless in a fresh engine, as <c>--replay ID --headless</c> does; its exit code and what it printed.</summary>
    protected (int code, string output) Replay(string attemptId)
    {
        host?.Dispose();
        ResetStatics();
        host = new HeadlessHost(seed: 12345, width: 1280, height: 720, content: typeof(IntroScene).Assembly);
        host.Engine.IsReplay = true;
        host.Engine.DataPath = dataDir;
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = ReplayCommand.RunHeadless(host.Engine, dataDir, attemptId, stdout, stderr);
        return (code, stdout + stderr.ToString());
    }

    protected string ReplayPath(string attemptId) => Replays.PathOf(dataDir, attemptId)!;
}
