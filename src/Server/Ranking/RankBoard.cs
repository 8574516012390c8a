namespace RankingServer.Ranking;

/// <summary>
/// The best time of every ranked player, per mode, kept in memory so that ranks cost O(log n) instead of a scan.
/// The database stays the truth: the board is rebuilt from it at start and follows every stored improvement.
/// </summary>
public sealed class RankBoard
{
    private readonly Dictionary<GameMode, TimeRankIndex> _modes = GameModes.All.ToDictionary(m => m, _ => new TimeRankIndex());
    private readonly Lock _lock = new();

    /// <summary>1 + the number of ranked players whose best time is below <paramref name="time"/>.</summary>
    public int RankOf(GameMode mode, int time)
    {
        lock (_lock) return 1 + _modes[mode].CountBelow(time);
    }

    public int RankedPlayers(GameMode mode)
    {
        lock (_lock) return _modes[mode].Count;
    }

    public void Add(GameMode mode, int time)
    {
        lock (_lock) _modes[mode].Add(time);
    }

    /// <summary>A player's best time went from <paramref name="previous"/> (none: unranked until now) to <paramref name="time"/>.</summary>
    public void Replace(GameMode mode, int? previous, int time)
    {
        lock (_lock)
        {
            var index = _modes[mode];
            if (previous is { } old) index.Remove(old);
            index.Add(time);
        }
    }
}
