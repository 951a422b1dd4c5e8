/*
 * Drives one WebSocket connection of the load run and counts what passes over it. ConnectAsync
 * must come first: it opens the socket, starts the receive loop on a background task and sends the
 * hello. That loop then completes the tasks ConnectAsync and JoinAsync wait on, and adds the delay
 * of each timed pick to the histogram shared between clients. Commands go out through SendAsync,
 * which keeps them one at a time.
 */
using System.Diagnostics;
using System.Net.WebSockets;
using Vokar.Rooms;
using Vokar.Rooms.Wire;

namespace Vokar.LoadTest;

/// <summary>One real WebSocket client of the load: says hello, keeps alive, and times the picks it receives.</summary>
public sealed class LoadClient(string userId, Histogram relay)
{
    private readonly ClientWebSocket socket = new();
    /// <summary>
    /// Held for one socket write at a time: pings and game events come from different tasks, and a
    /// WebSocket allows only one outstanding send.
    /// </summary>
    private readonly SemaphoreSlim sending = new(1, 1);
    /// <summary>
    /// Continuations run asynchronously so that the code waiting on this does not run inside the
    /// receive loop and delay its next read.
    /// </summary>
    private readonly TaskCompletionSource connected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TaskCompletionSource<JoinedRoomMessage> joined = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public string userId { get; } = userId;
    public long sent;
    public long received;
    public long errors;

    public async Task ConnectAsync(Uri socketAddress, string token)
    {
        socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
        // Zero turns off the socket's own keep-alive frames, so the pings sent as commands are the
        // only keep-alive traffic.
        socket.Options.KeepAliveInterval = TimeSpan.Zero;
        await socket.ConnectAsync(socketAddress, CancellationToken.None);
        // Started before the wait below, because only the receive loop completes that task;
        // without it the wait would end in a TimeoutException after 30 s.
        _ = Task.Run(ReceivingAsync);
        await SendAsync(new HelloCommand(WireCodec.ProtocolVersion, userId, $$"""{"name":"{{userId}}","avatar":"","countryCode":"EG"}"""));
        await connected.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    public async Task<JoinedRoomMessage> JoinAsync(RoomCommand command)
    {
        // Replaced before the command goes out, so the answer finds the new source and an earlier
        // join's result is not returned again. Joins on one client must therefore not overlap.
        joined = new TaskCompletionSource<JoinedRoomMessage>(TaskCreationOptions.RunContinuationsAsynchronously);
        await SendAsync(command);
        return await joined.Task.WaitAsync(TimeSpan.FromSeconds(30));
    }

    public async Task SendAsync(RoomCommand command)
    {
        var bytes = WireCodec.Encode(command);
        await sending.WaitAsync();
        try
        {
            await socket.SendAsync(bytes, WebSocketMessageType.Text, true, CancellationToken.None);
            Interlocked.Increment(ref sent);
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
            // A failed send is counted, not thrown, so callers that don't await the task lose
            // nothing.
            Interlocked.Increment(ref errors);
        }
        finally
        {
            sending.Release();
        }
    }

    /// <summary>A pick whose picture field carries the send time, so the receiver can time the relay.</summary>
    public Task SendPickAsync(int category) =>
        SendAsync(new RaiseEventCommand(13, new object?[] { category, true, Stopwatch.GetTimestamp().ToString(), "Tulip", "2_Tulip" }, EventReceivers.Others));

    public async Task CloseAsync()
    {
        try
        {
            // Gives the close handshake 5 s; running out of time is swallowed below like a socket
            // error.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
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
                    // Each fragment is appended after the bytes already read, until the message
                    // ends.
                    result = await socket.ReceiveAsync(buffer.AsMemory(count), CancellationToken.None);
                    if (result.MessageType == WebSocketMessageType.Close) return;
                    count += result.Count;
                }
                while (!result.EndOfMessage);
                // Taken before decoding, so the relay time leaves out the cost of parsing.
                var now = Stopwatch.GetTimestamp();
                Interlocked.Increment(ref received);
                if (!WireCodec.TryDecodeMessage(buffer.AsSpan(0, count), out var message, out _)) continue;
                switch (message)
                {
                    case ConnectedMessage:
                        connected.TrySetResult();
                        break;
                    case JoinedRoomMessage j:
                        joined.TrySetResult(j);
                        break;
                    // Both players of a room are clients of the same loader process, so the two
                    // timestamps come from one clock and can be subtracted. A pick of another
                    // shape, or with a stamp that is not a number, is counted as received but not
                    // timed.
                    case EventMessage { code: 13, content: object?[] { Length: 5 } pick } when pick[2] is string stamp && long.TryParse(stamp, out var then):
                        relay.Add(Stopwatch.GetElapsedTime(then, now).TotalMicroseconds);
                        break;
                    case OperationFailedMessage or ErrorMessage:
                        Interlocked.Increment(ref errors);
                        break;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or ObjectDisposedException)
        {
            Interlocked.Increment(ref errors);
        }
    }
}
