using LevelCheck;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The level check: the autopilot climbs every stage to its boss arena through the real physics.</summary>
public sealed class LevelCheckTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_autopilot_reaches_the_boss_arena_with_the_monsters_switched_off(int stage)
    {
        using var run = new StageRun(stage, monsters: false);
        var result = new Autopilot(run).Climb();

        output.WriteLine($"stage {stage}: {result.Launches.Count} launches, {result.PlaySeconds:0.0} s of play");
        Assert.True(result.Reached, result.Failure);
    }
}
