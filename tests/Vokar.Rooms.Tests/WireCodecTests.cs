/*
 * Checks that WireCodec turns commands and messages into UTF-8 frames and back without loss, and
 * that a frame it cannot read gives an error text. A round trip encodes a value, decodes it,
 * compares the runtime type and encodes the result again for comparison with the first frame. The
 * payload test then examines the decoded values themselves, and the last test feeds hand-written
 * JSON to the command decoder.
 */
using System.Text;
using Vokar.Rooms.Wire;

namespace Vokar.Rooms.Tests;

/// <summary>The socket frames: every command and message the wire carries survives it with its value types; bad text is a reason.</summary>
public sealed class WireCodecTests
{
    /// <summary>
    /// Holds a string, an int, a null and an array with a bool in it, because property values are
    /// typed only as object and the frame has to carry their kind.
    /// </summary>
    private static readonly Dictionary<string, object?> Props = new() { ["local"] = "ar", ["n"] = 3, ["gone"] = null, ["list"] = new object?[] { true, "x" } };

    /// <summary>
    /// Covers null and blank-edged names, commands with no fields, and a payload mixing types with
    /// a nested null. A new command type needs a row here, as nothing collects the types by itself.
    /// </summary>
    public static TheoryData<RoomCommand> Commands => new()
    {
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
    /// Ranges from a message without fields to a joined message with a full room state, and
    /// includes a negative event payload and an empty property dictionary.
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
        var frame = WireCodec.Encode(command);
        // If decoding fails, the codec's own reason becomes the failure text.
        Assert.True(WireCodec.TryDecodeCommand(frame, out var back, out var error), error);
        // Decoding is declared to give the base type, so this guards against a command coming back
        // as another kind.
        Assert.Equal(command.GetType(), back!.GetType());
        // The same frame again means every field, values and their types included, came back.
        Assert.Equal(Encoding.UTF8.GetString(frame), Encoding.UTF8.GetString(WireCodec.Encode(back)));
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void MessagesSurviveTheWireWithTheirValueTypes(RoomMessage message)
    {
        var frame = WireCodec.Encode(message);
        // Messages have a decoder of their own, separate from the one for commands.
        Assert.True(WireCodec.TryDecodeMessage(frame, out var back, out var error), error);
        Assert.Equal(message.GetType(), back!.GetType());
        Assert.Equal(Encoding.UTF8.GetString(frame), Encoding.UTF8.GetString(WireCodec.Encode(back)));
    }

    [Fact]
    public void AnEventPayloadReadsBackAsRoomValues()
    {
        var frame = WireCodec.Encode(new RaiseEventCommand(13, new object?[] { 2, true, "u", null }, EventReceivers.Others));
        Assert.True(WireCodec.TryDecodeCommand(frame, out var back, out _));
        // The array must come back as a plain object array, the only array type a payload may
        // have.
        var content = Assert.IsType<object?[]>(((RaiseEventCommand)back!).content);
        Assert.Equal(new object?[] { 2, true, "u", null }, content);
        // JSON does not tell int from long, so the decoder has to settle on int for the value to
        // be a valid payload again.
        Assert.IsType<int>(content[0]);
        // A null result from Check means the value is acceptable.
        Assert.Null(RoomValues.Check(content));
    }

    /// <summary>
    /// Frames name their type under "kind" and write receivers in lower case, unlike RoomJson with
    /// "type" and "All". The raiseEvent rows each have one bad field and must keep the rest valid,
    /// or they would be refused for another reason.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{{")]
    [InlineData("null")]
    [InlineData("{\"kind\":\"explode\"}")]
    [InlineData("{\"name\":\"no kind\"}")]
    [InlineData("{\"kind\":\"raiseEvent\",\"code\":1,\"content\":1.5,\"receivers\":\"all\"}")]
    [InlineData("{\"kind\":\"raiseEvent\",\"code\":1,\"content\":12345678901,\"receivers\":\"all\"}")]
    [InlineData("{\"kind\":\"raiseEvent\",\"code\":1,\"content\":{\"a\":1},\"receivers\":\"all\"}")]
    [InlineData("{\"kind\":\"raiseEvent\",\"code\":300,\"content\":1,\"receivers\":\"all\"}")]
    [InlineData("{\"kind\":\"raiseEvent\",\"code\":1,\"content\":1,\"receivers\":7}")]
    public void UnreadableTextIsAReasonNotAnException(string text)
    {
        // An empty string becomes an array of no bytes, so the first row tests an empty frame.
        Assert.False(WireCodec.TryDecodeCommand(Encoding.UTF8.GetBytes(text), out var command, out var error));
        Assert.Null(command);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }
}
