using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vokar.Engine;

/// <summary>
/// Key-value preferences (int, float, string) kept in one JSON file per profile. Values set without a
/// save live in memory until the next <see cref="Save"/> (or the quit, which saves). The file is written
/// atomically: a temporary file beside it is written, flushed to disk and renamed over the old one.
/// A key holds one type at a time; setting another type replaces it.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Logger? log;
    private bool dirty;

    /// <summary>A store in memory only (no file).</summary>
    public PreferenceStore() { }

    /// <summary>A store backed by a file; reads it now, keeping a corrupt one aside.</summary>
    public PreferenceStore(string path, Logger? log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    /// <summary>The backing file, or null for a memory-only store.</summary>
    public string? path { get; }

    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => ints.ContainsKey(key) || floats.ContainsKey(key) || strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        Remove(key);
        ints[key] = value;
        dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        Remove(key);
        floats[key] = value;
        dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Remove(key);
        strings[key] = value;
        dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        ints.Clear();
        floats.Clear();
        strings.Clear();
        dirty = true;
    }

    /// <summary>Writes the values to the file (atomically). Returns false, logged, when the disk refuses.</summary>
    public bool Save()
    {
        if (path == null || !dirty && File.Exists(path)) return true;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(dir);
            var temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = Encoding.UTF8.GetBytes(Serialize());
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Preferences could not be saved to {path}: {e.Message}");
            return false;
        }
    }

    internal string Serialize()
    {
        var root = new JsonObject
        {
            ["ints"] = ToObject(ints, v => JsonValue.Create(v)),
            ["floats"] = ToObject(floats, v => float.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(v.ToString(CultureInfo.InvariantCulture))),
            ["strings"] = ToObject(strings, v => JsonValue.Create(v)),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static JsonObject ToObject<T>(Dictionary<string, T> values, Func<T, JsonNode?> make)
    {
        var o = new JsonObject();
        foreach (var key in values.Keys.Order(StringComparer.Ordinal)) o[key] = make(values[key]);
        return o;
    }

    private bool Remove(string key) => ints.Remove(key) | floats.Remove(key) | strings.Remove(key);

    private void Load()
    {
        if (path == null) return;
        // A temporary file left by a crash mid-save is incomplete by definition; the main file is intact.
        if (File.Exists(path + ".tmp")) TryDelete(path + ".tmp");
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Preferences could not be read from {path}: {e.Message}; starting empty.");
            return;
        }
        try
        {
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("the top level is not an object");
            Read(root["ints"], ints, n => n.GetValue<int>());
            Read(root["floats"], floats, n => ReadFloat(n));
            Read(root["strings"], strings, n => n.GetValue<string>());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
            try
            {
                File.Move(path, aside);
                log?.Warning($"Preferences file {path} is not valid ({e.Message}); kept aside as {aside}, starting with empty preferences.");
            }
            catch (IOException io)
            {
                log?.Warning($"Preferences file {path} is not valid ({e.Message}) and could not be moved aside ({io.Message}); starting with empty preferences.");
            }
        }
    }

    private static float ReadFloat(JsonNode n) =>
        n.GetValueKind() == JsonValueKind.String
            ? float.Parse(n.GetValue<string>(), CultureInfo.InvariantCulture)
            : n.GetValue<float>();

    private void Read<T>(JsonNode? node, Dictionary<string, T> into, Func<JsonNode, T> read)
    {
        if (node is not JsonObject o) return;
        foreach (var (key, value) in o)
        {
            if (value == null) continue;
            try
            {
                into[key] = read(value);
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException)
            {
                log?.Warning($"Preference '{key}' has a value of the wrong kind and is ignored.");
            }
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (IOException)
        {
        }
    }
}
