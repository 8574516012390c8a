using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace RankingServer.Storage;

/// <summary>Opens connections to the configured database: an SQLite file by default, PostgreSQL when asked.</summary>
public sealed class DatabaseConnector : IAsyncDisposable
{
    private readonly Func<DbConnection> _create;
    private readonly Func<ValueTask> _release;

    private DatabaseConnector(string description, Func<DbConnection> create, IReadOnlyList<string> setup, Func<ValueTask> release)
    {
        Description = description;
        _create = create;
        SetupStatements = setup;
        _release = release;
    }

    /// <summary>Where the data lives, for the log; never includes a password.</summary>
    public string Description { get; }

    /// <summary>Run once before the schema: SQLite's write-ahead log lets readers go on while a record is written.</summary>
    internal IReadOnlyList<string> SetupStatements { get; }

    /// <summary>The file is created when missing; its folder must exist.</summary>
    public static DatabaseConnector Sqlite(string filePath)
    {
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = filePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            ForeignKeys = true,
        }.ToString();
        // Pooled connections keep the file open; releasing them lets a restarted server (or a test) reopen it cleanly.
        return new DatabaseConnector($"SQLite file {Path.GetFullPath(filePath)}", () => new SqliteConnection(cs), ["PRAGMA journal_mode=WAL"],
            () =>
            {
                using var probe = new SqliteConnection(cs);
                SqliteConnection.ClearPool(probe);
                return ValueTask.CompletedTask;
            });
    }

    public static DatabaseConnector Postgres(string connectionString)
    {
        var source = NpgsqlDataSource.Create(connectionString);
        var b = new NpgsqlConnectionStringBuilder(connectionString);
        return new DatabaseConnector($"PostgreSQL database {b.Database} on {b.Host}:{b.Port}", source.CreateConnection, [], source.DisposeAsync);
    }

    public async Task<DbConnection> OpenAsync(CancellationToken ct = default)
    {
        var connection = _create();
        try
        {
            await connection.OpenAsync(ct);
            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    public ValueTask DisposeAsync() => _release();
}
