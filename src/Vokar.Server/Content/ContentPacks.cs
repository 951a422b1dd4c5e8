using System.Text.Json;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Vokar.Server.Storage;

namespace Vokar.Server.Content;

/// <summary>
/// The content packs of the data folder: the location "a/b" is the file content/a/b.json, whose top-level
/// members (or array items) are its children. Streams get every child once, then the children that an
/// operator's edit added or changed. Files edited by hand are noticed within a second.
/// </summary>
public sealed class ContentPacks : IDisposable
{
    private readonly string root;
    private readonly ILogger<ContentPacks> log;
    private readonly object gate = new();
    private readonly Dictionary<string, Pack> packs = new(StringComparer.Ordinal);
    private readonly Timer timer;

    public ContentPacks(ServerPaths paths, ILogger<ContentPacks> log)
    {
        root = Path.GetFullPath(paths.contentDir);
        this.log = log;
        Directory.CreateDirectory(root);
        timer = new Timer(_ => Poll(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
    }

    /// <summary>A database path made of slash-separated names of letters, digits, '-', '_' and '.', or null.</summary>
    public static string? Normalize(string? path)
    {
        var parts = (path ?? "").Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is 0 or > 8) return null;
        foreach (var p in parts)
        {
            if (p is "." or ".." || p.Length > 64 || !p.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return null;
        }
        return string.Join('/', parts);
    }

    /// <summary>A stream of a pack's children: every present child first, then each addition and change.</summary>
    public ChannelReader<ContentChange> Subscribe(string path, CancellationToken until)
    {
        var channel = Channel.CreateBounded<ContentChange>(new BoundedChannelOptions(4096) { SingleReader = true, FullMode = BoundedChannelFullMode.Wait });
        lock (gate)
        {
            var pack = Load(path);
            foreach (var key in pack.order) channel.Writer.TryWrite(new ContentChange("added", key, pack.children[key]));
            pack.subscribers.Add(channel.Writer);
        }
        until.Register(() =>
        {
            lock (gate) packs.GetValueOrDefault(path)?.subscribers.Remove(channel.Writer);
            channel.Writer.TryComplete();
        });
        return channel.Reader;
    }

    /// <summary>Replaces a pack with an operator's JSON (checked first); streams hear what changed.</summary>
    public string? Replace(string path, string json)
    {
        var (children, _, why) = Parse(json);
        if (children == null) return why;
        lock (gate)
        {
            AtomicFile.Write(FileFor(path), json);
            Reload(Load(path));
        }
        return null;
    }

    public void Dispose() => timer.Dispose();

    private void Poll()
    {
        lock (gate)
        {
            foreach (var pack in packs.Values)
            {
                var info = new FileInfo(pack.file);
                if (info.Exists ? info.LastWriteTimeUtc != pack.stamp || info.Length != pack.length : pack.length != -1) Reload(pack);
            }
        }
    }

    private Pack Load(string path)
    {
        if (packs.TryGetValue(path, out var pack)) return pack;
        pack = new Pack(FileFor(path));
        packs[path] = pack;
        Reload(pack);
        return pack;
    }

    private void Reload(Pack pack)
    {
        var info = new FileInfo(pack.file);
        pack.stamp = info.Exists ? info.LastWriteTimeUtc : DateTime.MinValue;
        pack.length = info.Exists ? info.Length : -1;
        if (!info.Exists) return;
        string text;
        try
        {
            text = File.ReadAllText(pack.file);
        }
        catch (IOException e)
        {
            log.LogWarning("Content pack {File} could not be read ({Error})", pack.file, e.Message);
            return;
        }
        var (children, order, why) = Parse(text);
        if (children == null)
        {
            // A broken edit keeps what was served; the next good version is compared with that.
            log.LogError("Content pack {File} is not usable ({Error}); its children stay as they were", pack.file, why);
            return;
        }
        foreach (var key in order)
        {
            var json = children[key];
            var kind = !pack.children.TryGetValue(key, out var old) ? "added" : old != json ? "changed" : null;
            if (kind == null) continue;
            foreach (var s in pack.subscribers.ToArray())
            {
                // A stream that cannot keep up is ended; its client reconnects and is sent everything again.
                if (!s.TryWrite(new ContentChange(kind, key, json))) s.TryComplete();
            }
        }
        pack.children = children;
        pack.order = order;
    }

    private static (Dictionary<string, string>?, List<string>, string?) Parse(string text)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        var order = new List<string>();
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            return (null, order, "not JSON: " + e.Message);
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
                return (null, order, "a pack is a JSON object or array of children");
        }
        return (map, order, null);

        void Add(string key, JsonNode? value)
        {
            if (value == null) return;
            map[key] = value.ToJsonString();
            order.Add(key);
        }
    }

    private string FileFor(string path) => Path.Combine(root, path.Replace('/', Path.DirectorySeparatorChar) + ".json");

    private sealed class Pack(string file)
    {
        public string file { get; } = file;
        public Dictionary<string, string> children = new(StringComparer.Ordinal);
        public List<string> order = new();
        public readonly List<ChannelWriter<ContentChange>> subscribers = new();
        public DateTime stamp;
        public long length = -1;
    }
}
