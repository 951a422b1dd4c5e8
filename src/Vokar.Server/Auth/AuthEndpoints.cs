using System.Security.Cryptography;
using System.Text;
using Vokar.Server.Storage;

namespace Vokar.Server.Auth;

/// <summary>Guest sign-in, and the checks every later request goes through.</summary>
public static class AuthEndpoints
{
    /// <summary>Body of a guest sign-in: the profile's player id and the device key that owns it.</summary>
    public sealed record GuestSignIn(string? userId, string? deviceKey);

    public static void Map(WebApplication app)
    {
        app.MapPost("/v1/auth/guest", async (GuestSignIn body, ISocialStore db, TokenSigner tokens, TimeProvider clock, ILoggerFactory logs) =>
        {
            var log = logs.CreateLogger("Vokar.Auth");
            if (!IsUserId(body.userId) || body.deviceKey is not { Length: >= 16 and <= 128 })
            {
                log.LogWarning("Guest sign-in refused: malformed user id or device key");
                return Results.BadRequest(new { error = "userId must be 1-64 letters, digits, '-', '_' or '.', and deviceKey 16-128 characters" });
            }
            var result = await db.SignInGuest(body.userId!, body.deviceKey, clock.GetUtcNow().ToUnixTimeMilliseconds());
            if (result == ServerDatabase.SignInResult.WrongKey)
            {
                log.LogWarning("Guest sign-in refused for {UserId}: the id belongs to another device", body.userId);
                return Results.Json(new { error = "this user id belongs to another device" }, statusCode: StatusCodes.Status403Forbidden);
            }
            log.LogInformation("Guest {UserId} signed in ({Result})", body.userId, result);
            return Results.Json(new { userId = body.userId, token = tokens.Issue(body.userId!) });
        });
    }

    /// <summary>The user id of a request's "Authorization: Bearer" token, or null.</summary>
    public static string? UserOf(HttpContext context, TokenSigner tokens)
    {
        var header = context.Request.Headers.Authorization.ToString();
        return header.StartsWith("Bearer ", StringComparison.Ordinal) ? tokens.Validate(header["Bearer ".Length..].Trim()) : null;
    }

    /// <summary>True when the request carries the operator token of the settings (never when none is set).</summary>
    public static bool IsOperator(HttpContext context, ServerOptions options)
    {
        if (string.IsNullOrEmpty(options.OperatorToken)) return false;
        var header = context.Request.Headers.Authorization.ToString();
        if (!header.StartsWith("Bearer ", StringComparison.Ordinal)) return false;
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(header["Bearer ".Length..].Trim()), Encoding.UTF8.GetBytes(options.OperatorToken));
    }

    public static bool IsUserId(string? id) =>
        id is { Length: >= 1 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.');
}
