/*
 * Ends, pauses, restarts and scripts the boss fight, and checks which state survives each
 * interruption and which is cleared. Every test builds its own Boss3Arena and moves it on by
 * frames; Beat is the shared route to a dying boss for the death and pause tests. The fight's
 * phase is read from the player's boss3State: 0 after a restart, 1 while fighting, 2 once won.
 * Objects removed from the boss's own fields may need another frame or two to leave the
 * controller's lists, so those checks come after extra frames.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The third boss's death and her victory, pauses, the restart after her continue, and the story's scripted cut.</summary>
public sealed class Boss3LifecycleTests
{
    /// <summary>Its last hit point taken by a block of ice while it waits, its icicles and lane marks out, a block lying in the arena.</summary>
    private static void Beat(Boss3Arena arena)
    {
        var boss = arena.Boss;
        boss.HP = 1;
        boss.attackWait = 100f;
        boss.GenerateIceAttack(0);
        // Spawned 7 units above the boss so that it drops onto it; the hit takes the single hit
        // point left.
        var block = arena.Run.Controller.AddMonsterFromResources(Boss3Monster.IceTemplate, boss.GetPosition() + new Vector3(0f, 7f, 0f))!.GetComponent<Boss3Ice>()!;
        // Handing the block to the boss gives the later clean-up a block to remove, which the
        // death test checks through boss.ice.
        boss.ice = block;
        arena.StepsUntil(() => boss.isDead, what: "the killing block");
    }

    [Fact]
    public void At_none_left_it_dies_for_180_steps_then_clears_the_arena_and_hands_her_the_victory()
    {
        using var arena = new Boss3Arena(1);
        var boss = arena.Boss;
        Beat(arena);
        Assert.Equal(Boss3Monster.DeathSteps, boss.deadCtr);
        arena.Frames(2);
        Assert.Equal("Dead", arena.State);

        // Two frames have already passed, so this reaches one step before the end: 2 + 177 = 179
        // of 180. The state must still be 1 there, and the next frame must change it.
        arena.Frames(Boss3Monster.DeathSteps - 3);
        Assert.Equal(1, arena.Player.boss3State);
        arena.Frames(1);

        Assert.Equal(2, arena.Player.boss3State);
        Assert.True(arena.Player.forceInvincible);
        Assert.Equal(BodyType2D.Kinematic, arena.BossBody.BodyType);
        Assert.All(boss.dangerLines, line => Assert.False(line.ActiveSelf));
        Assert.Empty(boss.iceAttack);
        Assert.Null(boss.ice);
        // The boss's own references are empty at once, while the destroyed objects get two more
        // frames to disappear from the arena.
        arena.Frames(2);
        Assert.Empty(arena.Run.Controller.Monsters.OfType<Boss3Ice>());
        Assert.Empty(arena.Icicles);
        Assert.Equal("Dead", arena.State);
    }

    [Fact]
    public void A_pause_holds_its_death_and_its_animation_and_both_go_on_where_they_stopped()
    {
        using var arena = new Boss3Arena(1);
        var boss = arena.Boss;
        Beat(arena);
        arena.Frames(20);
        var left = boss.deadCtr;
        // A speed other than the usual 1 shows that the pause restores the earlier value instead
        // of resetting it.
        arena.Animator.Speed = 0.75f;

        arena.Run.Controller.isPause = true;
        arena.Frames(50);
        Assert.Equal((left, 0f), (boss.deadCtr, arena.Animator.Speed));

        arena.Run.Controller.isPause = false;
        arena.Frames(1);
        Assert.Equal(0.75f, arena.Animator.Speed);
        // The first frame after the pause already counts, so no step is lost on resuming.
        Assert.Equal(left - 1, boss.deadCtr);
    }

    [Fact]
    public void A_pause_holds_the_cycle()
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        var wait = boss.attackWait;
        arena.Run.Controller.isPause = true;
        // 200 steps are 4 s of pause, during which neither the wait nor the pattern number may
        // move.
        arena.Frames(200);
        Assert.Equal((wait, 0), (boss.attackWait, boss.nowPattern));
        arena.Run.Controller.isPause = false;
        arena.StepsUntil(() => boss.nowPattern == 1, what: "the warning");
    }

    [Fact]
    public void While_the_player_aims_a_slide_holds_where_it_is_and_goes_on_at_its_speed_afterwards()
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        arena.StepsUntil(() => boss.IsSliding, what: "the slide");
        arena.Frames(3);
        // Taken before aiming starts, so the later comparison also covers the first aiming frame.
        var wait = boss.attackWait;

        arena.Run.Controller.isCalcMode = true;
        // Pinned where its last free step began.
        arena.Frames(1);
        var at = boss.GetPosition();
        arena.Frames(30);
        Assert.Equal(at, boss.GetPosition());
        Assert.Equal((wait, 0f), (boss.attackWait, arena.Animator.Speed));

        arena.Run.Controller.isCalcMode = false;
        arena.Frames(1);
        // The first slide goes left, hence the negative speed. One frame is enough to give the
        // body its full velocity back.
        Assert.Equal(-Boss3Monster.SlideSpeed, arena.BossBody.Velocity.X, 0.01f);
        Assert.Equal(1f, arena.Animator.Speed);
        arena.StepsUntil(() => !boss.IsSliding, what: "the wall");
        Assert.Equal(Boss3Arena.LeftWallInside + 0.75f, boss.GetPosition().X, 0.3f);
    }

    [Fact]
    public void After_her_continue_it_starts_its_cycle_again_at_the_right_wall_4_s_later_with_full_hit_points_and_a_cleared_arena()
    {
        using var arena = new Boss3Arena(2);
        var boss = arena.Boss;
        arena.StepsUntil(() => boss.IsSliding, what: "a slide");
        // From here the test piles up leftovers of a fight: a volley, a running ice countdown and
        // a lying block, each of which the restart has to clear.
        boss.GenerateIceAttack(0);
        boss.iceCtr = 70;
        boss.ice = arena.Run.Controller.AddMonsterFromResources(Boss3Monster.IceTemplate, new Vector3(0f, 570f, 0f))!.GetComponent<Boss3Ice>();
        boss.CalcAttackVel(0);
        arena.Frames(1);
        // Checked as false first, so that finding it true after the restart proves it was reset.
        Assert.False(boss.BlocksHeroine);

        arena.Player.Recover();
        // Recover acts on the player; the boss gets this one frame to notice and return to its
        // starting state.
        arena.Frames(1);

        Assert.Equal(0, arena.Player.boss3State);
        Assert.Equal(Boss3Monster.RecoverX, boss.GetPosition().X, 0.05f);
        Assert.False(boss.isRightDir);
        Assert.Equal((5, false, 0, 0), (boss.HP, boss.isDead, boss.nowPattern, boss.iceCtr));
        Assert.False(boss.IsSliding);
        Assert.True(boss.BlocksHeroine);
        Assert.All(boss.dangerLines, line => Assert.False(line.ActiveSelf));
        Assert.Empty(boss.iceAttack);
        Assert.Null(boss.ice);
        arena.Frames(1);
        // The old volley goes with the fight it belonged to.
        Assert.Empty(arena.Icicles);
        Assert.Empty(arena.Run.Controller.Monsters.OfType<Boss3Ice>());

        var steps = arena.StepsUntil(() => boss.nowPattern == 1, limit: 400, what: "the first warning");
        // Four seconds are 200 steps. Two frames have passed since the continue, so the count from
        // here comes out slightly under 200.
        Assert.InRange(steps, 4 * 50 - 5, 4 * 50);
        Assert.False(boss.isRightDir);
    }

    [Fact]
    public void The_story_s_scripted_cut_swings_at_once_shows_its_effect_during_the_story_knocks_her_back_and_does_not_hurt_her()
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        arena.Player.boss3Event = 0;
        arena.Player.GetComponent<Rigidbody2D>()!.GravityScale = 2.5f;
        // She stands 1.5 units to the boss's left, near enough for the swing to knock her back.
        arena.HoldHeroine(boss.GetPosition() + new Vector3(-1.5f, 0f, 0f));
        var events = (EventController)arena.Run.Controller.eventController!;
        var hp = arena.Player.HP;

        // The WAIT between lock and unlock keeps the story running while the swing plays out, so
        // effect and knockback are seen in event mode.
        events.LoadEventDirectly("EVENTLOCK\nBOSS3_ATTACK\nWAIT 1500\nEVENTUNLOCK");
        arena.Frames(2);
        Assert.Equal("Attack1", arena.State);
        Assert.True(events.IsEventMode);
        var cut = Assert.Single(arena.Run.Runtime.Effects.Live, e => e.Name == "sword_attack2");
        Assert.Equal(new Vector3(1.5f), cut.Scale);

        arena.Frames(12);
        Assert.Equal(PlayerAgent.EventBackVelocity.X, arena.Player.GetComponent<Rigidbody2D>()!.Velocity.X, 0.05f);
        arena.StepsUntil(() => !events.IsEventMode, what: "the end of the story");
        // Hit points are compared over the whole story, so damage arriving after the knockback
        // would be noticed too.
        Assert.Equal(hp, arena.Player.HP);
    }
}
