/*
 * Replays a hand-written request cache against a loopback server and checks the exact text left in
 * the file. Each cache test writes the file first, then makes one live API call, which sets the
 * replays going, and steps the engine frame by frame until the log, the snapshots or the responses
 * show the awaited state. What the server saw then gives the order and bodies of the requests. A
 * second class checks that a call made while the engine is replaying a run does none of this.
 * AWSWrapper and the engine keep static state, so both classes sit in one xUnit collection and
 * never run in parallel.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using Kelvaro.Net;
using Xunit;

namespace Voltwarden.Tests.Platform;

/// <summary>The request cache file as replays work through it, line by line.</summary>
[Collection("engine statics")]
public class RequestCacheReplayTests
{
    /// <summary>
    /// Expected in the x-api-key header of live and replayed requests alike, but not in the cache
    /// file: the server-down test checks that what is written back does not contain it.
    /// </summary>
    private const string Key = "k3y-0123456789abcdefghijklmnopqrstuvwxyz";

    private static Dictionary<string, object> Settings(string root) => new()
    {
        ["api.rootUrl"] = root, ["api.key"] = Key, ["api.log"] = true, ["api.cache"] = true,
    };

    /// <summary>One request as the cache stores it.</summary>
    private static string Stored(string path, string hash)
        => "{\"apiUrl\":\"" + path + "\",\"apiParameters\":\"\",\"apiHeader\":{\"keys\":[],\"vals\":[]},\"apiPayload\":\"{\\\"p\\\":\\\"" + path + "\\\"}\","
           + "\"apiMethod\":\"POST\",\"isCached\":true,\"apiHeaderShadow\":\"{\\\"keys\\\":[],\\\"vals\\\":[]}\","
           + "\"shadowHash\":\"" + hash + "\",\"basicGETOverrideURL\":\"\"}";

    /// <summary>An address on this machine where nothing listens: connections are refused.</summary>
    private static string DeadRoot()
    {
        // Port 0 lets the system choose a free port. The number exists only once the listener has
        // started, so it is read between Start and Stop; stopping then leaves the port with no
        // listener.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>The file with each stored request replaced by its path: which lines, in which order, with the empty ones kept.</summary>
    private static string Shape(string path)
        => string.Join("\n", File.ReadAllText(path).Split('\n').Select(l => l.Length == 0 ? "" : System.Text.Json.Nodes.JsonNode.Parse(l)!["apiUrl"]!.GetValue<string>()));

    /// <summary>
    /// Counts over the whole log, not since the last wait, so callers put a hash in the fragment to
    /// tell one replay's lines from another's.
    /// </summary>
    private static int Count(PlatformFixture f, string fragment) => f.Log.Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    [Fact]
    public void Each_successful_replay_takes_its_line_out_and_the_last_read_empties_the_file()
    {
        // Declared before the fixture and so disposed after it: the server still listens while the
        // engine shuts down.
        using var server = new LoopbackServer();
        using var f = new PlatformFixture(Settings(server.Root));
        string a = Stored("/a", "hashAAAAAA"), b = Stored("/b", "hashBBBBBB");
        File.WriteAllText(f.CachePath, a + "\n" + b + "\n");

        // The file as it stands when each replay reports success, before the next line is read.
        var afterSuccess = new List<string>();
        // Runs inside the log event, so it reads the file at the moment of success, before
        // stepping goes on. The test for "cached" leaves out success lines of calls that did not
        // come from the cache.
        void Snapshot(Voltwarden.Engine.LogLine line)
        {
            if (line.Message.Contains("made successful", StringComparison.Ordinal) && line.Message.Contains("cached", StringComparison.Ordinal))
                afterSuccess.Add(File.ReadAllText(f.CachePath));
        }
        f.Log.LineWritten += Snapshot;

        AWSWrapper.ApiCall(new AWSRequestModel("/live", "", null, "{}", "POST", false));
        Assert.True(f.StepUntil(() => afterSuccess.Count == 2, maxFrames: 4000));
        f.Log.LineWritten -= Snapshot;

        // The expected text follows from splitting the file at each newline, dropping the replayed
        // piece and ending every other piece with a newline. The text after the last newline
        // counts as an empty piece: a, b, "" without a gives b plus two newlines, and b, "", ""
        // without b gives two newlines.
        Assert.Equal(new[] { b + "\n\n", "\n\n" }, afterSuccess);
        Assert.Equal("", File.ReadAllText(f.CachePath));
        Assert.Equal(new[] { "/live", "/a", "/b" }, server.Seen.Select(s => s.Path));
        // Skip(1) passes over the live call. The bodies are the stored payloads with their JSON
        // escaping undone.
        Assert.Equal(new[] { "{\"p\":\"/a\"}", "{\"p\":\"/b\"}" }, server.Seen.Skip(1).Select(s => s.Body));
        Assert.All(server.Seen, s => Assert.Equal(Key, s.Headers["x-api-key"]));
    }

    private static readonly string A = Stored("/a", "hashAAAAAA"), B = Stored("/b", "hashBBBBBB");
    // Longer than the chunks the file is read in, so a line or a run of empty lines spans several.
    private static readonly string Long = Stored("/long", "hashLLLLLL").Replace("{\\\"p\\\":\\\"/long\\\"}", "{\\\"p\\\":\\\"" + new string('x', 70_000) + "\\\"}");
    private static readonly string Blanks = new('\n', 70_000);

    /// <summary>
    /// Columns: the file, the paths replayed in order, and the file after each success, so the last
    /// two need equal lengths. In the second row 70,000 newlines and A split into 70,000 empty
    /// pieces and A; dropping A leaves exactly the 70,000 newlines. In the third, A and B have no
    /// newline after them, so B gains one when A goes.
    /// </summary>
    public static TheoryData<string, string[], string[]> AwkwardFiles => new()
    {
        { "\n\n" + Long + "\n" + B + "\n", new[] { "/long", "/b" }, new[] { "\n\n" + B + "\n\n", "\n\n\n\n" } },
        { Blanks + A, new[] { "/a" }, new[] { Blanks } },
        { "\uFEFF" + A + "\n" + B, new[] { "/a", "/b" }, new[] { B + "\n", "\n" } },
    };

    [Theory]
    [MemberData(nameof(AwkwardFiles))]
    public void Long_lines_long_runs_of_empty_lines_a_missing_last_newline_and_a_byte_order_mark_lose_only_the_replayed_line(
        string file, string[] replayed, string[] afterEach)
    {
        using var server = new LoopbackServer();
        using var f = new PlatformFixture(Settings(server.Root));
        File.WriteAllText(f.CachePath, file);
        var afterSuccess = new List<string>();
        void Snapshot(Voltwarden.Engine.LogLine line)
        {
            if (line.Message.Contains("made successful", StringComparison.Ordinal) && line.Message.Contains("cached", StringComparison.Ordinal))
                afterSuccess.Add(File.ReadAllText(f.CachePath));
        }
        f.Log.LineWritten += Snapshot;

        AWSWrapper.ApiCall(new AWSRequestModel("/live", "", null, "{}", "POST", false));
        Assert.True(f.StepUntil(() => afterSuccess.Count == afterEach.Length, maxFrames: 4000));
        f.Log.LineWritten -= Snapshot;
        // The last snapshot still holds newlines; these frames let the next read empty the file.
        // The result is ignored because the assertion on the file below reports a failure better.
        f.StepUntil(() => File.ReadAllText(f.CachePath).Length == 0, maxFrames: 200);

        Assert.Equal(afterEach, afterSuccess);
        Assert.Equal("", File.ReadAllText(f.CachePath));
        Assert.Equal(replayed.Prepend("/live"), server.Seen.Select(s => s.Path));
        // Only the first row has a /long request; for the others the sequence is empty and the
        // check passes.
        Assert.All(server.Seen.Where(s => s.Path == "/long"), s => Assert.Equal("{\"p\":\"" + new string('x', 70_000) + "\"}", s.Body));
        Assert.Empty(Directory.GetFiles(f.DataDir, "*.tmp"));
    }

    [Fact]
    public void A_file_of_empty_lines_is_emptied_and_nothing_is_replayed()
    {
        using var server = new LoopbackServer();
        using var f = new PlatformFixture(Settings(server.Root));
        File.WriteAllText(f.CachePath, "\n\n");

        AWSWrapper.ApiCall(new AWSRequestModel("/live", "", null, "{}", "POST", false));
        Assert.True(f.StepUntil(() => f.Responses.Count == 1));
        // The condition is never true, so this simply runs 40 frames in which a wrong replay could
        // show itself.
        f.StepUntil(() => false, maxFrames: 40);

        Assert.Equal("", File.ReadAllText(f.CachePath));
        Assert.Equal(new[] { "/live" }, server.Seen.Select(s => s.Path));
    }

    [Fact]
    public void Replays_to_a_server_that_is_down_go_back_to_the_end_of_the_file_until_it_comes_up()
    {
        using var server = new LoopbackServer();
        using var f = new PlatformFixture(Settings(server.Root));
        File.WriteAllText(f.CachePath, Stored("/a", "hashAAAAAA") + "\n" + Stored("/b", "hashBBBBBB") + "\n");
        // Stamps each request with game time, which the check of the pause at the end compares
        // with f.Now.
        server.Clock = () => f.Now;
        // Set past the settings, which would keep the live address: the server is down from here.
        AWSWrapper.rootUrl = DeadRoot();

        AWSWrapper.ApiCall(new AWSRequestModel("/live", "", null, "{}", "POST", false));
        Assert.True(f.StepUntil(() => f.Responses.Count == 1));
        Assert.True(f.Responses[0].isTimeout);

        Assert.True(f.StepUntil(() => Count(f, "cached API call with hash hashAAAAAA is not through") == 1, maxFrames: 4000, settle: true));
        // Pieces /a, /b, "" lose /a and become "/b\n\n"; the failed request is then appended with
        // its own newline.
        Assert.Equal("/b\n\n/a\n", Shape(f.CachePath));
        // Each failed replay doubles the pause: 2 after /a, 4 after /b, then back to 1 once
        // replays succeed.
        Assert.Equal(2f, AWSWrapper.instance!.currentRetryTime);

        Assert.True(f.StepUntil(() => Count(f, "cached API call with hash hashBBBBBB is not through") == 1, maxFrames: 4000, settle: true));
        // The same steps again: /b, "", /a, "" without /b gives "\n/a\n\n", and /b goes to the
        // end.
        Assert.Equal("\n/a\n\n/b\n", Shape(f.CachePath));
        string stored = File.ReadAllText(f.CachePath);
        Assert.DoesNotContain(Key, stored);
        Assert.Contains("\"shadowHash\":\"hashAAAAAA\"", stored);
        Assert.Equal(4f, AWSWrapper.instance!.currentRetryTime);
        Assert.Empty(server.Seen);

        double up = f.Now;
        AWSWrapper.rootUrl = server.Root;
        Assert.True(f.StepUntil(() => Count(f, "cached API call with hash hashBBBBBB made successful") == 1, maxFrames: 4000, settle: true));
        Assert.Equal(new[] { "/a", "/b" }, server.Seen.Select(s => s.Path));
        // The doubled pause still holds for the first attempt after the server is back.
        Assert.InRange(server.Seen.First().GameTime - up, 3.9, 4.3);
        Assert.Equal("", File.ReadAllText(f.CachePath));
        Assert.Equal(1f, AWSWrapper.instance!.currentRetryTime);
        // Only the live call's timeout was handed out as a response; neither failed nor successful
        // replays add one.
        Assert.Single(f.Responses);
    }
}

/// <summary>A replayed run asks nothing of the platform: no request leaves and the request cache is never made.</summary>
[Collection("engine statics")]
public class ReplayedRunPlatformTests
{
    [Fact]
    public void A_call_made_in_a_replay_reaches_no_server_and_leaves_no_request_cache()
    {
        using var server = new LoopbackServer();
        using var f = new PlatformFixture(new Dictionary<string, object> { ["api.rootUrl"] = server.Root, ["api.key"] = "k3y-0123456789abcdefghijklmnopqrstuvwxyz", ["api.cache"] = true });
        // Has to be set before the call. The caller still gets a ten-character hash, so game code
        // runs on as in a live run.
        f.Engine.IsReplay = true;
        string hash = AWSWrapper.ApiCall(new AWSRequestModel("/a", "", null, "{}", "POST", false));
        Assert.Matches("^[0-9a-zA-Z]{10}$", hash);
        f.StepUntil(() => false, maxFrames: 60);
        Assert.Empty(server.Seen);
        Assert.False(File.Exists(f.CachePath));
        Assert.Empty(f.Responses);
    }
}
