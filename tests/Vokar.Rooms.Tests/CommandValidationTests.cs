/*
 * Sends invalid or ill-timed commands to the room core and checks that they are refused without
 * side effects. Each row of Refusals names the state to bring a peer into, the command, and the
 * operation and return code expected back. The theory builds that state through CoreFixture, takes
 * a text snapshot of the rooms, sends the command and compares the snapshot again. A separate test
 * covers an unknown session and the limit on the properties a player may hold.
 */
namespace Vokar.Rooms.Tests;

public sealed class CommandValidationTests
{
    /// <summary>
    /// xUnit makes a new instance for each row, so each one starts with its own core and no rooms
    /// left from another.
    /// </summary>
    private readonly CoreFixture f = new();

    /// <summary>
    /// One character over the limit is the shortest length that must be refused, so a check that is
    /// off by one fails the test.
    /// </summary>
    private static readonly string TooLongName = new('n', RoomLimits.MaxRoomNameLength + 1);
    private static readonly string TooLongKey = new('k', RoomLimits.MaxPropertyKeyLength + 1);

    /// <summary>
    /// Makes a map with exactly count distinct keys, k0 onwards, so that only the number of entries
    /// can be at fault.
    /// </summary>
    private static Dictionary<string, object?> Many(int count) =>
        Enumerable.Range(0, count).ToDictionary(i => "k" + i, i => (object?)i);

    /// <summary>
    /// The state a peer is brought into before the command is sent. InRoom means it created the
    /// room itself and so is its master; InRoomNotMaster means it joined a room made by someone
    /// else.
    /// </summary>
    public enum Where { NotConnected, Connected, InRoom, InRoomNotMaster }

    /// <summary>
    /// Rows differ from a valid command in one respect, so the code shows which check answered.
    /// Faults inside a property map, such as a key that is empty or too long, too many entries, or
    /// a double, char or list as value, give InvalidPayload. Bad names, sizes and lobby keys give
    /// InvalidArguments, even though TooLongKey serves in both places.
    /// </summary>
    public static TheoryData<Where, RoomCommand, RoomOperation, short> Refusals => new()
    {
        { Where.NotConnected, new CreateRoomCommand("r", new RoomSettings()), RoomOperation.CreateRoom, RoomReturnCodes.NotConnected },
        { Where.NotConnected, new RaiseEventCommand(1, 1, EventReceivers.All), RoomOperation.RaiseEvent, RoomReturnCodes.NotConnected },
        { Where.NotConnected, new ConnectCommand(new string('u', RoomLimits.MaxUserIdLength + 1), "n"), RoomOperation.Connect, RoomReturnCodes.InvalidArguments },
        { Where.NotConnected, new ConnectCommand("u", new string('n', RoomLimits.MaxNickNameLength + 1)), RoomOperation.Connect, RoomReturnCodes.InvalidArguments },
        { Where.NotConnected, new ConnectCommand("u", "n", new Dictionary<string, object?> { ["x"] = 1.5 }), RoomOperation.Connect, RoomReturnCodes.InvalidPayload },
        { Where.Connected, new ConnectCommand("u", "n"), RoomOperation.Connect, RoomReturnCodes.AlreadyConnected },
        { Where.Connected, new CreateRoomCommand(TooLongName, new RoomSettings()), RoomOperation.CreateRoom, RoomReturnCodes.InvalidArguments },
        { Where.Connected, new CreateRoomCommand("r", new RoomSettings(maxPlayers: -1)), RoomOperation.CreateRoom, RoomReturnCodes.InvalidArguments },
        { Where.Connected, new CreateRoomCommand("r", new RoomSettings(maxPlayers: RoomLimits.MaxPlayersLimit + 1)), RoomOperation.CreateRoom, RoomReturnCodes.InvalidArguments },
        { Where.Connected, new CreateRoomCommand("r", new RoomSettings(customProperties: new Dictionary<string, object?> { [TooLongKey] = 1 })), RoomOperation.CreateRoom, RoomReturnCodes.InvalidPayload },
        { Where.Connected, new CreateRoomCommand("r", new RoomSettings(customProperties: new Dictionary<string, object?> { [""] = 1 })), RoomOperation.CreateRoom, RoomReturnCodes.InvalidPayload },
        { Where.Connected, new CreateRoomCommand("r", new RoomSettings(customProperties: Many(RoomLimits.MaxPropertiesPerMap + 1))), RoomOperation.CreateRoom, RoomReturnCodes.InvalidPayload },
        { Where.Connected, new CreateRoomCommand("r", new RoomSettings(lobbyKeys: new[] { TooLongKey })), RoomOperation.CreateRoom, RoomReturnCodes.InvalidArguments },
        { Where.Connected, new JoinRoomCommand(""), RoomOperation.JoinRoom, RoomReturnCodes.InvalidArguments },
        { Where.Connected, new JoinRoomCommand(TooLongName), RoomOperation.JoinRoom, RoomReturnCodes.InvalidArguments },
        { Where.Connected, new JoinRoomCommand("nowhere"), RoomOperation.JoinRoom, RoomReturnCodes.RoomNotFound },
        { Where.Connected, new JoinRandomRoomCommand(null, -1), RoomOperation.JoinRandomRoom, RoomReturnCodes.InvalidArguments },
        { Where.Connected, new JoinRandomRoomCommand(new Dictionary<string, object?> { ["local"] = 'e' }, 2), RoomOperation.JoinRandomRoom, RoomReturnCodes.InvalidPayload },
        { Where.Connected, new LeaveRoomCommand(), RoomOperation.LeaveRoom, RoomReturnCodes.NotInRoom },
        { Where.Connected, new LoadLevelCommand("Gameplay"), RoomOperation.LoadLevel, RoomReturnCodes.NotInRoom },
        { Where.Connected, new SetNickNameCommand(new string('n', RoomLimits.MaxNickNameLength + 1)), RoomOperation.SetNickName, RoomReturnCodes.InvalidArguments },
        { Where.Connected, new SetPlayerPropertiesCommand(new Dictionary<string, object?> { ["p"] = new List<int>() }), RoomOperation.SetPlayerProperties, RoomReturnCodes.InvalidPayload },
        { Where.InRoom, new CreateRoomCommand("other", new RoomSettings()), RoomOperation.CreateRoom, RoomReturnCodes.AlreadyInRoom },
        { Where.InRoom, new JoinRoomCommand("r"), RoomOperation.JoinRoom, RoomReturnCodes.AlreadyInRoom },
        { Where.InRoom, new JoinRandomRoomCommand(null, 0), RoomOperation.JoinRandomRoom, RoomReturnCodes.AlreadyInRoom },
        { Where.InRoom, new LoadLevelCommand(""), RoomOperation.LoadLevel, RoomReturnCodes.InvalidArguments },
        { Where.InRoom, new LoadLevelCommand(new string('s', RoomLimits.MaxSceneNameLength + 1)), RoomOperation.LoadLevel, RoomReturnCodes.InvalidArguments },
        { Where.InRoomNotMaster, new LoadLevelCommand("Gameplay"), RoomOperation.LoadLevel, RoomReturnCodes.NotMasterClient },
    };

