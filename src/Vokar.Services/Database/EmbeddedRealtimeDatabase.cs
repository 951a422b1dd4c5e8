using System.Text.Json;
using System.Text.Json.Nodes;
using Vokar.Engine;

namespace Vokar.Services.Database;

/// <summary>
/// The realtime JSON database served from files on this machine: the location "a/b" is the JSON file
/// "a/b.json" under the root folder, whose top-level object members (or array items) are its children.
/// Files are watched: editing one while the game runs raises child-changed for children whose JSON changed
/// and child-added for new ones. A file that is not JSON provides no children (logged). Files are read on the
/// thread pool, a location's first read included; notifications are queued to the main thread.
/// </summary>
public sealed class EmbeddedRealtimeDatabase : IRealtimeDatabase, IDisposable
{
    private readonly string root;
    private readonly MainThreadDispatcher dispatcher;
    private readonly Logger log;
    private readonly Dictionary<string, FileLocation> locations = new(StringComparer.Ordinal);
    private readonly Timer? timer;
    private readonly object gate = new();
    private readonly object pollGate = new();
    private readonly bool readInBackground;

    /// <summary>
    /// A database over a root folder, checking files for edits every <paramref name="pollInterval"/>. Without
    /// <paramref name="readInBackground"/> a location's first read happens in <see cref="GetReference"/> itself, for
    /// games stepped on a manual clock that want their content at a known frame.
    /// </summary>
    public EmbeddedRealtimeDatabase(string root, MainThreadDispatcher dispatcher, Logger log, TimeSpan? pollInterval = null, bool readInBackground = true)
    {
        this.readInBackground = readInBackground;
        this.root = Path.GetFullPath(root);
        this.dispatcher = dispatcher;
        this.log = log;
        var interval = pollInterval ?? TimeSpan.FromMilliseconds(500);
        if (interval > TimeSpan.Zero) timer = new Timer(_ => Poll(), null, interval, interval);
    }

    public IDatabaseReference GetReference(string path)
    {
        var normalized = Normalize(path);
        lock (gate)
        {
            if (!locations.TryGetValue(normalized, out var location))
            {
                location = new FileLocation(this, normalized, FileFor(normalized));
                locations[normalized] = location;
                // Read off the caller's thread, as a network answer would arrive: a content pack is some
                // hundreds of KB of JSON, a frame's worth of work and garbage on the main thread.
                var first = location;
                if (readInBackground) Task.Run(() => Load(first));
                else location.Reload();
            }
            return location;
        }
    }

    // The first read of a location; the poll gate keeps a timer's check of the same file from running beside it.
    private void Load(FileLocation location)
    {
        lock (pollGate)
        {
            try
            {
                location.Reload();
            }
            catch (Exception e)
            {
                log.Error($"Content database: reading {location.Path} failed ({e.GetType().Name}: {e.Message}); it provides no records.");
            }
        }
    }

    /// <summary>Checks every watched file now (the timer does this on its own).</summary>
    public void Poll()
    {
        // A slow disk must not let two polls of the timer overlap.
        if (!Monitor.TryEnter(pollGate)) return;
        try
        {
            FileLocation[] all;
            lock (gate) all = locations.Values.ToArray();
            foreach (var l in all) l.CheckForChanges();
        }
        catch (Exception e)
        {
            // This runs on the timer's thread, where an escaping exception would end the process.
            log.Error($"Content database: checking the content files failed ({e.GetType().Name}: {e.Message}); the last good content stays.");
        }
        finally
        {
            Monitor.Exit(pollGate);
        }
    }

    public void Dispose() => timer?.Dispose();

