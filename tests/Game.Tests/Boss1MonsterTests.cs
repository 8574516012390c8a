/*
 * Steps the boss through the physics of a closed arena and checks its charges, stuns, damage,
 * death and recovery. The constructor builds the walls, parks the heroine out of reach, spawns the
 * boss and sets the fight to state 1; xUnit creates a new instance for each test, so no fight
 * leaks into the next. HeroineAt places her once, HoldHeroine pins her again before each step
 * until a condition holds, and StunAgainst uses that to lure the boss into a wall. From there
 * tests step frames or call the boss's damage and attack methods directly, then read its counters,
 * body and animation state.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>
/// The first boss in a test arena far below the stage, with "Boss1Wall" walls: when it charges, what ends a charge,
/// the stun and the strikes that count in it, its attacks, its death and the victory, pauses and aiming, the continue.
/// </summary>
public sealed class Boss1MonsterTests : IDisposable
{
    /// <summary>
    /// Distance from the arena's middle to each wall's inner face: the blocks are 1 wide and
    /// centred at 10.5, so their faces are at -10 and 10.
    /// </summary>
    private const float WallX = 10f;
    /// <summary>
    /// One call of Frames(1) counts as a fiftieth of a second; durations in seconds are multiplied
    /// by this to get steps.
    /// </summary>
    private const int StepsPerSecond = 50;
    private readonly PlayScene _play = new();
    private readonly Boss1Monster _boss;

    public Boss1MonsterTests()
    {
        TestActors.Arena(_play);
        foreach (var side in new[] { -1f, 1f })
            TestActors.Block(_play, new Vector3(side * (WallX + 0.5f), TestActors.ArenaFloor + 10f, 0), new Vector2(1, 20), "Boss1Wall");
        // Out of its sight until a test places her.
        HeroineAt(-6, -8);
        _boss = TestActors.Spawn<Boss1Monster>(_play, "Boss1", new Vector3(Boss1Monster.RecoverX, TestActors.ArenaFloor + 2f, 0));
        // Her reference to the boss and state 1 together stand for a fight under way; the victory
        // tests wait for the state to become 2.
        _play.Player.boss1 = _boss;
        _play.Player.boss1State = 1;
        _play.Frames(5);
    }

    public void Dispose() => _play.Dispose();

    private Animator Animator => _boss.GetComponentInChildren<Animator>()!;
    private string? State => Animator.CurrentStateName;
    private Rigidbody2D Body => _boss.GetComponent<Rigidbody2D>()!;

    /// <summary>Puts the heroine, held still in the air, at an offset from the boss.</summary>
    private void HeroineAt(float dx, float dy)
    {
        // The constructor calls this before the boss exists, so the offset then counts from the
        // point where it will be spawned.
        var at = (_boss?.Transform.Position ?? new Vector3(Boss1Monster.RecoverX, TestActors.ArenaFloor + 2f, 0)) + new Vector3(dx, dy, 0);
        // Gravity stays off after this call, so a velocity given to her later carries her in a
        // straight line.
        _play.PlayerBody.GravityScale = 0f;
        _play.PlayerBody.Velocity = Vector2.Zero;
        _play.Player.Transform.Position = at with { Z = 0f };
    }

    /// <summary>Steps while the heroine is held at an absolute point, until <paramref name="until"/> holds (at most <paramref name="limit"/> steps).</summary>
    private int HoldHeroine(Vector2 at, Func<bool> until, int limit = 20 * StepsPerSecond)
    {
        for (var i = 0; i < limit; i++)
        {
            // Checked before each step, so a condition that already holds returns 0 with no frame
            // run. A return of limit doesn't say whether the condition was met, so callers assert
            // the outcome themselves.
            if (until()) return i;
            // Pinned again before each step, because a hit or a throw in the last one may have
            // moved her.
            _play.PlayerBody.Velocity = Vector2.Zero;
            _play.Player.Transform.Position = new Vector3(at, 0f);
            _play.Frames(1);
        }
        return limit;
    }

    /// <summary>She hovers above its charge on one side until it has run into the wall there and lies stunned.</summary>
    private void StunAgainst(float side)
    {
        // At 3.5 above she is inside the height of 4 at which it charges, yet high enough for the
        // charge to pass beneath her.
        var above = new Vector2(side * 6f, _boss.Transform.Position.Y + 3.5f);
        HoldHeroine(above, () => State == "Damage");
        // Fails here if the hold ran out its 20 seconds, rather than later in the calling test.
        Assert.Equal("Damage", State);
    }

    /// <summary>
    /// The cases sit on both limits. At dy -4 the wait doesn't run and at -3.99 it does; at dy 4 it
    /// charges and at 4.01 the wait runs out with no charge. With dx 0 it faces right.
    /// </summary>
    [Theory]
    [InlineData(-6f, -4f, false, false, false)]
    [InlineData(-6f, -3.99f, true, true, false)]
    [InlineData(6f, 4f, true, true, true)]
    [InlineData(0f, 3.5f, true, true, true)]
    [InlineData(-6f, 4.01f, true, false, false)]
    public void It_counts_its_wait_only_when_she_is_less_than_four_below_and_charges_only_at_its_height_toward_her(
        float dx, float dy, bool counts, bool charges, bool facesRight)
    {
        var at = new Vector2(_boss.Transform.Position.X + dx, _boss.Transform.Position.Y + dy);
        // The condition never holds, so this runs all 110 steps, or 2.2 seconds.
        HoldHeroine(at, () => false, limit: 110);

        Assert.Equal(charges, State is "WindUp" or "Dash");
        // Where no charge began, the wait separates the two reasons: run down to zero or less at
        // dy 4.01, still above zero at dy -4.
        if (!charges) Assert.Equal(counts, _boss.attackWait <= 0f);
        Assert.Equal(facesRight, _boss.isRightDir);
    }

    [Fact]
    public void A_charge_into_a_wall_stuns_it_on_its_back_and_the_next_waits_a_second()
    {
        StunAgainst(-1f);
        _play.Frames(5);

        Assert.False(_boss.IsCharging);
        Assert.Equal(Boss1Monster.OnItsBack, _boss.TargetRotation.X);
        // Its picture's up now points down.
        Assert.True(Vector3.Transform(Vector3.UnitY, Animator.Transform.Rotation).Y < -0.99f);
        // Exactly the full wait five frames into the stun, so it doesn't run down while the boss
        // lies there.
        Assert.Equal(Boss1Monster.WaitAfterStun, _boss.attackWait);
        Assert.InRange(_boss.Transform.Position.X, -WallX, -WallX + 2.5f);
    }

    [Fact]
    public void A_charge_that_meets_her_ends_without_a_stun_and_the_next_waits_three_seconds()
    {
        // Two holds are needed because IsCharging is false before the charge as well as after it:
        // the first ends when the charge starts, the second when it ends.
        HoldHeroine(new Vector2(-3f, _boss.Transform.Position.Y - 0.5f), () => _boss.IsCharging);
        // She stands in its way until it meets her.
        HoldHeroine(new Vector2(-3f, _boss.Transform.Position.Y - 0.5f), () => !_boss.IsCharging, limit: StepsPerSecond);
        Assert.False(_boss.IsCharging);
        Assert.Equal(Boss1Monster.WaitAfterRammingHer, _boss.attackWait);

        // Eight below is past the limit of 4, so no new charge can start during the second that
        // follows.
        HeroineAt(0, -8);
        _play.Frames(StepsPerSecond);
        Assert.Equal("Wait", State);
        Assert.Equal(0f, _boss.TargetRotation.X);
    }

    [Fact]
    public void From_the_wall_it_lay_against_it_charges_away_to_the_other_wall()
    {
        StunAgainst(-1f);
        // Waits out the first stun. Without this the next hold would return at once, as the state
        // is still "Damage" from the left wall.
        HoldHeroine(new Vector2(6f, _boss.Transform.Position.Y + 3.5f), () => State == "Wait");
        HoldHeroine(new Vector2(6f, _boss.Transform.Position.Y + 3.5f), () => State == "Damage");

        Assert.Equal("Damage", State);
        Assert.True(_boss.isRightDir);
        Assert.InRange(_boss.Transform.Position.X, WallX - 2.5f, WallX);
    }

    [Fact]
    public void It_blinks_red_only_in_the_last_second_of_its_stun()
    {
        StunAgainst(-1f);
        HeroineAt(0, -8);
        var sprite = Animator.GetComponent<SpriteRenderer>()!;
        var tinted = new List<bool>();
        // The cap of seven seconds lies beyond the six-second stun and ends the loop even if the
        // boss never gets up.
        while (State == "Damage" && tinted.Count < 7 * StepsPerSecond)
        {
            _play.Frames(1);
            tinted.Add(sprite.Color != Engine.Color.White);
        }

        // Counts the warning time back from the end, with two frames of slack. With 300 samples
        // and a warning of one second, samples 0 to 247 must be untinted.
        var warnFrom = tinted.Count - (int)(BossAgent.GetUpWarningTime * StepsPerSecond) - 2;
        Assert.DoesNotContain(true, tinted.Take(warnFrom));
        var lastSecond = tinted.Skip(warnFrom).ToList();
        // A blink is neither steady nor absent: of 52 samples, between 17 and 34 must be tinted.
        Assert.InRange(lastSecond.Count(t => t), lastSecond.Count / 3, lastSecond.Count * 2 / 3);
        _play.Frames(1);
        Assert.Equal(Engine.Color.White, sprite.Color);
    }

    [Fact]
    public void The_stun_lasts_six_seconds_then_it_hops_up_and_rolls_back()
    {
        StunAgainst(-1f);
        HeroineAt(0, -8);
        // Brackets the end of the stun: still down after 297 steps, upright and rising after 302.
        _play.Frames(6 * StepsPerSecond - 3);
        Assert.Equal("Damage", State);

        _play.Frames(5);
        Assert.Equal(0f, _boss.TargetRotation.X);
        Assert.True(Body.Velocity.Y > 0f);
        _play.Frames(2);
        Assert.Equal("Wait", State);
    }

    [Fact]
    public void Outside_a_stun_her_strike_does_nothing_to_it_nor_to_her_flight_and_the_spikes_hurt_her()
    {
        var vel = new Vector2(6, -3);
        _boss.CalcDamage(vel);

        Assert.Equal(_boss.MaxHP, _boss.HP);
        // VelDamage returns the velocity she leaves with; outside a stun that is the one she came
        // with.
        Assert.Equal(vel, _boss.VelDamage(vel));
        Assert.Equal(1, _boss.CalcAttack(0));
    }

    [Fact]
    public void In_a_stun_only_her_first_strike_takes_a_hit_point_both_bounce_her_and_the_next_stun_takes_another()
    {
        StunAgainst(-1f);
        var vel = new Vector2(6, -3);

        _boss.CalcDamage(vel);
        var first = _boss.VelDamage(vel);
        _boss.CalcDamage(vel);
        var second = _boss.VelDamage(vel);

        // Her (6, -3) becomes (-6, 8): x changes sign and y is set to 8 whatever it was. Both
        // strikes bounce her, though only one hit point is gone.
        Assert.Equal((_boss.MaxHP - 1, new Vector2(-6, 8), new Vector2(-6, 8)), (_boss.HP, first, second));
        Assert.Equal(Boss1Monster.StunAfterHit, _boss.damageWait);

        // The hit cuts the stun short.
        HeroineAt(0, -8);
        // The two extra steps cover the rounding down and the step in which it gets up.
        _play.Frames((int)(Boss1Monster.StunAfterHit * StepsPerSecond) + 2);
        Assert.Equal("Wait", State);

        // A new stun lets a strike count again, so three strikes over two stuns take two hit
        // points.
        StunAgainst(1f);
        _boss.CalcDamage(vel);
        Assert.Equal(_boss.MaxHP - 2, _boss.HP);
    }

    [Fact]
    public void Her_dive_into_it_in_a_stun_takes_a_hit_point_and_throws_her_back_the_way_she_came()
    {
        StunAgainst(-1f);
        // It lies against the left wall: she comes down on it from the right.
        var dive = new Vector2(-6, -6);
        HeroineAt(2.5f, 2.5f);
        // Set after HeroineAt, which zeroes her velocity. From (2.5, 2.5) at (-6, -6) she heads
        // straight for its centre at 0.12 per step on each axis, about 21 steps at most, well
        // within the 50 allowed.
        _play.PlayerBody.Velocity = dive;

        var steps = 0;
        while (_boss.HP == _boss.MaxHP && steps++ < 50) _play.Frames(1);

        Assert.Equal(_boss.MaxHP - 1, _boss.HP);
        // Her x turned about (less the air drag of the step), thrown up at 8.
        var thrown = _play.PlayerBody.Velocity;
        Assert.InRange(thrown.X, -dive.X * 0.99f, -dive.X);
        Assert.Equal(8f, thrown.Y);
    }

    /// <summary>
    /// 0.1 seconds is 5 frames, too soon for a second effect; 0.4 seconds is 20 frames, and the
    /// first effect must still be live then for the count to reach 2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.4f, 2)]
    public void The_hit_effects_of_her_strikes_play_at_most_every_three_tenths_of_a_second(float between, int effects)
    {
        StunAgainst(-1f);
        HeroineAt(0, -8);
        _play.Frames(StepsPerSecond);
        _boss.VelDamage(Vector2.One);
        _play.Frames((int)(between * StepsPerSecond));
        _boss.VelDamage(Vector2.One);

        Assert.Equal(effects, _play.Runtime.Effects.Live.Count(h => h.Name == "damage01"));
    }

    [Fact]
    public void A_heroine_without_hit_points_takes_none_from_it()
    {
        // Stunned first, so that her missing hit points are the only reason the strike doesn't
        // count.
        StunAgainst(-1f);
        _play.Player.HP = 0;
        _boss.CalcDamage(new Vector2(6, -3));
        Assert.Equal(_boss.MaxHP, _boss.HP);
    }

    /// <summary>
    /// Area 0 is the spikes and 1 the body; 2 shows that an unknown area does no damage. Where the
    /// damage is 0 the throw isn't checked.
    /// </summary>
    public static TheoryData<string, int, int, float, float> Attacks => new()
    {
        // state, attack area, damage, throw when she is left of the arena's middle (x, y)
        { "Wait", 0, 1, 10, 5 },
        { "Wait", 1, 0, 0, 0 },
        { "Dash", 0, 1, 10, 5 },
        { "Dash", 1, 1, 10, 15 },
        { "Damage", 0, 0, 0, 0 },
        { "Damage", 1, 0, 0, 0 },
        { "Wait", 2, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void The_spikes_hurt_her_unless_it_is_stunned_and_the_body_only_in_a_charge(string state, int area, int damage, float throwX, float throwY)
    {
        // Facing −x: the charging body throws her toward +x; she is left of the middle, so the spikes throw her toward +x.
        Animator.Play(state);
        Assert.Equal(damage, _boss.CalcAttack(area));
        if (damage > 0) Assert.Equal(new Vector2(throwX, throwY), _boss.CalcAttackVel(area));
    }

    [Fact]
    public void The_throws_turn_with_her_side_of_the_arena_and_with_its_facing()
    {
        // The offset cancels the boss's own x, which puts her at x 3, right of the arena's middle.
        HeroineAt(-_boss.Transform.Position.X + 3f, 10f);
        _boss.isRightDir = true;
        Assert.Equal((new Vector2(-10, 5), new Vector2(-10, 15)), (_boss.CalcAttackVel(0), _boss.CalcAttackVel(1)));
    }

    [Fact]
    public void Its_last_hit_stops_and_shakes_the_picture_and_its_fall_is_cheered_with_a_burst_and_a_banner()
    {
        _boss.HP = 1;
        StunAgainst(-1f);
        HeroineAt(0, -8);
        _boss.CalcDamage(new Vector2(6, -3));
        // The hit itself holds the picture and shakes the camera.
        Assert.Equal((MainSceneController.BossHitStopFrames, MainSceneController.BossHitShakeTime), (_play.Controller.hitStopFrames, _play.Controller.shakeTime));
        var banner = _play.Runtime.Find("/CanvasBase/" + MainSceneController.BannerPath)!;
        // One step short of the end of the dying time, so neither banner nor burst may show yet.
        _play.Frames(Boss1Monster.DeathSteps - 1);
        Assert.Equal(0f, banner.GetComponent<UIRect>()!.Alpha);
        Assert.DoesNotContain(_play.Runtime.Effects.Live, h => h.Name == MainSceneController.CelebrationEffect);

        _play.Frames(15);
        Assert.Equal(2, _play.Player.boss1State);
        var burst = Assert.Single(_play.Runtime.Effects.Live, h => h.Name == MainSceneController.CelebrationEffect);
        Assert.True(Vector3.Distance(_play.Player.GetPosition() + MainSceneController.CelebrationRise, burst.Position) < 1f);
        Assert.True(banner.GetComponent<UIRect>()!.Alpha > 0.99f);
        // The boss and clear texts share one banner, so exactly the right one must be switched on.
        Assert.True(banner.Transform.Children.Single(c => c.GameObject.Name == MainSceneController.BossBannerText).GameObject.ActiveSelf);
        Assert.False(banner.Transform.Children.Single(c => c.GameObject.Name == MainSceneController.ClearBannerText).GameObject.ActiveSelf);

        _play.Frames(3 * StepsPerSecond);
        Assert.Equal(0f, banner.GetComponent<UIRect>()!.Alpha);
        // Cheered once: the burst is over and none follows.
        Assert.DoesNotContain(_play.Runtime.Effects.Live, h => h.Name == MainSceneController.CelebrationEffect);
    }

    [Fact]
    public void Beaten_it_hurts_no_more_lies_dying_for_three_seconds_and_then_hands_the_fight_back_to_her_once()
    {
        _boss.HP = 1;
        StunAgainst(-1f);
        HeroineAt(0, -8);
        _boss.CalcDamage(new Vector2(6, -3));

        Assert.True(_boss.isDead);
        // No frame has run since the blow, so the countdown still holds its full value.
        Assert.Equal(Boss1Monster.DeathSteps, _boss.deadCtr);
        Assert.True(Animator.GetBool("IsDead"));
        Assert.Equal((0, 0), (_boss.CalcAttack(0), _boss.CalcAttack(1)));

        // Counting down one per frame, deadCtr has now reached DeathTurnStep: the boss is turned
        // and upright, but the fight is still in state 1. The remaining DeathTurnStep frames
        // finish it.
        _play.Frames(Boss1Monster.DeathSteps - Boss1Monster.DeathTurnStep);
        Assert.True(_boss.isRightDir);
        Assert.Equal(0f, _boss.TargetRotation.X);
        Assert.Equal(1, _play.Player.boss1State);

        _play.Frames(Boss1Monster.DeathTurnStep);
        Assert.Equal(2, _play.Player.boss1State);
        Assert.Equal(BodyType2D.Kinematic, Body.BodyType);
        Assert.Equal("Dead", State);
        var exit = _play.Runtime.Find("Boss1Warp", includeInactive: true)!;
        Assert.True(exit.ActiveSelf);

        // Nothing more happens: the victory does not come again.
        exit.SetActive(false);
        _play.Frames(StepsPerSecond);
        Assert.False(exit.ActiveSelf);
    }

    [Fact]
    public void A_pause_in_its_death_holds_the_countdown_where_it_was()
    {
        _boss.HP = 1;
        StunAgainst(-1f);
        HeroineAt(0, -8);
        _boss.CalcDamage(Vector2.One);
        _play.Frames(30);
        var left = _boss.deadCtr;

        _play.Controller.isPause = true;
        _play.Frames(StepsPerSecond);
        Assert.Equal(left, _boss.deadCtr);

        _play.Controller.isPause = false;
        _play.Frames(10);
        Assert.Equal(left - 10, _boss.deadCtr);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pause_or_aiming_in_a_charge_holds_it_and_the_charge_goes_on_as_it_was(bool pause)
    {
        // The speed check makes sure the charge is really moving before it is held.
        HoldHeroine(new Vector2(-6f, _boss.Transform.Position.Y + 3.5f), () => _boss.IsCharging && Body.Velocity.X < -1f);
        var before = _boss.Transform.Position;

        if (pause) _play.Controller.isPause = true;
        else _play.Controller.isCalcMode = true;
        _play.Frames(StepsPerSecond);
        // Held where it was (aiming puts it back to where its last free step began).
        Assert.Equal(before.X, _boss.Transform.Position.X, 0.5f);
        Assert.Equal(0f, Animator.Speed);
        // Taken after the hold has set in: the check above allows for a shift of half a unit,
        // while from here on the position must not change at all.
        var held = _boss.Transform.Position;
        _play.Frames(10);
        Assert.Equal(held, _boss.Transform.Position);

        // Clears both flags, whichever of them this case set.
        _play.Controller.isPause = _play.Controller.isCalcMode = false;
        _play.Frames(2);
        // At charging speed again (less the floor's friction of one step).
        Assert.InRange(Body.Velocity.X, -Boss1Monster.ChargeSpeed, -0.95f * Boss1Monster.ChargeSpeed);
        Assert.True(_boss.Transform.Position.X < held.X);
        Assert.Equal(1f, Animator.Speed);
    }

    [Fact]
    public void After_her_continue_it_is_back_at_its_post_with_full_hit_points_and_waits_four_seconds_to_charge()
    {
        // Weakens it, turns it and moves it 7 to the left, so that each value checked after the
        // recovery has something to undo.
        _boss.HP = 1;
        _boss.isRightDir = true;
        _boss.Transform.Position += new Vector3(-7f, 0, 0);
        _play.Frames(StepsPerSecond);

        // Called on the heroine, not on the boss: her continue is what has to reset it.
        _play.Player.Recover();

        Assert.Equal((_boss.MaxHP, false, false), (_boss.HP, _boss.isDead, _boss.isRightDir));
        Assert.Equal(Boss1Monster.RecoverX, _boss.Transform.Position.X);
        var at = new Vector2(-6f, _boss.Transform.Position.Y);
        // Held at its own height, she lets the wait run from the first step, so the returned step
        // count measures the wait itself.
        var waited = HoldHeroine(at, () => State != "Wait", limit: 6 * StepsPerSecond);
        // The cast applies to the wait before the multiplication: 4 times 50 gives 200, and 200 to
        // 202 steps are accepted.
        var fourSeconds = (int)Boss1Monster.WaitAfterRecover * StepsPerSecond;
        Assert.InRange(waited, fourSeconds, fourSeconds + 2);
    }
}
