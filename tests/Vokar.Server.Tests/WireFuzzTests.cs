/*
 * Feeds the room protocol with damaged frames, first straight into the codec and RoomCore, then
 * over real sockets into a running server. Mutate makes both kinds of input out of Seeds, with
 * random generators of fixed seed, so the same frames come up on each run. Two further tests check
 * that the codec knows the core's commands and messages and that a nested message survives
 * encoding and decoding.
 */
using System.Text;
using Vokar.Rooms;
using Vokar.Rooms.Wire;
using Vokar.Tests.Server;

namespace Vokar.Server.Tests;

public class WireFuzzTests
{
    /// <summary>
    /// Valid frames to start from, so that a few edits get past the outer JSON and reach deeper
    /// checks. The hello frame must stay first, because the socket test skips index 0.
    /// </summary>
    private static readonly string[] Seeds =
    [
        """{"kind":"hello","protocol":1,"userId":"alice","nickName":"{\"name\":\"A\",\"avatar\":\"\",\"countryCode\":\"EG\"}"}""",
        """{"kind":"createRoom","name":null,"settings":{"isVisible":true,"maxPlayers":2,"customProperties":{"local":"ar"},"lobbyKeys":["local"]}}""",
        """{"kind":"joinRandomRoom","expectedProperties":{"local":"en"},"expectedMaxPlayers":2}""",
        """{"kind":"raiseEvent","code":13,"content":[0,true,"https://x/p.png","Tulip","2_Tulip"],"receivers":"others"}""",
        """{"kind":"setPlayerProperties","properties":{"local":"en","n":null,"a":[1,[2,"x"]]}}""",
        """{"kind":"loadLevel","sceneName":"Gameplay Multiplayer"}""",
        """{"kind":"leaveRoom"}""",
    ];

    [Fact]
    public void Thousands_of_mutated_frames_decode_or_fail_cleanly_and_never_break_the_core()
    {
        var random = new Random(1234);
        // The clock stands still at 0 and the sessions' outgoing messages are dropped; the test
        // only cares that nothing throws.
        var core = new RoomCore(() => 0);
        var sessions = Enumerable.Range(0, 4).Select(_ => core.Open(_ => { })).ToArray();
        foreach (var s in sessions) core.Handle(s, new ConnectCommand("u" + s, "n"));
        var decoded = 0;
        var refused = 0;
        for (var i = 0; i < 20000; i++)
        {
            var frame = Mutate(Encoding.UTF8.GetBytes(Seeds[random.Next(Seeds.Length)]), random);
            if (WireCodec.TryDecodeCommand(frame, out var command, out var error))
            {
                decoded++;
                Assert.NotNull(command);
                // The sessions are already connected through ConnectCommand, so hello and ping are
                // left out here. The random session means commands also come at odd moments, such
                // as an event from outside a room.
                if (command is not HelloCommand and not PingCommand) core.Handle(sessions[random.Next(sessions.Length)], command!);
            }
            else
            {
                refused++;
                Assert.False(string.IsNullOrWhiteSpace(error));
                // A refusal needs a readable reason of bounded length, however long the bad frame
                // was.
                Assert.True(error.Length <= 260, error);
            }
        }
        // Guards the test itself: if the mutations were too mild or too harsh, one of the two
        // branches would hardly be exercised.
        Assert.True(decoded > 100 && refused > 100, $"decoded {decoded}, refused {refused}");
    }

    [Fact]
    public async Task A_socket_sending_mutated_frames_leaves_the_server_and_other_rooms_playing()
    {
        // The rate limits are raised far above the 1000 frames sent, so these are not held back
        // for their number.
        await using var server = await TestServer.StartAsync("RateBurst=100000", "RatePerSecond=100000");
        await using var alice = await WireClient.ConnectedAsync(server, "alice");
        await using var bob = await WireClient.ConnectedAsync(server, "bob");
        await alice.SendAsync("""{"kind":"createRoom","name":"calm","settings":{"maxPlayers":2}}""");
        await alice.ExpectAsync("joinedRoom");
        await bob.SendAsync("""{"kind":"joinRoom","name":"calm"}""");
        await bob.ExpectAsync("joinedRoom");

        // A frame the server closes the socket for ends that fuzzer; another one takes over, so a thousand
        // mutated frames reach the server whatever moment its close arrives at.
        var random = new Random(99);
        var sent = 0;
        var sockets = 0;
        // The cap of 200 sockets ends the loop even if the server closes each one at once; the
        // check on sent then fails.
        while (sent < 1000 && sockets < 200)
        {
            await using var fuzzer = await WireClient.ConnectedAsync(server, "fuzzer" + sockets++);
            for (; sent < 1000 && fuzzer.closeStatus == null; sent++)
            {
                try
                {
                    // 1 + Next(6) picks index 1 to 6, leaving out hello, since the fuzzer has
                    // already said it when connecting.
                    await fuzzer.SendAsync(Mutate(Encoding.UTF8.GetBytes(Seeds[1 + random.Next(Seeds.Length - 1)]), random), System.Net.WebSockets.WebSocketMessageType.Text);
                }
                catch (System.Net.WebSockets.WebSocketException)
                {
                    // Leaving by break skips sent++, so a frame whose sending failed is not
                    // counted.
                    break;
                }
            }
        }
        Assert.Equal(1000, sent);

        // Alice and bob were connected during the whole storm; their room must still pass events
        // on.
        await alice.SendAsync("""{"kind":"raiseEvent","code":13,"content":[1,true,"u","t","k"],"receivers":"others"}""");
        Assert.Equal(13, (int)(await bob.ExpectAsync("event"))["code"]!);
        using var health = await server.http.GetAsync("/health");
        Assert.True(health.IsSuccessStatusCode);
    }

