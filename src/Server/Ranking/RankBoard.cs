namespace RankingServer.Ranking;

/// <summary>
/// Every player's best time per mode, kept in memory with an order-statistic index per mode, so that a rank costs
/// O(log n) and no database round trip. The database stays the truth: the board is rebuilt from it at start and
/// follows every created player and every stored improvement.
/// </summary>
public sealed class RankBoard
{
    private readonly Dictionary<GameMode, TimeRankIndex> _modes = GameModes.All.ToDictionary(m => m, _ => new TimeRankIndex());
    private readonly Dictionary<string, ModeTimes> _players = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public void AddPlayer(string id)
    {
        lock (_lock) _players.TryAdd(id, ModeTimes.None);
    }

    public bool HasPlayer(string id)
    {
        lock (_lock) return _players.ContainsKey(id);
    }

    public int Players
    {
        get
        {
            lock (_lock) return _players.Count;
        }
    }

    /// <summary>A known player's best time in the mode is now <paramref name="time"/>.</summary>
    public void SetBest(string id, GameMode mode, int time)
    {
        lock (_lock)
        {
            var times = _players[id];
            var index = _modes[mode];
            if (times[mode] != Limits.NoTime) index.Remove(times[mode]);
            index.Add(time);
            _players[id] = times.With(mode, time);
        }
    }

    /// <summary>1 + the players with a strictly better best time (a player without a record stands behind all); none for an unknown player.</summary>
    public int? BestRank(string id, GameMode mode)
    {
        lock (_lock) return _players.TryGetValue(id, out var times) ? 1 + _modes[mode].CountBelow(times[mode]) : null;
    }

    /// <summary>1 + the players whose best time is below <paramref name="time"/>; none when <paramref name="id"/> is unknown.</summary>
    public int? RankOf(string id, GameMode mode, int time)
    {
        lock (_lock) return _players.ContainsKey(id) ? 1 + _modes[mode].CountBelow(time) : null;
    }

    public int RankedPlayers(GameMode mode)
    {
        lock (_lock) return _modes[mode].Count;
    }

    private readonly record struct ModeTimes(int Corvane, int Smash, int Original)
    {
        public static readonly ModeTimes None = new(Limits.NoTime, Limits.NoTime, Limits.NoTime);

        public int this[GameMode mode] => mode switch { GameMode.Corvane => Corvane, GameMode.Smash => Smash, _ => Original };

        public ModeTimes With(GameMode mode, int time) => mode switch
        {
            GameMode.Corvane => this with { Corvane = time },
            GameMode.Smash => this with { Smash = time },
            _ => this with { Original = time },
        };
    }
}
