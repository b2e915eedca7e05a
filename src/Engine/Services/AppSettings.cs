/*
 * Reads a flat JSON object once, at construction, into a string table, then answers typed lookups
 * by name. Each getter goes through TryGetRaw, which asks the environment first and the table
 * second, and then parses the text it gets. A value that does not parse is logged through Reject
 * and replaced by the caller's default, so bad settings do not throw from the getters. A file that
 * is unreadable or not a JSON object leaves the table empty, and environment variables still
 * apply.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using System.Text.Json;

namespace Voltwarden.Engine;

/// <summary>
/// Operator settings: a flat settings.json in the data folder, overridden per name by environment
/// variables ("api.rootUrl" is VOLTWARDEN_API_ROOT_URL). Read-only at run time.
/// </summary>
public sealed class AppSettings
{
    /// <summary>
    /// Every value is kept as text, whatever its JSON type, so file and environment values share
    /// the same parsing. Names match without regard to case.
    /// </summary>
    private readonly Dictionary<string, string> fileValues = new(StringComparer.OrdinalIgnoreCase);
    private readonly EngineLog log;

    public AppSettings(string settingsFilePath, EngineLog log)
    {
        this.log = log;
        FilePath = settingsFilePath;
        // Must come last: Load uses both the log and FilePath.
        Load();
    }

    public static AppSettings ForDataDir(string dataDir, EngineLog log) => new(DataFolders.SettingsFile(dataDir), log);

    public string FilePath { get; }

    /// <summary>Names from the file (environment-only names are not listed: there is no way to enumerate them by name).</summary>
    public IEnumerable<string> Names => fileValues.Keys;

    /// <summary>"api.rootUrl" → "VOLTWARDEN_API_ROOT_URL": camel humps and dots become underscores.</summary>
    public static string EnvironmentName(string name)
    {
        var sb = new StringBuilder("VOLTWARDEN_", name.Length + 16);
        char prev = '\0';
        foreach (char c in name)
        {
            if (c == '.' || c == '-' || c == ' ') sb.Append('_');
            else
            {
                // An underscore goes only between a lower-case letter or digit and a capital, so
                // "level2Boss" gives LEVEL2_BOSS and "apiURL" gives API_URL. Case therefore
                // matters here though not in the file table: "api.rooturl" gives API_ROOTURL,
                // another variable than "api.rootUrl".
                if (char.IsUpper(c) && (char.IsLower(prev) || char.IsDigit(prev))) sb.Append('_');
                sb.Append(char.ToUpperInvariant(c));
            }
            prev = c;
        }
        return sb.ToString();
    }

    /// <summary>Names that look like credentials; their values never reach the log.</summary>
    public static bool IsSecretName(string name) =>
        name.Contains("key", StringComparison.OrdinalIgnoreCase)
        || name.Contains("secret", StringComparison.OrdinalIgnoreCase)
        || name.Contains("password", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The text is returned untrimmed, and the default applies only when neither source has the
    /// name.
    /// </summary>
    public string GetString(string name, string defaultValue = "") =>
        TryGetRaw(name, out string raw, out _) ? raw : defaultValue;

    public bool GetBool(string name, bool defaultValue = false)
    {
        if (!TryGetRaw(name, out string raw, out string source)) return defaultValue;
        switch (raw.Trim().ToLowerInvariant())
        {
            case "true": case "1": case "yes": case "on": return true;
            case "false": case "0": case "no": case "off": return false;
        }
        Reject(name, raw, source, "a true/false value", defaultValue ? "true" : "false");
        return defaultValue;
    }

    public float GetFloat(string name, float defaultValue = 0f)
    {
        if (!TryGetRaw(name, out string raw, out string source)) return defaultValue;
        // Overflowing text such as "1e50" parses to infinity, and "NaN" parses too; IsFinite turns
        // both away so callers get a finite value or their own default.
        if (float.TryParse(raw.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f)) return f;
        Reject(name, raw, source, "a number", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    public int GetInt(string name, int defaultValue = 0)
    {
        if (!TryGetRaw(name, out string raw, out string source)) return defaultValue;
        // Only an optional sign and digits pass: "1.0", "1e3" and values beyond the int range are
        // rejected, even where the file holds them as JSON numbers.
        if (int.TryParse(raw.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int i)) return i;
        Reject(name, raw, source, "a whole number", defaultValue.ToString(CultureInfo.InvariantCulture));
        return defaultValue;
    }

    /// <summary>Logs where each file setting comes from, hiding credential values.</summary>
    public void LogEffective()
    {
        foreach (string name in fileValues.Keys)
            if (TryGetRaw(name, out string raw, out string source))
                log.Info($"Setting {name} = {Shown(name, raw)} (from {source})");
    }

    private bool TryGetRaw(string name, out string raw, out string source)
    {
        string env = EnvironmentName(name);
        string? fromEnv = Environment.GetEnvironmentVariable(env);
        // The environment wins even when its text later fails to parse: with "abc" there and 5 in
        // the file, GetInt returns the default, not 5.
        if (fromEnv != null) { raw = fromEnv; source = env; return true; }
        if (fileValues.TryGetValue(name, out string? v)) { raw = v; source = FilePath; return true; }
        raw = "";
        source = "";
        return false;
    }

    private void Reject(string name, string raw, string source, string expected, string fallback) =>
        log.Warning($"Setting {name} from {source} is {Shown(name, raw)}, not {expected}; using {fallback}");

    /// <summary>
    /// The match is on any part of the name, so "keyboard.layout" is hidden as well.
    /// </summary>
    private static string Shown(string name, string raw) => IsSecretName(name) ? "(hidden)" : $"'{raw}'";

    private void Load()
    {
        // A missing file is normal and passes without a warning.
        if (!File.Exists(FilePath)) return;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(FilePath); }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            log.Warning($"Settings file '{FilePath}' could not be read ({e.Message}); using defaults");
            return;
        }
        using var doc = JsonText.TryParse(bytes, out string problem);
        if (doc == null)
        {
            log.Warning($"Settings file '{FilePath}' is {problem}; using defaults");
            return;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            log.Warning($"Settings file '{FilePath}' is not a JSON object; using defaults");
            return;
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            switch (p.Value.ValueKind)
            {
                // Assigning by index lets the last of several equal names win, including names
                // that differ only in case, where Add would throw.
                case JsonValueKind.String: fileValues[p.Name] = p.Value.GetString()!; break;
                case JsonValueKind.Number: fileValues[p.Name] = p.Value.GetRawText(); break;
                case JsonValueKind.True: fileValues[p.Name] = "true"; break;
                case JsonValueKind.False: fileValues[p.Name] = "false"; break;
                // Null counts as not set, so the getters fall through to their defaults unless an
                // earlier duplicate gave a value.
                case JsonValueKind.Null: break;
                default: log.Warning($"Setting {p.Name} in '{FilePath}' is {p.Value.ValueKind}; only strings, numbers and true/false are read"); break;
            }
        }
    }
}
