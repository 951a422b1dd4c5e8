/*
 * Turns a request for the rooms path into a running room connection. The handler checks the guest
 * token first, then that the request is a WebSocket upgrade, and only then accepts the socket and
 * registers a RoomConnection with the hub. It stays inside RunAsync for as long as the connection
 * runs, so one open socket is one unfinished request.
 */
using Vokar.Server.Auth;

namespace Vokar.Server.Rooms;

/// <summary>The rooms socket: GET /v1/rooms upgraded to a WebSocket, with the guest token as a bearer header.</summary>
public static class RoomSocketEndpoint
{
    public const string Path = "/v1/rooms";

    public static void Map(WebApplication app)
    {
        app.Map(Path, async (HttpContext context, RoomHub hub, TokenSigner tokens, ServerOptions options, TimeProvider clock, ILoggerFactory logs) =>
        {
            var log = logs.CreateLogger("Vokar.Rooms");
            var userId = AuthEndpoints.UserOf(context, tokens);
            if (userId is null)
            {
                log.LogWarning("Room socket refused from {Remote}: missing or invalid token", context.Connection.RemoteIpAddress);
                return Results.Json(new { error = "a valid guest token is required (Authorization: Bearer TOKEN)" }, statusCode: StatusCodes.Status401Unauthorized);
            }
            if (!context.WebSockets.IsWebSocketRequest)
                return Results.BadRequest(new { error = "this address takes WebSocket connections only" });

            // Disposed when this handler returns, so RunAsync has to be awaited below; otherwise
            // the socket would close under its connection.
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var connection = new RoomConnection(hub.NextConnectionId(), userId, socket, hub, options, clock, log);
            // Registered before it runs, because the hub's idle sweep and CloseAll reach only
            // registered connections.
            hub.Register(connection);
            log.LogInformation("Connection {Connection} opened for {UserId}", connection.id, userId);
            await connection.RunAsync(context.RequestAborted);
            log.LogInformation("Connection {Connection} of {UserId} ended", connection.id, userId);
            return Results.Empty;
        });
    }
}
