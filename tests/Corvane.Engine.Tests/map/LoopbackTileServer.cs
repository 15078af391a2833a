/*
 * Runs an HTTP listener on a free loopback port and answers from a background task, one request
 * after another. The request list is shared between that task and the test thread, so both sides
 * lock it.
 */
using System.Net;

namespace Corvane.Engine.Tests.Map;

/// <summary>A tile server on the loopback address answering every request with one status and body.</summary>
internal sealed class LoopbackTileServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly List<string> requests = [];

    public LoopbackTileServer(int status, byte[] body)
    {
        // Port 0 makes the system pick a free port; the probe must stop before the listener can
        // take it.
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Template = $"http://127.0.0.1:{port}/tiles/{{z}}/{{x}}/{{y}}.png";
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext context;
                // Closing the listener makes the pending wait throw, which ends the task.
                try { context = await listener.GetContextAsync(); } catch (Exception) { return; }
                // Counted before the answer goes out, so a client holding its answer is already in
                // RequestCount.
                lock (requests) requests.Add(context.Request.Url!.AbsolutePath);
                context.Response.StatusCode = status;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
        });
    }

    /// <summary>The tile address template that reaches this server.</summary>
    public string Template { get; }

    public int RequestCount
    {
        get { lock (requests) return requests.Count; }
    }

    public void Dispose() => listener.Close();
}
