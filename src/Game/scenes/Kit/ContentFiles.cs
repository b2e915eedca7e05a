using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using System.Text.Json;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Reads the data files under content/ that a trainer may reword without a rebuild. A file that is
/// missing or cannot be read gives one warning naming the file and what was wrong, and the built-in
/// texts stand in; a member the file leaves out or sets to null keeps its built-in value.
///
/// Translations stand beside the English file with the language before the extension
/// ("game/feedbacks.es.json") and the same shape; each text found there replaces the English one
/// at the same place. A text the translation lacks shows in English and is reported once; a
/// translation that cannot be read leaves every text English.
/// </summary>
public static class ContentFiles
{
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    private static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    [StaticReset] internal static void ResetStatics() { lock (reported) reported.Clear(); }

    /// <summary>In the trainee's language (<see cref="TraineeLanguage"/>).</summary>
    public static T Load<T>(GameEngine engine, string name, Func<T> builtIn) where T : class
        => Load(engine, name, builtIn, TraineeLanguage.Code(engine));

    /// <summary>
    /// A fresh object every call: callers may change what they get (the failure catalogue fills its
    /// placeholders in place), and the next load must bring back the authored texts.
    /// </summary>
    public static T Load<T>(GameEngine engine, string name, Func<T> builtIn, string language) where T : class
    {
        var value = Read(engine, name, builtIn, required: true);
        if (value == null) return builtIn();
        FillGaps(value, builtIn());
        if (language != "en")
        {
            // Read as a document: a member the translation leaves out must not bring a built-in default.
            var translated = Read<JsonDocument>(engine, TranslationName(name, language), null, required: false);
            if (translated == null) Once(engine, $"{name}|{language}", $"Content file '{name}' has no readable '{language}' translation; its texts show in English");
            else using (translated) Overlay(engine, name, language, value, translated.RootElement, "");
        }
        return value;
    }

    /// <summary>"game/feedbacks" in Spanish is "game/feedbacks.es".</summary>
    public static string TranslationName(string name, string language)
        => (name.EndsWith(".json", StringComparison.Ordinal) ? name[..^5] : name) + "." + language;

    private static T? Read<T>(GameEngine engine, string name, Func<T>? builtIn, bool required) where T : class
    {
        var path = engine.Assets.Resolve(name, ".json");
        if (path == null)
        {
            if (required) engine.Log.Warning($"Content file '{name}' is missing under {engine.Assets.ContentRoot}; using the built-in texts");
            return null;
        }
        string what = required ? "using the built-in texts" : "its texts show in English";
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options) ?? throw new JsonException("the file holds no value");
        }
        catch (JsonException e)
        {
            // Content files are ours, not private: the line and position are enough to find the fault.
            engine.Log.Warning($"Content file '{name}' could not be read (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {FirstLine(e.Message)}); {what}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            engine.Log.Warning($"Content file '{name}' could not be read ({FirstLine(e.Message)}); {what}");
        }
        // Reported above; the caller stands in for it.
        return null;
    }

    private static void Once(GameEngine engine, string key, string line)
    {
        bool first;
        lock (reported) first = reported.Add(key);
        if (first) engine.Log.Warning(line);
    }

    private static string FirstLine(string s)
    {
        int cut = s.IndexOfAny(new[] { '\r', '\n' });
        return cut < 0 ? s : s[..cut];
    }

    // Walks the text and its translation together: every string the translation has replaces the English one.
    private static void Overlay(GameEngine engine, string file, string language, object english, JsonElement? translated, string path)
    {
        if (english is IList list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                JsonElement? t = translated is { ValueKind: JsonValueKind.Array } arr && i < arr.GetArrayLength() ? arr[i] : null;
                string at = $"{path}[{i}]";
                if (list[i] is string s) { if (Translated(t) is { } ts) list[i] = ts; else if (s.Length > 0) Missing(engine, file, language, at); }
                else if (list[i] is { } item) Overlay(engine, file, language, item, t, at);
            }
            return;
        }
        if (english is IDictionary map)
        {
            foreach (var key in new ArrayList(map.Keys))
            {
                if (key is not string name) continue;
                JsonElement? t = translated is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty(name, out var v) ? v : null;
                string at = path.Length == 0 ? name : path + "." + name;
                if (map[key] is string s) { if (Translated(t) is { } ts) map[key] = ts; else if (s.Length > 0) Missing(engine, file, language, at); }
                else if (map[key] is { } item) Overlay(engine, file, language, item, t, at);
            }
            return;
        }
        foreach (var m in Members(english.GetType()))
        {
            var e = m.Get(english);
            JsonElement? t = translated is { ValueKind: JsonValueKind.Object } obj && obj.TryGetProperty(m.JsonName, out var v) ? v : null;
            string at = path.Length == 0 ? m.JsonName : path + "." + m.JsonName;
            if (e is string s) { if (Translated(t) is { } ts) m.Set(english, ts); else if (s.Length > 0) Missing(engine, file, language, at); }
            else if (e != null && !e.GetType().IsPrimitive && !e.GetType().IsEnum) Overlay(engine, file, language, e, t, at);
        }
    }

    private static string? Translated(JsonElement? t) => t is { ValueKind: JsonValueKind.String } s && s.GetString() is { Length: > 0 } text ? text : null;

    private static void Missing(GameEngine engine, string file, string language, string at)
        => Once(engine, $"{file}|{language}|{at}", $"Content file '{file}' has no '{language}' text for '{at}'; the English one is shown");

    // A trainer's file with a member set to null must not blank a button.
    private static void FillGaps(object value, object defaults)
    {
        var type = value.GetType();
        if (type.IsArray || type == typeof(string) || value is IList || value is IDictionary) return;
        foreach (var m in Members(type))
            if (m.Get(value) == null) m.Set(value, m.Get(defaults));
    }

    private readonly record struct Member(string JsonName, Func<object, object?> Get, Action<object, object?> Set);

    private static string JsonName(MemberInfo m) => m.GetCustomAttribute<System.Text.Json.Serialization.JsonPropertyNameAttribute>()?.Name ?? m.Name;

    private static IEnumerable<Member> Members(Type type)
    {
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0)
                yield return new Member(JsonName(p), p.GetValue, p.SetValue);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly)
                yield return new Member(JsonName(f), f.GetValue, f.SetValue);
    }
}
