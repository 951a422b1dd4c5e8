namespace Vokar.Rooms;

/// <summary>The session is connected and ready; the user id it goes by.</summary>
public sealed record ConnectedMessage(string userId) : RoomMessage;
