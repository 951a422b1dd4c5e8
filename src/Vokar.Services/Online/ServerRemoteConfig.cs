/*
 * Fetches key/value settings from the server and answers lookups from them, with defaults
 * underneath. Values pass through two steps: FetchAsync parks a complete answer in fetched, and
 * only Activate moves it to active, so settings do not change until the caller chooses. GetValue
 * looks in active, then in defaults. The maps are built apart and swapped in whole under gate, so
 * a reader never meets a half-filled one.
 */
using System.Globalization;
using System.Text.Json;
using Vokar.Engine;
using Vokar.Services.RemoteConfig;

namespace Vokar.Services.Online;

/// <summary>
/// Remote configuration from the game server's values (GET /v1/config). A fetch that cannot reach the
/// server, or gets an unusable answer, fails with one log line and the defaults stay in force, as with a
/// missing values file on one machine.
/// </summary>
public sealed class ServerRemoteConfig : IRemoteConfigService
{
    private readonly object gate = new();
    private readonly ServerSession session;
    private readonly Logger log;
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> active = new(StringComparer.Ordinal);
    /// <summary>
    /// The last answer not yet activated, or null; a second fetch before Activate replaces it.
    /// </summary>
    private Dictionary<string, string>? fetched;

    public ServerRemoteConfig(ServerSession session, Logger log)
    {
        this.session = session;
        this.log = log;
    }

    public bool developerMode { get; set; }

    public void SetDefaults(IReadOnlyDictionary<string, object> values)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // Text in the invariant culture, so 1.5 is "1.5" on any machine. Booleans need their own
        // case because bool.ToString gives "True", while fetched values use "true".
        foreach (var (key, value) in values) map[key] = value switch
        {
            bool b => b ? "true" : "false",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            _ => value.ToString() ?? "",
        };
        lock (gate) defaults = map;
    }

    public async Task<FetchStatus> FetchAsync(CancellationToken cancellation = default)
    {
        try
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            // SendAsync returns once the headers are in, so this limit is what also bounds reading
            // the body.
            timeout.CancelAfter(session.http.Timeout);
            using var response = await session.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, "/v1/config"), timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) throw new HttpRequestException($"the server answered {(int)response.StatusCode}");
            using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the answer is not an object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // Numbers, null, arrays and objects keep their raw JSON text, so 1.50 stays
                // "1.50". If a name occurs twice, the last value wins.
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => p.Value.GetRawText(),
                };
            }
            lock (gate) fetched = values;
            return FetchStatus.Succeeded;
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // Only the caller's own cancellation ends here; a timeout leaves that token untouched
            // and is reported as Faulted.
            return FetchStatus.Cancelled;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or JsonException)
        {
            log.Warning($"Remote configuration: the server at {session.baseAddress} gave no values ({e.Message}); defaults stay in force.");
            return FetchStatus.Faulted;
        }
    }

    public bool Activate()
    {
        lock (gate)
        {
            // False means nothing new has been fetched since the last activation; active stays as
            // it is.
            if (fetched == null) return false;
            // Replaces the whole set, so a key missing from the new answer goes back to its
            // default.
            active = fetched;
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
}
