using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Where a run's draws come from. Each run of a job takes its own seed from the engine's sequence
/// of run seeds; the few points where the job reseeds mid-run take the new seed from the generator
/// itself, never from the clock, so that a run's seed and the trainee's inputs replay it exactly.
/// </summary>
public static class RunSeeds
{
    /// <summary>A new run: the generator restarts on the next run seed, which is returned (the attempt records it).</summary>
    public static int ForRun(GameEngine engine)
    {
        int seed = engine.Random.NextRunSeed();
        engine.Random.InitState(seed);
        return seed;
    }

    /// <summary>Reseed with a value of 0–999, drawn from the run's own generator.</summary>
    public static void FromMilliseconds() => Reseed(1000);

    /// <summary>Reseed with a value of 0–59, drawn from the run's own generator.</summary>
    public static void FromSeconds() => Reseed(60);

    private static void Reseed(int range)
    {
        var r = GameEngine.Require().Random;
        r.InitState(r.Range(0, range));
    }
}
