using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Numerics;

namespace Voltwarden.Engine;

/// <summary>The engine's clocks. Game time follows the time scale; unscaled time does not.</summary>
public sealed class TimeState
{
    private readonly Stopwatch wall = Stopwatch.StartNew();
    private double gameTime, realTime, fixedClock;
    private float delta, unscaledDelta;
    internal bool inFixedStep;

    public float timeScale = 1f;
    public float fixedDeltaTime = 0.02f;
    /// <summary>A long frame counts as at most this much game time, so a stall cannot flood fixed steps.</summary>
    public float maximumDeltaTime = 1f / 3f;

    public float deltaTime => inFixedStep ? fixedDeltaTime : delta;
    public float unscaledDeltaTime => unscaledDelta;
    public float time => (float)gameTime;
    public double timeAsDouble => gameTime;
    public float unscaledTime => (float)realTime;
    public double unscaledTimeAsDouble => realTime;
    public float fixedTime => (float)fixedClock;
    public int frameCount { get; private set; }
    public float realtimeSinceStartup => (float)wall.Elapsed.TotalSeconds;

    internal void Advance(float dt)
    {
        if (dt < 0f || float.IsNaN(dt)) dt = 0f;
        frameCount++;
        unscaledDelta = dt;
        realTime += dt;
        delta = MathF.Min(dt, maximumDeltaTime) * MathF.Max(timeScale, 0f);
        gameTime += delta;
    }

    internal void AdvanceFixed() => fixedClock += fixedDeltaTime;

    internal (double game, double real, double fixedClock, int frames, float delta, float unscaled) State
        => (gameTime, realTime, fixedClock, frameCount, delta, unscaledDelta);

    internal void Restore(double game, double real, double fixedAt, int frames, float scale, float d, float unscaled)
    {
        (gameTime, realTime, fixedClock, frameCount, timeScale, delta, unscaledDelta) = (game, real, fixedAt, frames, scale, d, unscaled);
    }
    internal double FixedClock => fixedClock;
}

/// <summary>
/// The program's one random generator: deterministic for a seed. Beside the stream the game draws
/// from, it keeps a sequence of run seeds, started from the same seed: each new run of a job takes
/// the next one, so runs draw anew and one seed still fixes every run of a session.
/// </summary>
public sealed class RandomGenerator
{
    private Random random;
    private readonly Random runSeeds;
    private readonly Queue<int> givenRunSeeds = new();
    public int Seed { get; private set; }

    /// <summary>Hears every run seed as it is handed out (a recording keeps them).</summary>
    public event Action<int>? RunSeedDrawn;

    public RandomGenerator(int seed) { Seed = seed; random = new Random(seed); runSeeds = new Random(seed); }

    public void InitState(int seed) { Seed = seed; random = new Random(seed); }

    /// <summary>The seed of the next run: the next of the sequence, or one handed in by <see cref="GiveRunSeeds"/>.</summary>
    public int NextRunSeed()
    {
        int s = givenRunSeeds.Count > 0 ? givenRunSeeds.Dequeue() : runSeeds.Next();
        RunSeedDrawn?.Invoke(s);
        return s;
    }

    /// <summary>Run seeds to hand out first, in order (a replay gives the ones its recording drew).</summary>
    public void GiveRunSeeds(IEnumerable<int> seeds)
    {
        foreach (var s in seeds) givenRunSeeds.Enqueue(s);
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float value => (float)(random.Next(0, 16777217) / 16777216.0);

    /// <summary>Uniform integer in [min, max); max itself only when min == max.</summary>
    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float l = v.Length();
                if (l > 1e-4f) return v / l;
            }
        }
    }

    public Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}

/// <summary>The window's (or the headless host's) size in pixels.</summary>
public sealed class ScreenState
{
    public int width = 1280;
    public int height = 720;
    public bool fullScreen;
    /// <summary>Set by the window host; the engine only reads it.</summary>
    public Action<bool>? FullScreenChanged;
}

// Static views of the engine running on this thread, for code written against static clocks.

public static class Time
{
    private static TimeState T => GameEngine.Require().Time;
    public static float deltaTime => T.deltaTime;
    public static float unscaledDeltaTime => T.unscaledDeltaTime;
    public static float time => T.time;
    public static float unscaledTime => T.unscaledTime;
    public static float fixedDeltaTime { get => T.fixedDeltaTime; set => T.fixedDeltaTime = value; }
    public static float fixedTime => T.fixedTime;
    public static float timeScale { get => T.timeScale; set => T.timeScale = value; }
    public static int frameCount => T.frameCount;
    public static float realtimeSinceStartup => T.realtimeSinceStartup;
}

public static class Rng
{
    private static RandomGenerator R => GameEngine.Require().Random;
    public static float value => R.value;
    public static int Range(int min, int max) => R.Range(min, max);
    public static float Range(float min, float max) => R.Range(min, max);
    public static void InitState(int seed) => R.InitState(seed);
    public static Vector3 insideUnitSphere => R.insideUnitSphere;
    public static Vector2 insideUnitCircle => R.insideUnitCircle;
    public static Vector3 onUnitSphere => R.onUnitSphere;
}

public static class Screen
{
    private static ScreenState S => GameEngine.Require().Screen;
    public static int width => S.width;
    public static int height => S.height;
    public static bool fullScreen
    {
        get => S.fullScreen;
        set { if (S.fullScreen != value) { S.fullScreen = value; S.FullScreenChanged?.Invoke(value); } }
    }
}
