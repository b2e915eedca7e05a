/*
 * Keeps int, float and string settings in three dictionaries and mirrors them to one JSON file
 * with a section for each type. The constructor loads that file, after clearing temporary files an
 * unfinished save left behind; from then on getters and setters work on memory alone, and the
 * setters and deletes raise a dirty flag when something really changes. Save turns the
 * dictionaries into bytes under the lock, then writes them outside it to a temporary file that is
 * renamed over the real one. A file that cannot be used is moved aside at load; one that was only
 * partly understood is copied aside before the first save replaces it.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;

namespace Voltwarden.Engine;

/// <summary>
/// The player's key/value store. Each key holds one type; reading it as another type gives the
/// caller's default, as the classic engine store does. Changes live in memory until <see cref="Save"/>.
/// </summary>
public sealed class PreferencesStore
{
    /// <summary>
    /// Guards the dictionaries and the dirty flag once the constructor is done. Save lets go of it
    /// before touching the disk, so a slow write does not hold up a getter.
    /// </summary>
    private readonly object gate = new();
    private readonly string filePath;
    private readonly EngineLog log;
    /// <summary>
    /// A key may sit in at most one of the three dictionaries; the setters keep this by removing it
    /// from all three before adding it. Keys compare ordinally, so "Volume" and "volume" are two
    /// settings.
    /// </summary>
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    /// <summary>
    /// Raised by a setter or delete that alters something, lowered after a save has moved its file
    /// into place. Loading leaves it false, so a file that was merely read is not rewritten.
    /// </summary>
    private bool dirty;
    // Set while the file on disk holds something this store cannot keep (unreadable, or entries it
    // skipped); the next save copies it aside first, so writing over it loses nothing.
    private string? keepBeforeSave;
    // A failing save is reported once, not once per frame; the first save that works again says so.
    private bool saveFailing;

    public PreferencesStore(string filePath, EngineLog log)
    {
        // Made absolute once, so a later change of the working directory cannot send saves to
        // another folder.
        this.filePath = Path.GetFullPath(filePath);
        this.log = log;
        Load();
    }

    public string FilePath => filePath;

    /// <summary>Changes stay in memory and the file is never written (a replay plays over a trainee's store).</summary>
    public bool ReadOnly { get; set; }

    public bool IsDirty { get { lock (gate) return dirty; } }

    /// <summary>
    /// The type is not converted: after SetFloat("a", 2f), GetInt("a", 7) returns 7, because "a" is
    /// then only in the float dictionary. A null key also gives the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return key != null && ints.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return key != null && floats.TryGetValue(key, out float v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return key != null && strings.TryGetValue(key, out string? v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        if (key == null) return false;
        lock (gate) return ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        if (!ValidKey(key)) return;
        lock (gate)
        {
            // Writing the value already held leaves the store clean, which spares the next Save a
            // disk write. The check looks only at the int dictionary, so the same number stored as
            // a float still counts as a change.
            if (ints.TryGetValue(key, out int old) && old == value) return;
            // Drops the key from the other types too; without this a key that changed type would
            // be held twice and written to two sections.
            RemoveUnlocked(key);
            ints[key] = value;
            dirty = true;
        }
    }

    public void SetFloat(string key, float value)
    {
        if (!ValidKey(key)) return;
        lock (gate)
        {
            // Compare bits so NaN and -0 still count as changes.
            if (floats.TryGetValue(key, out float old) && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value)) return;
            RemoveUnlocked(key);
            floats[key] = value;
            dirty = true;
        }
    }

    public void SetString(string key, string value)
    {
        if (!ValidKey(key)) return;
        // Null is stored as an empty string, so the key exists afterwards and HasKey returns true.
        // Use DeleteKey to remove it.
        value ??= "";
        lock (gate)
        {
            if (strings.TryGetValue(key, out string? old) && old == value) return;
            RemoveUnlocked(key);
            strings[key] = value;
            dirty = true;
        }
    }

    public void DeleteKey(string key)
    {
        if (key == null) return;
        lock (gate)
            if (RemoveUnlocked(key)) dirty = true;
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            // Clearing a store that is already empty is no change and must not trigger a write.
            if (ints.Count + floats.Count + strings.Count == 0) return;
            ints.Clear();
            floats.Clear();
            strings.Clear();
            dirty = true;
        }
    }

    /// <summary>
    /// Writes pending changes. A failure is logged once until a save works again, and leaves the
    /// store dirty with its values in memory so a later save can retry.
    /// </summary>
    public bool Save()
    {
        // Reports success without writing and leaves dirty set, so the pending changes can still
        // be saved if ReadOnly is turned off later.
        if (ReadOnly) return true;
        byte[] bytes;
        lock (gate)
        {
            if (!dirty) return true;
            bytes = Serialize();
        }

        // The copy has to succeed before anything replaces the file, since the skipped data exists
        // nowhere else. If it fails, the save stops here and keepBeforeSave stays set, so the next
        // attempt tries the copy again. A file that has since vanished needs no copy.
        if (keepBeforeSave != null && File.Exists(filePath) && !SetAside(keepBeforeSave, copy: true))
            return SaveFailed($"'{filePath}' holds data this store could not read, and a copy could not be set aside");
        keepBeforeSave = null;

        string? temp = null;
        try
        {
            string dir = Path.GetDirectoryName(filePath)!;
            Directory.CreateDirectory(dir);
            // Same folder as the target so the final move is a rename, never a copy across volumes.
            temp = Path.Combine(dir, TempPrefix + $"{Guid.NewGuid():N}.tmp");
            // Owner-only: the store holds trainees' names and records.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = AppendFile.OwnerOnly;
            using (var fs = new FileStream(temp, options))
            {
                fs.Write(bytes, 0, bytes.Length);
                // Forces the contents to disk before the rename; otherwise a power cut could leave
                // the real name pointing at a file whose data was not yet written.
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, filePath, overwrite: true);
            // The temporary name no longer exists after the move, so this tells the finally block
            // that there is nothing to delete.
            temp = null;
            lock (gate) dirty = false;
            if (saveFailing)
            {
                saveFailing = false;
                log.Info($"Preferences saved to '{filePath}' again");
            }
            return true;
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException || e is NotSupportedException || e is System.Security.SecurityException)
        {
            // Only the expected file errors become a false result; other exceptions reach the
            // caller, after the finally block has removed the temporary file.
            return SaveFailed($"could not be saved to '{filePath}': {e.Message}");
        }
        finally
        {
            if (temp != null)
                try { File.Delete(temp); } catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { }
        }
    }

    private bool SaveFailed(string why)
    {
        // Only the first failure in a row is logged. The flag falls again when a save gets
        // through, so a later run of failures is reported afresh.
        if (!saveFailing)
            log.Error($"Preferences not saved: {why}; changes are kept in memory and saving is retried (said once)");
        saveFailing = true;
        return false;
    }

    /// <summary>Temporary files of this store start so; one left by a killed save is removed at load.</summary>
    private string TempPrefix => $".{Path.GetFileName(filePath)}.";

    /// <summary>
    /// Matches the names Save builds: for a store at "p.json" they look like ".p.json.&lt;32 hex
    /// digits&gt;.tmp", and the pattern is ".p.json.*.tmp". A failure here is only a warning and
    /// does not stop the load.
    /// </summary>
    private void RemoveStaleTemporaryFiles()
    {
        string? dir = Path.GetDirectoryName(filePath);
        if (dir == null || !Directory.Exists(dir)) return;
        try
        {
            foreach (string f in Directory.EnumerateFiles(dir, TempPrefix + "*.tmp"))
            {
                File.Delete(f);
                log.Info($"Removed '{f}', left by a save that did not finish");
            }
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            log.Warning($"Temporary preferences files in '{dir}' could not be removed: {e.Message}");
        }
    }

    private bool ValidKey(string key)
    {
        if (!string.IsNullOrEmpty(key)) return true;
        log.Warning("Preferences key must not be empty; value ignored");
        return false;
    }

    /// <summary>
    /// The caller must hold the gate. The single | is deliberate: || would stop at the first
    /// dictionary that had the key and leave the others unsearched.
    /// </summary>
    private bool RemoveUnlocked(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    /// <summary>
    /// The caller must hold the gate, as the dictionaries are walked here. The section names must
    /// match those CheckShape accepts, or the next load would set the whole file aside.
    /// </summary>
    private byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var kv in Sorted(ints)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var kv in Sorted(floats))
            {
                // JSON has no number for NaN or the infinities and WriteNumber throws on them, so
                // they go out as the strings "NaN", "Infinity" and "-Infinity", which TryReadFloat
                // turns back.
                if (float.IsFinite(kv.Value)) w.WriteNumber(kv.Key, kv.Value);
                else w.WriteString(kv.Key, kv.Value.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var kv in Sorted(strings)) w.WriteString(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The writer's own using block has ended by now, which flushed its buffer into the stream;
        // reading earlier could give truncated JSON.
        return ms.ToArray();
    }

    /// <summary>
    /// Ordinal order makes the file depend on its contents alone, not on the order in which keys
    /// were set.
    /// </summary>
    private static List<KeyValuePair<string, T>> Sorted<T>(Dictionary<string, T> d)
    {
        var list = new List<KeyValuePair<string, T>>(d);
        list.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    private void Load()
    {
        RemoveStaleTemporaryFiles();
        if (!File.Exists(filePath)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(filePath); }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            SetAside($"it could not be read ({e.Message})");
            return;
        }

        JsonDocument? doc = JsonText.TryParse(bytes, out string problem);
        if (doc == null)
        {
            SetAside($"it is {problem}");
            return;
        }

        using (doc)
        {
            // The whole shape is checked before any entry is taken, so a file with an unknown
            // section is set aside entire instead of half loaded.
            string? shapeProblem = CheckShape(doc.RootElement);
            if (shapeProblem != null)
            {
                SetAside(shapeProblem);
                return;
            }
            foreach (var section in doc.RootElement.EnumerateObject())
                foreach (var entry in section.Value.EnumerateObject())
                    LoadEntry(section.Name, entry);
        }
    }

    private static string? CheckShape(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return $"its top level is {root.ValueKind}, not an object";
        foreach (var p in root.EnumerateObject())
        {
            if (p.Name != "ints" && p.Name != "floats" && p.Name != "strings")
                return $"it has an unknown section '{p.Name}'";
            if (p.Value.ValueKind != JsonValueKind.Object)
                return $"section '{p.Name}' is {p.Value.ValueKind}, not an object";
        }
        return null;
    }

    /// <summary>
    /// Runs only from the constructor, before another thread can hold the store, which is why it
    /// fills the dictionaries without taking the gate.
    /// </summary>
    private void LoadEntry(string section, JsonProperty entry)
    {
        string key = entry.Name;
        JsonElement v = entry.Value;
        if (key.Length == 0) { Skip(section, entry, "the key is empty"); return; }
        // The first entry read for a key wins, whether the repeat is in the same section or
        // another. This keeps the rule of one type per key for files edited by hand.
        if (HasKey(key)) { Skip(section, entry, "the key already holds another value"); return; }
        switch (section)
        {
            case "ints":
                // The kind is tested first because TryGetInt32 throws on anything but a number.
                // Values such as 1.5 or 3000000000 are skipped, not rounded or cut.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)) ints[key] = i;
                else Skip(section, entry, "not a whole number in int range");
                break;
            case "floats":
                if (TryReadFloat(v, out float f)) floats[key] = f;
                else Skip(section, entry, "not a number");
                break;
            default:
                if (v.ValueKind == JsonValueKind.String) strings[key] = v.GetString()!;
                else Skip(section, entry, "not a string");
                break;
        }
    }

    private static bool TryReadFloat(JsonElement v, out float f)
    {
        f = 0f;
        // A number too large for a float, such as 1e50, can parse as infinity, so the finite check
        // refuses it. Real infinities arrive as strings below.
        if (v.ValueKind == JsonValueKind.Number)
            return v.TryGetSingle(out f) && float.IsFinite(f);
        if (v.ValueKind == JsonValueKind.String)
        {
            string s = v.GetString()!;
            if (s == "NaN") { f = float.NaN; return true; }
            if (s == "Infinity") { f = float.PositiveInfinity; return true; }
            if (s == "-Infinity") { f = float.NegativeInfinity; return true; }
        }
        return false;
    }

    private void Skip(string section, JsonProperty entry, string why)
    {
        // The value stays out of the log (it is the player's); the whole file is copied aside before
        // the first save that would drop it.
        log.Warning($"Preferences entry {section}.'{entry.Name}' in '{filePath}' skipped ({why}); the file is kept aside at the next save");
        // Keeps the first reason found. A reason already set is enough to make Save copy the file,
        // and that copy covers all skipped entries.
        keepBeforeSave ??= "it holds entries of the wrong type";
    }

    /// <summary>
    /// Moves the file to "preferences.json.corrupt-STAMP" (at load: it cannot be used), or copies it
    /// there (before a save: the store keeps what it could read and writes over the rest).
    /// </summary>
    private bool SetAside(string why, bool copy = false)
    {
        string stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string aside = $"{filePath}.corrupt-{stamp}";
        // Two set-asides within one second would share a stamp, so a taken name gets "-1", then
        // "-2", until a free one is found. Earlier copies are thus not overwritten.
        for (int n = 1; File.Exists(aside); n++) aside = $"{filePath}.corrupt-{stamp}-{n}";
        try
        {
            if (copy) File.Copy(filePath, aside);
            else File.Move(filePath, aside);
            DataFolders.KeepPrivate(aside);
            log.Warning(copy
                ? $"Preferences file '{filePath}' was not fully read because {why}; copied it to '{aside}' before saving over it"
                : $"Preferences file '{filePath}' could not be used because {why}; moved it to '{aside}' and started empty");
            return true;
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            // A failed copy is reported by Save through SaveFailed. A failed move leaves the
            // unusable file in place, so the reason is remembered and the next save must copy it
            // aside before writing.
            if (!copy)
            {
                log.Error($"Preferences file '{filePath}' could not be used because {why}, and moving it to '{aside}' failed ({e.Message}); started empty");
                keepBeforeSave = why;
            }
            return false;
        }
    }
}
