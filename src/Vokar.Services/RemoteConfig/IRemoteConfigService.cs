namespace Vokar.Services.RemoteConfig;

/// <summary>How a fetch of remote values ended.</summary>
public enum FetchStatus
{
    Succeeded,
    Faulted,
    Cancelled,
}

/// <summary>A remote value as the service holds it; read as a 64-bit integer or a boolean.</summary>
public readonly record struct ConfigValue(string? raw, ValueSource source)
{
    /// <summary>The value as a whole number; 0 when it is not one.</summary>
    public long LongValue =>
        raw != null && long.TryParse(raw, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? v
            : raw != null && double.TryParse(raw, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) && double.IsFinite(d)
                ? (long)Math.Clamp(Math.Truncate(d), long.MinValue, long.MaxValue)
                : 0;

    /// <summary>The value as a boolean ("true"/"1"/"yes"/"on" are true).</summary>
    public bool BooleanValue => raw != null && (raw.Equals("true", StringComparison.OrdinalIgnoreCase) || raw == "1" ||
        raw.Equals("yes", StringComparison.OrdinalIgnoreCase) || raw.Equals("on", StringComparison.OrdinalIgnoreCase));

    public string StringValue => raw ?? "";
}

/// <summary>Where a value came from.</summary>
public enum ValueSource
{
    Static,
    Default,
    Remote,
}

/// <summary>
/// Remote configuration: registered defaults, a developer-mode setting, a fetch that completes off the
/// main thread, activation of the fetched values, and reads of a key.
/// </summary>
public interface IRemoteConfigService
{
    /// <summary>Registers the in-app defaults (32-bit integers and booleans), replacing earlier ones.</summary>
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Developer mode: no fetch throttling.</summary>
    bool developerMode { get; set; }

    /// <summary>Fetches the remote values; the task completes on a worker thread.</summary>
    Task<FetchStatus> FetchAsync(CancellationToken cancellation = default);

    /// <summary>Makes the last fetched values the ones reads return; false when nothing new was fetched.</summary>
    bool Activate();

    /// <summary>The activated remote value of a key, else its default, else an empty static value.</summary>
    ConfigValue GetValue(string key);
}
