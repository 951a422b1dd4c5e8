/*
 * Sends room events from one member to another and checks which calls come out of
 * RoomEventHandler. Two embedded services share one server, each with its own headless host, and
 * the receiver's screen carries the handler with a GameplayRecorder in the controller's place. A
 * test first calls Meet to put both into a room, then acts through the peer, steps both hosts, and
 * compares the recorded calls with the expected ones.
 */
using Quillmaren.Games.Vokar;
using Vokar.Engine;
using Vokar.Services.Rooms;

namespace Vokar.Game.Tests.Multiplayer;

/// <summary>
/// What the gameplay screen's handler makes of each event another member sends: the screen's five codes reach
/// the controller, anything else (an unknown code, a payload of the wrong shape, a letter from a player who is
/// not the master) is dropped with a log line and changes nothing.
/// </summary>
public sealed class RoomEventHandlerTests : IDisposable
{
    private const string Screen = "Gameplay Multiplayer";
    private readonly HeadlessHost receiverHost = new(), peerHost = new();
    private readonly IRoomService receiver, peer;

    /// <summary>
    /// The screen has to be registered before LoadNow can build it. The handler gets its service
    /// and recorder while the scene is being built, before any event is sent. The server's clock
    /// stands at 0, as no test here depends on time.
    /// </summary>
    public RoomEventHandlerTests()
    {
        var server = new EmbeddedRoomServer(() => 0);
        receiver = new EmbeddedRoomService(server, receiverHost.runtime);
        peer = new EmbeddedRoomService(server, peerHost.runtime);
        receiverHost.runtime.scenes.Register(Screen, scene =>
        {
            var root = scene.CreateObject(Screen);
            var handler = root.AddComponent<RoomEventHandler>();
            handler.rooms = receiver;
            handler.gameplayManager = root.AddComponent<GameplayRecorder>();
        });
        receiverHost.runtime.scenes.LoadNow(Screen);
    }

    /// <summary>
    /// xUnit creates a new instance for each case, so each case gets and releases its own pair of
    /// hosts.
    /// </summary>
    public void Dispose()
    {
        receiverHost.Dispose();
        peerHost.Dispose();
    }

    /// <summary>
    /// Both hosts have to advance, since a message leaves one runtime and is handled in the other.
    /// </summary>
    private void Step(int frames = 2)
    {
        for (var i = 0; i < frames; i++)
        {
            receiverHost.Step();
            peerHost.Step();
        }
    }

    /// <summary>The receiver makes the room (and is its master) unless the peer should be; the other joins.</summary>
    private void Meet(bool peerIsMaster)
    {
        // The steps between the calls matter: both must be connected before a room is made, and
        // the room must exist before the second member joins. Whoever creates it is the master,
        // which is how a test chooses the sender's role.
        receiver.Connect("r", "{}");
        peer.Connect("p", "{}");
        Step();
        var (first, second) = peerIsMaster ? (peer, receiver) : (receiver, peer);
        first.CreateRoom("room", RoomProtocol.FriendRoomOptions("en"));
        Step();
        second.JoinRoom("room");
        Step();
        Assert.True(receiver.inRoom && peer.inRoom);
    }

    private List<string> Calls() => receiverHost.runtime.FindObjectOfType<GameplayRecorder>()!.calls;

    /// <summary>
    /// Short names keep the theory rows readable. An unknown name throws, so a misspelt row fails
    /// and is not taken for an empty payload.
    /// </summary>
    private static object? Payload(string kind) => kind switch
    {
        "none" => null,
        "int 4" => 4,
        "text" => "4",
        "pick" => new object?[] { 2, true, "u.png", "Tiger", "k9" },
        "pick category 5" => new object?[] { 5, true, "u.png", "Tiger", "k9" },
        "pick category -1" => new object?[] { -1, true, "u.png", "Tiger", "k9" },
        "pick four values" => new object?[] { 2, true, "u.png", "Tiger" },
        "pick swapped types" => new object?[] { true, 2, "u.png", "Tiger", "k9" },
        "pick null title" => new object?[] { 2, true, "u.png", null, "k9" },
        "nested" => new object?[] { new object?[] { 1 } },
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Valid categories run from 0 to 4, so -1 and 5 test just outside both ends. The same letter
    /// payload appears twice: it is passed on when the master sends it and dropped when the other
    /// member does.
    /// </summary>
    [Theory]
    [InlineData(11, "int 4", true, "letter 4")]
    [InlineData(11, "int 4", false, null)]
    [InlineData(11, "text", true, null)]
    [InlineData(11, "none", true, null)]
    [InlineData(12, "none", false, "ready")]
    [InlineData(13, "pick", false, "pick 2 True u.png|Tiger|k9")]
    [InlineData(13, "pick category 5", false, null)]
    [InlineData(13, "pick category -1", false, null)]
    [InlineData(13, "pick four values", false, null)]
    [InlineData(13, "pick swapped types", false, null)]
    [InlineData(13, "pick null title", false, null)]
    [InlineData(13, "int 4", false, null)]
    [InlineData(13, "nested", false, null)]
    [InlineData(14, "none", false, "stop False")]
    [InlineData(15, "none", false, "finish")]
    [InlineData(1, "int 4", true, null)]
    [InlineData(2, "nested", true, null)]
    [InlineData(99, "int 4", true, null)]
    public void AnEventFromTheOtherPlayerReachesTheControllerOnlyInItsOwnShape(byte code, string payload, bool fromMaster, string? expected)
    {
        Meet(peerIsMaster: fromMaster);
        // A true result shows that the event was accepted for sending, so an empty call list is
        // the handler's doing and not a failed send.
        Assert.True(peer.RaiseEvent(code, Payload(payload), ReceiverGroup.Others));
        Step();
        Assert.Equal(expected == null ? Array.Empty<string>() : new[] { expected }, Calls());
        var dropped = receiverHost.log.Recent().Any(l => l.message.Contains($"RoomEventHandler: event {code} ") && l.message.Contains("dropped"));
        // The pattern reads as "code is 11 or code is 13", combined with no expected call. A drop
        // line is thus expected for a refused letter or pick, but not for codes 1, 2 and 99, which
        // just have to leave the controller alone.
        Assert.Equal(expected == null && code is 11 or 13, dropped);
    }

    /// <summary>
    /// The member who leaves is the master here. The receiver must report it once and leave the
    /// room too, yet stay connected to the service so that it can enter another.
    /// </summary>
    [Fact]
    public void TheOtherPlayerLeavingEndsTheGameAndTakesThisClientOutOfTheRoom()
    {
        Meet(peerIsMaster: true);
        peer.LeaveRoom();
        Step(3);
        Assert.Equal(new[] { "opponent left" }, Calls());
        Assert.False(receiver.inRoom);
        Assert.True(receiver.isConnectedAndReady);
    }
}
