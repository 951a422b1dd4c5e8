/*
 * Reads tuning values from a JSON file and serves them as text, with registered defaults behind
 * them. Values move through three maps: SetDefaults fills the defaults, FetchAsync parses the file
 * into a pending map, and Activate promotes that map to the one GetValue looks in first. A fetch
 * alone therefore changes no read until Activate is called. A failed or cancelled fetch leaves all
 * three maps as they were. One lock guards the map references, and a map is filled before it is
 * published and not modified afterwards.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Vokar.Engine;

namespace Vokar.Services.RemoteConfig;

/// <summary>
/// Remote configuration on one machine: values are fetched from an operator's JSON file (an object of
/// key to number, boolean or string), so tuning changes without a rebuild. A missing or unreadable file
/// is a failed fetch and the defaults stay in force. Safe to read from the main thread while a fetch runs.
/// </summary>
public sealed class EmbeddedRemoteConfig : IRemoteConfigService
{
    private readonly object gate = new();
    private readonly string? valuesPath;
    private readonly Logger? log;
    private readonly TimeSpan latency;
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    /// <summary>
    /// Null means nothing is waiting to be activated; an empty map is still a successful fetch of
    /// an object without keys.
    /// </summary>
    private Dictionary<string, string>? fetched;

    /// <summary>A service reading remote values from <paramref name="valuesPath"/> (null: every fetch fails).</summary>
    public EmbeddedRemoteConfig(string? valuesPath, Logger? log = null, TimeSpan? latency = null)
    {
        this.valuesPath = valuesPath;
        this.log = log;
        this.latency = latency ?? TimeSpan.Zero;
    }

    public bool developerMode { get; set; }

    public void SetDefaults(IReadOnlyDictionary<string, object> values)
    {
        // The new map is built outside the lock and swapped in whole, so a reader sees either the
        // old defaults or the new ones, never a mixture.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in values) map[key] = Format(value);
        lock (gate) defaults = map;
    }

    public async Task<FetchStatus> FetchAsync(CancellationToken cancellation = default)
    {
        try
        {
            await Task.Run(async () =>
            {
                if (latency > TimeSpan.Zero) await Task.Delay(latency, cancellation).ConfigureAwait(false);
                // With zero latency there is no delay to notice the token, so it is checked here
                // before the file is touched.
                cancellation.ThrowIfCancellationRequested();
            }, cancellation).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return FetchStatus.Cancelled;
        }
        if (valuesPath == null || !File.Exists(valuesPath))
        {
            log?.Info($"Remote configuration: no values file{(valuesPath == null ? "" : " at " + valuesPath)}; defaults stay in force.");
            return FetchStatus.Faulted;
        }
        try
        {
            var text = await File.ReadAllTextAsync(valuesPath, cancellation).ConfigureAwait(false);
            if (EngineJson.Parse(text, out var why, source: valuesPath, log: log) is not JsonObject root)
                throw new JsonException(why ?? "the top level is not an object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (name, value) in root)
            {
                // Everything is kept as text: 12 becomes "12", true becomes "true", and an array
                // or object becomes its JSON text. A JSON null arrives as a null node and is
                // stored as "null", so the key still counts as remote and hides its default.
                values[name] = value?.GetValueKind() switch
                {
                    JsonValueKind.String => value.GetValue<string>(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    null => "null",
                    _ => value.ToJsonString(),
                };
            }
            // Published only after the whole file has parsed. A second fetch before Activate
            // replaces the first one's values.
            lock (gate) fetched = values;
            return FetchStatus.Succeeded;
        }
        catch (OperationCanceledException)
        {
            return FetchStatus.Cancelled;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            log?.Warning($"Remote configuration: values file {valuesPath} could not be read ({e.Message}); defaults stay in force.");
            return FetchStatus.Faulted;
        }
    }

    public bool Activate()
    {
        lock (gate)
        {
            if (fetched == null) return false;
            // Replaces the whole map rather than merging: if the old file had keys a and b and the
            // new one only a, then b goes back to its default.
            active = fetched;
            // Clearing the pending map makes a second Activate return false until another fetch
            // succeeds.
            fetched = null;
            return true;
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (gate)
        {
            if (active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.Remote);
            if (defaults.TryGetValue(key, out var def)) return new ConfigValue(def, ValueSource.Default);
        }
        return new ConfigValue(null, ValueSource.Static);
    }

    /// <summary>
    /// Booleans need their own case because their ToString gives "True", while remote booleans are
    /// stored in lower case. Numbers use the invariant culture, so 1.5 gives "1.5" on a machine
    /// that writes decimal commas.
    /// </summary>
    private static string Format(object value) => value switch
    {
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
