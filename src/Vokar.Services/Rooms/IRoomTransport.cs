using Vokar.Rooms;

namespace Vokar.Services.Rooms;

/// <summary>
/// How a room client reaches the room core: in process (embedded) or over the network (remote). Commands
/// go out in order; messages come back in order, on any thread.
/// </summary>
public interface IRoomTransport
{
    /// <summary>
    /// Opens a session; the core's messages go to <paramref name="receive"/> and a connection that ends
    /// from the far side reports its cause to <paramref name="closed"/> (both on any thread).
    /// </summary>
    void Open(Action<RoomMessage> receive, Action<string> closed);

    /// <summary>Sends a command on the open session; dropped when none is open.</summary>
    void Send(RoomCommand command);

    /// <summary>Ends the session (the core treats it as gone: it leaves its room).</summary>
    void Close();

    /// <summary>Milliseconds on the core's clock as this client best knows it.</summary>
    int serverTimestamp { get; }
}
