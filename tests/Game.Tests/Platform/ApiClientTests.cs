/*
 * Exercises the API client against a local HTTP server, with game frames stepped by the fixture. A
 * test sends requests with AWSWrapper.ApiCall, which returns a hash at once, then steps until the
 * response with that hash has arrived in the fixture's list. The server's record shows what really
 * went over the wire, and the cache file shows what is kept for replay. The server is created
 * before the fixture because its root URL goes into the settings. The last tests cover status
 * parsing, error texts and the install id without a server.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Kelvaro.Net;
using Xunit;

namespace Voltwarden.Tests.Platform;

[Collection("engine statics")]
public class ApiClientTests
{
    /// <summary>
    /// Tests search the log for this exact text, so it has to be a string that would not turn up
    /// there by chance.
    /// </summary>
    private const string Key = "k3y-0123456789abcdefghijklmnopqrstuvwxyz";

    /// <summary>
    /// Entries in more are written last and so replace a default with the same name. Logging is on,
    /// so the check that the key stays out of the log has call messages to look through.
    /// </summary>
    private static Dictionary<string, object> Settings(LoopbackServer server, params (string, object)[] more)
    {
        var d = new Dictionary<string, object> { ["api.rootUrl"] = server.Root, ["api.key"] = Key, ["api.log"] = true };
        foreach (var (k, v) in more) d[k] = v;
        return d;
    }

    [Fact]
    public void Calls_go_out_one_at_a_time_in_order_with_our_headers()
    {
        using var server = new LoopbackServer();
        using var f = new PlatformFixture(Settings(server));
        // The two headers are treated differently: the caller's x-api-key wins over the configured
        // one, while the Content-Type is replaced by application/json.
        var own = new Dictionary<string, string> { ["x-api-key"] = "callers-own", ["Content-Type"] = "text/plain" };

        string a = AWSWrapper.ApiCall(new AWSRequestModel("/a", "?n=1", null, "", "POST", false));
        string b = AWSWrapper.ApiCall(new AWSRequestModel("/b", "", own, "{\"x\":2}", "POST", false));
        // A PUT still reaches the server as a POST, and the empty payload of the first call
        // arrives as "{}".
        string c = AWSWrapper.ApiCall(new AWSRequestModel("/c", "", null, "{}", "PUT", false));

        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.All(new[] { a, b, c }, h => Assert.Matches("^[0-9a-zA-Z]{10}$", h));
        Assert.True(f.StepUntil(() => f.Responses.Count == 3));

        // Responses must come back in call order, and MaxConcurrent of 1 below shows that each
        // call waited for the one before it.
        Assert.Equal(new[] { a, b, c }, f.Responses.Select(r => r.apiHash));
        Assert.All(f.Responses, r => Assert.False(r.isTimeout));
        Assert.Equal(200, f.Responses[0].GetStatusCode());
        Assert.Contains("\"path\":\"/a?n=1\"", f.Responses[0].apiResponse);

        var seen = f.Responses.Count == 3 ? server.Seen.ToArray() : Array.Empty<SeenRequest>();
        Assert.Equal(new[] { "/a?n=1", "/b", "/c" }, seen.Select(s => s.Path));
        Assert.Equal(1, server.MaxConcurrent);
        Assert.All(seen, s => Assert.Equal("POST", s.Method));
        Assert.All(seen, s => Assert.Equal("application/json", s.Headers["Content-Type"]));
        Assert.Equal(new[] { Key, "callers-own", Key }, seen.Select(s => s.Headers["x-api-key"]));
        Assert.Equal(new[] { "{}", "{\"x\":2}", "{}" }, seen.Select(s => s.Body));
        Assert.DoesNotContain(f.Log.Lines, l => l.Message.Contains(Key));
    }

    [Fact]
    public void A_get_sends_no_custom_headers_and_no_body()
    {
        using var server = new LoopbackServer();
        using var f = new PlatformFixture(Settings(server));
        // The last argument is a complete URL that replaces the root and "/ignored". The header
        // and the payload are given only to show that a GET drops them.
        var req = new AWSRequestModel("/ignored", "", new Dictionary<string, string> { ["X-Extra"] = "1" }, "{\"a\":1}", "GET", false,
            server.Root + "/direct?q=1");

        AWSWrapper.ApiCall(req);
        Assert.True(f.StepUntil(() => f.Responses.Count == 1));

        var seen = Assert.Single(server.Seen);
        Assert.Equal(("GET", "/direct?q=1", ""), (seen.Method, seen.Path, seen.Body));
        Assert.False(seen.Headers.ContainsKey("x-api-key"));
        Assert.False(seen.Headers.ContainsKey("X-Extra"));
        Assert.True(f.Log.Contains("Basic Get at: " + server.Root + "/direct?q=1"));
    }

    [Theory]
    [InlineData(Reply.ServerError, 500, "{\"code\":10802}")]
    [InlineData(Reply.NotFound, 404, "{\"code\":10704}")]
    public void An_http_error_status_counts_as_answered_and_is_not_cached(Reply reply, int code, string body)
    {
        // Caching is on both in the settings and in the request, so the empty cache file at the
        // end shows that an error status alone does not cause a request to be stored.
        using var server = new LoopbackServer { Decide = _ => reply };
        using var f = new PlatformFixture(Settings(server, ("api.cache", true)));

        string hash = AWSWrapper.ApiCall(new AWSRequestModel("/events", "", null, "{}", "POST", true));
        Assert.True(f.StepUntil(() => f.Responses.Count == 1));

        var r = f.Responses[0];
        Assert.Equal(hash, r.apiHash);
        Assert.False(r.isTimeout);
        Assert.NotNull(r.apiHeader);
        Assert.Equal("application/json", r.apiHeader!.First(h => h.Key.Equals("Content-Type", StringComparison.OrdinalIgnoreCase)).Value);
        Assert.Equal(code, r.GetStatusCode());
        Assert.Equal(body, r.apiResponse);
        Assert.True(f.Log.Contains("API call made with hash " + hash + " successful"));
        Assert.Equal("", File.ReadAllText(f.CachePath));
        Assert.Single(server.Seen);
    }

    [Fact]
    public void A_server_that_never_answers_is_given_up_on_game_time_and_the_request_cached_without_the_key()
    {
        using var server = new LoopbackServer { Decide = _ => Reply.Hang };
        using var f = new PlatformFixture(Settings(server, ("api.cache", true), ("api.timeOut", 2)));
        var headers = new Dictionary<string, string> { ["X-Trace"] = "t1" };

        string hash = AWSWrapper.ApiCall(new AWSRequestModel("/slow", "?x=1", headers, "", "POST", true));
        double start = f.Now;
        f.Engine.Time.timeScale = 0f;
        // The condition is never true, so this simply runs 100 frames with time stopped.
        f.StepUntil(() => false, maxFrames: 100);
        Assert.Empty(f.Responses); // a paused game does not time out
        f.Engine.Time.timeScale = 1f;
        Assert.True(f.StepUntil(() => f.Responses.Count == 1, dt: 0.1f));

        var r = f.Responses[0];
        Assert.True(r.isTimeout);
        Assert.Null(r.apiHeader);
        Assert.Equal("", r.apiResponse);
        double waited = f.ResponseTimes[0] - start;
        // The limit is 2 seconds of game time; the margin covers the 0.1 second frames in which
        // the timeout is noticed.
        Assert.InRange(waited, 2.0, 2.4);
        Assert.True(f.Log.Contains("AWSWrapper: API call with hash " + hash + " timed out"));

        // The stored headers leave out x-api-key, so the key never reaches the disk. The same
        // object is stored a second time as a JSON string in apiHeaderShadow, which is why its
        // quotes are escaped.
        string shadow = "{\"keys\":[\"X-Trace\",\"Content-Type\"],\"vals\":[\"t1\",\"application/json\"]}";
        string expected = "{\"apiUrl\":\"/slow\",\"apiParameters\":\"?x=1\",\"apiHeader\":" + shadow
            + ",\"apiPayload\":\"{}\",\"apiMethod\":\"POST\",\"isCached\":true,\"apiHeaderShadow\":"
            + "\"" + shadow.Replace("\"", "\\\"") + "\""
            + ",\"shadowHash\":\"" + hash + "\",\"basicGETOverrideURL\":\"\"}\n";
        Assert.Equal(expected, File.ReadAllText(f.CachePath));
        // While its replay waits and fails, the line stays on disk; a failed replay moves it to the end.
        Assert.True(f.StepUntil(() => f.Log.Lines.Count(l => l.Message.Contains("cached API call with hash " + hash + " timed out")) == 1, dt: 0.1f));
        // The leading empty line is where the request stood before; the failed replay blanked it
        // and appended the same line again.
        Assert.Equal("\n" + expected, File.ReadAllText(f.CachePath));
        // The cache holds request contents, so only its owner may read or write it. Windows has no
        // Unix file modes, and the call would throw there.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f.CachePath));
    }

    [Fact]
    public void The_key_is_not_sent_over_plain_http_to_another_host()
    {
        using var server = new LoopbackServer();
        using var f = new PlatformFixture(new Dictionary<string, object> { ["api.rootUrl"] = "http://10.20.30.40/v1", ["api.key"] = Key });

        // The settings check rejects the plain http address and falls back to the default root
        // URL.
        Assert.Equal(AWSWrapper.DefaultRootUrl, AWSWrapper.rootUrl);
        Assert.True(f.Log.Contains("uses plain http to '10.20.30.40'"));

        // Set directly, past the settings check: the call itself still refuses.
        AWSWrapper.rootUrl = "http://10.20.30.40/v1";
        AWSWrapper.ApiCall(new AWSRequestModel("/login", "", null, "{}", "POST", false));
        Assert.True(f.StepUntil(() => f.Responses.Count == 1));
        // A refused call is still answered, as a timeout, so a caller waiting for its hash is not
        // left hanging.
        Assert.True(f.Responses[0].isTimeout);
        Assert.True(f.Log.Contains("refused to send the API key over plain HTTP to '10.20.30.40'"));
        Assert.DoesNotContain(f.Log.Lines, l => l.Message.Contains(Key));
    }

    [Fact]
    public void Replays_back_off_and_a_corrupt_line_is_set_aside()
    {
        int failuresLeft = 3;
        using var server = new LoopbackServer();
        // The path is compared first, so only "/stored" requests use up failures: three are
        // dropped and the fourth succeeds.
        server.Decide = s => s.Path == "/stored" && failuresLeft-- > 0 ? Reply.Drop : Reply.Ok;
        using var f = new PlatformFixture(Settings(server, ("api.cache", true)));
        server.Clock = () => f.Now;
        // The headers object is empty while the shadow string holds X-Trace, so the replay can
        // only get "r1" from the shadow. No key is stored either; it has to be added again when
        // the request is sent.
        string stored = "{\"apiUrl\":\"/stored\",\"apiParameters\":\"\",\"apiHeader\":{\"keys\":[],\"vals\":[]},\"apiPayload\":\"{\\\"s\\\":1}\","
            + "\"apiMethod\":\"POST\",\"isCached\":true,\"apiHeaderShadow\":\"{\\\"keys\\\":[\\\"X-Trace\\\"],\\\"vals\\\":[\\\"r1\\\"]}\","
            + "\"shadowHash\":\"oldhash001\",\"basicGETOverrideURL\":\"\"}";
        // A line cut off in the middle of a member name, placed first so that it must not block
        // the valid line after it.
        string torn = "{\"apiUrl\":\"/torn\",\"apiPara";
        File.WriteAllText(f.CachePath, torn + "\n" + stored + "\n");

        AWSWrapper.ApiCall(new AWSRequestModel("/live", "", null, "{}", "POST", false));
        Assert.True(f.StepUntil(() => server.Seen.Count(s => s.Path == "/stored") == 4, dt: 0.05f, maxFrames: 4000, settle: true));

        double liveEnd = f.ResponseTimes[0];
        // The end of the live call is put in front, because the first pause counts from there.
        // Five times give four gaps, expected at about 1, 2, 4 and 8 seconds: the pause doubles
        // after each failure.
        var times = server.Seen.Where(s => s.Path == "/stored").Select(s => s.GameTime).Prepend(liveEnd).ToArray();
        var gaps = times.Zip(times.Skip(1), (x, y) => y - x).ToArray();
        Assert.Equal(4, gaps.Length);
        double[] pauses = { 1, 2, 4, 8 };
        for (int i = 0; i < 4; i++) Assert.InRange(gaps[i], pauses[i], pauses[i] + 0.3);

        var last = server.Seen.Last();
        Assert.Equal(Key, last.Headers["x-api-key"]);
        Assert.Equal("r1", last.Headers["X-Trace"]);
        Assert.Equal("{\"s\":1}", last.Body);
        Assert.True(f.StepUntil(() => f.Log.Contains("cached API call with hash oldhash001 made successful")));
        Assert.Equal(torn + "\n", File.ReadAllText(Path.Combine(f.DataDir, "request-cache.rejected.json")));
        Assert.True(f.Log.Contains("set aside"));
        // Lines that were dealt with may leave empty lines behind, so only the newlines are
        // trimmed before comparing.
        Assert.Equal("", File.ReadAllText(f.CachePath).Trim('\n'));
        Assert.Single(f.Responses); // replays tell no subscriber
    }

    /// <summary>
    /// The status line is stored under the "STATUS" key. The code is found even without a reason
    /// phrase, as in "HTTP/2 503"; an unreadable line, a missing key or null headers give -1.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 200 OK", 200)]
    [InlineData("HTTP/1.1 404 Not Found", 404)]
    [InlineData("HTTP/2 503", 503)]
    [InlineData("broken", -1)]
    [InlineData(null, -1)]
    public void Status_code_comes_from_the_status_line(string? status, int code)
    {
        var headers = status == null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["STATUS"] = status };
        Assert.Equal(code, new AWSResponseModel(false, "h", headers, "", true).GetStatusCode());
        Assert.Equal(-1, new AWSResponseModel(true, "h", null, null, false).GetStatusCode());
    }

    [Fact]
    public void Result_texts_are_known_only_after_init()
    {
        // The texts are held in static state, so the finally block clears them even when a check
        // fails, and later tests start without them.
        try
        {
            Assert.Equal("Unknown Error Code", APIErrorMessages.GetErrorMessage(10703));
            APIErrorMessages.Init();
            Assert.Equal("Invalid access token", APIErrorMessages.GetErrorMessage(10703));
            Assert.Equal("Ivalid access token", APIErrorMessages.GetErrorMessage(10903));
            Assert.Equal("Unknown Error Code", APIErrorMessages.GetErrorMessage(12345));
            // Adding or removing an error code means changing this count as well.
            Assert.Equal(29, APIErrorMessages.errorCodeDict.Count);
            APIErrorMessages.UnInit();
            Assert.Equal("Unknown Error Code", APIErrorMessages.GetErrorMessage(10500));
        }
        finally { APIErrorMessages.UnInit(); }
    }

    [Fact]
    public void The_install_id_is_made_once()
    {
        using var f = new PlatformFixture();
        GenerateUUID.Init();
        string first = GenerateUUID.GetUUID();
        // The fixed 4 and the 8, 9, a or b are the version and variant digits of a random UUID.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$", first);
        Assert.Equal(first, GenerateUUID.uuid);

        // A second Init must find the stored id and keep it; a new one would make the same install
        // look like another.
        GenerateUUID.Init();
        Assert.True(f.Log.Contains("No UUID generated as not firstInstall"));
        Assert.Equal(first, GenerateUUID.GetUUID());
    }
}
