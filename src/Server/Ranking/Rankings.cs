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

    public static async Task<Rankings> LoadAsync(RankingStore store, CancellationToken ct = default)
    {
        var board = new RankBoard();
        await foreach (var (mode, time) in store.AllBestTimesAsync(ct)) board.Add(mode, time);
        return new Rankings(store, board, await store.LastSequenceAsync(ct));
    }

    public int RankedPlayers(GameMode mode) => _board.RankedPlayers(mode);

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
            _board.Replace(mode, stored?.Time, record.Time);
            return (SubmitOutcome.Improved, record);
        }
        finally
        {
            _writer.Release();
        }
    }

    /// <summary>
    /// 1 + the players with a strictly better best time; a player without a record in the mode stands behind every
    /// ranked player. None for an unknown player.
    /// </summary>
    public async Task<int?> BestRankAsync(string id, GameMode mode)
    {
        // One lookup for the usual case, a player with a record; the existence check only for the others.
        if (await _store.BestTimeAsync(id, mode) is { } time) return _board.RankOf(mode, time);
        return await _store.ExistsAsync(id) ? _board.RankOf(mode, Limits.NoTime) : null;
    }

    /// <summary>1 + the players whose best time is below <paramref name="time"/>; none for an unknown player.</summary>
    public async Task<int?> RankOfTimeAsync(string id, GameMode mode, int time) =>
        await _store.ExistsAsync(id) ? _board.RankOf(mode, time) : null;

    public Task<IReadOnlyList<ReportEntry>> ReportAsync(GameMode mode) => _store.TopAsync(mode, Limits.ReportSize);
}
