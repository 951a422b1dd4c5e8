using System.Buffers;
using System.Net.WebSockets;
using System.Threading.Channels;
using Vokar.Rooms;
using Vokar.Rooms.Wire;

namespace Vokar.Server.Rooms;

/// <summary>
/// One client's socket: reads whole text frames (capped in size and rate), hands each decoded message to
/// the hub, and writes what the hub queues for it from one send loop, so the socket never sees two
/// writers. The user id is the one its token was signed for.
/// </summary>
public sealed class RoomConnection
{
    private readonly WebSocket socket;
    private readonly RoomHub hub;
    private readonly ServerOptions options;
    private readonly ILogger log;
    private readonly RateLimiter limiter;
    private readonly TimeProvider clock;
    private readonly Channel<byte[]> outbox = Channel.CreateBounded<byte[]>(new BoundedChannelOptions(1024) { SingleReader = true });
    private readonly CancellationTokenSource aborted = new();
    private (WebSocketCloseStatus status, string reason)? closing;
    private long lastHeard;
    private long closingSince;
    private Task pending = Task.CompletedTask;

    public RoomConnection(int id, string userId, WebSocket socket, RoomHub hub, ServerOptions options, TimeProvider clock, ILogger log)
    {
        this.id = id;
        this.userId = userId;
        this.socket = socket;
        this.hub = hub;
        this.options = options;
        this.clock = clock;
        this.log = log;
        limiter = new RateLimiter(options.RateBurst, options.RatePerSecond, clock);
        lastHeard = clock.GetTimestamp();
    }

    public int id { get; }

    /// <summary>The user id of the connection's token.</summary>
    public string userId { get; }

    /// <summary>Set once hello was accepted.</summary>
    public bool greeted { get; private set; }

    /// <summary>
    /// Queues a message for the client; a client that stops reading is closed instead of buffered without end.
    /// It is counted before the send loop can take it, so the client never reads more than was queued.
    /// </summary>
    public void Send(RoomMessage message)
    {
        if (closing is not null) return;
        hub.CountOut();
        if (outbox.Writer.TryWrite(WireCodec.Encode(message))) return;
        hub.UncountOut();
        Close(WebSocketCloseStatus.PolicyViolation, "too many unread messages");
    }

    /// <summary>Sends a close frame with this reason after what is already queued, then lets the socket go.</summary>
    public void Close(WebSocketCloseStatus status, string reason)
    {
        lock (outbox)
        {
            if (closing is not null) return;
            closing = (status, reason);
            closingSince = clock.GetTimestamp();
        }
        log.LogWarning("Closing connection {Connection} of {UserId}: {Reason}", id, userId, reason);
        outbox.Writer.TryComplete();
    }

    /// <summary>Closes for a fault of the client and takes it out of its room at once, not when the peer answers the close (never under the hub's lock).</summary>
    private void Drop(WebSocketCloseStatus status, string reason)
    {
        Close(status, reason);
        hub.Detach(this);
    }

    /// <summary>Closes the connection when it has been silent too long, taking it out of its room (called by the hub's sweep, outside the hub's lock).</summary>
    public void CheckIdle()
    {
        if (closing is not null)
        {
            // A peer that never answers the close frame is cut off a little later.
            if (clock.GetElapsedTime(Interlocked.Read(ref closingSince)) > TimeSpan.FromSeconds(2)) aborted.Cancel();
            return;
        }
        var silent = clock.GetElapsedTime(Interlocked.Read(ref lastHeard));
        var limit = TimeSpan.FromSeconds(greeted ? options.IdleTimeoutSeconds : options.HelloTimeoutSeconds);
        if (silent <= limit) return;
        Drop(WebSocketCloseStatus.PolicyViolation, greeted ? $"no message for {limit.TotalSeconds:0.#} s" : "no hello in time");
    }

