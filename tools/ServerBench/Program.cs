/*
 * Runs the benchmark from option parsing to cleanup, and doubles as the server executable that
 * ServerProcess starts. Main creates the data folder and a unique name for the run, and its
 * finally block removes what was stored under them. RunAsync builds one environment for the server
 * processes, then takes one of three routes: the verification bench, the two-process bench, or its
 * own single-server run. The latter two seed the database before a server starts. The
 * single-server run measures read phases in turns, then hands over to LoadRunAsync, which returns
 * the restarted server.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Npgsql;
using RankingServer.Auth;
using RankingServer.Hosting;
using RankingServer.Storage;

namespace ServerBench;

/// <summary>
/// Load figures of the ranking server with a million ranked players: throughput and latency of the rank queries
/// beside a bare endpoint, then a mixed run with record uploads that checks no record was lost, before and after a
/// restart. Everything stays on loopback; every phase is bounded in time. Figures are printed, nothing is asserted.
/// </summary>
public static class Program
{
    public const string ServeSwitch = "--serve";
    private const string Suffix = MixedLoad.Suffix;
    // Each phase runs in this many stretches, taking turns with the others.
    private const int Rounds = 5;

    public static async Task<int> Main(string[] args)
    {
        // ServerProcess launches this same assembly with the switch in front; the rest of the
        // arguments go to the server's own entry point.
        if (args.FirstOrDefault() == ServeSwitch) return await ServerProgram.Main(args[1..]);
        BenchOptions o;
        try { o = BenchOptions.Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message + "\n" + BenchOptions.Usage);
            return 2;
        }

        var data = Directory.CreateTempSubdirectory("ea-server-bench").FullName;
        // One name serves as PostgreSQL schema and as Redis key prefix, so the finally block can
        // find the run's data by it. Its lowercase letters, digits and underscore need no quoting
        // in SQL.
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        // The two-process run restarts Redis, so it uses one of its own (which goes away with its keys).
        await using var ownRedis = o.TwoProcesses ? await BenchRedis.StartAsync() : null;
        if (ownRedis != null) o = o with { Redis = ownRedis.Address };
        try
        {
            return await RunAsync(o, data, schema, ownRedis);
        }
        finally
        {
            if (o.PostgresConnectionString is { } pg) await Postgres(pg, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
            if (o.Redis is { } redis && ownRedis is null) await DeleteRedisKeysAsync(redis, schema);
            Directory.Delete(data, recursive: true);
        }
    }

    private static async Task<int> RunAsync(BenchOptions o, string data, string schema, BenchRedis? ownRedis)
    {
        // The server receives only the hash, while the clients below send the password itself in
        // their Basic header.
        var password = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));
        string? connectionString = null;
        if (o.PostgresConnectionString is { } pg)
        {
            await Postgres(pg, $"CREATE SCHEMA {schema}");
            // The search path makes unqualified table names, such as those in Seeder, resolve to
            // this run's schema.
            connectionString = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
        }
        var environment = new Dictionary<string, string>
        {
            ["ConnectionStrings__Ranking"] = connectionString ?? "",
            ["ConnectionStrings__Redis"] = o.Redis ?? "",
            ["Ranking__RedisKeyPrefix"] = schema,
            ["Ranking__DataFolder"] = data,
            // The seeded records and the load's uploads carry no replays; they are measured as ranked records.
            ["Ranking__RankUnverifiedRecords"] = "true",
            ["Ranking__Api__UserName"] = "bench",
            ["Ranking__Api__PasswordHash"] = PasswordHash.Create(password),
            // The load comes from one address; the per-address limit would otherwise be what is measured.
            ["Ranking__RateLimit__PermitsPerSecond"] = "1000000000",
            ["Ranking__RateLimit__Burst"] = "1000000000",
            ["Logging__LogLevel__Default"] = "Warning",
            ["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Warning",
        };

        // Branches off before any seeding, so VerificationBench gets the environment and the data
        // folder but no seeded players.
        if (o.Verification)
        {
            using var verificationClient = new HttpClient();
            verificationClient.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes("bench:" + password)));
            return await VerificationBench.RunAsync(o, verificationClient, environment, data);
        }
        Console.WriteLine($"ranking server benchmark: {o.Players} players with a Corvane record, {(connectionString is null ? "SQLite" : "PostgreSQL")}{(o.Redis is null ? "" : " with the rank board in Redis")}, " +
            $"{o.Connections} connections from a second process, {Environment.ProcessorCount} cores");
        // The times are needed beyond seeding: the mixed load computes the expected ranks from
        // them.
        var (times, jumps) = Seeder.Records(o.Players);
        var clock = Stopwatch.StartNew();
        // Seeding has to come before the server starts, since the server loads the rank board at
        // startup.
        await using (var db = connectionString is null ? DatabaseConnector.Sqlite(Path.Combine(data, "ranking.db")) : DatabaseConnector.Postgres(connectionString))
            await Seeder.SeedAsync(db, times, jumps);
        Console.WriteLine($"seeded in {clock.Elapsed.TotalSeconds:0.0} s");

        // The pool allows as many connections as there are workers, so no worker queues for one,
        // and the unlimited lifetime keeps age-based reconnects out of the latencies.
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = o.Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes("bench:" + password)));
        if (ownRedis != null) return await TwoProcessBench.RunAsync(o, client, environment, times, ownRedis);
        var port = ServerProcess.FreePort();
        var (server, startTime) = await ServerProcess.StartAsync(environment, client, port);
        Console.WriteLine($"server started and loaded the rank board in {startTime.TotalSeconds:0.0} s");
        var phase = TimeSpan.FromSeconds(o.PhaseSeconds);
        var baseUri = server.Address;
        HttpRequestMessage Get(string pathAndQuery) => new(HttpMethod.Get, new Uri(baseUri, pathAndQuery));
        string Seeded(Random r) => Seeder.PlayerId(r.Next(o.Players));

        try
        {
            // Three seconds of mixed reads warm up the server and the connections; the sample is
            // dropped, so those first costs stay out of the figures.
            await LoadGenerator.RunAsync(client, o.Connections, TimeSpan.FromSeconds(3),
                (_, r) => r.Next(3) switch { 0 => Get("/ping?message=x"), 1 => Get($"/user/{Seeded(r)}/best_rank{Suffix}?"), _ => Get($"/user/{Seeded(r)}/current_rank{Suffix}?time={r.Next(1, Seeder.MaxSeededTime)}") });
            var phases = new (string Name, Func<int, Random, HttpRequestMessage> Next)[]
            {
                ("bare endpoint (/ping)", (_, _) => Get("/ping?message=x")),
                ("rank of a time", (_, r) => Get($"/user/{Seeded(r)}/current_rank{Suffix}?time={r.Next(1, Seeder.MaxSeededTime)}")),
                ("best rank", (_, r) => Get($"/user/{Seeded(r)}/best_rank{Suffix}?")),
                ("top-50 report", (_, _) => Get($"/report{Suffix}?")),
            };
            var samples = phases.Select(_ => new List<LoadSample>()).ToArray();
            // With a 10-second phase, each round gives a phase 10 / 5 = 2 seconds, and
            // PhaseResult.From later merges its five samples into one set of percentiles.
            for (var round = 0; round < Rounds; round++)
                for (var i = 0; i < phases.Length; i++)
                    samples[i].Add(await LoadGenerator.RunAsync(client, o.Connections, phase / Rounds, phases[i].Next));
            var results = phases.Select((p, i) => PhaseResult.From(p.Name, samples[i])).ToArray();
            foreach (var result in results) Console.WriteLine(result);
            // The range 1..3 takes indexes 1 and 2, the two rank queries; the ping at index 0 is
            // the yardstick and the report has no goal. For example, 30000 req/s against 40000
            // prints 75%.
            foreach (var result in results[1..3])
                Console.WriteLine($"{result.Name}: {100 * result.PerSecond / results[0].PerSecond:0}% of the bare endpoint's throughput (goal >= 50%), p99 {result.P99Ms:0.000} ms (goal <= 5 ms)");

            // The variable is reassigned so that the finally block disposes the restarted server,
            // not the one LoadRunAsync has already stopped.
            server = await LoadRunAsync(o, client, server, environment, port, times);
        }
        finally
        {
            server.Dispose();
        }
        return 0;
    }

    // The mixed load; afterwards, and after a restart, no acknowledged record may be missing.
    private static async Task<ServerProcess> LoadRunAsync(BenchOptions o, HttpClient client, ServerProcess server,
        IReadOnlyDictionary<string, string> environment, int port, int[] seededTimes)
    {
        // The players must exist before the load, and VerifyAsync reads every one of them back,
        // whether or not an upload reached them.
        await MixedLoad.CreateTrackedAsync(client, server.Address);
        var mixed = new MixedLoad(o.Players, seededTimes);
        var load = PhaseResult.From($"mixed load, {o.LoadSeconds} s",
            [await LoadGenerator.RunAsync(client, o.Connections, TimeSpan.FromSeconds(o.LoadSeconds), (_, r) => mixed.Next(r, server.Address), mixed.Check)]);
        Console.WriteLine(load);
        Console.WriteLine(mixed.Summary);
        Console.WriteLine("after the load run: " + await mixed.VerifyAsync(client, server.Address));
        // The old process has to exit first because the new one listens on the same port; the
        // environment is unchanged, so it opens the same database.
        server.Dispose();
        var (restarted, startTime) = await ServerProcess.StartAsync(environment, client, port);
        Console.WriteLine($"restarted in {startTime.TotalSeconds:0.0} s; after the restart: " + await mixed.VerifyAsync(client, restarted.Address));
        return restarted;
    }

    private static async Task DeleteRedisKeysAsync(string address, string prefix)
    {
        await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(address);
        var server = redis.GetServer(redis.GetEndPoints()[0]);
        // Braces are literal in a Redis pattern, so this matches keys that begin with the prefix
        // in braces and a colon.
        await foreach (var key in server.KeysAsync(pattern: "{" + prefix + "}:*")) await redis.GetDatabase().KeyDeleteAsync(key);
    }

    private static async Task Postgres(string connectionString, string sql)
    {
        await using var c = new NpgsqlConnection(connectionString);
        await c.OpenAsync();
        await using var cmd = new NpgsqlCommand(sql, c);
        await cmd.ExecuteNonQueryAsync();
    }
}
