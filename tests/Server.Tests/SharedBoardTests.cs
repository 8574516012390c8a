/*
 * Runs servers on a PostgreSQL database and a rank board in Redis, and checks that two of them
 * give the same ranks whichever took the upload. Further tests cover a board that does not match
 * the database, and a Redis that stops and returns or was never reachable. The database holds the
 * records and Redis serves the ranks, so without Redis uploads succeed while ranks get 503.
 * RankReplyAsync reads that raw status, and UntilRanksAnswerAsync polls with it until the board is
 * back.
 */
using System.Net;

namespace Server.Tests;

/// <summary>The rank board in Redis, shared by several server processes on one database.</summary>
public sealed class SharedBoardTests
{
    /// <summary>
    /// The peer is a separate process and shares no memory with the first server, so the two can
    /// agree only through the database and Redis.
    /// </summary>
    [Fact]
    public async Task A_server_process_of_its_own_answers_the_same_ranks_for_records_uploaded_to_either()
    {
        await using var first = await TestServer.StartAsync(Backends.PostgresRedis);
        await using var second = await first.StartPeerProcessAsync();
        foreach (var (id, time) in new[] { ("a", 300), ("b", 100), ("c", 200) })
        {
            await first.CreateAsync(id);
            await first.RecordAsync(id, "_smash", time, 5);
        }
        await second.CreateAsync("d");
        await second.RecordAsync("d", "_smash", 150, 5);

        foreach (var s in new[] { first, second })
        {
            var ranks = await Task.WhenAll(new[] { "b", "d", "c", "a" }.Select(id => s.BestRankAsync(id, "_smash")));
            Assert.Equal(new[] { 1, 2, 3, 4 }, ranks);
            // The times below 201 are 100, 150 and 200. The 150 is d's own: a player's stored
            // record is not left out of the count, which gives 1 + 3.
            Assert.Equal(4, await s.CurrentRankAsync("d", "_smash", 201));
        }
    }

    [Fact]
    public async Task Two_servers_on_one_database_and_one_redis_give_the_same_ranks_after_uploads_to_either()
    {
        await using var first = await TestServer.StartAsync(Backends.PostgresRedis);
        await using var second = await first.StartPeerAsync();
        var times = new Dictionary<string, int> { ["a"] = 300, ["b"] = 100, ["c"] = 200, ["d"] = 200, ["e"] = 50 };
        var servers = new[] { first, second };
        // The counter advances three times per player, an odd number, so the servers swap roles
        // from one player to the next: a is created on the first server, b on the second.
        var i = 0;
        foreach (var (id, time) in times)
        {
            await servers[i++ % 2].CreateAsync(id);
            // The slower run goes to the other server than the faster one, which must replace it
            // on the shared board and not stand beside it.
            await servers[i++ % 2].RecordAsync(id, "_corvane", time + 1000, 5);
            await servers[i++ % 2].RecordAsync(id, "_corvane", time, 5);
        }
        await second.CreateAsync("unranked");

        foreach (var s in servers)
        {
            // With times of 50, 100, 200, 200 and 300, c and d both get rank 3 and a gets 5,
            // because an equal time does not count as faster.
            foreach (var (id, time) in times)
                Assert.Equal(1 + times.Values.Count(t => t < time), await s.BestRankAsync(id, "_corvane"));
            // A player without a record ranks behind all five who have one.
            Assert.Equal(6, await s.BestRankAsync("unranked", "_corvane"));
            // Only 50 and 100 are below 101, hence 1 + 2.
            Assert.Equal(3, await s.CurrentRankAsync("unranked", "_corvane", 101));
        }
        // An improvement through one is the other's answer at once.
        await first.RecordAsync("a", "_corvane", 10, 5);
        Assert.Equal(1, await second.BestRankAsync("a", "_corvane"));
        // The 10 uploaded for a now beats e's 50, which moves e from rank 1 to 2.
        Assert.Equal(2, await second.BestRankAsync("e", "_corvane"));
    }

    [Fact]
    public async Task Equal_records_through_two_servers_are_reported_in_the_order_they_arrived()
    {
        await using var first = await TestServer.StartAsync(Backends.PostgresRedis);
        await using var second = await first.StartPeerAsync();
        // Time and jumps of early and late are equal, so only arrival decides between them. The
        // two slower runs are uploaded first, so a report in plain upload order would fail.
        foreach (var (s, id, time) in new[] { (first, "slow1", 900), (first, "slow2", 901), (first, "early", 500), (second, "late", 500) })
        {
            await s.CreateAsync(id);
            // The report is compared by name, so each player takes its id as its name.
            await s.RenameAsync(id, id);
            await s.RecordAsync(id, "", time, 7);
        }

        Assert.Equal(["early", "late", "slow1", "slow2"], (await second.ReportAsync("")).Select(r => r.Name));
    }

    [Fact]
    public async Task A_board_left_by_another_database_is_built_again_from_this_one()
    {
        // A new prefix for each run keeps these keys apart from those of other tests on the shared
        // Redis.
        var prefix = "stale-" + Guid.NewGuid().ToString("N");
        // As if another database's server had used the same keys: a complete board with a player this database lacks.
        await TestRedis.ChangeAsync(TestRedis.Shared, async db =>
        {
            // The triple braces put the prefix inside literal ones, as in {stale-1f}:generation.
            // Redis Cluster hashes only the part within the braces, so keys with the same prefix
            // land in one slot.
            await db.StringSetAsync($"{{{prefix}}}:generation", 42);
            await db.SetAddAsync($"{{{prefix}}}:players", ["ghost", "p"]);
            await db.SortedSetAddAsync($"{{{prefix}}}:times:1", "ghost", 1);
        });
        await using var s = await TestServer.StartAsync(Backends.PostgresRedis, new Dictionary<string, string?> { ["Ranking:RedisKeyPrefix"] = prefix });
        await s.CreateAsync("p");
        await s.RecordAsync("p", "_smash", 500, 3);

        // Had the old board been kept, ghost's time of 1 would put p at rank 2.
        Assert.Equal(1, await s.BestRankAsync("p", "_smash"));
        Assert.Equal(1, await s.CurrentRankAsync("p", "_smash", 500));
        Assert.Equal(404, (await s.GetAsync("/user/ghost/best_rank_smash?")).Status);
    }

