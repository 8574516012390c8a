/*
 * Fills the database with reproducible players and records before a server process starts. Records
 * draws times and jumps from a fixed seed; SeedAsync has RankingStore prepare the database, then
 * writes users and records by binary COPY on PostgreSQL, or otherwise by prepared inserts in one
 * transaction. The array index i ties the data together: it gives the player id, the time and
 * jump, and the sequence number i + 1.
 */
using System.Data.Common;
using Npgsql;
using RankingServer.Storage;

namespace ServerBench;

/// <summary>Fills a fresh database with players who each hold a Corvane record, straight into the server's tables.</summary>
public static class Seeder
{
    public const int Mode = 0;
    /// <summary>
    /// Random.Next excludes its upper bound, so times run from 1 to 599,999, well below the
    /// 5,999,999 that MixedLoad reads as no time.
    /// </summary>
    public const int MaxSeededTime = 600_000;

    public static string PlayerId(int i) => $"bench-{i}";

    /// <summary>The seeded records, the same on every run, so that the run can check the ranks it gets back.</summary>
    public static (int[] Times, int[] Jumps) Records(int players)
    {
        var random = new Random(2024);
        var times = new int[players];
        var jumps = new int[players];
        for (var i = 0; i < times.Length; i++)
        {
            times[i] = random.Next(1, MaxSeededTime);
            jumps[i] = random.Next(0, 9999);
        }
        return (times, jumps);
    }

    public static async Task SeedAsync(DatabaseConnector db, int[] times, int[] jumps)
    {
        // No table is created here, so the store must be opened first; its return value is not
        // needed.
        await RankingStore.OpenAsync(db, ranksUnverified: true);
        await using var c = await db.OpenAsync();
        if (c is NpgsqlConnection pg) await CopyAsync(pg, times, jumps);
        else await InsertAsync(c, times, jumps);
    }

    private static async Task InsertAsync(DbConnection c, int[] times, int[] jumps)
    {
        // Committing once spares a commit per row, and a failure midway leaves no rows behind.
        await using var tx = await c.BeginTransactionAsync();
        await using var user = Command(c, tx, "INSERT INTO users (id, name, client_os) VALUES (@id, @name, 'bench')", "@id", "@name");
        await using var record = Command(c, tx,
            "INSERT INTO records (user_id, mode, best_time, best_jump, best_height, achieved_seq) VALUES (@id, @mode, @time, @jump, 1000, @seq)",
            "@id", "@mode", "@time", "@jump", "@seq");
        for (var i = 0; i < times.Length; i++)
        {
            var id = PlayerId(i);
            user.Parameters[0].Value = id;
            user.Parameters[1].Value = "Player " + i;
            await user.ExecuteNonQueryAsync();
            record.Parameters[0].Value = id;
            record.Parameters[1].Value = Mode;
            record.Parameters[2].Value = times[i];
            record.Parameters[3].Value = jumps[i];
            record.Parameters[4].Value = (long)i + 1;
            await record.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    private static async Task CopyAsync(NpgsqlConnection c, int[] times, int[] jumps)
    {
        // The block around this import matters: it must be completed and disposed before the same
        // connection can begin the next COPY.
        await using (var users = await c.BeginBinaryImportAsync("COPY users (id, name, client_os) FROM STDIN (FORMAT BINARY)"))
        {
            for (var i = 0; i < times.Length; i++) await users.WriteRowAsync(default, PlayerId(i), "Player " + i, "bench");
            await users.CompleteAsync();
        }
        await using var records = await c.BeginBinaryImportAsync(
            "COPY records (user_id, mode, best_time, best_jump, best_height, achieved_seq) FROM STDIN (FORMAT BINARY)");
        for (var i = 0; i < times.Length; i++)
            await records.WriteRowAsync(default, PlayerId(i), Mode, times[i], jumps[i], 1000, (long)i + 1);
        // Without this call, disposal would cancel the import and no record would be stored.
        await records.CompleteAsync();
    }

    private static DbCommand Command(DbConnection c, DbTransaction tx, string sql, params string[] names)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        // InsertAsync sets values by position, so the order of the names must match the indexes it
        // uses.
        foreach (var name in names)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = 0;
            cmd.Parameters.Add(p);
        }
        cmd.Prepare();
        return cmd;
    }
}
