/*
 * Serves canned HTTP answers from a raw TcpListener, so that the code under test talks to a real
 * socket. The constructor starts to listen and launches AcceptLoop, which hands each connection to
 * a Serve task of its own; Serve reads one request head, looks its path up, and answers or holds
 * the connection. The route table, the silent paths, the held clients and the request log are
 * shared by the test and those tasks, so all of them are used under the lock on routes. Routes can
 * be added while the server runs. Dispose stops the loop and closes the held connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vokar.Tests.Shared;

/// <summary>
/// A minimal HTTP/1.1 server on 127.0.0.1 and a free port: each path maps to a status and a body, or to
/// silence (the connection is accepted and never answered).
/// </summary>
internal sealed class TinyHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Dictionary<string, (int status, string reason, byte[] body)> routes = new();
    private readonly HashSet<string> silent = new();
    /// <summary>
    /// Connections to silent paths stay open in here until Dispose, so their callers see neither an
    /// answer nor a close.
    /// </summary>
    private readonly List<TcpClient> held = new();
    private readonly CancellationTokenSource stop = new();
    private readonly List<string> requested = new();

    public TinyHttpServer()
    {
        listener.Start();
        // The listener asked for port 0, so the number the system picked is known only after
        // Start.
        port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int port { get; }

    /// <summary>The paths asked for so far, in arrival order.</summary>
    public string[] requests
    {
        get
        {
            lock (routes) return requested.ToArray();
        }
    }

    public string Url(string path) => $"http://127.0.0.1:{port}{path}";

    public TinyHttpServer Route(string path, int status, string reason, byte[] body)
    {
        lock (routes) routes[path] = (status, reason, body);
        return this;
    }

    public TinyHttpServer Silent(string path)
    {
        lock (routes) silent.Add(path);
        return this;
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            var stream = client.GetStream();
            var request = new StringBuilder();
            var buffer = new byte[4096];
            // A request head may arrive in several reads, so the text gathers until the blank line
            // that ends it.
            while (!request.ToString().Contains("\r\n\r\n"))
            {
                var n = await stream.ReadAsync(buffer, stop.Token);
                if (n == 0) return;
                request.Append(Encoding.ASCII.GetString(buffer, 0, n));
            }
            // "GET /a HTTP/1.1" splits into "GET", "/a" and "HTTP/1.1"; index 1 is the target,
            // with its query string if it has one.
            var path = request.ToString().Split(' ')[1];
            (int status, string reason, byte[] body) route;
            lock (routes)
            {
                // Noted before the answer is sent, so a caller that has its response already finds
                // the path in requests.
                requested.Add(path);
                if (silent.Contains(path))
                {
                    held.Add(client);
                    return;
                }
                route = routes.TryGetValue(path, out var r) ? r : (404, "Not Found", "missing"u8.ToArray());
            }
            var head = $"HTTP/1.1 {route.status} {route.reason}\r\nContent-Length: {route.body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
            await stream.WriteAsync(route.body, stop.Token);
            await stream.FlushAsync(stop.Token);
            client.Dispose();
        }
        catch (Exception)
        {
            client.Dispose();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (routes)
        {
            foreach (var c in held) c.Dispose();
        }
    }

    /// <summary>A port on 127.0.0.1 that nothing listens on (bound and released at once).</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var p = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return p;
    }
}
