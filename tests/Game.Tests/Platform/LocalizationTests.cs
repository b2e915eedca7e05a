/*
 * Checks how localized labels take their text, size and position from the table, both at start-up
 * and when the language changes. Each test that shows labels builds a canvas, adds labels with
 * their keys, then adds the manager and steps one frame, after which the English texts are in
 * place. SetGameLanguage then updates the labels at once, with no further frame. Some tests use
 * the shipped table, others write their own into the fixture's data folder and point the content
 * root there before the manager exists. The player's address is static state, so the tests that
 * set it clear it again in a finally block.
 */
using System.IO;
using System.Linq;
using System.Numerics;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Platform;

[Collection("engine statics")]
public class LocalizationTests
{
    /// <summary>
    /// Adds the Text before the localizing component and sets the key before any frame is stepped,
    /// so the first update finds both. The canvas is handed back unchanged.
    /// </summary>
    private static (SceneObject canvas, Text label, KVTLocalizedText loc) Label(SceneObject canvas, string name, string key)
    {
        var go = SceneObject.CreateUI(name, canvas.transform);
        var label = go.AddComponent<Text>();
        label.text = "placeholder";
        var loc = go.AddComponent<KVTLocalizedText>();
        loc.key = key;
        return (canvas, label, loc);
    }

    private static KVTLocalizationManager Manager(SceneObject canvas)
    {
        var m = canvas.AddComponent<KVTLocalizationManager>();
        return m;
    }

    [Fact]
    public void The_shipped_table_switches_live_labels_between_english_and_spanish()
    {
        using var f = new PlatformFixture();
        CurrentRover.emailAddr = "ana@example.org";
        try
        {
            var canvas = SceneObject.CreateUI("PlatformCanvas");
            var (_, cont, contLoc) = Label(canvas, "Continue", "Continue");
            // Different numbers for each language, so that the asserts can tell which set was
            // applied.
            contLoc.isSized = true; contLoc.englishSize = 40; contLoc.spanishSize = 32;
            contLoc.isChangedPosition = true; contLoc.englishPosition = new Vector2(10, 20); contLoc.spanishPosition = new Vector2(-5, 8);
            var (_, mail, _) = Label(canvas, "Mail", "Email2");
            var (_, kept, keptLoc) = Label(canvas, "Kept", "Continue");
            // A suppressed label must keep its own text through start-up and the switch, although
            // its key is in the table.
            keptLoc.suppress = true;
            Manager(canvas);
            f.Host.Step();

            Assert.Equal("Continue", cont.text);
            Assert.Equal(40, cont.fontSize);
            Assert.Equal("We sent a message to ana@example.org.", mail.text);
            Assert.Equal("placeholder", kept.text);

            // A label that appears after start-up is switched too.
            var (_, late, _) = Label(canvas, "Late", "BadgeEarned");
            // No frame is stepped before the asserts, so the call itself has to reach the labels,
            // including the one added after start-up.
            KVTLocalizationManager.SetGameLanguage(1);

            Assert.Equal("Continuar", cont.text);
            Assert.Equal(32, cont.fontSize);
            // The two-dimensional Spanish position lands in localPosition with z at 0.
            Assert.Equal(new Vector3(-5, 8, 0), cont.transform.localPosition);
            Assert.Equal("Enviamos un mensaje a ana@example.org.", mail.text);
            Assert.Equal("¡Insignia obtenida!", late.text);
            Assert.Equal("placeholder", kept.text);
            Assert.Equal(1, PlayerPrefs.GetInt("Language"));
        }
        finally { CurrentRover.ClearRover(); }
    }

    /// <summary>
    /// Guards the table that ships with the game: run this after editing it. The content root is
    /// left alone here, so the real file is read.
    /// </summary>
    [Fact]
    public void Every_key_has_both_texts_and_the_email_keys_their_placeholder()
    {
        using var f = new PlatformFixture();
        var text = Resources.LoadText(KVTLocalizationManager.FileName);
        var data = JsonRecord.FromJson<LocalizationData>(text!);
        // The key is passed as the failure message, so a failing entry is named.
        Assert.All(data.items, i => Assert.False(string.IsNullOrWhiteSpace(i.English) || string.IsNullOrWhiteSpace(i.Spanish), i.Key));
        // A repeated key would make the distinct count smaller than the number of entries.
        Assert.Equal(data.items.Length, data.items.Select(i => i.Key).Distinct().Count());
        // Single also fails the test when one of these keys is missing or appears twice.
        foreach (var key in new[] { "Email1", "Email2" })
            Assert.Contains("{address}", data.items.Single(i => i.Key == key).Spanish);
    }

