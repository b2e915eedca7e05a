/*
 * Measures what the platform client costs in three ways: appending requests to its on-disk cache,
 * replaying that cache over loopback HTTP, and building event texts. Run points the client's
 * static settings at a temporary folder and a local server, then calls the cases in a fixed order,
 * because Replay works through the file that WriteCache has filled. Each case returns totals in a
 * Figure, which Row divides into per-item columns. OkServer answers on its own thread and counts
 * its answers, and Replay polls that count while it steps the engine.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Threading;
using Kelvaro.Net;
using Kelvaro.Vintari;
using Voltwarden.Engine;

namespace Voltwarden.Bench;

/// <summary>
/// The platform client's own costs: filling the request cache, replaying it against a server on
/// this machine that answers every request, and composing event texts.
/// </summary>
internal static class PlatformBench
{
    private const int Requests = 10_000, Texts = 10_000;
    private const float Dt = 1f / 60f;

    public static int Run()
    {
        // The process id in the name keeps two runs at the same time from sharing one cache file.
        string data = Path.Combine(Path.GetTempPath(), "vw-bench-platform-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        using var server = new OkServer();
        using var engine = new GameEngine(1, new EngineLog { ToStandardError = false }) { DataPath = data };
        // The finally block writes this tuple back in the same order, so a setting changed below
        // must be listed in both places.
        var saved = (AWSWrapper.rootUrl, AWSWrapper.isCache, AWSWrapper.minRetryTime, AWSWrapper.apiKey, AWSWrapper.isLog);
        try
        {
            engine.MakeCurrent();
            AWSWrapper.rootUrl = server.Root;
            AWSWrapper.apiKey = "bench-key-0123456789abcdefghijklmnopqrstu";
            AWSWrapper.isCache = true;
            AWSWrapper.isLog = false;
            // Replays normally wait a second each; here only their own cost is of interest.
            AWSWrapper.minRetryTime = 0f;
            engine.Scenes.Register("Bench", 0, _ => { });
            engine.Scenes.LoadScene("Bench");
            engine.Step(Dt);

            Console.WriteLine($"{"case",-40} {"total ms",10} {"µs each",9} {"bytes each",11} {"frames",8}");
            // Has to come before Replay, which waits for one answer per cached request and would
            // run into its time limit on an empty cache.
            Row(WriteCache(data));
            Row(Replay(engine, server, data));
            Row(Compose("badge events text", () => EventManagerBase.SendBadgeEvent()));
            var pairs = new List<Kelvaro.Vintari.Pair<string, string>> { new("score", "12"), new("passed", "True"), new("seconds", "93.5") };
            Row(Compose("data event text (3 members)", () => EventManagerBase.SendDataEvent("jobDone", pairs)));
        }
        finally
        {
            (AWSWrapper.rootUrl, AWSWrapper.isCache, AWSWrapper.minRetryTime, AWSWrapper.apiKey, AWSWrapper.isLog) = saved;
            EventManagerBase.Reset();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return 0;
    }

    /// <summary>
    /// Ms and Bytes are totals over Count items, so Count must not be zero. Frames stays 0 for
    /// cases that step no engine, and Row then prints a dash.
    /// </summary>
    private sealed record Figure(string Name, double Ms, int Count, double Bytes, int Frames);

    /// <summary>
    /// Ms is turned into microseconds per item: 250 ms over 10,000 requests prints as 25.0.
    /// </summary>
    private static void Row(Figure f)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{f.Name,-40} {f.Ms,10:F1} {f.Ms * 1000.0 / f.Count,9:F1} {f.Bytes / f.Count,11:F0} {(f.Frames > 0 ? f.Frames.ToString(CultureInfo.InvariantCulture) : "-"),8}"));

    /// <summary>
    /// The index makes each request different: 42 gives the header value "t42", a score of 42 and
    /// the hash "h000000042".
    /// </summary>
    private static AWSRequestModel Request(int i)
    {
        var r = new AWSRequestModel("/events", "?game=voltwarden", new Dictionary<string, string> { ["X-Trace"] = "t" + i },
            "{\"events\":[{\"event\":\"jobDone\",\"data\":{\"score\":" + i + "}}]}", "POST", true);
        r.shadowHash = "h" + i.ToString("D9", CultureInfo.InvariantCulture);
        return r;
    }

    /// <summary>The client's own append path, reached past its privacy: a failed call is the only public way in, and would time the network too.</summary>
    private static Figure WriteCache(string data)
    {
        // The private methods are looked up by name, so renaming either one in the client still
        // compiles and fails only here, at run time.
        var create = typeof(AWSWrapper).GetMethod("CreateInstance", BindingFlags.NonPublic | BindingFlags.Static)!;
        create.Invoke(null, null);
        // A bound delegate keeps the cost of a reflection call out of the timed loop. It binds to
        // the current instance, hence the CreateInstance call first.
        var cache = typeof(AWSWrapper).GetMethod("CacheRequest", BindingFlags.NonPublic | BindingFlags.Instance)!
            .CreateDelegate<Action<AWSRequestModel>>(AWSWrapper.instance!);
        // Built before the counters are read, so that making the requests is not charged to the
        // cache.
        var requests = new AWSRequestModel[Requests];
        for (int i = 0; i < Requests; i++) requests[i] = Request(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        foreach (var r in requests) cache(r);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var file = Path.Combine(data, AWSWrapper.cacheFileName + ".json");
        Console.Error.WriteLine($"request cache: {new FileInfo(file).Length / 1024} KiB for {Requests} requests");
        return new Figure($"write {Requests:N0} requests to the cache", sw.Elapsed.TotalMilliseconds, Requests, bytes, 0);
    }

    private static Figure Replay(GameEngine engine, OkServer server, string data)
    {
        string file = Path.Combine(data, AWSWrapper.cacheFileName + ".json");
        long before = GC.GetAllocatedBytesForCurrentThread();
        // This total covers the whole process, including the local server's thread, while the
        // table column counts the calling thread alone.
        long beforeAll = GC.GetTotalAllocatedBytes(true);
        var sw = Stopwatch.StartNew();
        // A live call's end is what sets the replays going.
        AWSWrapper.ApiCall(new AWSRequestModel("/live", "", null, "{}", "POST", false));
        int frames = 0;
        // The target is 10,001 answers: the live call plus 10,000 replays. An answer is counted
        // before the client has dealt with it, so the cache file must be empty as well. The file
        // is looked at only once the answers are all in, and a new FileInfo each time avoids a
        // remembered length.
        while (server.Answered < Requests + 1 || new FileInfo(file).Length > 0)
        {
            engine.Step(Dt);
            frames++;
            // Throwing ends a stalled replay and still passes through the finally block in Run.
            if (sw.Elapsed.TotalMinutes > 20) throw new InvalidOperationException($"replay stalled at {server.Answered} answers");
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay: {(GC.GetTotalAllocatedBytes(true) - beforeAll) / (double)Requests:F0} bytes each on all threads (HTTP client included)"));
        return new Figure($"replay {Requests:N0} against a 200 server", sw.Elapsed.TotalMilliseconds, Requests, bytes, frames);
    }

    private static Figure Compose(string name, Func<string> compose)
    {
        // Untimed calls first, so that compiling the code and other first-call work stay out of
        // the figure.
        for (int i = 0; i < 200; i++) compose();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // Summing the lengths gives each text a use, and KeepAlive does the same for the sum.
        int length = 0;
        for (int i = 0; i < Texts; i++) length += compose().Length;
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        GC.KeepAlive(length);
        return new Figure($"{name} x {Texts:N0}", sw.Elapsed.TotalMilliseconds, Texts, bytes, 0);
    }

    /// <summary>Answers every request with 200 and a small JSON body.</summary>
    private sealed class OkServer : IDisposable
    {
        private readonly HttpListener listener = new();
        /// <summary>
        /// Raised on the server thread and read from the bench thread, hence Interlocked and
        /// Volatile.
        /// </summary>
        private int answered;

        public OkServer()
        {
            // Port 0 lets the system pick a free port. The listener's prefix needs an actual
            // number, so the probe learns one and lets it go.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            int port = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            Root = $"http://127.0.0.1:{port}";
            listener.Prefixes.Add(Root + "/");
            listener.Start();
            // Started after the listener, because Loop returns at once if nothing is listening. As
            // a background thread it cannot keep the process alive.
            new Thread(Loop) { IsBackground = true }.Start();
        }

        public string Root { get; }
        public int Answered => Volatile.Read(ref answered);

        private void Loop()
        {
            var body = "{\"ok\":true}"u8.ToArray();
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                // GetContext blocks until a request arrives. Stopping the listener makes it throw,
                // and that is how the thread ends.
                try { ctx = listener.GetContext(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                using (var drain = new StreamReader(ctx.Request.InputStream)) drain.ReadToEnd();
                ctx.Response.StatusCode = 200;
                ctx.Response.ContentType = "application/json";
                ctx.Response.ContentLength64 = body.Length;
                ctx.Response.OutputStream.Write(body);
                ctx.Response.Close();
                // Counted after the response is closed, so Answered never includes a reply still
                // being written.
                Interlocked.Increment(ref answered);
            }
        }

        public void Dispose()
        {
            try { listener.Stop(); listener.Close(); } catch (ObjectDisposedException) { }
        }
    }
}
