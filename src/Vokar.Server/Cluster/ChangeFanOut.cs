using System.Text.Json;
using StackExchange.Redis;
using Vokar.Server.Content;
using Vokar.Server.Storage;

namespace Vokar.Server.Cluster;

/// <summary>
/// An operator's edit of the values file or of a content pack, made on any node, reaches every node:
/// the edit is kept in Redis (a node that starts later takes it up) and announced on a channel; each
/// other node writes it into its own data folder, where its content streams and value fetches see it.
/// </summary>
public sealed class ChangeFanOut : IDisposable
{
    private const string Channel = RedisLink.Prefix + "changes";
    private const string ConfigKey = RedisLink.Prefix + "config";
    private const string ContentKey = RedisLink.Prefix + "content";

    private readonly RedisLink link;
    private readonly ServerPaths paths;
    private readonly ContentPacks packs;
    private readonly ILogger<ChangeFanOut> log;
    private readonly ISubscriber bus;

    public ChangeFanOut(RedisLink link, ServerPaths paths, ContentPacks packs, ILogger<ChangeFanOut> log)
    {
        this.link = link;
        this.paths = paths;
        this.packs = packs;
        this.log = log;
        bus = link.redis.GetSubscriber();
        bus.Subscribe(RedisChannel.Literal(Channel)).OnMessage(m => Take((string)m.Message!));
        CatchUp();
    }

    private sealed record Change(string from, string kind, string path, string json);

    /// <summary>The operator replaced the values file on this node.</summary>
    public void ConfigReplaced(string json)
    {
        link.db.StringSet(ConfigKey, json);
        Announce(new Change(link.nodeId, "config", "", json));
    }

    /// <summary>The operator replaced a content pack on this node.</summary>
    public void ContentReplaced(string path, string json)
    {
        link.db.HashSet(ContentKey, path, json);
        Announce(new Change(link.nodeId, "content", path, json));
    }

    public void Dispose() => bus.Unsubscribe(RedisChannel.Literal(Channel));

    private void Announce(Change change) => bus.Publish(RedisChannel.Literal(Channel), JsonSerializer.Serialize(change));

    private void CatchUp()
    {
        var config = link.db.StringGet(ConfigKey);
        if (config.HasValue) Apply(new Change("", "config", "", config!));
        foreach (var entry in link.db.HashGetAll(ContentKey)) Apply(new Change("", "content", entry.Name!, entry.Value!));
    }

    private void Take(string text)
    {
        try
        {
            var change = JsonSerializer.Deserialize<Change>(text);
            if (change != null && change.from != link.nodeId) Apply(change);
        }
        catch (JsonException e)
        {
            log.LogError("Unreadable change announcement dropped: {Error}", e.Message);
        }
    }

    private void Apply(Change change)
    {
        if (change.kind == "config")
        {
            if (Config.ConfigEndpoints.Check(change.json) is { } why)
            {
                log.LogError("A shared values file was refused: {Error}", why);
                return;
            }
            AtomicFile.Write(paths.remoteConfig, change.json);
            log.LogInformation("Values file taken from node {Node}", change.from);
            return;
        }
        if (ContentPacks.Normalize(change.path) is not { } path)
        {
            log.LogError("A shared content pack with a bad path was refused: {Path}", change.path);
            return;
        }
        var error = packs.Replace(path, change.json);
        if (error != null) log.LogError("A shared content pack {Path} was refused: {Error}", path, error);
        else log.LogInformation("Content pack {Path} taken from node {Node}", path, change.from);
    }
}
