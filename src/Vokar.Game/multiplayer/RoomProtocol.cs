using Vokar.Contracts;
using Vokar.Services.Rooms;
using static Quillmaren.Games.Vokar.RemoteDataManager;

namespace Quillmaren.Games.Vokar;

/// <summary>
/// Everything that crosses the wire between two game clients in a room: the "local" property, the room
/// options of a random and a friend match, and every custom event code with its payload. Both peers run the
/// same build, but a payload is still read as untrusted: a wrong shape is refused (false), never thrown.
/// </summary>
public static class RoomProtocol
{
    /// <summary>Room property (also the one lobby-visible key) and friend-match player property: the language code.</summary>
    public const string LocalKey = "local";

    /// <summary>The longest a lost player's seat is kept ("reconnect_seconds" beyond it is cut), as rooms allow.</summary>
    public const int MaxSeatSeconds = 300;

    /// <summary>Both kinds of match are one against one.</summary>
    public const int MaxPlayers = 2;

    /// <summary>Count-down number of a random match (int32), master to others.</summary>
    public const byte EventSyncCountDown = 1;

    /// <summary>Friend-match verdict [bool matched, string creator's language], master to others.</summary>
    public const byte EventSyncMatched = 2;

    /// <summary>Index of the game's letter (int32), master to all.</summary>
    public const byte EventLetterToPick = 11;

    /// <summary>A client's board is ready (no payload), to all.</summary>
    public const byte EventSyncPlayerReady = 12;

    /// <summary>A pick [int32 category, bool isValid, string url, string title, string uniqueKey], to others.</summary>
    public const byte EventSyncPickedChoice = 13;

    /// <summary>The player pressed stop (no payload), to others.</summary>
    public const byte EventStopGame = 14;

    /// <summary>The sender's turn timer ran out (no payload), to others.</summary>
    public const byte EventSyncGameFinish = 15;

    /// <summary>After a finished game: the sender wants to play the same opponent again (no payload), to others.</summary>
    public const byte EventRematchRequest = 16;

    /// <summary>After a finished game: the sender turns the other's rematch down (no payload), to others.</summary>
    public const byte EventRematchDecline = 17;

    /// <summary>
    /// Connects as the local player: the player id as user id, the nickname record, and the other client
    /// following the master's scene loads. Set again on every connect.
    /// </summary>
    public static bool Connect(IRoomService rooms, PlayerDataManager player)
    {
        rooms.automaticallySyncScene = true;
        return rooms.Connect(player.GetPlayerId(), player.GetRoomNickName());
    }

    /// <summary>The options of a random-match room: visible, two seats, "local" listed in the lobby.</summary>
    public static RoomOptions RandomRoomOptions(string local) => RoomOptionsFor(local, visible: true);

    /// <summary>The options of a friend-match room (named by its game code): hidden, two seats, "local" listed in the lobby.</summary>
    public static RoomOptions FriendRoomOptions(string local) => RoomOptionsFor(local, visible: false);

    /// <summary>What a random join asks of a room: the joiner's language.</summary>
    public static IReadOnlyDictionary<string, object?> ExpectedRandomProperties(string local) =>
        new Dictionary<string, object?> { [LocalKey] = local };

    public static object?[] PickedChoicePayload(int category, bool isValid, CategoryRecord record) =>
        new object?[] { category, isValid, record.url ?? "", record.title ?? "", record.uniqueKey ?? "" };

    /// <summary>Reads a code-13 payload; false when it is not five values of the right types with a category 0–4.</summary>
    public static bool TryReadPickedChoice(object? content, out int category, out bool isValid, out CategoryRecord record)
    {
        category = 0;
        isValid = false;
        record = new CategoryRecord();
        if (content is not object?[] { Length: 5 } values) return false;
        if (values[0] is not int c || c < 0 || c >= CategoryCount) return false;
        if (values[1] is not bool valid || values[2] is not string url || values[3] is not string title || values[4] is not string key) return false;
        category = c;
        isValid = valid;
        record = new CategoryRecord { url = url, title = title, uniqueKey = key };
        return true;
    }

    public static object?[] MatchedPayload(bool matched, string creatorLocal) => new object?[] { matched, creatorLocal };

    /// <summary>Reads a code-2 payload; false when it is not [bool, string].</summary>
    public static bool TryReadMatched(object? content, out bool matched, out string creatorLocal)
    {
        matched = false;
        creatorLocal = "";
        if (content is not object?[] { Length: 2 } values || values[0] is not bool m || values[1] is not string local) return false;
        matched = m;
        creatorLocal = local;
        return true;
    }

    /// <summary>Reads an int32 payload (codes 1 and 11).</summary>
    public static bool TryReadInt(object? content, out int value)
    {
        value = content is int v ? v : 0;
        return content is int;
    }

    private static readonly int CategoryCount = Enum.GetValues<Enums.Category>().Length;

    private static RoomOptions RoomOptionsFor(string local, bool visible) => new()
    {
        isVisible = visible,
        isOpen = true,
        maxPlayers = MaxPlayers,
        customRoomProperties = new Dictionary<string, object?> { [LocalKey] = local },
        customRoomPropertiesForLobby = new[] { LocalKey },
        playerTtl = Math.Min(MaxSeatSeconds, OnlineTuning.Int(Tuning.ReconnectSeconds)) * 1000,
    };
}
