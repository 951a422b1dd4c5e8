/*
 * Drives two or three socket clients through joining, events, level loading, master changes and
 * random matching, and checks what each one receives. Actor numbers follow the order of joining,
 * so the room's creator is 1 and the second player 2. ExpectAsync waits for a frame of a given
 * kind, while ReceiveAsync takes the very next frame, and the tests use the latter to show that
 * nothing else came first. Joins are awaited before the next step, because the later frames depend
 * on who is already in the room.
 */
using System.Text.Json.Nodes;
using Vokar.Tests.Server;

namespace Vokar.Server.Tests;

/// <summary>Rooms over real sockets: the server, not the clients, decides the master, level loads and who hears an event.</summary>
public class RoomSocketTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();
    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task Two_players_meet_exchange_events_and_only_their_room_hears_them()
    {
        await using var alice = await WireClient.ConnectedAsync(server, "alice");
        await using var bob = await WireClient.ConnectedAsync(server, "bob");
        await using var carol = await WireClient.ConnectedAsync(server, "carol");

        await alice.SendAsync("""{"kind":"createRoom","name":"123456789","settings":{"maxPlayers":2,"isVisible":false,"customProperties":{"local":"en"},"lobbyKeys":["local"]}}""");
        var created = await alice.ExpectAsync("joinedRoom");
        Assert.True((bool)created["created"]!);
        Assert.Equal(1, (int)created["actorNumber"]!);
        // Carol gets a room of her own, so she is a connected member of some room and not merely
        // an idle socket when the events are raised.
        await carol.SendAsync("""{"kind":"createRoom","name":null,"settings":{"maxPlayers":2}}""");
        await carol.ExpectAsync("joinedRoom");

        await bob.SendAsync("""{"kind":"joinRoom","name":"123456789"}""");
        var joined = await bob.ExpectAsync("joinedRoom");
        Assert.Equal(1, (int)joined["room"]!["masterActorNumber"]!);
        var entered = await alice.ExpectAsync("playerEntered");
        Assert.Equal("bob", (string?)entered["player"]!["userId"]);

        await alice.SendAsync("""{"kind":"raiseEvent","code":13,"content":[2,true,"u","Tulip","2_Tulip"],"receivers":"others"}""");
        var e = await bob.ExpectAsync("event");
        Assert.Equal(13, (int)e["code"]!);
        Assert.Equal(1, (int)e["sender"]!);
        // Compares the exact JSON text, so the mixed array of number, boolean and strings must
        // come through with its types and order unchanged.
        Assert.Equal("""[2,true,"u","Tulip","2_Tulip"]""", e["content"]!.ToJsonString());

        await bob.SendAsync("""{"kind":"raiseEvent","code":12,"content":null,"receivers":"all"}""");
        Assert.Equal(2, (int)(await bob.ExpectAsync("event"))["sender"]!);
        // Alice's own event went to "others". Had it been echoed to her, it would be waiting ahead
        // of this one and the sender would read 1 instead of 2.
        Assert.Equal(2, (int)(await alice.ExpectAsync("event"))["sender"]!);

        // Carol is in another room: a ping answered proves her socket is alive and heard no event first.
        await carol.SendAsync("""{"kind":"ping","clientTime":7}""");
        Assert.Equal("pong", (string?)(await carol.ReceiveAsync())!["kind"]);
    }

    [Fact]
    public async Task Only_the_master_loads_a_level_and_events_wait_for_a_loading_member()
    {
        await using var alice = await WireClient.ConnectedAsync(server, "alice");
        await using var bob = await WireClient.ConnectedAsync(server, "bob");
        await alice.SendAsync("""{"kind":"createRoom","name":"r","settings":{"maxPlayers":2}}""");
        await alice.ExpectAsync("joinedRoom");
        await bob.SendAsync("""{"kind":"joinRoom","name":"r"}""");
        await bob.ExpectAsync("joinedRoom");

        // Bob joined second and is not the master, so his request is answered to him alone with
        // return code 6. Alice sends the identical frame next and it succeeds, which leaves the
        // sender as the only difference.
        await bob.SendAsync("""{"kind":"loadLevel","sceneName":"Gameplay Multiplayer"}""");
        var refused = await bob.ExpectAsync("operationFailed");
        Assert.Equal("loadLevel", (string?)refused["operation"]);
        Assert.Equal(6, (int)refused["returnCode"]!);

        await alice.SendAsync("""{"kind":"loadLevel","sceneName":"Gameplay Multiplayer"}""");
        Assert.Equal("Gameplay Multiplayer", (string?)(await bob.ExpectAsync("loadLevel"))["sceneName"]);
        await alice.ExpectAsync("loadLevel");
        // Alice reports her scene before raising the event, so her own copy is delivered at once
        // while bob is still loading.
        await alice.SendAsync("""{"kind":"levelLoaded","sceneName":"Gameplay Multiplayer"}""");
        await alice.SendAsync("""{"kind":"raiseEvent","code":11,"content":4,"receivers":"all"}""");
        Assert.Equal(4, (int)(await alice.ExpectAsync("event"))["content"]!);

        // Bob has not reported his scene: the event is held for him, then arrives once he does.
        await bob.SendAsync("""{"kind":"ping","clientTime":1}""");
        // ReceiveAsync is needed here: an event that was delivered too early would be the next
        // frame in place of the pong.
        Assert.Equal("pong", (string?)(await bob.ReceiveAsync())!["kind"]);
        await bob.SendAsync("""{"kind":"levelLoaded","sceneName":"Gameplay Multiplayer"}""");
        Assert.Equal(4, (int)(await bob.ExpectAsync("event"))["content"]!);
    }

    [Fact]
    public async Task A_master_that_disconnects_hands_over_and_the_room_is_told()
    {
        // Declared without await using because the test disposes alice itself, halfway through, to
        // play the lost connection.
        var alice = await WireClient.ConnectedAsync(server, "alice");
        await using var bob = await WireClient.ConnectedAsync(server, "bob");
        await alice.SendAsync("""{"kind":"createRoom","name":"r","settings":{"maxPlayers":2}}""");
        await alice.ExpectAsync("joinedRoom");
        await bob.SendAsync("""{"kind":"joinRoom","name":"r"}""");
        await bob.ExpectAsync("joinedRoom");
        await alice.DisposeAsync();
        // The frames are read in the order the room is told: first that actor 1 left, then that
        // actor 2 is the new master.
        Assert.Equal(1, (int)(await bob.ExpectAsync("playerLeft"))["actorNumber"]!);
        Assert.Equal(2, (int)(await bob.ExpectAsync("masterClientSwitched"))["actorNumber"]!);
    }

    [Fact]
    public async Task A_random_join_never_crosses_languages()
    {
        await using var en = await WireClient.ConnectedAsync(server, "en-player");
        await using var ar = await WireClient.ConnectedAsync(server, "ar-player");
        await en.SendAsync("""{"kind":"createRoom","name":null,"settings":{"maxPlayers":2,"customProperties":{"local":"en"},"lobbyKeys":["local"]}}""");
        await en.ExpectAsync("joinedRoom");
        // The waiting room has a free seat and the same size of 2, so only the "local" value, "en"
        // against "ar", can stop the match. The reply is a failure with code 13, and the player is
        // not put into that room.
        await ar.SendAsync("""{"kind":"joinRandomRoom","expectedProperties":{"local":"ar"},"expectedMaxPlayers":2}""");
        var failed = await ar.ExpectAsync("operationFailed");
        Assert.Equal("joinRandomRoom", (string?)failed["operation"]);
        Assert.Equal(13, (int)failed["returnCode"]!);
    }
}
