using System.Net.WebSockets;
using System.Threading.Channels;
using Vokar.Rooms;
using Vokar.Rooms.Wire;

namespace Vokar.Services.Rooms;

/// <summary>
/// One socket to the room server, off the main thread: a send loop with a keep-alive ping and a receive
/// loop that decodes whole frames. Whoever owns it hears of every message and of the end through the
/// two delegates, on the socket's threads.
/// </summary>
internal sealed class RoomServerLink : IDisposable
{
    private const int MaxIncomingBytes = 1 << 20;

    private readonly ClientWebSocket socket = new();
    private readonly Channel<byte[]> outbox = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource stop = new();
    private readonly Action<RoomServerLink, RoomMessage> received;
    private readonly Action<RoomServerLink, string> ended;
    private readonly TimeSpan pingInterval;
    private int endedOnce;
    private readonly TaskCompletionSource closedOut = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long sent;
    private long receivedCount;

    public RoomServerLink(Action<RoomServerLink, RoomMessage> received, Action<RoomServerLink, string> ended, TimeSpan pingInterval)
    {
        this.received = received;
        this.ended = ended;
        this.pingInterval = pingInterval;
    }

    /// <summary>Opens the socket with the token, says hello, and starts the loops; throws when the server cannot be reached.</summary>
    public async Task OpenAsync(Uri address, string token, HelloCommand hello, TimeSpan timeout)
    {
        socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
        using var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        connectTimeout.CancelAfter(timeout);
        await socket.ConnectAsync(address, connectTimeout.Token);
        Send(hello);
        _ = Task.Run(SendingAsync);
        _ = Task.Run(ReceivingAsync);
        _ = Task.Run(PingingAsync);
    }

    /// <summary>Queues a message (any thread); dropped once the link has ended. Counted before the send loop can take it.</summary>
    public void Send(RoomCommand command)
    {
        Interlocked.Increment(ref sent);
        if (!outbox.Writer.TryWrite(WireCodec.Encode(command))) Interlocked.Decrement(ref sent);
    }

    /// <summary>Frames queued for the server and frames read from it (traffic checks).</summary>
    public long framesSent => Interlocked.Read(ref sent);
    public long framesReceived => Interlocked.Read(ref receivedCount);

    /// <summary>Closes the socket politely; the end delegate is not called for a close we asked for.</summary>
    public void Close()
    {
        Interlocked.Exchange(ref endedOnce, 1);
        outbox.Writer.TryComplete();
    }

    /// <summary>Drops the socket without a closing handshake, as a failed network would; the end delegate hears of it.</summary>
    public void Abort()
    {
        End("connection lost: the socket was dropped");
        stop.Cancel();
        socket.Abort();
    }

    /// <summary>Closes politely (the server then takes the player out of its room at once) and lets the socket go within a second.</summary>
    public void Dispose()
    {
        Close();
        _ = Task.Run(async () =>
        {
            try
            {
                await Task.WhenAny(closedOut.Task, Task.Delay(TimeSpan.FromSeconds(1)));
            }
            finally
            {
                stop.Cancel();
                socket.Dispose();
            }
        });
    }

    private async Task SendingAsync()
    {
        try
        {
            await foreach (var frame in outbox.Reader.ReadAllAsync(stop.Token))
                await socket.SendAsync(frame, WebSocketMessageType.Text, true, stop.Token);
            // Our close, or the answer to the server's: either way the server stops waiting for us.
            if (socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "client disconnected", timeout.Token);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            End("connection lost: " + e.Message);
        }
        finally
        {
            closedOut.TrySetResult();
            stop.Cancel();
        }
    }

    private async Task PingingAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                await Task.Delay(pingInterval, stop.Token);
                Send(new PingCommand(Environment.TickCount64));
            }
        }
        catch (OperationCanceledException) { }
    }

    private async Task ReceivingAsync()
    {
        var buffer = new byte[8192];
        try
        {
            while (true)
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    if (count == buffer.Length)
                    {
                        if (buffer.Length >= MaxIncomingBytes) throw new WebSocketException("server message too large");
                        Array.Resize(ref buffer, buffer.Length * 2);
                    }
                    result = await socket.ReceiveAsync(buffer.AsMemory(count), stop.Token);
                    if (result.MessageType == WebSocketMessageType.Close)
                    {
                        var reason = socket.CloseStatusDescription;
                        End(string.IsNullOrEmpty(reason) ? "the server closed the connection" : "the server closed the connection: " + reason);
                        return;
                    }
                    count += result.Count;
                }
                while (!result.EndOfMessage);
                if (WireCodec.TryDecodeMessage(buffer.AsSpan(0, count), out var message, out var error)) received(this, message!);
                else End("the server sent a bad frame: " + error);
                Interlocked.Increment(ref receivedCount);
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
        {
            End("connection lost: " + e.Message);
        }
        finally
        {
            outbox.Writer.TryComplete();
        }
    }

    private void End(string reason)
    {
        if (Interlocked.Exchange(ref endedOnce, 1) == 0) ended(this, reason);
    }
}
