namespace Vokar.Server;

/// <summary>
/// Everything an operator can set, bound from the "Vokar" section of appsettings.json, environment
/// variables (VOKAR__PORT, VOKAR__TOKENSECRET, ...) or the command line (--Vokar:Port=5080).
/// </summary>
public sealed class ServerOptions
{
    public const string Section = "Vokar";

    /// <summary>TCP port on 127.0.0.1; 0 picks a free one (tests).</summary>
    public int Port { get; set; } = 5080;

    /// <summary>Secret that signs guest tokens. Required unless <see cref="DevSecret"/> is set.</summary>
    public string TokenSecret { get; set; } = "";

    /// <summary>Development only: generate a random token secret for this run when none is set.</summary>
    public bool DevSecret { get; set; }

    /// <summary>Token an operator presents to edit content packs and values; empty = operator edits are refused.</summary>
    public string OperatorToken { get; set; } = "";

    /// <summary>Folder of the server's database, values file, content packs and ingest files.</summary>
    public string DataDir { get; set; } = "server-data";

    /// <summary>A folder with content/ (packs) and pictures/ copied into a data folder that has no content yet; empty = none.</summary>
    public string SeedFrom { get; set; } = "";

    /// <summary>Hours a guest token stays valid.</summary>
    public double TokenHours { get; set; } = 24 * 30;

    /// <summary>Redis HOST:PORT (or a StackExchange.Redis configuration) that nodes share rooms, accounts and scores through; empty = this node alone.</summary>
    public string Redis { get; set; } = "";

    /// <summary>This node's id among the nodes on one Redis; empty = a random one per start.</summary>
    public string NodeId { get; set; } = "";

    /// <summary>Seconds a node's heartbeat lives in Redis; a node silent that long is taken for dead.</summary>
    public double NodeTtlSeconds { get; set; } = 3;

    /// <summary>Seconds between a node's heartbeats.</summary>
    public double HeartbeatSeconds { get; set; } = 1;

    /// <summary>Largest accepted frame or request body, in bytes.</summary>
    public int MaxMessageBytes { get; set; } = 4096;

    /// <summary>Messages a connection may send at once before the sustained rate applies.</summary>
    public int RateBurst { get; set; } = 40;

    /// <summary>Messages per second a connection may send on average.</summary>
    public double RatePerSecond { get; set; } = 20;

    /// <summary>Seconds a client may stay silent before it is dropped (clients ping well within it).</summary>
    public double IdleTimeoutSeconds { get; set; } = 10;

    /// <summary>Seconds a new socket has to say hello.</summary>
    public double HelloTimeoutSeconds { get; set; } = 5;

    /// <summary>Longest nickname, display name and chat message, in characters.</summary>
    public int MaxNickNameLength { get; set; } = 512;
    public int MaxDisplayNameLength { get; set; } = 32;
    public int MaxChatLength { get; set; } = 500;
}
