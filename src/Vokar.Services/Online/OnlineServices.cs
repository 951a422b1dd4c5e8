using Vokar.Engine;
using Vokar.Services.Rooms;

namespace Vokar.Services.Online;

/// <summary>Points a runtime's services at the game server in place of their embedded defaults.</summary>
public static class OnlineServices
{
    /// <summary>
    /// The guest session for this profile (registered on the runtime, which disposes it) and the services
    /// that go through the server. A server that cannot be reached costs a log line per service, not the game.
    /// </summary>
    public static ServerSession Install(Runtime runtime, ServiceHub services, Uri server, TimeSpan timeout)
    {
        var session = runtime.GetSystem<ServerSession>() ?? runtime.AddSystem(ServerSession.ForProfile(runtime, server, timeout));
        (services.rooms as IDisposable)?.Dispose();
        services.rooms = new RemoteRoomService(runtime, session);
        runtime.log.Info($"Online: rooms through the game server at {server}.");
        return session;
    }
}
