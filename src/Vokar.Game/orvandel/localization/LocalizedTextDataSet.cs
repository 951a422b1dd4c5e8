using Vokar.Engine;

namespace Orvandel.Localization;

/// <summary>Texts keyed by a text key and a language; lookups ignore case and fall back to the default language.</summary>
[Serializable]
public class LocalizedTextDataSet
{
    /// <summary>One language's text of an entry.</summary>
    [Serializable]
    public class Local
    {
        public string key = "";
        public string text = "";
    }

    /// <summary>A text key with its texts per language.</summary>
    [Serializable]
    public class LocalizedText
    {
        public string key = "";
        public List<Local> locals = new();
    }

    public List<LocalizedText> localizedTexts = new();

    /// <summary>
    /// The text of a key in the current language; with <paramref name="fallbackToDefault"/> the default
    /// language's text when the current one has none. Null for an unknown key (not logged).
    /// </summary>
    public string? GetLocalizedText(string key, bool fallbackToDefault) => GetLocalizedText(key, fallbackToDefault, LocalizationManager.Instance);

    /// <summary>As <see cref="GetLocalizedText(string, bool)"/>, in the language of a given manager.</summary>
    public string? GetLocalizedText(string key, bool fallbackToDefault, LocalizationManager? manager)
    {
        var local = manager?.GetLocal() ?? LocalizationManager.DefaultLocal;
        var defaultLocal = manager?.defaultLocal ?? LocalizationManager.DefaultLocal;
        LocalizedText? entry = null;
        foreach (var e in localizedTexts)
        {
            if (e != null && string.Equals(e.key, key, StringComparison.OrdinalIgnoreCase))
            {
                entry = e;
                break;
            }
        }
        if (entry == null) return null;
        var text = Find(entry, local);
        if (text != null) return text;
        Log.Error(string.Format("Localized Text: {0} -> Missing text for local: {1}", key, local));
        if (!fallbackToDefault) return null;
        Log.Info(string.Format("Localized Text: {0}  -> Fallback to default local: {1}", key, defaultLocal));
        text = Find(entry, defaultLocal);
        if (text != null) return text;
        Log.Error(string.Format("Localized Text: {0} -> Missing text for local: {1}", key, defaultLocal));
        return null;
    }

    private static string? Find(LocalizedText entry, string local)
    {
        if (entry.locals == null) return null;
        foreach (var pair in entry.locals)
        {
            if (pair != null && string.Equals(pair.key, local, StringComparison.OrdinalIgnoreCase)) return pair.text;
        }
        return null;
    }

    /// <summary>
    /// Reads a text set from its JSON file. Entries that are malformed are skipped with a log line; a file
    /// that cannot be read gives an empty set (every lookup then returns null and screens show their keys).
    /// </summary>
    public static LocalizedTextDataSet Load(string path)
    {
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Localized texts: {path} could not be read ({e.Message}); no texts are available.");
            return new LocalizedTextDataSet();
        }
        return Parse(json, path);
    }

    /// <summary>Reads a text set from JSON text, dropping malformed entries with a log line.</summary>
    public static LocalizedTextDataSet Parse(string json, string source)
    {
        var set = new LocalizedTextDataSet();
        var root = EngineJson.Parse(json, out var error, source: source);
        if ((root as System.Text.Json.Nodes.JsonObject)?["localizedTexts"] is not System.Text.Json.Nodes.JsonArray items)
        {
            Log.Error($"Localized texts: {source} is not a text set ({error ?? "no \"localizedTexts\" list"}); no texts are available.");
            return set;
        }
        for (var i = 0; i < items.Count; i++)
        {
            var raw = items[i]?.ToJsonString();
            if (!EngineJson.TryFromJson<LocalizedText>(raw, out var entry, out var why, source) || string.IsNullOrEmpty(entry!.key))
            {
                Log.Warning($"Localized texts: entry {i} of {source} is malformed ({why ?? "no key"}); skipped.");
                continue;
            }
            entry.locals ??= new List<Local>();
            entry.locals.RemoveAll(l => l == null || l.key == null || l.text == null);
            set.localizedTexts.Add(entry);
        }
        return set;
    }
}
