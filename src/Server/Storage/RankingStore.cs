using System.Data.Common;
using System.Runtime.CompilerServices;
using RankingServer.Ranking;

namespace RankingServer.Storage;

/// <summary>
/// Players and their per-mode records in SQL that SQLite and PostgreSQL both run unchanged, so both behave alike.
/// Every value reaches the database as a parameter.
/// </summary>
public sealed class RankingStore
{
    private static readonly string[] Schema =
    [
        """
        CREATE TABLE IF NOT EXISTS users (
            id TEXT PRIMARY KEY,
            name TEXT NOT NULL,
            client_os TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS records (
            user_id TEXT NOT NULL REFERENCES users (id),
            mode INTEGER NOT NULL,
            best_time INTEGER NOT NULL,
            best_jump INTEGER NOT NULL,
            best_height INTEGER NOT NULL,
            achieved_seq BIGINT NOT NULL,
            PRIMARY KEY (user_id, mode))
        """,
        // The report reads the first 50 rows of this index in ranking order.
        "CREATE INDEX IF NOT EXISTS records_by_place ON records (mode, best_time, best_jump, achieved_seq)",
        // The next arrival number is read from the database, so that every server process on it counts alike.
        "CREATE INDEX IF NOT EXISTS records_by_arrival ON records (achieved_seq)",
        // The best record of each player and mode that its replay reproduced, with that replay.
        """
        CREATE TABLE IF NOT EXISTS verified_records (
            user_id TEXT NOT NULL REFERENCES users (id),
            mode INTEGER NOT NULL,
            best_time INTEGER NOT NULL,
            best_jump INTEGER NOT NULL,
            best_height INTEGER NOT NULL,
            achieved_seq BIGINT NOT NULL,
            replay_id TEXT NOT NULL,
            replay BYTEA NOT NULL,
            PRIMARY KEY (user_id, mode))
        """,
        "CREATE INDEX IF NOT EXISTS verified_records_by_place ON verified_records (mode, best_time, best_jump, achieved_seq)",
        "CREATE UNIQUE INDEX IF NOT EXISTS verified_records_by_replay ON verified_records (replay_id)",
        // Every replay that ever verified and whose it was, so that nobody passes off another player's run as their own.
        """
        CREATE TABLE IF NOT EXISTS replay_owners (
            replay_id TEXT PRIMARY KEY,
            user_id TEXT NOT NULL)
        """,
        """
        CREATE TABLE IF NOT EXISTS board_generation (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            generation BIGINT NOT NULL)
        """,
    ];

    // The ranked records with their replay id (null when unverified): the verified ones only, or every player's best.
    private const string VerifiedRanked = "verified_records r JOIN users u ON u.id = r.user_id";
    private const string AllRanked = """
        records r JOIN users u ON u.id = r.user_id
        LEFT JOIN verified_records v ON v.user_id = r.user_id AND v.mode = r.mode AND v.best_time = r.best_time AND v.best_jump = r.best_jump
        """;

    private readonly DatabaseConnector _db;
    private readonly string _ranked;
    private readonly string _replayId;

    private RankingStore(DatabaseConnector db, bool ranksUnverified)
    {
        _db = db;
        RanksUnverified = ranksUnverified;
        (_ranked, _replayId) = ranksUnverified ? (AllRanked, "v.replay_id") : (VerifiedRanked, "r.replay_id");
    }

    /// <summary>Whether records that no replay verified are ranked too (otherwise they are stored, but only verified ones rank).</summary>
    public bool RanksUnverified { get; }

    internal DatabaseConnector Database => _db;

    public static async Task<RankingStore> OpenAsync(DatabaseConnector db, bool ranksUnverified, CancellationToken ct = default)
    {
        await using var c = await db.OpenAsync(ct);
        foreach (var sql in db.SetupStatements.Concat(Schema))
        {
            await using var cmd = Command(c, sql);
            await cmd.ExecuteNonQueryAsync(ct);
        }
        // A random first mark, so that a shared rank board built from another database never passes for this one's.
        await using (var mark = Command(c, "INSERT INTO board_generation (id, generation) VALUES (1, @g) ON CONFLICT (id) DO NOTHING",
                         ("@g", Random.Shared.NextInt64(1, long.MaxValue / 2))))
            await mark.ExecuteNonQueryAsync(ct);
        return new RankingStore(db, ranksUnverified);
    }

