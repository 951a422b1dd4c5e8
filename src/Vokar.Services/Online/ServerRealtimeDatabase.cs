/*
 * Serves database locations from server-sent event streams, one long GET per path. GetReference
 * hands out one shared Location per normalized path, and the first listener added to it starts a
 * background loop that feeds each received item to Apply. Apply compares the item with the stored
 * children and posts only new or changed ones through the dispatcher. If the first connection
 * fails, the location subscribes to the fallback database, whose children take the same way
 * through Apply. Dispose cancels the one token that the loops share.
 */
using System.Net.ServerSentEvents;
using System.Text.Json;
using Vokar.Engine;
using Vokar.Services.Database;

namespace Vokar.Services.Online;

/// <summary>
/// The realtime JSON database streamed from the game server: a location's children arrive once, then
/// each child an operator adds or changes. A stream that drops is opened again and compared with what was
/// known, so listeners hear only real changes. When the server cannot be reached at first, the location
/// falls back to the embedded database (one log line) so the game keeps its content.
/// </summary>
public sealed class ServerRealtimeDatabase : IRealtimeDatabase, IDisposable
{
    private readonly ServerSession session;
    private readonly MainThreadDispatcher dispatcher;
    private readonly Logger log;
    private readonly IRealtimeDatabase fallback;
    /// <summary>
    /// Locked on itself. One Location per normalized path means that callers asking for the same
    /// path share one stream and one set of known children.
    /// </summary>
    private readonly Dictionary<string, Location> locations = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();

    public ServerRealtimeDatabase(ServerSession session, MainThreadDispatcher dispatcher, Logger log, IRealtimeDatabase fallback)
    {
        this.session = session;
        this.dispatcher = dispatcher;
        this.log = log;
        this.fallback = fallback;
    }

    /// <summary>Seconds between attempts to open a dropped stream again.</summary>
    public TimeSpan retryInterval { get; set; } = TimeSpan.FromSeconds(2);

