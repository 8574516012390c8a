/*
 * Checks TimeRankIndex against a plain list that takes the same adds and removals, comparing the
 * two after each step. The list is slow but simple, so it serves as the measure for the index. A
 * second test holds the index to refusing times outside its range.
 */
using RankingServer.Ranking;

namespace Server.Tests;

public sealed class TimeRankIndexTests
{
    [Fact]
    public void Counts_below_a_time_agree_with_a_plain_list_through_adds_and_removals()
    {
        var index = new TimeRankIndex();
        var model = new List<int>();
        var random = new Random(12345);
        // Times cluster at block edges (multiples of 4096) and at the ends of the range, where off-by-one slips hide.
        int PickTime() => random.Next(4) switch
        {
            0 => Limits.MinTime + random.Next(3),
            1 => Limits.MaxTime - random.Next(3),
            2 => Math.Clamp(4096 * random.Next(1, 1465) + random.Next(-2, 3), Limits.MinTime, Limits.MaxTime),
            _ => random.Next(Limits.MinTime, Limits.MaxTime + 1),
        };

        for (var step = 0; step < 4000; step++)
        {
            if (model.Count > 0 && random.Next(3) == 0)
            {
                var victim = model[random.Next(model.Count)];
                // Takes out one copy only: a time held twice must still be counted once after both
                // removals.
                model.Remove(victim);
                index.Remove(victim);
            }
            else
            {
                var t = PickTime();
                model.Add(t);
                index.Add(t);
            }
            // One past a picked time makes that time itself count, and can reach MaxTime + 1,
            // above each stored time.
            var probe = random.Next(2) == 0 ? PickTime() : PickTime() + 1;
            Assert.Equal(model.Count(t => t < probe), index.CountBelow(probe));
        }
        Assert.Equal(model.Count, index.Count);
        Assert.Equal(model.Count, index.CountBelow(Limits.NoTime));
        Assert.Equal(0, index.CountBelow(Limits.MinTime));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(Limits.NoTime)]
    public void Times_outside_the_valid_range_are_refused(int time)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new TimeRankIndex().Add(time));
    }
}
