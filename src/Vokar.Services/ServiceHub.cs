using Vokar.Engine;
using Vokar.Services.Ads;
using Vokar.Services.Analytics;
using Vokar.Services.GameServices;
using Vokar.Services.Social;
using Vokar.Services.Database;
using Vokar.Services.RemoteConfig;
using Vokar.Services.Rooms;
using Vokar.Services.Settings;

namespace Vokar.Services;

/// <summary>
/// The service platforms the game talks to, registered on the runtime by whoever wires the program
/// (desktop or tests). Game code finds it with runtime.GetSystem&lt;ServiceHub&gt;().
/// </summary>
public sealed class ServiceHub : IDisposable
{
    public ServiceHub(GameSettings settings, IRemoteConfigService remoteConfig, IRealtimeDatabase database)
    {
        this.settings = settings;
        this.remoteConfig = remoteConfig;
        this.database = database;
    }

    public GameSettings settings { get; }
    public IRemoteConfigService remoteConfig { get; }
    public IRealtimeDatabase database { get; }

    /// <summary>The social service (accounts, leaderboard answers, chat, overlay window), or null.</summary>
    public ISocialService? social { get; set; }

    /// <summary>The platform game services (sign-in, score reports, leaderboard window), or null.</summary>
    public IGameServices? gameServices { get; set; }

    /// <summary>The remote analytics service, or null.</summary>
    public IAnalyticsService? analytics { get; set; }

    /// <summary>The social network's app events, or null.</summary>
    public IAppEventsService? appEvents { get; set; }

    /// <summary>The second analytics SDK, or null.</summary>
    public ISecondaryAnalytics? secondaryAnalytics { get; set; }

    /// <summary>The ad network, or null.</summary>
    public IAdNetwork? adNetwork { get; set; }

    /// <summary>The room-based multiplayer service, or null (online play then falls back to a made-up match).</summary>
    public IRoomService? rooms { get; set; }

    /// <summary>The hub of the current runtime, or null when none is registered.</summary>
    public static ServiceHub? Current => Runtime.Current?.GetSystem<ServiceHub>();

    public void Dispose()
    {
        (database as IDisposable)?.Dispose();
        foreach (var service in new object?[] { social, gameServices, analytics, appEvents, secondaryAnalytics, adNetwork, rooms }) (service as IDisposable)?.Dispose();
    }
}
