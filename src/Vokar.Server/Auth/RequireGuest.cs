namespace Vokar.Server.Auth;

/// <summary>An endpoint filter that admits requests carrying a valid guest token and stores its user id on the request.</summary>
public sealed class RequireGuest(TokenSigner tokens, ILoggerFactory logs) : IEndpointFilter
{
    private const string UserKey = "vokar.userId";

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        var user = AuthEndpoints.UserOf(http, tokens);
        if (user is null)
        {
            logs.CreateLogger("Vokar.Auth").LogWarning("{Method} {Path} refused: missing or invalid token", http.Request.Method, http.Request.Path);
            return Results.Json(new { error = "a valid guest token is required (Authorization: Bearer TOKEN)" }, statusCode: StatusCodes.Status401Unauthorized);
        }
        http.Items[UserKey] = user;
        return await next(context);
    }

    /// <summary>The user id the filter admitted this request as.</summary>
    public static string UserId(HttpContext context) => (string)context.Items[UserKey]!;
}

/// <summary>An endpoint filter that admits only requests carrying the operator token of the settings.</summary>
public sealed class RequireOperator(ServerOptions options, ILoggerFactory logs) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var http = context.HttpContext;
        if (!AuthEndpoints.IsOperator(http, options))
        {
            logs.CreateLogger("Vokar.Auth").LogWarning("Operator edit {Method} {Path} refused: missing or wrong operator token", http.Request.Method, http.Request.Path);
            return Results.Json(new { error = "an operator token is required" }, statusCode: StatusCodes.Status403Forbidden);
        }
        return await next(context);
    }
}
