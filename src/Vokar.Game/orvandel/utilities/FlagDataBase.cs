using System.Text.Json.Nodes;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.UI;

namespace Orvandel.Flags;

/// <summary>Country flag pictures named by their two-letter country codes, the country names, and a fallback flag.</summary>
public class FlagDataBase
{
    /// <summary>The flags in list order, each sprite named by its country code.</summary>
    public List<Sprite> flags = new();

    /// <summary>Country names keyed by country code, per language.</summary>
    public LocalizedTextDataSet countryNames = new();

    /// <summary>The flag of any code that has no flag of its own.</summary>
    public Sprite? fallbackFlag;

    /// <summary>The first flag named <paramref name="countryCode"/> ignoring case; the fallback flag for an unknown, empty or absent code.</summary>
    public Sprite? GetFlag(string? countryCode)
    {
        if (!string.IsNullOrEmpty(countryCode))
        {
            foreach (var flag in flags)
            {
                if (flag != null && string.Equals(flag.name, countryCode, StringComparison.OrdinalIgnoreCase)) return flag;
            }
        }
        return fallbackFlag;
    }

    /// <summary>The country's name in the current language (falling back to the default language); null for an unknown code.</summary>
    public string? GetCountryName(string countryCode) => countryNames.GetLocalizedText(countryCode, true);

    /// <summary>
    /// Reads a flag set from its index file (<c>flags</c>: name and file; <c>fallbackFlag</c>; <c>countryNames</c>),
    /// with the pictures beside it. A missing or malformed entry, picture or duplicate name is logged and left
    /// out, so its code gets the fallback flag; without a usable fallback picture a plain grey flag is made.
    /// </summary>
    public static FlagDataBase Load(string indexPath)
    {
        var set = new FlagDataBase();
        var folder = Path.GetDirectoryName(Path.GetFullPath(indexPath))!;
        JsonNode? root = null;
        string? error;
        try
        {
            root = EngineJson.Parse(File.ReadAllText(indexPath), out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        if (root is not JsonObject index)
        {
            Log.Error($"Flags: {indexPath} could not be read ({error ?? "not an object"}); only the fallback flag is available.");
            set.fallbackFlag = PlainFlag();
            return set;
        }
        // The fallback is decoded now: it also stands in for a flag whose file turns out damaged when first drawn.
        var fallbackFile = Text(index, "fallbackFlag");
        set.fallbackFlag = fallbackFile != null ? LoadPicture(Path.Combine(folder, fallbackFile), "fallback", null) : null;
        if (set.fallbackFlag == null)
        {
            Log.Error($"Flags: {indexPath} has no usable fallback flag; a plain one is used.");
            set.fallbackFlag = PlainFlag();
        }
        if (index["flags"] is JsonArray entries)
        {
            var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            for (var i = 0; i < entries.Count; i++)
            {
                var name = Text(entries[i], "name");
                var file = Text(entries[i], "file");
                if (string.IsNullOrWhiteSpace(name) || string.IsNullOrWhiteSpace(file))
                {
                    Log.Warning($"Flags: entry {i} of {indexPath} has no name or file; skipped.");
                    continue;
                }
                if (!seen.Add(name))
                {
                    Log.Warning($"Flags: entry {i} of {indexPath} repeats the name {name}; skipped.");
                    continue;
                }
                var sprite = LoadPicture(Path.Combine(folder, file), name, set.fallbackFlag.texture);
                if (sprite != null) set.flags.Add(sprite);
            }
        }
        else
        {
            Log.Error($"Flags: {indexPath} has no \"flags\" list; only the fallback flag is available.");
        }
        var namesFile = Text(index, "countryNames");
        if (namesFile != null) set.countryNames = LocalizedTextDataSet.Load(Path.Combine(folder, namesFile));
        else Log.Error($"Flags: {indexPath} names no country names file; country names are unavailable.");
        return set;
    }

    private static string? Text(JsonNode? node, string key)
    {
        try
        {
            return node is JsonObject o && o[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A flag's picture, decoded when first drawn with <paramref name="standIn"/> for a damaged body; decoded now without one.</summary>
    private static Sprite? LoadPicture(string path, string name, Texture2D? standIn)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Flags: the picture of {name} ({path}) could not be read ({e.Message}); skipped.");
            return null;
        }
        // Some 250 flags, of which a screen shows one or two: each is decoded when first drawn (12 MB all at once).
        var decoded = standIn != null ? ImageCodec.DecodeOnFirstUse(bytes, path, standIn) : ImageCodec.Decode(bytes, path);
        if (!decoded.success)
        {
            Log.Warning($"Flags: the picture of {name} ({path}) is not a picture ({decoded.error}); skipped.");
            return null;
        }
        decoded.texture!.name = name;
        var sprite = Sprite.Create(decoded.texture);
        sprite.name = name;
        return sprite;
    }

    private static Sprite PlainFlag()
    {
        var texture = new Texture2D(4, 3) { name = "fallback" };
        for (var y = 0; y < 3; y++)
        for (var x = 0; x < 4; x++) texture.SetPixel(x, y, Color.Hex("#DCE3F0"));
        var sprite = Sprite.Create(texture);
        sprite.name = "fallback";
        return sprite;
    }
}
