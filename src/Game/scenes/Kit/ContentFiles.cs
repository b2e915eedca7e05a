using System;
using System.IO;
using System.Reflection;
using System.Text.Json;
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
    };

    /// <summary>
    /// A fresh object every call: callers may change what they get (the failure catalogue fills its
    /// placeholders in place), and the next load must bring back the authored texts.
    /// </summary>
    public static T Load<T>(GameEngine engine, string name, Func<T> builtIn) where T : class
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
}
