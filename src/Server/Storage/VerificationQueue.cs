using System.Data.Common;
using RankingServer.Ranking;

namespace RankingServer.Storage;

/// <summary>A record waiting for its replay to be verified; its ticket is how the client asks for the outcome.</summary>
public sealed record VerificationJob(string Ticket, string UserId, GameMode Mode, PlayerRecord Claimed, byte[] Replay);

/// <summary>
/// What came of a verification. A refusal keeps only its reason (nothing of the replay or its record);
/// a verified one keeps the player's ranked record after it.
/// </summary>
public sealed record VerificationOutcome(bool Verified, string Reason, PlayerRecord? Stored, bool Improved);

/// <summary>
/// The records waiting for verification, in the database so that they survive a restart and any server process on
/// it can work them; and the outcomes of finished ones for a while, for the clients that asked later.
/// </summary>
public sealed class VerificationQueue
{
    private static readonly string[] Schema =
    [
        """
        CREATE TABLE IF NOT EXISTS verification_queue (
            ticket TEXT PRIMARY KEY,
            user_id TEXT NOT NULL REFERENCES users (id),
            mode INTEGER NOT NULL,
            best_time INTEGER NOT NULL,
            best_jump INTEGER NOT NULL,
            best_height INTEGER NOT NULL,
            replay BYTEA NOT NULL,
            queued_at BIGINT NOT NULL,
            claimed_at BIGINT)
        """,
        "CREATE INDEX IF NOT EXISTS verification_queue_by_age ON verification_queue (queued_at)",
        """
        CREATE TABLE IF NOT EXISTS verification_outcomes (
            ticket TEXT PRIMARY KEY,
            verified INTEGER NOT NULL,
            reason TEXT NOT NULL,
            best_time INTEGER,
            best_jump INTEGER,
            best_height INTEGER,
            improved INTEGER NOT NULL,
            finished_at BIGINT NOT NULL)
        """,
    ];

    private readonly DatabaseConnector _db;
    private readonly TimeProvider _clock;

    private VerificationQueue(DatabaseConnector db, TimeProvider clock) => (_db, _clock) = (db, clock);

