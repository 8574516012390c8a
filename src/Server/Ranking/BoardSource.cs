using System.Runtime.CompilerServices;
using RankingServer.Storage;

namespace RankingServer.Ranking;

/// <summary>What a rank board is built from: the stored players, their valid best times and the board generation.</summary>
public sealed class BoardSource(RankingStore store, ILogger log)
{
    public IAsyncEnumerable<string> PlayerIdsAsync(CancellationToken ct) => store.AllPlayerIdsAsync(ct);

    /// <summary>
    /// A stored record the board cannot hold (a time or mode outside the ranges, put there by hand or by another tool)
    /// is logged and left out, so one bad row does not stop the server; the player's next record replaces it.
    /// </summary>
    public async IAsyncEnumerable<(string Id, GameMode Mode, int Time)> BestTimesAsync([EnumeratorCancellation] CancellationToken ct)
    {
        await foreach (var (id, mode, time) in store.AllBestTimesAsync(ct))
        {
            if (time is >= Limits.MinTime and <= Limits.MaxTime && GameModes.All.Any(m => (long)m == mode))
                yield return (id, (GameMode)mode, (int)time);
            else
                log.LogWarning("Stored record of player {Id} (mode {Mode}, best time {Time}) is not a valid record; skipped.", id, mode, time);
        }
    }

    /// <summary>The database's mark of the ranks a shared board was built from.</summary>
    public Task<long> GenerationAsync(CancellationToken ct) => store.BoardGenerationAsync(ct);
}
