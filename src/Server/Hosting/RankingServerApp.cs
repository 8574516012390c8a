/*
 * Turns configuration into a web application that is fully wired but not yet started. BuildAsync
 * reads the settings, configures the host, opens the rank board and the database, then adds
 * middleware and routes; the private helpers turn raw settings into credentials, a database
 * connector, a data folder and the download route. The two background services are registered
 * before the host is built and receive their rankings afterwards, through SyncFirstAsync and
 * Attach. Unusable settings and database faults are reported as ServerSetupException. The order of
 * the steps matters, both for what they depend on and for how requests flow.
 */
using System.Data.Common;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;
using RankingServer.Auth;
using RankingServer.Endpoints;
using RankingServer.Ranking;
using RankingServer.Storage;
using RankingServer.Verification;

namespace RankingServer.Hosting;

/// <summary>Builds the ranking server: settings, limits, storage, the rank board, middleware and endpoints.</summary>
public static class RankingServerApp
{
    /// <summary>
    /// Used for the access list as well as for the static files, so both refer to the same path.
    /// </summary>
    public const string DownloadPath = "/nuvo";

    /// <param name="overrides">Settings that win over the files and the environment (the game's own host, tests, benchmarks).</param>
    /// <param name="configure">Last changes to the builder, such as other log providers.</param>
    /// <exception cref="ServerSetupException">A setting, the data folder or the database cannot be used.</exception>
    public static async Task<WebApplication> BuildAsync(string[] args, IReadOnlyDictionary<string, string?>? overrides = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        // The settings file and the download folder are found beside the program, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // For the same key the source added last wins, so this has to follow CreateBuilder, which
        // adds the files, the environment and the arguments.
        if (overrides != null) builder.Configuration.AddInMemoryCollection(overrides);
        var settings = ServerSettings.Read(builder.Configuration);
        // One instance serves both the rate limiter, which asks it IsKnownGood, and the
        // BasicAuthorization middleware, so the two work from the same state.
        var access = new ApiAccess(Credentials(settings.Api),
            [new PathString(DownloadPath), new PathString(RankingPage.Path), new PathString(HealthProbe.Path), new PathString(ServerMetrics.Path)]);

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // This is the default for a request; ReplayEndpoints.Upload raises it for itself, so
            // lowering the setting does not shrink the replays that are accepted.
            k.Limits.MaxRequestBodySize = settings.MaxRequestBodyBytes;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
        // Applies where a form is read without options of its own. The replay upload passes its
        // own set, with the same count, key and value limits but room for a larger body.
        builder.Services.Configure<FormOptions>(o =>
        {
            o.ValueCountLimit = 16;
            o.KeyLengthLimit = 64;
            o.ValueLengthLimit = 4 * 1024;
            o.MultipartBodyLengthLimit = settings.MaxRequestBodyBytes;
        });
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower);
        builder.Services.AddRateLimiter(o =>
        {
            // The limiter would otherwise reject with 503, which reads as a server that is down.
            // Nothing is queued, so a request that finds its bucket empty is refused at once. With
            // a Burst of 20 and 10 permits per second, an emptied bucket is full again after two
            // seconds.
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // A bucket per address, and a second one for requests without the already verified credentials (in
            // practice the refused ones): a flood of bad requests holds back only itself, and the password
            // derivation it would cost stays bounded.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, (string Address, bool KnownGood)>(context =>
                RateLimitPartition.GetTokenBucketLimiter((context.Connection.RemoteIpAddress?.ToString() ?? "", access.IsKnownGood(context)),
                    _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = settings.RateLimit.Burst,
                        TokensPerPeriod = settings.RateLimit.PermitsPerSecond,
                        ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
        });

        // Both services are created here and not by the container, because BuildAsync must reach
        // the same instances after Build to hand them the rankings. Hosted services begin only
        // when the application starts, so they find that work done.
        var keeper = new BoardKeeper();
        builder.Services.AddHostedService(_ => keeper);
        var verification = new VerificationService(settings.Verification);
        builder.Services.AddHostedService(_ => verification);
        // Runs after the server's own registrations, so it can override them. The settings object
        // has been read by now and no longer follows configuration changes made here, while the
        // two connection strings are read just below and do.
        configure?.Invoke(builder);
        var connector = Connector(builder.Configuration.GetConnectionString("Ranking"), settings);
        var board = await RankBoardSetup.CreateAsync(builder.Configuration.GetConnectionString("Redis"), settings);
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RankingServer");
        Rankings rankings;
        try
        {
            // Each step needs the one before it: the rankings wrap the opened store, the first
            // sync brings the board in line with it, and verification works on the rankings. An
            // unreachable shared board does not end up in the catch below, since the keeper logs
            // it and the server still starts.
            rankings = new Rankings(await RankingStore.OpenAsync(connector, settings.RankUnverifiedRecords), board, log);
            await keeper.SyncFirstAsync(rankings, log);
            verification.Attach(rankings, await VerificationQueue.OpenAsync(connector, TimeProvider.System), GameProgram.Resolve(settings.Verification), log);
        }
        catch (DbException ex)
        {
            // The shutdown handler is not registered yet, so the resources are released here by
            // hand, the application before the board and the connector that its services use.
            await app.DisposeAsync();
            await board.DisposeAsync();
            await connector.DisposeAsync();
            throw new ServerSetupException($"{connector.Description} cannot be used: {ex.Message}", ex);
        }
        // The container does not own the board and the connector, so it would not dispose of them.
        // The callback is synchronous, hence the blocking waits, and it fires after the host has
        // stopped its background services, which use both.
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            board.DisposeAsync().AsTask().GetAwaiter().GetResult();
            connector.DisposeAsync().AsTask().GetAwaiter().GetResult();
        });
        log.LogInformation("Storage: {Storage}; rank board {Board}; {Counts}", connector.Description, board.Description, await RankBoardSetup.CountsAsync(board));
        LogVerification(log, settings, verification);

        // Middleware runs in the order it is added. The request log comes first, so refused
        // requests pass through it too; the status texts must precede the limiter and the
        // authorization to fill in their empty replies; and the limiter precedes the
        // authorization, so a flood is turned away before any password is checked.
        app.UseMiddleware<RequestLog>();
        var metrics = new ServerMetrics();
        metrics.UseRequestMetrics(app);
        // Replies that carry no text of their own (404, 405, 429) get their reason phrase.
        app.UseStatusCodePages(context => context.HttpContext.Response.WriteAsync(ReasonPhrases.GetReasonPhrase(context.HttpContext.Response.StatusCode) + "."));
        app.UseRateLimiter();
        app.UseMiddleware<BasicAuthorization>(access);
        // Path.Combine returns an absolute second path unchanged, so DownloadFolder may name a
        // folder beside the program or a full path elsewhere.
        ServeDownloads(app, Path.Combine(builder.Environment.ContentRootPath, settings.DownloadFolder), log);
        RankingEndpoints.Map(app, rankings);
        ReplayEndpoints.Map(app, rankings, verification, settings.Verification, log);
        RankingPage.Map(app, rankings);
        // The type test decides whether the probe pings Redis; with a board in memory the reply
        // leaves that part out.
        new HealthProbe(rankings, board is RedisRankBoard).Map(app);
        metrics.Map(app, board, verification);
        return app;
    }

    private static void LogVerification(ILogger log, ServerSettings settings, VerificationService verification)
    {
        var v = settings.Verification;
        log.LogInformation("Replays: verified by {Workers} worker(s) running {Game} (limits {Time} s, {Memory} MB, {Size} bytes); {Ranked} ranked",
            v.Workers, verification.GamePath, v.TimeLimitSeconds, v.MemoryLimitMegabytes, v.MaxReplayBytes,
            settings.RankUnverifiedRecords ? "all records" : "verified records only");
        // A missing program only causes a warning, so the server starts without it. With zero
        // workers nothing here would run the program, and its absence is not mentioned.
        if (v.Workers > 0 && !File.Exists(verification.GamePath))
            log.LogWarning("The game's program {Game} does not exist; replays wait in the queue until Ranking:Verification:GamePath names it.", verification.GamePath);
    }

    /// <summary>
    /// Neither setting has a fallback: an empty user name or digest ends the start-up, and a digest
    /// that cannot be parsed is reported with the parser's reason.
    /// </summary>
    private static BasicCredentials Credentials(ApiCredentialSettings api)
    {
        if (string.IsNullOrEmpty(api.UserName)) throw new ServerSetupException("Setting Ranking:Api:UserName is empty.");
        if (string.IsNullOrEmpty(api.PasswordHash))
            throw new ServerSetupException("Setting Ranking:Api:PasswordHash is empty; make a digest with the hash-password command.");
        try
        {
            return new BasicCredentials(api.UserName, PasswordHash.Parse(api.PasswordHash));
        }
        catch (FormatException ex)
        {
            throw new ServerSetupException($"Setting Ranking:Api:PasswordHash cannot be used: {ex.Message} Make a digest with the hash-password command.", ex);
        }
    }

    private static DatabaseConnector Connector(string? connectionString, ServerSettings settings)
    {
        // DataFolder is called on this branch only, so a server on PostgreSQL neither needs nor
        // creates a data folder.
        if (string.IsNullOrWhiteSpace(connectionString)) return DatabaseConnector.Sqlite(Path.Combine(DataFolder(settings), "ranking.db"));
        try
        {
            return DatabaseConnector.Postgres(connectionString);
        }
        catch (Exception ex) when (ex is ArgumentException or FormatException)
        {
            // The parser's message may quote a piece of the string, which can hold the password.
            throw new ServerSetupException("Setting ConnectionStrings:Ranking is not a valid PostgreSQL connection string; check its keywords and values.", ex);
        }
    }

    /// <summary>The SQLite file's folder; a missing one is created only when it is the default or the operator asks for it.</summary>
    private static string DataFolder(ServerSettings settings)
    {
        // Made absolute so that the error messages name the real place; a path that is still
        // relative is taken from the process's current directory.
        var folder = Path.GetFullPath(settings.ResolveDataFolder());
        if (Directory.Exists(folder)) return folder;
        // Without this check a mistyped folder would be created, and the server would start on a
        // new, empty database inside it.
        if (settings.DataFolder.Length > 0 && !settings.CreateDataFolder)
            throw new ServerSetupException($"Setting Ranking:DataFolder names {folder}, which does not exist; create it, or set Ranking:CreateDataFolder to true.");
        try
        {
            Directory.CreateDirectory(folder);
            return folder;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ServerSetupException($"The data folder {folder} (setting Ranking:DataFolder) cannot be created: {ex.Message}", ex);
        }
    }

    private static void ServeDownloads(WebApplication app, string folder, ILogger log)
    {
        // The file provider throws for a missing root, so this check has to come first. It is made
        // once at start-up: a folder created later is not served until the server restarts.
        if (!Directory.Exists(folder))
        {
            log.LogWarning("Download folder {Folder} does not exist; {Path} serves nothing.", folder, DownloadPath);
            return;
        }
        // RequestPath is cut off before the lookup, so /nuvo/latestversion.txt is read as
        // latestversion.txt in the folder.
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new DownloadFiles(Path.GetFullPath(folder)),
            RequestPath = DownloadPath,
            // Asset packages and their manifests have no registered content type.
            ServeUnknownFileTypes = true,
        });
    }
}
