/*
 * Provides two local servers for web request tests. TestHttpServer runs a background loop that
 * hands one request at a time to the handler and then closes the response, so handlers need not do
 * it. SilentServer accepts connections but sends nothing, which leaves a client waiting until it
 * gives up. Disposing either one ends its loop.
 */
using System;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;

namespace Voltwarden.Engine.Tests;

/// <summary>A real HTTP server on 127.0.0.1 that answers every request with <c>handler</c>.</summary>
public sealed class TestHttpServer : IDisposable
{
    private readonly HttpListener listener;
    private readonly Action<HttpListenerContext> handler;
    private readonly Task loop;

    public TestHttpServer(Action<HttpListenerContext> handler)
    {
        this.handler = handler;
        // Another process can take the port between FreePort and Start, so a failed start is
        // retried with a new port. The sixth failure is thrown.
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            var l = new HttpListener();
            l.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                l.Start();
                listener = l;
                Url = $"http://127.0.0.1:{port}/";
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { l.Close(); }
        }
        loop = Task.Run(Serve);
    }

    public string Url { get; }

    public static int FreePort()
    {
        // Port 0 asks the system for any free port. Once the probe stops, nothing listens there.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext ctx;
            // Stopping the listener makes this wait throw, which is how Dispose ends the loop.
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            // A failing handler shows up in the test as status 599 instead of killing the loop.
            try { handler(ctx); }
            catch (Exception) { ctx.Response.StatusCode = 599; }
            try { ctx.Response.Close(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try { loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}

/// <summary>Accepts connections and never says a word.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();

    public SilentServer()
    {
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/slow";
        _ = Task.Run(async () =>
        {
            // Keeps the clients referenced, so that their connections stay open until the server
            // stops.
            var held = new System.Collections.Generic.List<TcpClient>();
            try { while (true) held.Add(await listener.AcceptTcpClientAsync(stop.Token)); }
            catch (Exception) { foreach (var c in held) c.Dispose(); }
        });
    }

    public string Url { get; }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