    public IDatabaseReference GetReference(string path)
    {
        // Empty segments are dropped, so "/a//b/" and "a/b" lead to the same Location; null counts
        // as empty and is refused below.
        var normalized = string.Join('/', (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries));
        // The path is put into the request URL unescaped, so only plain characters pass, and "."
        // and ".." are refused because URL resolution would fold them into another path.
        if (normalized.Length == 0 || normalized.Split('/').Any(p => p is "." or ".." || !p.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')))
            throw new ArgumentException($"Database path '{path}' has an unsupported name.");
        lock (locations)
        {
            if (!locations.TryGetValue(normalized, out var location)) locations[normalized] = location = new Location(this, normalized);
            return location;
        }
    }

    public void Dispose()
    {
        // Ends open streams and retry pauses alike; the fallback is owned here and goes with it.
        stop.Cancel();
        (fallback as IDisposable)?.Dispose();
    }

    private sealed class Location(ServerRealtimeDatabase db, string path) : IDatabaseReference
    {
        /// <summary>
        /// Guards the handler lists, children, order and started, which listeners and the streaming
        /// task touch from different threads.
        /// </summary>
        private readonly object gate = new();
        private readonly List<EventHandler<ChildChangedEventArgs>> added = new();
        private readonly List<EventHandler<ChildChangedEventArgs>> changed = new();
        private readonly Dictionary<string, string> children = new(StringComparer.Ordinal);
        /// <summary>
        /// Keys in order of first arrival, for the replay to late listeners; a Dictionary promises
        /// no order of its own.
        /// </summary>
        private readonly List<string> order = new();
        private bool started;

        public string Path => path;

        public event EventHandler<ChildChangedEventArgs> ChildAdded
        {
            add
            {
                (string key, string json)[] existing;
                lock (gate)
                {
                    added.Add(value);
                    // Copied under the same lock that registers the handler: a child arriving
                    // meanwhile is either in this copy or sent by Apply, never both and never
                    // neither.
                    existing = order.Select(k => (k, children[k])).ToArray();
                    Start();
                }
                foreach (var (key, json) in existing) db.dispatcher.Post(() => value(this, new ChildChangedEventArgs(new DataSnapshot(key, json))));
            }
            remove
            {
                lock (gate) added.Remove(value);
            }
        }

        public event EventHandler<ChildChangedEventArgs> ChildChanged
        {
            add
            {
                lock (gate)
                {
                    // No replay here: a ChildChanged listener hears only changes from now on,
                    // though adding it starts the stream as well.
                    changed.Add(value);
                    Start();
                }
            }
            remove
            {
                lock (gate) changed.Remove(value);
            }
        }

        private void Start()
        {
            // Called with gate held, so two listeners added at once cannot start two loops.
            if (started) return;
            started = true;
            _ = Task.Run(StreamingAsync);
        }

        /// <summary>Takes one child as the server or the fallback has it now; listeners hear it when it is new or changed.</summary>
        private void Apply(string key, string json)
        {
            EventHandler<ChildChangedEventArgs>[] handlers;
            lock (gate)
            {
                var isNew = !children.TryGetValue(key, out var old);
                // A reopened stream may repeat known children; equal text ends here. For key "a",
                // text 1 raises ChildAdded, 1 again raises nothing, and 2 raises ChildChanged. The
                // text is compared, not the parsed value.
                if (!isNew && old == json) return;
                children[key] = json;
                if (isNew) order.Add(key);
                // An array copy, so that posting happens outside the lock and listeners may come
                // and go meanwhile.
                handlers = (isNew ? added : changed).ToArray();
            }
            foreach (var h in handlers) db.dispatcher.Post(() => h(this, new ChildChangedEventArgs(new DataSnapshot(key, json))));
        }

        private async Task StreamingAsync()
        {
            // everConnected chooses between fallback and retry; reportedDown keeps the log to one
            // warning per outage.
            var everConnected = false;
            var reportedDown = false;
            while (!db.stop.IsCancellationRequested)
            {
                try
                {
                    using var response = await db.session.SendAsync(() => new HttpRequestMessage(HttpMethod.Get, "/v1/content/" + path), db.stop.Token);
                    if (!response.IsSuccessStatusCode) throw new HttpRequestException($"the server answered {(int)response.StatusCode}");
                    if (reportedDown) db.log.Info($"Content database: streaming '{path}' from the server again.");
                    everConnected = true;
                    reportedDown = false;
                    await using var stream = await response.Content.ReadAsStreamAsync(db.stop.Token);
                    // An item that is not valid JSON throws JsonException and is handled as a
                    // dropped stream; one without a key or json is skipped.
                    await foreach (var item in SseParser.Create(stream, (_, data) => JsonSerializer.Deserialize<Item>(data)).EnumerateAsync(db.stop.Token))
                    {
                        if (item.Data is { key: { } key, json: { } json }) Apply(key, json);
                    }
                }
                catch (OperationCanceledException) when (db.stop.IsCancellationRequested)
                {
                    return;
                }
                catch (Exception e) when (e is HttpRequestException or IOException or JsonException or OperationCanceledException)
                {
                    // Holds only until the first successful answer. The location then moves to the
                    // fallback for good and this loop ends; after a success it retries instead.
                    if (!everConnected)
                    {
                        db.log.Warning($"Content database: the server at {db.session.baseAddress} cannot be reached ({e.Message}); '{path}' comes from the content on this machine.");
                        FallBack();
                        return;
                    }
                    if (!reportedDown) db.log.Warning($"Content database: the stream of '{path}' dropped ({e.Message}); trying again.");
                    reportedDown = true;
                }
                try
                {
                    // Reached after a failure and also when the server closes the stream normally,
                    // so both are reopened after the same pause.
                    await Task.Delay(db.retryInterval, db.stop.Token);
                }
                catch (OperationCanceledException)
                {
                    return;
                }
            }
        }

        private void FallBack()
        {
            var local = db.fallback.GetReference(path);
            // One handler serves both events, since Apply itself decides whether a child is new or
            // changed.
            local.ChildAdded += Local_OnChild;
            local.ChildChanged += Local_OnChild;
        }

        private void Local_OnChild(object? sender, ChildChangedEventArgs e)
        {
            if (e.Snapshot is { } s) Apply(s.Key, s.GetRawJsonValue());
            else if (e.DatabaseError is { } error)
            {
                EventHandler<ChildChangedEventArgs>[] handlers;
                // Errors go to the ChildAdded listeners registered at this moment and are not
                // stored for later ones.
                lock (gate) handlers = added.ToArray();
                foreach (var h in handlers) h(this, new ChildChangedEventArgs(error));
            }
        }

        private sealed record Item(string? key, string? json);
    }
}