    /// <summary>Runs the connection until either side closes it.</summary>
    public async Task RunAsync(CancellationToken stopping)
    {
        using var link = CancellationTokenSource.CreateLinkedTokenSource(stopping, aborted.Token);
        var sending = SendingAsync(link.Token);
        try
        {
            await ReceivingAsync(link.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            log.LogInformation("Connection {Connection} of {UserId} lost: {Message}", id, userId, e.Message);
        }
        finally
        {
            hub.Detach(this);
            outbox.Writer.TryComplete();
            try
            {
                await sending.WaitAsync(TimeSpan.FromSeconds(2));
            }
            catch (Exception e) when (e is TimeoutException or WebSocketException or OperationCanceledException) { }
            socket.Abort();
        }
    }

    private async Task ReceivingAsync(CancellationToken token)
    {
        var limit = options.MaxMessageBytes;
        while (true)
        {
            // Wait for the next frame holding no buffer, so an idle socket costs none; then borrow one.
            var result = await socket.ReceiveAsync(Memory<byte>.Empty, token);
            if (result.MessageType == WebSocketMessageType.Close) return;
            var buffer = ArrayPool<byte>.Shared.Rent(limit + 1);
            try
            {
                var count = 0;
                while (!result.EndOfMessage)
                {
                    result = await socket.ReceiveAsync(buffer.AsMemory(count, limit + 1 - count), token);
                    if (result.MessageType == WebSocketMessageType.Close) return;
                    count += result.Count;
                    if (count > limit)
                    {
                        Drop(WebSocketCloseStatus.MessageTooBig, $"message over {limit} bytes");
                        await DrainUntilClosedAsync(buffer, token);
                        return;
                    }
                }
                Take(result.MessageType, buffer.AsSpan(0, count));
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            // A command that asked the shared room directory finishes before the next frame is read, so commands keep their order.
            await pending;
            pending = Task.CompletedTask;
        }
    }

    /// <summary>One whole frame from the client: checked against the close state, its type and the rate, then decoded and handled.</summary>
    private void Take(WebSocketMessageType type, ReadOnlySpan<byte> frame)
    {
        Interlocked.Exchange(ref lastHeard, clock.GetTimestamp());
        if (closing is not null)
        {
            // Closed for a fault: the room hears of it now, not when the peer gets round to answering.
            hub.Detach(this);
            return;
        }
        if (type != WebSocketMessageType.Text)
        {
            Drop(WebSocketCloseStatus.InvalidMessageType, "text frames only");
            return;
        }
        if (!limiter.TryTake())
        {
            Drop(WebSocketCloseStatus.PolicyViolation, "rate limit exceeded");
            return;
        }
        if (WireCodec.TryDecodeCommand(frame, out var command, out var error)) Handle(command!);
        else Refuse(error);
        hub.CountIn();
    }

    private void Handle(RoomCommand command)
    {
        if (!greeted)
        {
            if (command is not HelloCommand hello)
            {
                Close(WebSocketCloseStatus.PolicyViolation, "hello expected first");
                return;
            }
            if (hello.protocol != WireCodec.ProtocolVersion)
            {
                Close(WebSocketCloseStatus.ProtocolError, $"protocol {hello.protocol} not supported (server speaks {WireCodec.ProtocolVersion})");
                return;
            }
            if (!string.Equals(hello.userId, userId, StringComparison.Ordinal))
            {
                Close(WebSocketCloseStatus.PolicyViolation, "user id does not match the token");
                return;
            }
            if (hello.nickName.Length > options.MaxNickNameLength)
            {
                Close(WebSocketCloseStatus.PolicyViolation, $"nickname over {options.MaxNickNameLength} characters");
                return;
            }
            greeted = true;
            log.LogInformation("Connection {Connection} of {UserId} said hello", id, userId);
            hub.Connect(this, hello.nickName, hello.properties);
            return;
        }
        switch (command)
        {
            case HelloCommand:
                Refuse("hello was said already");
                break;
            case PingCommand ping:
                Send(new PongMessage(ping.clientTime, hub.serverTime));
                break;
            case SetNickNameCommand nick when nick.nickName.Length > options.MaxNickNameLength:
                Refuse($"nickname over {options.MaxNickNameLength} characters");
                break;
            default:
                pending = hub.Handle(this, command);
                break;
        }
    }

    private void Refuse(string why)
    {
        log.LogWarning("Connection {Connection} of {UserId}: {Error}", id, userId, why);
        Send(new ErrorMessage(RoomReturnCodes.InvalidArguments, why));
    }

    private async Task SendingAsync(CancellationToken token)
    {
        try
        {
            await foreach (var frame in outbox.Reader.ReadAllAsync(token))
            {
                await socket.SendAsync(frame, WebSocketMessageType.Text, true, token);
            }
            var (status, reason) = closing ?? (WebSocketCloseStatus.NormalClosure, "bye");
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                await socket.CloseOutputAsync(status, reason, token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException)
        {
            aborted.Cancel();
        }
    }

    private async Task DrainUntilClosedAsync(byte[] buffer, CancellationToken token)
    {
        // After a close frame the peer may still be mid-message; read and drop until it answers the close.
        while (socket.State == WebSocketState.Open || socket.State == WebSocketState.CloseSent)
        {
            var result = await socket.ReceiveAsync(buffer.AsMemory(), token);
            if (result.MessageType == WebSocketMessageType.Close) return;
        }
    }
}