    public static async Task<VerificationQueue> OpenAsync(DatabaseConnector db, TimeProvider clock, CancellationToken ct = default)
    {
        await using var c = await db.OpenAsync(ct);
        foreach (var sql in Schema)
        {
            await using var cmd = RankingStore.Command(c, sql);
            await cmd.ExecuteNonQueryAsync(ct);
        }
        return new VerificationQueue(db, clock);
    }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task EnqueueAsync(VerificationJob job)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = RankingStore.Command(c, """
            INSERT INTO verification_queue (ticket, user_id, mode, best_time, best_jump, best_height, replay, queued_at)
            VALUES (@ticket, @id, @mode, @time, @jump, @height, @replay, @now)
            """, ("@ticket", job.Ticket), ("@id", job.UserId), ("@mode", (int)job.Mode), ("@time", job.Claimed.Time),
            ("@jump", job.Claimed.Jump), ("@height", job.Claimed.Height), ("@replay", job.Replay), ("@now", Now));
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Takes the oldest job nobody works on, or one whose worker has held it longer than <paramref name="abandonedAfter"/>
    /// (its process died). The claim is one conditional statement, so two processes never take the same job.
    /// </summary>
    public async Task<VerificationJob?> ClaimAsync(TimeSpan abandonedAfter, CancellationToken ct)
    {
        var now = Now;
        var stale = now - (long)abandonedAfter.TotalMilliseconds;
        await using var c = await _db.OpenAsync(ct);
        // Another process may take the chosen job first; then the next one is tried.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            await using var cmd = RankingStore.Command(c, """
                UPDATE verification_queue SET claimed_at = @now
                WHERE ticket = (SELECT ticket FROM verification_queue WHERE claimed_at IS NULL OR claimed_at < @stale ORDER BY queued_at, ticket LIMIT 1)
                  AND (claimed_at IS NULL OR claimed_at < @stale)
                RETURNING ticket, user_id, mode, best_time, best_jump, best_height, replay
                """, ("@now", now), ("@stale", stale));
            await using var reader = await cmd.ExecuteReaderAsync(ct);
            if (await reader.ReadAsync(ct))
                return new VerificationJob(reader.GetString(0), reader.GetString(1), (GameMode)reader.GetInt32(2),
                    new PlayerRecord(reader.GetInt32(3), reader.GetInt32(4), reader.GetInt32(5)), (byte[])reader.GetValue(6));
            await reader.CloseAsync();
            if (!await AnyClaimableAsync(c, stale, ct)) return null;
        }
        return null;
    }

    /// <summary>Gives a claimed job back to the queue (the server stops, or the verifier could not run).</summary>
    public async Task ReleaseAsync(string ticket)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = RankingStore.Command(c, "UPDATE verification_queue SET claimed_at = NULL WHERE ticket = @ticket", ("@ticket", ticket));
        await cmd.ExecuteNonQueryAsync();
    }

    /// <summary>Removes the job with its replay and keeps the outcome, in one transaction.</summary>
    public async Task FinishAsync(string ticket, VerificationOutcome outcome)
    {
        await using var c = await _db.OpenAsync();
        await using var tx = await c.BeginTransactionAsync();
        await using (var delete = RankingStore.Command(c, "DELETE FROM verification_queue WHERE ticket = @ticket", ("@ticket", ticket)))
        {
            delete.Transaction = tx;
            await delete.ExecuteNonQueryAsync();
        }
        await using (var insert = RankingStore.Command(c, """
                         INSERT INTO verification_outcomes (ticket, verified, reason, best_time, best_jump, best_height, improved, finished_at)
                         VALUES (@ticket, @verified, @reason, @time, @jump, @height, @improved, @now)
                         ON CONFLICT (ticket) DO NOTHING
                         """, ("@ticket", ticket), ("@verified", outcome.Verified ? 1 : 0), ("@reason", outcome.Reason),
                         ("@time", (object?)outcome.Stored?.Time ?? DBNull.Value), ("@jump", (object?)outcome.Stored?.Jump ?? DBNull.Value),
                         ("@height", (object?)outcome.Stored?.Height ?? DBNull.Value), ("@improved", outcome.Improved ? 1 : 0), ("@now", Now)))
        {
            insert.Transaction = tx;
            await insert.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    /// <summary>The outcome of a finished job; none while it waits or runs, or for a ticket nobody issued.</summary>
    public async Task<(bool Known, VerificationOutcome? Outcome)> OutcomeAsync(string ticket)
    {
        await using var c = await _db.OpenAsync();
        await using (var cmd = RankingStore.Command(c, "SELECT verified, reason, best_time, best_jump, best_height, improved FROM verification_outcomes WHERE ticket = @ticket",
                         ("@ticket", ticket)))
        await using (var reader = await cmd.ExecuteReaderAsync())
        {
            if (await reader.ReadAsync())
            {
                var stored = reader.IsDBNull(2) ? null : new PlayerRecord(reader.GetInt32(2), reader.GetInt32(3), reader.GetInt32(4));
                return (true, new VerificationOutcome(reader.GetInt32(0) == 1, reader.GetString(1), stored, reader.GetInt32(5) == 1));
            }
        }
        await using var queued = RankingStore.Command(c, "SELECT 1 FROM verification_queue WHERE ticket = @ticket", ("@ticket", ticket));
        return (await queued.ExecuteScalarAsync() != null, null);
    }

    /// <summary>How many of the player's jobs wait or run.</summary>
    public async Task<long> CountOfAsync(string userId)
    {
        await using var c = await _db.OpenAsync();
        await using var cmd = RankingStore.Command(c, "SELECT COUNT(*) FROM verification_queue WHERE user_id = @id", ("@id", userId));
        return Convert.ToInt64(await cmd.ExecuteScalarAsync());
    }

    /// <summary>How many jobs wait or run.</summary>
    public async Task<long> CountAsync(CancellationToken ct = default)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = RankingStore.Command(c, "SELECT COUNT(*) FROM verification_queue");
        return Convert.ToInt64(await cmd.ExecuteScalarAsync(ct));
    }

    /// <summary>Forgets outcomes older than <paramref name="age"/>; a client asks soon after its upload or not at all.</summary>
    public async Task ForgetOutcomesAsync(TimeSpan age, CancellationToken ct)
    {
        await using var c = await _db.OpenAsync(ct);
        await using var cmd = RankingStore.Command(c, "DELETE FROM verification_outcomes WHERE finished_at < @before", ("@before", Now - (long)age.TotalMilliseconds));
        await cmd.ExecuteNonQueryAsync(ct);
    }

    private static async Task<bool> AnyClaimableAsync(DbConnection c, long stale, CancellationToken ct)
    {
        await using var cmd = RankingStore.Command(c, "SELECT 1 FROM verification_queue WHERE claimed_at IS NULL OR claimed_at < @stale LIMIT 1", ("@stale", stale));
        return await cmd.ExecuteScalarAsync(ct) != null;
    }
}
