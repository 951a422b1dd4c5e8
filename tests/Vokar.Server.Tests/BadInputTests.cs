/*
 * Sends malformed, oversized, mistimed or too many frames to a real socket and checks how the
 * server answers. Errors inside a running session are answered and the socket lives on, while a
 * wrong first frame, a binary frame, a flood or silence ends it with a reason. ConnectedAsync
 * gives a client that has already said hello, and ConnectAsync one that has not, so each test
 * picks the state it needs. The two data tables hold a frame and a fragment of the expected text,
 * which are matched by substring.
 */
using System.Net.WebSockets;
using System.Text;
using Vokar.Tests.Server;

namespace Vokar.Server.Tests;

/// <summary>Bad frames get an error reply or a close with a reason; the server and other sockets carry on.</summary>
public class BadInputTests : IAsyncLifetime
{
    private TestServer server = null!;

    /// <summary>
    /// The limits are set low so that the timeout and flood tests finish in seconds. They hold for
    /// the other tests here too: a client that stays quiet for 1.5 seconds or sends more than a
    /// burst of 10 frames is closed.
    /// </summary>
    public async Task InitializeAsync() => server = await TestServer.StartAsync("IdleTimeoutSeconds=1.5", "HelloTimeoutSeconds=1", "RateBurst=10", "RatePerSecond=5");
    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Each row pairs a frame with part of the error message. The last row uses a raw string with
    /// two dollar signs, so single braces stay literal JSON and only the doubled braces insert the
    /// 600-letter nickname, which is over the 512 limit.
    /// </summary>
    public static TheoryData<string, string> RefusedFrames => new()
    {
        { "not json at all", "malformed frame" },
        { "[1,2]", "malformed frame" },
        { """{"kind":"teleport"}""", "known \"kind\"" },
        { """{"code":1}""", "known \"kind\"" },
        { """{"kind":"connected","userId":"bob"}""", "known \"kind\"" },
        { """{"kind":"raiseEvent","code":"x","content":1,"receivers":"all"}""", "$.code" },
        { """{"kind":"raiseEvent","code":300,"content":1,"receivers":"all"}""", "$.code" },
        { """{"kind":"raiseEvent","code":1,"content":1.5,"receivers":"all"}""", "32-bit integer" },
        { """{"kind":"raiseEvent","code":1,"content":{"a":1},"receivers":"all"}""", "cannot be a JSON StartObject" },
        { """{"kind":"raiseEvent","code":1,"content":1,"receivers":"everyone"}""", "$.receivers" },
        { """{"kind":"joinRoom"}""", "name" },
        { """{"kind":"joinRoom","name":null}""", "name" },
        { """{"kind":"hello","protocol":1,"userId":"alice","nickName":"again"}""", "hello was said already" },
        { $$"""{"kind":"setNickName","nickName":"{{new string('n', 600)}}"}""", "nickname over 512" },
    };

    [Theory]
    [MemberData(nameof(RefusedFrames))]
    public async Task A_bad_frame_is_answered_with_an_error_and_the_socket_stays_usable(string frame, string reason)
    {
        await using var alice = await WireClient.ConnectedAsync(server, "alice");
        await alice.SendAsync(frame);
        var error = await alice.ExpectAsync("error");
        Assert.Contains(reason, (string?)error["message"]);
        await alice.SendAsync("""{"kind":"createRoom","name":null,"settings":{}}""");
        await alice.ExpectAsync("joinedRoom");
    }

    [Fact]
    public async Task Values_the_core_refuses_are_answered_by_the_core()
    {
        await using var alice = await WireClient.ConnectedAsync(server, "alice");
        await alice.SendAsync("""{"kind":"createRoom","name":null,"settings":{}}""");
        await alice.ExpectAsync("joinedRoom");
        // Five nested arrays are well-formed and pass the frame parser, so the reply is
        // operationFailed with an operation name and return code, not the plain error frame that
        // the table above expects.
        await alice.SendAsync("""{"kind":"raiseEvent","code":1,"content":[[[[[1]]]]],"receivers":"all"}""");
        var refused = await alice.ExpectAsync("operationFailed");
        Assert.Equal(("raiseEvent", 3), ((string?)refused["operation"], (int)refused["returnCode"]!));
        Assert.Contains("nest", (string?)refused["message"]);
    }

