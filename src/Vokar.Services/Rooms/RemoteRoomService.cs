using Vokar.Engine;
using Vokar.Services.Online;

namespace Vokar.Services.Rooms;

/// <summary>
/// The room service over the game server: the same client as the embedded one (callbacks on the main
/// thread, scene sync, held messages during a level load), reaching the server's room core over a
/// WebSocket. When the server is unreachable a connect ends in OnDisconnected and one log line.
/// </summary>
public sealed class RemoteRoomService : RoomServiceClient
{
    public static readonly TimeSpan DefaultPingInterval = TimeSpan.FromSeconds(2);

    private readonly WebSocketRoomTransport socket;

    public RemoteRoomService(Runtime runtime, ServerSession session, TimeSpan? pingInterval = null)
        : this(runtime, session, new WebSocketRoomTransport(session, runtime.log, pingInterval ?? DefaultPingInterval)) { }

    private RemoteRoomService(Runtime runtime, ServerSession session, WebSocketRoomTransport socket) : base(runtime, socket)
    {
        this.session = session;
        this.socket = socket;
    }

    /// <summary>The server link this service signs in and connects through.</summary>
    public ServerSession session { get; }

    /// <summary>Drops the socket without a goodbye, so the server sees a lost player (a kept seat, when the room keeps them).</summary>
    internal void LoseConnection() => socket.Lose();

    internal (bool settled, bool open, long sent, long received) traffic => socket.traffic;
}