    /// <summary>False when the id is taken (the stored player is left as it was).</summary>
    public async Task<bool> CreateUserAsync(string id)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = Command(c, "INSERT INTO users (id, name, client_os) VALUES (@id, '', '') ON CONFLICT (id) DO NOTHING", ("@id", id));
        return await cmd.ExecuteNonQueryAsync() == 1;
    }

    /// <summary>False for an unknown player. A missing <paramref name="clientOs"/> keeps the stored one.</summary>
    public async Task<bool> RenameAsync(string id, string name, string? clientOs)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = clientOs is null
            ? Command(c, "UPDATE users SET name = @name WHERE id = @id", ("@id", id), ("@name", name))
            : Command(c, "UPDATE users SET name = @name, client_os = @os WHERE id = @id", ("@id", id), ("@name", name), ("@os", clientOs));
        return await cmd.ExecuteNonQueryAsync() == 1;
    }

    public async Task<Player?> FindAsync(string id)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = Command(c, """
            SELECT u.name, u.client_os, r.mode, r.best_time, r.best_jump, r.best_height
            FROM users u LEFT JOIN records r ON r.user_id = u.id
            WHERE u.id = @id
            """, ("@id", id));
        await using var reader = await cmd.ExecuteReaderAsync();
        Player? player = null;
        var records = new Dictionary<GameMode, PlayerRecord>();
        while (await reader.ReadAsync())
        {
            player ??= new Player(id, reader.GetString(0), reader.GetString(1), records);
            if (!reader.IsDBNull(2))
                records[(GameMode)reader.GetInt32(2)] = new PlayerRecord(reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5));
        }
        return player;
    }

    /// <summary>Whether the player exists, and their record of the mode if they have one.</summary>
    public async Task<(bool Exists, PlayerRecord? Record)> FindRecordAsync(string id, GameMode mode)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = Command(c, """
            SELECT r.best_time, r.best_jump, r.best_height
            FROM users u LEFT JOIN records r ON r.user_id = u.id AND r.mode = @mode
            WHERE u.id = @id
            """, ("@id", id), ("@mode", (int)mode));
        await using var reader = await cmd.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return (false, null);
        return (true, reader.IsDBNull(0) ? null : new PlayerRecord(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2)));
    }

    /// <summary>
    /// Stores the record of a known player unless the stored one is at least as good: the condition is part of the
    /// statement, so even two writers at once cannot make a record worse. The record's arrival number is one past the
    /// highest stored. True when the row changed.
    /// </summary>
    public async Task<bool> SaveRecordAsync(string id, GameMode mode, PlayerRecord record)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = Command(c, """
            INSERT INTO records (user_id, mode, best_time, best_jump, best_height, achieved_seq)
            VALUES (@id, @mode, @time, @jump, @height, (SELECT COALESCE(MAX(achieved_seq), 0) + 1 FROM records))
            ON CONFLICT (user_id, mode) DO UPDATE SET
                best_time = excluded.best_time, best_jump = excluded.best_jump,
                best_height = excluded.best_height, achieved_seq = excluded.achieved_seq
            WHERE excluded.best_time < records.best_time
               OR (excluded.best_time = records.best_time AND excluded.best_jump < records.best_jump)
            """, ("@id", id), ("@mode", (int)mode), ("@time", record.Time), ("@jump", record.Jump), ("@height", record.Height));
        return await cmd.ExecuteNonQueryAsync() == 1;
    }

    /// <summary>
    /// Notes the replay as the player's unless it is another's already: the first player to verify it keeps it, even
    /// when two processes verify it at once. True when it is (now) this player's.
    /// </summary>
    public async Task<bool> ClaimReplayAsync(string replayId, string id)
    {
        await using var c = await _db.OpenAsync();
        await using (var claim = Command(c, "INSERT INTO replay_owners (replay_id, user_id) VALUES (@replay, @id) ON CONFLICT (replay_id) DO NOTHING",
                         ("@replay", replayId), ("@id", id)))
            await claim.ExecuteNonQueryAsync();
        await using var owner = Command(c, "SELECT user_id FROM replay_owners WHERE replay_id = @replay", ("@replay", replayId));
        return await owner.ExecuteScalarAsync() as string == id;
    }

    /// <summary>Stores a verified record and its replay under the same rule as <see cref="SaveRecordAsync"/>. True when the row changed.</summary>
    public async Task<bool> SaveVerifiedRecordAsync(string id, GameMode mode, PlayerRecord record, string replayId, byte[] replay)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = Command(c, """
            INSERT INTO verified_records (user_id, mode, best_time, best_jump, best_height, achieved_seq, replay_id, replay)
            VALUES (@id, @mode, @time, @jump, @height, (SELECT COALESCE(MAX(achieved_seq), 0) + 1 FROM verified_records), @replayId, @replay)
            ON CONFLICT (user_id, mode) DO UPDATE SET
                best_time = excluded.best_time, best_jump = excluded.best_jump, best_height = excluded.best_height,
                achieved_seq = excluded.achieved_seq, replay_id = excluded.replay_id, replay = excluded.replay
            WHERE excluded.best_time < verified_records.best_time
               OR (excluded.best_time = verified_records.best_time AND excluded.best_jump < verified_records.best_jump)
            """, ("@id", id), ("@mode", (int)mode), ("@time", record.Time), ("@jump", record.Jump), ("@height", record.Height),
            ("@replayId", replayId), ("@replay", replay));
        return await cmd.ExecuteNonQueryAsync() == 1;
    }

    public async Task<PlayerRecord?> FindVerifiedRecordAsync(string id, GameMode mode)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = Command(c, "SELECT best_time, best_jump, best_height FROM verified_records WHERE user_id = @id AND mode = @mode",
            ("@id", id), ("@mode", (int)mode));
        await using var reader = await cmd.ExecuteReaderAsync();
        return await reader.ReadAsync() ? new PlayerRecord(reader.GetInt32(0), reader.GetInt32(1), reader.GetInt32(2)) : null;
    }

    /// <summary>The player whose verified run the replay was, if it ever verified.</summary>
    public async Task<string?> ReplayOwnerAsync(string replayId)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = Command(c, "SELECT user_id FROM replay_owners WHERE replay_id = @replay", ("@replay", replayId));
        return await cmd.ExecuteScalarAsync() as string;
    }

    /// <summary>The replay of a stored verified record, if one has that id.</summary>
    public async Task<byte[]?> ReplayAsync(string replayId)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = Command(c, "SELECT replay FROM verified_records WHERE replay_id = @replay", ("@replay", replayId));
        return await cmd.ExecuteScalarAsync() as byte[];
    }

    /// <summary>Whether the player's record of the mode is ranked, and the id of its replay when a replay verified it.</summary>
    public async Task<(bool Ranked, string? ReplayId)> RankedReplayAsync(string id, GameMode mode)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = Command(c, $"SELECT {_replayId} FROM {_ranked} WHERE r.user_id = @id AND r.mode = @mode", ("@id", id), ("@mode", (int)mode));
        await using var reader = await cmd.ExecuteReaderAsync();
        if (!await reader.ReadAsync()) return (false, null);
        return (true, reader.IsDBNull(0) ? null : reader.GetString(0));
    }

    /// <summary>The best <paramref name="limit"/> records: faster first, then fewer jumps, then whoever got there first.</summary>
    public async Task<IReadOnlyList<ReportEntry>> TopAsync(GameMode mode, int limit)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = Command(c, $"""
            SELECT u.name, r.best_time, r.best_jump, r.best_height, {_replayId}
            FROM {_ranked}
            WHERE r.mode = @mode
            ORDER BY r.best_time, r.best_jump, r.achieved_seq
            LIMIT @limit
            """, ("@mode", (int)mode), ("@limit", limit));
        await using var reader = await cmd.ExecuteReaderAsync();
        var list = new List<ReportEntry>();
        while (await reader.ReadAsync())
            list.Add(new ReportEntry(reader.GetString(0), reader.GetInt32(1), reader.GetInt32(2), reader.GetInt32(3), reader.IsDBNull(4) ? null : reader.GetString(4)));
        return list;
    }

    /// <summary>
    /// The players with a record of the mode whose name contains <paramref name="text"/>, in report order, at most
    /// <paramref name="limit"/>. Letter case is ignored (for ASCII letters at least: SQLite's LOWER folds no others).
    /// </summary>
    public async Task<IReadOnlyList<NamedRecord>> FindByNameAsync(GameMode mode, string text, int limit)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = Command(c, $"""
            SELECT u.id, u.name, r.best_time, r.best_jump, r.best_height
            FROM {_ranked}
            WHERE r.mode = @mode AND LOWER(u.name) LIKE LOWER(@pattern) ESCAPE '!'
            ORDER BY r.best_time, r.best_jump, r.achieved_seq
            LIMIT @limit
            """, ("@mode", (int)mode), ("@pattern", "%" + LikeEscaped(text) + "%"), ("@limit", limit));
        await using var reader = await cmd.ExecuteReaderAsync();
        var list = new List<NamedRecord>();
        while (await reader.ReadAsync())
            list.Add(new NamedRecord(reader.GetString(0), reader.GetString(1), new PlayerRecord(reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4))));
        return list;
    }

    // "%" and "_" in a searched name are letters, not wildcards.
    private static string LikeEscaped(string text) => text.Replace("!", "!!").Replace("%", "!%").Replace("_", "!_");

    public async IAsyncEnumerable<string> AllPlayerIdsAsync([EnumeratorCancellation] CancellationToken ct = default)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Command(c, "SELECT id FROM users");
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct)) yield return reader.GetString(0);
    }

    /// <summary>Every ranked best time of a stored player as it is, even outside the ranges (64-bit, so an oversized value is read too).</summary>
    public async IAsyncEnumerable<(string Id, long Mode, long Time)> AllBestTimesAsync([EnumeratorCancellation] CancellationToken ct = default)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Command(c, $"SELECT r.user_id, r.mode, r.best_time FROM {_ranked}");
        await using var reader = await cmd.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct)) yield return (reader.GetString(0), reader.GetInt64(1), reader.GetInt64(2));
    }

    /// <summary>The mark of the stored ranks a shared rank board was built from; it changes when a board may have missed an improvement.</summary>
    public async Task<long> BoardGenerationAsync(CancellationToken ct = default)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = Command(c, "SELECT generation FROM board_generation WHERE id = 1");
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));
    }

    /// <summary>Moves the mark on: a shared rank board missed a change and must be built again.</summary>
    public async Task NextBoardGenerationAsync()
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = Command(c, "UPDATE board_generation SET generation = generation + 1 WHERE id = 1");
        await cmd.ExecuteNonQueryAsync();
    }

    internal static DbCommand Command(DbConnection c, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }
}
