/*
 * Runs two games against one EmbeddedRoomServer and checks random matching, event delivery, a
 * shared level load and leaving. The constructor gives each game's hub its own room service on
 * that server, and a listener on each service records callbacks as text lines. Until steps both
 * games until a condition holds, so a request to the room service is followed by a wait for its
 * effect. Both tests start with MeetInARandomRoom; results are read from the listeners and, once
 * the gameplay screen is loaded, from each game's GameplayRecorder.
 */
using Quillmaren.Games.Vokar;
using Vokar.Game.Tests.Gameplay;
using Vokar.Services.Rooms;
using static Quillmaren.Games.Vokar.RemoteDataManager;

namespace Vokar.Game.Tests.Multiplayer;

/// <summary>
/// Two whole games, each with its own profile, runtime and managers, in one process, meeting through the
/// embedded room service: what one client raises the other hears, and a level load by the master brings the
/// other client into the same screen with the events raised meanwhile delivered once it is there.
/// </summary>
public sealed class TwoClientsTests : IDisposable
{
    private const string Screen = "Gameplay Multiplayer";
    private readonly SinglePlayerGame a = new();
    private readonly SinglePlayerGame b = new();
    private readonly EmbeddedRoomServer server;
    private readonly IRoomService roomsA, roomsB;
    private readonly RoomListener heardA = new(), heardB = new();

    public TwoClientsTests()
    {
        // The server takes its time from a's clock, scaled by 1000 and cut to a whole number; b's
        // clock plays no part in it.
        server = new EmbeddedRoomServer(() => (long)(a.host.clock.Now * 1000));
        roomsA = a.hub.rooms = new EmbeddedRoomService(server, a.runtime);
        roomsB = b.hub.rooms = new EmbeddedRoomService(server, b.runtime);
        // The listeners must be in place before Connect is called, because Until waits for lines
        // such as "connected" that they record.
        roomsA.AddCallbackTarget(heardA);
        roomsB.AddCallbackTarget(heardB);
        // Both screens are registered with the same letter, yet the test expects "letter 2" once
        // in each recorder, so a second raise by the other client would show up as an extra line.
        GameplayRecorder.RegisterScene(a.runtime, Screen, letterToRaise: 2);
        GameplayRecorder.RegisterScene(b.runtime, Screen, letterToRaise: 2);
    }

    public void Dispose()
    {
        a.Dispose();
        b.Dispose();
    }

