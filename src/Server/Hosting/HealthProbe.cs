using System.Data.Common;
using System.Diagnostics;
using System.Text.Json.Serialization;
using RankingServer.Ranking;

namespace RankingServer.Hosting;

/// <summary>
/// <c>/health</c> for load balancers and service managers: whether the database and (when the board is shared)
/// Redis can be reached; 200 when they can, 503 otherwise. No credentials, no secrets: only "ok" or "unreachable" per
/// part. Each check has a time limit, and one answer serves every request for a second, so a busy balancer or a flood
/// of probes costs one database round trip a second.
/// </summary>
public sealed class HealthProbe(Rankings rankings, bool checksRedis)
{
    public const string Path = "/health";
    private static readonly TimeSpan CheckLimit = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan KeptFor = TimeSpan.FromSeconds(1);
    private readonly Lock _lock = new();
    private Task<HealthReport>? _last;
    private long _lastStarted;

    public void Map(WebApplication app) => app.MapGet(Path, async (HttpResponse response) =>
    {
        var report = await ReportAsync();
        response.Headers.CacheControl = "no-store";
        return Results.Json(report, statusCode: report.Status == HealthReport.Ok ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
    });

    public Task<HealthReport> ReportAsync()
    {
        lock (_lock)
        {
            if (_last is null || Stopwatch.GetElapsedTime(_lastStarted) >= KeptFor)
            {
                _lastStarted = Stopwatch.GetTimestamp();
                _last = CheckAsync();
            }
            return _last;
        }
    }

    private async Task<HealthReport> CheckAsync()
    {
        var database = CheckAsync(ct => rankings.Store.BoardGenerationAsync(ct));
        var redis = checksRedis ? CheckAsync(_ => rankings.Board.PingAsync()) : Task.FromResult<string?>(null);
        var (d, r) = (await database, await redis);
        var healthy = d == HealthReport.Ok && r is null or HealthReport.Ok;
        return new HealthReport(healthy ? HealthReport.Ok : HealthReport.Failing, d!, r);
    }

    private static async Task<string?> CheckAsync(Func<CancellationToken, Task> check)
    {
        using var limit = new CancellationTokenSource(CheckLimit);
        try
        {
            await check(limit.Token).WaitAsync(limit.Token);
            return HealthReport.Ok;
        }
        catch (Exception ex) when (ex is DbException or RankBoardUnavailableException or OperationCanceledException or TimeoutException or InvalidOperationException)
        {
            return HealthReport.Unreachable;
        }
    }
}

/// <param name="Redis">Left out when the rank board is in memory.</param>
public sealed record HealthReport(string Status, string Database, [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] string? Redis)
{
    public const string Ok = "ok";
    public const string Failing = "failing";
    public const string Unreachable = "unreachable";
}
