namespace Vokar.Server.Cluster;

/// <summary>
/// One frame between two nodes on the receiver's relay channel: a command of a player whose room the
/// receiver hosts, a message of the room for that player, or the player's connection ending. A player is
/// named by the node its socket is on and that node's connection id. Commands and messages are the
/// socket's own JSON frames.
/// </summary>
public sealed record RelayFrame(string from, int link, string? command = null, string? message = null, bool close = false);
