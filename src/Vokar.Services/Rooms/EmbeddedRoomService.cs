using Vokar.Engine;

namespace Vokar.Services.Rooms;

/// <summary>
/// The default room service: a client of an <see cref="EmbeddedRoomServer"/> in this process. Alone on its
/// server it behaves as an empty real service would (a random join finds nobody).
/// </summary>
public sealed class EmbeddedRoomService : RoomServiceClient
{
    public EmbeddedRoomService(EmbeddedRoomServer server, Runtime runtime)
        : this(server, runtime, new EmbeddedRoomTransport(server))
    {
    }

    private EmbeddedRoomService(EmbeddedRoomServer server, Runtime runtime, EmbeddedRoomTransport transport)
        : base(runtime, transport)
    {
        this.server = server;
        this.transport = transport;
        // Nothing else runs the server's clock: kept seats are let go as the frames pass.
        runtime.GetOrAddSystem(_ => new ServerTicker(server));
    }

    private readonly EmbeddedRoomTransport transport;

    /// <summary>Cuts the connection as a network failure would: OnDisconnected follows (development and tests).</summary>
    public void LoseConnection(string cause = "The connection was lost.") => transport.Lose(cause);

    private sealed class ServerTicker : IRuntimeSystem
    {
        private readonly EmbeddedRoomServer server;

        public ServerTicker(EmbeddedRoomServer server) => this.server = server;

        public void Tick(FrameTime time) => server.Tick();

        public void OnDestroyed(object target)
        {
        }
    }

    /// <summary>The server this client meets others on.</summary>
    public EmbeddedRoomServer server { get; }
}
