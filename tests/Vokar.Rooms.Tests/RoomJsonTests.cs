/*
 * Checks that commands and messages survive being written to JSON text and read back by RoomJson,
 * and that bad text is turned down with a reason. The round-trip tests write a value, read it,
 * compare the runtime type and then write the result again to compare the two texts. A separate
 * test looks inside a payload, since its values have no declared type to guide the reader.
 */
namespace Vokar.Rooms.Tests;

public sealed class RoomJsonTests
{
    /// <summary>
    /// Mixes a string, an int, a null and an array holding a bool, so that one dictionary takes
    /// several value kinds through the round trip.
    /// </summary>
    private static readonly Dictionary<string, object?> Props = new() { ["local"] = "ar", ["n"] = 3, ["gone"] = null, ["list"] = new object?[] { true, "x" } };

    /// <summary>
    /// Includes awkward cases: a nickname that is itself JSON and needs its quotes escaped, a null
    /// room name, a name with outer blanks, commands without fields and a null inside a nested
    /// array.
    /// </summary>
    public static TheoryData<RoomCommand> Commands => new()
    {
        new ConnectCommand("id-1", "{\"name\":\"Sara\",\"avatar\":\"\",\"countryCode\":\"EG\"}", Props),
        new SetNickNameCommand("n"),
        new CreateRoomCommand(null, new RoomSettings(false, true, 2, Props, new[] { "local" })),
        new JoinRoomCommand(" 007045999 "),
        new JoinRandomRoomCommand(new Dictionary<string, object?> { ["local"] = "en" }, 2),
        new LeaveRoomCommand(),
        new SetPlayerPropertiesCommand(Props),
        new RaiseEventCommand(13, new object?[] { 2, true, "url", "Fox", "3_fox", new object?[] { null } }, EventReceivers.Others),
        new RaiseEventCommand(12, null, EventReceivers.All),
        new LoadLevelCommand("Gameplay Multiplayer"),
        new LevelLoadedCommand("Gameplay Multiplayer"),
    };

    /// <summary>
    /// The joined message is the deepest case: a room state holding properties, lobby keys and a
    /// player with properties of its own.
    /// </summary>
    public static TheoryData<RoomMessage> Messages => new()
    {
        new ConnectedMessage("guest-1"),
        new OperationFailedMessage(RoomOperation.JoinRoom, RoomReturnCodes.RoomFull, "Room 'r' is full (2 players)."),
        new JoinedRoomMessage(new RoomState("r", true, false, 2, Props, new[] { "local" }, 1,
            new[] { new PlayerState(1, "a", "nick", Props) }, "Gameplay"), 1, true),
        new LeftRoomMessage(),
        new PlayerEnteredMessage(new PlayerState(2, "b", "nick-b", new Dictionary<string, object?>())),
        new PlayerLeftMessage(2),
        new MasterClientSwitchedMessage(2),
        new PlayerPropertiesMessage(2, Props),
        new PlayerNickNameMessage(2, "x"),
        new EventMessage(11, -4, 1),
        new LoadLevelMessage("Gameplay"),
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void CommandsSurviveTheWireWithTheirValueTypes(RoomCommand command)
    {
        var text = RoomJson.Write(command);
        // Passes the reader's error as the assertion message, so a failure shows why the text was
        // refused.
        Assert.True(RoomJson.TryReadCommand(text, out var back, out var error), error);
        Assert.Equal(command.GetType(), back!.GetType());
        // Same text again means every field, values and their types included, came back.
        Assert.Equal(text, RoomJson.Write(back));
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void MessagesSurviveTheWireWithTheirValueTypes(RoomMessage message)
    {
        var text = RoomJson.Write(message);
        Assert.True(RoomJson.TryReadMessage(text, out var back, out var error), error);
        // The reader returns the base type, so the concrete type has to be checked on its own.
        Assert.Equal(message.GetType(), back!.GetType());
        Assert.Equal(text, RoomJson.Write(back));
    }

    [Fact]
    public void AnEventPayloadReadsBackAsRoomValues()
    {
        var text = RoomJson.Write(new RaiseEventCommand(13, new object?[] { 2, true, "u", null }, EventReceivers.Others));
        Assert.True(RoomJson.TryReadCommand(text, out var back, out _));
        var content = Assert.IsType<object?[]>(((RaiseEventCommand)back!).content);
        Assert.Equal(new object?[] { 2, true, "u", null }, content);
        // Payload numbers must come back as int. Another number type such as long would be refused
        // as a room value.
        Assert.IsType<int>(content[0]);
        // Check returns null when it has no objection, so the content read could be raised again
        // as it is.
        Assert.Null(RoomValues.Check(content));
    }

    /// <summary>
    /// The rows go from text that is no JSON, through an unknown and a missing type, to single bad
    /// fields. 1.5 is not whole, 12345678901 is above the int maximum of 2147483647, an object is
    /// no payload value, and the receivers must be a name, not 7.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{{")]
    [InlineData("null")]
    [InlineData("{\"type\":\"explode\"}")]
    [InlineData("{\"name\":\"no type\"}")]
    [InlineData("{\"type\":\"raiseEvent\",\"code\":1,\"content\":1.5,\"receivers\":\"All\"}")]
    [InlineData("{\"type\":\"raiseEvent\",\"code\":1,\"content\":12345678901,\"receivers\":\"All\"}")]
    [InlineData("{\"type\":\"raiseEvent\",\"code\":1,\"content\":{\"a\":1},\"receivers\":\"All\"}")]
    [InlineData("{\"type\":\"raiseEvent\",\"code\":300,\"content\":1,\"receivers\":\"All\"}")]
    [InlineData("{\"type\":\"raiseEvent\",\"code\":1,\"content\":1,\"receivers\":7}")]
    public void UnreadableTextIsAReasonNotAnException(string text)
    {
        // A thrown exception would fail the test by itself, so the assertions only need to check
        // the false result, the null command and the reason.
        Assert.False(RoomJson.TryReadCommand(text, out var command, out var error));
        Assert.Null(command);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
