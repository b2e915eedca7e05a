/*
 * Plays the remote platform for tests over real sockets, one request per connection. The
 * constructor starts listening and an accept thread, which gives each client its own thread. That
 * thread reads the request, records it in Seen, then asks Answer and, if that gives null, Decide
 * what to send back. Both callbacks and Clock therefore run off the test's thread, and the state
 * they share with it must stand concurrent use. Dispose ends the accept loop and closes the
 * connections left hanging.
 */
using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;

namespace Voltwarden.Tests.Platform;

/// <summary>What the server does with one request.</summary>
public enum Reply { Ok, ServerError, NotFound, Hang, Drop }

/// <summary>A whole answer of the test's own making (an image, say).</summary>
public sealed record Served(string Status, string ContentType, byte[] Body);

/// <summary>
/// GameTime is read from Clock once the body is in, so it marks the arrival of the whole request.
/// Header names are looked up without regard to case.
/// </summary>
public sealed record SeenRequest(string Method, string Path, Dictionary<string, string> Headers, string Body, double GameTime);

/// <summary>A real HTTP/1.1 server on 127.0.0.1 that records what arrives and answers as told.</summary>
public sealed class LoopbackServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers do not collide; Root reports the one
    /// chosen.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Clients answered with Hang, kept open until Dispose. Connection threads add to it, hence the
    /// lock around each use.
    /// </summary>
    private readonly List<TcpClient> held = new();
    /// <summary>
    /// Connections being served now and the highest number reached, both changed by several threads
    /// through Interlocked.
    /// </summary>
    private int open, maxOpen;

    public ConcurrentQueue<SeenRequest> Seen { get; } = new();
    public Func<SeenRequest, Reply> Decide { get; set; } = _ => Reply.Ok;
    public Func<double> Clock { get; set; } = () => 0;
    /// <summary>Consulted before <see cref="Decide"/>; runs on the connection's own thread, so it may block.</summary>
    public Func<SeenRequest, Served?> Answer { get; set; } = _ => null;
    public int MaxConcurrent => Volatile.Read(ref maxOpen);

    public LoopbackServer()
    {
        listener.Start();
        new Thread(AcceptLoop) { IsBackground = true }.Start();
    }

    public string Root => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>
    /// Ends when Dispose stops the listener, because the blocked accept then throws.
    /// </summary>
    private void AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = listener.AcceptTcpClient(); }
            catch (Exception) { return; }
            new Thread(() => Serve(client)) { IsBackground = true }.Start();
        }
    }

    private void Serve(TcpClient client)
    {
        int now = Interlocked.Increment(ref open);
        int seen;
        // Raises the peak without a lock. With now at 3 and a peak of 2 it swaps in 3; if another
        // thread has set 4 meanwhile, the swap fails, 4 is read again and the loop ends.
        while ((seen = Volatile.Read(ref maxOpen)) < now && Interlocked.CompareExchange(ref maxOpen, now, seen) != seen) { }
        bool keep = false;
        try
        {
            var stream = client.GetStream();
            var request = Read(stream);
            // The client closed before finishing its headers; such a connection is not recorded in
            // Seen.
            if (request == null) return;
            // Recorded before the answer is chosen, so tests also see requests that are dropped,
            // left hanging or still blocked.
            Seen.Enqueue(request);
            if (Answer(request) is Served own)
            {
                Write(stream, own.Status, own.ContentType, own.Body);
                return;
            }
            switch (Decide(request))
            {
                // The client gets no reply but stays connected. The finally block still lowers the
                // open count, so hanging connections do not add to MaxConcurrent.
                case Reply.Hang: keep = true; lock (held) held.Add(client); return;
                // The finally block closes the socket with nothing written, so the caller sees the
                // connection end without a status.
                case Reply.Drop: return;
                case Reply.Ok: Write(stream, "200 OK", "{\"ok\":true,\"path\":\"" + request.Path + "\"}"); break;
                case Reply.ServerError: Write(stream, "500 Internal Server Error", "{\"code\":10802}"); break;
                case Reply.NotFound: Write(stream, "404 Not Found", "{\"code\":10704}"); break;
            }
        }
        catch (IOException) { }
        finally
        {
            Interlocked.Decrement(ref open);
            if (!keep) client.Dispose();
        }
    }

    /// <summary>
    /// Reads one byte at a time up to the blank line, so that no part of the body is swallowed with
    /// the headers. Returns null if the stream ends before that.
    /// </summary>
    private SeenRequest? Read(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (stream.Read(one, 0, 1) == 0) return null;
            head.Append((char)one[0]);
        }
        var lines = head.ToString().Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':');
            headers[lines[i][..colon].Trim()] = lines[i][(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out var l) ? int.Parse(l) : 0;
        var body = new byte[length];
        int got = 0;
        // One read may return less than asked for. If the client stops early, only the bytes that
        // came are decoded.
        while (got < length)
        {
            int n = stream.Read(body, got, length - got);
            if (n == 0) break;
            got += n;
        }
        return new SeenRequest(first[0], first[1], headers, Encoding.UTF8.GetString(body, 0, got), Clock());
    }

    private static void Write(NetworkStream stream, string status, string body)
        => Write(stream, status, "application/json", Encoding.UTF8.GetBytes(body));

    private static void Write(NetworkStream stream, string status, string contentType, byte[] bytes)
    {
        // Content-Length counts bytes, not characters, and "Connection: close" tells the client to
        // open a new connection for its next request.
        var head = $"HTTP/1.1 {status}\r\nContent-Type: {contentType}\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n";
        stream.Write(Encoding.ASCII.GetBytes(head));
        stream.Write(bytes);
        stream.Flush();
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held) foreach (var c in held) c.Dispose();
    }
}
