/*
 * Checks through a running server which uploaded run becomes a player's record and what rank
 * follows from it. Each test runs once per storage backend: it creates players, uploads runs as
 * time, jumps and height, then reads the stored record from the user's data or asks for the rank.
 * Modes are told apart by a suffix such as _smash, and the empty suffix is a mode too.
 */
namespace Server.Tests;

public sealed class RecordTests
{
    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_record_is_replaced_only_by_a_faster_one_or_an_equal_time_with_fewer_jumps(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("p");

        var first = await s.RecordAsync("p", "_smash", 5000, 40, 700);
        var slower = await s.RecordAsync("p", "_smash", 5001, 1, 1000);
        var sameTimeMoreJumps = await s.RecordAsync("p", "_smash", 5000, 41, 1000);
        var sameTimeFewerJumps = await s.RecordAsync("p", "_smash", 5000, 39, 800);
        var faster = await s.RecordAsync("p", "_smash", 4999, 60, 900);

        Assert.True(first.GetProperty("improved").GetBoolean());
        Assert.False(slower.GetProperty("improved").GetBoolean());
        Assert.False(sameTimeMoreJumps.GetProperty("improved").GetBoolean());
        // A refused upload is answered with the record that stands, so 40 jumps come back and not
        // the 41 just sent.
        Assert.Equal(40, sameTimeMoreJumps.GetProperty("best_jump").GetInt32());
        Assert.True(sameTimeFewerJumps.GetProperty("improved").GetBoolean());
        Assert.True(faster.GetProperty("improved").GetBoolean());
        var user = await s.UserAsync("p");
        // Time, jumps and height belong to one run: the fastest had 60 jumps and 900 height,
        // although an earlier run had 39 jumps and a refused one a height of 1000.
        Assert.Equal((4999, 60, 900), (user.GetProperty("best_time_smash").GetInt32(), user.GetProperty("best_jump_smash").GetInt32(),
            user.GetProperty("best_height_smash").GetInt32()));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Each_mode_keeps_its_own_record(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        await s.CreateAsync("p");

        await s.RecordAsync("p", "", 3000, 10, 1000);
        await s.RecordAsync("p", "_corvane", 2000, 20, 900);

        var user = await s.UserAsync("p");
        Assert.Equal((3000, 10, 1000), (user.GetProperty("best_time").GetInt32(), user.GetProperty("best_jump").GetInt32(), user.GetProperty("best_height").GetInt32()));
        Assert.Equal((2000, 20, 900), (user.GetProperty("best_time_corvane").GetInt32(), user.GetProperty("best_jump_corvane").GetInt32(),
            user.GetProperty("best_height_corvane").GetInt32()));
        // 5999999 is the time reported for a mode without a record.
        Assert.Equal(5999999, user.GetProperty("best_time_smash").GetInt32());
        Assert.Equal(1, await s.BestRankAsync("p", ""));
        // Without a record p still gets a rank, one more than the number of faster players, here 1
        // + 0.
        Assert.Equal(1, await s.BestRankAsync("p", "_smash"));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Concurrent_submissions_keep_each_players_fastest_time_and_ranks_follow(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        var players = Enumerable.Range(0, 8).Select(i => $"p{i}").ToArray();
        foreach (var p in players) await s.CreateAsync(p);
        var random = new Random(7);
        // ToList draws the 96 times once; a lazy query would draw new ones when enumerated again
        // for the expected minimum.
        var submissions = players.SelectMany(p => Enumerable.Range(0, 12).Select(_ => (Player: p, Time: random.Next(1000, 1100)))).ToList();

        await Task.WhenAll(submissions.Select(x => s.RecordAsync(x.Player, "_corvane", x.Time, 5)));

        var fastest = submissions.GroupBy(x => x.Player).ToDictionary(g => g.Key, g => g.Min(x => x.Time));
        foreach (var p in players)
        {
            Assert.Equal(fastest[p], (await s.UserAsync(p)).GetProperty("best_time_corvane").GetInt32());
            // Only strictly faster players count, so equal best times share a rank.
            Assert.Equal(1 + fastest.Values.Count(t => t < fastest[p]), await s.BestRankAsync(p, "_corvane"));
        }
    }
}
