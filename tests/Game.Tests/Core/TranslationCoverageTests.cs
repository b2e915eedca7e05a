/*
 * Checks that the shipped JSON content is complete in English and Spanish and that the two stay
 * joined by id when the English data changes. ShippedContent maps each content file to the call
 * that loads it, and flattens the loaded object into words keyed by their place. The tests compare
 * that map with the files on disk, compare the two languages word by word, and run the game's own
 * loading on an edited copy of the content. Problems met while loading are read from the host's
 * log, so statics are reset before the tests that load.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Core;

/// <summary>Every content file that ships, read as the game reads it, in a given language.</summary>
internal static class ShippedContent
{
    public static readonly string Root = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Keys are paths below Root with forward slashes and no ".json" or language suffix. Nothing
    /// loads until an entry is invoked with an engine and a language. A new content file needs an
    /// entry here, or the comparison with the disk fails.
    /// </summary>
    public static readonly Dictionary<string, Func<GameEngine, string, object>> Files = new()
    {
        [GameContent.FeedbacksFile] = (e, l) => ContentFiles.Load(e, GameContent.FeedbacksFile, GameContent.BuiltIn<FeedbackCatalogue>, l),
        [GameContent.TextsFile] = (e, l) => ContentFiles.Load(e, GameContent.TextsFile, GameContent.BuiltIn<GameTexts>, l),
        [GameContent.OptionsFile] = (e, l) => ContentFiles.Load(e, GameContent.OptionsFile, GameContent.BuiltIn<PpeOptionTexts>, l),
        [GameContent.DefectsFile] = (e, l) => ContentFiles.Load(e, GameContent.DefectsFile, GameContent.BuiltIn<DefectTexts>, l),
        [FieldTexts.FileName] = (e, l) => ContentFiles.Load(e, FieldTexts.FileName, () => new FieldTexts(), l),
        [MenuTexts.FileName] = (e, l) => ContentFiles.Load(e, MenuTexts.FileName, () => new MenuTexts(), l),
        [AttemptsTexts.FileName] = (e, l) => ContentFiles.Load(e, AttemptsTexts.FileName, () => new AttemptsTexts(), l),
        [DecisionTexts.FileName] = (e, l) => ContentFiles.Load(e, DecisionTexts.FileName, () => new DecisionTexts(), l),
    };

    /// <summary>The file's words by where they are.</summary>
    public static Dictionary<string, string> Words(GameEngine engine, string file, string language)
        => ContentFiles.Words(Files[file](engine, language)).ToDictionary(w => w.at, w => w.text, StringComparer.Ordinal);
}

/// <summary>Every word a trainee can read has its Spanish beside it, and the Spanish files hold words and nothing else.</summary>
[Collection("engine statics")]
public sealed class TranslationCoverageTests : IDisposable
{
    // The platform's own table carries both languages in each entry; the phrase book is keyed by its English.
    // The rules hold data only: no words, so no Spanish beside them.
    private static readonly string[] OwnFormat = { "platform/KVTLocalizationFile", PhraseBook.SpanishFile, StepJobRules.File };

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sorted so that the theory's cases come in the same order on each run.
    /// </summary>
    public static IEnumerable<object[]> ContentFileNames() => ShippedContent.Files.Keys.Order(StringComparer.Ordinal).Select(f => new object[] { f });

    [Fact]
    public void Every_content_file_that_ships_is_read_by_the_game_in_both_languages()
    {
        // Reduces each path to its key: "game/x.es.json" loses five characters to become
        // "game/x.es", then three more to become "game/x", so both languages fall together in the
        // set. Because ".es" is cut before the filter, the filter puts it back to recognise a
        // phrase book whose name ends that way.
        var shipped = Directory.EnumerateFiles(ShippedContent.Root, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ShippedContent.Root, f).Replace('\\', '/')[..^5])
            .Select(f => f.EndsWith(".es", StringComparison.Ordinal) ? f[..^3] : f)
            .Where(f => !OwnFormat.Contains(f) && f + ".es" != PhraseBook.SpanishFile)
            .ToHashSet();
        // Works in both directions: a file without a loader fails, and so does a loader without a
        // file.
        Assert.Equal(shipped.Order(StringComparer.Ordinal), ShippedContent.Files.Keys.Order(StringComparer.Ordinal));
        // The set has merged the languages, so a file present in only one of them passes the
        // comparison above and is caught here.
        foreach (var f in shipped)
            Assert.True(File.Exists(Path.Combine(ShippedContent.Root, f + ".json")) && File.Exists(Path.Combine(ShippedContent.Root, f + ".es.json")), $"{f} lacks a language");
    }

    [Theory]
    [MemberData(nameof(ContentFileNames))]
    public void Every_word_has_its_spanish_under_the_same_id_and_the_spanish_file_holds_nothing_else(string file)
    {
        GameStatics.ResetAll();
        var en = ShippedContent.Words(host.Engine, file, "en");
        var es = ShippedContent.Words(host.Engine, file, "es");

        Assert.NotEmpty(en);
        // Both languages are loaded by now, so a line at Warning or above from either load fails
        // the test with its message.
        var said = host.Log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();
        Assert.True(said.Count == 0, string.Join("\n", said));
        // Names and numbers may read the same in both languages; most of a file may not.
        Assert.True(en.Count(w => es[w.Key] != w.Value) * 2 > en.Count, $"{file}: most words are still English");
    }

    /// <summary>
    /// Edits only the English and rules data in a temporary copy, leaving the Spanish files as
    /// shipped, then loads as a Spanish trainee would. New order and data must come through while
    /// the Spanish words still find their items.
    /// </summary>
    [Fact]
    public void A_change_to_english_data_reaches_a_spanish_run_and_each_item_keeps_its_own_words()
    {
        GameStatics.ResetAll();
        string root = Path.Combine(Path.GetTempPath(), "vw-words-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The whole tree is copied, with its subfolders, so that the edits below never touch
            // the content other tests read.
            foreach (var f in Directory.EnumerateFiles(ShippedContent.Root, "*.json", SearchOption.AllDirectories))
            {
                var to = Path.Combine(root, Path.GetRelativePath(ShippedContent.Root, f));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(f, to);
            }
            var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip };
            // The expected reasons by tag, taken from the shipped files; this must come before
            // ContentRoot is pointed at the edited copy.
            var spanish = ContentFiles.Load(host.Engine, GameContent.FeedbacksFile, GameContent.BuiltIn<FeedbackCatalogue>, "es").feedbacks.ToDictionary(f => f.tag, f => f.reason);

            // A trainer reorders the catalogue, renames an ending's animation and moves a defect.
            string feedbacks = Path.Combine(root, "game", "feedbacks.json");
            var cat = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(feedbacks), documentOptions: options)!;
            var items = cat["feedbacks"]!.AsArray();
            // A JsonNode can have only one parent, so the items are cloned before they are added
            // again. ToList finishes the copying before Clear empties the array it reads from.
            var reversed = items.Reverse().Select(n => n!.DeepClone()).ToList();
            items.Clear();
            foreach (var n in reversed) items.Add(n);
            File.WriteAllText(feedbacks, cat.ToJsonString());
            string rules = Path.Combine(root, "game", "rules.json");
            var r = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(rules), documentOptions: options)!;
            // The clip lives in the rules file but is checked below on the feedback with the same
            // tag, so this also covers the join between the two files.
            r["endings"]!.AsArray().First(n => (string?)n!["tag"] == "AF03")!["clip"] = "ArcFlash_NewFace";
            File.WriteAllText(rules, r.ToJsonString());
            string defects = Path.Combine(root, "game", "defects.json");
            var d = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(defects), documentOptions: options)!;
            // Changes the first glove's data but not its words, so its Spanish title must survive.
            d["gloves"]![0]!["look"] = "Cut";
            d["gloves"]![0]!["at"] = new System.Text.Json.Nodes.JsonArray(0.01f, 0.02f, 0.03f);
            File.WriteAllText(defects, d.ToJsonString());

            // Root and language are both set before the first GameContent call, which is given
            // only the engine and must take them from there.
            host.Engine.Assets.ContentRoot = root;
            host.Engine.Prefs.SetInt(TraineeLanguage.Key, TraineeLanguage.Spanish);
            var run = GameContent.Feedbacks(host.Engine);
            Assert.Equal("ArcFlash_NewFace", run.feedbacks.Single(f => f.tag == "AF03").workerArcFlashAnimation);
            // The order follows the edited English file, not the order of the built-in tags.
            Assert.Equal(GameContent.Tags.Reverse(), run.feedbacks.Select(f => f.tag));
            // Words are joined by tag. Joined by position, the first item, which used to be last,
            // would show the reason of the first tag.
            foreach (var f in run.feedbacks) Assert.Equal(spanish[f.tag], f.reason);
            var glove = GameContent.Defects(host.Engine).gloves[0];
            Assert.Equal("Cut", glove.look);
            Assert.Equal(new[] { 0.01f, 0.02f, 0.03f }, glove.at);
            Assert.Equal("Agrietamiento por ozono en el puño", glove.title);
            Assert.DoesNotContain(host.Log.Lines, l => l.Level >= LogLevel.Warning);
        }
        finally { Directory.Delete(root, true); }
    }

    /// <summary>
    /// This table keeps both languages in one entry, so it has no ".es" file to compare and is
    /// checked by itself. A blank Spanish value fails with the entry's key as the message.
    /// </summary>
    [Fact]
    public void The_platform_table_has_both_languages_in_every_entry()
    {
        // Takes the table's path from the first element of OwnFormat, so the order of that array
        // matters. Parsing uses the default options, under which a comment or trailing comma in
        // the file throws.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ShippedContent.Root, OwnFormat[0] + ".json")));
        foreach (var item in doc.RootElement.GetProperty("items").EnumerateArray())
            Assert.False(string.IsNullOrWhiteSpace(item.GetProperty("Spanish").GetString()), item.GetProperty("Key").GetString());
    }
}
