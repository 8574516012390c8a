namespace RankingServer.Auth;

/// <summary>Refuses every ranking request whose AUTHORIZATION header does not carry the API credentials (401).</summary>
public sealed class BasicAuthorization(RequestDelegate next, ApiAccess access)
{
    public Task InvokeAsync(HttpContext context)
    {
        if (access.Allows(context)) return next(context);
        context.Response.StatusCode = StatusCodes.Status401Unauthorized;
        context.Response.Headers.WWWAuthenticate = "Basic realm=\"ranking\"";
        return context.Response.WriteAsync("Authorization required.");
    }
}
