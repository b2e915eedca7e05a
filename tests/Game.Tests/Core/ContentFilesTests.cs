/*
 * Checks how ContentFiles loads JSON texts over built-in defaults, lays a translation from a
 * sibling .es.json file over them and reports what is missing or out of place, and how PhraseBook
 * translates finished strings. Each test writes small files under a temporary content root, loads
 * them through the headless host and looks at both the result and the warnings in the host's log.
 * Sample and Item are the shapes being loaded, and their attributes decide which members count as
 * text.
 */
using System;
using System.IO;
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Core;

[Collection("engine statics")]
public sealed class ContentFilesTests : IDisposable
{
    /// <summary>
    /// The initial values are the built-in texts that a load falls back to. The note is a field
    /// while the others are properties, so loading has to cover both kinds.
    /// </summary>
    [Words]
    public sealed class Sample
    {
        public string title { get; set; } = "Built-in title";
        public string[] lines { get; set; } = { "one" };
        public string note = "built-in note";
        public System.Collections.Generic.Dictionary<string, Sample> parts { get; set; } = new();
        public System.Collections.Generic.List<Item> items { get; set; } = new();
    }

    /// <summary>
    /// The class carries no Words mark, so only the reason is translated. The tag identifies an
    /// item across languages; the clip and the points are data and stay as the main file has them.
    /// </summary>
    public sealed class Item
    {
        [ItemId] public string tag { get; set; } = "";
        [Words] public string reason { get; set; } = "";
        public string clip { get; set; } = "";
        public float[] at { get; set; } = Array.Empty<float>();
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so each one gets its own folder and host and
    /// sees no files from another.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "vw-content-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost host = new();

