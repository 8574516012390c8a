using System.Numerics;
using Engine;
using Game.MainScene;
using LevelCheck;

namespace Game.Tests;

/// <summary>The second boss in its arena of stage 2: asleep until the warp in, then the fight; the screenshot switch that strikes it.</summary>
public sealed class Boss2ArenaTests
{
    private static string? State(Boss2Monster boss) => boss.GetComponentInChildren<Animator>()!.CurrentStateName;

    private static void RunUntil(StageRun run, Func<bool> done, int limit = 600)
    {
        for (var i = 0; i < limit && !done(); i++) run.Frames(1);
        Assert.True(done());
    }

    private static void StrikeNextFrame(StageRun run) =>
        ScriptedCall.Install(run.Runtime, [ScriptedCall.Parse(ScriptedCall.BossHit, "@" + run.Runtime.Time.FrameCount)]);

    [Fact]
    public void The_warp_in_wakes_the_boss_which_hides_first_and_a_strike_counts_only_while_it_shows()
    {
        using var run = new StageRun(2, monsters: true);
        var boss = Assert.IsType<Boss2Monster>(run.Player.boss2);
        Assert.False(boss.GameObject.ActiveInHierarchy);
        Assert.Equal((5, 5), (boss.HP, boss.MaxHP));
        // Its flower's base stands on the room floor, whose top is at 351.
        Assert.Equal(new Vector3(0f, 351f + Boss2Monster.PictureHalfHeight * Boss2Monster.ShownScale, 0f), boss.GetPosition());

        run.Player.Transform.Position = new Vector3(0f, 341.5f, 0f);
        RunUntil(run, () => run.Player.boss2State == 1);
        Assert.True(boss.GameObject.ActiveInHierarchy);
        Assert.Equal("Hide", State(boss));

        StrikeNextFrame(run);
        run.Frames(2);
        Assert.Equal(5, boss.HP);

        RunUntil(run, () => State(boss) == "Wait");
        StrikeNextFrame(run);
        run.Frames(2);
        Assert.Equal(4, boss.HP);
        Assert.Equal(Boss2Monster.HiddenScale, boss.destScale);
    }
}
