/*
 * Drives room services through matchmaking, events, leaving, properties, clock and scene loading,
 * and checks what each client is told. Connected builds clients through CreateService and waits
 * until they are ready; Step gives each host a frame and then calls AfterFrame, and RunUntil
 * repeats Step until a condition holds. A test makes a call, waits with RunUntil, then compares
 * the client's log and empties it with Take, so that the next comparison starts clean. All clients
 * sit in one list, which supplies their user ids, the default set to step and the set to dispose.
 */
using Vokar.Engine;
using Vokar.Rooms;
using Vokar.Services.Rooms;

namespace Vokar.Services.Tests.Rooms;

/// <summary>
/// What every room service does, whatever carries it: each implementation derives from this class and
/// says how to make a service on a headless runtime. Clients are stepped frame by frame; every wait has a
/// frame cap.
/// </summary>
public abstract class RoomServiceContract : IDisposable
{
    /// <summary>
    /// In order of creation. Its count gives the next user id, so ids stay unique over several
    /// Connected calls in one test.
    /// </summary>
    private readonly List<Client> clients = new();

    /// <summary>A room service on the host's runtime, not yet connected; every service one test makes meets the others.</summary>
    protected abstract IRoomService CreateService(HeadlessHost host);

    /// <summary>Runs after each round of frames (a network implementation lets its traffic through here).</summary>
    protected virtual void AfterFrame(float frameSeconds) { }

    /// <summary>How far apart two clients' server timestamps may be, in milliseconds.</summary>
    protected virtual int timestampTolerance => 0;

    protected sealed class Client
    {
        public Client(HeadlessHost host, IRoomService service, string userId)
        {
            this.host = host;
            this.service = service;
            this.userId = userId;
            // The log is registered before anyone can call Connect through this client, so the
            // first "connected" line is not missed.
            service.AddCallbackTarget(log);
        }

        public HeadlessHost host { get; }
        public IRoomService service { get; }
        public string userId { get; }
        public RoomCallbackLog log { get; } = new();
        public string? activeScene => host.runtime.scenes.activeScene?.name;
    }

    /// <summary>N clients, each on its own runtime, connected and ready.</summary>
    protected Client[] Connected(int count, Action<IRoomService>? beforeConnect = null)
    {
        var made = new Client[count];
        for (var i = 0; i < count; i++)
        {
            var host = new HeadlessHost();
            // After Pair has made user-0 and user-1, a further Connected(1) makes user-2.
            var userId = $"user-{clients.Count}";
            var client = new Client(host, CreateService(host), userId);
            // Added before the connect is asserted, so Dispose also cleans up a client whose
            // connect fails.
            clients.Add(client);
            made[i] = client;
            // Runs while the service is still offline, for settings that must be in place before
            // Connect.
            beforeConnect?.Invoke(client.service);
            // True only says that the attempt has started; the outcome comes in later frames. All
            // attempts start before the wait below, so the clients connect side by side.
            Assert.True(client.service.Connect(userId, "nick-" + userId));
        }
        RunUntil(() => made.All(c => c.service.isConnectedAndReady), what: "every client connected");
        // The exact match also shows that nothing else was called back while connecting, and Take
        // leaves the logs empty for the test.
        foreach (var c in made) Assert.Equal(new[] { "connected" }, c.log.Take());
        return made;
    }

    /// <summary>Two connected clients in one two-seat room; the first made it and is master.</summary>
    protected (Client master, Client guest) InOneRoom(string name = "000111222")
    {
        var (a, b) = Pair();
        Assert.True(a.service.CreateRoom(name, TwoSeats("en")));
        RunUntil(() => a.service.inRoom, what: "room made");
        Assert.True(b.service.JoinRoom(name));
        // Both sides are awaited: the guest can be in the room before the master has heard of it,
        // and a late "entered" line would then land in the log after the Take below and upset the
        // test's first comparison.
        RunUntil(() => b.service.inRoom && a.log.lines.Any(l => l.StartsWith("entered")), what: "second player in");
        a.log.Take();
        b.log.Take();
        return (a, b);
    }

    protected (Client, Client) Pair()
    {
        var both = Connected(2);
        return (both[0], both[1]);
    }

