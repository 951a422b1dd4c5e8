using System.Text.Json;
using Vokar.Engine;

namespace Vokar.Services.Settings;

/// <summary>
/// Settings the game leaves to whoever runs it: where content and tuning come from, outbound links, ad
/// unit ids, the internet check address. One JSON options file with these defaults; the command line can
/// override single values. No secret belongs here.
/// </summary>
public sealed class GameSettings
{
    /// <summary>Folder of the content database files; empty = the content shipped with the game.</summary>
    public string contentDatabase = "";

    /// <summary>Base address picture links are resolved against; empty = the pictures shipped with the game (file URLs).</summary>
    public string contentBaseUrl = "";

    /// <summary>JSON file of remote-configuration values an operator edits; empty = "remote-config.json" in the profile folder.</summary>
    public string remoteConfigFile = "";

    /// <summary>Seconds a picture download may take before it counts as failed.</summary>
    public float downloadTimeoutSeconds = 10f;

    /// <summary>The maker's web site.</summary>
    public string urlMaker = "https://quillmaren.example/";

    /// <summary>The maker's page of more games.</summary>
    public string urlMoreGames = "https://quillmaren.example/games";

    /// <summary>Address fetched once to check that the internet is reachable before a made-up match.</summary>
    public string internetCheckUrl = "https://quillmaren.example/ping";

    /// <summary>Leaderboard id of the game services.</summary>
    public string leaderboardId = "leaderboard";

    /// <summary>Loads settings from a JSON file, keeping defaults for what it lacks; a bad file is logged and ignored.</summary>
    public static GameSettings Load(string? path, Logger? log)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return new GameSettings();
        try
        {
            if (EngineJson.TryFromJson<GameSettings>(File.ReadAllText(path), out var s, out var error)) return s!;
            log?.Warning($"Settings file {path} is not valid ({error}); using the defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log?.Warning($"Settings file {path} could not be read ({e.Message}); using the defaults.");
        }
        return new GameSettings();
    }
}
