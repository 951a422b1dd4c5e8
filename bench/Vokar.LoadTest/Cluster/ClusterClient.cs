using System.Net.WebSockets;
using System.Threading.Channels;
using Vokar.Rooms;
using Vokar.Rooms.Wire;

namespace Vokar.LoadTest.Cluster;

/// <summary>One real WebSocket player of a cluster run: what it hears queues up to be read with a time limit.</summary>
public sealed class ClusterClient(string userId, int node)
{
    private readonly ClientWebSocket socket = new();
    private readonly SemaphoreSlim sending = new(1, 1);
    private readonly Channel<RoomMessage> inbox = Channel.CreateUnbounded<RoomMessage>();

    public string userId { get; } = userId;

    /// <summary>The index of the node its socket is on.</summary>
    public int node { get; } = node;

    /// <summary>Called on the receiving thread for every message, before it is queued (relay timing).</summary>
    public Action<RoomMessage>? heard;

    /// <summary>False once only <see cref="heard"/> matters, so a long run queues nothing.</summary>
    public bool queue = true;

    public bool lost { get; private set; }

    public async Task ConnectAsync(Uri socketAddress, string token)
    {
        socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await socket.ConnectAsync(socketAddress, CancellationToken.None);
        _ = Task.Run(ReceivingAsync);
        await SendAsync(new HelloCommand(WireCodec.ProtocolVersion, userId, userId));
        if (await ExpectAsync<ConnectedMessage>(TimeSpan.FromSeconds(60)) == null) throw new InvalidOperationException(userId + " was not connected");
    }

    public async Task SendAsync(RoomCommand command)
    {
        var bytes = WireCodec.Encode(command);
        await sending.WaitAsync();
        try
        {
            await socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
            lost = true;
        }
        finally
        {
            sending.Release();
        }
    }

    /// <summary>The next message, or null when none came in time or the socket is gone.</summary>
    public async Task<RoomMessage?> NextAsync(TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            return await inbox.Reader.ReadAsync(timeout.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or ChannelClosedException)
        {
            return null;
        }
    }

    /// <summary>The next message of this type (others are skipped), or null.</summary>
    public async Task<T?> ExpectAsync<T>(TimeSpan wait) where T : RoomMessage
    {
        var until = DateTime.UtcNow + wait;
        while (DateTime.UtcNow < until)
        {
            var m = await NextAsync(until - DateTime.UtcNow);
            if (m is T t) return t;
            if (m == null) return null;
        }
        return null;
    }

    public async Task CloseAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException) { }
        socket.Dispose();
    }

    private async Task ReceivingAsync()
    {
        var buffer = new byte[16384];
        try
        {
            while (true)
            {
                var count = 0;
                ValueWebSocketReceiveResult result;
                do
                {
                    result = await socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                    if (result.MessageType == WebSocketMessageType.Close) return;
                    count += result.Count;
                }
                while (!result.EndOfMessage);
                if (!WireCodec.TryDecodeMessage(buffer.AsSpan(0, count), out var message, out _)) continue;
                heard?.Invoke(message!);
                if (queue && message is not PongMessage) inbox.Writer.TryWrite(message!);
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException) { }
        finally
        {
            lost = true;
            inbox.Writer.TryComplete();
        }
    }
}
