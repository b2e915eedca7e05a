using System;
using System.Globalization;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>The stored best time and safe-job count of the current player, read defensively.</summary>
public static class PlayerRecords
{
    public const string NoTime = "--:--";

    public static string BestTimeKey => Rvid() + "PlayTime";
    public static string SafeWorkersKey => Rvid() + "SafeWorkers";

    // The signed-in player's identifier, else the picked trainee's; empty for the anonymous player.
    private static string Rvid() => TraineeProfiles.PlayerPrefix(GameEngine.Require().Prefs);

    /// <summary>Best time in seconds, 0 when there is none or the stored value is unusable.</summary>
    public static float BestTime()
    {
        string key = BestTimeKey;
        float t = PlayerPrefs.GetFloat(key, float.NaN);
        if (!float.IsNaN(t) && float.IsFinite(t)) return t;
        if (PlayerPrefs.HasKey(key))
            GameEngine.Require().Log.Warning($"Stored best time '{key}' is not a usable number of seconds; showing {NoTime}");
        return 0f;
    }

    /// <summary>Number of safe jobs, 0 when there is none or the stored value is not a whole number.</summary>
    public static int SafeWorkers()
    {
        string key = SafeWorkersKey;
        // Two different defaults tell an absent key from a value of another type.
        int a = PlayerPrefs.GetInt(key, int.MinValue), b = PlayerPrefs.GetInt(key, int.MaxValue);
        if (a == b) return a;
        if (PlayerPrefs.HasKey(key))
            GameEngine.Require().Log.Warning($"Stored safe-job count '{key}' is not a whole number; showing 0");
        return 0;
    }

    /// <summary>
    /// A safe job of the step-driven job, under whoever played it (the signed-in player, the picked
    /// trainee or the anonymous player): the best time if this run beat it, and one more safe job.
    /// </summary>
    public static void RecordSafeJob(float runSeconds)
    {
        var prefs = GameEngine.Require().Prefs;
        string timeKey = BestTimeKey, safeKey = SafeWorkersKey;
        float best = prefs.GetFloat(timeKey, 0f);
        if ((best <= 0f || best > runSeconds || !float.IsFinite(best)) && float.IsFinite(runSeconds)) prefs.SetFloat(timeKey, runSeconds);
        int safe = prefs.GetInt(safeKey, 0);
        // The count stops at its top rather than wrapping to a negative.
        prefs.SetInt(safeKey, safe == int.MaxValue ? safe : Math.Max(safe, 0) + 1);
    }

    /// <summary>"mm:ss" with minutes growing past two digits; <see cref="NoTime"/> for 0 or less.</summary>
    public static string FormatTime(float t)
    {
        if (!(t > 0f) || !float.IsFinite(t)) return NoTime;
        long minutes = (long)Math.Floor(t / 60.0);
        long seconds = (long)Math.Floor(t - minutes * 60.0);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
    }
}
