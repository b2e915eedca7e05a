/*
 * Checks how signing in moves saved progress to a player, and how badge events and badge answers
 * are written and read. CurrentRover parses the profile and copies anonymous PlayerPrefs values to
 * keys prefixed with the player's rvid; EventManagerBase builds event texts and parses answers,
 * and BadgeController queues the badges once their image loads end. These classes hold static
 * state, so Dispose puts it back after each test. Image loads need frames, so those tests step the
 * fixture until the queue has the expected length.
 */
using System.Collections.Generic;
using System.Linq;
using System.Text.Json.Nodes;
using Kelvaro.Vintari;
using Voltwarden.Engine;
using Xunit;

namespace Voltwarden.Tests.Platform;

[Collection("engine statics")]
public sealed class AccountAndBadgeTests : System.IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own fixture.
    /// </summary>
    private readonly PlatformFixture f = new();

    /// <summary>
    /// Without these resets a signed-in player, a display flag or a loading flag would carry over
    /// into the next test. They run before the fixture itself is disposed.
    /// </summary>
    public void Dispose()
    {
        CurrentRover.ClearRover();
        EventManagerBase.Reset();
        BadgeController.loadingBadges = false;
        f.Dispose();
    }

    /// <summary>
    /// The lower-case names must give the initials "AL", and the unexpected "extra" array must not
    /// disturb the parsing.
    /// </summary>
    private const string Profile = "{\"data\":{\"email\":\"ana@example.org\",\"firstName\":\"ana\",\"lastName\":\"lópez\",\"zipCode\":\"10001\",\"rvid\":\"R42\",\"extra\":[1]}}";

    [Fact]
    public void First_sign_in_claims_the_anonymous_progress_once()
    {
        // Only silver is set. The claim must still write bronze and gold for R42, as zeros; the
        // default of -1 in the checks below tells a stored zero from a missing key.
        PlayerPrefs.SetInt("silverBadge", 1);
        PlayerPrefs.SetFloat("PlayTime", 93.5f);
        PlayerPrefs.SetInt("SafeWorkers", 4);

        CurrentRover.ParseUserData(Profile);
        Assert.Equal(("R42", "ana@example.org", "10001", "AL"), (CurrentRover.GetRvid(), CurrentRover.emailAddr, CurrentRover.GetZipCode(), CurrentRover.GetInitials()));
        Assert.Equal((0, 1, 0), (PlayerPrefs.GetInt("R42bronzeBadge", -1), PlayerPrefs.GetInt("R42silverBadge"), PlayerPrefs.GetInt("R42goldBadge", -1)));
        Assert.Equal((93.5f, 4), (PlayerPrefs.GetFloat("R42PlayTime"), PlayerPrefs.GetInt("R42SafeWorkers")));
        // The anonymous values are set to zero, not deleted: a deleted key would read as -1 here.
        Assert.Equal((0, 0f, 0), (PlayerPrefs.GetInt("silverBadge", -1), PlayerPrefs.GetFloat("PlayTime", -1f), PlayerPrefs.GetInt("SafeWorkers", -1)));

        // Progress the anonymous player earns later is not claimed a second time.
        PlayerPrefs.SetInt("SafeWorkers", 7);
        // The R42 badge keys now exist, so this is no first sign-in: R42 keeps 4 and the anonymous
        // 7 stays where it is.
        CurrentRover.ParseUserData(Profile);
        Assert.Equal(4, PlayerPrefs.GetInt("R42SafeWorkers"));
        Assert.Equal(7, PlayerPrefs.GetInt("SafeWorkers"));

        CurrentRover.ClearRover();
        Assert.Equal(("", ""), (CurrentRover.rvid, CurrentRover.GetInitials()));
    }

    [Fact]
    public void Badge_keys_that_exist_at_zero_mean_the_player_has_signed_in_here_before()
    {
        // Whether the keys exist decides, not their values. If zero were read as absent, a
        // returning player without badges would claim the anonymous progress.
        foreach (var tag in new[] { "bronzeBadge", "silverBadge", "goldBadge" }) PlayerPrefs.SetInt("R42" + tag, 0);
        PlayerPrefs.SetInt("SafeWorkers", 3);
        CurrentRover.ParseUserData(Profile);
        Assert.False(CurrentRover.FirstLogin());
        Assert.False(PlayerPrefs.HasKey("R42SafeWorkers"));
        Assert.Equal(3, PlayerPrefs.GetInt("SafeWorkers"));
    }

    /// <summary>
    /// In turn: plain text, an array at the root, a string where the data object belongs, and an
    /// empty text. Each must leave R42 signed in.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("{\"data\":\"R9\"}")]
    [InlineData("")]
    public void A_profile_that_is_not_a_profile_keeps_the_signed_in_player(string doc)
    {
        CurrentRover.ParseUserData(Profile);
        CurrentRover.ParseUserData(doc);
        Assert.Equal("R42", CurrentRover.rvid);
    }

    [Fact]
    public void A_broken_profile_is_logged_by_position_only_and_a_byte_order_mark_is_read_past()
    {
        // The token nul breaks the JSON after the email has been read past, so a log line that
        // quoted the text would reveal the address.
        CurrentRover.ParseUserData("{\"data\":{\"email\":\"ana@example.org\",\"zipCode\": nul, \"rvid\":\"R42\"}}");
        Assert.Equal("", CurrentRover.rvid);
        Assert.True(f.Log.Contains("Profile: not JSON (line 1, byte "));
        Assert.All(f.Log.Lines, l => Assert.DoesNotContain("ana@example.org", l.Text));

        CurrentRover.ParseUserData("\uFEFF" + Profile);
        Assert.Equal("R42", CurrentRover.rvid);
    }

    [Fact]
    public void Members_of_the_wrong_type_read_as_empty_and_claim_nothing()
    {
        // The number is dropped from the initials, leaving "L", and the object gives an empty
        // rvid. With an empty prefix a claim would write the bare "bronzeBadge" key, so its
        // absence shows that no claim ran.
        CurrentRover.ParseUserData("{\"data\":{\"firstName\":7,\"lastName\":\"lópez\",\"rvid\":{\"id\":1}}}");
        Assert.Equal(("", "L"), (CurrentRover.rvid, CurrentRover.GetInitials()));
        Assert.True(f.Log.Contains("member \"rvid\" is Object, not a string"));
        Assert.False(PlayerPrefs.HasKey("bronzeBadge"));
    }

    [Fact]
    public void Event_texts_carry_the_signed_in_players_badges()
    {
        CurrentRover.ParseUserData(Profile);
        EventManagerBase.GiveSilverBadge();
        // SendBadgeEvent returns only the "events" member without outer braces, so the test adds
        // them before parsing.
        var events = JsonNode.Parse("{" + EventManagerBase.SendBadgeEvent() + "}")!["events"]!.AsArray();
        Assert.Equal(new[] { "bronzeBadgeChange", "silverBadgeChange", "goldBadgeChange" }, new[] { 0, 1, 2 }.Select(i => (string)events[i]!["event"]!));
        Assert.False((bool)events[0]!["data"]!["bronzeBadgeCompleted"]!);
        Assert.True((bool)events[1]!["data"]!["silverBadgeCompleted"]!);

        // The silver badge was stored for R42, so once the player is cleared the same call reports
        // it as not completed.
        CurrentRover.ClearRover();
        var anon = JsonNode.Parse("{" + EventManagerBase.SendBadgeEvent() + "}")!["events"]!.AsArray();
        Assert.False((bool)anon[1]!["data"]!["silverBadgeCompleted"]!);

        // The values go in as strings but must come out as a JSON number and a JSON boolean; the
        // casts below would throw on JSON strings.
        var data = JsonNode.Parse("{" + EventManagerBase.SendDataEvent("jobDone", new List<Kelvaro.Vintari.Pair<string, string>> { new("score", "12"), new("passed", "True") }) + "}")!["events"]![0]!;
        Assert.Equal("jobDone", (string)data["event"]!);
        Assert.Equal((12, true), ((int)data["data"]!["score"]!, (bool)data["data"]!["passed"]!));
        Assert.Empty(JsonNode.Parse("{" + EventManagerBase.SendDataEvent("empty", null) + "}")!["events"]![0]!["data"]!.AsObject());
    }

    [Fact]
    public void Display_flags_are_read_once()
    {
        // Two ready calls leave one flag, not a count: the first read returns true and clears it.
        // A failed badge event ends the waiting just as an answer does.
        Assert.True(EventManagerBase.WaitForBadgeData());
        EventManagerBase.ReadyToShowBadges();
        EventManagerBase.ReadyToShowBadges();
        Assert.True(EventManagerBase.GetShouldShowBadges());
        Assert.False(EventManagerBase.GetShouldShowBadges());
        EventManagerBase.BadgeEventFailed();
        Assert.False(EventManagerBase.WaitForBadgeData());
    }

    [Fact]
    public void Badges_are_queued_even_when_their_image_fails()
    {
        // Every download gets a server error. Of the three entries, the one without a "badge"
        // member is skipped, and the other two are queued without an image.
        using var server = new LoopbackServer { Decide = _ => Reply.ServerError };
        string answer = "{\"data\":[{\"badge\":{\"title\":\"Safe start\",\"description\":\"d\",\"title_sp\":\"Inicio seguro\",\"description_sp\":\"d-es\",\"image\":\"" + server.Root + "/b.png\"}},"
            + "{\"nobadge\":1},{\"badge\":{\"title\":\"Stored\",\"image\":\"no-such-image\"}}]}";
        EventManagerBase.ParseEventReturnData(answer);
        // The waiting ends as soon as the answer is parsed, before any image has loaded.
        Assert.False(EventManagerBase.WaitForBadgeData());
        Assert.True(f.StepUntil(() => BadgeController.instance!.currentBadgesQueue.Count == 2));

        Assert.True(f.Log.Contains("Problem downloading badge image: "));
        // Reading the latest badge does not remove it; only confirming it as viewed does, which
        // then brings up the other badge.
        var first = BadgeController.GetLatestBadge();
        Assert.Same(first, BadgeController.GetLatestBadge());
        Assert.Equal("Stored", first!.title); // the stored-name load finishes first
        Assert.All(BadgeController.instance!.currentBadgesQueue, b => Assert.Null(b.image));
        BadgeController.ConfirmedViewedBadge(first);
        Assert.Equal("Inicio seguro", BadgeController.GetLatestBadge()!.title_sp);
        Assert.True(BadgeController.CheckForQueuedBadges());
    }

    [Fact]
    public void Badges_whose_images_arrive_in_reverse_order_each_keep_their_own_image()
    {
        // 2x1 red and 1x3 blue: a swapped image shows in the size as well as the colour.
        byte[] red = PngEncoder.Encode(2, 1, new byte[] { 255, 0, 0, 255, 255, 0, 0, 255 });
        // Pixels are four bytes each, RGBA, so twelve bytes make the three blue pixels.
        byte[] blue = PngEncoder.Encode(1, 3, new byte[] { 0, 0, 255, 255, 0, 0, 255, 255, 0, 0, 255, 255 });
        using var releaseRed = new System.Threading.ManualResetEventSlim();
        using var server = new LoopbackServer();
        server.Answer = r => r.Path switch
        {
            // Held back until the second badge is queued, so the loads finish in reverse.
            "/first.png" => releaseRed.Wait(System.TimeSpan.FromSeconds(10)) ? new Served("200 OK", "image/png", red) : null,
            "/second.png" => new Served("200 OK", "image/png", blue),
            _ => null,
        };
        EventManagerBase.ParseEventReturnData("{\"data\":[{\"badge\":{\"title\":\"First\",\"image\":\"" + server.Root + "/first.png\"}},"
            + "{\"badge\":{\"title\":\"Second\",\"image\":\"" + server.Root + "/second.png\"}}]}");
        // The second badge must be in the queue before the first image is released; otherwise the
        // finishing order would be left to chance.
        Assert.True(f.StepUntil(() => BadgeController.instance!.currentBadgesQueue.Count == 1));
        releaseRed.Set();
        Assert.True(f.StepUntil(() => BadgeController.instance!.currentBadgesQueue.Count == 2));

        var queue = BadgeController.instance!.currentBadgesQueue;
        // The queue follows the order in which loads finish, not the order in the answer.
        Assert.Equal(new[] { "Second", "First" }, queue.Select(b => b.title));
        Assert.Equal((1, 3), (queue[0].image!.width, queue[0].image!.height));
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, queue[0].image!.pixels[..4]);
        Assert.Equal((2, 1), (queue[1].image!.width, queue[1].image!.height));
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, queue[1].image!.pixels[..4]);
        Assert.False(BadgeController.loadingBadges);
        Assert.DoesNotContain(f.Log.Lines, l => l.Message.Contains("Problem downloading badge image"));
    }

    /// <summary>
    /// The first answer is valid JSON with an object where the list belongs, the second is not
    /// JSON. Both must end the waiting, or a caller polling WaitForBadgeData would never go on.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{\"badge\":1}}", "not a list")]
    [InlineData("<html>", "not JSON")]
    public void A_broken_badge_answer_queues_nothing(string answer, string logged)
    {
        EventManagerBase.ParseEventReturnData(answer);
        Assert.False(EventManagerBase.WaitForBadgeData());
        Assert.True(f.Log.Contains(logged));
        Assert.False(BadgeController.CheckForQueuedBadges());
    }
}
