using StackExchange.Redis;

namespace Vokar.Server.Cluster;

/// <summary>
/// This node's link to the shared Redis: one multiplexer (it reconnects by itself and restores its
/// subscriptions), the node's id, and its heartbeat key with a time to live, so the other nodes can tell
/// when it died. Every key the nodes share starts with <see cref="Prefix"/>.
/// </summary>
public sealed class RedisLink : IDisposable
{
    public const string Prefix = "vokar:";

    private readonly CancellationTokenSource stop = new();
    private readonly ILogger<RedisLink> log;
    private readonly TimeSpan ttl;
    private readonly TimeSpan beat;
    private bool wasDown;

    public RedisLink(ServerOptions options, ILogger<RedisLink> log)
    {
        this.log = log;
        // Every start is a node of its own: a node restarted under the same name must not look like the
        // host of the rooms its earlier run left in the directory.
        var start = Guid.NewGuid().ToString("N")[..8];
        nodeId = string.IsNullOrEmpty(options.NodeId) ? start : options.NodeId + "-" + start;
        ttl = TimeSpan.FromSeconds(options.NodeTtlSeconds);
        beat = TimeSpan.FromSeconds(options.HeartbeatSeconds);
        var config = ConfigurationOptions.Parse(options.Redis);
        config.AbortOnConnectFail = false;
        config.ConnectTimeout = 3000;
        config.SyncTimeout = 3000;
        config.AsyncTimeout = 3000;
        config.ReconnectRetryPolicy = new LinearRetry(500);
        // While Redis is away a request is refused at once rather than held: a player retries, a held one just waits.
        config.BacklogPolicy = BacklogPolicy.FailFast;
        config.ClientName = "vokar-" + nodeId;
        redis = ConnectionMultiplexer.Connect(config);
        redis.ConnectionFailed += (_, e) => log.LogWarning("Redis connection lost ({Failure}): shared rooms and stores wait for it", e.FailureType);
        redis.ConnectionRestored += (_, _) => log.LogInformation("Redis connection restored");
        if (!redis.IsConnected) throw new ServerConfigurationException($"Vokar:Redis '{options.Redis}' cannot be reached.");
        CheckPersistence();
        Beat();
        _ = BeatingAsync();
    }

    /// <summary>This node's id, unique among the nodes on one Redis: the configured name (if any) and a part new at every start.</summary>
    public string nodeId { get; }

    public ConnectionMultiplexer redis { get; }

    /// <summary>Seconds between this node's heartbeats (a peer is dead only when it missed more than one).</summary>
    public double heartbeatSeconds => beat.TotalSeconds;

    public IDatabase db => redis.GetDatabase();

    /// <summary>The heartbeat key of a node.</summary>
    public static string NodeKey(string node) => Prefix + "node:" + node;

    /// <summary>The nodes among these whose heartbeat has expired; null when Redis cannot be asked now (nobody is declared dead on a guess).</summary>
    public async Task<List<string>?> FindDeadAsync(IReadOnlyCollection<string> nodes)
    {
        if (nodes.Count == 0) return [];
        try
        {
            var batch = db.CreateBatch();
            var checks = nodes.Select(n => (n, batch.KeyExistsAsync(NodeKey(n)))).ToList();
            batch.Execute();
            var dead = new List<string>();
            foreach (var (n, alive) in checks)
            {
                if (!await alive) dead.Add(n);
            }
            return dead;
        }
        catch (Exception e) when (e is RedisException or TimeoutException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try
        {
            // A node that stops on purpose leaves at once instead of after its time to live.
            db.KeyDelete(NodeKey(nodeId));
        }
        catch (Exception e) when (e is RedisException or TimeoutException) { }
        redis.Dispose();
    }

    private void Beat() => db.StringSet(NodeKey(nodeId), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), ttl);

    private async Task BeatingAsync()
    {
        using var timer = new PeriodicTimer(beat);
        try
        {
            while (await timer.WaitForNextTickAsync(stop.Token))
            {
                try
                {
                    await db.StringSetAsync(NodeKey(nodeId), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(), ttl);
                    if (wasDown) log.LogInformation("Node {Node} heartbeat resumed", nodeId);
                    wasDown = false;
                }
                catch (Exception e) when (e is RedisException or TimeoutException)
                {
                    if (!wasDown) log.LogWarning("Node {Node} heartbeat failed: {Error}", nodeId, e.Message);
                    wasDown = true;
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    private void CheckPersistence()
    {
        try
        {
            var info = (string?)db.Execute("INFO", "persistence") ?? "";
            if (!info.Contains("aof_enabled:1", StringComparison.Ordinal)) log.LogWarning("Redis runs without its append-only file: a Redis restart may lose accounts and scores (set appendonly yes)");
        }
        catch (RedisException)
        {
            // INFO may be refused on a managed Redis; persistence is then its operator's business.
        }
    }
}
