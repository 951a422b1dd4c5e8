/*
 * Derives each path by joining a fixed name to the data folder; nothing is created or checked
 * here, so callers make the folders they need, as ServerApp does for pictures.
 */
namespace Vokar.Server;

/// <summary>Where the server keeps its files, all inside one data folder.</summary>
public sealed class ServerPaths(string dataDir)
{
    public string dataDir { get; } = dataDir;
    public string database => Path.Combine(dataDir, "vokar.db");
    public string remoteConfig => Path.Combine(dataDir, "remote-config.json");
    public string contentDir => Path.Combine(dataDir, "content");
    public string picturesDir => Path.Combine(dataDir, "pictures");
    public string analytics => Path.Combine(dataDir, "analytics.jsonl");
    public string appEvents => Path.Combine(dataDir, "app-events.jsonl");
}
