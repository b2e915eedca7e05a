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
    /// <summary>Longest name or platform identifier a lookup (the export's --trainee) takes.</summary>
    public const int MaxLookupLength = 200;

    // Keeps a trainee's keys apart from a platform identifier and from the anonymous bare names.
    private const string PrefixMark = "trainee:";

    public enum Refusal { None, Empty, TooLong, Unusable }

    // A refused stored pick is said once per value, not on every read.
    private static string? refusedPick;
    [StaticReset] internal static void ResetStatics() => refusedPick = null;

    /// <summary>The picked trainee's name, or null when play is anonymous (also when the stored pick is not a name we take).</summary>
    public static string? Current(PreferencesStore prefs)
    {
        var name = prefs.GetString(CurrentKey, "");
        if (name.Length == 0) return null;
        if (Check(name) is (var n, Refusal.None) && n == name) return name;
        if (refusedPick != name)
        {
            refusedPick = name;
            GameEngine.CurrentLog.Warning($"Stored trainee '{CurrentKey}' is not a name the picker takes ({name.Length} characters, control or broken characters refused); playing without a name");
        }
        return null;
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
    public static (string name, Refusal refusal) Check(string? typed, int maxLength = MaxNameLength)
    {
        var name = (typed ?? "").Trim();
        if (name.Length == 0) return (name, Refusal.Empty);
        if (name.Length > maxLength) return (name, Refusal.TooLong);
        if (!Usable(name)) return (name, Refusal.Unusable);
        return (name, Refusal.None);
    }

    /// <summary>
    /// No control characters (they reach a terminal or a spreadsheet as commands, or break a line)
    /// and no half of a surrogate pair (it is stored as U+FFFD and would match nothing afterwards).
    /// </summary>
    public static bool Usable(string name)
    {
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsControl(c)) return false;
            if (char.IsHighSurrogate(c) && i + 1 < name.Length && char.IsLowSurrogate(name[i + 1])) { i++; continue; }
            if (char.IsSurrogate(c)) return false;
        }
        return true;
    }

    public static List<string> Names(PreferencesStore prefs, EngineLog log) => Names(prefs, log, out _);

    /// <param name="whole">false when the stored list could not be read, or held names the picker does not take</param>
    private static List<string> Names(PreferencesStore prefs, EngineLog log, out bool whole)
    {
        whole = true;
        var raw = prefs.GetString(ListKey, "");
        if (raw.Length == 0) return new List<string>();
        try
        {
            var names = JsonSerializer.Deserialize<List<string>>(raw);
            if (names != null && !names.Contains(null!))
            {
                int dropped = names.RemoveAll(n => Check(n) is not (var kept, Refusal.None) || kept != n);
                if (dropped == 0) return names;
                whole = false;
                log.Warning($"Stored trainee list '{ListKey}' holds {dropped} name(s) the picker does not take; they are not shown (the list is kept under '{UnreadableListKey}' when a trainee is added)");
                return names;
            }
        }
        catch (JsonException) { }
        whole = false;
        log.Warning($"Stored trainee list '{ListKey}' could not be read; showing no trainees (it is kept under '{UnreadableListKey}' when a trainee is added)");
        return new List<string>();
    }

    /// <summary>Adds the trainee (once) and picks them. A refused name changes nothing.</summary>
    public static Refusal Add(PreferencesStore prefs, EngineLog log, string? typed)
    {
        var (name, refusal) = Check(typed);
        if (refusal != Refusal.None) return refusal;
        var names = Names(prefs, log, out bool whole);
        if (!whole) prefs.SetString(UnreadableListKey, prefs.GetString(ListKey, ""));
        if (!names.Contains(name))
        {
            names.Add(name);
            names.Sort(StringComparer.CurrentCultureIgnoreCase);
            prefs.SetString(ListKey, JsonSerializer.Serialize(names));
        }
        Pick(prefs, name);
        return Refusal.None;
    }

    /// <summary>Picks a stored trainee; a name the picker would refuse changes nothing.</summary>
    public static bool Pick(PreferencesStore prefs, string name)
    {
        if (Check(name) is not (var checkedName, Refusal.None) || checkedName != name) return false;
        prefs.SetString(CurrentKey, name);
        return true;
    }

    public static void PickAnonymous(PreferencesStore prefs) => prefs.DeleteKey(CurrentKey);
}
