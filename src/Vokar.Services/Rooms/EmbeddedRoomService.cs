using Vokar.Engine;

namespace Vokar.Services.Rooms;

/// <summary>
/// The default room service: a client of an <see cref="EmbeddedRoomServer"/> in this process. Alone on its
/// server it behaves as an empty real service would (a random join finds nobody).
/// </summary>
public sealed class EmbeddedRoomService : RoomServiceClient
{
    public EmbeddedRoomService(EmbeddedRoomServer server, Runtime runtime)
        : base(runtime, new EmbeddedRoomTransport(server))
    {
        this.server = server;
    }

    /// <summary>The server this client meets others on.</summary>
    public EmbeddedRoomServer server { get; }
}
