using System;
using System.IO;
using System.Collections.Generic;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using Voltwarden.Engine;

namespace Voltwarden;

/// <summary>
/// Reads the data files under content/ that a trainer may reword without a rebuild. A file that is
/// missing or cannot be read gives one warning naming the file and what was wrong, and the built-in
/// texts stand in; a member the file leaves out or sets to null keeps its built-in value.
/// </summary>
public static class ContentFiles
{
    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        Converters = { new BilingualText() },
    };

    // The load in progress: the converter reads it (loads run on the main thread, one at a time).
    [ThreadStatic] private static LoadContext? loading;
    private static readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    [StaticReset] internal static void ResetStatics() { lock (reportedMissing) reportedMissing.Clear(); }

    private sealed record LoadContext(GameEngine engine, string file, string language);

    /// <summary>
    /// A fresh object every call: callers may change what they get (the failure catalogue fills its
    /// placeholders in place), and the next load must bring back the authored texts.
    /// </summary>
    public static T Load<T>(GameEngine engine, string name, Func<T> builtIn) where T : class
        => Load(engine, name, builtIn, TraineeLanguage.Code(engine));

    /// <summary>
    /// As <see cref="Load{T}(GameEngine, string, Func{T})"/> in a given language ("en", "es"). A text
    /// may be written as a plain string (the same in every language) or as {"en": …, "es": …}; a text
    /// with no entry in the language shows the English one, and says so once.
    /// </summary>
    public static T Load<T>(GameEngine engine, string name, Func<T> builtIn, string language) where T : class
    {
        var path = engine.Assets.Resolve(name, ".json");
        if (path == null)
        {
            engine.Log.Warning($"Content file '{name}' is missing under {engine.Assets.ContentRoot}; using the built-in texts");
            return builtIn();
        }
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"Content file '{name}' could not be opened ({e.Message}); using the built-in texts");
            return builtIn();
        }
        var outer = loading;
        loading = new LoadContext(engine, name, language);
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options) ?? throw new JsonException("the file holds no value");
            FillGaps(value, builtIn());
            return value;
        }
        catch (JsonException e)
        {
            // Content files are ours, not private: the line and position are enough to find the fault.
            engine.Log.Warning($"Content file '{name}' could not be read (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}: {FirstLine(e.Message)}); using the built-in texts");
            return builtIn();
        }
        catch (NotSupportedException e)
        {
            engine.Log.Warning($"Content file '{name}' could not be read ({FirstLine(e.Message)}); using the built-in texts");
            return builtIn();
        }
        finally { loading = outer; }
    }

    private static string FirstLine(string s)
    {
        int cut = s.IndexOfAny(new[] { '\r', '\n' });
        return cut < 0 ? s : s[..cut];
    }

    // A trainer's file with a member set to null must not blank a button.
    private static void FillGaps(object value, object defaults)
    {
        var type = value.GetType();
        if (type.IsArray || type == typeof(string)) return;
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0 && p.GetValue(value) == null)
                p.SetValue(value, p.GetValue(defaults));
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly && f.GetValue(value) == null) f.SetValue(value, f.GetValue(defaults));
    }

    /// <summary>Reads a text as a plain string or as one entry per language.</summary>
    private sealed class BilingualText : JsonConverter<string>
    {
        public override string? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartObject) return reader.GetString();
            string? english = null, wanted = null;
            var ctx = loading;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("a text entry holds something other than languages");
                string lang = reader.GetString()!;
                reader.Read();
                string? text = reader.TokenType == JsonTokenType.Null ? null : reader.GetString();
                if (lang == "en") english = text;
                if (ctx != null && lang == ctx.language) wanted = text;
            }
            if (english == null) throw new JsonException("a text entry has no English text");
            if (wanted != null || ctx == null || ctx.language == "en") return wanted ?? english;
            string missing = ctx.file + "|" + english;
            bool first;
            lock (reportedMissing) first = reportedMissing.Add(missing);
            if (first) ctx.engine.Log.Warning($"Content file '{ctx.file}' has no '{ctx.language}' text for \"{Clip(english)}\"; the English one is shown");
            return english;
        }

        public override void Write(Utf8JsonWriter writer, string value, JsonSerializerOptions options) => writer.WriteStringValue(value);

        private static string Clip(string s) => s.Length <= 60 ? s : s[..57] + "...";
    }
}
