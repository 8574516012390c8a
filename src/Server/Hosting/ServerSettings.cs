using System.Globalization;

namespace RankingServer.Hosting;

/// <summary>
/// The "Ranking" section of the settings (appsettings.json, then environment variables such as
/// Ranking__DataFolder). The PostgreSQL connection string is ConnectionStrings:Ranking, the Redis one for a shared
/// rank board ConnectionStrings:Redis; the listening address is Urls.
/// </summary>
public sealed class ServerSettings
{
    // Whole-number settings and their least values; checked before binding, so that a bad one is named.
    private static readonly (string Key, int Min)[] WholeNumbers =
    [
        ("Ranking:MaxRequestBodyBytes", 1024),
        ("Ranking:RateLimit:PermitsPerSecond", 1),
        ("Ranking:RateLimit:Burst", 1),
        ("Ranking:Verification:MaxReplayBytes", 1024),
        ("Ranking:Verification:TimeLimitSeconds", 1),
        ("Ranking:Verification:MemoryLimitMegabytes", 64),
        ("Ranking:Verification:Workers", 0),
        ("Ranking:Verification:UploadWaitSeconds", 0),
    ];

    /// <summary>Folder of the SQLite file; empty: "EmiliasAscent/Ranking" in the user's data folder.</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>
    /// Create a missing <see cref="DataFolder"/> (the default folder is always created). Off, a mistyped folder
    /// stops the start instead of beginning an empty ranking.
    /// </summary>
    public bool CreateDataFolder { get; set; }

    /// <summary>Files served without authorization below "/nuvo" (the latest version text, asset packages).</summary>
    public string DownloadFolder { get; set; } = "download";

    public ApiCredentialSettings Api { get; set; } = new();

    public RateLimitSettings RateLimit { get; set; } = new();

    public long MaxRequestBodyBytes { get; set; } = 8 * 1024;

    /// <summary>
    /// Rank records that no replay verified (the old upload without a replay) beside verified ones. Off, they are
    /// stored but only verified records are ranked.
    /// </summary>
    public bool RankUnverifiedRecords { get; set; }

    public VerificationSettings Verification { get; set; } = new();

    /// <summary>Start of the rank board's Redis keys (with ConnectionStrings:Redis): the same for every server process on one database.</summary>
    public string RedisKeyPrefix { get; set; } = "emilias-ascent";

    /// <summary>The "Ranking" section; a value that cannot be used is a <see cref="ServerSetupException"/> naming its setting.</summary>
    public static ServerSettings Read(IConfiguration configuration)
    {
        foreach (var (key, min) in WholeNumbers)
            if (configuration[key] is { } text &&
                !(int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= min))
                throw new ServerSetupException($"Setting {key} must be a whole number from {min} to {int.MaxValue}; it is \"{text}\".");
        try
        {
            return configuration.GetSection("Ranking").Get<ServerSettings>() ?? new ServerSettings();
        }
        catch (InvalidOperationException ex)
        {
            // The binder's message names the setting and the type it wants.
            throw new ServerSetupException(ex.Message, ex);
        }
    }

    public string ResolveDataFolder()
    {
        if (DataFolder.Length > 0) return DataFolder;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(home, "EmiliasAscent", "Ranking");
    }
}

/// <summary>How replays are verified: the game's own program run headless, one process per replay, within limits.</summary>
public sealed class VerificationSettings
{
    /// <summary>
    /// The game's program (EmiliasAscent.dll, or a published executable), whose content folder beside it is the one
    /// replays are checked against; empty: beside the server, else the repository's build.
    /// </summary>
    public string GamePath { get; set; } = "";

    /// <summary>
    /// Also accept replays that start at a checkpoint or end before the climb is cleared (the level check's climbs).
    /// For checking the verifier only: such a run is no clear of the mode, so a public ranking keeps this off.
    /// </summary>
    public bool AcceptUnfinishedRuns { get; set; }

    /// <summary>A larger replay is refused before it is read.</summary>
    public int MaxReplayBytes { get; set; } = 512 * 1024;

    /// <summary>A verifier still running after this is killed and the replay refused.</summary>
    public int TimeLimitSeconds { get; set; } = 300;

    /// <summary>A verifier using more memory than this is killed and the replay refused.</summary>
    public int MemoryLimitMegabytes { get; set; } = 1024;

    /// <summary>Replays verified at once by this process; 0 leaves the queue to other processes on the database.</summary>
    public int Workers { get; set; } = 2;

    /// <summary>How long an upload waits for its verification before it answers "pending" with a ticket to ask again.</summary>
    public int UploadWaitSeconds { get; set; } = 10;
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
