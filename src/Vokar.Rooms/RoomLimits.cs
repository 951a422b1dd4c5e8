namespace Vokar.Rooms;

/// <summary>The sizes every command is checked against before it touches a room.</summary>
public static class RoomLimits
{
    public const int MaxRoomNameLength = 64;
    public const int MaxUserIdLength = 128;

    /// <summary>Nicknames carry a small JSON record with an avatar address, hence the room.</summary>
    public const int MaxNickNameLength = 1024;

    public const int MaxSceneNameLength = 128;
    public const int MaxPropertyKeyLength = 64;
    public const int MaxPropertiesPerMap = 32;

    /// <summary>The largest max players a room may ask for (0 means no limit).</summary>
    public const int MaxPlayersLimit = 255;

    /// <summary>The longest a lost player's seat may be kept (five minutes).</summary>
    public const int MaxPlayerTtlMilliseconds = 300_000;

    public const int MaxStringLength = 4096;
    public const int MaxArrayLength = 256;

    /// <summary>How deep arrays may nest inside a value (an array of arrays is depth 2).</summary>
    public const int MaxArrayDepth = 4;
}
