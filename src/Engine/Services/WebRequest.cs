/*
 * Runs one HTTP request on a background task and hands the result to the code that asks for it.
 * SendWebRequest copies the settings into a Job, RunAsync turns each ending into an Outcome, and
 * Finish stores that and queues the request on its pump. With a pump, the visible fields change in
 * CompleteFromPump, during Poll, or in Abort; without one, the first read of a result blocks in
 * Settle. The gate lock guards this hand-over. Settings must be made before sending. The operation
 * object serves coroutines and callbacks, and the download handlers hold the body, its text and
 * any image.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Voltwarden.Engine;

/// <summary>
/// One HTTP exchange, polled from the frame loop. Nothing here throws into game
/// code: every failure ends as <see cref="result"/> plus an <see cref="error"/> text.
/// </summary>
public sealed class WebRequest : IDisposable
{
    public enum Result { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }

    public const string MethodGet = "GET";
    public const string MethodPost = "POST";

    // One client for the whole process: per-request clients leak sockets.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>
    /// Guards the one-time send and the hand-over of the outcome. The lock is re-entrant, which
    /// Finish relies on when SendWebRequest calls it with the gate already held.
    /// </summary>
    private readonly object gate = new();
    private readonly WebRequestPump? pump;
    private readonly List<KeyValuePair<string, string>> requestHeaders = new();
    private readonly bool wantsTexture;
    private byte[]? body;
    private string requestUrl;
    private string requestMethod;
    private int timeoutSeconds;
    private WebRequestAsyncOperation? operation;
    private CancellationTokenSource? abort;
    private Task? work;
    private Outcome? outcome;      // written by the background task, read once by the main thread
    private bool done;
    private bool disposed;
    /// <summary>
    /// The background task writes received and expected while another thread may read them for
    /// progress, hence Interlocked. expected stays at -1 until a response names its length.
    /// </summary>
    private long received;
    private long expected = -1;

    private Result state = Result.InProgress;
    private string? errorText;
    private long code;
    private Dictionary<string, string>? responseHeaders;
    private readonly DownloadHandler handler;

    /// <summary>Largest image body <see cref="GetTexture"/> accepts.</summary>
    public static long MaxImageBytes { get; set; } = 4 * 1024 * 1024;

    /// <summary>Largest body any request keeps; more than this is a sign of a wrong address.</summary>
    public static long MaxResponseBytes { get; set; } = 64L * 1024 * 1024;

    public WebRequest(string url, string method = MethodGet, WebRequestPump? pump = null) : this(url, method, pump, texture: false) { }

    private WebRequest(string url, string method, WebRequestPump? pump, bool texture)
    {
        requestUrl = url ?? "";
        requestMethod = string.IsNullOrWhiteSpace(method) ? MethodGet : method.Trim().ToUpperInvariant();
        // The ambient pump is kept per thread, so a request made on a thread without one completes
        // by blocking in Settle instead.
        this.pump = pump ?? WebRequestPump.Ambient;
        wantsTexture = texture;
        handler = texture ? new DownloadHandlerTexture() : new DownloadHandler();
    }

    public static WebRequest Get(string url) => new(url, MethodGet, null, texture: false);

    /// <summary>Sends <paramref name="body"/> as UTF-8, untouched. The classic default content type is kept; override it with <see cref="SetRequestHeader"/>.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/x-www-form-urlencoded")
    {
        // A null body is sent as zero bytes, not as no body, so the Content-Type header still has
        // content to attach to.
        var r = new WebRequest(url, MethodPost, null, texture: false) { body = Encoding.UTF8.GetBytes(body ?? "") };
        r.SetRequestHeader("Content-Type", contentType);
        return r;
    }

    public static WebRequest GetTexture(string url) => new(url, MethodGet, null, texture: true);

    public string url
    {
        get => requestUrl;
        set { if (CanChange(nameof(url))) requestUrl = value ?? ""; }
    }

    public string method
    {
        get => requestMethod;
        set { if (CanChange(nameof(method)) && !string.IsNullOrWhiteSpace(value)) requestMethod = value.Trim().ToUpperInvariant(); }
    }

    /// <summary>Seconds for the whole exchange; 0 waits as long as the server takes.</summary>
    public int timeout
    {
        get => timeoutSeconds;
        set { if (CanChange(nameof(timeout))) timeoutSeconds = Math.Max(0, value); }
    }

    /// <summary>
    /// Replaces an earlier value of the same name in any letter case, so the list holds at most one
    /// entry per name.
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        if (!CanChange("headers")) return;
        // A line break inside a value would end the header line and let the rest be read as
        // another header.
        if (!IsToken(name) || value == null || value.IndexOfAny(new[] { '\r', '\n', '\0' }) >= 0)
        {
            pump?.Log.Warning($"Request header '{Printable(name)}' ignored: the name or value is not valid HTTP");
            return;
        }
        requestHeaders.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        requestHeaders.Add(new KeyValuePair<string, string>(name, value));
    }

    public string? GetRequestHeader(string name)
    {
        foreach (var h in requestHeaders)
            if (string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)) return h.Value;
        return null;
    }

    /// <summary>
    /// Starts the exchange once; a second call gets the first operation back. A bad address does
    /// not throw but goes through Finish like a network failure, so with a pump it completes on a
    /// later Poll.
    /// </summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        lock (gate)
        {
            if (operation != null)
            {
                pump?.Log.Warning($"{requestMethod} {Redacted(requestUrl)} was already sent; sending again does nothing");
                return operation;
            }
            operation = new WebRequestAsyncOperation(this);
            // Counted before anything can finish: each Started is matched by one Finished, from
            // here or from RunAsync, and Poll lowers the count again.
            pump?.Started();
            if (disposed) { Finish(Outcome.Failed(Result.ConnectionError, "Request disposed")); return operation; }

            if (!Uri.TryCreate(requestUrl, UriKind.Absolute, out Uri? uri))
            {
                Finish(Outcome.Failed(Result.ConnectionError, "Malformed URL"));
                return operation;
            }
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            {
                Finish(Outcome.Failed(Result.ConnectionError, $"Unsupported protocol '{uri.Scheme}'"));
                return operation;
            }

            abort = new CancellationTokenSource();
            // The task works from this snapshot, not from the request's own settings. The size
            // limit is fixed now too: with the defaults, 4 MiB for an image and 64 MiB otherwise.
            var job = new Job(uri, requestMethod, body, requestHeaders.ToArray(), timeoutSeconds,
                wantsTexture ? Math.Min(MaxImageBytes, MaxResponseBytes) : MaxResponseBytes, wantsTexture, abort.Token);
            // If the exchange ends before this method returns, Finish waits for the gate, so work
            // is set before the task's outcome appears.
            work = Task.Run(() => RunAsync(job));
            return operation;
        }
    }

    /// <summary>
    /// Reading any of these can block when there is no pump, because Settle waits for the task.
    /// With a pump they report what Poll or Abort last applied.
    /// </summary>
    public bool isDone { get { Settle(); return done; } }
    public Result result { get { Settle(); return state; } }
    public string? error { get { Settle(); return errorText; } }
    public long responseCode { get { Settle(); return code; } }
    public DownloadHandler downloadHandler { get { Settle(); return handler; } }
    public DownloadHandlerTexture? downloadHandlerTexture { get { Settle(); return handler as DownloadHandlerTexture; } }
    public ulong downloadedBytes => (ulong)Math.Max(0, Interlocked.Read(ref received));

    /// <summary>Download share received so far, 0..1; stays below 1 until the request is done.</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            long total = Interlocked.Read(ref expected);
            // 50 of 200 bytes gives 0.25. All 200 received but not yet applied is held at 0.99,
            // and an unknown or zero length gives 0.
            return total > 0 ? Math.Min(0.99f, (float)Interlocked.Read(ref received) / total) : 0f;
        }
    }

    /// <summary>
    /// Response headers plus the status line under "STATUS"; null until a response arrived.
    /// Names compare case-insensitively. Each call returns a fresh copy.
    /// </summary>
    public Dictionary<string, string>? GetResponseHeaders()
    {
        Settle();
        return responseHeaders == null ? null : new Dictionary<string, string>(responseHeaders, StringComparer.OrdinalIgnoreCase);
    }

    public string? GetResponseHeader(string name)
    {
        Settle();
        return responseHeaders != null && responseHeaders.TryGetValue(name, out string? v) ? v : null;
    }

    /// <summary>Stops the exchange; the request is done at once with "Request aborted".</summary>
    public void Abort()
    {
        CancellationTokenSource? toCancel;
        lock (gate)
        {
            if (done || operation == null) return;
            toCancel = abort;
            // This sets done, so CompleteFromPump ignores the outcome the cancelled task still
            // delivers, while its queue entry still lowers the pump's count.
            Apply(Outcome.Failed(Result.ConnectionError, "Request aborted"));
        }
        // Outside the lock: cancellation can run the background continuation inline.
        try { toCancel?.Cancel(); } catch (AggregateException) { }
        operation.RaiseCompleted(pump?.Log);
    }

    public void Dispose()
    {
        // A running request completes as aborted, and its handlers run, before the flag is set.
        // The flag matters to a request not yet sent: sending it later fails with "Request
        // disposed".
        Abort();
        lock (gate) disposed = true;
    }

    internal void CompleteFromPump()
    {
        Outcome? o;
        lock (gate)
        {
            if (done) return; // aborted in the meantime
            o = outcome;
            if (o == null) return;
            Apply(o);
        }
        if (o.Result != Result.Success)
            pump!.Log.Warning($"{requestMethod} {Redacted(requestUrl)} failed: {o.Error}");
        operation!.RaiseCompleted(pump!.Log);
    }

    private bool CanChange(string what)
    {
        if (operation == null) return true;
        pump?.Log.Warning($"Request {what} cannot change after sending; ignored");
        return false;
    }

    // Without a pump there is no frame to wait for: the first look completes the request.
    private void Settle()
    {
        if (pump != null || done) return;
        Task? t;
        // The task is fetched under the gate but awaited outside it: RunAsync needs the gate in
        // Finish, so waiting while holding it would deadlock.
        lock (gate) t = work;
        if (t == null)
        {
            // An outcome without a task means SendWebRequest refused the request. Neither means it
            // was not sent, and it stays in progress.
            lock (gate) if (outcome != null && !done) Apply(outcome);
            return;
        }
        try { t.GetAwaiter().GetResult(); } catch (Exception) { /* RunAsync records its own failures */ }
        lock (gate) if (!done && outcome != null) Apply(outcome);
    }

    /// <summary>
    /// The outcome is stored before the request is queued, so Poll finds it there. Without a pump
    /// it waits for the next Settle.
    /// </summary>
    private void Finish(Outcome o)
    {
        lock (gate) outcome = o;
        if (pump != null) pump.Finished(this);
    }

    /// <summary>
    /// Callers hold the gate and have checked that done is false, so a request is applied once.
    /// done is set last, after the fields it vouches for.
    /// </summary>
    private void Apply(Outcome o)
    {
        state = o.Result;
        errorText = o.Error;
        code = o.Code;
        responseHeaders = o.Headers;
        handler.Fill(o.Body, o.Charset, o.Image);
        done = true;
    }

    /// <summary>
    /// Turns what ExchangeAsync throws into an outcome. These start blank: a timeout halfway
    /// through the body reports code 0 and no headers, even though both had arrived.
    /// </summary>
    private async Task RunAsync(Job job)
    {
        Outcome o;
        // Abort and the timer both surface as a cancellation. The filter checks the abort token to
        // tell them apart, so its case must come before the timeout one.
        try { o = await ExchangeAsync(job).ConfigureAwait(false); }
        catch (OperationCanceledException) when (job.Abort.IsCancellationRequested) { o = Outcome.Failed(Result.ConnectionError, "Request aborted"); }
        catch (OperationCanceledException) { o = Outcome.Failed(Result.ConnectionError, "Request timeout"); }
        catch (HttpRequestException e) { o = Outcome.Failed(Result.ConnectionError, TransportError(e)); }
        catch (Exception e) { o = Outcome.Failed(Result.ConnectionError, e.Message); }
        Finish(o);
    }

    private async Task<Outcome> ExchangeAsync(Job job)
    {
        // Linked so that either Abort or the timer stops the exchange. The same token covers
        // headers and body, so the time limit spans both.
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(job.Abort);
        if (job.TimeoutSeconds > 0) cts.CancelAfter(TimeSpan.FromSeconds(job.TimeoutSeconds));
        using var msg = new HttpRequestMessage(new HttpMethod(job.Method), job.Uri);
        if (job.Body != null) msg.Content = new ByteArrayContent(job.Body);
        foreach (var h in job.Headers)
        {
            // HttpClient keeps headers such as Content-Type on the content and refuses them here,
            // so those are tried on the body next. Without a body they are dropped.
            if (msg.Headers.TryAddWithoutValidation(h.Key, h.Value)) continue;
            if (msg.Content != null)
            {
                msg.Content.Headers.Remove(h.Key);
                msg.Content.Headers.TryAddWithoutValidation(h.Key, h.Value);
            }
        }

        // Returns once the headers are in, so an oversized body can be refused unread and progress
        // can grow during the loop.
        using var resp = await Client.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
        var o = new Outcome { Code = (long)resp.StatusCode };
        o.Headers = CollectHeaders(resp);
        o.Charset = resp.Content.Headers.ContentType?.CharSet;
        long? length = resp.Content.Headers.ContentLength;
        string tooBig = job.Texture ? $"Image is larger than the {job.MaxBytes} byte limit" : $"Response is larger than the {job.MaxBytes} byte limit";
        // False when no length was sent; the read loop then enforces the limit by itself.
        if (length > job.MaxBytes) return o.Fail(Result.DataProcessingError, tooBig);
        if (length.HasValue) Interlocked.Exchange(ref expected, length.Value);

        using var stream = await resp.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
        // Starts at the stated length but at most 1 MiB, so a large claim reserves little memory
        // before bytes arrive; the stream grows as needed.
        using var ms = new MemoryStream(length.HasValue ? (int)Math.Min(length.Value, 1 << 20) : 4096);
        var buf = new byte[16384];
        int n;
        while ((n = await stream.ReadAsync(buf, cts.Token).ConfigureAwait(false)) > 0)
        {
            // Checked before writing, and the limit itself is allowed: with a limit of 100 and 90
            // held, 10 more pass and 11 fail. Body is not set yet, so the part read is dropped.
            if (ms.Length + n > job.MaxBytes) return o.Fail(Result.DataProcessingError, tooBig);
            ms.Write(buf, 0, n);
            Interlocked.Add(ref received, n);
        }
        // Set before the status check so that the body of an error page stays readable.
        o.Body = ms.ToArray();

        if (o.Code >= 400) return o.Fail(Result.ProtocolError, o.Headers["STATUS"]);
        if (job.Texture)
        {
            // Decoding here keeps the work off the polling thread. When it fails, the raw body is
            // still handed over.
            if (!PngDecoder.TryDecode(o.Body, out var image, out string why)) return o.Fail(Result.DataProcessingError, why);
            o.Image = image;
        }
        o.Result = Result.Success;
        return o;
    }

    /// <summary>
    /// Repeated values of a name are joined with ", ". STATUS is written last, so a server header
    /// of that name cannot replace the status line that ExchangeAsync uses as error text.
    /// </summary>
    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage resp)
    {
        var d = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        void Add(HttpHeaders hs)
        {
            foreach (var h in hs) d[h.Key] = string.Join(", ", h.Value);
        }
        Add(resp.Headers);
        Add(resp.Content.Headers);
        d["STATUS"] = $"HTTP/{resp.Version.Major}.{resp.Version.Minor} {(int)resp.StatusCode} {resp.ReasonPhrase}".TrimEnd();
        return d;
    }

    private static string TransportError(HttpRequestException e) => e.HttpRequestError switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        HttpRequestError.ResponseEnded => "Received no data in response",
        HttpRequestError.InvalidResponse => "Received an invalid response",
        _ => e.InnerException is System.Net.Sockets.SocketException ? "Cannot connect to destination host" : e.Message,
    };

    /// <summary>
    /// Accepts visible ASCII without HTTP separators: "X-Id" passes, while "X Id", "X:Id" and an
    /// empty name fail.
    /// </summary>
    private static bool IsToken(string? name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (char c in name)
            if (c <= ' ' || c >= 127 || "()<>@,;:\\\"/[]?={}".IndexOf(c) >= 0) return false;
        return true;
    }

    private static string Printable(string? s)
    {
        if (s == null) return "";
        var sb = new StringBuilder(Math.Min(s.Length, 80));
        foreach (char c in s)
        {
            if (sb.Length >= 80) break;
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    // Query strings often carry tokens; the log only needs to say which endpoint failed.
    internal static string Redacted(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? u)) return $"'{Printable(url)}'";
        return u.GetLeftPart(UriPartial.Path) + (u.Query.Length > 0 ? "?…" : "");
    }

    private sealed record Job(Uri Uri, string Method, byte[]? Body, KeyValuePair<string, string>[] Headers,
        int TimeoutSeconds, long MaxBytes, bool Texture, CancellationToken Abort);

    /// <summary>
    /// The task fills one and passes it on through Finish. Fail keeps the code, headers and body
    /// gathered so far; Failed starts from a blank one.
    /// </summary>
    private sealed class Outcome
    {
        public Result Result = Result.InProgress;
        public string? Error;
        public long Code;
        public Dictionary<string, string>? Headers;
        public byte[] Body = Array.Empty<byte>();
        public string? Charset;
        public DownloadedImage? Image;

        public Outcome Fail(Result r, string error) { Result = r; Error = error; return this; }

        public static Outcome Failed(Result r, string error) => new() { Result = r, Error = error };
    }
}

