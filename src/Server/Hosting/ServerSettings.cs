namespace RankingServer.Hosting;

/// <summary>
/// The "Ranking" section of the settings (appsettings.json, then environment variables such as
/// Ranking__DataFolder). The PostgreSQL connection string is ConnectionStrings:Ranking; the listening address is Urls.
/// </summary>
public sealed class ServerSettings
{
    /// <summary>Folder of the SQLite file; empty: "EmiliasAscent/Ranking" in the user's data folder.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Files served without authorization below "/nuvo" (the latest version text, asset packages).</summary>
    public string DownloadFolder { get; set; } = "download";

    public ApiCredentialSettings Api { get; set; } = new();

    public RateLimitSettings RateLimit { get; set; } = new();

    public long MaxRequestBodyBytes { get; set; } = 8 * 1024;

    public string ResolveDataFolder()
    {
        if (DataFolder.Length > 0) return DataFolder;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, "EmiliasAscent", "Ranking");
    }
}

public sealed class ApiCredentialSettings
{
    public string UserName { get; set; } = "";

    /// <summary>A digest made by "RankingServer hash-password"; the password itself is never stored.</summary>
    public string PasswordHash { get; set; } = "";
}

/// <summary>A token bucket per client address: a burst, refilled at a steady rate; requests beyond it get 429.</summary>
public sealed class RateLimitSettings
{
    public int PermitsPerSecond { get; set; } = 20;
    public int Burst { get; set; } = 100;
}
