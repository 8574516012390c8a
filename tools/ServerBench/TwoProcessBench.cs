using System.Diagnostics;

namespace ServerBench;

/// <summary>
/// One server process beside two on one PostgreSQL database and one Redis, the load spread over both as a balancer
/// would; then a mixed load during which one process is killed and Redis is restarted, after which every
/// acknowledged upload must be in the database and in the ranks of both processes.
/// </summary>
public static class TwoProcessBench
{
    private const int UploadPlayers = 5000;
    private const string UploadSuffix = "_smash";
    // Each phase runs in this many stretches, taking turns with the others.
    private const int Rounds = 5;
    private static readonly TimeSpan RanksBackLimit = TimeSpan.FromMinutes(3);

    public static async Task<int> RunAsync(BenchOptions o, HttpClient client, IReadOnlyDictionary<string, string> environment, int[] seededTimes, BenchRedis redis)
    {
        var ports = new[] { ServerProcess.FreePort(), ServerProcess.FreePort() };
        var (first, firstStart) = await ServerProcess.StartAsync(environment, client, ports[0]);
        ServerProcess? second = null;
        Console.WriteLine($"first server started (and built the Redis board) in {firstStart.TotalSeconds:0.0} s");
        try
        {
            // Uploads go to players of their own in another mode, so that the Corvane ranks stay checkable.
            for (var i = 0; i < UploadPlayers; i++)
                (await client.PostAsync(new Uri(first.Address, $"/user/up-{i}"), new FormUrlEncodedContent([]))).EnsureSuccessStatusCode();
            (second, var secondStart) = await ServerProcess.StartAsync(environment, client, ports[1]);
            Console.WriteLine($"second server started (board already in Redis) in {secondStart.TotalSeconds:0.0} s");
            var (one, two) = await MeasureAsync(o, client, [first.Address], [first.Address, second.Address]);
            Console.WriteLine($"{"",-16} {"one process",-38} {"two processes",-38} ratio");
            for (var i = 0; i < one.Length; i++)
                Console.WriteLine($"{one[i].Name,-16} {Figures(one[i]),-38} {Figures(two[i]),-38} {two[i].PerSecond / one[i].PerSecond:0.00}");

            second = await FaultRunAsync(o, client, environment, seededTimes, redis, first, second, ports[1]);
        }
        finally
        {
            second?.Dispose();
            first.Dispose();
        }
        return 0;
    }

    private static string Figures(PhaseResult r) => $"{r.PerSecond,7:0} req/s p50 {r.P50Ms:0.00} p99 {r.P99Ms:0.00} ms, {r.Failures} failed";

    // One process and two take turns in every round, so that changes in the machine's load hit both alike; the
    // second process idles while the first is measured alone.
    private static async Task<(PhaseResult[] One, PhaseResult[] Two)> MeasureAsync(BenchOptions o, HttpClient client, Uri[] one, Uri[] two)
    {
        string Seeded(Random r) => Seeder.PlayerId(r.Next(o.Players));
        // Worker w always talks to the same server, as a balancer keeps a connection on one upstream.
        var phases = new (string Name, Func<Uri, Random, HttpRequestMessage> Next)[]
        {
            ("rank of a time", (s, r) => new(HttpMethod.Get, new Uri(s, $"/user/{Seeded(r)}/current_rank{MixedLoad.Suffix}?time={r.Next(1, Seeder.MaxSeededTime)}"))),
            ("best rank", (s, r) => new(HttpMethod.Get, new Uri(s, $"/user/{Seeded(r)}/best_rank{MixedLoad.Suffix}?"))),
            ("record upload", (s, r) => new(HttpMethod.Post, new Uri(s, $"/user/up-{r.Next(UploadPlayers)}/record{UploadSuffix}"))
            {
                Content = new FormUrlEncodedContent([new("best_time", $"{r.Next(1, Seeder.MaxSeededTime)}"), new("best_jump", "10"), new("best_height", "1000")]),
            }),
        };
        await LoadGenerator.RunAsync(client, o.Connections, TimeSpan.FromSeconds(3), (w, r) => phases[w % 2].Next(two[w % two.Length], r));
        var samples = new[] { one, two }.Select(_ => phases.Select(_ => new List<LoadSample>()).ToArray()).ToArray();
        var stretch = TimeSpan.FromSeconds(o.PhaseSeconds) / Rounds;
        for (var round = 0; round < Rounds; round++)
            for (var i = 0; i < phases.Length; i++)
                foreach (var (servers, setup) in new[] { (one, 0), (two, 1) })
                    samples[setup][i].Add(await LoadGenerator.RunAsync(client, o.Connections, stretch, (w, r) => phases[i].Next(servers[w % servers.Length], r)));
        PhaseResult[] Results(int setup) => phases.Select((p, i) => PhaseResult.From(p.Name, samples[setup][i])).ToArray();
        return (Results(0), Results(1));
    }

