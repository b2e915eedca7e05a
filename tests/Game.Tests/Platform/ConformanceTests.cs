/*
 * Drives the request wrapper against a loopback HTTP server, and the localization table and
 * language switch on a headless engine, then checks the cache file, the requests received, the
 * labels and the stored preference. Each test opens its own PlatformFixture, which resets the
 * engine's statics and owns a private data folder. Where a server is used it comes first, because
 * the fixture's settings need its address. A test then makes its call or builds its scene and
 * steps frames until the awaited state appears. The shared collection name keeps these tests from
 * running in parallel with others that touch the same statics.
 */
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading;
using Kelvaro.Net;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Platform;

/// <summary>The request cache's life on disk, the first replay pause, and the table's start-up and placeholders.</summary>
[Collection("engine statics")]
public class ConformanceTests
{
    private const string Key = "k3y-0123456789abcdefghijklmnopqrstuvwxyz";

    private static Dictionary<string, object> Settings(LoopbackServer server, bool cache)
        => new() { ["api.rootUrl"] = server.Root, ["api.key"] = Key, ["api.log"] = true, ["api.cache"] = cache };

    /// <summary>
    /// Goes through the same record type and serializer as the calls themselves, so the test can
    /// put the line in the cache file and later compare the remainder with it character by
    /// character.
    /// </summary>
    private static string StoredLine(string path) => JsonRecord.ToJson(new AWSRequestModel(path, "", null, "{}", "POST", true));

