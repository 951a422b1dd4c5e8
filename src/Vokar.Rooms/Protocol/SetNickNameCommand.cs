namespace Vokar.Rooms;

/// <summary>Changes the nickname the room's members see.</summary>
public sealed record SetNickNameCommand(string nickName) : RoomCommand;
