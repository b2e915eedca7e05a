using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Linq;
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
/// ("game/feedbacks.es.json") and hold its words only: the members marked <see cref="WordsAttribute"/>,
/// with list items under their <see cref="ItemIdAttribute"/> (a list whose items have none keeps
/// its order, the place being what the code reads it by). Data always comes from the English file,
/// so a change there reaches every language. A word the translation lacks shows in English and is
/// reported once, as is anything a translation holds that is no word of its English file; a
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
            else using (translated) Overlay(engine, name, language, value, translated.RootElement, "", false);
        }
        return value;
    }

    /// <summary>
    /// The texts <see cref="Load{T}(GameEngine, string, Func{T})"/> gives, read once and kept for this
    /// engine while the language and both files hold the same bytes: for callers that only read what
    /// they get (each step of a job reads the same file).
    /// </summary>
    public static T Kept<T>(GameEngine engine, string name, Func<T> builtIn) where T : class
    {
        string language = TraineeLanguage.Code(engine);
        // Comparing the bytes costs a read of a few kilobytes; a changed file is read again however
        // soon after the last read it was written.
        var english = Bytes(engine, name);
        var translation = language == "en" ? null : Bytes(engine, TranslationName(name, language));
        var table = kept.GetOrCreateValue(engine);
        var key = (typeof(T), name, language);
        lock (table)
            if (english != null && table.TryGetValue(key, out var k) && Same(k.english, english) && Same(k.translation, translation))
                return (T)k.value;
        var value = Load(engine, name, builtIn, language);
        // A file that could not be read is not kept: its warning comes again with the next read, as before.
        if (english != null) lock (table) table[key] = new KeptFile(english, translation, value);
        return value;
    }

    private sealed record KeptFile(byte[] english, byte[]? translation, object value);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameEngine, Dictionary<(Type, string, string), KeptFile>> kept = new();

    private static byte[]? Bytes(GameEngine engine, string name)
    {
        var path = engine.Assets.Resolve(name, ".json");
        if (path == null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { return null; }
    }

    private static bool Same(byte[]? a, byte[]? b) => a == null ? b == null : b != null && a.AsSpan().SequenceEqual(b);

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

    // Walks the English content and its translation together. Only words come from the
    // translation: an item of a list is found by its id (or by its place, where the place is what
    // the code reads it by), and data stays as the English file has it.
    private static void Overlay(GameEngine engine, string file, string language, object english, JsonElement? translated, string path, bool words)
    {
        if (english is IList list)
        {
            if (ItemId(list) is { } id)
            {
                var ids = new HashSet<string>(StringComparer.Ordinal);
                for (int i = 0; i < list.Count; i++)
                {
                    if (list[i] is not { } item || id.Get(item) is not string key || key.Length == 0) continue;
                    ids.Add(key);
                    Overlay(engine, file, language, item, Property(translated, key), At(path, key), words);
                }
                Unexpected(engine, file, language, translated, path, JsonValueKind.Object, k => ids.Contains(k));
                return;
            }
            for (int i = 0; i < list.Count; i++)
            {
                JsonElement? t = translated is { ValueKind: JsonValueKind.Array } arr && i < arr.GetArrayLength() ? arr[i] : null;
                string at = $"{path}[{i}]";
                if (list[i] is string s) { if (Word(engine, file, language, s, t, at, words) is { } ts) list[i] = ts; }
                else if (list[i] is { } item) Overlay(engine, file, language, item, t, at, words);
            }
            if (translated is { ValueKind: JsonValueKind.Array } extra)
                for (int i = list.Count; i < extra.GetArrayLength(); i++) Stray(engine, file, language, $"{path}[{i}]");
            else Unexpected(engine, file, language, translated, path, JsonValueKind.Array, _ => false);
            return;
        }
        if (english is IDictionary map)
        {
            foreach (var key in new ArrayList(map.Keys))
            {
                if (key is not string name) continue;
                JsonElement? t = Property(translated, name);
                string at = At(path, name);
                if (map[key] is string s) { if (Word(engine, file, language, s, t, at, words) is { } ts) map[key] = ts; }
                else if (map[key] is { } item) Overlay(engine, file, language, item, t, at, words);
            }
            Unexpected(engine, file, language, translated, path, JsonValueKind.Object, k => map.Contains(k));
            return;
        }
        var type = english.GetType();
        bool classWords = type.IsDefined(typeof(WordsAttribute), false);
        var known = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in Members(type))
        {
            known.Add(m.JsonName);
            var e = m.Get(english);
            JsonElement? t = Property(translated, m.JsonName);
            string at = At(path, m.JsonName);
            bool memberWords = !m.IsId && (classWords || m.IsWords);
            if (e is string s) { if (Word(engine, file, language, s, t, at, memberWords) is { } ts) m.Set(english, ts); }
            else if (m.IsId || HoldsNoWords(e)) { if (t != null) Stray(engine, file, language, at); }
            else Overlay(engine, file, language, e, t, at, memberWords);
        }
        Unexpected(engine, file, language, translated, path, JsonValueKind.Object, known.Contains);
    }

    /// <summary>The words of a content object, by where they are: what a translation of it must hold.</summary>
    public static IEnumerable<(string at, string text)> Words(object content) => Words(content, "", false);

    private static IEnumerable<(string at, string text)> Words(object english, string path, bool words)
    {
        if (english is IList list)
        {
            var id = ItemId(list);
            for (int i = 0; i < list.Count; i++)
            {
                string at = id is { } named && list[i] is { } keyed && named.Get(keyed) is string key ? At(path, key) : $"{path}[{i}]";
                if (list[i] is string s) { if (words && s.Length > 0) yield return (at, s); }
                else if (list[i] is { } item) foreach (var w in Words(item, at, words)) yield return w;
            }
            yield break;
        }
        if (english is IDictionary map)
        {
            foreach (DictionaryEntry kv in map)
            {
                if (kv.Key is not string name) continue;
                if (kv.Value is string s) { if (words && s.Length > 0) yield return (At(path, name), s); }
                else if (kv.Value is { } item) foreach (var w in Words(item, At(path, name), words)) yield return w;
            }
            yield break;
        }
        var type = english.GetType();
        bool classWords = type.IsDefined(typeof(WordsAttribute), false);
        foreach (var m in Members(type))
        {
            if (m.IsId || m.Get(english) is not { } e || HoldsNoWords(e)) continue;
            bool memberWords = classWords || m.IsWords;
            if (e is string s) { if (memberWords && s.Length > 0) yield return (At(path, m.JsonName), s); }
            else foreach (var w in Words(e, At(path, m.JsonName), memberWords)) yield return w;
        }
    }

    private static string At(string path, string name) => path.Length == 0 ? name : path + "." + name;

    private static JsonElement? Property(JsonElement? translated, string name)
        => translated is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty(name, out var v) ? v : null;

    // Numbers, flags and points are never words.
    private static bool HoldsNoWords([System.Diagnostics.CodeAnalysis.NotNullWhen(false)] object? value)
    {
        if (value == null) return true;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return true;
        var item = type.IsArray ? type.GetElementType() : type.IsGenericType && value is IList ? type.GetGenericArguments()[0] : null;
        return item != null && (item.IsPrimitive || item.IsEnum);
    }

    private static Member? ItemId(IList list)
    {
        var type = list.GetType();
        var item = type.IsArray ? type.GetElementType() : type.IsGenericType ? type.GetGenericArguments()[0] : null;
        if (item == null || item == typeof(string)) return null;
        foreach (var m in Members(item)) if (m.IsId) return m;
        return null;
    }

    private static string? Word(GameEngine engine, string file, string language, string english, JsonElement? t, string at, bool words)
    {
        if (!words) { if (t != null) Stray(engine, file, language, at); return null; }
        if (Translated(t) is { } ts) return ts;
        if (english.Length > 0) Missing(engine, file, language, at);
        return null;
    }

    // What a translation holds beyond the English file's words: an id the English file lacks, data, or another shape.
    private static void Unexpected(GameEngine engine, string file, string language, JsonElement? translated, string path, JsonValueKind shape, Func<string, bool> known)
    {
        if (translated is not { } t || t.ValueKind == JsonValueKind.Null) return;
        if (t.ValueKind != shape)
        {
            string at = path.Length == 0 ? "(the whole file)" : path;
            string want = shape == JsonValueKind.Array ? "a list" : "texts under their names or ids";
            Once(engine, $"{file}|{language}|{at}|shape", $"Content file '{TranslationName(file, language)}' holds '{at}' in another shape than '{file}' ({want}); it is left out");
            return;
        }
        if (shape != JsonValueKind.Object) return;
        foreach (var p in t.EnumerateObject())
            if (!known(p.Name)) Stray(engine, file, language, At(path, p.Name));
    }

    private static void Stray(GameEngine engine, string file, string language, string at)
        => Once(engine, $"{file}|{language}|{at}|stray", $"Content file '{TranslationName(file, language)}' holds '{at}', which is no word of '{file}'; it is left out");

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

    private readonly record struct Member(string JsonName, Func<object, object?> Get, Action<object, object?> Set, bool IsWords, bool IsId);

    private static string JsonName(MemberInfo m) => m.GetCustomAttribute<System.Text.Json.Serialization.JsonPropertyNameAttribute>()?.Name ?? m.Name;

    // Worked out once a type: every load walks the members of each object it reads.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Member[]> members = new();

    private static Member[] Members(Type type) => members.GetOrAdd(type, t => FindMembers(t).ToArray());

    private static IEnumerable<Member> FindMembers(Type type)
    {
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0)
                yield return new Member(JsonName(p), p.GetValue, p.SetValue, p.IsDefined(typeof(WordsAttribute)), p.IsDefined(typeof(ItemIdAttribute)));
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly)
                yield return new Member(JsonName(f), f.GetValue, f.SetValue, f.IsDefined(typeof(WordsAttribute)), f.IsDefined(typeof(ItemIdAttribute)));
    }
}

/// <summary>
/// Words a translation carries: on a content class, every text it holds; on a member, that one.
/// Whatever is not marked is data and is read from the English file only.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Property | AttributeTargets.Field, Inherited = false)]
public sealed class WordsAttribute : Attribute { }

/// <summary>The member that names an item of a list: a translation keys the item's words by it. It is data.</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class ItemIdAttribute : Attribute { }
