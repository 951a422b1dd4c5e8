using Vokar.Engine;
using Vokar.Rooms;
using Vokar.Rooms.Wire;
using Vokar.Services.Online;

namespace Vokar.Services.Rooms;

/// <summary>
/// Reaches the room core of the game server over one WebSocket. The connect command becomes a guest
/// sign-in (for the token the socket carries) and the socket's hello; commands sent before the socket is
/// up wait and follow the hello in order. The server clock is estimated from ping answers.
/// </summary>
internal sealed class WebSocketRoomTransport : IRoomTransport
{
    private readonly ServerSession session;
    private readonly Logger log;
    private readonly TimeSpan pingInterval;
    private readonly object gate = new();
    private readonly List<RoomCommand> waiting = new();
    private bool connecting;
    private RoomServerLink? link;
    private Action<RoomMessage>? receive;
    private Action<string>? closed;
    private int generation;
    private long clockOffset;
    private long pastSent;
    private long pastReceived;

    public WebSocketRoomTransport(ServerSession session, Logger log, TimeSpan pingInterval)
    {
        this.session = session;
        this.log = log;
        this.pingInterval = pingInterval;
    }

    /// <summary>
    /// Traffic so far, for checks that wait until every frame is through: whether a connect is still
    /// under way or commands wait for the socket, and frames sent and received on every socket so far.
    /// </summary>
    internal (bool settled, bool open, long sent, long received) traffic
    {
        get
        {
            lock (gate)
            {
                var current = link;
                return (!connecting, current != null, pastSent + (current?.framesSent ?? 0), pastReceived + (current?.framesReceived ?? 0));
            }
        }
    }

    public int serverTimestamp => unchecked((int)(Environment.TickCount64 + Interlocked.Read(ref clockOffset)));

    public void Open(Action<RoomMessage> receive, Action<string> closed)
    {
        Close();
        lock (gate)
        {
            this.receive = receive;
            this.closed = closed;
        }
    }

    public void Send(RoomCommand command)
    {
        lock (gate)
        {
            if (receive is null) return;
            if (command is ConnectCommand connect)
            {
                if (link is not null || connecting) return;
                connecting = true;
                var id = generation;
                _ = Task.Run(() => ConnectingAsync(id, connect));
                return;
            }
            if (link is null) waiting.Add(command);
            else link.Send(command);
        }
    }

    public void Close()
    {
        RoomServerLink? old;
        lock (gate)
        {
            generation++;
            old = link;
            Retire(old);
            link = null;
            receive = null;
            closed = null;
            connecting = false;
            waiting.Clear();
        }
        old?.Dispose();
    }

    /// <summary>Drops the open socket from under the client, as a failed network would (the close callback follows).</summary>
    internal void Lose()
    {
        RoomServerLink? current;
        lock (gate) current = link;
        current?.Abort();
    }

    private void Retire(RoomServerLink? old)
    {
        if (old is null) return;
        pastSent += old.framesSent;
        pastReceived += old.framesReceived;
    }

    private async Task ConnectingAsync(int id, ConnectCommand connect)
    {
        var address = session.SocketAddress("/v1/rooms");
        var opened = new RoomServerLink((l, m) => Received(id, m), (l, cause) => Ended(id, cause), pingInterval);
        try
        {
            using var timeout = new CancellationTokenSource(session.http.Timeout);
            var token = await session.GetTokenAsync(connect.userId, timeout.Token);
            await opened.OpenAsync(address, token, new HelloCommand(WireCodec.ProtocolVersion, connect.userId, connect.nickName, connect.properties), session.http.Timeout);
        }
        catch (Exception e) when (e is HttpRequestException or System.Net.WebSockets.WebSocketException or OperationCanceledException or IOException)
        {
            opened.Dispose();
            session.ForgetToken();
            log.Warning($"Rooms: the room server at {session.baseAddress} cannot be reached ({e.Message}); online play is off until it is.");
            Ended(id, $"The room server cannot be reached: {e.Message}");
            return;
        }
        lock (gate)
        {
            if (id != generation)
            {
                opened.Dispose();
                return;
            }
            link = opened;
            connecting = false;
            // The clock estimate wants an answer at once, not after the first keep-alive interval.
            opened.Send(new PingCommand(Environment.TickCount64));
            foreach (var command in waiting) opened.Send(command);
            waiting.Clear();
        }
    }

    private void Received(int id, RoomMessage message)
    {
        Action<RoomMessage>? deliver;
        lock (gate) deliver = id == generation ? receive : null;
        switch (message)
        {
            case PongMessage pong:
                var now = Environment.TickCount64;
                var roundTrip = Math.Max(0, now - pong.clientTime);
                Interlocked.Exchange(ref clockOffset, pong.serverTime + roundTrip / 2 - now);
                return;
            case ErrorMessage error:
                log.Warning($"Rooms: the server refused a message ({RoomReturnCodes.NameOf(error.returnCode)}): {error.message}");
                return;
        }
        deliver?.Invoke(message);
    }

    private void Ended(int id, string cause)
    {
        Action<string>? report;
        lock (gate)
        {
            if (id != generation) return;
            report = closed;
            Retire(link);
            link = null;
            connecting = false;
            waiting.Clear();
        }
        report?.Invoke(cause);
    }
}
