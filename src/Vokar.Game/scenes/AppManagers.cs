using Orvandel.Utilities;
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

    /// <summary>
    /// For a screen that reads the managers while it is built (texts, reading direction): when it is opened
    /// straight after start-up (a development run) the managers come first. They wake only once this scene is
    /// built, so the screen is loaded again over them at once, as after the splash. True when the caller should
    /// stop building.
    /// </summary>
    public static bool CreateThenReload(Scene scene, string sceneName)
    {
        if (scene.runtime.FindObjectOfType<SharedData>(includeInactive: true) != null) return false;
        Create(scene);
        scene.runtime.scenes.Load(sceneName);
        return true;
    }

    /// <summary>Adds every manager to the scene.</summary>
    public static void Create(Scene scene)
    {
        var runtime = scene.runtime;
        var settings = ServiceHub.Current?.settings;

        var shared = scene.CreateObject("SharedData").AddComponent<SharedData>();
        SharedContent.Apply(shared);

        var remote = scene.CreateObject("RemoteDataManager").AddComponent<RemoteDataManager>();
        remote.minRecordsPerCategory = MinRecordsPerCategory;

        var localization = scene.CreateObject("LocalizationManager").AddComponent<LocalizationManager>();
        localization.defaultLocalizedTextDataSet = shared.localizedTexts;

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
}