    /// <summary>Steps both games one frame at a time, the master first, until the condition holds.</summary>
    private void Until(Func<bool> condition, string what, int maxFrames = 300)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            // Tested before the step, so a condition that already holds returns without moving
            // either game.
            if (condition()) return;
            a.host.Step();
            b.host.Step();
        }
        throw new TimeoutException($"{what} not reached within {maxFrames} frames of each game (Alice on {a.scene}, Bilal on {b.scene}).");
    }

    private void Connect(SinglePlayerGame game, IRoomService rooms, RoomListener heard, string name)
    {
        // The name is set before connecting because the nickname the other client hears on entry
        // carries it.
        game.player.SetName(name, false);
        Assert.True(RoomProtocol.Connect(rooms, game.player));
        Until(() => heard.lines.Contains("connected"), name + " connected");
    }

    private void MeetInARandomRoom(string localA = "en", string localB = "en")
    {
        Connect(a, roomsA, heardA, "Alice");
        Connect(b, roomsB, heardB, "Bilal");
        // The room has to exist before Bilal searches, or even a search in the right language
        // would find nothing.
        roomsA.CreateRoom(null, RoomProtocol.RandomRoomOptions(localA));
        Until(() => roomsA.inRoom, "Alice in her room");
        roomsB.JoinRandomRoom(RoomProtocol.ExpectedRandomProperties(localB), RoomProtocol.MaxPlayers);
        // Ends on success and on failure alike, so the caller has to check roomsB.inRoom itself.
        Until(() => roomsB.inRoom || heardB.lines.Contains("join random failed"), "Bilal's search answered");
    }

    private static GameplayRecorder Recorder(SinglePlayerGame game) => game.Find<GameplayRecorder>();

    private static RoomEventHandler Handler(SinglePlayerGame game) => game.Find<RoomEventHandler>();

    [Fact]
    public void TwoGamesMeetExchangeEveryEventAndTheMastersLevelLoadCarriesTheOtherAlong()
    {
        Assert.Equal(Consts.Scene_Menu_Main, a.scene);
        Assert.Equal(Consts.Scene_Menu_Main, b.scene);
        Assert.NotSame(a.player, b.player);
        MeetInARandomRoom();
        Assert.True(roomsB.inRoom);
        Until(() => heardA.lines.Any(l => l.StartsWith("entered ")), "Alice hears Bilal enter");
        // What follows "entered " is the nickname record of the newcomer, so it is parsed and not
        // compared as a bare name.
        var bilal = RoomNickName.Parse(heardA.lines.First(l => l.StartsWith("entered "))["entered ".Length..]);
        Assert.Equal("Bilal", bilal.name);
        Assert.True(roomsA.localPlayer!.isMaster);
        Assert.False(roomsB.localPlayer!.isMaster);

        // The menu's events: the count-down and the friend-match verdict, master to the other.
        foreach (var n in new[] { 3, 2, 1 }) roomsA.RaiseEvent(RoomProtocol.EventSyncCountDown, n, ReceiverGroup.Others);
        roomsA.RaiseEvent(RoomProtocol.EventSyncMatched, RoomProtocol.MatchedPayload(true, "en"), ReceiverGroup.Others);
        // Three count-down numbers and one verdict make four events.
        Until(() => heardB.events.Count == 4, "the menu's events reach Bilal");
        // ReceiverGroup.Others leaves the sender out, so Alice hears none of her own events.
        Assert.Empty(heardA.events);
        // A content that is not an integer becomes -1 and fails the comparison, which also checks
        // that the numbers arrive in the order they were raised.
        Assert.Equal(new[] { 3, 2, 1 }, heardB.events.Take(3).Select(e => RoomProtocol.TryReadInt(e.content, out var v) ? v : -1));
        Assert.True(RoomProtocol.TryReadMatched(heardB.events[3].content, out var matched, out var creatorLocal) && matched && creatorLocal == "en");

        // The master loads the gameplay screen for both; its letter, raised when its screen starts, waits
        // for Bilal's screen and reaches both (the master through its own copy).
        roomsA.LoadLevel(Screen);
        // Steps Alice's game alone, so that Bilal stays on the menu for the next two checks. The
        // scene is tested first, so the recorder is looked up only once the gameplay screen is
        // there.
        a.host.RunUntil(() => a.scene == Screen && Recorder(a).calls.Count > 0, 60, "Alice on the gameplay screen with her letter");
        Assert.Equal(Consts.Scene_Menu_Main, b.scene);
        Assert.True(server.Inspect(core => core.HeldCount(2)) > 0, "the letter waits for Bilal's screen");
        Until(() => a.scene == Screen && b.scene == Screen && Recorder(b).calls.Count > 0 && Recorder(a).calls.Count > 0, "both on the gameplay screen with the letter");
        Assert.Equal(new[] { "letter 2" }, Recorder(a).calls);
        Assert.Equal(new[] { "letter 2" }, Recorder(b).calls);

        Handler(b).SetPlayerReady();
        Handler(a).SetPlayerReady();
        // Each ready call reaches the caller as well as the opponent, hence two "ready" lines in
        // both recorders.
        Until(() => Recorder(a).calls.Count(c => c == "ready") == 2 && Recorder(b).calls.Count(c => c == "ready") == 2, "both readies heard by both");

        Handler(a).SyncPickedChoice(3, true, new CategoryRecord { url = "pics/paris.png", title = "Paris", uniqueKey = "p7" });
        Handler(b).StopGame();
        Handler(a).SetGameFinish();
        // Waits for the last call of each sender; the pick is not awaited by name, but the full
        // lists below require it ahead of "finish".
        Until(() => Recorder(b).calls.Contains("finish") && Recorder(a).calls.Contains("stop False"), "picks, stop and finish heard");
        // Pick and finish show up at Bilal and stop at Alice: unlike the ready call, these are not
        // heard by the game that sent them.
        Assert.Equal(new[] { "letter 2", "ready", "ready", "pick 3 True pics/paris.png|Paris|p7", "finish" }, Recorder(b).calls);
        Assert.Equal(new[] { "letter 2", "ready", "ready", "stop False" }, Recorder(a).calls);

        // Bilal leaves: Alice's handler leaves the room itself and tells the controller.
        roomsB.LeaveRoom();
        Until(() => Recorder(a).calls.Contains("opponent left") && !roomsA.inRoom, "Alice hears Bilal leave and leaves too");
        // With both players gone the server keeps no empty room.
        Assert.Equal(0, server.Inspect(core => core.roomCount));
    }

    [Theory]
    [InlineData("en", "en", true)]
    [InlineData("ar", "ar", true)]
    [InlineData("en", "ar", false)]
    [InlineData("ar", "en", false)]
    public void ARandomSearchOnlyFindsARoomOfItsOwnLanguage(string creator, string searcher, bool meet)
    {
        MeetInARandomRoom(creator, searcher);
        Assert.Equal(meet, roomsB.inRoom);
        // The search gives exactly one of two answers: Bilal is in the room, or his listener holds
        // the failure line.
        Assert.Equal(!meet, heardB.lines.Contains("join random failed"));
        if (meet) Assert.Equal(creator, roomsB.currentRoom!.customProperties[RoomProtocol.LocalKey]);
    }
}