    /// <summary>
    /// Email1 has the placeholder twice in English, Email2 has no Spanish text, and Other carries
    /// the placeholder under a key that is not an email key.
    /// </summary>
    private const string AddressTable = "{\"items\":["
        + "{\"Key\":\"Email1\",\"English\":\"To {address}, again {address}\",\"Spanish\":\"A {address}\"},"
        + "{\"Key\":\"Email2\",\"English\":\"Sent to {address}.\",\"Spanish\":\"\"},"
        + "{\"Key\":\"Other\",\"English\":\"Keep {address}\",\"Spanish\":\"Guarda {address}\"}]}";

    /// <summary>
    /// Each row gives the text expected after start-up and after the switch to Spanish. With an
    /// empty address "To {address}, again {address}" becomes "To , again ", so the text around the
    /// placeholder stays.
    /// </summary>
    [Theory]
    [InlineData("Email1", "ana@example.org", false, "To ana@example.org, again ana@example.org", "A ana@example.org")]
    [InlineData("Email1", "", false, "To , again ", "A ")]
    // An empty Spanish text keeps the English one, address and all.
    [InlineData("Email2", "ana@example.org", false, "Sent to ana@example.org.", "Sent to ana@example.org.")]
    [InlineData("Other", "ana@example.org", false, "Keep {address}", "Guarda {address}")]
    [InlineData("Email1", "ana@example.org", true, "placeholder {address}", "placeholder {address}")]
    public void Email_keys_fill_in_the_address_and_suppressed_labels_are_left_alone(string key, string address, bool suppress, string english, string spanish)
    {
        using var f = new PlatformFixture();
        var content = Path.Combine(f.DataDir, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "KVTLocalizationFile.json"), AddressTable);
        f.Engine.Assets.ContentRoot = content;
        CurrentRover.emailAddr = address;
        try
        {
            var canvas = SceneObject.CreateUI("PlatformCanvas");
            var (_, label, loc) = Label(canvas, "Line", key);
            // Replaces the helper's text with one that holds the placeholder, so a suppressed
            // label would also reveal an unwanted substitution.
            label.text = "placeholder {address}";
            loc.suppress = suppress;
            Manager(canvas);
            f.Host.Step();
            Assert.Equal(english, label.text);

            KVTLocalizationManager.SetGameLanguage(1);
            Assert.Equal(spanish, label.text);
            // A new key takes effect at once and in the current language, Spanish here; a
            // suppressed label ignores it as well.
            loc.SetKey("Other");
            Assert.Equal(suppress ? spanish : "Guarda {address}", label.text);
        }
        finally { CurrentRover.ClearRover(); }
    }

    /// <summary>
    /// The rows cover a missing file, a repeated key, JSON without an items list, and text that is
    /// not JSON. For the repeated key the first entry wins, so "First" is shown.
    /// </summary>
    [Theory]
    [InlineData(null, "Cannot find file!", "Localized text not found")]
    [InlineData("{\"items\":[{\"Key\":\"Continue\",\"English\":\"First\",\"Spanish\":\"\"},{\"Key\":\"Continue\",\"English\":\"Second\",\"Spanish\":\"x\"}]}", "Duplicate localisation key 'Continue'", "First")]
    [InlineData("{\"other\":1}", "dictionary contains: 0 entries", "Localized text not found")]
    [InlineData("not json", "is not a table", "Localized text not found")]
    public void A_broken_table_is_logged_and_labels_fall_back(string? file, string logged, string shown)
    {
        using var f = new PlatformFixture();
        var content = Path.Combine(f.DataDir, "content");
        Directory.CreateDirectory(content);
        // With null the content folder stays empty, which is the missing-file case.
        if (file != null) File.WriteAllText(Path.Combine(content, "KVTLocalizationFile.json"), file);
        f.Engine.Assets.ContentRoot = content;

        var canvas = SceneObject.CreateUI("PlatformCanvas");
        var (_, label, _) = Label(canvas, "Continue", "Continue");
        var m = Manager(canvas);
        f.Host.Step();

        // The manager reports ready even after a failed load, so code that waits for it does not
        // wait for ever.
        Assert.True(m.GetIsReady());
        Assert.True(f.Log.Contains(logged));
        Assert.Equal(shown, label.text);
        // An empty Spanish text leaves the label as it was.
        KVTLocalizationManager.SetGameLanguage(1);
        // For the repeated key this also proves that the second entry is ignored, since its
        // Spanish text "x" would show now.
        Assert.Equal(shown, label.text);
    }
}
