using System;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The job reseeds the generator from the wall clock at a few points (run start, each PPE
/// choice and inspection). With a given seed the value comes from the generator itself, so the
/// whole run replays for that seed.
/// </summary>
public static class RunSeeds
{
    /// <summary>Reseed from the millisecond part of the clock (0–999).</summary>
    public static void FromMilliseconds() => Reseed(1000, DateTime.Now.Millisecond);

    /// <summary>Reseed from the seconds part of the clock (0–59).</summary>
    public static void FromSeconds() => Reseed(60, DateTime.Now.Second);

    private static void Reseed(int range, int wallClock)
    {
        var r = GameEngine.Require().Random;
        r.InitState(r.SeedGiven ? r.Range(0, range) : wallClock);
    }
}
