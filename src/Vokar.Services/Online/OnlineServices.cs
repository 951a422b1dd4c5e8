using Vokar.Engine;
using Vokar.Services.Analytics;
using Vokar.Services.Rooms;
using Vokar.Services.Social;

namespace Vokar.Services.Online;

/// <summary>Points a runtime's services at the game server in place of their embedded defaults.</summary>
public static class OnlineServices
{
    /// <summary>The guest session of this runtime's profile (registered on the runtime, which disposes it).</summary>
    public static ServerSession Session(Runtime runtime, Uri server, TimeSpan timeout) =>
        runtime.GetSystem<ServerSession>() ?? runtime.AddSystem(ServerSession.ForProfile(runtime, server, timeout));

    /// <summary>
    /// A hub whose remote values, content, social service, score reports, events and rooms go through the
    /// server, built over the embedded hub: its content database, social service and event files are what
    /// the game falls back on when the server cannot be reached; its ads stay as they are.
    /// A server that cannot be reached costs a log line per service, not the game.
    /// </summary>
    public static ServiceHub CreateHub(Runtime runtime, ServiceHub embedded, Uri server, TimeSpan timeout)
    {
        var session = Session(runtime, server, timeout);
        var log = runtime.log;
        var folder = runtime.options.dataPath;
        var analytics = runtime.AddSystem(new ServerJsonLines(session, "/v1/analytics", Path.Combine(folder, EmbeddedPlayerServices.AnalyticsFile), log));
        var appEvents = runtime.AddSystem(new ServerJsonLines(session, "/v1/app-events", Path.Combine(folder, EmbeddedPlayerServices.AppEventsFile), log));
        var hub = new ServiceHub(embedded.settings, new ServerRemoteConfig(session, log), new ServerRealtimeDatabase(session, runtime.dispatcher, log, embedded.database))
        {
            social = embedded.social is EmbeddedSocialService localSocial ? new ServerSocialService(session, localSocial, runtime.dispatcher, log) : embedded.social,
            gameServices = embedded.gameServices is { } localGames ? new ServerGameServices(session, localGames, runtime.dispatcher, log) : null,
            analytics = new JsonLinesAnalytics(analytics),
            appEvents = new JsonLinesAppEvents(appEvents, runtime.dispatcher, TimeSpan.FromSeconds(Math.Max(0f, embedded.settings.appEventsInitSeconds)), log),
            secondaryAnalytics = embedded.secondaryAnalytics,
            adNetwork = embedded.adNetwork,
            rooms = new RemoteRoomService(runtime, session),
        };
        (embedded.rooms as IDisposable)?.Dispose();
        log.Info($"Online: remote values, content, social, scores, events and rooms through the game server at {server}.");
        return hub;
    }
}
