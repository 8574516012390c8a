using StackExchange.Redis;

namespace RankingServer.Ranking;

/// <summary>
/// The board in Redis, shared by every server process on the database: a set of the players and a sorted set of
/// best times per mode. It holds a generation mark, the database's mark it was built from; while the mark is missing
/// (Redis started empty, or the board is being built) or differs from the database's, ranks are not answered and
/// the board is built again from the database. Improvements reach it only after the database holds them.
/// </summary>
public sealed class RedisRankBoard : IRankBoard
{
    private const int BatchSize = 1000;
    private static readonly TimeSpan BuildLease = TimeSpan.FromSeconds(30);

    // -1: the board is not complete; 0: unknown player; otherwise the rank. ARGV[2] is the time asked about, or
    // empty for the player's own best.
    private const string RankScript = """
        if redis.call('EXISTS', KEYS[1]) == 0 then return -1 end
        if redis.call('SISMEMBER', KEYS[2], ARGV[1]) == 0 then return 0 end
        local t = ARGV[2]
        if t == '' then
            t = redis.call('ZSCORE', KEYS[3], ARGV[1])
            if not t then return 1 + redis.call('ZCARD', KEYS[3]) end
        end
        return 1 + redis.call('ZCOUNT', KEYS[3], '-inf', '(' .. t)
        """;

    // The build lease: only its holder may extend it, end it or mark the board complete. After a Redis restart in
    // the middle of a build the lease is gone, so a half-built board never passes for a complete one.
    private const string LeaseScript = """
        if redis.call('GET', KEYS[1]) ~= ARGV[1] then return 0 end
        if ARGV[2] == 'renew' then redis.call('PEXPIRE', KEYS[1], ARGV[3]) return 1 end
        if ARGV[2] == 'finish' then redis.call('SET', KEYS[2], ARGV[3]) end
        redis.call('DEL', KEYS[1])
        return 1
        """;

    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    private readonly RedisKey _generationKey, _leaseKey, _playersKey;
    private readonly Dictionary<GameMode, RedisKey> _timesKeys;
    private long _builds, _failures;

