namespace RankingServer.Ranking;

/// <summary>
/// Every player's best time per mode, answering ranks without a database round trip. The database stays the truth:
/// a board is built from it and then follows every created player and every stored improvement.
/// </summary>
public interface IRankBoard : IAsyncDisposable
{
    /// <summary>Where the board lives, for the log; never includes a password.</summary>
    string Description { get; }

    /// <summary>Builds the board from the source unless it already follows it; called at start and then again and again.</summary>
    /// <exception cref="RankBoardUnavailableException">The board cannot be reached.</exception>
    Task SyncAsync(BoardSource source, CancellationToken ct = default);

    Task AddPlayerAsync(string id);

    /// <summary>A known player's best time in the mode is now <paramref name="time"/>, unless the board holds a better one already.</summary>
    Task SetBestAsync(string id, GameMode mode, int time);

    /// <summary>1 + the players with a strictly better best time (a player without a record stands behind all); none for an unknown player.</summary>
    Task<int?> BestRankAsync(string id, GameMode mode);

    /// <summary>1 + the players whose best time is below <paramref name="time"/>; none when <paramref name="id"/> is unknown.</summary>
    Task<int?> RankOfAsync(string id, GameMode mode, int time);

    Task<BoardCounts> CountsAsync();

    /// <summary>Answers once the store that holds the board can be reached (at once for a board in memory).</summary>
    /// <exception cref="RankBoardUnavailableException">The board cannot be reached.</exception>
    Task PingAsync();

    /// <summary>What this process has seen of the board since it started, for the metrics.</summary>
    BoardStatistics Statistics { get; }
}

/// <param name="Builds">Times this process built the board from the database.</param>
/// <param name="Failures">Calls to the board's store that failed (Redis unreachable or timed out).</param>
public sealed record BoardStatistics(long Builds, long Failures);

public sealed record BoardCounts(int Players, IReadOnlyDictionary<GameMode, int> RankedPlayers);

/// <summary>The board cannot answer now (unreachable, or being built again); the client should try again shortly.</summary>
public sealed class RankBoardUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
