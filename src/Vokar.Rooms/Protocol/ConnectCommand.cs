namespace Vokar.Rooms;

/// <summary>Authenticates the session: user id (empty: the core makes one), nickname and the player's properties so far.</summary>
public sealed record ConnectCommand(string userId, string nickName, IReadOnlyDictionary<string, object?>? properties = null) : RoomCommand;
