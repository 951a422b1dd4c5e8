using System.Net.WebSockets;
using System.Text;
using System.Text.Json.Nodes;
using Vokar.Tests.Server;

namespace Vokar.Server.Tests;

/// <summary>A raw socket to the server that sends text as given and reads frames as JSON, with a time limit on every wait.</summary>
internal sealed class WireClient : IAsyncDisposable
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(5);
    private readonly ClientWebSocket socket = new();

    public WebSocketCloseStatus? closeStatus => socket.CloseStatus;
    public string? closeReason => socket.CloseStatusDescription;

    public static Task<WireClient> ConnectAsync(TestServer server, string? token) => ConnectAsync(server.socketAddress, token);

    public static async Task<WireClient> ConnectAsync(Uri socketAddress, string? token)
    {
        var client = new WireClient();
        if (token != null) client.socket.Options.SetRequestHeader("Authorization", "Bearer " + token);
        using var timeout = new CancellationTokenSource(Wait);
        await client.socket.ConnectAsync(socketAddress, timeout.Token);
        return client;
    }

    /// <summary>Signs in, connects and says hello; returns once the server answered "connected".</summary>
    public static async Task<WireClient> ConnectedAsync(TestServer server, string userId, string nickName = "nick") =>
        await ConnectedAsync(server.socketAddress, await server.SignInAsync(userId), userId, nickName);

    /// <summary>Connects to a server's room socket with a token and says hello.</summary>
    public static async Task<WireClient> ConnectedAsync(Uri socketAddress, string token, string userId, string nickName = "nick")
    {
        var client = await ConnectAsync(socketAddress, token);
        await client.SendAsync($$"""{"kind":"hello","protocol":1,"userId":"{{userId}}","nickName":"{{nickName}}"}""");
        await client.ExpectAsync("connected");
        return client;
    }

    public Task SendAsync(string text) => SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text);

    public async Task SendAsync(byte[] bytes, WebSocketMessageType type)
    {
        using var timeout = new CancellationTokenSource(Wait);
        await socket.SendAsync(bytes, type, true, timeout.Token);
    }

    /// <summary>The next frame, or null when the server closed the socket.</summary>
    public async Task<JsonObject?> ReceiveAsync(TimeSpan? wait = null)
    {
        using var timeout = new CancellationTokenSource(wait ?? Wait);
        var buffer = new byte[1 << 16];
        var count = 0;
        ValueWebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(buffer.AsMemory(count), timeout.Token);
            if (result.MessageType == WebSocketMessageType.Close) return null;
            count += result.Count;
        }
        while (!result.EndOfMessage);
        return JsonNode.Parse(buffer.AsSpan(0, count))!.AsObject();
    }

    /// <summary>Reads frames until one of this kind arrives (others are skipped), failing if the socket closes first.</summary>
    public async Task<JsonObject> ExpectAsync(string kind)
    {
        while (true)
        {
            var frame = await ReceiveAsync() ?? throw new Xunit.Sdk.XunitException($"the socket closed ({closeReason}) while waiting for {kind}");
            if ((string?)frame["kind"] == kind) return frame;
        }
    }

    /// <summary>Reads until the server closes the socket; returns the close reason.</summary>
    public async Task<string> ExpectCloseAsync(TimeSpan? wait = null)
    {
        try
        {
            while (await ReceiveAsync(wait) != null) { }
        }
        catch (WebSocketException) { }
        return closeReason ?? "";
    }

    public async ValueTask DisposeAsync()
    {
        if (socket.State == WebSocketState.Open)
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(1));
                await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "done", timeout.Token);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException) { }
        }
        socket.Dispose();
    }
}
