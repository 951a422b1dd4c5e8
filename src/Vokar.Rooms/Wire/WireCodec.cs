using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Vokar.Rooms.Wire;

/// <summary>
/// The room protocol's socket frames: the core's commands and messages, and the socket's own hello, ping,
/// pong and error, as JSON text with a "kind" member, read and written by System.Text.Json. Both ends use
/// these options, so they agree on every name; the kinds here take the place of the core's own "type".
/// </summary>
public static class WireCodec
{
    /// <summary>Version carried in hello; a server refuses a client that speaks another.</summary>
    public const int ProtocolVersion = 1;

    /// <summary>What a client may send. The core's connect is not among them: hello takes its place.</summary>
    public static readonly IReadOnlyList<(Type type, string kind)> CommandKinds =
    [
        (typeof(HelloCommand), "hello"),
        (typeof(PingCommand), "ping"),
        (typeof(SetNickNameCommand), "setNickName"),
        (typeof(CreateRoomCommand), "createRoom"),
        (typeof(JoinRoomCommand), "joinRoom"),
        (typeof(JoinRandomRoomCommand), "joinRandomRoom"),
        (typeof(LeaveRoomCommand), "leaveRoom"),
        (typeof(SetPlayerPropertiesCommand), "setPlayerProperties"),
        (typeof(RaiseEventCommand), "raiseEvent"),
        (typeof(LoadLevelCommand), "loadLevel"),
        (typeof(LevelLoadedCommand), "levelLoaded"),
    ];

    /// <summary>What the server sends.</summary>
    public static readonly IReadOnlyList<(Type type, string kind)> MessageKinds =
    [
        (typeof(ConnectedMessage), "connected"),
        (typeof(PongMessage), "pong"),
        (typeof(JoinedRoomMessage), "joinedRoom"),
        (typeof(LeftRoomMessage), "leftRoom"),
        (typeof(PlayerEnteredMessage), "playerEntered"),
        (typeof(PlayerLeftMessage), "playerLeft"),
        (typeof(PlayerNickNameMessage), "playerNickName"),
        (typeof(MasterClientSwitchedMessage), "masterClientSwitched"),
        (typeof(PlayerPropertiesMessage), "playerProperties"),
        (typeof(EventMessage), "event"),
        (typeof(LoadLevelMessage), "loadLevel"),
        (typeof(PlayerInactiveMessage), "playerInactive"),
        (typeof(PlayerReturnedMessage), "playerReturned"),
        (typeof(OperationFailedMessage), "operationFailed"),
        (typeof(ErrorMessage), "error"),
    ];

    private static readonly JsonSerializerOptions options = new()
    {
        AllowOutOfOrderMetadataProperties = true,
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        MaxDepth = 8,
        Converters = { new RoomValueJsonConverter(), new JsonStringEnumConverter(JsonNamingPolicy.CamelCase, allowIntegerValues: false) },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { AddKinds } },
    };

    /// <summary>A command as UTF-8 JSON text.</summary>
    public static byte[] Encode(RoomCommand command) => JsonSerializer.SerializeToUtf8Bytes(command, options);

    /// <summary>A message as UTF-8 JSON text.</summary>
    public static byte[] Encode(RoomMessage message) => JsonSerializer.SerializeToUtf8Bytes(message, options);

    /// <summary>Decodes a client frame; on failure gives a short reason fit for an error reply.</summary>
    public static bool TryDecodeCommand(ReadOnlySpan<byte> utf8, out RoomCommand? command, out string error) => TryDecode(utf8, out command, out error);

    /// <summary>Decodes a server frame.</summary>
    public static bool TryDecodeMessage(ReadOnlySpan<byte> utf8, out RoomMessage? message, out string error) => TryDecode(utf8, out message, out error);

    private static bool TryDecode<T>(ReadOnlySpan<byte> utf8, out T? value, out string error) where T : class
    {
        value = null;
        try
        {
            value = JsonSerializer.Deserialize<T>(utf8, options);
            error = value is null ? "the frame is not a message" : "";
            return value is not null;
        }
        catch (JsonException e)
        {
            error = Describe(e.Message, e.Path);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            error = Describe(e.Message, null);
        }
        return false;
    }

    private static string Describe(string text, string? path)
    {
        // The serializer's own texts end in a path and name .NET types; keep what a client developer can act on.
        var cut = text.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) text = text[..cut];
        if (text.Contains("abstract", StringComparison.Ordinal) || text.Contains("type discriminator", StringComparison.Ordinal))
            text = "a frame needs a known \"kind\" (" + text + ")";
        if (text.Length > 200) text = text[..200];
        return path is { Length: > 1 } ? $"malformed frame at {path}: {text}" : "malformed frame: " + text;
    }

    private static void AddKinds(JsonTypeInfo info)
    {
        var kinds = info.Type == typeof(RoomCommand) ? CommandKinds : info.Type == typeof(RoomMessage) ? MessageKinds : null;
        if (kinds is null) return;
        var polymorphism = new JsonPolymorphismOptions
        {
            TypeDiscriminatorPropertyName = "kind",
            UnknownDerivedTypeHandling = JsonUnknownDerivedTypeHandling.FailSerialization,
        };
        foreach (var (type, kind) in kinds) polymorphism.DerivedTypes.Add(new JsonDerivedType(type, kind));
        info.PolymorphismOptions = polymorphism;
    }
}
