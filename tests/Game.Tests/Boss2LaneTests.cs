using System.Numerics;
using Game.MainScene;

namespace Game.Tests;

/// <summary>Which lanes the second boss's attacks sweep, by its hit points.</summary>
public sealed class Boss2LaneTests
{
    private static string Kinds(int mode) => string.Concat(Boss2Lanes.Steps(mode).Where(s => !s.IsPause).Select(s => s.Lane == Boss2Lanes.Kind.Column ? 'C' : 'R'));

    [Theory]
    [InlineData(5, 1, "C")]
    [InlineData(4, 2, "CC")]
    [InlineData(3, 3, "CR")]
    [InlineData(2, 4, "CCRR")]
    [InlineData(1, 4, "CCRR")]
    [InlineData(6, 0, "")]
    public void The_fewer_hit_points_the_more_lanes_an_attack_sweeps(int hp, int mode, string lanes)
    {
        Assert.Equal(mode, Boss2Lanes.ModeFor(hp));
        Assert.Equal(lanes, Kinds(mode));
        Assert.Equal(lanes.Length, Boss2Lanes.Draw(mode, 0f, 0f, Vector2.Zero, new Random(1)).Count);
        // Each lane has its own arm, in order.
        Assert.Equal(Enumerable.Range(0, lanes.Length), Boss2Lanes.Steps(mode).Where(s => !s.IsPause).Select(s => s.Arm));
    }

    [Fact]
    public void Lanes_through_the_heroine_are_her_offsets_from_the_boss()
    {
        var lanes = Boss2Lanes.Draw(4, localX: 2f, bossY: 353.75f, heroine: new Vector2(-1.5f, 352.5f), new Random(3));
        Assert.Equal(-3.5f, lanes[0]);
        Assert.Equal(-1.25f, lanes[2]);
        Assert.Equal(-3.5f, Boss2Lanes.Draw(2, 2f, 353.75f, new Vector2(-1.5f, 352.5f), new Random(3))[0]);
        Assert.Equal(-3.5f, Boss2Lanes.Draw(3, 2f, 353.75f, new Vector2(-1.5f, 352.5f), new Random(3))[0]);
    }

    // pattern, boss x in its parent, heroine x and her height above the boss
    [Theory]
    [InlineData(1, 0f, 0f, 0f)]
    [InlineData(1, -4.5f, 3f, 0f)]
    [InlineData(2, 1.25f, 4.6f, 0f)]
    [InlineData(2, -3f, -6f, 0f)]
    [InlineData(3, 2f, 0.4f, 0f)]
    [InlineData(4, 0f, -5.5f, 1.2f)]
    [InlineData(4, 3f, 2.5f, 8.5f)]
    public void Random_lanes_are_whole_columns_minus_6_to_5_and_rows_1_to_9_kept_1_5_from_the_lane_they_miss(int mode, float localX, float heroineX, float heroineDy)
    {
        const float bossY = 353.75f;
        var heroine = new Vector2(heroineX, bossY + heroineDy);
        // The random column (in the boss's parent's frame) keeps away from the boss itself at 5 hit points, else from her.
        var (columnLane, missedColumn) = mode switch { 1 => (0, localX), 2 or 4 => (1, heroineX), _ => (-1, 0f) };
        // The random row keeps away from the row through her only when there is one.
        var (rowLane, missedRow) = mode switch { 3 => (1, (float?)null), 4 => (3, heroineDy), _ => (-1, null) };
        var random = new Random(7);
        var columns = new HashSet<float>();
        var rows = new HashSet<float>();
        for (var i = 0; i < 600; i++)
        {
            var lanes = Boss2Lanes.Draw(mode, localX, bossY, heroine, random);
            if (columnLane >= 0) columns.Add(lanes[columnLane] + localX);
            if (rowLane >= 0) rows.Add(lanes[rowLane]);
        }
        if (columnLane >= 0)
            Assert.Equal(Enumerable.Range(-6, 12).Select(c => (float)c).Where(c => MathF.Abs(c - missedColumn) >= 1.5f).Order(), columns.Order());
        if (rowLane >= 0)
            Assert.Equal(Enumerable.Range(1, 9).Select(r => (float)r).Where(r => missedRow is not { } m || MathF.Abs(r - m) >= 1.5f).Order(), rows.Order());
    }
}
