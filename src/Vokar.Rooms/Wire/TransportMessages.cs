namespace Vokar.Rooms.Wire;

/// <summary>
/// First frame of a socket, in place of the core's connect: the protocol version, the user id the token
/// was issued for (the server takes the id from the token and refuses a hello naming another), the
/// nickname and the player's properties so far.
/// </summary>
public sealed record HelloCommand(int protocol, string userId, string nickName, IReadOnlyDictionary<string, object?>? properties = null) : RoomCommand;

/// <summary>Keeps the socket alive; answered with a pong carrying the server time.</summary>
public sealed record PingCommand(long clientTime) : RoomCommand;

/// <summary>Answer to a ping: the client's own time back and the server's clock (milliseconds).</summary>
public sealed record PongMessage(long clientTime, long serverTime) : RoomMessage;

/// <summary>A frame was refused before it reached a room (malformed, unknown kind, wrong types); the socket stays open.</summary>
public sealed record ErrorMessage(short returnCode, string message) : RoomMessage;
