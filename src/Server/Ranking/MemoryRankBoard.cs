/*
 * Keeps each player's best times in a dictionary and the same times, without ids, in one index per
 * mode; a rank is one more than the number of smaller times in that index. SyncAsync fills both
 * from the source, then AddPlayerAsync and SetBestAsync keep them current. One lock guards both,
 * so a rank never meets a half-made change.
 */
namespace RankingServer.Ranking;

/// <summary>
/// The board in this process's memory with an order-statistic index per mode, so that a rank costs O(log n): built
/// once at start, then it follows this process's changes, so only one server process may use the database.
/// </summary>
public sealed class MemoryRankBoard : IRankBoard
{
    private readonly Dictionary<GameMode, TimeRankIndex> _modes = GameModes.All.ToDictionary(m => m, _ => new TimeRankIndex());
    private readonly Dictionary<string, ModeTimes> _players = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();
    private bool _loaded;

    public string Description => "in memory";

    public async Task SyncAsync(BoardSource source, CancellationToken ct = default)
    {
        if (_loaded) return;
        await foreach (var id in source.PlayerIdsAsync(ct)) AddPlayer(id);
        // Times follow the players because SetBest throws for an id that is not in the dictionary
        // yet.
        await foreach (var (id, mode, time) in source.BestTimesAsync(ct)) SetBest(id, mode, time);
        // Set last, so a load that fails halfway runs again on the next call; rows already taken
        // in then change nothing.
        _loaded = true;
    }

    public Task PingAsync() => Task.CompletedTask;

    public BoardStatistics Statistics => new(_loaded ? 1 : 0, 0);

    public Task AddPlayerAsync(string id)
    {
        AddPlayer(id);
        return Task.CompletedTask;
    }

    public Task SetBestAsync(string id, GameMode mode, int time)
    {
        SetBest(id, mode, time);
        return Task.CompletedTask;
    }

    public Task<int?> BestRankAsync(string id, GameMode mode)
    {
        // Without a record the time is NoTime, above every valid one: behind 3 ranked players the
        // rank is 4. Times 100, 100 and 200 rank 1, 1 and 3.
        lock (_lock) return Task.FromResult(_players.TryGetValue(id, out var times) ? 1 + _modes[mode].CountBelow(times[mode]) : (int?)null);
    }

    public Task<int?> RankOfAsync(string id, GameMode mode, int time)
    {
        lock (_lock) return Task.FromResult(_players.ContainsKey(id) ? 1 + _modes[mode].CountBelow(time) : (int?)null);
    }

    public Task<BoardCounts> CountsAsync()
    {
        lock (_lock) return Task.FromResult(new BoardCounts(_players.Count, GameModes.All.ToDictionary(m => m, m => _modes[m].Count)));
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private void AddPlayer(string id)
    {
        lock (_lock) _players.TryAdd(id, ModeTimes.None);
    }

    private void SetBest(string id, GameMode mode, int time)
    {
        lock (_lock)
        {
            var times = _players[id];
            if (times[mode] <= time) return;
            var index = _modes[mode];
            // The index holds one time per ranked player, so the old one must leave or the player
            // counts twice. NoTime was never added.
            if (times[mode] != Limits.NoTime) index.Remove(times[mode]);
            index.Add(time);
            _players[id] = times.With(mode, time);
        }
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