/// <summary>What <see cref="WebRequest.SendWebRequest"/> returns; a coroutine can yield it (it iterates until done).</summary>
public sealed class WebRequestAsyncOperation : IEnumerator
{
    private Action<WebRequestAsyncOperation>? completedHandlers;

    internal WebRequestAsyncOperation(WebRequest request) { webRequest = request; }

    public WebRequest webRequest { get; }
    public bool isDone => webRequest.isDone;
    public float progress => webRequest.downloadProgress;

    /// <summary>Raised during the pump's poll; subscribing after completion runs the handler at once.</summary>
    public event Action<WebRequestAsyncOperation> completed
    {
        add
        {
            // Without a pump isDone waits for the exchange, so the handler runs before the
            // subscription returns.
            if (webRequest.isDone) value(this);
            else completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    /// <summary>
    /// The list is cleared first, so each handler runs once. They are called one by one so that an
    /// exception in one is logged and the rest still run.
    /// </summary>
    internal void RaiseCompleted(EngineLog? log)
    {
        var handlers = completedHandlers;
        completedHandlers = null;
        if (handlers == null) return;
        foreach (Action<WebRequestAsyncOperation> h in handlers.GetInvocationList())
        {
            try { h(this); }
            catch (Exception e) { log?.Exception(e, $"Completion handler for {WebRequest.Redacted(webRequest.url)}"); }
        }
    }

    object? IEnumerator.Current => null;
    bool IEnumerator.MoveNext() => !isDone;
    void IEnumerator.Reset() { }
}

public class DownloadHandler
{
    private byte[] bytes = Array.Empty<byte>();
    private string? charset;
    private string? decoded;

    public bool isDone { get; private set; }

    /// <summary>The body; empty until the request is done.</summary>
    public byte[] data => bytes;

    /// <summary>The body as text, in the charset the server named (UTF-8 otherwise).</summary>
    public string text => decoded ??= Decode();

    internal virtual void Fill(byte[] body, string? bodyCharset, DownloadedImage? image)
    {
        bytes = body;
        charset = bodyCharset;
        // Text read before the end was cached as an empty string; kept, it would hide the body.
        decoded = null;
        isDone = true;
    }

    private string Decode()
    {
        // UTF-8 stays in use when the charset is missing or its name is unknown. Quotes are
        // trimmed because a header may carry the name quoted.
        Encoding enc = Encoding.UTF8;
        if (!string.IsNullOrEmpty(charset))
            try { enc = Encoding.GetEncoding(charset.Trim('"')); } catch (ArgumentException) { }
        ReadOnlySpan<byte> b = bytes;
        // GetString would keep the byte order mark as an invisible first character in the text, so
        // its three bytes are skipped. data still has them.
        if (enc is UTF8Encoding && b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF) b = b.Slice(3);
        return enc.GetString(b);
    }
}

public sealed class DownloadHandlerTexture : DownloadHandler
{
    /// <summary>The decoded image; null until done, or when the body was not a usable PNG.</summary>
    public DownloadedImage? texture { get; private set; }

    /// <summary>
    /// Null for a request not made by GetTexture, since its handler is a plain DownloadHandler.
    /// </summary>
    public static DownloadedImage? GetContent(WebRequest request) => request.downloadHandlerTexture?.texture;

    internal override void Fill(byte[] body, string? bodyCharset, DownloadedImage? image)
    {
        base.Fill(body, bodyCharset, image);
        texture = image;
    }
}