    [Fact]
    public async Task While_redis_is_down_ranks_get_503_uploads_are_kept_and_ranks_return_when_it_is_back()
    {
        // This test stops and restarts Redis, so it uses an instance of its own and not the shared
        // one.
        await using var redis = await TestRedis.StartAsync();
        await using var s = await TestServer.StartAsync(Backends.PostgresRedis, new Dictionary<string, string?> { ["ConnectionStrings:Redis"] = redis.Address });
        await using var peer = await s.StartPeerAsync();
        foreach (var (id, time) in new[] { ("a", 100), ("b", 200) })
        {
            await s.CreateAsync(id);
            await s.RecordAsync(id, "_smash", time, 5);
        }
        Assert.Equal(2, await peer.BestRankAsync("b", "_smash"));

        await redis.StopAsync();
        // The public page, which counts the board's players, asks the browser to come back too.
        foreach (var path in new[] { "/user/a/best_rank_smash?", "/user/a/current_rank_smash?time=150", "/ranking/smash" })
        {
            var (status, retryAfter) = await RankReplyAsync(s, path);
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            Assert.NotNull(retryAfter);
        }
        // This player and its record reach the database only. A board that came back without them
        // would give a rank 1 below, not 2.
        await s.CreateAsync("c");
        Assert.True((await s.RecordAsync("c", "_smash", 50, 5)).GetProperty("improved").GetBoolean());
        Assert.True((await peer.RecordAsync("b", "_smash", 150, 5)).GetProperty("improved").GetBoolean());
        Assert.Equal(150, (await s.UserAsync("b")).GetProperty("best_time_smash").GetInt32());

        await redis.StartAgainAsync();
        // Only the first server is polled; the peer is then queried directly and must answer as
        // well.
        await UntilRanksAnswerAsync(s, "/user/a/best_rank_smash?");

        foreach (var server in new[] { s, peer })
        {
            Assert.Equal(1, await server.BestRankAsync("c", "_smash"));
            Assert.Equal(2, await server.BestRankAsync("a", "_smash"));
            Assert.Equal(3, await server.BestRankAsync("b", "_smash"));
            // Below 101 lie c's 50 and a's own 100, hence 1 + 2.
            Assert.Equal(3, await server.CurrentRankAsync("a", "_smash", 101));
        }
        Assert.Equal([50, 100, 150], (await s.ReportAsync("_smash")).Select(r => r.Time));
    }

    [Fact]
    public async Task A_server_started_while_redis_is_unreachable_answers_ranks_with_503_and_keeps_uploads()
    {
        // Redis is unreachable at this address from the start. The password is there to show that
        // the log names the server without it.
        await using var s = await TestServer.StartAsync(Backends.PostgresRedis, new Dictionary<string, string?> { ["ConnectionStrings:Redis"] = "127.0.0.1:1,password=hunter2" });

        await s.CreateAsync("p");
        var record = await s.RecordAsync("p", "", 700, 4);

        Assert.True(record.GetProperty("improved").GetBoolean());
        Assert.Equal(700, (await s.UserAsync("p")).GetProperty("best_time").GetInt32());
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await RankReplyAsync(s, "/user/p/best_rank?")).Status);
        // The report still answers without Redis, unlike the ranks.
        Assert.Equal([("", 700, 4)], await s.ReportAsync(""));
        string log;
        lock (s.LogLines) log = string.Join("\n", s.LogLines);
        Assert.Contains("rank board (Redis at 127.0.0.1:1", log);
        Assert.DoesNotContain("hunter2", log);
    }

    // Within the game's request time-out: a rank query must fail fast, never hang on an unreachable Redis.
    private static async Task<(HttpStatusCode Status, string? RetryAfter)> RankReplyAsync(TestServer s, string path)
    {
        // A reply that takes longer than 15 seconds makes SendAsync throw, which fails the test.
        using var client = new HttpClient { BaseAddress = s.BaseAddress, Timeout = TimeSpan.FromSeconds(15) };
        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        request.Headers.Authorization = TestServer.Basic(TestServer.User, TestServer.Password);
        using var reply = await client.SendAsync(request);
        return (reply.StatusCode, reply.Headers.RetryAfter?.ToString());
    }

    /// <summary>
    /// Polls up to 120 times with pauses of 250 ms, about 30 seconds plus the time of the requests.
    /// Only a 503 with Retry-After counts as not ready yet; another status fails the test at once.
    /// </summary>
    private static async Task UntilRanksAnswerAsync(TestServer s, string path)
    {
        // Only against a hang: the board normally answers again within a few seconds.
        for (var attempt = 0; attempt < 120; attempt++)
        {
            var (status, retryAfter) = await RankReplyAsync(s, path);
            if (status == HttpStatusCode.OK) return;
            Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
            Assert.NotNull(retryAfter);
            await Task.Delay(TimeSpan.FromMilliseconds(250));
        }
        Assert.Fail("The rank board did not answer again after Redis came back.");
    }
}