    /// <summary>
    /// The "local" property is also listed for the lobby, because random joins filter on it; pass
    /// visible: false for a room that is to be reached by name.
    /// </summary>
    protected static RoomOptions TwoSeats(string local, bool visible = true) => new()
    {
        isVisible = visible,
        maxPlayers = 2,
        customRoomProperties = new Dictionary<string, object?> { ["local"] = local },
        customRoomPropertiesForLobby = new[] { "local" },
    };

    protected static Dictionary<string, object?> Local(string local) => new() { ["local"] = local };

    /// <summary>Steps the given clients (all when none are named) one frame at a time.</summary>
    protected void Step(int frames = 1, params Client[] only)
    {
        // With nobody named, all clients made so far are stepped. At least one must exist, since
        // the first one supplies the frame time below.
        var which = only.Length > 0 ? only : clients.ToArray();
        for (var i = 0; i < frames; i++)
        {
            // Every host takes its frame before AfterFrame runs once for the round, so the traffic
            // of all stepped clients is settled together.
            foreach (var c in which) c.host.Step();
            AfterFrame(which[0].host.frameTime);
        }
    }

    /// <summary>Steps the given clients (all when none are named) until the condition holds; fails after the cap.</summary>
    protected void RunUntil(Func<bool> condition, int maxFrames = 120, string what = "condition", params Client[] only)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The loop gives up only when both limits are spent. With zero patience the frame cap
        // alone decides; with five seconds of patience a wait may run past 120 frames until the
        // time is up. The condition is tested before the first step, so one that already holds
        // costs no frame.
        for (var i = 0; !condition() && (i < maxFrames || watch.Elapsed < patience); i++) Step(1, only);
        // The condition is evaluated once more here, so it must have no side effects; a Take
        // inside it would lose the lines it had just found.
        Assert.True(condition(), $"{what}: not reached within {maxFrames} frames");
    }

    /// <summary>
    /// Wall-clock time a wait may take beyond its frame cap: none in process; over sockets a close or a frame
    /// can still be on its way when the traffic between frames looks settled.
    /// </summary>
    protected virtual TimeSpan patience => TimeSpan.Zero;

    public void Dispose()
    {
        // Each service is disposed before the host whose runtime it was built on. The cast is
        // needed because the room interface does not itself promise IDisposable.
        foreach (var c in clients)
        {
            (c.service as IDisposable)?.Dispose();
            c.host.Dispose();
        }
    }

    [Fact]
    public void ALonePlayerFindsNoRandomRoomThenASecondPlayerOfItsLanguageJoinsItsRoom()
    {
        var (a, b) = Pair();
        Assert.True(a.service.JoinRandomRoom(Local("en"), 2));
        Assert.False(a.service.isConnectedAndReady); // busy joining
        RunUntil(() => a.log.lines.Count > 0, what: "random join answered");
        Assert.Equal(new[] { $"join random failed {RoomReturnCodes.NoMatchFound}" }, a.log.Take());
        Assert.True(a.service.isConnectedAndReady);

        // A null name leaves the naming to the service, which is why the test checks below that
        // the room got a name.
        Assert.True(a.service.CreateRoom(null, TwoSeats("en")));
        RunUntil(() => a.service.inRoom, what: "room made");
        Assert.Equal(new[] { "created", "joined" }, a.log.Take());
        var room = a.service.currentRoom!;
        Assert.False(string.IsNullOrEmpty(room.name));
        Assert.Equal((1, 2, "en"), (room.playerCount, room.maxPlayers, room.customProperties["local"]));
        Assert.True(a.service.localPlayer!.isMaster);

        var c = Connected(1)[0];
        // The "ar" player asks before the "en" player while one seat is free. If the language were
        // ignored, it could take that seat and the expected lines below would not match.
        Assert.True(c.service.JoinRandomRoom(Local("ar"), 2));
        Assert.True(b.service.JoinRandomRoom(Local("en"), 2));
        RunUntil(() => b.service.inRoom && c.log.lines.Count > 0 && a.log.lines.Count > 0, what: "both joins answered");
        Assert.Equal(new[] { $"join random failed {RoomReturnCodes.NoMatchFound}" }, c.log.Take());
        Assert.Equal(new[] { "joined" }, b.log.Take());
        // The master hears of the guest alone; the refused player leaves no trace in its log. The
        // creator holds number 1, so the guest is #2.
        Assert.Equal(new[] { $"entered #2 nick-{b.userId}" }, a.log.Take());

        foreach (var client in new[] { a, b })
        {
            var seen = client.service.currentRoom!;
            Assert.Equal(room.name, seen.name);
            // Both clients must see the same players in the same order with the same master.
            Assert.Equal(new[] { (1, "nick-" + a.userId, true), (2, "nick-" + b.userId, false) },
                seen.players.Select(p => (p.actorNumber, p.nickName, p.isMaster)));
            // Only the local mark differs by viewer: true, false for the room's maker and false,
            // true for the guest.
            Assert.Equal(new[] { client == a, client == b }, seen.players.Select(p => p.isLocal));
        }
        Assert.False(b.service.localPlayer!.isMaster);
    }

    [Fact]
    public void EventsReachOthersOrAllBetweenFramesOnTheMainThread()
    {
        var (a, b) = InOneRoom();
        Assert.True(a.service.RaiseEvent(11, 4, ReceiverGroup.All));
        Assert.Empty(a.log.lines); // nothing is called back from inside the send
        RunUntil(() => b.log.lines.Count > 0 && a.log.lines.Count > 0, what: "event to all");
        Assert.Equal(new[] { "event 11 4 from #1" }, a.log.Take());
        Assert.Equal(new[] { "event 11 4 from #1" }, b.log.Take());

        var pick = new object?[] { 2, true, "http://pictures/x.png", "Fox", "3_fox" };
        Assert.True(b.service.RaiseEvent(13, pick, ReceiverGroup.Others));
        // The array is altered after the send has returned, yet "Fox" is expected on the far side,
        // so the content must be captured during RaiseEvent.
        pick[3] = "changed after sending";
        Assert.True(b.service.RaiseEvent(14, null, ReceiverGroup.Others));
        RunUntil(() => a.log.lines.Count >= 2, what: "events to others");
        // Two further frames give a duplicate, or an echo to the sender, the chance to show up
        // before the logs are compared.
        Step(2);
        Assert.Equal(new[] { "event 13 [2,true,http://pictures/x.png,Fox,3_fox] from #2", "event 14 null from #2" }, a.log.Take());
        Assert.Empty(b.log.lines);

        Assert.False(a.service.RaiseEvent(1, 1L, ReceiverGroup.All)); // not a room value
        // Thread ids are kept over every Take, so this covers the whole test: one callback on
        // another thread would add a second id.
        Assert.Equal(new[] { Environment.CurrentManagedThreadId }, a.log.threads.Concat(b.log.threads).Distinct());
    }

    [Fact]
    public void LeavingTellsTheOthersHandsOverTheMasterAndLeavesTheClientReady()
    {
        var (a, b) = InOneRoom();
        Assert.True(a.service.LeaveRoom());
        // The client is out of the room at once, although "left room" is called back in a later
        // frame.
        Assert.False(a.service.inRoom);
        RunUntil(() => a.log.lines.Count >= 2 && b.log.lines.Count >= 2, what: "leave heard");
        // Leaving ends with a second "connected", the sign that the client can join or create
        // again.
        Assert.Equal(new[] { "left room", "connected" }, a.log.Take());
        Assert.True(a.service.isConnectedAndReady);
        Assert.Null(a.service.currentRoom);
        Assert.Equal(new[] { "player left #1", "master #2" }, b.log.Take());
        Assert.True(b.service.localPlayer!.isMaster);
        Assert.Equal(1, b.service.currentRoom!.playerCount);

        // Events out of a room are dropped.
        Assert.False(a.service.RaiseEvent(12, null, ReceiverGroup.All));
        // There is no room to leave now, so the call returns false and no callback is awaited.
        Assert.False(a.service.LeaveRoom());

        // A client that disconnects leaves its room; the last one out empties it.
        Assert.True(a.service.JoinRoom(b.service.currentRoom.name));
        RunUntil(() => a.service.inRoom && b.log.lines.Count > 0, what: "rejoined");
        b.log.Take();
        a.service.Disconnect();
        Assert.False(a.service.isConnected);
        RunUntil(() => a.log.Has("disconnected") && b.log.lines.Count > 0, what: "disconnect heard");
        // The returning player was given number 3: actor numbers are not reused within a room. No
        // "master" line follows, because the guest had already become master.
        Assert.Equal(new[] { "player left #3" }, b.log.Take());
        Assert.False(a.service.inRoom);
        Assert.False(a.service.RaiseEvent(12, null, ReceiverGroup.All));
    }

    [Fact]
    public void JoiningAndCreatingByNameFailWithTheirCodesAndTheClientStaysReady()
    {
        var (a, b) = InOneRoom("123456789");
        var c = Connected(1)[0];
        // Each row pairs a call with the line it must cause: no room has the first name, both
        // seats of the second room are taken, and its name cannot be used again. One client runs
        // all rows in turn, so each failure must leave it fit for the next call.
        foreach (var (act, expected) in new (Func<bool>, string)[]
                 {
                     (() => c.service.JoinRoom("987654321"), $"join failed {RoomReturnCodes.RoomNotFound}"),
                     (() => c.service.JoinRoom("123456789"), $"join failed {RoomReturnCodes.RoomFull}"),
                     (() => c.service.CreateRoom("123456789", TwoSeats("en", visible: false)), $"create failed {RoomReturnCodes.NameTaken}"),
                 })
        {
            // The request itself is accepted; the refusal comes later as a callback.
            Assert.True(act());
            RunUntil(() => c.log.lines.Count > 0, what: expected);
            Assert.Equal(new[] { expected }, c.log.Take());
            Assert.True(c.service.isConnectedAndReady);
        }
        Assert.True(c.service.CreateRoom("555666777", TwoSeats("en", visible: false)));
        RunUntil(() => c.service.inRoom, what: "own room");
        // Unlike a taken name, this is refused directly with false.
        Assert.False(c.service.CreateRoom("another", TwoSeats("en"))); // in a room already
        // The members of the full room hear nothing of the failed attempts.
        Assert.Empty(a.log.lines.Concat(b.log.lines));
    }

    [Fact]
    public void PlayerPropertiesAndNicknamesReachTheRoom()
    {
        var (a, b) = Pair();
        // Set before any room is joined, so the value must travel with the join for the master to
        // find it below.
        b.service.SetLocalPlayerProperties(Local("ar"));
        Assert.Equal("ar", b.service.localPlayer!.customProperties["local"]);
        Assert.True(a.service.CreateRoom("424242424", TwoSeats("en", visible: false)));
        RunUntil(() => a.service.inRoom, what: "room made");
        Assert.True(b.service.JoinRoom("424242424"));
        // The master's three lines are "created", "joined" and "entered"; waiting for the third
        // makes sure that it knows the guest.
        RunUntil(() => b.service.inRoom && a.log.lines.Count >= 3, what: "joined");
        Assert.Equal("ar", a.service.currentRoom!.GetPlayer(2)!.customProperties["local"]);
        a.log.Take();
        b.log.Take();

        b.service.SetLocalPlayerProperties(new Dictionary<string, object?> { ["local"] = "en", ["badge"] = true });
        b.service.nickName = "{\"name\":\"Sara\"}";
        RunUntil(() => a.log.lines.Count > 0 && b.log.lines.Count > 0, what: "properties heard");
        // The wait above can end on the property change alone; two more frames let the nickname
        // arrive too.
        Step(2);
        // The single line shows that the two properties come as one update and that the new
        // nickname causes no callback of its own.
        Assert.Equal(new[] { "props #2 local=en,badge=true" }, a.log.Take());
        Assert.Equal(new[] { "props #2 local=en,badge=true" }, b.log.Take());
        var seen = a.service.currentRoom!.GetPlayer(2)!;
        // The nickname holds quotes and braces and must come through unchanged.
        Assert.Equal(("en", true, "{\"name\":\"Sara\"}"), (seen.customProperties["local"], seen.customProperties["badge"], seen.nickName));

        // A null value removes the key instead of storing null, both in the room's view and in the
        // player's own.
        b.service.SetLocalPlayerProperties(new Dictionary<string, object?> { ["badge"] = null });
        RunUntil(() => a.log.lines.Count > 0, what: "removal heard");
        Assert.False(a.service.currentRoom!.GetPlayer(2)!.customProperties.ContainsKey("badge"));
        Assert.False(b.service.localPlayer!.customProperties.ContainsKey("badge"));
    }

    [Fact]
    public void MembersOfARoomShareTheServerClock()
    {
        var (a, b) = InOneRoom();
        Step(30);
        // The subtraction is done as long, so that narrower timestamps cannot wrap. The default
        // tolerance of 0 demands equal clocks.
        Assert.InRange(Math.Abs((long)a.service.serverTimestamp - b.service.serverTimestamp), 0, timestampTolerance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheMastersLevelLoadTakesTheRoomAlongAndHoldsItsEventsUntilTheSceneHasLoaded(bool guestFollows)
    {
        var (a, b) = InOneRoom();
        var menus = new Dictionary<Client, SceneListener>();
        var matches = new Dictionary<Client, SceneListener>();
        foreach (var c in new[] { a, b })
        {
            // The master always syncs; the guest does so in one of the two cases.
            c.service.automaticallySyncScene = c == a || guestFollows;
            var client = c;
            // The callback runs when the scene is built, so a client's key appears in the
            // dictionary only once that scene exists on its runtime.
            c.host.runtime.scenes.Register("Menu", scene =>
                menus[client] = scene.CreateObject("listener").AddComponent(new SceneListener(client.service, startEvent: false)));
            c.host.runtime.scenes.Register("Match", scene =>
                matches[client] = scene.CreateObject("listener").AddComponent(new SceneListener(client.service, startEvent: true)));
            c.host.runtime.scenes.LoadNow("Menu");
        }

        a.service.LoadLevel("Match");
        b.service.LoadLevel("Match"); // not master: nothing happens
        // The master runs ahead: its new scene starts and sends the letter to everyone, itself included.
        RunUntil(() => matches.ContainsKey(a) && matches[a].log.lines.Count > 0, what: "master's scene started", only: a);
        Assert.Equal(new[] { "event 11 5 from #1" }, matches[a].log.Take());
        Assert.Equal("Menu", b.activeScene);

        // Looks at the guest's Match listener once there is one and at its Menu listener until
        // then, so the wait ends in both cases, whichever scene hears the event.
        RunUntil(() => (matches.TryGetValue(b, out var m) ? m : menus[b]).log.lines.Count > 0, what: "guest heard the letter");
        Step(2);
        if (guestFollows)
        {
            Assert.Equal("Match", b.activeScene);
            Assert.Empty(menus[b].log.lines); // held while the old scene was still up
            Assert.Equal(new[] { "event 11 5 from #1" }, matches[b].log.Take());
        }
        else
        {
            Assert.Equal("Menu", b.activeScene);
            Assert.Equal(new[] { "event 11 5 from #1" }, menus[b].log.Take());
        }

        // After the load, events flow without delay again.
        Assert.True(a.service.RaiseEvent(15, null, ReceiverGroup.Others));
        var listener = guestFollows ? matches[b] : menus[b];
        // The cap is tight on purpose of the check: an event still held back would not arrive
        // within three frames, apart from the patience an implementation adds.
        RunUntil(() => listener.log.lines.Count > 0, maxFrames: 3, what: "event after the load");
    }

    /// <summary>A scene's listener: registers for callbacks while enabled; the master's one may send code 11 when its scene starts.</summary>
    private sealed class SceneListener : Component
    {
        private readonly IRoomService service;
        private readonly bool startEvent;

        public SceneListener(IRoomService service, bool startEvent)
        {
            this.service = service;
            this.startEvent = startEvent;
        }

        /// <summary>
        /// Separate from the client's own log, so a test can tell which scene heard an event.
        /// </summary>
        public RoomCallbackLog log { get; } = new();

        protected override void OnEnable() => service.AddCallbackTarget(log);
        protected override void OnDisable() => service.RemoveCallbackTarget(log);

        protected override void Start()
        {
            // The pattern also covers a null local player. The guest's Match listener has
            // startEvent set as well, but stays silent because the guest is not master.
            if (startEvent && service.localPlayer is { isMaster: true }) service.RaiseEvent(11, 5, ReceiverGroup.All);
        }
    }
}