    private string FileFor(string path)
    {
        var file = Path.GetFullPath(Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + ".json"));
        if (!file.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"Database path '{path}' leaves the database.");
        return file;
    }

    /// <summary>Database paths are slash-separated names of letters, digits, '-', '_' and '.'; nothing else reaches the disk.</summary>
    private static string Normalize(string path)
    {
        var parts = (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) throw new ArgumentException("A database path needs at least one name.");
        foreach (var p in parts)
        {
            if (p is "." or ".." || !p.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'))
                throw new ArgumentException($"Database path '{path}' has an unsupported name '{p}'.");
        }
        return string.Join('/', parts);
    }

    private sealed class FileLocation(EmbeddedRealtimeDatabase db, string path, string file) : IDatabaseReference
    {
        private readonly List<EventHandler<ChildChangedEventArgs>> added = new();
        private readonly List<EventHandler<ChildChangedEventArgs>> changed = new();
        private Dictionary<string, string> children = new(StringComparer.Ordinal);
        private List<string> order = new();
        private DateTime stamp;
        private long length = -1;

        public string Path => path;

        public event EventHandler<ChildChangedEventArgs> ChildAdded
        {
            add
            {
                (string key, string json)[] existing;
                lock (db.gate)
                {
                    added.Add(value);
                    existing = order.Select(k => (k, children[k])).ToArray();
                }
                foreach (var (key, json) in existing) db.dispatcher.Post(() => value(this, new ChildChangedEventArgs(new DataSnapshot(key, json))));
            }
            remove
            {
                lock (db.gate) added.Remove(value);
            }
        }

        public event EventHandler<ChildChangedEventArgs> ChildChanged
        {
            add { lock (db.gate) changed.Add(value); }
            remove { lock (db.gate) changed.Remove(value); }
        }

        public void CheckForChanges()
        {
            try
            {
                var info = new FileInfo(file);
                var newStamp = info.Exists ? info.LastWriteTimeUtc : DateTime.MinValue;
                var newLength = info.Exists ? info.Length : -1;
                if (newStamp == stamp && newLength == length) return;
            }
            catch (IOException)
            {
                return;
            }
            Reload();
        }

        public void Reload()
        {
            var (newChildren, newOrder, error) = Read();
            // An unreadable or half-written file keeps what was known; the next good version is compared with that.
            if (newChildren == null) return;
            List<(bool isNew, string key, string json)> events = new();
            lock (db.gate)
            {
                if (error != null)
                {
                    foreach (var h in added.ToArray()) db.dispatcher.Post(() => h(this, new ChildChangedEventArgs(error)));
                    return;
                }
                foreach (var key in newOrder)
                {
                    var json = newChildren[key];
                    if (!children.TryGetValue(key, out var old)) events.Add((true, key, json));
                    else if (old != json) events.Add((false, key, json));
                }
                children = newChildren;
                order = newOrder;
                foreach (var (isNew, key, json) in events)
                {
                    var handlers = (isNew ? added : changed).ToArray();
                    foreach (var h in handlers) db.dispatcher.Post(() => h(this, new ChildChangedEventArgs(new DataSnapshot(key, json))));
                }
            }
        }

        private (Dictionary<string, string>?, List<string>, DatabaseError?) Read()
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            var keys = new List<string>();
            byte[] bytes;
            try
            {
                var info = new FileInfo(file);
                if (!info.Exists)
                {
                    stamp = DateTime.MinValue;
                    length = -1;
                    return (map, keys, null);
                }
                stamp = info.LastWriteTimeUtc;
                length = info.Length;
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                db.log.Warning($"Content database: {file} could not be read ({e.Message}).");
                return (map, keys, new DatabaseError(-1, e.Message));
            }
            var node = EngineJson.ParseUtf8(bytes, out var why, source: file, allowTrailingCommas: true, log: db.log);
            if (node == null)
            {
                db.log.Error($"Content database: {file} is not valid JSON ({why}); it provides no records.");
                return (null, keys, null);
            }
            switch (node)
            {
                case JsonObject o:
                    foreach (var (key, value) in o) Add(key, value);
                    break;
                case JsonArray a:
                    for (var i = 0; i < a.Count; i++) Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture), a[i]);
                    break;
                default:
                    db.log.Error($"Content database: {file} holds no object of children; it provides no records.");
                    break;
            }
            return (map, keys, null);

            void Add(string key, JsonNode? value)
            {
                if (value == null) return;
                map[key] = value.ToJsonString();
                keys.Add(key);
            }
        }
    }
}
