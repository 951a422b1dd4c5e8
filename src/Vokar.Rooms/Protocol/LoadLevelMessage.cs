namespace Vokar.Rooms;

/// <summary>Load this scene; the client's messages are held until it reports the scene loaded.</summary>
public sealed record LoadLevelMessage(string sceneName) : RoomMessage;
