namespace Vokar.Rooms;

/// <summary>A member changed its nickname.</summary>
public sealed record PlayerNickNameMessage(int actorNumber, string nickName) : RoomMessage;
