/*
 * Checks that PreferencesStore keeps typed values across reloads and does not lose a user's file
 * when that file is damaged or cannot be written. The usual path is to change a store, call Save,
 * and open a second store on the same path, so that the assertions see what reached the disk and
 * not what was in memory. Other tests write the file by hand first and then look at the values,
 * the folder contents and the log. The folder and the log belong to one test, and all stores in
 * that test share them, so counts of log lines cover every store it opened.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;

namespace Voltwarden.Engine.Tests;

public class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees files or log
    /// lines from another.
    /// </summary>
    private readonly TempFolder dir = new();
    private readonly EngineLog log = TestLogs.Quiet();
    private string PrefsPath => dir.File("preferences.json");

    public void Dispose() => dir.Dispose();

    [Fact]
    public void Values_survive_a_reload_from_disk_bit_for_bit()
    {
        // Values that a careless text format would lose: fractions without an exact binary form,
        // subnormals, negative zero, the largest float, and NaN and infinity, for which JSON has
        // no number.
        float[] floats = { 0.1f, 1f / 3f, float.Epsilon, -0f, 3.4028235e38f, 1e-38f, float.NaN, float.NegativeInfinity };
        var store = new PreferencesStore(PrefsPath, log);
        store.SetInt("level", 7);
        store.SetInt("min", int.MinValue);
        for (int i = 0; i < floats.Length; i++) store.SetFloat("f" + i, floats[i]);
        // A quote, a backslash, a line break, a control character and a non-ASCII letter all have
        // to survive JSON escaping.
        store.SetString("name", "Ada \"Sparks\" Ω\n\\ \u0001");
        store.SetString("empty", "");
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        var again = new PreferencesStore(PrefsPath, log);
        Assert.False(again.IsDirty);
        Assert.Equal(7, again.GetInt("level"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        // Compared as bits because -0f == 0f, so a lost sign would pass an ordinary comparison.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(again.GetFloat("f" + i)));
        Assert.Equal("Ada \"Sparks\" Ω\n\\ \u0001", again.GetString("name"));
        // A missing string also reads as "", so only HasKey can tell a stored empty string from no
        // entry.
        Assert.True(again.HasKey("empty"));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_key_holds_one_type_and_other_getters_give_their_default()
    {
        var store = new PreferencesStore(PrefsPath, log);
        store.SetInt("volume", 3);
        // The stored 3 is not converted to a float; a getter of another type acts as if the key
        // were not there.
        Assert.Equal(9.5f, store.GetFloat("volume", 9.5f));
        Assert.Equal("none", store.GetString("volume", "none"));
        Assert.Equal(0f, store.GetFloat("volume"));

        // Writing a different type replaces the old entry. The reload further down checks that the
        // int has not stayed behind in the file.
        store.SetFloat("volume", 0.25f);
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal(0.25f, store.GetFloat("volume"));
        store.Save();

        var again = new PreferencesStore(PrefsPath, log);
        Assert.Equal(-1, again.GetInt("volume", -1));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal(42, again.GetInt("never-set", 42));
        Assert.False(again.HasKey("never-set"));
    }

    [Fact]
    public void Deletes_reach_the_file()
    {
        var store = new PreferencesStore(PrefsPath, log);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.Save();
        store.DeleteKey("a");
        Assert.True(store.IsDirty);
        store.Save();
        // Each check opens a fresh store, because the one that did the deleting would only show
        // its own memory.
        Assert.False(new PreferencesStore(PrefsPath, log).HasKey("a"));
        Assert.True(new PreferencesStore(PrefsPath, log).HasKey("b"));

        store.DeleteAll();
        store.Save();
        var empty = new PreferencesStore(PrefsPath, log);
        Assert.False(empty.HasKey("b"));
    }

    [Fact]
    public void Missing_file_is_an_empty_store_and_an_empty_key_is_refused()
    {
        var store = new PreferencesStore(PrefsPath, log);
        Assert.False(store.HasKey("anything"));
        Assert.False(store.IsDirty);

        // An empty key is ignored with a warning and must not mark the store as changed.
        store.SetInt("", 5);
        Assert.False(store.IsDirty);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("key"));
    }

    /// <summary>
    /// The first three cases do not parse as JSON. The others are valid JSON of the wrong shape: a
    /// root that is no object, sections that are no objects, and an unknown name at the top level.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("{\"ints\":{\"a\":1}")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"ints\": 5}")]
    [InlineData("{\"strings\": [\"a\"]}")]
    [InlineData("{\"volume\": 3}")]
    public void Unusable_file_is_moved_aside_intact_and_never_overwritten(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var store = new PreferencesStore(PrefsPath, log);

        // Nothing is salvaged from a broken file, even where a readable entry comes before the
        // break, as in the third case.
        Assert.False(store.HasKey("a"));
        Assert.False(File.Exists(PrefsPath));
        // The single file left in the folder is the renamed one, which shows a move and not a
        // copy.
        string aside = Assert.Single(Directory.GetFiles(dir.Path));
        Assert.Matches(new Regex(@"preferences\.json\.corrupt-\d{14}$"), aside);
        Assert.Equal(content, File.ReadAllText(aside));
        // One warning has to name both the old and the new path, so that the user can find the
        // file again.
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(PrefsPath, warning.Message);
        Assert.Contains(aside, warning.Message);

        // A store that began with an unusable file still works: its save creates a new file and
        // leaves the one set aside untouched.
        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, new PreferencesStore(PrefsPath, log).GetInt("fresh"));
    }

    [Fact]
    public void Two_bad_files_in_the_same_second_do_not_collide()
    {
        File.WriteAllText(PrefsPath, "first");
        _ = new PreferencesStore(PrefsPath, log);
        File.WriteAllText(PrefsPath, "second");
        _ = new PreferencesStore(PrefsPath, log);
        // Both texts can only be present if the second move chose another name. They are sorted
        // because the order of GetFiles is not guaranteed.
        var contents = Directory.GetFiles(dir.Path).Select(File.ReadAllText).OrderBy(s => s).ToArray();
        Assert.Equal(new[] { "first", "second" }, contents);
    }

    [Fact]
    public void Wrong_typed_entries_are_skipped_one_by_one()
    {
        // Each section mixes good and bad entries. 99999999999 is beyond int.MaxValue (2147483647)
        // and 1.5 is no int, while the whole number 3 is a valid float. The key "good" appears
        // under ints and again under strings.
        File.WriteAllText(PrefsPath, """
            {"ints": {"good": 4, "text": "x", "fraction": 1.5, "huge": 99999999999},
             "floats": {"speed": 2.5, "flag": true, "whole": 3},
             "strings": {"name": "Ada", "number": 3, "good": "duplicate"}}
            """);
        var store = new PreferencesStore(PrefsPath, log);

        Assert.Equal(4, store.GetInt("good"));
        Assert.Equal(2.5f, store.GetFloat("speed"));
        Assert.Equal(3f, store.GetFloat("whole"));
        Assert.Equal("Ada", store.GetString("name"));
        foreach (string skipped in new[] { "text", "fraction", "huge", "flag", "number" })
        {
            Assert.False(store.HasKey(skipped), skipped);
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains($"'{skipped}'"));
        }
        // The int read first keeps the key, so the string duplicate is dropped and the string
        // getter returns its default.
        Assert.Equal("", store.GetString("good"));
        // Skipping single entries leaves the file in place at load, unlike a file that cannot be
        // used at all.
        Assert.True(File.Exists(PrefsPath));
        Assert.Single(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void The_first_save_after_skipping_entries_keeps_the_original_file_aside()
    {
        // The entry "secret" is text under ints, so loading skips it, and a plain save would then
        // erase it from the disk.
        const string original = """{"ints": {"level": 3, "secret": "PIN-4711"}, "strings": {"name": "Ada"}}""";
        File.WriteAllText(PrefsPath, original);
        var store = new PreferencesStore(PrefsPath, log);
        store.SetInt("level", 4);
        Assert.True(store.Save());

        string aside = Assert.Single(Directory.GetFiles(dir.Path, "preferences.json.corrupt-*"));
        Assert.Equal(original, File.ReadAllText(aside));
        var again = new PreferencesStore(PrefsPath, log);
        // The new file holds the changed level together with the good entry that was only loaded,
        // never set.
        Assert.Equal((4, "Ada"), (again.GetInt("level"), again.GetString("name")));

        // Later saves have nothing more to keep, and the skipped value never reached the log.
        store.SetInt("level", 5);
        Assert.True(store.Save());
        Assert.Single(Directory.GetFiles(dir.Path, "preferences.json.corrupt-*"));
        Assert.All(log.Lines, l => Assert.DoesNotContain("PIN-4711", l.Text));
    }

    /// <summary>
    /// Three ways to break the syntax near a private value: a missing closing brace, a misspelt
    /// literal, and a value without quotes.
    /// </summary>
    [Theory]
    [InlineData("""{"ints": {"a": 1}, "strings": {"pin": "PIN-4711"} """)]
    [InlineData("""{"strings": {"pin": "PIN-4711", "x": tru}}""")]
    [InlineData("""{"strings": {"pin": PIN-4711}}""")]
    public void A_file_that_is_not_json_is_set_aside_without_its_content_in_the_log(string content)
    {
        File.WriteAllText(PrefsPath, content);
        _ = new PreferencesStore(PrefsPath, log);
        var warning = Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
        // The warning gives only the position of the error, since a parser message could quote the
        // text around it.
        Assert.Matches(new Regex(@"is not JSON \(line 1, byte \d+\)"), warning.Message);
        Assert.All(log.Lines, l => Assert.DoesNotContain("4711", l.Text));
    }

    [Fact]
    public void A_byte_order_mark_before_the_object_is_read_past()
    {
        // These three bytes are the UTF-8 byte order mark that some editors put in front of the
        // text.
        File.WriteAllBytes(PrefsPath, [0xEF, 0xBB, 0xBF, .. """{"ints": {"SafeWorkers": 12}}"""u8]);
        var store = new PreferencesStore(PrefsPath, log);
        Assert.Equal(12, store.GetInt("SafeWorkers"));
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(dir.Path));
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_save_are_removed_at_load()
    {
        File.WriteAllText(PrefsPath, """{"ints": {"n": 1}}""");
        // The name follows the pattern of the store's own temporary files. The second file differs
        // in its base name and must be left alone.
        string stale = dir.File($".preferences.json.{Guid.NewGuid():N}.tmp");
        File.WriteAllText(stale, """{"ints": {"n": 2}}""");
        string unrelated = dir.File(".other.json.1234.tmp");
        File.WriteAllText(unrelated, "");

        var store = new PreferencesStore(PrefsPath, log);
        // The value comes from the real file; the 2 in the leftover must not be taken over.
        Assert.Equal(1, store.GetInt("n"));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void Saves_leave_no_temporary_files_behind()
    {
        var store = new PreferencesStore(PrefsPath, log);
        for (int i = 0; i < 5; i++)
        {
            store.SetInt("n", i);
            Assert.True(store.Save());
        }
        // The search includes subfolders, so a temporary file left in one of them would show up
        // too.
        Assert.Equal(new[] { PrefsPath }, Directory.GetFiles(dir.Path, "*", SearchOption.AllDirectories));
        Assert.Equal(4, new PreferencesStore(PrefsPath, log).GetInt("n"));
    }

    [Fact]
    public void A_failing_save_is_reported_once_and_its_recovery_once()
    {
        // A folder where the file should be fails for every user, root included.
        Directory.CreateDirectory(PrefsPath);
        var store = new PreferencesStore(PrefsPath, log);
        // A game may try to save every frame, so a hundred failures in a row must give one error
        // line, not a hundred.
        for (int frame = 0; frame < 100; frame++)
        {
            store.SetInt("frame", frame);
            Assert.False(store.Save());
        }
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(99, store.GetInt("frame"));
        Assert.True(store.IsDirty);

        Directory.Delete(PrefsPath);
        // The first save writes the pending change and reports the recovery. The second must
        // succeed as well but stay silent, as the count below checks.
        Assert.True(store.Save());
        Assert.True(store.Save());
        Assert.Single(log.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("saved") && l.Message.Contains("again"));
        Assert.Equal(99, new PreferencesStore(PrefsPath, log).GetInt("frame"));

        // A new failure after the recovery is news again.
        File.Delete(PrefsPath);
        Directory.CreateDirectory(PrefsPath);
        store.SetInt("frame", 100);
        Assert.False(store.Save());
        // Two errors in total: one for each unbroken run of failures.
        Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void Save_failure_is_logged_and_keeps_changes_pending()
    {
        // A file where the folder should be fails for every user, root included.
        string blocker = dir.File("blocker");
        File.WriteAllText(blocker, "");
        // The parent of this path is a file, so the folder for the preferences can be neither
        // opened nor created.
        var store = new PreferencesStore(Path.Combine(blocker, "preferences.json"), log);
        store.SetString("name", "Ada");

        Assert.False(store.Save());
        Assert.True(store.IsDirty);
        Assert.Equal("Ada", store.GetString("name"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be saved"));
        // The failed attempt must leave nothing behind in the folder, only the blocking file
        // itself.
        Assert.Equal(new[] { blocker }, Directory.GetFiles(dir.Path));
    }
}