    public ContentFilesTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "job"));
        host.Engine.Assets.ContentRoot = root;
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(root, true);
    }

    [Theory]
    [InlineData("a trainer's rewording", "{\"title\":\"Reworded\",\"note\":\"n\"}", "Reworded", "n", null)]
    [InlineData("a member left out or null keeps its built-in text", "{\"title\":null}", "Built-in title", "built-in note", null)]
    [InlineData("a byte-order mark is no fault", "\uFEFF{\"title\":\"With BOM\"}", "With BOM", "built-in note", null)]
    [InlineData("a typo falls back, naming the file and the line", "{\n\"title\": \"x\",\n\"note\": oops}", "Built-in title", "built-in note", "'job/sample' could not be read (line 3")]
    [InlineData("a file that holds no object falls back", "null", "Built-in title", "built-in note", "'job/sample' could not be read")]
    [InlineData("a missing file falls back", null, "Built-in title", "built-in note", "'job/sample' is missing")]
    public void Loads_or_falls_back_with_one_warning(string what, string? file, string title, string note, string? warning)
    {
        if (file != null) File.WriteAllText(Path.Combine(root, "job", "sample.json"), file);
        var got = ContentFiles.Load(host.Engine, "job/sample", () => new Sample());

        Assert.True(got.title == title, what);
        Assert.Equal(note, got.note);
        var warnings = host.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // Single fails on a second warning, so a fallback must be reported exactly once per load.
        if (warning == null) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings));
    }

    [Fact]
    public void Every_load_is_a_fresh_copy_so_texts_changed_in_place_come_back()
    {
        File.WriteAllText(Path.Combine(root, "job", "sample.json"), "{\"title\":\"Authored {gap}\"}");
        var first = ContentFiles.Load(host.Engine, "job/sample", () => new Sample());
        // The change is made on the loaded object itself; if loads shared one instance, the next
        // would return "filled".
        first.title = first.title.Replace("{gap}", "filled");
        Assert.Equal("Authored {gap}", ContentFiles.Load(host.Engine, "job/sample", () => new Sample()).title);
    }

    [Fact]
    public void Kept_texts_are_read_again_only_when_a_file_or_the_language_changes()
    {
        string english = Path.Combine(root, "job", "sample.json"), spanish = Path.Combine(root, "job", "sample.es.json");
        File.WriteAllText(english, "{\"title\":\"Lock\"}");
        File.WriteAllText(spanish, "{\"title\":\"Bloqueo\"}");
        // The factory builds a new Sample on each call, so getting the same instance back can only
        // mean that it was kept.
        Sample Kept() => ContentFiles.Kept(host.Engine, "job/sample", () => new Sample());

        var first = Kept();
        Assert.Same(first, Kept());
        Assert.Equal("Lock", first.title);

        // Rewritten at once with as many bytes: read again all the same.
        File.WriteAllText(english, "{\"title\":\"Tag!\"}");
        Assert.Equal("Tag!", Kept().title);

        TraineeLanguage.Set(host.Engine, TraineeLanguage.Spanish);
        Assert.Equal("Bloqueo", Kept().title);
        File.WriteAllText(spanish, "{\"title\":\"Etiqueta\"}");
        Assert.Equal("Etiqueta", Kept().title);
        TraineeLanguage.Set(host.Engine, TraineeLanguage.English);
        // Returning to English must give the rewritten "Tag!", not the "Lock" that was kept first.
        Assert.Equal("Tag!", Kept().title);

        // A file gone warns on every read, as a plain load does, and comes back when it is back.
        File.Delete(english);
        Assert.Equal("Built-in title", Kept().title);
        Assert.Equal("Built-in title", Kept().title);
        // Two reads give two warnings, so the fallback is not kept the way a loaded file is.
        Assert.Equal(2, host.Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("'job/sample' is missing")));
        File.WriteAllText(english, "{\"title\":\"Back\"}");
        Assert.Equal("Back", Kept().title);
    }

    [Fact]
    public void A_translation_beside_the_file_replaces_each_text_it_has_and_the_rest_stay_english_with_one_line_each()
    {
        // Statics are cleared first because the warnings are counted below and notices are given
        // once only.
        GameStatics.ResetAll();
        File.WriteAllText(Path.Combine(root, "job", "sample.json"), "{\"title\":\"Arc flash\",\"lines\":[\"Lock\",\"Tag\"],\"note\":\"Test\",\"parts\":{\"Intro\":{\"title\":\"Welcome\",\"lines\":[],\"note\":\"\"}}}");
        File.WriteAllText(Path.Combine(root, "job", "sample.es.json"), "{\"title\":\"Arco eléctrico\",\"lines\":[\"Bloqueo\"],\"parts\":{\"Intro\":{\"title\":\"Bienvenida\"}}}");

        Assert.Equal("Arc flash", ContentFiles.Load(host.Engine, "job/sample", () => new Sample(), "en").title);
        Assert.Empty(host.Log.Lines);
        for (int i = 0; i < 3; i++)
        {
            var es = ContentFiles.Load(host.Engine, "job/sample", () => new Sample(), "es");
            Assert.Equal("Arco eléctrico", es.title);
            // Lists are merged by position: the first line is replaced, and the second, which the
            // translation lacks, stays English.
            Assert.Equal(new[] { "Bloqueo", "Tag" }, es.lines);
            Assert.Equal("Test", es.note);
            Assert.Equal("Bienvenida", es.parts["Intro"].title);
        }
        var warnings = host.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        // Three loads give two warnings, one for each untranslated text. The empty note and empty
        // list under Intro need no translation and are not reported.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("no 'es' text for 'lines[1]'"));
        Assert.Contains(warnings, w => w.Contains("no 'es' text for 'note'"));
    }

    [Fact]
    public void A_translation_gives_words_by_id_and_never_data_and_says_once_what_else_it_holds()
    {
        GameStatics.ResetAll();
        File.WriteAllText(Path.Combine(root, "job", "sample.json"),
            "{\"title\":\"Arc flash\",\"lines\":[],\"items\":[{\"tag\":\"S02\",\"reason\":\"Live bucket\",\"clip\":\"Shock_Fall\",\"at\":[0.5]},{\"tag\":\"AF01\",\"reason\":\"Wrong suit\",\"clip\":\"Blast\",\"at\":[0.1]}]}");
        // Keyed in another order than the English file; a stale clip, a point, a tag of its own and an id the English file lacks.
        File.WriteAllText(Path.Combine(root, "job", "sample.es.json"),
            "{\"title\":\"Arco\",\"items\":{\"AF01\":{\"reason\":\"Traje equivocado\",\"clip\":\"Old_Blast\"},\"S02\":{\"reason\":\"Cubículo energizado\",\"at\":[9],\"tag\":\"X\"},\"CC09\":{\"reason\":\"Sobra\"}}}");

        for (int i = 0; i < 2; i++)
        {
            var es = ContentFiles.Load(host.Engine, "job/sample", () => new Sample(), "es");
            // Order and tags come from the main file, though the translation lists AF01 first and
            // gives S02 a tag of its own.
            Assert.Equal(new[] { "S02", "AF01" }, es.items.Select(x => x.tag));
            Assert.Equal(new[] { "Cubículo energizado", "Traje equivocado" }, es.items.Select(x => x.reason));
            Assert.Equal(new[] { "Shock_Fall", "Blast" }, es.items.Select(x => x.clip));
            Assert.Equal(0.5f, es.items[0].at[0]);
        }
        var warnings = host.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();
        foreach (var stray in new[] { "items.AF01.clip", "items.S02.at", "items.S02.tag", "items.CC09" })
            Assert.Single(warnings, w => w.Contains("'job/sample.es' holds '" + stray + "'"));
        // Four stray entries plus the untranslated note make five, and the second load adds none.
        // CC09 is reported once as a whole, not member by member.
        Assert.Equal(5, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("no 'es' text for 'note'"));
        // Words names each text by its path, with an item's id in place of its index. The note is
        // listed although the file omits it, because its built-in text counts too.
        Assert.Equal(new[] { "title", "items.S02.reason", "items.AF01.reason", "note" },
            ContentFiles.Words(ContentFiles.Load(host.Engine, "job/sample", () => new Sample(), "en")).Select(w => w.at));
    }

    [Theory]
    [InlineData("a malformed translation", "{\"title\": oops}", "could not be read (line 1")]
    [InlineData("no translation at all", null, "has no readable 'es' translation")]
    [InlineData("items listed in order instead of under their ids", "{\"items\":[{\"tag\":\"S02\",\"reason\":\"x\"}]}", "holds 'items' in another shape than 'job/sample' (texts under their names or ids)")]
    public void Without_a_readable_translation_every_text_is_english(string what, string? translation, string warning)
    {
        GameStatics.ResetAll();
        File.WriteAllText(Path.Combine(root, "job", "sample.json"), "{\"title\":\"Arc flash\"}");
        if (translation != null) File.WriteAllText(Path.Combine(root, "job", "sample.es.json"), translation);
        var es = ContentFiles.Load(host.Engine, "job/sample", () => new Sample(), "es");
        Assert.True(es.title == "Arc flash", what);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(warning));
    }

    [Fact]
    public void The_phrase_book_translates_whole_texts_and_joined_lists_line_by_line_and_lets_the_rest_through()
    {
        Directory.CreateDirectory(Path.Combine(root, "shell"));
        File.WriteAllText(Path.Combine(root, "shell", "phrases.es.json"), "{\"phrases\":{\"OUT OF TIME!\":\"¡SE ACABÓ EL TIEMPO!\",\"Wrong gloves\":\"Guantes equivocados\",\"Wrong headwear\":\"Protección de cabeza equivocada\"}}");
        var book = PhraseBook.Spanish(host.Engine);
        Assert.Equal("¡SE ACABÓ EL TIEMPO!", book.Translate("OUT OF TIME!"));
        // The joined string has no entry of its own, so each line is looked up separately; the
        // time matches nothing and stays as it is.
        Assert.Equal("Guantes equivocados\nProtección de cabeza equivocada\n00:42", book.Translate("Wrong gloves\nWrong headwear\n00:42"));
        Assert.Equal("00:42", book.Translate("00:42"));

        File.WriteAllText(Path.Combine(root, "shell", "phrases.es.json"), "{\"phrases\": [oops");
        // A new book is built after the file is broken. Its fallback gives the only warning of the
        // test, so unknown phrases pass through without one.
        Assert.Equal("OUT OF TIME!", PhraseBook.Spanish(host.Engine).Translate("OUT OF TIME!"));
        Assert.Contains("could not be read", Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning).Message);
    }
}
