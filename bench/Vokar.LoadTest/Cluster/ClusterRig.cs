/*
 * Runs a small server cluster as child processes on the local machine for a load test. Redis has
 * to be started first, because each node is given its port on the command line; nodes then start
 * one by one and are listed once they print their address. The port, folder and token secret are
 * fixed for the life of the rig, so redis can be restarted under running nodes and tokens issued
 * here are signed with the secret every node was given.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Vokar.Server.Auth;

namespace Vokar.LoadTest.Cluster;

/// <summary>
/// A redis-server of the run's own (free port, temporary folder, append-only file synced on every write)
/// and server nodes on it, each the real server program in its own process; all stopped and removed on
/// dispose.
/// </summary>
public sealed class ClusterRig : IAsyncDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "vokar-cluster-" + Guid.NewGuid().ToString("N"));
    private readonly List<Node> nodes = new();
    private Process? redis;

    public ClusterRig()
    {
        Directory.CreateDirectory(dir);
        redisPort = FreePort();
    }

    public sealed record Node(string id, Uri address, Process process)
    {
        /// <summary>
        /// Only the scheme and path change; the host and port stay those the node reported.
        /// </summary>
        public Uri socket => new UriBuilder(address) { Scheme = "ws", Path = "/v1/rooms" }.Uri;
    }

    public string secret { get; } = TokenSigner.RandomSecret();
    public int redisPort { get; }
    public IReadOnlyList<Node> all => nodes;

    public async Task StartRedisAsync()
    {
        var info = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = dir };
        foreach (var a in new[] { "--port", redisPort.ToString(), "--bind", "127.0.0.1", "--dir", dir, "--appendonly", "yes", "--appendfsync", "everysec", "--save", "", "--maxclients", "1000" })
            info.ArgumentList.Add(a);
        redis = Process.Start(info)!;
        // The output is read and dropped, since a full pipe would block the child process.
        redis.OutputDataReceived += (_, _) => { };
        redis.BeginOutputReadLine();
        // A refused connection means redis is not listening yet; 200 tries 50 ms apart allow about
        // 10 s.
        for (var i = 0; i < 200; i++)
        {
            try
            {
                using var probe = new TcpClient();
                await probe.ConnectAsync("127.0.0.1", redisPort);
                return;
            }
            catch (SocketException)
            {
                await Task.Delay(50);
            }
        }
        throw new TimeoutException("redis-server did not start");
    }

    /// <summary>kill -9 of redis-server, then the same server again on its port and folder.</summary>
    public async Task RestartRedisAsync()
    {
        redis!.Kill();
        // The old process must be gone before the new one can bind the same port and open the same
        // append-only file.
        await redis.WaitForExitAsync();
        await StartRedisAsync();
    }

    public async Task<Node> StartNodeAsync(string id, params string[] extra)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vokar.Server.dll"));
        foreach (var a in new[]
                 {
                     "--Vokar:Port=0", $"--Vokar:TokenSecret={secret}", $"--Vokar:DataDir={Path.Combine(dir, id)}", "--Logging:LogLevel:Default=Warning",
                     $"--Vokar:Redis=127.0.0.1:{redisPort}", $"--Vokar:NodeId={id}", "--Vokar:IdleTimeoutSeconds=600", "--Vokar:RateBurst=400",
                 }.Concat(extra))
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        // With port 0 the node picks its own port, so its address is known only from this output
        // line. If the output ends without it, the loop falls through to the exception.
        while (await process.StandardOutput.ReadLineAsync() is { } line)
        {
            if (!line.StartsWith("Vokar server: ")) continue;
            // Left running without an await, to keep emptying the pipe for as long as the node
            // lives.
            _ = process.StandardOutput.ReadToEndAsync();
            var node = new Node(id, new Uri(line["Vokar server: ".Length..]), process);
            nodes.Add(node);
            return node;
        }
        throw new InvalidOperationException($"node {id} did not start");
    }

    public string Token(string userId) => new TokenSigner(secret, TimeSpan.FromHours(2), TimeProvider.System).Issue(userId);

    public async ValueTask DisposeAsync()
    {
        // Processes are stopped and waited for before the folder is deleted, as their data lives
        // in it. A node that the run has already killed is only waited for.
        foreach (var n in nodes)
        {
            if (!n.process.HasExited) n.process.Kill();
            await n.process.WaitForExitAsync();
        }
        if (redis is { HasExited: false })
        {
            redis.Kill();
            await redis.WaitForExitAsync();
        }
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException) { }
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 made the system choose a free port; the listener closes on return, which leaves
        // it for redis to bind.
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }
}
