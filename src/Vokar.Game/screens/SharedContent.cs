using System.Text.Json.Nodes;
using Orvandel.Flags;
using Orvandel.Localization;
using Vokar.Engine;
using Vokar.Engine.Imaging;
using Vokar.Engine.UI;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Reads the shared data the first scene sets on <see cref="SharedData"/>: the alphabets, the dummy players,
/// the flag set, the shared texts and the no-connection icon, from the shipped assets. Bad entries are logged
/// and left out; nothing here throws.
/// </summary>
public static class SharedContent
{
    public static string AlphabetsPath => GameAssets.Resolve("content", "alphabets.json");
    public static string DummyPlayersPath => GameAssets.Resolve("players", "dummy-players.json");
    public static string FlagsPath => GameAssets.Resolve("flags", "flag_database.json");
    public static string TextsPath => GameAssets.Resolve("texts", "texts.json");
    public static string NoConnectionIconPath => GameAssets.Resolve("icons", "no-connection.png");

    /// <summary>Fills a shared data object from the shipped assets (as the first scene does).</summary>
    public static void Apply(SharedData shared)
    {
        // Each piece on its own: a file of the wrong shape costs that piece, never the first screen.
        shared.alphabets = Guarded("Alphabets", () => LoadAlphabets(AlphabetsPath), Array.Empty<Alphabet>());
        shared.dummyPlayers = Guarded("Dummy players", () => LoadDummyPlayers(DummyPlayersPath), Array.Empty<DummyPlayer>());
        shared.flagDataBase = Guarded("Flags", () => FlagDataBase.Load(FlagsPath), null) ?? new FlagDataBase();
        Guarded("Flags", () => { AddGlobalFlag(shared.flagDataBase); return true; }, false);
        shared.localizedTexts = Guarded("Localized texts", () => LocalizedTextDataSet.Load(TextsPath), new LocalizedTextDataSet());
        shared.alertIconNoConnection = Guarded("Icons", () => LoadSprite(NoConnectionIconPath, "no-connection"), null);
    }

    private static T Guarded<T>(string what, Func<T> load, T fallback)
    {
        try
        {
            return load();
        }
        catch (Exception e)
        {
            Log.Error($"{what}: the shipped file could not be used ({e.GetType().Name}: {e.Message}); going on without it.");
            return fallback;
        }
    }

    /// <summary>Name of the flag shown for a player without a country (the globe picture of the fallback flag).</summary>
    public const string GlobalFlagName = "GO";

    /// <summary>Adds the "GO" flag (sharing the fallback picture) when the set has none of that name.</summary>
    public static void AddGlobalFlag(FlagDataBase flags)
    {
        if (flags.fallbackFlag == null || flags.flags.Any(f => string.Equals(f.name, GlobalFlagName, StringComparison.OrdinalIgnoreCase))) return;
        var f = flags.fallbackFlag;
        flags.flags.Add(new Sprite(f.texture, f.rect, f.pivot, f.pixelsPerUnit, f.border) { name = GlobalFlagName });
    }

    /// <summary>The alphabets of a list of {name, path, letters}; entries without a name or letters are skipped.</summary>
    public static Alphabet[] LoadAlphabets(string path)
    {
        var list = new List<Alphabet>();
        if (Read(path, "Alphabets") is not JsonArray items)
        {
            Log.Error($"Alphabets: {path} is not a list of alphabets; none are available.");
            return Array.Empty<Alphabet>();
        }
        for (var i = 0; i < items.Count; i++)
        {
            var name = Text(items[i], "name");
            var letters = new List<char>();
            var bad = false;
            if (items[i] is JsonObject o && o["letters"] is JsonArray raw)
            {
                foreach (var letter in raw)
                {
                    var s = letter is JsonValue v && v.TryGetValue<string>(out var t) ? t : null;
                    if (s is { Length: 1 }) letters.Add(s[0]);
                    else bad = true;
                }
            }
            if (string.IsNullOrWhiteSpace(name) || letters.Count == 0 || bad)
            {
                Log.Warning($"Alphabets: entry {i} of {path} needs a name and one-character letters; skipped.");
                continue;
            }
            list.Add(new Alphabet { name = name, path = Text(items[i], "path") ?? "", letters = letters.ToArray() });
        }
        return list.ToArray();
    }

    /// <summary>The dummy players of a {dummyPlayers: [{title, avatar, country}]} file, avatars loaded from beside it.</summary>
    public static DummyPlayer[] LoadDummyPlayers(string path)
    {
        if (Read(path, "Dummy players") is not JsonObject root || root["dummyPlayers"] is not JsonArray items)
        {
            Log.Error($"Dummy players: {path} has no \"dummyPlayers\" list; none are available.");
            return Array.Empty<DummyPlayer>();
        }
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var list = new List<DummyPlayer>();
        for (var i = 0; i < items.Count; i++)
        {
            var title = Text(items[i], "title");
            var country = Text(items[i], "country");
            if (string.IsNullOrWhiteSpace(title) || string.IsNullOrWhiteSpace(country))
            {
                Log.Warning($"Dummy players: entry {i} of {path} needs a title and a country; skipped.");
                continue;
            }
            var avatar = Text(items[i], "avatar") ?? "";
            var player = new DummyPlayer { title = title, country = country.ToUpperInvariant(), avatarPath = avatar };
            if (avatar.Length > 0) player.avatar = LoadTexture(Path.Combine(folder, avatar), title);
            list.Add(player);
        }
        return list.ToArray();
    }

    /// <summary>A sprite over a whole picture file, or null (logged).</summary>
    public static Sprite? LoadSprite(string path, string name)
    {
        var texture = LoadTexture(path, name);
        if (texture == null) return null;
        var sprite = Sprite.Create(texture);
        sprite.name = name;
        return sprite;
    }

    private static Texture2D? LoadTexture(string path, string name)
    {
        try
        {
            // The bots' avatars and the alert icon show on some screens only, one or two at a time: decoded when
            // first drawn.
            var decoded = ImageCodec.DecodeOnFirstUse(File.ReadAllBytes(path), path);
            if (decoded.success)
            {
                decoded.texture!.name = name;
                return decoded.texture;
            }
            Log.Warning($"Picture of {name} ({path}) is not a picture ({decoded.error}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Picture of {name} ({path}) could not be read ({e.Message}).");
        }
        return null;
    }

    private static JsonNode? Read(string path, string what)
    {
        try
        {
            var node = EngineJson.Parse(File.ReadAllText(path), out var error);
            if (node == null) Log.Error($"{what}: {path} is not JSON ({error}).");
            return node;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{what}: {path} could not be read ({e.Message}).");
            return null;
        }
    }

    private static string? Text(JsonNode? node, string key) =>
        node is JsonObject o && o[key] is JsonValue v && v.GetValueKind() == System.Text.Json.JsonValueKind.String ? v.GetValue<string>() : null;
}
