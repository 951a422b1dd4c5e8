using Vokar.Engine;
using Vokar.Services.Ads;
using Vokar.Services.Analytics;
using Vokar.Services.GameServices;
using Vokar.Services.Settings;
using Vokar.Services.Social;

namespace Vokar.Services;

/// <summary>
/// Wires the embedded player-facing services of one profile onto a hub: the social service and game
/// services over one leaderboard file, analytics and app events as JSON-lines files, the second analytics
/// SDK and the house-ad network drawn by <paramref name="adDisplay"/>. Files live in the profile folder.
/// </summary>
public static class EmbeddedPlayerServices
{
    public const string SocialFolder = "social";
    public const string AccountFile = "account.json";
    public const string LeaderboardFile = "leaderboards.json";
    public const string AnalyticsFile = "analytics.jsonl";
    public const string AppEventsFile = "app-events.jsonl";

    /// <summary>
    /// Creates and registers every embedded service on the hub; returns the hub. <paramref name="seededAvatarFolderUrl"/>
    /// is the folder (an address ending in a slash) of the seeded leaderboard players' pictures, if the game ships them.
    /// </summary>
    public static ServiceHub AddEmbeddedPlayerServices(this ServiceHub hub, Runtime runtime, IAdDisplay adDisplay, string? seededAvatarFolderUrl = null)
    {
        var settings = hub.settings;
        var folder = runtime.options.dataPath;
        var log = runtime.log;
        // Written by a worker: the runtime's end waits for the last write.
        var leaderboard = runtime.AddSystem(new EmbeddedLeaderboard(Path.Combine(folder, SocialFolder, LeaderboardFile), log, SeededPlayers.Create(seededAvatarFolderUrl)));
        var social = new EmbeddedSocialService(Path.Combine(folder, SocialFolder, AccountFile), leaderboard, runtime.dispatcher, log);
        hub.social = social;
        hub.gameServices = new EmbeddedGameServices(leaderboard, () => social.profileAccount, runtime.dispatcher, log, settings.gameServicesUserName);
        // Written by a worker, as a network client would send them: the runtime's end writes what is left.
        hub.analytics = new JsonLinesAnalytics(runtime.AddSystem(new QueuedJsonLinesFile(Path.Combine(folder, AnalyticsFile), log)));
        hub.appEvents = new JsonLinesAppEvents(runtime.AddSystem(new QueuedJsonLinesFile(Path.Combine(folder, AppEventsFile), log)), runtime.dispatcher,
            TimeSpan.FromSeconds(Math.Max(0f, settings.appEventsInitSeconds)), log);
        hub.secondaryAnalytics = new EmbeddedSecondaryAnalytics(log);
        hub.adNetwork = new EmbeddedAdNetwork(AdOptions(settings), adDisplay, log);
        return hub;
    }

    /// <summary>The embedded ad network's behaviour as the settings give it.</summary>
    public static AdNetworkOptions AdOptions(GameSettings settings) => new()
    {
        loadDelaySeconds = settings.adLoadDelaySeconds,
        fillRate = Math.Clamp(settings.adFillRate, 0f, 1f),
        failFirstLoads = Math.Max(0, settings.adFailFirstLoads),
        showFailureRate = Math.Clamp(settings.adShowFailureRate, 0f, 1f),
        testUnitIds = new HashSet<string>(settings.TestUnitIds(), StringComparer.Ordinal),
    };
}
