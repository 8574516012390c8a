namespace RankingServer.Auth;

/// <summary>Who may reach what: the public paths (download site, ranking page) are open to anyone, everything else needs the API credentials.</summary>
public sealed class ApiAccess(BasicCredentials credentials, IReadOnlyList<PathString> publicPaths)
{
    /// <summary>Cheap: a public path, or the header that already passed the full check (which picks the rate-limit bucket).</summary>
    public bool IsKnownGood(HttpContext context) => IsPublic(context) || credentials.IsVerified(context.Request.Headers.Authorization);

    /// <summary>The full check; a header not seen before costs a password derivation.</summary>
    public bool Allows(HttpContext context) => IsPublic(context) || credentials.Accepts(context.Request.Headers.Authorization);

    private bool IsPublic(HttpContext context) => publicPaths.Any(p => context.Request.Path.StartsWithSegments(p));
}