    // A third of the way in the second process is killed (and the balancer sends its share to the first), two thirds
    // of the way in Redis is restarted empty; afterwards the second process is started again.
    private static async Task<ServerProcess> FaultRunAsync(BenchOptions o, HttpClient client, IReadOnlyDictionary<string, string> environment,
        int[] seededTimes, BenchRedis redis, ServerProcess first, ServerProcess second, int secondPort)
    {
        await MixedLoad.CreateTrackedAsync(client, first.Address);
        var mixed = new MixedLoad(o.Players, seededTimes);
        var live = new[] { first.Address, second.Address };
        var refused = new System.Collections.Concurrent.ConcurrentDictionary<int, int>();
        var duration = TimeSpan.FromSeconds(o.LoadSeconds);
        var faults = Task.Run(async () =>
        {
            await Task.Delay(duration / 3);
            Volatile.Write(ref live, [first.Address]);
            second.Kill();
            Console.WriteLine("  second server killed");
            await Task.Delay(duration / 3);
            await redis.RestartAsync();
            Console.WriteLine("  Redis restarted (empty)");
        });
        var load = await LoadGenerator.RunAsync(client, o.Connections, duration, (w, r) =>
        {
            var servers = Volatile.Read(ref live);
            return mixed.Next(r, servers[w % servers.Length]);
        }, async (request, reply) =>
        {
            if (!reply.IsSuccessStatusCode) refused.AddOrUpdate((int)reply.StatusCode, 1, (_, n) => n + 1);
            return await mixed.Check(request, reply);
        });
        await faults;
        Console.WriteLine(PhaseResult.From($"mixed load with faults, {o.LoadSeconds} s", [load]));
        Console.WriteLine($"  of the failed: {string.Join(", ", refused.OrderBy(p => p.Key).Select(p => $"{p.Value} answered {p.Key}"))} " +
            $"(503: the board away or being rebuilt); {load.Failures - refused.Values.Sum()} without a reply (cut off by the kill)");
        Console.WriteLine("  " + mixed.Summary);

        second.Dispose();
        var (restarted, startTime) = await ServerProcess.StartAsync(environment, client, secondPort);
        Console.WriteLine($"second server started again in {startTime.TotalSeconds:0.0} s");
        foreach (var (name, server) in new[] { ("first", first.Address), ("second", restarted.Address) })
        {
            var wait = await UntilRanksAnswerAsync(client, server);
            var verdict = await mixed.VerifyAsync(client, server);
            Console.WriteLine($"{name} server (ranks back after {wait.TotalSeconds:0.0} s): {verdict}");
            Console.WriteLine($"  records lost (not stored, or not ranked as stored): {verdict.Lost + verdict.WrongRanks}");
        }
        return restarted;
    }

    private static async Task<TimeSpan> UntilRanksAnswerAsync(HttpClient client, Uri server)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < RanksBackLimit)
        {
            using var reply = await client.GetAsync(new Uri(server, $"/user/{Seeder.PlayerId(0)}/best_rank{MixedLoad.Suffix}?"));
            if (reply.IsSuccessStatusCode) return clock.Elapsed;
            await Task.Delay(200);
        }
        throw new InvalidOperationException($"The server at {server} did not answer ranks again.");
    }
}
