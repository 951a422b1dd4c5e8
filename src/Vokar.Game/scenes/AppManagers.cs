using Orvandel.Utilities;
using System.Text.Json.Nodes;
using Orvandel.Localization;
using Orvandel.AdManagement;
using Orvandel.ScreenCapture;
using Vokar.Engine;
using Vokar.Services;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Creates the app-wide managers in the first scene, with their assets and settings. Each claims its
/// class's instance and survives scene loads; a second run of this (the scene loaded again) leaves copies
/// that destroy themselves.
/// </summary>
public static class AppManagers
{
    /// <summary>Items each letter and category must have before play; the shipped packs have honest empty cells, so none are required.</summary>
    public const int MinRecordsPerCategory = 0;

    /// <summary>
    /// Adds the managers when no earlier scene did: a screen opened directly (a development run, a test)
    /// then works as it does after the splash screen.
    /// </summary>
    public static void CreateIfMissing(Scene scene)
    {
        if (scene.runtime.FindObjectOfType<SharedData>(includeInactive: true) == null) Create(scene);
    }

    /// <summary>Adds every manager to the scene.</summary>
    public static void Create(Scene scene)
    {
        var runtime = scene.runtime;
        var settings = ServiceHub.Current?.settings;

        var shared = scene.CreateObject("SharedData").AddComponent<SharedData>();
        shared.alphabets = LoadAlphabets(GameAssets.Resolve("content", "alphabets.json"), runtime.log);

        var remote = scene.CreateObject("RemoteDataManager").AddComponent<RemoteDataManager>();
        remote.minRecordsPerCategory = MinRecordsPerCategory;

        var localization = scene.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
        localization.defaultLocalizedTextDataSet = LocalizedTextDataSet.Load(GameAssets.Resolve("texts", "texts.json"));

        SoundLibraryBuilder.Build(scene, GameAssets.Resolve("sounds"), runtime.log);

        var social = scene.CreateObject("SocialManager").AddComponent<SocialManager>();
        if (settings != null && !string.IsNullOrEmpty(settings.socialLeaderboardId)) social.leaderboardId = settings.socialLeaderboardId;
        social.localizedText = key => LocalizationManager.Instance?.GetText(key, true);
        scene.CreateObject("PlayerDataManager").AddComponent<PlayerDataManager>();
        scene.CreateObject("ImageCacheManager").AddComponent<ImageCacheManager>();
        scene.CreateObject("AppEventsManager").AddComponent<AppEventsManager>();
        scene.CreateObject("GameServicesManager").AddComponent<GameServicesManager>();
        scene.CreateObject("AnalyticsInitializer").AddComponent<AnalyticsInitializer>();
        scene.CreateObject("ScreenCapturer").AddComponent<ScreenCapturer>();

        var ads = scene.CreateObject("Ads");
        var agent = ads.AddComponent<AdsAgent>();
        var banner = ads.AddComponent<BannerAdManager>();
        var interstitial = ads.AddComponent<InterstitialAdManager>();
        var rewarded = ads.AddComponent<RewardedAdManager>();
        if (settings != null)
        {
            agent.ApplySettings(settings);
            banner.ApplySettings(settings);
            interstitial.ApplySettings(settings);
            rewarded.ApplySettings(settings);
        }
    }

    /// <summary>The alphabets of the shipped list (name, database path, letters); bad entries are logged and left out.</summary>
    public static Alphabet[] LoadAlphabets(string path, Logger log)
    {
        JsonArray? list = null;
        try
        {
            list = EngineJson.Parse(File.ReadAllText(path), out var error) as JsonArray;
            if (list == null) log.Error($"Alphabets: {path} is not a list ({error}); no content can load.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Alphabets: {path} could not be read ({e.Message}); no content can load.");
        }
        var alphabets = new List<Alphabet>();
        foreach (var node in list ?? new JsonArray())
        {
            var name = (node?["name"] as JsonValue)?.GetValue<string>();
            var dbPath = (node?["path"] as JsonValue)?.GetValue<string>();
            var letters = (node?["letters"] as JsonArray)?.Select(l => (l as JsonValue)?.GetValue<string>()).ToArray();
            if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(dbPath) || letters == null || letters.Any(l => l is not { Length: 1 }))
            {
                log.Warning($"Alphabets: an entry of {path} lacks a name, a path or single-character letters; left out.");
                continue;
            }
            alphabets.Add(new Alphabet { name = name, path = dbPath, letters = letters.Select(l => l![0]).ToArray() });
        }
        return alphabets.ToArray();
    }
}
