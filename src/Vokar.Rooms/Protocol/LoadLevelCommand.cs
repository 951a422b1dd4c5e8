namespace Vokar.Rooms;

/// <summary>The master client asks every member of its room to load a scene.</summary>
public sealed record LoadLevelCommand(string sceneName) : RoomCommand;