    [Fact]
    public void Every_core_command_and_message_has_a_wire_kind()
    {
        var rooms = typeof(RoomCore).Assembly.GetTypes().Where(t => !t.IsAbstract).ToList();
        // ConnectCommand is left out because it has no wire kind of its own.
        var commands = rooms.Where(t => t.IsSubclassOf(typeof(RoomCommand)) && t != typeof(ConnectCommand));
        var messages = rooms.Where(t => t.IsSubclassOf(typeof(RoomMessage)));
        // Except leaves the core types the codec lacks, so a new command or message without a wire
        // kind fails here. Kinds known only to the codec are allowed.
        Assert.Empty(commands.Except(WireCodec.CommandKinds.Select(k => k.type)));
        Assert.Empty(messages.Except(WireCodec.MessageKinds.Select(k => k.type)));
    }

    [Fact]
    public void Messages_come_back_as_they_went()
    {
        // Declared as the base type, so the codec has to find the kind from the object itself. The
        // property value holds a null and an array within an array.
        RoomMessage sent = new JoinedRoomMessage(
            new RoomState("r", true, false, 2, new Dictionary<string, object?> { ["local"] = "ar" }, ["local"], 1,
                [new PlayerState(1, "alice", "nick", new Dictionary<string, object?> { ["a"] = new object?[] { 1, null, "x", new object?[] { false } } })], null),
            1, true);
        Assert.True(WireCodec.TryDecodeMessage(WireCodec.Encode(sent), out var back, out var error), error);
        var joined = Assert.IsType<JoinedRoomMessage>(back);
        Assert.Equal("ar", joined.room.properties["local"]);
        Assert.True(RoomValues.AreEqual(new object?[] { 1, null, "x", new object?[] { false } }, joined.room.players[0].properties["a"]));
        Assert.True(joined.created);
    }

    private static byte[] Mutate(byte[] seed, Random random)
    {
        var bytes = new List<byte>(seed);
        // Makes one to three edits, each on the result of the one before.
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(5))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes.RemoveAt(at); break;
                // The literal has 16 bytes, matching Next(16); they are characters that matter to
                // JSON.
                case 2: bytes.Insert(at, "{}[]\",:0-9etnul\\"u8[random.Next(16)]); break;
                // Cuts 1 to 11 bytes, but no more than are left after the position.
                case 3: bytes.RemoveRange(at, Math.Min(bytes.Count - at, random.Next(1, 12))); break;
                default:
                    // Swap a value for one of another type.
                    var text = Encoding.UTF8.GetString(bytes.ToArray());
                    // Includes a number one below the smallest int and an escaped lone surrogate,
                    // which are well-formed JSON text but hard to convert.
                    var swaps = new[] { "1", "true", "null", "\"s\"", "[]", "{}", "-2147483649", "1e9", "\"\\uD800\"" };
                    var colon = text.IndexOf(':', random.Next(text.Length));
                    if (colon < 0) break;
                    // The value is taken to end at the next comma or brace, so
                    // {"kind":"leaveRoom"} can become {"kind":1}. For a nested object only its
                    // first part is replaced, which leaves the braces unbalanced.
                    var end = text.IndexOfAny([',', '}'], colon);
                    if (end < 0) break;
                    text = text[..(colon + 1)] + swaps[random.Next(swaps.Length)] + text[end..];
                    bytes = new List<byte>(Encoding.UTF8.GetBytes(text));
                    break;
            }
            // An empty frame is a valid result, but a further edit would index into an empty list
            // and throw.
            if (bytes.Count == 0) break;
        }
        return bytes.ToArray();
    }
}
