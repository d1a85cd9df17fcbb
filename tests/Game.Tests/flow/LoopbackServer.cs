/*
 * Serves canned HTTP replies to download tests from a background task that the constructor starts.
 * The loop handles one request at a time: it records the path, asks the reply delegate for a
 * status, body and delay, then answers. Dispose cancels the token that the loop shares, which ends
 * a wait for a request as well as a running delay.
 */
using System.Net;
using System.Net.Sockets;

namespace Overtake.Game.Tests;

/// <summary>A tiny HTTP server on 127.0.0.1 for download tests; every request gets the reply the test chose.</summary>
internal sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly CancellationTokenSource stop = new();
    readonly Task loop;

    public LoopbackServer(Func<string, (int status, byte[] body, TimeSpan delay)> reply)
    {
        int port = FreePort();
        BaseUrl = "http://127.0.0.1:" + port;
        listener.Prefixes.Add(BaseUrl + "/");
        listener.Start();
        loop = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try { context = await listener.GetContextAsync().WaitAsync(stop.Token); }
                catch { return; }
                var path = context.Request.Url!.AbsolutePath;
                // The loop adds from its own task, so a test reading the list while requests may
                // still arrive needs this same lock.
                lock (Paths) Paths.Add(path);
                var (status, body, delay) = reply(path);
                try
                {
                    if (delay > TimeSpan.Zero) await Task.Delay(delay, stop.Token);
                    context.Response.StatusCode = status;
                    context.Response.ContentLength64 = body.Length;
                    await context.Response.OutputStream.WriteAsync(body, stop.Token);
                    context.Response.Close();
                }
                catch { try { context.Response.Abort(); } catch { } }
            }
        });
    }

    public string BaseUrl { get; }

    public List<string> Paths { get; } = new();

    static int FreePort()
    {
        // Port 0 makes the system pick an unused port; it is read back because the listener prefix
        // needs a concrete number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch { }
        // The wait is bounded, so a reply that hangs cannot block the test run for more than two
        // seconds.
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch { }
    }
}
