using RankingServer.Ranking;

namespace RankingServer.Storage;

/// <summary>A clear of one mode: time in hundredths of a second, jump count, height reached.</summary>
public sealed record PlayerRecord(int Time, int Jump, int Height)
{
    /// <summary>Faster, or as fast with fewer jumps: the order of the ranking report.</summary>
    public bool Beats(PlayerRecord other) => Time < other.Time || (Time == other.Time && Jump < other.Jump);
}

public sealed record Player(string Id, string Name, string ClientOs, IReadOnlyDictionary<GameMode, PlayerRecord> Records);

/// <param name="ReplayId">The replay that verified the record; none for a record no replay verified.</param>
public sealed record ReportEntry(string Name, int BestTime, int BestJump, int BestHeight, string? ReplayId);

/// <summary>A player's record of one mode with their id and name.</summary>
public sealed record NamedRecord(string Id, string Name, PlayerRecord Record);
