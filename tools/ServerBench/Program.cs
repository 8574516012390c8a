using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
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
    private const string Suffix = "_corvane";
    private const int TrackedPlayers = 2000;
    // Each phase runs in this many stretches, taking turns with the others.
    private const int Rounds = 5;
    private static readonly HttpRequestOptionsKey<(int Player, int Time)> Upload = new("upload");

    public static async Task<int> Main(string[] args)
    {
        if (args.FirstOrDefault() == ServeSwitch) return await ServerProgram.Main(args[1..]);
        BenchOptions o;
        try { o = BenchOptions.Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message + "\n" + BenchOptions.Usage);
            return 2;
        }

        var data = Directory.CreateTempSubdirectory("ea-server-bench").FullName;
        var schema = "bench_" + Guid.NewGuid().ToString("N");
        try
        {
            return await RunAsync(o, data, schema);
        }
        finally
        {
            if (o.PostgresConnectionString is { } pg) await Postgres(pg, $"DROP SCHEMA IF EXISTS {schema} CASCADE");
            if (o.Redis is { } redis) await DeleteRedisKeysAsync(redis, schema);
            Directory.Delete(data, recursive: true);
        }
    }

    private static async Task<int> RunAsync(BenchOptions o, string data, string schema)
    {
        var password = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(12));
        string? connectionString = null;
        if (o.PostgresConnectionString is { } pg)
        {
            await Postgres(pg, $"CREATE SCHEMA {schema}");
            connectionString = new NpgsqlConnectionStringBuilder(pg) { SearchPath = schema }.ToString();
        }
        var environment = new Dictionary<string, string>
        {
            ["ConnectionStrings__Ranking"] = connectionString ?? "",
            ["ConnectionStrings__Redis"] = o.Redis ?? "",
            ["Ranking__RedisKeyPrefix"] = schema,
            ["Ranking__DataFolder"] = data,
            ["Ranking__Api__UserName"] = "bench",
            ["Ranking__Api__PasswordHash"] = PasswordHash.Create(password),
            // The load comes from one address; the per-address limit would otherwise be what is measured.
            ["Ranking__RateLimit__PermitsPerSecond"] = "1000000000",
            ["Ranking__RateLimit__Burst"] = "1000000000",
            ["Logging__LogLevel__Default"] = "Warning",
            ["Logging__LogLevel__Microsoft.Hosting.Lifetime"] = "Warning",
        };

        Console.WriteLine($"ranking server benchmark: {o.Players} players with a Corvane record, {(connectionString is null ? "SQLite" : "PostgreSQL")}{(o.Redis is null ? "" : " with the rank board in Redis")}, " +
            $"{o.Connections} connections from a second process, {Environment.ProcessorCount} cores");
        var (times, jumps) = Seeder.Records(o.Players);
        var clock = Stopwatch.StartNew();
        await using (var db = connectionString is null ? DatabaseConnector.Sqlite(Path.Combine(data, "ranking.db")) : DatabaseConnector.Postgres(connectionString))
            await Seeder.SeedAsync(db, times, jumps);
        Console.WriteLine($"seeded in {clock.Elapsed.TotalSeconds:0.0} s");

        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = o.Connections, PooledConnectionLifetime = Timeout.InfiniteTimeSpan });
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic", Convert.ToBase64String(Encoding.Latin1.GetBytes("bench:" + password)));
        var port = ServerProcess.FreePort();
        var (server, startTime) = await ServerProcess.StartAsync(environment, client, port);
        Console.WriteLine($"server started and loaded the rank board in {startTime.TotalSeconds:0.0} s");
        var phase = TimeSpan.FromSeconds(o.PhaseSeconds);
        var baseUri = server.Address;
        HttpRequestMessage Get(string pathAndQuery) => new(HttpMethod.Get, new Uri(baseUri, pathAndQuery));
        string Seeded(Random r) => Seeder.PlayerId(r.Next(o.Players));

        try
        {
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
            for (var round = 0; round < Rounds; round++)
                for (var i = 0; i < phases.Length; i++)
                    samples[i].Add(await LoadGenerator.RunAsync(client, o.Connections, phase / Rounds, phases[i].Next));
            var results = phases.Select((p, i) => PhaseResult.From(p.Name, samples[i])).ToArray();
            foreach (var result in results) Console.WriteLine(result);
            foreach (var result in results[1..3])
                Console.WriteLine($"{result.Name}: {100 * result.PerSecond / results[0].PerSecond:0}% of the bare endpoint's throughput (goal >= 50%), p99 {result.P99Ms:0.000} ms (goal <= 5 ms)");

            server = await LoadRunAsync(o, client, server, environment, port, times);
        }
        finally
        {
            server.Dispose();
        }
        return 0;
    }

    // Mixed traffic with uploads for a set of tracked players; afterwards (and after a restart) each tracked player's
    // stored best must be the fastest time that the server accepted for them, and their rank must count every faster player.
    private static async Task<ServerProcess> LoadRunAsync(BenchOptions o, HttpClient client, ServerProcess server,
        IReadOnlyDictionary<string, string> environment, int port, int[] seededTimes)
    {
        var baseUri = server.Address;
        for (var i = 0; i < TrackedPlayers; i++)
            (await client.PostAsync(new Uri(baseUri, $"/user/load-{i}"), new FormUrlEncodedContent([]))).EnsureSuccessStatusCode();
        var accepted = new ConcurrentDictionary<int, int>();
        HttpRequestMessage Next(int _, Random r)
        {
            var pick = r.Next(100);
            if (pick < 15)
            {
                var (player, time) = (r.Next(TrackedPlayers), r.Next(1, Seeder.MaxSeededTime));
                var request = new HttpRequestMessage(HttpMethod.Post, new Uri(baseUri, $"/user/load-{player}/record{Suffix}"))
                {
                    Content = new FormUrlEncodedContent([new("best_time", $"{time}"), new("best_jump", "10"), new("best_height", "1000")]),
                };
                request.Options.Set(Upload, (player, time));
                return request;
            }
            var seeded = Seeder.PlayerId(r.Next(o.Players));
            return new HttpRequestMessage(HttpMethod.Get, new Uri(baseUri, pick switch
            {
                < 75 => $"/user/{seeded}/current_rank{Suffix}?time={r.Next(1, Seeder.MaxSeededTime)}",
                < 95 => $"/user/{seeded}/best_rank{Suffix}?",
                _ => $"/report{Suffix}?",
            }));
        }
        async Task<bool> Check(HttpRequestMessage request, HttpResponseMessage reply)
        {
            await reply.Content.ReadAsByteArrayAsync();
            if (request.Options.TryGetValue(Upload, out var upload))
                accepted.AddOrUpdate(upload.Player, upload.Time, (_, old) => Math.Min(old, upload.Time));
            return true;
        }

        var load = PhaseResult.From($"mixed load, {o.LoadSeconds} s",
            [await LoadGenerator.RunAsync(client, o.Connections, TimeSpan.FromSeconds(o.LoadSeconds), Next, Check)]);
        Console.WriteLine(load);
        Console.WriteLine($"uploads accepted for {accepted.Count} of {TrackedPlayers} tracked players");

        var sortedSeeded = (int[])seededTimes.Clone();
        Array.Sort(sortedSeeded);
        Console.WriteLine("after the load run: " + await VerifyAsync(client, baseUri, accepted, sortedSeeded));
        server.Dispose();
        var (restarted, startTime) = await ServerProcess.StartAsync(environment, client, port);
        Console.WriteLine($"restarted in {startTime.TotalSeconds:0.0} s; after the restart: " + await VerifyAsync(client, restarted.Address, accepted, sortedSeeded));
        return restarted;
    }

    private static async Task<string> VerifyAsync(HttpClient client, Uri baseUri, IReadOnlyDictionary<int, int> accepted, int[] sortedSeeded)
    {
        var tracked = Enumerable.Range(0, TrackedPlayers).Select(i => accepted.TryGetValue(i, out var t) ? t : (int?)null).ToArray();
        var trackedTimes = tracked.OfType<int>().Order().ToArray();
        int CountBelow(int[] sorted, int t) { var i = Array.BinarySearch(sorted, t); if (i < 0) return ~i; while (i > 0 && sorted[i - 1] == t) i--; return i; }
        int lost = 0, ranksChecked = 0, wrongRanks = 0;
        for (var i = 0; i < TrackedPlayers; i++)
        {
            using var user = JsonDocument.Parse(await client.GetStringAsync(new Uri(baseUri, $"/user/load-{i}?")));
            var stored = user.RootElement.GetProperty("best_time" + Suffix).GetInt32();
            if (stored != (tracked[i] ?? 5999999)) lost++;
            if (tracked[i] is not { } t || i % 10 != 0) continue;
            ranksChecked++;
            using var rank = JsonDocument.Parse(await client.GetStringAsync(new Uri(baseUri, $"/user/load-{i}/best_rank{Suffix}?")));
            if (rank.RootElement.GetProperty("rank").GetInt32() != 1 + CountBelow(sortedSeeded, t) + CountBelow(trackedTimes, t)) wrongRanks++;
        }
        return $"{TrackedPlayers} tracked records checked, {lost} lost or wrong; {ranksChecked} ranks checked, {wrongRanks} wrong";
    }

    private static async Task DeleteRedisKeysAsync(string address, string prefix)
    {
        await using var redis = await StackExchange.Redis.ConnectionMultiplexer.ConnectAsync(address);
        var server = redis.GetServer(redis.GetEndPoints()[0]);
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
