/*
 * Holds the settings of a benchmark run as an immutable record and builds them from the command
 * line. Parse starts from defaults, replaces one value per option and checks combinations once all
 * options are read. Wrong input surfaces as an ArgumentException whose message names the problem;
 * nothing is printed or exited here.
 */
namespace ServerBench;

/// <summary>Command-line settings of a benchmark run.</summary>
public sealed record BenchOptions(int Players, int PhaseSeconds, int LoadSeconds, int Connections, string? PostgresConnectionString, string? Redis, bool TwoProcesses = false,
    bool Verification = false, string? ReplayFolder = null, int Workers = 0, int Uploads = 0)
{
    /// <summary>
    /// Plain text kept by hand: the defaults it quotes are set in Parse and in the record's
    /// parameters, so a change there must be repeated here.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project tools/ServerBench -c Release -- [--players N] [--seconds S] [--load-seconds S] [--connections C] [--redis HOST:PORT | --two-processes]
               dotnet run --project tools/ServerBench -c Release -- --verification [--replays DIR] [--workers W] [--uploads N]
          --players N       players with a record in the measured mode (default 1000000)
          --seconds S       length of each latency phase (default 10)
          --load-seconds S  length of the mixed load run with record uploads (default 60)
          --connections C   concurrent connections of the load generator (default 16)
          --redis HOST:PORT keep the rank board in this Redis server (keys of the run's own, removed afterwards)
          --two-processes   one server process beside two on one database and a Redis of the run's own (started
                            with tools/test-redis.sh); then one process is killed and Redis restarted under load
                            (needs EMILIA_BENCH_POSTGRES)
          --verification    replay verification throughput instead: the replays (*.earp) of DIR (default: the level
                            check's four climbs, recorded first) uploaded N times (default 6 per worker) to a server
                            with W verification workers (default half the cores), timed until every one has its outcome
        Set EMILIA_BENCH_POSTGRES to a connection string to measure on PostgreSQL instead of SQLite.
        """;

    public static BenchOptions Parse(string[] args)
    {
        // An empty environment variable counts as unset and gives null, just like a missing one.
        // Workers and Uploads keep their 0 from the record.
        var o = new BenchOptions(1_000_000, 10, 60, 16, Environment.GetEnvironmentVariable("EMILIA_BENCH_POSTGRES") is { Length: > 0 } pg ? pg : null, null);
        for (var i = 0; i < args.Length; i++)
        {
            // Reads the number after the current option and moves i onto it, so the loop's own
            // increment then passes it. With "--players 500" at the start, i goes from 0 to 1, 500
            // is returned, and parsing resumes at 2. Zero and negatives are refused, which leaves
            // 0 in Workers or Uploads to mean that the option was not given.
            int Next() => i + 1 < args.Length && int.TryParse(args[++i], out var n) && n > 0 ? n : throw new ArgumentException($"{args[i - 1]} needs a positive number.");
            // Each option yields a changed copy of the record, so when one is repeated the last
            // value wins.
            o = args[i] switch
            {
                "--players" => o with { Players = Next() },
                "--seconds" => o with { PhaseSeconds = Next() },
                "--load-seconds" => o with { LoadSeconds = Next() },
                "--connections" => o with { Connections = Next() },
                "--redis" => o with { Redis = i + 1 < args.Length ? args[++i] : throw new ArgumentException("--redis needs an address.") },
                "--two-processes" => o with { TwoProcesses = true },
                "--verification" => o with { Verification = true },
                "--replays" => o with { ReplayFolder = i + 1 < args.Length ? args[++i] : throw new ArgumentException("--replays needs a folder.") },
                "--workers" => o with { Workers = Next() },
                "--uploads" => o with { Uploads = Next() },
                _ => throw new ArgumentException($"Unknown option '{args[i]}'."),
            };
        }
        // Checked after the loop so that the order of the options does not matter. The connection
        // string can come only from the environment, as no option sets it.
        if (o.TwoProcesses && o.PostgresConnectionString is null) throw new ArgumentException("--two-processes needs EMILIA_BENCH_POSTGRES: several processes share only PostgreSQL.");
        // The run restarts its Redis under load, which must not happen to a server somebody else
        // supplied.
        if (o.TwoProcesses && o.Redis != null) throw new ArgumentException("--two-processes starts a Redis of its own (it restarts it); leave out --redis.");
        return o;
    }
}
