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
    /// <summary>Base address of the game server (for example http://127.0.0.1:5080); empty = every service runs embedded, with no network.</summary>
    public string serverUrl = "";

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

    /// <summary>Id of the social service leaderboard the top-three panel fetches.</summary>
    public string socialLeaderboardId = "leaderboard";

    /// <summary>Display name the embedded game services sign in with; empty = the platform has none, the guest name stays.</summary>
    public string gameServicesUserName = "";

    /// <summary>Seconds the embedded app-events SDK takes to initialize.</summary>
    public float appEventsInitSeconds = 0.5f;

    /// <summary>Which ad units are used: "Release", "DeviceTest" or "Test".</summary>
    public string adMode = "Test";

    /// <summary>The platform whose ad ids are used: "android" or "ios".</summary>
    public string adPlatform = "android";

    /// <summary>App ids at the ad network (the network's published sample app ids until the game has its own).</summary>
    public string adAppIdAndroid = "ca-app-pub-3940256099942544~3347511713";
    public string adAppIdIOS = "ca-app-pub-3940256099942544~1458002511";

    /// <summary>Devices registered as test devices in DeviceTest mode.</summary>
    public string[] adTestDeviceIdsAndroid = Array.Empty<string>();
    public string[] adTestDeviceIdsIOS = Array.Empty<string>();

    /// <summary>Release ad unit ids; empty until the game has its own units.</summary>
    public string bannerUnitIdAndroid = "";
    public string bannerUnitIdIOS = "";
    public string interstitialUnitIdAndroid = "";
    public string interstitialUnitIdIOS = "";
    public string rewardedUnitIdAndroid = "";
    public string rewardedUnitIdIOS = "";

    /// <summary>The ad network's published test unit ids, per kind and platform.</summary>
    public string bannerUnitIdAndroidTest = "ca-app-pub-3940256099942544/6300978111";
    public string bannerUnitIdIOSTest = "ca-app-pub-3940256099942544/2934735716";
    public string interstitialUnitIdAndroidTest = "ca-app-pub-3940256099942544/1033173712";
    public string interstitialUnitIdIOSTest = "ca-app-pub-3940256099942544/4411468910";
    public string rewardedUnitIdAndroidTest = "ca-app-pub-3940256099942544/5224354917";
    public string rewardedUnitIdIOSTest = "ca-app-pub-3940256099942544/1712485313";

    /// <summary>Where the banner sits: a name of <c>Vokar.Services.Ads.AdPosition</c>.</summary>
    public string bannerPosition = "Bottom";

    /// <summary>Embedded ad network: seconds from a load request to its answer.</summary>
    public float adLoadDelaySeconds = 1f;

    /// <summary>Embedded ad network: share of load requests filled, 0..1.</summary>
    public float adFillRate = 1f;

    /// <summary>Embedded ad network: this many first load requests fail.</summary>
    public int adFailFirstLoads;

    /// <summary>Embedded ad network: share of rewarded shows that fail, 0..1.</summary>
    public float adShowFailureRate;

    /// <summary>House ads: seconds before an interstitial can be closed, and the length of a rewarded video.</summary>
    public float adInterstitialSeconds = 3f;
    public float adRewardedSeconds = 15f;

    /// <summary>Every test unit id of the settings (ads for these are labelled as test ads).</summary>
    public IEnumerable<string> TestUnitIds() => new[]
    {
        bannerUnitIdAndroidTest, bannerUnitIdIOSTest, interstitialUnitIdAndroidTest, interstitialUnitIdIOSTest,
        rewardedUnitIdAndroidTest, rewardedUnitIdIOSTest,
    }.Where(id => !string.IsNullOrEmpty(id));

    /// <summary>
    /// Loads settings from a JSON file, keeping defaults for what it lacks; a bad file is logged and ignored,
    /// and a value out of its range (a time of 1e30, NaN, a negative rate) falls back to its default with a warning.
    /// </summary>
    public static GameSettings Load(string? path, Logger? log)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return new GameSettings();
        try
        {
            if (EngineJson.TryFromJson<GameSettings>(File.ReadAllText(path), out var s, out var error, source: path))
            {
                s!.FallBackOutOfRange(path, log);
                return s;
            }
            log?.Warning($"Settings file {path} is not valid ({error}); using the defaults.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log?.Warning($"Settings file {path} could not be read ({e.Message}); using the defaults.");
        }
        return new GameSettings();
    }

    // The numbers a settings file may set, with the range the program can work with.
    private static readonly (string name, double min, double max)[] NumberRanges =
    {
        (nameof(downloadTimeoutSeconds), 0.1, 600),
        (nameof(appEventsInitSeconds), 0, 60),
        (nameof(adLoadDelaySeconds), 0, 60),
        (nameof(adFillRate), 0, 1),
        (nameof(adFailFirstLoads), 0, 1000),
        (nameof(adShowFailureRate), 0, 1),
        (nameof(adInterstitialSeconds), 0, 120),
        (nameof(adRewardedSeconds), 0, 600),
    };

    /// <summary>Puts every number outside its range, and every string or list set to null, back to its default.</summary>
    internal void FallBackOutOfRange(string source, Logger? log)
    {
        var defaults = new GameSettings();
        foreach (var (name, min, max) in NumberRanges)
        {
            var field = typeof(GameSettings).GetField(name)!;
            var value = Convert.ToDouble(field.GetValue(this), System.Globalization.CultureInfo.InvariantCulture);
            if (double.IsFinite(value) && value >= min && value <= max) continue;
            var fallback = field.GetValue(defaults);
            log?.Warning(FormattableString.Invariant($"Settings file {source}: {name} = {value} is outside {min}..{max}; using {fallback}."));
            field.SetValue(this, fallback);
        }
        foreach (var field in typeof(GameSettings).GetFields())
        {
            if (field.FieldType.IsValueType || field.GetValue(this) != null) continue;
            log?.Warning($"Settings file {source}: {field.Name} is null; using the default.");
            field.SetValue(this, field.GetValue(defaults));
        }
    }
}
