using System.Data.Common;
using RankingServer.Ranking;

namespace RankingServer.Hosting;

/// <summary>
/// Keeps the rank board in line with the database: once while the server is built, then every second while it runs,
/// so that a shared board is built again soon after Redis comes back empty or another process marked it out of date.
/// </summary>
public sealed class BoardKeeper : BackgroundService
{
    private static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);
    private Rankings? _rankings;
    private ILogger? _log;
    private bool _ready = true;

    /// <summary>Syncs the board once; an unreachable board is logged (ranks get 503 until it is back), a database fault is thrown.</summary>
    public async Task SyncFirstAsync(Rankings rankings, ILogger log)
    {
        (_rankings, _log) = (rankings, log);
        await SyncAsync(CancellationToken.None);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (_rankings is null) return;
        using var timer = new PeriodicTimer(Interval);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await SyncAsync(stoppingToken);
                }
                catch (DbException ex)
                {
                    _log!.LogWarning("The rank board cannot be checked against the database: {Reason}", ex.Message);
                }
                catch (Exception ex) when (ex is not OperationCanceledException)
                {
                    // A failed round must not stop the server; the next one tries again.
                    _log!.LogError(ex, "The rank board could not be kept in line with the database.");
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }

    // Logs only the changes between answering and not, so that an outage does not write a line a second.
    private async Task SyncAsync(CancellationToken ct)
    {
        var board = _rankings!.Board;
        try
        {
            await _rankings.SyncBoardAsync(ct);
            if (!_ready) _log!.LogInformation("The rank board ({Board}) answers again.", board.Description);
            _ready = true;
        }
        catch (RankBoardUnavailableException ex)
        {
            if (_ready) _log!.LogWarning("The rank board ({Board}) cannot answer: {Reason}", board.Description, ex.Message);
            _ready = false;
        }
    }
}
