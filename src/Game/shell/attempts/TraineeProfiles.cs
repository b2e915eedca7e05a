using System;
using System.Collections.Generic;
using System.Text.Json;
using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// The trainees who train on this machine: a list of short names in the preferences store and the
/// one picked last. A picked trainee's records live under their own prefix (see
/// <see cref="RecordPrefix"/>), as a signed-in platform player's live under their identifier; with
/// no pick, play is anonymous.
/// </summary>
public static class TraineeProfiles
{
    public const string ListKey = "Trainees";
    public const string CurrentKey = "Trainee";
    /// <summary>Where an unreadable list is kept before a new one replaces it, so no name is lost for good.</summary>
    public const string UnreadableListKey = "TraineesUnreadable";
    public const int MaxNameLength = 40;

    // Keeps a trainee's keys apart from a platform identifier and from the anonymous bare names.
    private const string PrefixMark = "trainee:";

    public enum Refusal { None, Empty, TooLong }

    /// <summary>The picked trainee's name, or null when play is anonymous.</summary>
    public static string? Current(PreferencesStore prefs)
    {
        var name = prefs.GetString(CurrentKey, "");
        return name.Length == 0 ? null : name;
    }

    /// <summary>
    /// The prefix of the current player's stored records: the signed-in platform player's identifier,
    /// else the picked trainee's, else empty (anonymous).
    /// </summary>
    public static string PlayerPrefix(PreferencesStore prefs)
    {
        var rvid = CurrentRover.rvid ?? "";
        if (rvid.Length > 0) return rvid;
        var name = Current(prefs);
        return name == null ? "" : RecordPrefix(name);
    }

    /// <summary>The name shown for the current player: the trainee, the platform player, or empty for anonymous.</summary>
    public static string PlayerName(PreferencesStore prefs)
    {
        var rvid = CurrentRover.rvid ?? "";
        if (rvid.Length == 0) return Current(prefs) ?? "";
        var full = (CurrentRover.firstName + " " + CurrentRover.lastName).Trim();
        return full.Length > 0 ? full : rvid;
    }

    public static string RecordPrefix(string name) => PrefixMark + name;

    /// <summary>The name as it will be stored (ends trimmed), and why it is refused, if it is.</summary>
    public static (string name, Refusal refusal) Check(string? typed)
    {
        var name = (typed ?? "").Trim();
        if (name.Length == 0) return (name, Refusal.Empty);
        if (name.Length > MaxNameLength) return (name, Refusal.TooLong);
        return (name, Refusal.None);
    }

    public static List<string> Names(PreferencesStore prefs, EngineLog log)
    {
        var raw = prefs.GetString(ListKey, "");
        if (raw.Length == 0) return new List<string>();
        try
        {
            var names = JsonSerializer.Deserialize<List<string>>(raw);
            if (names != null && !names.Contains(null!)) return names;
        }
        catch (JsonException) { }
        log.Warning($"Stored trainee list '{ListKey}' could not be read; showing no trainees (it is kept under '{UnreadableListKey}' when a trainee is added)");
        return new List<string>();
    }

    /// <summary>Adds the trainee (once) and picks them. A refused name changes nothing.</summary>
    public static Refusal Add(PreferencesStore prefs, EngineLog log, string? typed)
    {
        var (name, refusal) = Check(typed);
        if (refusal != Refusal.None) return refusal;
        var names = Names(prefs, log);
        if (names.Count == 0 && prefs.GetString(ListKey, "").Length > 0)
            prefs.SetString(UnreadableListKey, prefs.GetString(ListKey, ""));
        if (!names.Contains(name))
        {
            names.Add(name);
            names.Sort(StringComparer.CurrentCultureIgnoreCase);
            prefs.SetString(ListKey, JsonSerializer.Serialize(names));
        }
        Pick(prefs, name);
        return Refusal.None;
    }

    public static void Pick(PreferencesStore prefs, string name) => prefs.SetString(CurrentKey, name);

    public static void PickAnonymous(PreferencesStore prefs) => prefs.DeleteKey(CurrentKey);
}
