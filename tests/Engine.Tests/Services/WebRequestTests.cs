/*
 * Exercises WebRequest from sending to result against real servers on the loopback address. Most
 * tests go through Finish, which creates the request under a fresh pump, lets the test configure
 * it, sends it and runs the pump until the operation is done. Tests about timing drive the pump
 * themselves, because a response that has arrived stays hidden until Poll. Failures of any kind
 * are expected as a result and an error text on the request, not as exceptions.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Net;
using System.Text;
using System.Threading;
using Xunit;

namespace Voltwarden.Engine.Tests;

// One class so the tests that change the static size limit never overlap each other.
public class WebRequestTests
{
    /// <summary>
    /// An upper limit for a hanging test, not an expected duration.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly EngineLog log = TestLogs.Quiet();

    /// <summary>
    /// Leaves the response open, since TestHttpServer closes it once the handler returns.
    /// </summary>
    private static void Reply(HttpListenerContext ctx, int status, string body, string contentType = "text/plain; charset=utf-8")
    {
        byte[] bytes = Encoding.UTF8.GetBytes(body);
        ctx.Response.StatusCode = status;
        ctx.Response.ContentType = contentType;
        ctx.Response.OutputStream.Write(bytes);
    }

    /// <summary>
    /// A request takes its pump from Ambient while it is being created, so the pump is set only
    /// around make. The finally block keeps it from leaking into requests made later, even when
    /// make throws.
    /// </summary>
    private static WebRequest UnderPump(WebRequestPump pump, Func<WebRequest> make)
    {
        WebRequestPump.Ambient = pump;
        try { return make(); }
        finally { WebRequestPump.Ambient = null; }
    }

    /// <summary>
    /// Configuration has to happen between creating and sending, as headers and timeout must be in
    /// place before the request goes out.
    /// </summary>
    private WebRequest Finish(Func<WebRequest> make, Action<WebRequest>? configure = null)
    {
        var pump = new WebRequestPump(log);
        var request = UnderPump(pump, make);
        configure?.Invoke(request);
        var op = request.SendWebRequest();
        Assert.True(pump.RunUntilDone(op, Patience), "request never finished");
        return request;
    }

    [Fact]
    public void Get_returns_text_headers_and_status_line()
    {
        using var server = new TestHttpServer(ctx =>
        {
            ctx.Response.Headers["X-Voltwarden"] = "live wire";
            Reply(ctx, 200, "hello ⚡");
        });
        var r = Finish(() => WebRequest.Get(server.Url + "greeting?token=abc"));

        Assert.Equal(WebRequest.Result.Success, r.result);
        Assert.Null(r.error);
        Assert.Equal(200, r.responseCode);
        Assert.Equal("hello ⚡", r.downloadHandler.text);
        Assert.Equal(Encoding.UTF8.GetBytes("hello ⚡"), r.downloadHandler.data);
        var headers = r.GetResponseHeaders();
        Assert.NotNull(headers);
        // The status line is stored among the headers under the name STATUS. The next lookup uses
        // lower case to show that names ignore case.
        Assert.Equal("HTTP/1.1 200 OK", headers!["STATUS"]);
        Assert.Equal("live wire", headers["x-voltwarden"]);
        Assert.StartsWith("text/plain", headers["Content-Type"]);
    }

    [Fact]
    public void Post_sends_the_raw_body_and_request_headers()
    {
        // The handler runs on the server's thread, so it echoes what it saw in response headers
        // and leaves the assertions to the test.
        using var server = new TestHttpServer(ctx =>
        {
            string body = new StreamReader(ctx.Request.InputStream, Encoding.UTF8).ReadToEnd();
            ctx.Response.Headers["X-Seen-Method"] = ctx.Request.HttpMethod;
            ctx.Response.Headers["X-Seen-Token"] = ctx.Request.Headers["X-Token"] ?? "(none)";
            ctx.Response.Headers["X-Seen-Type"] = ctx.Request.ContentType ?? "(none)";
            Reply(ctx, 201, body);
        });
        const string payload = "{\"score\": 12, \"name\": \"Zoë & co\"}";
        var r = Finish(() => WebRequest.Post(server.Url + "scores", payload), req =>
        {
            req.SetRequestHeader("X-Token", "t-1");
            req.SetRequestHeader("Content-Type", "application/json");
            // A line break in a header name could split the request, so this header is dropped
            // with a warning while the request still goes out. The log shows the break as a
            // question mark, which keeps the entry on one line.
            req.SetRequestHeader("Bad\nName", "x");
        });

        Assert.Equal(WebRequest.Result.Success, r.result);
        Assert.Equal(201, r.responseCode);
        Assert.Equal(payload, r.downloadHandler.text);
        Assert.Equal("POST", r.GetResponseHeader("X-Seen-Method"));
        Assert.Equal("t-1", r.GetResponseHeader("X-Seen-Token"));
        Assert.Equal("application/json", r.GetResponseHeader("X-Seen-Type"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Bad?Name"));
    }

    [Fact]
    public void Error_status_is_a_protocol_error_that_keeps_headers_and_body()
    {
        using var server = new TestHttpServer(ctx =>
        {
            ctx.Response.Headers["X-Reason"] = "no such lesson";
            Reply(ctx, 404, "missing");
        });
        // The query carries a value that must not turn up in the warning about the 404.
        var r = Finish(() => WebRequest.Get(server.Url + "lessons/9?key=hidden-value"));

        Assert.Equal(WebRequest.Result.ProtocolError, r.result);
        Assert.Equal("HTTP/1.1 404 Not Found", r.error);
        Assert.Equal(404, r.responseCode);
        Assert.Equal("missing", r.downloadHandler.text);
        Assert.Equal("no such lesson", r.GetResponseHeaders()!["X-Reason"]);
        Assert.Equal("HTTP/1.1 404 Not Found", r.GetResponseHeaders()!["STATUS"]);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("404"));
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains("hidden-value"));
    }

    [Fact]
    public void Refused_connection_is_a_connection_error()
    {
        // The port was free a moment ago and nobody listens on it now, so the connection is
        // refused.
        int port = TestHttpServer.FreePort();
        var r = Finish(() => WebRequest.Get($"http://127.0.0.1:{port}/"));

        Assert.Equal(WebRequest.Result.ConnectionError, r.result);
        Assert.Equal("Cannot connect to destination host", r.error);
        // Without a response the code is 0 and the headers are null, but the body is an empty
        // array and not null.
        Assert.Equal(0, r.responseCode);
        Assert.Null(r.GetResponseHeaders());
        Assert.Empty(r.downloadHandler.data);
    }

    [Fact]
    public void Server_that_never_answers_times_out()
    {
        using var silent = new SilentServer();
        // The server never sends a byte, so only the request's own timeout can end it before
        // Patience runs out.
        var r = Finish(() => WebRequest.Get(silent.Url), req => req.timeout = 1);

        Assert.Equal(WebRequest.Result.ConnectionError, r.result);
        Assert.Equal("Request timeout", r.error);
    }

    [Fact]
    public void Abort_finishes_the_request_at_once()
    {
        using var silent = new SilentServer();
        var pump = new WebRequestPump(log);
        var r = UnderPump(pump, () => WebRequest.Get(silent.Url));
        var op = r.SendWebRequest();
        bool completedRaised = false;
        op.completed += _ => completedRaised = true;
        // Abort has to finish the request and raise completed by itself; the pump has not been
        // polled at this point.
        r.Abort();

        Assert.True(r.isDone);
        Assert.True(completedRaised);
        Assert.Equal("Request aborted", r.error);
        // A later poll must not replace the abort with whatever the cancelled transfer reports.
        pump.Poll();
        Assert.Equal("Request aborted", r.error);
    }

    /// <summary>
    /// No scheme, a scheme that is not HTTP, and an empty address.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("")]
    public void Unusable_addresses_fail_without_throwing(string url)
    {
        // Even an address that is never contacted goes through the pump and finishes there, so
        // callers need only one way to handle errors.
        var r = Finish(() => WebRequest.Get(url));
        Assert.Equal(WebRequest.Result.ConnectionError, r.result);
        Assert.False(string.IsNullOrEmpty(r.error));
    }

    [Fact]
    public void Completion_becomes_visible_only_during_poll()
    {
        using var server = new TestHttpServer(ctx => Reply(ctx, 200, "ok"));
        var pump = new WebRequestPump(log);
        var r = UnderPump(pump, () => WebRequest.Get(server.Url));
        var op = r.SendWebRequest();
        int raised = 0;
        op.completed += _ => raised++;

        // Waits for the transfer without polling, as a poll would publish the result too early.
        // ReadyCount tells that a response has arrived in the background.
        var watch = Stopwatch.StartNew();
        while (pump.ReadyCount == 0 && watch.Elapsed < Patience) Thread.Sleep(5);
        Assert.Equal(1, pump.ReadyCount);
        // The response is there, but the request must still look unfinished, so that game code
        // sees changes only at a known point in its frame.
        Assert.False(op.isDone);
        Assert.False(r.isDone);
        Assert.Equal(WebRequest.Result.InProgress, r.result);
        Assert.Empty(r.downloadHandler.data);
        Assert.Equal(0, raised);

        // A single poll publishes the result, raises completed once and takes the request off the
        // pump's books.
        pump.Poll();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("ok", r.downloadHandler.text);
        Assert.Equal(1, raised);
        Assert.Equal(0, pump.Outstanding);
    }

    [Fact]
    public void Without_a_pump_the_first_check_completes_the_request()
    {
        using var server = new TestHttpServer(ctx => Reply(ctx, 200, "direct"));
        WebRequestPump.Ambient = null;
        var r = WebRequest.Get(server.Url);
        var op = r.SendWebRequest();
        // Nothing polls or waits between sending and this check, so reading isDone must itself
        // carry the request to its end.
        Assert.True(op.isDone);
        Assert.Equal("direct", r.downloadHandler.text);
    }

    private static byte[] Pattern(int w, int h)
    {
        var px = new byte[w * h * 4];
        // Neighbouring bytes differ, so swapped channels or shifted pixels would show. Values wrap
        // at 256: i = 7 gives 259 + 11 = 270, stored as 14.
        for (int i = 0; i < px.Length; i++) px[i] = (byte)(i * 37 + i / 4 * 11);
        return px;
    }

    [Fact]
    public void Texture_download_decodes_to_the_served_pixels()
    {
        byte[] pixels = Pattern(7, 5);
        byte[] png = PngEncoder.Encode(7, 5, pixels);
        using var server = new TestHttpServer(ctx =>
        {
            ctx.Response.ContentType = "image/png";
            ctx.Response.OutputStream.Write(png);
        });
        var r = Finish(() => WebRequest.GetTexture(server.Url + "badge.png"));

        Assert.Equal(WebRequest.Result.Success, r.result);
        var image = DownloadHandlerTexture.GetContent(r);
        Assert.NotNull(image);
        Assert.Equal(7, image!.width);
        Assert.Equal(5, image.height);
        Assert.Equal(pixels, image.pixels);
        // The downloaded file bytes remain available next to the decoded image.
        Assert.Equal(png, r.downloadHandler.data);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Oversized_image_is_refused(bool chunked)
    {
        byte[] png = PngEncoder.Encode(64, 64, Pattern(64, 64));
        using var server = new TestHttpServer(ctx =>
        {
            // Declared length is refused before the body is read; chunked bodies are cut off while reading.
            if (chunked) ctx.Response.SendChunked = true;
            else ctx.Response.ContentLength64 = png.Length;
            ctx.Response.ContentType = "image/png";
            ctx.Response.OutputStream.Write(png);
        });
        // The limit is static and shared by all requests, so it is put back in the finally block
        // even when an assertion fails.
        long saved = WebRequest.MaxImageBytes;
        // One byte below the file size, the smallest excess that has to be refused.
        WebRequest.MaxImageBytes = png.Length - 1;
        try
        {
            var r = Finish(() => WebRequest.GetTexture(server.Url));
            Assert.NotEqual(WebRequest.Result.Success, r.result);
            Assert.Contains("larger than", r.error);
            Assert.Null(r.downloadHandlerTexture!.texture);
        }
        finally { WebRequest.MaxImageBytes = saved; }
    }

    /// <summary>
    /// The second text begins with the full 8-byte PNG signature, so it gets past a check of the
    /// first bytes and fails later in the decoder.
    /// </summary>
    [Theory]
    [InlineData("plain text, not an image")]
    [InlineData("\u0089PNG\r\n\u001a\n truncated")]
    public void Garbage_image_is_an_error_not_an_exception(string body)
    {
        using var server = new TestHttpServer(ctx =>
        {
            ctx.Response.ContentType = "image/png";
            // Latin-1 turns each of these characters into one byte. UTF-8 would send the leading
            // 0x89 as two bytes and spoil the signature.
            ctx.Response.OutputStream.Write(Encoding.Latin1.GetBytes(body));
        });
        var r = Finish(() => WebRequest.GetTexture(server.Url));

        // The transfer itself worked, so the failure counts as a processing error and not as a
        // connection or protocol error.
        Assert.Equal(WebRequest.Result.DataProcessingError, r.result);
        Assert.False(string.IsNullOrEmpty(r.error));
        Assert.Null(DownloadHandlerTexture.GetContent(r));
    }
}
