using System.Data.Common;
using System.Net;
using Prometheus;
using RankingServer.Ranking;
using RankingServer.Verification;

namespace RankingServer.Hosting;

/// <summary>
/// <c>/metrics</c> in Prometheus text format: request counts and durations by route template and status, the
/// rank board's figures and the replay verification's. Answered only to a client on this machine that did not come through a proxy (404 to
/// anyone else): the API credentials ship inside the game, so they would not keep the figures private.
/// </summary>
public sealed class ServerMetrics
{
    public const string Path = "/metrics";
    // Each server has a registry of its own, so that several in one process (tests, the game's own host) do not mix.
    private readonly CollectorRegistry _registry = Metrics.NewCustomRegistry();

    /// <summary>Counts and times every request that passes later in the pipeline.</summary>
    public void UseRequestMetrics(WebApplication app)
    {
        var factory = Metrics.WithCustomRegistry(_registry);
        app.UseHttpMetrics(o => o.SetMetricFactory(factory));
    }

    public void Map(WebApplication app, IRankBoard board, VerificationService verification)
    {
        var factory = Metrics.WithCustomRegistry(_registry);
        var players = factory.CreateGauge("ranking_players", "Players on the rank board.");
        var ranked = factory.CreateGauge("ranking_ranked_players", "Players with a record in the mode, on the rank board.", "mode");
        var builds = factory.CreateCounter("ranking_board_builds_total", "Times this process built the rank board from the database.");
        var failures = factory.CreateCounter("ranking_board_failures_total", "Calls to the rank board's Redis that failed in this process.");
        var queued = factory.CreateGauge("ranking_verification_queue", "Replays waiting for verification or being verified, by every process on the database.");
        var verified = factory.CreateCounter("ranking_replays_verified_total", "Replays this process verified.");
        var refused = factory.CreateCounter("ranking_replays_refused_total", "Replays this process refused after running them.");
        _registry.AddBeforeCollectCallback(async _ =>
        {
            verified.IncTo(verification.VerifiedCount);
            refused.IncTo(verification.RefusedCount);
            try
            {
                queued.Set(await verification.Queue.CountAsync());
            }
            catch (DbException)
            {
                // The last figure stays; the health check tells that the database is away.
            }
            var statistics = board.Statistics;
            builds.IncTo(statistics.Builds);
            failures.IncTo(statistics.Failures);
            try
            {
                var counts = await board.CountsAsync();
                players.Set(counts.Players);
                foreach (var mode in GameModes.All) ranked.WithLabels(mode.ToString().ToLowerInvariant()).Set(counts.RankedPlayers[mode]);
            }
            catch (RankBoardUnavailableException)
            {
                // The last figures stay; the failure counter tells that the board is away.
            }
        });
        app.MapGet(Path, async context =>
        {
            if (!IsDirectLocal(context))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }
            context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            context.Response.Headers.CacheControl = "no-store";
            await _registry.CollectAndExportAsTextAsync(context.Response.Body, context.RequestAborted);
        });
    }

    // A reverse proxy on this machine connects from loopback too; the forwarding headers it adds give it away.
    private static bool IsDirectLocal(HttpContext context) =>
        context.Connection.RemoteIpAddress is { } address && IPAddress.IsLoopback(address)
        && !context.Request.Headers.ContainsKey("X-Forwarded-For") && !context.Request.Headers.ContainsKey("Forwarded");
}
