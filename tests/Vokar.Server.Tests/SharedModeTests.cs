/*
 * Drives two server nodes that share one Redis and checks that what happens on one shows up on the
 * other, for rooms as well as for accounts, scores, chat and operator edits. xUnit builds a new
 * instance for each test and awaits InitializeAsync first, so a test starts with a Redis and nodes
 * a and b of its own. Room play goes through WireClient sockets, and the rest through HttpClients
 * from Guest and Operator, which carry a bearer token. What one node learns from another may
 * arrive late, so such checks either wait for a frame or poll with WaitFor.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.DependencyInjection;
using Vokar.Server.Cluster;
using Vokar.Tests.Server;

namespace Vokar.Server.Tests;

/// <summary>Two server nodes on one real redis-server: rooms, accounts, scores and operator edits are shared; a dead node is noticed.</summary>
public class SharedModeTests : IAsyncLifetime
{
    /// <summary>
    /// LANG is a placeholder that the tests replace before sending. This template and JoinRandom
    /// agree on the property and on 2 players, so the same language in both gives a match, while
    /// "en" against "ar" is refused with code 13.
    /// </summary>
    private const string RandomRoom = """{"kind":"createRoom","name":null,"settings":{"maxPlayers":2,"isVisible":true,"customProperties":{"local":"LANG"},"lobbyKeys":["local"]}}""";
    private const string JoinRandom = """{"kind":"joinRandomRoom","expectedProperties":{"local":"LANG"},"expectedMaxPlayers":2}""";

    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits after the constructor and before the test body;
    /// the null! only quiets the compiler until then.
    /// </summary>
    private TestRedis redis = null!;
    private TestServer a = null!;
    private TestServer b = null!;

    public async Task InitializeAsync()
    {
        // Redis has to be up first, because StartNode writes its address into the settings of the
        // node.
        redis = await TestRedis.StartAsync();
        a = await StartNode("a");
        b = await StartNode("b");
    }

    public async Task DisposeAsync()
    {
        // The nodes go down before Redis, so they can still reach their store while shutting down.
        await a.DisposeAsync();
        await b.DisposeAsync();
        await redis.DisposeAsync();
    }

    [Fact]
    public async Task A_random_match_across_nodes_is_played_through_and_keeps_to_its_language_and_seats()
    {
        // Alice and dina sit on node a, bob and carol on node b, so both a search on the room's
        // own node and one from the other node are covered.
        await using var alice = await WireClient.ConnectedAsync(a, "alice");
        await using var bob = await WireClient.ConnectedAsync(b, "bob");
        await using var carol = await WireClient.ConnectedAsync(b, "carol");
        await using var dina = await WireClient.ConnectedAsync(a, "dina");

        // As the menu does: nobody is searching yet, so alice makes the room others find.
        await alice.SendAsync(JoinRandom.Replace("LANG", "en"));
        // Return code 13 is the answer when no room fits the search, and here there is no room at
        // all yet.
        Assert.Equal(13, (int)(await alice.ExpectAsync("operationFailed"))["returnCode"]!);
        await alice.SendAsync(RandomRoom.Replace("LANG", "en"));
        // The room was created with a null name, so the server picks one; it is kept to prove that
        // bob lands in this very room.
        var room = (string)(await alice.ExpectAsync("joinedRoom"))["room"]!["name"]!;

        await carol.SendAsync(JoinRandom.Replace("LANG", "ar"));
        // The room still has a free seat, so only the language can keep carol out.
        var refused = await carol.ExpectAsync("operationFailed");
        Assert.Equal(("joinRandomRoom", 13), ((string)refused["operation"]!, (int)refused["returnCode"]!));

        await bob.SendAsync(JoinRandom.Replace("LANG", "en"));
        var joined = await bob.ExpectAsync("joinedRoom");
        Assert.Equal(room, (string)joined["room"]!["name"]!);
        // Actor numbers follow the order of joining: alice, who created the room, is 1 and bob is
        // 2.
        Assert.Equal(2, (int)joined["actorNumber"]!);
        Assert.Equal("bob", (string)(await alice.ExpectAsync("playerEntered"))["player"]!["userId"]!);

        await dina.SendAsync(JoinRandom.Replace("LANG", "en"));
        // Dina asks for the right language on the node where the room was made, but alice and bob
        // fill its 2 seats, so she gets 13 as well.
        Assert.Equal(13, (int)(await dina.ExpectAsync("operationFailed"))["returnCode"]!);

        // The game: the master loads the level, both report it loaded, the letter and picks cross the nodes in order.
        await alice.SendAsync("""{"kind":"loadLevel","sceneName":"Gameplay Multiplayer"}""");
        // The master who sends loadLevel receives it too, not just the other player.
        await alice.ExpectAsync("loadLevel");
        await bob.ExpectAsync("loadLevel");
        await alice.SendAsync("""{"kind":"levelLoaded","sceneName":"Gameplay Multiplayer"}""");
        // Alice sends the letter and the picks before bob reports his level loaded, so the events
        // must still be there for him, in order, when he reads them below.
        await alice.SendAsync("""{"kind":"raiseEvent","code":11,"content":4,"receivers":"all"}""");
        for (var i = 0; i < 5; i++)
            await alice.SendAsync($$"""{"kind":"raiseEvent","code":13,"content":[{{i}},true,"u","t","{{i}}_t"],"receivers":"others"}""");
        await bob.SendAsync("""{"kind":"levelLoaded","sceneName":"Gameplay Multiplayer"}""");
        // ExpectAsync returns the next event frame in order of arrival, so a lost, doubled or
        // swapped event makes a later comparison fail. Bob must read code 11 with content 4 from
        // actor 1, then the picks 0 to 4.
        var letter = await bob.ExpectAsync("event");
        Assert.Equal((11, 4, 1), ((int)letter["code"]!, (int)letter["content"]!, (int)letter["sender"]!));
        for (var i = 0; i < 5; i++) Assert.Equal(i, (int)(await bob.ExpectAsync("event"))["content"]![0]!);
        await bob.SendAsync("""{"kind":"raiseEvent","code":15,"content":null,"receivers":"others"}""");
        // Alice's first event is her own letter, since it went to "all". Her picks went to
        // "others", so the next one she reads must already be bob's code 15; an echoed pick would
        // show up here as 13.
        var own = await alice.ExpectAsync("event");
        Assert.Equal((11, 1), ((int)own["code"]!, (int)own["sender"]!));
        var finish = await alice.ExpectAsync("event");
        Assert.Equal((15, 2), ((int)finish["code"]!, (int)finish["sender"]!));

        await bob.SendAsync("""{"kind":"leaveRoom"}""");
        await bob.ExpectAsync("leftRoom");
        Assert.Equal(2, (int)(await alice.ExpectAsync("playerLeft"))["actorNumber"]!);
        await alice.SendAsync("""{"kind":"leaveRoom"}""");
        await alice.ExpectAsync("leftRoom");
        // The leftRoom frame does not promise that the shared directory is already updated, so the
        // seat count is polled until it reaches 0.
        await WaitFor(async () => await Directory(a).SeatsAsync(room) == 0, "the room's seats given back");

        // Back in the lobby bob can make and host a room of his own.
        await bob.SendAsync(RandomRoom.Replace("LANG", "ar"));
        // This succeeds only if the server no longer counts bob as a member of the first room.
        // Carol's search for "ar", refused earlier, now has a room to find.
        await bob.ExpectAsync("joinedRoom");
        await carol.SendAsync(JoinRandom.Replace("LANG", "ar"));
        Assert.Equal(2, (int)(await carol.ExpectAsync("joinedRoom"))["actorNumber"]!);
    }

    [Fact]
    public async Task Many_searchers_on_both_nodes_take_one_free_seat_once()
    {
        await using var host = await WireClient.ConnectedAsync(a, "host");
        await host.SendAsync(RandomRoom.Replace("LANG", "en"));
        // The host holds one of the 2 seats, which leaves exactly one to fight over.
        await host.ExpectAsync("joinedRoom");
        var searchers = new List<WireClient>();
        // Even numbers connect to node a and odd ones to node b, six on each. They are all
        // connected before the first search is sent, so the searches run close together.
        for (var i = 0; i < 12; i++) searchers.Add(await WireClient.ConnectedAsync(i % 2 == 0 ? a : b, "s" + i));
        await Task.WhenAll(searchers.Select(s => s.SendAsync(JoinRandom.Replace("LANG", "en"))));
        // Each searcher may get either answer, so frames are read directly: ExpectAsync waits for
        // one kind, would skip the other and then run into its time limit.
        var answers = await Task.WhenAll(searchers.Select(async s =>
        {
            while (true)
            {
                var f = await s.ReceiveAsync();
                if ((string?)f!["kind"] is "joinedRoom" or "operationFailed") return (string)f["kind"]!;
            }
        }));
        // With 12 searchers and one seat there must be 1 join and 11 refusals. Two joins would
        // mean that both nodes had given away the same seat.
        Assert.Equal(1, answers.Count(k => k == "joinedRoom"));
        Assert.Equal(11, answers.Count(k => k == "operationFailed"));
        foreach (var s in searchers) await s.DisposeAsync();
    }

    [Fact]
    public async Task A_friend_code_made_on_one_node_is_joined_from_the_other_and_only_by_name()
    {
        await using var alice = await WireClient.ConnectedAsync(a, "alice");
        await using var bob = await WireClient.ConnectedAsync(b, "bob");
        await using var carol = await WireClient.ConnectedAsync(b, "carol");
        await alice.SendAsync("""{"kind":"createRoom","name":"123456789","settings":{"maxPlayers":2,"isVisible":false,"customProperties":{"local":"en"},"lobbyKeys":["local"]}}""");
        // Waiting for the answer makes sure the name is taken before carol tries it on the other
        // node.
        await alice.ExpectAsync("joinedRoom");

        await carol.SendAsync("""{"kind":"createRoom","name":"123456789","settings":{"maxPlayers":2}}""");
        // Code 14 means the name is already in use, even though the room was made on the other
        // node.
        Assert.Equal(14, (int)(await carol.ExpectAsync("operationFailed"))["returnCode"]!);
        await carol.SendAsync(JoinRandom.Replace("LANG", "en"));
        // Language and player count fit and a seat is free, but the room was created with
        // isVisible false, so the random search passes over it.
        Assert.Equal(13, (int)(await carol.ExpectAsync("operationFailed"))["returnCode"]!);

        // The properties are set before joining and must travel with bob into the room; he is the
        // second player, hence index 1 in the list below.
        await bob.SendAsync("""{"kind":"setPlayerProperties","properties":{"local":"en"}}""");
        await bob.SendAsync("""{"kind":"joinRoom","name":"123456789"}""");
        var joined = await bob.ExpectAsync("joinedRoom");
        Assert.Equal("en", (string)joined["room"]!["players"]![1]!["properties"]!["local"]!);
        await alice.ExpectAsync("playerEntered");

        await carol.SendAsync("""{"kind":"joinRoom","name":"123456789"}""");
        // Code 11 stands for a full room, as alice and bob hold both seats; code 10 further down
        // is for a name that no room has.
        Assert.Equal(11, (int)(await carol.ExpectAsync("operationFailed"))["returnCode"]!);
        await carol.SendAsync("""{"kind":"joinRoom","name":"987654321"}""");
        Assert.Equal(10, (int)(await carol.ExpectAsync("operationFailed"))["returnCode"]!);

        // The creator tells the verdict (code 2); the joiner's socket closing is a leave for the host.
        await alice.SendAsync("""{"kind":"raiseEvent","code":2,"content":[true,"en"],"receivers":"others"}""");
        // Comparing the JSON text checks order and types in one go: true has to stay a boolean and
        // "en" a string.
        Assert.Equal("[true,\"en\"]", (await bob.ExpectAsync("event"))["content"]!.ToJsonString());
        // Closes the socket without a leaveRoom. The await using disposes bob again at the end of
        // the test, where the socket is no longer open and the close handshake is skipped.
        await bob.DisposeAsync();
        await alice.ExpectAsync("playerLeft");
    }

    [Fact]
    public async Task Accounts_scores_and_chat_are_the_same_on_every_node()
    {
        var aliceOnA = await Guest(a, "alice");
        await aliceOnA.PutAsJsonAsync("/v1/players/me", new { display_name = "Alice", country_code = "eg" });
        // The rank in the answer is the place on the shared board right after the score is taken
        // in.
        Assert.Equal(1, (int)(await Answer(aliceOnA.PostAsJsonAsync("/v1/scores/total", new { score = 500 })))["rank"]!);
        var bobOnB = await Guest(b, "bob");
        Assert.Equal(2, (int)(await Answer(bobOnB.PostAsJsonAsync("/v1/scores/total", new { score = 300 })))["rank"]!);
        // 200 is below bob's earlier 300, so his rank stays 2 and the board below still shows 300:
        // a lower score does not replace a better one.
        Assert.Equal(2, (int)(await Answer(bobOnB.PostAsJsonAsync("/v1/scores/total", new { score = 200 })))["rank"]!);
        var carolOnB = await Guest(b, "carol");
        // Carol ties with bob at 300 but gets rank 3, so equal scores do not share a rank.
        Assert.Equal(3, (int)(await Answer(carolOnB.PostAsJsonAsync("/v1/scores/total", new { score = 300 })))["rank"]!);

        var board = JsonNode.Parse(await bobOnB.GetStringAsync("/v1/leaderboards/total"))!["records"]!.AsArray();
        // Read from node b although alice posted on node a. Bob and carol never set a display
        // name, so theirs come back empty.
        Assert.Equal(new[] { (1L, "alice", "Alice", 500L), (2, "bob", "", 300), (3, "carol", "", 300) },
            board.Select(r => ((long)r!["rank"]!, (string)r["id"]!, (string)r["display_name"]!, (long)r["score"]!)));
        // The country code "eg" sent in lower case comes back as the flag emoji, percent-encoded.
        Assert.Equal(Uri.EscapeDataString("🇪🇬"), (string)board[0]!["custom_data"]!);
        Assert.Single(JsonNode.Parse(await aliceOnA.GetStringAsync("/v1/leaderboards/total?limit=1"))!["records"]!.AsArray());

        // The account belongs to alice's device on every node.
        using var stolen = await a.http.PostAsJsonAsync("/v1/auth/guest", new { userId = "bob", deviceKey = "another-device-key-0000" });
        Assert.Equal(HttpStatusCode.Forbidden, stolen.StatusCode);
        Assert.Equal("Alice", (string)JsonNode.Parse(await (await Guest(b, "alice")).GetStringAsync("/v1/players/me"))!["display_name"]!);

        // Only the text is posted, so the sender's id and name in the message must come from the
        // signed-in account.
        await aliceOnA.PostAsJsonAsync("/v1/chat/1", new { text = "code 123456789" });
        var chat = JsonNode.Parse(await bobOnB.GetStringAsync("/v1/chat/1"))!["messages"]!.AsArray();
        Assert.Equal(("alice", "Alice", "code 123456789"), ((string)chat[0]!["sender_id"]!, (string)chat[0]!["sender_name"]!, (string)chat[0]!["text"]!));
    }

    [Fact]
    public async Task Scores_and_accounts_outlive_a_redis_restart_and_the_nodes_reconnect()
    {
        var alice = await Guest(a, "alice");
        await alice.PostAsJsonAsync("/v1/scores/total", new { score = 42 });
        await redis.Stop();
        // With Redis away the node has to answer 503 rather than hang or accept the score; the
        // board read after the restart must therefore show 42 and not 43.
        using (var away = await alice.PostAsJsonAsync("/v1/scores/total", new { score = 43 }))
            Assert.Equal(HttpStatusCode.ServiceUnavailable, away.StatusCode);
        await redis.RestartAsync(kill: true);

        // The same client and token as before the restart are used, so this also shows that
        // alice's sign-in still holds.
        await WaitFor(async () =>
        {
            using var r = await alice.GetAsync("/v1/leaderboards/total");
            return r.IsSuccessStatusCode;
        }, "node a answering after the restart");
        var board = JsonNode.Parse(await (await Guest(b, "bob")).GetStringAsync("/v1/leaderboards/total"))!["records"]!.AsArray();
        Assert.Equal(("alice", 42L), ((string)board[0]!["id"]!, (long)board[0]!["score"]!));
        // Alice's account was made on node a before the restart, so the 403 from node b proves
        // that her device key was kept in Redis.
        using var stolen = await b.http.PostAsJsonAsync("/v1/auth/guest", new { userId = "alice", deviceKey = "another-device-key-0000" });
        Assert.Equal(HttpStatusCode.Forbidden, stolen.StatusCode);

        // Rooms meet across the nodes again once the subscriptions are back.
        await WaitFor(async () =>
        {
            // Each attempt opens fresh sockets and disposes them at its end, so a room left from a
            // failed attempt does not hold x or y back in the next one.
            await using var x = await WireClient.ConnectedAsync(a, "x");
            await using var y = await WireClient.ConnectedAsync(b, "y");
            await x.SendAsync(RandomRoom.Replace("LANG", "en"));
            await x.ExpectAsync("joinedRoom");
            await y.SendAsync(JoinRandom.Replace("LANG", "en"));
            // The first frame decides: a refusal returns false and a timeout throws, and WaitFor
            // tries again after either.
            var frame = await y.ReceiveAsync();
            return (string?)frame!["kind"] == "joinedRoom";
        }, "a cross-node match after the restart");
    }

    [Fact]
    public async Task Operator_edits_on_one_node_reach_the_values_and_content_streams_of_the_other()
    {
        var onA = Operator(a);
        // Written before the stream is opened, so that the stream has "added a" to begin with.
        Assert.Equal(HttpStatusCode.NoContent, (await Operator(b).PutAsync("/v1/content/alphabets/en", Json("""{"a":{"w":0}}"""))).StatusCode);
        var guest = await Guest(b, "guest");
        // The stream stays open, so the call must return once the headers are in; by default
        // GetAsync waits for the whole body and would hit the client's 10 second limit.
        using var stream = await guest.GetAsync("/v1/content/alphabets/en", HttpCompletionOption.ResponseHeadersRead);
        using var reader = new StreamReader(await stream.Content.ReadAsStreamAsync());
        Assert.Equal("added a {\"w\":0}", await NextEvent(reader));

        Assert.Equal(HttpStatusCode.NoContent, (await onA.PutAsync("/v1/config", Json("""{"time_turn":45}"""))).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, (await onA.PutAsync("/v1/content/alphabets/en", Json("""{"a":{"w":1},"b":{"w":2}}"""))).StatusCode);

        // The stream carries differences by key: w of a goes from 0 to 1, which is a change, and b
        // is new, which is an addition.
        Assert.Equal("changed a {\"w\":1}", await NextEvent(reader));
        Assert.Equal("added b {\"w\":2}", await NextEvent(reader));
        // Nothing tells the test when node b has taken over the values, so they are polled.
        await WaitFor(async () => (await guest.GetStringAsync("/v1/config")).Contains("45"), "the values on node b");

        // A node started later takes up the edits made before it.
        await using var c = await StartNode("c");
        // Node c was not running when the edits were announced, so it can only have read the
        // stored values at its start.
        Assert.Contains("45", await (await Guest(c, "late")).GetStringAsync("/v1/config"));
    }

    [Fact]
    public async Task When_a_node_dies_the_players_of_its_rooms_on_the_other_node_see_the_others_leave()
    {
        // A process of its own can be killed without a chance to sign off, so the other nodes can
        // notice only that its heartbeats stop. At one beat per 0.5 seconds, three fit into the
        // 1.5 second lifetime.
        await using var doomed = await ServerProcess.StartAsync($"Redis={redis.address}", "NodeId=doomed", "NodeTtlSeconds=1.5", "HeartbeatSeconds=0.5");
        var socket = new UriBuilder(doomed.address) { Scheme = "ws", Path = "/v1/rooms" }.Uri;
        // The token comes from node b but is used on the doomed node, so sign-ins must hold across
        // nodes.
        await using var alice = await WireClient.ConnectedAsync(socket, await b.SignInAsync("alice"), "alice");
        await using var bob = await WireClient.ConnectedAsync(b, "bob");
        await using var carol = await WireClient.ConnectedAsync(b, "carol");
        await using var dan = await WireClient.ConnectedAsync(socket, await b.SignInAsync("dan"), "dan");
        await alice.SendAsync(RandomRoom.Replace("LANG", "en"));
        await alice.ExpectAsync("joinedRoom");
        await bob.SendAsync(JoinRandom.Replace("LANG", "en"));
        Assert.Equal(2, (int)(await bob.ExpectAsync("joinedRoom"))["actorNumber"]!);
        // A named, hidden room on the doomed node, there to check later that its name becomes
        // free.
        await dan.SendAsync("""{"kind":"createRoom","name":"555000111","settings":{"maxPlayers":2,"isVisible":false}}""");
        await dan.ExpectAsync("joinedRoom");

        await doomed.KillAsync();
        // WireClient waits 5 seconds for a frame, which leaves room for the 1.5 second lifetime to
        // run out. Alice was actor 1; with her gone, bob, actor 2, becomes master.
        Assert.Equal(1, (int)(await bob.ExpectAsync("playerLeft"))["actorNumber"]!);
        Assert.Equal(2, (int)(await bob.ExpectAsync("masterClientSwitched"))["actorNumber"]!);
        await bob.SendAsync("""{"kind":"leaveRoom"}""");
        await bob.ExpectAsync("leftRoom");

        // The dead node's rooms are no longer found; a new room is made and found on the living nodes.
        await carol.SendAsync(JoinRandom.Replace("LANG", "en"));
        Assert.Equal(13, (int)(await carol.ExpectAsync("operationFailed"))["returnCode"]!);
        await bob.SendAsync(RandomRoom.Replace("LANG", "en"));
        await bob.ExpectAsync("joinedRoom");
        await carol.SendAsync(JoinRandom.Replace("LANG", "en"));
        await carol.ExpectAsync("joinedRoom");
        // A friend code of the dead node is free again.
        await using var erin = await WireClient.ConnectedAsync(b, "erin");
        await erin.SendAsync("""{"kind":"createRoom","name":"555000111","settings":{"maxPlayers":2,"isVisible":false}}""");
        // The created flag tells a new room from a join into dan's old one.
        Assert.True((bool)(await erin.ExpectAsync("joinedRoom"))["created"]!);
    }

    /// <summary>
    /// The short lifetime and heartbeat let a node's death be noticed within the waits of the
    /// tests.
    /// </summary>
    private Task<TestServer> StartNode(string id) =>
        TestServer.StartAsync($"Redis={redis.address}", $"NodeId={id}", "NodeTtlSeconds=1.5", "HeartbeatSeconds=0.5");

    /// <summary>
    /// Reaches into the node's own services to read the seat count. The node must run with Redis,
    /// as StartNode's nodes do; without sharedRooms this would throw.
    /// </summary>
    private static RoomDirectory Directory(TestServer node) => node.app.Services.GetRequiredService<Rooms.RoomHub>().sharedRooms!.rooms;

    private static async Task<HttpClient> Guest(TestServer node, string userId)
    {
        var client = new HttpClient { BaseAddress = node.address, Timeout = TimeSpan.FromSeconds(10) };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", await node.SignInAsync(userId));
        return client;
    }

    /// <summary>
    /// Takes the request still running, so calls can be nested in one line. A status outside the
    /// 200s throws HttpRequestException.
    /// </summary>
    private static async Task<JsonNode> Answer(Task<HttpResponseMessage> request)
    {
        using var response = await request;
        response.EnsureSuccessStatusCode();
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    private static HttpClient Operator(TestServer node)
    {
        var client = new HttpClient { BaseAddress = node.address, Timeout = TimeSpan.FromSeconds(10) };
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", TestServer.OperatorToken);
        return client;
    }

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// Reads a server-sent event stream up to the next data line and returns kind, key and json in
    /// one string. "event: added" followed by data with key "a" and json "{\"w\":0}" gives "added a
    /// {\"w\":0}"; json is itself a string holding JSON.
    /// </summary>
    private static async Task<string> NextEvent(StreamReader reader)
    {
        // One limit of 5 seconds covers the whole event, however many lines are read for it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        string? kind = null;
        while (true)
        {
            var line = await reader.ReadLineAsync(timeout.Token) ?? throw new Xunit.Sdk.XunitException("the stream ended");
            // The kind is kept until the data line that follows; blank and other lines match
            // neither test and are skipped.
            if (line.StartsWith("event: ")) kind = line["event: ".Length..];
            else if (line.StartsWith("data: "))
            {
                var data = JsonNode.Parse(line["data: ".Length..])!;
                return $"{kind} {(string)data["key"]!} {(string)data["json"]!}";
            }
        }
    }

    /// <summary>Retries a check for at most 10 seconds; a check that throws counts as not yet.</summary>
    private static async Task WaitFor(Func<Task<bool>> check, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            try
            {
                // The deadline is looked at only between tries, so a check that has begun runs to
                // its end. Exceptions not listed in the catch end the wait at once.
                if (await check()) return;
            }
            catch (Exception e) when (e is HttpRequestException or System.Net.WebSockets.WebSocketException or OperationCanceledException or Xunit.Sdk.XunitException or TaskCanceledException) { }
            await Task.Delay(100);
        }
        throw new Xunit.Sdk.XunitException("timed out waiting for " + what);
    }
}