    /// <summary>
    /// The operation is checked along with the code because a client has to tell which of its
    /// requests was refused, and several commands share the same codes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void ABadCommandIsAnsweredWithItsOperationAndCodeAndChangesNothing(Where where, RoomCommand command, RoomOperation operation, short code)
    {
        TestPeer peer;
        switch (where)
        {
            case Where.NotConnected:
                peer = f.Open();
                break;
            case Where.Connected:
                peer = f.Connect("p");
                break;
            case Where.InRoom:
                peer = f.Create("p", "r", CoreFixture.Local("en", 3));
                break;
            default:
                // The owner has to create the room before the peer joins: the creator becomes
                // master, which leaves the peer an ordinary member whose LoadLevel must be
                // refused.
                f.Create("owner", "r", CoreFixture.Local("en", 3));
                peer = f.Join("p", "r");
                break;
        }
        // Taken after the setup and right before the command, so any difference afterwards comes
        // from the command alone.
        var before = Describe();
        peer.Do(command);
        peer.Refused(operation, code);
        Assert.Equal(before, Describe());
    }

    [Fact]
    public void AnUnknownSessionIsIgnoredAndAPlayerMayNotHoldTooManyProperties()
    {
        // No session 999 was ever opened. Even a valid connect must not create one, so the count
        // stays at 0 and nothing is thrown.
        f.core.Handle(999, new ConnectCommand("ghost", "ghost"));
        Assert.Equal(0, f.core.sessionCount);

        // A map of exactly the maximum size is accepted on connecting, which fills the player's
        // allowance.
        var p = f.Connect("p", Many(RoomLimits.MaxPropertiesPerMap));
        // This map holds one valid entry, so nothing is wrong with it alone. It is the total after
        // merging, one over the limit, that is refused, and therefore with InvalidArguments
        // instead of InvalidPayload.
        p.Do(new SetPlayerPropertiesCommand(new Dictionary<string, object?> { ["one more"] = 1 }));
        p.Refused(RoomOperation.SetPlayerProperties, RoomReturnCodes.InvalidArguments);
        // Replacing one keeps the count.
        p.Do(new SetPlayerPropertiesCommand(new Dictionary<string, object?> { ["k0"] = "new", ["k1"] = null, ["k2"] = 3 }));
        // An empty result means the peer was sent no refusal: k0, k1 and k2 already exist, so the
        // update adds no key even though the player is at the limit.
        Assert.Empty(p.Take());
    }

    // What a refused command must leave untouched: every room with its members and their properties.
    private string Describe() => string.Join(" | ", f.core.ListRooms().Select(r =>
        $"{r.name} master={r.masterActorNumber} level={r.levelName} players=" +
        string.Join(",", r.players.Select(p => $"{p.actorNumber}:{p.nickName}:{string.Join(";", p.properties.Select(kv => kv.Key + "=" + kv.Value))}"))));
}