    [Fact]
    public void Stored_requests_leave_the_file_one_by_one_and_the_drained_file_is_emptied()
    {
        // Holds back the answer to /b, which freezes the replay at a point where the file can be
        // inspected.
        using var release = new ManualResetEventSlim();
        using var server = new LoopbackServer();
        server.Decide = s =>
        {
            // Runs on that connection's own thread, so the other paths are answered meanwhile. The
            // limit of 10 s keeps a failed test from holding the thread for good.
            if (s.Path == "/b") release.Wait(10000);
            return Reply.Ok;
        };
        using var f = new PlatformFixture(Settings(server, cache: true));
        string a = StoredLine("/a"), b = StoredLine("/b");
        // Has to be written after the fixture has made the data folder and before the live call.
        // Split at the newlines it gives three pieces: a, b and an empty one.
        File.WriteAllText(f.CachePath, a + "\n" + b + "\n");

        AWSWrapper.ApiCall(new AWSRequestModel("/live", "", null, "{}", "POST", false));
        // Once /b has arrived, /a has been answered and /b has not, so the file must show exactly
        // one removal: b followed by two newlines.
        Assert.True(f.StepUntil(() => server.Seen.Any(s => s.Path == "/b")));
        // A is gone, its empty piece kept; B is still on disk while its replay is out.
        Assert.Equal(b + "\n\n", File.ReadAllText(f.CachePath));

        release.Set();
        // ReadAllText throws when the file is missing, so this also requires the drained file to
        // stay in place with no content.
        Assert.True(f.StepUntil(() => File.ReadAllText(f.CachePath).Length == 0));
        // Comparing the whole sequence proves both the order, live call first, and that no stored
        // request was sent twice.
        Assert.Equal(new[] { "/live", "/a", "/b" }, server.Seen.Select(s => s.Path));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unanswered_live_call_is_kept_only_with_the_cache_on_and_replays_after_the_first_pause(bool cache)
    {
        // The first /lost request finds 1 and is dropped; a replay finds 0 and gets Ok. The count
        // goes down only for /lost, because the path is tested first.
        int drops = 1;
        using var server = new LoopbackServer();
        server.Decide = s => s.Path == "/lost" && drops-- > 0 ? Reply.Drop : Reply.Ok;
        using var f = new PlatformFixture(Settings(server, cache));
        // Stamps arrivals with game time, so the pause can be compared with ResponseTimes, which
        // the fixture takes from the same clock.
        server.Clock = () => f.Now;

        string hash = AWSWrapper.ApiCall(new AWSRequestModel("/lost", "", null, "", "POST", true));
        Assert.True(f.StepUntil(() => f.Responses.Count == 1, settle: true));
        Assert.True(f.Responses[0].isTimeout);
        Assert.True(f.Log.Contains("AWSWrapper: API call with hash " + hash + " is not through"));

        if (!cache)
        {
            // The condition cannot hold, so this runs all 100 frames of 0.05 s. That is 5 s of
            // game time, well past the pause of about 1 s after which the cached case replays.
            f.StepUntil(() => false, maxFrames: 100);
            Assert.Single(server.Seen);
            Assert.False(File.Exists(f.CachePath));
            return;
        }
        Assert.True(f.StepUntil(() => server.Seen.Count == 2, settle: true));
        // The failed call doubled the pause; the end of the call resets it before the replay starts.
        Assert.InRange(server.Seen.Last().GameTime - f.ResponseTimes[0], 1.0, 1.3);
        // The call was made with an empty body, yet its replay carries an empty JSON object.
        Assert.Equal("{}", server.Seen.Last().Body);
        Assert.True(f.StepUntil(() => f.Log.Contains("AWSWrapper: cached API call with hash " + hash + " made successful")));
        // The replay's success is only logged: listeners got the timeout and are not called again
        // for the same request.
        Assert.Single(f.Responses);
    }

    /// <summary>
    /// The starting text "before" differs from every expected text, so a label that was not filled
    /// in shows up as a failure.
    /// </summary>
    private static Text LabelUnder(SceneObject canvas, string key)
    {
        var go = SceneObject.CreateUI("Label-" + key, canvas.transform);
        var label = go.AddComponent<Text>();
        label.text = "before";
        go.AddComponent<KVTLocalizedText>().key = key;
        return label;
    }

    /// <summary>
    /// Points the engine's content root at a table inside the fixture's folder, which goes away
    /// with it. Call it before the manager is added, or the manager would start with the shipped
    /// table.
    /// </summary>
    private static void UseTable(PlatformFixture f, string json)
    {
        var content = Path.Combine(f.DataDir, "content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "KVTLocalizationFile.json"), json);
        f.Engine.Assets.ContentRoot = content;
    }

    [Fact]
    public void A_spanish_device_stores_its_language_yet_the_labels_start_in_english()
    {
        using var f = new PlatformFixture();
        // The test host runs without culture data, so the device language comes from the locale variables.
        var before = (CultureInfo.CurrentUICulture, System.Environment.GetEnvironmentVariable("LC_ALL"));
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
            System.Environment.SetEnvironmentVariable("LC_ALL", "es_ES.UTF-8");
            Assert.Equal(SystemLanguage.Spanish, Application.systemLanguage);
            var canvas = SceneObject.CreateUI("PlatformCanvas");
            var label = LabelUnder(canvas, "Continue");
            // Added last, when the device language and the label are both in place for its
            // start-up.
            var manager = canvas.AddComponent<KVTLocalizationManager>();
            f.Host.Step();

            // The preference holds 1 for Spanish while the manager still reports English: storing
            // the language and showing it are separate steps.
            Assert.Equal(1, PlayerPrefs.GetInt("Language"));
            Assert.Equal(Language.ENGLISH, manager.GameLanguage);
            Assert.Equal("Continue", label.text);
        }
        finally
        {
            // The environment variable belongs to the whole process, so without this later tests
            // would also see a Spanish device.
            CultureInfo.CurrentUICulture = before.Item1;
            System.Environment.SetEnvironmentVariable("LC_ALL", before.Item2);
        }
    }

    [Fact]
    public void Without_a_manager_the_switch_stores_the_choice_but_marks_english_as_shown()
    {
        using var f = new PlatformFixture();
        var menu = SceneObject.CreateUI("Menu");
        menu.AddComponent<Canvas>();
        var sw = Kelvaro.Vintari.UI.PlatformCanvas.BuildLanguageSwitch(menu.transform);
        f.Host.Step();
        Image Button(string name) => sw.transform.Find(name)!.sceneObject.GetComponent<Image>()!;
        // Taken before the tap, while English is the marked choice, so the test need not know the
        // highlight colour itself.
        var marked = Button("English").color;

        f.Host.Tap(sw.transform.Find("Spanish")!.sceneObject);
        f.Host.Step();

        Assert.Equal(1, PlayerPrefs.GetInt("Language"));
        // The stored choice is now Spanish, but with no manager present the highlight stays on
        // English.
        Assert.Equal(marked, Button("English").color);
        Assert.NotEqual(marked, Button("Spanish").color);
    }

    /// <summary>
    /// Only the two email keys have the placeholder replaced, at each occurrence; "Other" shows it
    /// as written. A null address counts as empty text, so "{address}, {address}" becomes ", ". An
    /// entry without a Key is found under the empty key.
    /// </summary>
    [Theory]
    [InlineData("ana@example.org", "Email1", "ana@example.org, ana@example.org")]
    [InlineData(null, "Email2", ", ")]
    [InlineData("ana@example.org", "Other", "{address}, {address}")]
    [InlineData(null, "", "Filed under no key")]
    public void Table_texts_and_the_address_placeholder(string? address, string key, string shown)
    {
        using var f = new PlatformFixture();
        UseTable(f, "{\"items\":["
            + "{\"Key\":\"Email1\",\"English\":\"{address}, {address}\",\"Spanish\":\"-\"},"
            + "{\"Key\":\"Email2\",\"English\":\"{address}, {address}\",\"Spanish\":\"-\"},"
            + "{\"Key\":\"Other\",\"English\":\"{address}, {address}\",\"Spanish\":\"-\"},"
            + "{\"English\":\"Filed under no key\",\"Spanish\":\"-\"}]}");
        CurrentRover.emailAddr = address!;
        try
        {
            var canvas = SceneObject.CreateUI("PlatformCanvas");
            var label = LabelUnder(canvas, key);
            canvas.AddComponent<KVTLocalizationManager>();
            f.Host.Step();

            Assert.Equal(shown, label.text);
            // All four entries count, including the one that has no Key.
            Assert.True(f.Log.Contains("Data loaded, dictionary contains: 4 entries"));
        }
        finally { CurrentRover.ClearRover(); }
    }
}
