/*
 * Checks ranks, the report's order and what survives a restart, through the HTTP API.
 * FiveSmashPlayers seeds a small board with a tie in it, and the tests compare ranks worked out by
 * hand from those times. A rank is one more than the number of strictly better times, so equal
 * times share it, while the report breaks ties by jumps and then by arrival.
 */
namespace Server.Tests;

public sealed class RankTests
{
    // best times in the smash mode: a 100, b and c 200, d 300; e has no smash record (but one in another mode).
    private static async Task<TestServer> FiveSmashPlayers(string backend)
    {
        // The server is returned running, so the caller owns it and has to dispose it.
        var s = await TestServer.StartAsync(backend);
        foreach (var (id, time) in new[] { ("a", 100), ("b", 200), ("c", 200), ("d", 300) })
        {
            await s.CreateAsync(id);
            await s.RecordAsync(id, "_smash", time, 10);
        }
        await s.CreateAsync("e");
        await s.RecordAsync("e", "_corvane", 50, 10);
        return s;
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task Best_rank_counts_the_players_with_a_strictly_better_time(string backend)
    {
        await using var s = await FiveSmashPlayers(backend);

        // For b and c only a's 100 is below 200, which gives 1 + 1 = 2. For d the three times 100,
        // 200 and 200 are below 300, which gives 4; rank 3 is skipped.
        Assert.Equal(1, await s.BestRankAsync("a", "_smash"));
        Assert.Equal(2, await s.BestRankAsync("b", "_smash"));
        Assert.Equal(2, await s.BestRankAsync("c", "_smash"));
        Assert.Equal(4, await s.BestRankAsync("d", "_smash"));
        // Without a record in the mode a player stands behind every ranked player.
        Assert.Equal(5, await s.BestRankAsync("e", "_smash"));
        // Only e has a record in this mode, so a stands behind one player.
        Assert.Equal(2, await s.BestRankAsync("a", "_corvane"));
    }

    public static TheoryData<string, int, int> TimesAndRanks()
    {
        var data = new TheoryData<string, int, int>();
        // The values sit on both sides of each stored time: 200 has one better time and ranks 2,
        // while 201 has three and ranks 4. With 5999998, all four stored times are better, which
        // gives 5.
        foreach (var backend in Backends.Names)
            foreach (var (time, rank) in new[] { (1, 1), (100, 1), (101, 2), (200, 2), (201, 4), (5999998, 5) })
                data.Add(backend, time, rank);
        return data;
    }

    [Theory]
    [MemberData(nameof(TimesAndRanks))]
    public async Task The_rank_of_a_time_counts_the_players_whose_best_time_is_below_it(string backend, int time, int rank)
    {
        await using var s = await FiveSmashPlayers(backend);

        // Asked on behalf of e, who has no smash record, so no record of the asking player takes
        // part in the count.
        Assert.Equal(rank, await s.CurrentRankAsync("e", "_smash", time));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task The_report_lists_the_best_50_by_time_then_fewer_jumps_then_arrival(string backend)
    {
        await using var s = await TestServer.StartAsync(backend);
        // Arrival order: tie-late before tie-early in id, but tie-early records first.
        var entries = new List<(string Id, int Time, int Jump)> { ("tie-early", 500, 7), ("tie-late", 500, 7), ("tie-fewer-jumps", 500, 6) };
        // These 49 bring the ranked players to 52, two more than the report holds.
        entries.AddRange(Enumerable.Range(0, 49).Select(i => ($"slow{i:00}", 1000 + i, 1)));
        foreach (var (id, time, jump) in entries)
        {
            await s.CreateAsync(id);
            await s.RenameAsync(id, id);
            await s.RecordAsync(id, "", time, jump);
        }
        await s.CreateAsync("unrecorded");

        var report = await s.ReportAsync("");

        Assert.Equal(50, report.Count);
        // All three ties have the time 500. The one with 6 jumps comes first although it recorded
        // last, and the other two keep the order in which they recorded.
        Assert.Equal(["tie-fewer-jumps", "tie-early", "tie-late", "slow00"], report.Take(4).Select(r => r.Name));
        // The three ties leave 47 places, slow00 to slow46, so the last row has the time 1000 +
        // 46; slow47 and slow48 drop out.
        Assert.Equal(("slow46", 1046, 1), report[^1]);
        Assert.Empty(await s.ReportAsync("_smash"));
    }

    [Theory]
    [MemberData(nameof(Backends.All), MemberType = typeof(Backends))]
    public async Task A_restart_keeps_every_player_record_rank_and_report(string backend)
    {
        await using var s = await FiveSmashPlayers(backend);
        await s.RenameAsync("b", "Bea");
        await s.CreateAsync("no-record");
        var ids = new[] { "a", "b", "c", "d", "e", "no-record" };
        // Task.WhenAll returns results in the order of ids, so the arrays from before and after
        // the restart can be compared directly.
        var before = await Task.WhenAll(ids.Select(id => s.SnapshotAsync(id)));
        var ranksBefore = await Task.WhenAll(ids.Select(id => s.BestRankAsync(id, "_smash")));

        await s.RestartAsync();

        Assert.Equal(before, await Task.WhenAll(ids.Select(id => s.SnapshotAsync(id))));
        Assert.Equal(ranksBefore, await Task.WhenAll(ids.Select(id => s.BestRankAsync(id, "_smash"))));
        // The arrival order survives too: a later equal record still ranks behind.
        await s.CreateAsync("f");
        await s.RecordAsync("f", "_smash", 200, 10);
        await s.RenameAsync("f", "f");
        // f equals b and c in time and jumps, so only arrival places it after them and ahead of d
        // with 300. e and no-record have no smash record and are absent.
        Assert.Equal(["", "Bea", "", "f", ""], (await s.ReportAsync("_smash")).Select(r => r.Name));
    }
}
