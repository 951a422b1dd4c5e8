using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vokar.Engine;

/// <summary>
/// Key-value preferences (int, float, string) kept in one JSON file per profile. Values set without a
/// save live in memory until the next <see cref="Save"/> (or the quit, which saves). The file is written
/// atomically: a temporary file beside it is written, flushed to disk and renamed over the old one.
/// <see cref="SaveSoon"/> does the same on a worker thread (two flushes to disk can take a frame or two), one
/// write at a time and only the newest values; <see cref="Save"/> and <see cref="Flush"/> wait for it.
/// A key holds one type at a time; setting another type replaces it.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> strings = new(StringComparer.Ordinal);
    private readonly Logger? log;
    private bool dirty;

    // False while the file on disk is one this store could not read: it is then never copied over the backup.
    private bool mainIsGood = true;

    // One writer of the files at a time: a save on the caller's thread or the background one.
    private readonly object files = new();

    // The newest values waiting for the background writer, and the writer while it runs (both under `queue`).
    private readonly object queue = new();
    private byte[]? queued;
    private Task? writer;

    // Set by the background writer when the disk refused; the next save writes the values again.
    private volatile bool backgroundFailed;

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

    /// <summary>
    /// Writes the values to the file (atomically), after keeping the file it replaces as the last good
    /// copy (<see cref="BackupPath"/>). Returns false, logged, when the disk refuses; the files on disk
    /// are then as they were and the values stay to be saved again.
    /// </summary>
    public bool Save()
    {
        Flush();
        if (backgroundFailed)
        {
            backgroundFailed = false;
            dirty = true;
        }
        if (path == null || !dirty && File.Exists(path)) return true;
        if (!Write(Encoding.UTF8.GetBytes(Serialize()))) return false;
        dirty = false;
        return true;
    }

    /// <summary>
    /// As <see cref="Save"/>, with the disk work on a worker thread: the values are taken now, written soon.
    /// A refusal is logged there, and the values are written again by the next save.
    /// </summary>
    public void SaveSoon()
    {
        if (backgroundFailed)
        {
            backgroundFailed = false;
            dirty = true;
        }
        if (path == null || !dirty && File.Exists(path)) return;
        var bytes = Encoding.UTF8.GetBytes(Serialize());
        dirty = false;
        lock (queue)
        {
            queued = bytes;
            writer ??= Task.Run(WriteQueued);
        }
    }

    /// <summary>Waits until values handed to <see cref="SaveSoon"/> are on disk (or refused).</summary>
    public void Flush()
    {
        Task? running;
        lock (queue) running = writer;
        running?.Wait();
    }

    private void WriteQueued()
    {
        while (true)
        {
            byte[] bytes;
            lock (queue)
            {
                if (queued == null)
                {
                    writer = null;
                    return;
                }
                bytes = queued;
                queued = null;
            }
            if (!Write(bytes)) backgroundFailed = true;
        }
    }

    // The file dance of a save: the new values durably beside the file, the old file kept as the backup, then
    // the rename. False (logged) when the disk refuses; the files are then as they were.
    private bool Write(byte[] bytes)
    {
        lock (files)
        {
            var temp = path + ".tmp";
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path!))!;
                Directory.CreateDirectory(dir);
                WriteDurably(temp, bytes);
                if (mainIsGood && File.Exists(path)) KeepBackup();
                // A file this store could not read (and could not move aside at load) is not replaced.
                if (!mainIsGood && File.Exists(path)) throw new IOException($"{path} could not be read at start and is left as it is");
                File.Move(temp, path!, overwrite: true);
                mainIsGood = true;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                TryDelete(temp);
                log?.Error($"Preferences could not be saved to {path}: {e.Message}");
                return false;
            }
        }
    }

    /// <summary>The last good copy of the file, written before each replace.</summary>
    public string? BackupPath => path == null ? null : path + ".bak";

    /// <summary>
    /// The values of the last good copy as a store of their own (memory only), or null when there is none
    /// or it cannot be read. For a reader that finds one of its values damaged in the main file.
    /// </summary>
    public PreferenceStore? ReadBackup()
    {
        if (BackupPath == null || !File.Exists(BackupPath)) return null;
        var copy = new PreferenceStore();
        try
        {
            return copy.TryRead(File.ReadAllText(BackupPath, Encoding.UTF8), out _) ? copy : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void KeepBackup()
    {
        // Copied (not moved) so the main file is never missing; the copy goes in under a temporary name so
        // a kill mid-copy leaves the previous backup whole.
        var backup = BackupPath!;
        var temp = backup + ".tmp";
        WriteDurably(temp, File.ReadAllBytes(path!));
        File.Move(temp, backup, overwrite: true);
    }

    private static void WriteDurably(string file, byte[] bytes)
    {
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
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
        // A temporary file left by a kill mid-save is incomplete by definition; the main file is intact.
        TryDelete(path + ".tmp");
        TryDelete(path + ".bak.tmp");
        if (!File.Exists(path))
        {
            mainIsGood = true;
            return;
        }
        string? why;
        try
        {
            if (TryRead(File.ReadAllText(path, Encoding.UTF8), out why))
            {
                mainIsGood = true;
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            why = e.Message;
        }
        // Kept aside, never written over: a save goes to a fresh file and the backup stays the last good copy.
        mainIsGood = false;
        var aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        try
        {
            File.Move(path, aside);
            log?.Warning($"Preferences file {path} could not be read ({why}); kept aside as {aside}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Preferences file {path} could not be read ({why}) and could not be moved aside ({e.Message}).");
        }
        RestoreBackup();
    }

    private void RestoreBackup()
    {
        var backup = ReadBackup();
        if (backup == null)
        {
            log?.Warning("Preferences: there is no readable last good copy; starting with empty preferences.");
            return;
        }
        foreach (var (k, v) in backup.ints) ints[k] = v;
        foreach (var (k, v) in backup.floats) floats[k] = v;
        foreach (var (k, v) in backup.strings) strings[k] = v;
        dirty = true;
        log?.Warning($"Preferences: started from the last good copy {BackupPath}.");
    }

    // Fills the maps from a file's text; false (maps left empty) when it is not a preferences file.
    private bool TryRead(string text, out string? why)
    {
        var damaged = new List<string>();
        var root = EngineJson.Parse(text, out why, source: path ?? "preferences", damaged: damaged, log: log) as JsonObject;
        foreach (var member in damaged) log?.Warning($"Preference {member} is not valid text and is ignored.");
        if (root == null)
        {
            why ??= "the top level is not an object";
            return false;
        }
        try
        {
            Read(root["ints"], ints, n => n.GetValue<int>());
            Read(root["floats"], floats, n => ReadFloat(n));
            Read(root["strings"], strings, n => n.GetValue<string>());
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            ints.Clear();
            floats.Clear();
            strings.Clear();
            why = e.Message;
            return false;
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
            catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException or ArgumentException)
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
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
