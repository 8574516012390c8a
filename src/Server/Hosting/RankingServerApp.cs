using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.FileProviders;
using RankingServer.Auth;
using RankingServer.Endpoints;
using RankingServer.Ranking;
using RankingServer.Storage;

namespace RankingServer.Hosting;

/// <summary>Builds the ranking server: settings, limits, storage, the rank board, middleware and endpoints.</summary>
public static class RankingServerApp
{
    public const string DownloadPath = "/nuvo";

    /// <param name="overrides">Settings that win over the files and the environment (the game's own host, tests, benchmarks).</param>
    /// <param name="configure">Last changes to the builder, such as other log providers.</param>
    public static async Task<WebApplication> BuildAsync(string[] args, IReadOnlyDictionary<string, string?>? overrides = null,
        Action<WebApplicationBuilder>? configure = null)
    {
        // The settings file and the download folder are found beside the program, wherever it is started from.
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        if (overrides != null) builder.Configuration.AddInMemoryCollection(overrides);
        var settings = builder.Configuration.GetSection("Ranking").Get<ServerSettings>() ?? new ServerSettings();
        var credentials = Credentials(settings.Api);

        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = settings.MaxRequestBodyBytes;
            k.Limits.MaxRequestLineSize = 8 * 1024;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
        });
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
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
                RateLimitPartition.GetTokenBucketLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "", _ => new TokenBucketRateLimiterOptions
                {
                    TokenLimit = settings.RateLimit.Burst,
                    TokensPerPeriod = settings.RateLimit.PermitsPerSecond,
                    ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                    QueueLimit = 0,
                    AutoReplenishment = true,
                }));
        });

        configure?.Invoke(builder);
        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("RankingServer");
        var connectionString = builder.Configuration.GetConnectionString("Ranking");
        var connector = string.IsNullOrWhiteSpace(connectionString)
            ? DatabaseConnector.Sqlite(Path.Combine(settings.ResolveDataFolder(), "ranking.db"))
            : DatabaseConnector.Postgres(connectionString);
        app.Lifetime.ApplicationStopped.Register(() => connector.DisposeAsync().AsTask().GetAwaiter().GetResult());
        var rankings = await Rankings.LoadAsync(await RankingStore.OpenAsync(connector));
        log.LogInformation("Storage: {Storage}; ranked players: {Counts}", connector.Description,
            string.Join(", ", GameModes.All.Select(m => $"{m} {rankings.RankedPlayers(m)}")));

        app.UseMiddleware<RequestLog>();
        app.UseRateLimiter();
        app.UseMiddleware<BasicAuthorization>(credentials, new PathString(DownloadPath));
        ServeDownloads(app, Path.Combine(builder.Environment.ContentRootPath, settings.DownloadFolder), log);
        RankingEndpoints.Map(app, rankings);
        return app;
    }

    private static BasicCredentials Credentials(ApiCredentialSettings api)
    {
        if (string.IsNullOrEmpty(api.UserName) || string.IsNullOrEmpty(api.PasswordHash))
            throw new InvalidOperationException("Ranking:Api:UserName and Ranking:Api:PasswordHash must be set.");
        return new BasicCredentials(api.UserName, PasswordHash.Parse(api.PasswordHash));
    }

    private static void ServeDownloads(WebApplication app, string folder, ILogger log)
    {
        if (!Directory.Exists(folder))
        {
            log.LogWarning("Download folder {Folder} does not exist; {Path} serves nothing.", folder, DownloadPath);
            return;
        }
        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(folder)),
            RequestPath = DownloadPath,
            // Asset packages and their manifests have no registered content type.
            ServeUnknownFileTypes = true,
        });
    }
}
