namespace Vokar.Rooms;

/// <summary>
/// The codes a failed room operation answers with. The same numbers travel from the server to remote
/// clients, so a value once given never changes meaning.
/// </summary>
public static class RoomReturnCodes
{
    public const short Ok = 0;

    /// <summary>The client has no connection to the service (or is still connecting).</summary>
    public const short NotConnected = 1;

    /// <summary>A command's arguments are out of range: a name or key too long, a bad max players, an empty scene name.</summary>
    public const short InvalidArguments = 2;

    /// <summary>A value is not one of the types a room carries (null, int, bool, string, array of those).</summary>
    public const short InvalidPayload = 3;

    /// <summary>The command needs a room and the client is in none.</summary>
    public const short NotInRoom = 4;

    /// <summary>The client is in a room already; it leaves first.</summary>
    public const short AlreadyInRoom = 5;

    /// <summary>Only the master client may do this (a level load).</summary>
    public const short NotMasterClient = 6;

    /// <summary>The session is connected already.</summary>
    public const short AlreadyConnected = 7;

    /// <summary>No room has that name.</summary>
    public const short RoomNotFound = 10;

    /// <summary>The room holds its maximum number of players.</summary>
    public const short RoomFull = 11;

    /// <summary>The room takes no new players.</summary>
    public const short RoomClosed = 12;

    /// <summary>A random join found no open, visible room with a free seat and the expected properties.</summary>
    public const short NoMatchFound = 13;

    /// <summary>A room of that name exists already.</summary>
    public const short NameTaken = 14;

    /// <summary>A readable name for a code, for logs.</summary>
    public static string NameOf(short code) => code switch
    {
        Ok => nameof(Ok),
        NotConnected => nameof(NotConnected),
        InvalidArguments => nameof(InvalidArguments),
        InvalidPayload => nameof(InvalidPayload),
        NotInRoom => nameof(NotInRoom),
        AlreadyInRoom => nameof(AlreadyInRoom),
        NotMasterClient => nameof(NotMasterClient),
        AlreadyConnected => nameof(AlreadyConnected),
        RoomNotFound => nameof(RoomNotFound),
        RoomFull => nameof(RoomFull),
        RoomClosed => nameof(RoomClosed),
        NoMatchFound => nameof(NoMatchFound),
        NameTaken => nameof(NameTaken),
        _ => "code " + code,
    };
}
