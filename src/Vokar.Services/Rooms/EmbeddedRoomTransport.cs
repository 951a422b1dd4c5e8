using Vokar.Rooms;

namespace Vokar.Services.Rooms;

/// <summary>A session on the in-process server: commands are handled at once, messages come back through the client's dispatcher.</summary>
internal sealed class EmbeddedRoomTransport : IRoomTransport
{
    private readonly EmbeddedRoomServer server;
    private int session;
    private Action<string>? closed;

    public EmbeddedRoomTransport(EmbeddedRoomServer server) => this.server = server;

    public int serverTimestamp => server.serverTimestamp;

    public void Open(Action<RoomMessage> receive, Action<string> closed)
    {
        Close();
        session = server.Open(receive);
        this.closed = closed;
    }

    /// <summary>Cuts the session from the far side, as a failed network would.</summary>
    public void Lose(string cause)
    {
        if (session == 0) return;
        server.Close(session);
        session = 0;
        closed?.Invoke(cause);
    }

    public void Send(RoomCommand command)
    {
        if (session != 0) server.Handle(session, command);
    }

    public void Close()
    {
        if (session == 0) return;
        server.Close(session);
        session = 0;
    }
}
