namespace Vokar.Rooms;

/// <summary>The member's scene has loaded and its objects exist: its held messages may flow.</summary>
public sealed record LevelLoadedCommand(string sceneName) : RoomCommand;