    private RedisRankBoard(ConnectionMultiplexer redis, string keyPrefix, bool verifiedOnly)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        // One hash tag for every key, so that the scripts' keys share a slot on a cluster too.
        // A board of verified records only has keys of its own, so that turning the operator's setting rebuilds it.
        var prefix = "{" + keyPrefix + "}:" + (verifiedOnly ? "verified:" : "");
        _generationKey = prefix + "generation";
        _leaseKey = prefix + "build-lease";
        _playersKey = prefix + "players";
        _timesKeys = GameModes.All.ToDictionary(m => m, m => (RedisKey)(prefix + "times:" + (int)m));
        Description = $"Redis at {string.Join(", ", redis.GetEndPoints().Select(e => e.ToString()))}, keys {prefix}*";
    }

    public string Description { get; }

    /// <summary>Starts even while Redis is down (ranks then get 503 until it is back).</summary>
    /// <exception cref="ArgumentException">The connection string cannot be used.</exception>
    public static async Task<RedisRankBoard> ConnectAsync(string connectionString, string keyPrefix, bool verifiedOnly)
    {
        // Short waits unless the connection string sets its own: a request must never hang on an unreachable Redis.
        var options = ConfigurationOptions.Parse("connectTimeout=2000,syncTimeout=2000,asyncTimeout=2000," + connectionString);
        if (options.EndPoints.Count == 0) throw new ArgumentException("The Redis connection string names no server.");
        options.AbortOnConnectFail = false;
        options.BacklogPolicy = BacklogPolicy.FailFast;
        options.ReconnectRetryPolicy = new LinearRetry(500);
        return new RedisRankBoard(await ConnectionMultiplexer.ConnectAsync(options), keyPrefix, verifiedOnly);
    }

    public async Task SyncAsync(BoardSource source, CancellationToken ct = default)
    {
        var generation = await source.GenerationAsync(ct);
        var mark = await Call(() => _db.StringGetAsync(_generationKey));
        if (mark.TryParse(out long built) && built == generation) return;
        await RebuildAsync(source, ct);
    }

    public Task AddPlayerAsync(string id) => Call(() => _db.SetAddAsync(_playersKey, id));

    // LT: a late or repeated update never makes a best time worse, whatever order processes send them in.
    public Task SetBestAsync(string id, GameMode mode, int time) =>
        Call(() => _db.SortedSetAddAsync(_timesKeys[mode], id, time, SortedSetWhen.LessThan));

    public Task<int?> BestRankAsync(string id, GameMode mode) => RankAsync(id, mode, "");

    public Task<int?> RankOfAsync(string id, GameMode mode, int time) => RankAsync(id, mode, time);

    public async Task<BoardCounts> CountsAsync()
    {
        var players = await Call(() => _db.SetLengthAsync(_playersKey));
        var ranked = new Dictionary<GameMode, int>();
        foreach (var mode in GameModes.All) ranked[mode] = (int)await Call(() => _db.SortedSetLengthAsync(_timesKeys[mode]));
        return new BoardCounts((int)players, ranked);
    }

    public Task PingAsync() => Call(() => _db.PingAsync());

    public BoardStatistics Statistics => new(Interlocked.Read(ref _builds), Interlocked.Read(ref _failures));

    public ValueTask DisposeAsync() => _redis.DisposeAsync();

    private async Task<int?> RankAsync(string id, GameMode mode, RedisValue time)
    {
        var reply = (long)await Call(() => _db.ScriptEvaluateAsync(RankScript, [_generationKey, _playersKey, _timesKeys[mode]], [id, time]));
        return reply switch
        {
            < 0 => throw new RankBoardUnavailableException("The rank board is being built."),
            0 => null,
            _ => (int)reply,
        };
    }

    /// <summary>Builds the board from the database unless another process is doing so.</summary>
    private async Task RebuildAsync(BoardSource source, CancellationToken ct)
    {
        var lease = Guid.NewGuid().ToString("N");
        if (!await Call(() => _db.StringSetAsync(_leaseKey, lease, BuildLease, When.NotExists))) return;
        try
        {
            // Cleared before the database is read: an improvement stored meanwhile is either in what is read, or its
            // update reaches the board after the clearing (and the load, adding with LT, never undoes it).
            await Call(() => _db.KeyDeleteAsync([_generationKey, _playersKey, .. _timesKeys.Values]));
            var generation = await source.GenerationAsync(ct);
            var ids = new List<RedisValue>(BatchSize);
            await foreach (var id in source.PlayerIdsAsync(ct))
            {
                ids.Add(id);
                if (ids.Count == BatchSize) await AddPlayersAsync(ids, lease);
            }
            await AddPlayersAsync(ids, lease);
            var times = GameModes.All.ToDictionary(m => m, _ => new List<SortedSetEntry>(BatchSize));
            await foreach (var (id, mode, time) in source.BestTimesAsync(ct))
            {
                times[mode].Add(new SortedSetEntry(id, time));
                if (times[mode].Count == BatchSize) await AddTimesAsync(mode, times[mode], lease);
            }
            foreach (var (mode, entries) in times) await AddTimesAsync(mode, entries, lease);
            if (!await LeaseAsync(lease, "finish", generation))
                throw new RankBoardUnavailableException("The rank board's build was cut short.");
            Interlocked.Increment(ref _builds);
        }
        catch
        {
            try { await LeaseAsync(lease, "end", ""); } catch (RankBoardUnavailableException) { }
            throw;
        }
    }

    private async Task AddPlayersAsync(List<RedisValue> ids, string lease)
    {
        if (ids.Count == 0) return;
        await Call(() => _db.SetAddAsync(_playersKey, ids.ToArray()));
        ids.Clear();
        await RenewAsync(lease);
    }

    private async Task AddTimesAsync(GameMode mode, List<SortedSetEntry> entries, string lease)
    {
        if (entries.Count == 0) return;
        await Call(() => _db.SortedSetAddAsync(_timesKeys[mode], entries.ToArray(), SortedSetWhen.LessThan));
        entries.Clear();
        await RenewAsync(lease);
    }

    private async Task RenewAsync(string lease)
    {
        if (!await LeaseAsync(lease, "renew", (long)BuildLease.TotalMilliseconds))
            throw new RankBoardUnavailableException("The rank board's build lost its lease.");
    }

    private async Task<bool> LeaseAsync(string lease, string action, RedisValue value) =>
        (long)await Call(() => _db.ScriptEvaluateAsync(LeaseScript, [_leaseKey, _generationKey], [lease, action, value])) == 1;

    private async Task<T> Call<T>(Func<Task<T>> command)
    {
        try
        {
            return await command();
        }
        catch (Exception ex) when (ex is RedisException or TimeoutException)
        {
            Interlocked.Increment(ref _failures);
            throw new RankBoardUnavailableException("Redis cannot be reached: " + ex.Message, ex);
        }
    }
}
