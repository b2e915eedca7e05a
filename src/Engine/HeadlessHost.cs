using System;
using System.Numerics;
using System.Reflection;

namespace Voltwarden.Engine;

/// <summary>
/// Runs the engine without a window: the caller steps frames with a chosen delta and injects
/// input as a player would (keys, presses at screen points, taps on objects by path).
/// </summary>
public sealed partial class HeadlessHost : IDisposable
{
    public GameEngine Engine { get; }
    public float DefaultDelta { get; set; } = 1f / 60f;

    public HeadlessHost(int seed = 0, EngineLog? log = null, int width = 1280, int height = 720, params Assembly[] content)
    {
        Engine = new GameEngine(seed, log ?? new EngineLog { ToStandardError = false });
        Engine.Screen.width = width;
        Engine.Screen.height = height;
        foreach (var a in content) Engine.RegisterContent(a);
    }

    public EngineLog Log => Engine.Log;

    public void Step(float? dt = null) => Engine.Step(dt ?? DefaultDelta);

    public void StepFrames(int frames, float? dt = null)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Step until game time has moved on by at least <paramref name="seconds"/>.</summary>
    public void StepSeconds(float seconds, float? dt = null)
    {
        float d = dt ?? DefaultDelta;
        int frames = (int)MathF.Ceiling(seconds / d - 1e-4f);
        StepFrames(Math.Max(frames, 1), d);
    }

    /// <summary>Step until a condition holds; false if it did not within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 3600, float? dt = null)
    {
        int frames = 0;
        return StepWhile(condition, () => frames++ < maxFrames, dt, pause: false);
    }

    /// <summary>
    /// Steps until a condition that waits on a worker holds: a frame count alone is a few
    /// milliseconds headless, too little for a worker on a busy machine, so the limit is the clock's.
    /// </summary>
    public bool StepUntilWorkerDone(Func<bool> condition, double seconds = 20, float? dt = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        return StepWhile(condition, () => clock.Elapsed.TotalSeconds < seconds, dt, pause: true);
    }

    private bool StepWhile(Func<bool> condition, Func<bool> patience, float? dt, bool pause)
    {
        while (patience())
        {
            Engine.MakeCurrent();
            if (condition()) return true;
            Step(dt);
            if (pause) System.Threading.Thread.Sleep(1);
        }
        Engine.MakeCurrent();
        return condition();
    }

    /// <summary>Load a scene by name (single) and run the frame that applies it.</summary>
    public void RunScene(string name) { Engine.MakeCurrent(); Engine.Scenes.LoadScene(name); Step(); }

    public void RunScene(int buildIndex) { Engine.MakeCurrent(); Engine.Scenes.LoadScene(buildIndex); Step(); }

    // ------------------------------------------------------------------ input

    public void KeyDown(Key k) => Engine.Input.FeedKey(k, true);
    public void KeyUp(Key k) => Engine.Input.FeedKey(k, false);

    /// <summary>Press and release a key over two frames.</summary>
    public void PressKey(Key k)
    {
        KeyDown(k); Step();
        KeyUp(k); Step();
    }

    public void MoveTo(Vector2 screen) => Engine.Input.FeedMouse(screen);

    public void PressAt(Vector2 screen)
    {
        Engine.Input.FeedMouse(screen);
        Engine.Input.FeedMouseButton(0, true);
    }

    public void ReleaseAt(Vector2 screen)
    {
        Engine.Input.FeedMouse(screen);
        Engine.Input.FeedMouseButton(0, false);
    }

    /// <summary>Press in one frame and release in the next, at a screen point (pixels, y up).</summary>
    public void ClickAt(Vector2 screen)
    {
        PressAt(screen); Step();
        ReleaseAt(screen); Step();
    }

    /// <summary>Press at one point, move in steps to another, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        PressAt(from); Step();
        for (int i = 1; i <= steps; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        ReleaseAt(to); Step();
    }

    /// <summary>The screen point a player would touch to hit an object (UI centre or collider centre); null when off screen.</summary>
    public Vector2? ScreenPointOf(SceneObject go)
    {
        Engine.MakeCurrent();
        Vector2? p = null;
        LocateUI(go, ref p);
        if (p == null) LocateWorld(go, ref p);
        return p;
    }

    partial void LocateUI(SceneObject go, ref Vector2? point);
    partial void LocateWorld(SceneObject go, ref Vector2? point);

    /// <summary>Tap an object by its path ("Canvas/Panel/Button"): press and release over it.</summary>
    public void Tap(string path)
    {
        Engine.MakeCurrent();
        var go = Engine.FindPath(path) ?? throw new InvalidOperationException($"No object at '{path}'");
        Tap(go);
    }

    public void Tap(SceneObject go)
    {
        var p = ScreenPointOf(go) ?? throw new InvalidOperationException($"'{go.transform.Path}' is not on screen");
        ClickAt(p);
    }

    public void Dispose() => Engine.Dispose();
}
