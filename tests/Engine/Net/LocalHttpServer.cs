/*
 * Runs a small HTTP server inside the test process, accepting requests in a background loop and
 * handing each to the test's handler on its own task, so a stalled handler does not hold up the
 * next request.
 */
using System.Net;
using System.Net.Sockets;

namespace Canvasbeat.Engine.Tests.Net;

/// <summary>An HttpListener on 127.0.0.1 at a free port, answering every request with <c>handler</c>.</summary>
public sealed class LocalHttpServer : IAsyncDisposable
{
    private readonly HttpListener m_listener = new();
    private readonly CancellationTokenSource m_stop = new();
    private readonly Task m_loop;

    public LocalHttpServer(Func<HttpListenerContext, CancellationToken, Task> handler)
    {
        // Binding to port 0 makes the system pick a free port, which is read back and released for
        // the listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Url = $"http://127.0.0.1:{port}/";
        m_listener.Prefixes.Add(Url);
        m_listener.Start();
        m_loop = Task.Run(async () =>
        {
            while (!m_stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try { context = await m_listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                _ = Task.Run(async () =>
                {
                    // A handler that throws, including one cancelled by the stop token, has its
                    // connection aborted, so the client is not left waiting for an answer.
                    try { await handler(context, m_stop.Token); }
                    catch (Exception) { context.Response.Abort(); }
                });
            }
        });
    }

    public string Url { get; }

    public async ValueTask DisposeAsync()
    {
        // Cancelling releases handlers that wait on the token, and closing makes the pending
        // GetContextAsync throw, which ends the loop awaited below.
        m_stop.Cancel();
        m_listener.Close();
        await m_loop.WaitAsync(TimeSpan.FromSeconds(5));
    }
}
