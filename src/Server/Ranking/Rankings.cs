using RankingServer.Storage;

namespace RankingServer.Ranking;

public enum SubmitOutcome { UnknownUser, Improved, Kept, OtherPlayersReplay }

/// <summary>
/// The ranking rules over the store: records only ever get better, and ranks come from the rank board. The database
/// is written first; a board that then misses the change is marked out of date and built again.
/// </summary>
public sealed class Rankings
{
    private readonly RankingStore _store;
    private readonly IRankBoard _board;
    private readonly BoardSource _source;
    private readonly ILogger _log;
    // Record writes go one at a time so that the board follows the database step by step.
    private readonly SemaphoreSlim _writer = new(1, 1);

    public Rankings(RankingStore store, IRankBoard board, ILogger log)
    {
        _store = store;
        _board = board;
        _source = new BoardSource(store, log);
        _log = log;
    }

    public RankingStore Store => _store;

    public IRankBoard Board => _board;

    /// <summary>Builds the board from the store unless it follows it already.</summary>
    public Task SyncBoardAsync(CancellationToken ct = default) => _board.SyncAsync(_source, ct);

    /// <summary>False when the id is taken (the stored player is left as it was).</summary>
    public async Task<bool> CreateUserAsync(string id)
    {
        if (!await _store.CreateUserAsync(id)) return false;
        await FollowAsync(() => _board.AddPlayerAsync(id));
        return true;
    }

    /// <summary>
    /// A record no replay verified: the stored record after the submission (the submitted one when it was better), or
    /// none for an unknown player. It is ranked only when the operator ranks unverified records.
    /// </summary>
    public async Task<(SubmitOutcome Outcome, PlayerRecord? Stored)> SubmitAsync(string id, GameMode mode, PlayerRecord record)
    {
        await _writer.WaitAsync();
        try
        {
            var (exists, stored) = await _store.FindRecordAsync(id, mode);
            if (!exists) return (SubmitOutcome.UnknownUser, null);
            if (stored != null && !record.Beats(stored)) return (SubmitOutcome.Kept, stored);
            if (!await _store.SaveRecordAsync(id, mode, record))
                return (SubmitOutcome.Kept, (await _store.FindRecordAsync(id, mode)).Record);
            if (_store.RanksUnverified) await FollowAsync(() => _board.SetBestAsync(id, mode, record.Time));
            return (SubmitOutcome.Improved, record);
        }
        finally
        {
            _writer.Release();
        }
    }

    /// <summary>
    /// A record its replay reproduced: kept as the player's verified record and as their record, each only when it
    /// is better. The outcome and stored record are the verified ones. A replay another player verified first is theirs.
    /// </summary>
    public async Task<(SubmitOutcome Outcome, PlayerRecord? Stored)> SubmitVerifiedAsync(string id, GameMode mode, PlayerRecord record, string replayId, byte[] replay)
    {
        await _writer.WaitAsync();
        try
        {
            if (!(await _store.FindRecordAsync(id, mode)).Exists) return (SubmitOutcome.UnknownUser, null);
            if (!await _store.ClaimReplayAsync(replayId, id)) return (SubmitOutcome.OtherPlayersReplay, null);
            var verifiedBetter = await _store.SaveVerifiedRecordAsync(id, mode, record, replayId, replay);
            var better = await _store.SaveRecordAsync(id, mode, record);
            if (_store.RanksUnverified ? better : verifiedBetter) await FollowAsync(() => _board.SetBestAsync(id, mode, record.Time));
            return verifiedBetter ? (SubmitOutcome.Improved, record) : (SubmitOutcome.Kept, await _store.FindVerifiedRecordAsync(id, mode));
        }
        finally
        {
            _writer.Release();
        }
    }

    /// <exception cref="RankBoardUnavailableException">The board cannot answer now.</exception>
    public Task<int?> BestRankAsync(string id, GameMode mode) => _board.BestRankAsync(id, mode);

    /// <exception cref="RankBoardUnavailableException">The board cannot answer now.</exception>
    public Task<int?> RankOfTimeAsync(string id, GameMode mode, int time) => _board.RankOfAsync(id, mode, time);

    public Task<IReadOnlyList<ReportEntry>> ReportAsync(GameMode mode) => _store.TopAsync(mode, Limits.ReportSize);

    /// <summary>How many players hold a record in the mode.</summary>
    /// <exception cref="RankBoardUnavailableException">The board cannot answer now.</exception>
    public async Task<int> RankedPlayersAsync(GameMode mode) => (await _board.CountsAsync()).RankedPlayers.GetValueOrDefault(mode);

    /// <summary>
    /// Passes a stored change on to the board. The change is kept whatever happens here: a board that cannot take it
    /// is marked out of date in the database, so that it is built again from there.
    /// </summary>
    private async Task FollowAsync(Func<Task> change)
    {
        try
        {
            await change();
        }
        catch (RankBoardUnavailableException ex)
        {
            _log.LogWarning("The rank board missed a stored change ({Reason}); it will be built again from the database.", ex.Message);
            await _store.NextBoardGenerationAsync();
        }
    }
}
