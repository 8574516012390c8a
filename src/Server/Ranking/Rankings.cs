using RankingServer.Storage;

namespace RankingServer.Ranking;

public enum SubmitOutcome { UnknownUser, Improved, Kept }

/// <summary>The ranking rules over the store: records only ever get better, and ranks come from the in-memory board.</summary>
public sealed class Rankings
{
    private readonly RankingStore _store;
    private readonly RankBoard _board;
    // Record writes go one at a time so that the board follows the database step by step.
    private readonly SemaphoreSlim _writer = new(1, 1);
    private long _sequence;

    private Rankings(RankingStore store, RankBoard board, long sequence)
    {
        _store = store;
        _board = board;
        _sequence = sequence;
    }

    public RankingStore Store => _store;

    /// <summary>
    /// Builds the board from the store. A stored record the board cannot hold (a time or mode outside the ranges, put
    /// there by hand or by another tool) is logged and left out, so one bad row does not stop the server; the player's
    /// next record replaces it.
    /// </summary>
    public static async Task<Rankings> LoadAsync(RankingStore store, ILogger log, CancellationToken ct = default)
    {
        var board = new RankBoard();
        await foreach (var id in store.AllPlayerIdsAsync(ct)) board.AddPlayer(id);
        await foreach (var (id, mode, time) in store.AllBestTimesAsync(ct))
        {
            if (time is >= Limits.MinTime and <= Limits.MaxTime && GameModes.All.Any(m => (long)m == mode) && board.HasPlayer(id))
                board.SetBest(id, (GameMode)mode, (int)time);
            else
                log.LogWarning("Stored record of player {Id} (mode {Mode}, best time {Time}) is not a valid record; skipped.", id, mode, time);
        }
        return new Rankings(store, board, await store.LastSequenceAsync(ct));
    }

    public int Players => _board.Players;

    public int RankedPlayers(GameMode mode) => _board.RankedPlayers(mode);

    /// <summary>False when the id is taken (the stored player is left as it was).</summary>
    public async Task<bool> CreateUserAsync(string id)
    {
        if (!await _store.CreateUserAsync(id)) return false;
        _board.AddPlayer(id);
        return true;
    }

    /// <summary>The stored record after the submission (the submitted one when it was better), or none for an unknown player.</summary>
    public async Task<(SubmitOutcome Outcome, PlayerRecord? Stored)> SubmitAsync(string id, GameMode mode, PlayerRecord record)
    {
        await _writer.WaitAsync();
        try
        {
            var (exists, stored) = await _store.FindRecordAsync(id, mode);
            if (!exists) return (SubmitOutcome.UnknownUser, null);
            if (stored != null && !record.Beats(stored)) return (SubmitOutcome.Kept, stored);
            if (!await _store.SaveRecordAsync(id, mode, record, _sequence + 1))
                return (SubmitOutcome.Kept, (await _store.FindRecordAsync(id, mode)).Record);
            _sequence++;
            _board.SetBest(id, mode, record.Time);
            return (SubmitOutcome.Improved, record);
        }
        finally
        {
            _writer.Release();
        }
    }

    public int? BestRank(string id, GameMode mode) => _board.BestRank(id, mode);

    public int? RankOfTime(string id, GameMode mode, int time) => _board.RankOf(id, mode, time);

    public Task<IReadOnlyList<ReportEntry>> ReportAsync(GameMode mode) => _store.TopAsync(mode, Limits.ReportSize);
}
