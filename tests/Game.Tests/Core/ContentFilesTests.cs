using System;
using System.IO;
using System.Linq;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Core;

[Collection("engine statics")]
public sealed class ContentFilesTests : IDisposable
{
    public sealed class Sample
    {
        public string title { get; set; } = "Built-in title";
        public string[] lines { get; set; } = { "one" };
        public string note = "built-in note";
    }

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
        if (warning == null) Assert.Empty(warnings);
        else Assert.Contains(warning, Assert.Single(warnings));
    }

    [Fact]
    public void Every_load_is_a_fresh_copy_so_texts_changed_in_place_come_back()
    {
        File.WriteAllText(Path.Combine(root, "job", "sample.json"), "{\"title\":\"Authored {gap}\"}");
        var first = ContentFiles.Load(host.Engine, "job/sample", () => new Sample());
        first.title = first.title.Replace("{gap}", "filled");
        Assert.Equal("Authored {gap}", ContentFiles.Load(host.Engine, "job/sample", () => new Sample()).title);
    }

    [Theory]
    [InlineData("en", "Arc flash", 0)]
    [InlineData("es", "Arco eléctrico", 0)]
    public void A_text_written_per_language_shows_in_the_chosen_one(string language, string expected, int warnings)
    {
        File.WriteAllText(Path.Combine(root, "job", "sample.json"), "{\"title\":{\"en\":\"Arc flash\",\"es\":\"Arco eléctrico\"},\"lines\":[\"same\"]}");
        var got = ContentFiles.Load(host.Engine, "job/sample", () => new Sample(), language);
        Assert.Equal(expected, got.title);
        Assert.Equal(new[] { "same" }, got.lines);
        Assert.Equal(warnings, host.Log.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void A_missing_spanish_text_shows_the_english_and_says_so_once()
    {
        GameStatics.ResetAll();
        File.WriteAllText(Path.Combine(root, "job", "sample.json"), "{\"title\":{\"en\":\"Lock and tag\"},\"note\":{\"en\":\"Test\",\"es\":\"Prueba\"}}");
        for (int i = 0; i < 3; i++)
        {
            var got = ContentFiles.Load(host.Engine, "job/sample", () => new Sample(), "es");
            Assert.Equal("Lock and tag", got.title);
            Assert.Equal("Prueba", got.note);
        }
        var line = Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("no 'es' text for \"Lock and tag\"", line.Message);
    }

    [Fact]
    public void A_text_entry_without_english_makes_the_file_fall_back()
    {
        File.WriteAllText(Path.Combine(root, "job", "sample.json"), "{\"title\":{\"es\":\"Sólo español\"}}");
        Assert.Equal("Built-in title", ContentFiles.Load(host.Engine, "job/sample", () => new Sample(), "es").title);
        Assert.Contains("no English text", Assert.Single(host.Log.Lines, l => l.Level == LogLevel.Warning).Message);
    }
}
