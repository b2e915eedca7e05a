using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Xunit;

namespace Voltwarden.Tests.Core;

/// <summary>Every text a trainee can read has its Spanish beside it, in every content file that ships.</summary>
public sealed class TranslationCoverageTests
{
    private static readonly string Root = Path.Combine(AppContext.BaseDirectory, "content");

    // The platform's own table carries both languages in each entry; the rules hold data, no words.
    private static readonly string[] OwnFormat = { "platform/KVTLocalizationFile.json", "game/rules.json" };

    public static IEnumerable<object[]> EnglishFiles() =>
        Directory.EnumerateFiles(Root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Where(f => !f.EndsWith(".es.json", StringComparison.Ordinal) && !OwnFormat.Contains(f))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => new object[] { f });

    [Theory]
    [MemberData(nameof(EnglishFiles))]
    public void Every_text_has_a_spanish_one_at_the_same_place(string file)
    {
        string spanishFile = Path.Combine(Root, file[..^5] + ".es.json");
        Assert.True(File.Exists(spanishFile), $"{file} has no Spanish file beside it");
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var en = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, file)), options);
        using var es = JsonDocument.Parse(File.ReadAllText(spanishFile), options);
        var missing = new List<string>();
        Walk(en.RootElement, es.RootElement, "", missing);
        Assert.True(missing.Count == 0, $"{file}: no Spanish for {string.Join(", ", missing.Take(12))}{(missing.Count > 12 ? $" and {missing.Count - 12} more" : "")}");
    }

    [Fact]
    public void The_platform_table_has_both_languages_in_every_entry()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, OwnFormat[0])));
        foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
            Assert.False(string.IsNullOrWhiteSpace(item.GetProperty("Spanish").GetString()), item.GetProperty("Key").GetString());
    }

    private static void Walk(JsonElement en, JsonElement? es, string at, List<string> missing)
    {
        switch (en.ValueKind)
        {
            case JsonValueKind.String:
                // Names, numbers and symbols that read the same in both languages may be repeated as they are.
                if (en.GetString()!.Length > 0 && !(es is { ValueKind: JsonValueKind.String } s && s.GetString()!.Length > 0)) missing.Add(at);
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in en.EnumerateArray())
                {
                    JsonElement? other = es is { ValueKind: JsonValueKind.Array } a && i < a.GetArrayLength() ? a[i] : null;
                    Walk(item, other, $"{at}[{i}]", missing);
                    i++;
                }
                break;
            case JsonValueKind.Object:
                foreach (var p in en.EnumerateObject())
                {
                    JsonElement? other = es is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty(p.Name, out var v) ? v : null;
                    Walk(p.Value, other, at.Length == 0 ? p.Name : at + "." + p.Name, missing);
                }
                break;
        }
    }
}
