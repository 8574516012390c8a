/*
 * Plays the third boss's fight in the real arena of stage 3 and checks both directions of harm.
 * Each test has its own Boss3Arena, brings the boss to the wanted moment by stepping or by playing
 * an animation state, and then either lets physics make the contact or asks CalcDamage, VelDamage,
 * CalcAttack and CalcAttackVel directly. The boss's attackWait counts down the seconds to its next
 * move, 0.02 a step, so tests set it high to keep the boss waiting or read it to see whether the
 * cycle runs. The arena holds the heroine afloat out of reach until a test moves her.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>How the third boss is hurt (blocks of ice, dives) and how it hurts the heroine (close cuts, sword, slide).</summary>
public sealed class Boss3CombatTests
{
    /// <summary>
    /// 100 seconds are 5000 steps, more than any test here runs, so the countdown never reaches the
    /// next attack.
    /// </summary>
    private const float HoldCycle = 100f;

    /// <summary>The boss waiting at the middle of its floor with the cycle held, a block of ice dropping onto its head.</summary>
    private static Boss3Ice DropIceOnIt(Boss3Arena arena)
    {
        var boss = arena.Boss;
        var block = arena.Run.Controller.AddMonsterFromResources(Boss3Monster.IceTemplate, boss.GetPosition() + new Vector3(0f, 7f, 0f))!.GetComponent<Boss3Ice>()!;
        // The boss did not drop this block itself, so it is told of it here; the tests then check
        // that the reference is cleared when the block shatters.
        boss.ice = block;
        return block;
    }

    /// <summary>
    /// Public because it is a parameter of a public test method, which C# does not allow with a
    /// less accessible type.
    /// </summary>
    public enum Moment { Waiting, Swinging, HeroineStunned, HeroineDown }

    [Theory]
    // what is going on, whether the boss takes a hit, whether the block shatters
    [InlineData(Moment.Waiting, true, true)]
    [InlineData(Moment.Swinging, false, true)]
    [InlineData(Moment.HeroineStunned, false, true)]
    [InlineData(Moment.HeroineDown, false, false)]
    public void A_block_of_ice_that_falls_on_it_hurts_it_only_while_it_neither_slides_nor_swings(Moment moment, bool hurts, bool shatters)
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        boss.attackWait = HoldCycle;
        // A few steps let the boss settle before the moment is set up and the block is placed over
        // its position.
        arena.Frames(5);
        if (moment == Moment.Swinging) arena.Animator.SetTrigger("Attack2");
        if (moment == Moment.HeroineDown) arena.Player.HP = 0;
        var block = DropIceOnIt(arena);

        // The loop ends when the block shatters; over a heroine who is down it does not, and all
        // 80 steps run.
        for (var n = 0; n < 80 && !block.GameObject.IsDestroyed; n++)
        {
            // Renewed before every step, so that the stun cannot run out before the block lands.
            if (moment == Moment.HeroineStunned) arena.Player.invincibleTime = 0.5f;
            // The swing must still be under way when the block arrives.
            if (moment == Moment.Swinging && arena.State != "Attack2") arena.Animator.Play("Attack2");
            arena.Frames(1);
        }

        Assert.Equal(shatters, block.GameObject.IsDestroyed);
        // A shattered block must be let go by the boss, and a whole one is still held.
        Assert.Equal(shatters ? null : block, boss.ice);
        Assert.Equal(hurts ? 4 : 5, boss.HP);
        Assert.Equal(hurts, boss.IsDamaging);
        // The hit is known at once, but the animator needs steps to get into "Damage".
        arena.Frames(2);
        Assert.Equal(hurts, arena.State == "Damage");
    }

    [Fact]
    public void The_heroine_can_knock_a_block_lying_on_the_floor_along_the_ice_into_it()
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        boss.attackWait = HoldCycle;
        // The boss stands at x = -8.2, close to the left wall, leaving the block a long stretch of
        // ice to cross.
        arena.BossBody.Position = new Vector2(Boss3Arena.LeftWallInside + 0.8f, 561.8f);
        var block = arena.Run.Controller.AddMonsterFromResources(Boss3Monster.IceTemplate, Boss3Monster.IceDropPoint)!.GetComponent<Boss3Ice>()!;
        boss.ice = block;
        // Enough steps for the block to fall and come to rest, so that what hits the boss later is
        // a sliding block and not a falling one.
        arena.Frames(80);
        Assert.Equal(new Vector2(0f, 560.85f), new Vector2(block.GetPosition().X, block.GetPosition().Y), new NearVector(0.05f));

        // She flies into it low and fast, toward the boss.
        var heroine = arena.Player.GetComponent<Rigidbody2D>()!;
        // The arena took her gravity away to hold her; without it she would not fly as in play.
        heroine.GravityScale = 2.5f;
        heroine.Position = new Vector2(3f, 561.2f);
        heroine.Velocity = new Vector2(-20f, 3f);
        arena.StepsUntil(() => block.GameObject.IsDestroyed, limit: 150, what: "the block to reach the boss");

        Assert.Equal(4, boss.HP);
    }

    [Fact]
    public void A_block_it_slides_into_shatters_without_hurting_it()
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        // The first slide goes left, so the block is placed at a smaller x than the boss.
        arena.StepsUntil(() => boss.IsSliding, what: "the slide");
        // In its way, halfway to the wall.
        var block = arena.Run.Controller.AddMonsterFromResources(Boss3Monster.IceTemplate, new Vector3(boss.GetPosition().X - 6f, 561f, 0f))!.GetComponent<Boss3Ice>()!;
        block.lifeTime = 0.01f;
        boss.ice = block;

        arena.StepsUntil(() => block.GameObject.IsDestroyed, limit: 60, what: "the block to shatter");
        Assert.Equal(5, boss.HP);
        Assert.False(boss.IsDamaging);
        Assert.Null(boss.ice);
    }

    [Fact]
    public void While_its_damage_animation_plays_the_cycle_stands_still_and_afterwards_it_waits_2_s_longer()
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        boss.attackWait = 1f;
        DropIceOnIt(arena);
        arena.StepsUntil(() => boss.IsDamaging, what: "the hit");
        // Read at the hit, to be compared once the animation is over.
        var wait = boss.attackWait;

        var frozen = arena.StepsUntil(() => !boss.IsDamaging, what: "the end of the damage animation");
        Assert.InRange(frozen, 45, 55);
        // Nothing was counted down during the roughly 50 steps of animation, which would have
        // taken off a whole second. The tolerance leaves room for one step of 0.02.
        Assert.Equal(wait + Boss3Monster.WaitAfterDamage, boss.attackWait, 0.03f);
        arena.Frames(10);
        // Ten more steps take 0.2 off again, so the cycle really goes on.
        Assert.Equal(wait + Boss3Monster.WaitAfterDamage - 10 * 0.02f, boss.attackWait, 0.05f);
    }

    [Theory]
    // heroine offset from the boss, whether it cuts
    [InlineData(1.9f, 0f, true)]
    [InlineData(-1.9f, 1.9f, true)]
    [InlineData(2.05f, 0f, false)]
    [InlineData(0f, 2.05f, false)]
    public void It_cuts_at_a_heroine_closer_than_2_on_both_axes_while_it_waits_and_each_cut_puts_the_cycle_off_1_s(float dx, float dy, bool cuts)
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        boss.attackWait = 10f;
        // Each axis is checked on its own: at (-1.9, 1.9) she is about 2.7 away and still gets
        // cut, while 2.05 on one axis is enough to be spared.
        arena.HoldHeroine(boss.GetPosition() + new Vector3(dx, dy, 0f));
        arena.Frames(1);

        Assert.Equal(cuts, arena.State == "Attack1");
        // A cut adds its second instead of counting the step down.
        Assert.Equal(cuts ? 10f + Boss3Monster.CutDelay : 10f - 0.02f, boss.attackWait, 0.001f);
    }

    [Theory]
    // heroine height above the boss: below 4 under it or more than 20 over it, the boss stands still
    [InlineData(-4f, false)]
    [InlineData(-3.9f, true)]
    [InlineData(20f, true)]
    [InlineData(20.1f, false)]
    public void It_ignores_a_heroine_4_or_more_below_or_over_20_above_it(float dy, bool counts)
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        // Both float in the middle of the arena, clear of its floor.
        arena.BossBody.GravityScale = 0f;
        // Sixteen apart sideways she is out of reach of the close cut, which would change the wait
        // too, so only the height matters.
        arena.BossBody.Position = new Vector2(8f, 566f);
        arena.HoldHeroine(new Vector3(-8f, 566f + dy, 0f));
        arena.Frames(1);
        var wait = boss.attackWait;
        arena.Frames(10);

        // Ten steps take off 0.2 when she counts; otherwise the wait does not move at all.
        Assert.Equal(counts ? wait - 10 * 0.02f : wait, boss.attackWait, 0.001f);
    }

    /// <summary>
    /// Early and late mean before and after the middle of the animation, where the blade starts to
    /// hurt.
    /// </summary>
    public enum Blade { Waiting, SlideUnderWay, CutEarly, CutLate, SwingEarly, SwingLate }

    [Theory]
    // boss3Event 0: she has not met it yet
    [InlineData(Blade.SlideUnderWay, 0, 0)]
    [InlineData(Blade.CutLate, 0, 0)]
    [InlineData(Blade.Waiting, 1, 0)]
    [InlineData(Blade.SlideUnderWay, 1, 1)]
    [InlineData(Blade.CutEarly, 1, 0)]
    [InlineData(Blade.CutLate, 1, 1)]
    [InlineData(Blade.SwingEarly, 1, 0)]
    [InlineData(Blade.SwingLate, 2, 1)]
    public void Its_slide_and_the_second_half_of_its_cut_and_swing_hurt_her_once_she_has_met_it(Blade blade, int boss3Event, int damage)
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        switch (blade)
        {
            case Blade.SlideUnderWay:
                arena.StepsUntil(() => boss.IsSliding, what: "the slide");
                break;
            // The cycle is held so that no slide breaks in, and the animation is started directly.
            // Waiting has no case, since the arena already starts that way.
            case Blade.CutEarly or Blade.CutLate or Blade.SwingEarly or Blade.SwingLate:
                boss.attackWait = HoldCycle;
                var state = blade is Blade.CutEarly or Blade.CutLate ? "Attack1" : "Attack2";
                arena.Animator.Play(state);
                var late = blade is Blade.CutLate or Blade.SwingLate;
                // The state is checked along with the time, because the time of the animation that
                // played before could pass the mark too. Stopping at 0.1 or 0.55 lands clearly on
                // either side of the middle.
                arena.StepsUntil(() => arena.State == state && arena.Animator.NormalizedTime >= (late ? 0.55f : 0.1f), what: state);
                break;
        }
        // Set last, so that the boss reaches each moment under the arena's own value of 1.
        arena.Player.boss3Event = boss3Event;

        Assert.Equal(damage, boss.CalcAttack(0));
        // Only argument 0 carries damage; 1 gives none even while the blade hurts.
        Assert.Equal(0, boss.CalcAttack(1));
    }

    [Fact]
    public void Its_slide_throws_her_back_over_it_its_sword_toward_the_middle_and_while_thrown_it_does_not_block_her()
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        Assert.True(boss.BlocksHeroine);
        arena.HoldHeroine(new Vector3(5f, 575f, 0f));
        // While it does not slide, her side of the middle decides: at x = 5 she is thrown left, at
        // -5 right.
        Assert.Equal(new Vector2(-10f, 5f), boss.CalcAttackVel(0));
        arena.HoldHeroine(new Vector3(-5f, 575f, 0f));
        Assert.Equal(new Vector2(10f, 5f), boss.CalcAttackVel(0));
        arena.Frames(1);
        // Asking for the throw also makes the boss stop blocking her, so that she can fly past it.
        Assert.False(boss.BlocksHeroine);

        arena.StepsUntil(() => boss.IsSliding, what: "the slide");
        Assert.False(boss.isRightDir);
        // The boss slides left and she is thrown right, against the slide. At x = -5 the sword
        // would throw her right as well, so the height of 10 instead of 5 is what marks the
        // slide's throw.
        Assert.Equal(new Vector2(10f, 10f), boss.CalcAttackVel(0));
        arena.StepsUntil(() => !boss.IsSliding, what: "the wall");
        arena.Frames(1);
        Assert.True(boss.BlocksHeroine);
    }

    [Theory]
    // her velocity, stunned, whether she bounces off (to y 8) and the boss takes a hit
    [InlineData(0f, -8f, false, true)]
    [InlineData(5f, -7f, false, true)]
    [InlineData(0f, -7.9f, false, false)]
    [InlineData(3f, 9f, false, false)]
    [InlineData(9f, 0f, false, false)]
    [InlineData(0f, -12f, true, false)]
    public void A_fast_dive_onto_it_bounces_her_and_takes_a_hit_that_plays_its_damage_animation(float vx, float vy, bool stunned, bool dive)
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        boss.attackWait = HoldCycle;
        if (stunned) arena.Player.invincibleTime = 1f;
        var vel = new Vector2(vx, vy);

        boss.CalcDamage(vel);
        // The bounce is asked for after the hit has been taken, and it changes only the vertical
        // speed.
        Assert.Equal(dive ? vel with { Y = Boss3Monster.BounceY } : vel, boss.VelDamage(vel));
        // The same dive a second time takes nothing more: 4 hit points are expected, not 3.
        boss.CalcDamage(vel);

        Assert.Equal(dive ? 4 : 5, boss.HP);
        arena.Frames(2);
        Assert.Equal(dive, arena.State == "Damage");
        // The remaining steps need a damage animation, which the slow, rising, level and stunned
        // cases never start.
        if (!dive) return;
        arena.StepsUntil(() => !boss.IsDamaging, what: "the end of the damage animation");
        Assert.Equal("Wait", arena.State);
    }

    public enum Busy { Waiting, Sliding, Swinging }

    [Theory]
    // what it is doing when she dives onto it, whether the dive takes a hit point
    [InlineData(Busy.Waiting, true)]
    [InlineData(Busy.Sliding, false)]
    [InlineData(Busy.Swinging, false)]
    public void Her_real_dive_onto_it_bounces_her_but_hurts_it_only_while_it_neither_slides_nor_swings(Busy busy, bool hurts)
    {
        using var arena = new Boss3Arena(5);
        var boss = arena.Boss;
        // Its blade and slide would stun her, and a stunned dive counts for nothing anyway.
        arena.Player.forceInvincible = true;
        if (busy == Busy.Sliding) arena.StepsUntil(() => boss.IsSliding, what: "the slide");
        else boss.attackWait = HoldCycle;
        if (busy == Busy.Swinging) arena.Animator.Play("Attack2");

        // Falling fast onto its head, keeping pace with it.
        var heroine = arena.Player.GetComponent<Rigidbody2D>()!;
        heroine.GravityScale = 2.5f;
        // At 14 a second she falls about 0.28 a step, so the gap of 3.2 closes within the 20 steps
        // allowed below.
        heroine.Position = new Vector2(boss.GetPosition().X, boss.GetPosition().Y + 3.2f);
        heroine.Velocity = new Vector2(arena.BossBody.Velocity.X, -14f);
        // She was falling, so an upward speed can be taken as the bounce; it is expected in all
        // three cases, unlike the hit.
        arena.StepsUntil(() => heroine.Velocity.Y > 0f, limit: 20, what: "the bounce off its head");

        Assert.Equal(hurts ? 4 : 5, boss.HP);
        Assert.Equal(hurts, boss.IsDamaging);
        if (busy != Busy.Sliding) return;
        // The slide goes on into the far wall and ends there as ever.
        arena.StepsUntil(() => !boss.IsSliding, limit: 40, what: "the slide to end at the wall");
        Assert.InRange(boss.GetPosition().X, Boss3Arena.LeftWallInside, Boss3Arena.LeftWallInside + 1.5f);
        // The speed must be exactly zero, so the bounce left no push on the boss.
        Assert.Equal(Vector2.Zero, arena.BossBody.Velocity);
    }

    /// <summary>
    /// Lets Assert.Equal accept positions within eps of each other, since a block at rest under
    /// physics does not lie at an exact coordinate.
    /// </summary>
    private sealed class NearVector(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= eps;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