    /// <summary>
    /// These frames are sent before any accepted hello. The same createRoom frame works after
    /// hello, so the order alone gets it refused. The last row is 5000 one-byte characters, and the
    /// size limit of 4096 is reported rather than the broken JSON.
    /// </summary>
    public static TheoryData<string, string> ClosingFirstFrames => new()
    {
        { """{"kind":"createRoom","name":null,"settings":{}}""", "hello expected first" },
        { """{"kind":"hello","protocol":1,"userId":"bob","nickName":"I am bob"}""", "user id does not match the token" },
        { """{"kind":"hello","protocol":2,"userId":"alice","nickName":"n"}""", "protocol 2 not supported" },
        { new string('x', 5000), "message over 4096 bytes" },
    };

    [Theory]
    [MemberData(nameof(ClosingFirstFrames))]
    public async Task A_socket_that_starts_wrong_is_closed_with_the_reason(string frame, string reason)
    {
        await using var alice = await WireClient.ConnectAsync(server, await server.SignInAsync("alice"));
        await alice.SendAsync(frame);
        Assert.Contains(reason, await alice.ExpectCloseAsync());
    }

    [Fact]
    public async Task Binary_frames_close_the_socket()
    {
        await using var alice = await WireClient.ConnectedAsync(server, "alice");
        // The payload is a valid ping, so the binary message type is the only thing that can cause
        // the close.
        await alice.SendAsync(Encoding.UTF8.GetBytes("""{"kind":"ping","clientTime":1}"""), WebSocketMessageType.Binary);
        Assert.Equal("text frames only", await alice.ExpectCloseAsync());
    }

    [Fact]
    public async Task A_flood_closes_the_flooding_socket_and_its_room_is_told()
    {
        await using var alice = await WireClient.ConnectedAsync(server, "alice");
        await using var bob = await WireClient.ConnectedAsync(server, "bob");
        await alice.SendAsync("""{"kind":"createRoom","name":"r","settings":{}}""");
        await alice.ExpectAsync("joinedRoom");
        await bob.SendAsync("""{"kind":"joinRoom","name":"r"}""");
        await bob.ExpectAsync("joinedRoom");

        // Forty frames sent without a pause outrun the burst of 10 plus 5 per second, which would
        // need about 6 seconds to let them all through. The loop stops as soon as the client has
        // seen the close.
        for (var i = 0; i < 40 && bob.closeStatus == null; i++)
        {
            try
            {
                await bob.SendAsync("""{"kind":"raiseEvent","code":13,"content":1,"receivers":"others"}""");
            }
            catch (WebSocketException)
            {
                // The close can land between the loop's check and the send. That is an expected
                // end of the flood, and the reason is still read below.
                break;
            }
        }
        Assert.Equal("rate limit exceeded", await bob.ExpectCloseAsync());
        await alice.ExpectAsync("playerLeft");
        await alice.SendAsync("""{"kind":"ping","clientTime":1}""");
        await alice.ExpectAsync("pong");
    }

    [Fact]
    public async Task Silent_sockets_are_dropped_and_the_room_hears_within_seconds()
    {
        // The quiet socket is finished with before alice and bob connect. Its wait of about a
        // second would otherwise use up most of their 1.5 seconds of allowed silence.
        await using var quiet = await WireClient.ConnectAsync(server, await server.SignInAsync("quiet"));
        Assert.Equal("no hello in time", await quiet.ExpectCloseAsync(TimeSpan.FromSeconds(5)));

        await using var alice = await WireClient.ConnectedAsync(server, "alice");
        await using var bob = await WireClient.ConnectedAsync(server, "bob");
        await alice.SendAsync("""{"kind":"createRoom","name":"r","settings":{}}""");
        await alice.ExpectAsync("joinedRoom");
        await bob.SendAsync("""{"kind":"joinRoom","name":"r"}""");
        await bob.ExpectAsync("joinedRoom");
        await alice.ExpectAsync("playerEntered");

        // Alice keeps pinging; Bob says nothing more.
        var started = DateTime.UtcNow;
        System.Text.Json.Nodes.JsonObject? left = null;
        // Each round sends one ping and reads one frame, then pauses 250 ms unless bob's departure
        // was read. Four pings a second keep alice under the rate of 5 and well inside the idle
        // limit, and 20 rounds cap the pauses at 5 seconds.
        for (var i = 0; i < 20 && left == null; i++)
        {
            await alice.SendAsync("""{"kind":"ping","clientTime":1}""");
            var frame = await alice.ReceiveAsync();
            if ((string?)frame?["kind"] == "playerLeft") left = frame;
            else await Task.Delay(250);
        }
        Assert.NotNull(left);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(5));
        Assert.StartsWith("no message for", await bob.ExpectCloseAsync());
    }
}
