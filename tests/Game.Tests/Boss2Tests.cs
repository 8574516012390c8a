/*
 * Drives the second boss through a small test arena and checks it by stepping the scene and
 * reading the state it exposes. A test usually places the heroine with HeroineAt, spawns the boss
 * with Boss, and then moves on with StepsUntil, whose return value doubles as the measured length
 * of a phase. Boss and heroine live in the same scene, and her height relative to the boss decides
 * whether its cycle runs, so her place is part of the setup even where she takes no part. Dives
 * are mostly played by calling CalcDamage and then VelDamage directly; one test lets physics bring
 * them together.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The second boss in a test arena: its hide-and-show cycle, its attacks, her dives, its death, pauses and her continue.</summary>
public sealed class Boss2Tests : IDisposable
{
    /// <summary>
    /// Turns seconds into the steps that Steps and StepsUntil count, so three seconds are 150
    /// steps.
    /// </summary>
    private const int StepsPerSecond = 50;
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case sees a boss, an arm or a pause
    /// left in this scene by another.
    /// </summary>
    private readonly PlayScene _play = new();

    public Boss2Tests() => TestActors.Arena(_play);

    public void Dispose() => _play.Dispose();

    private static float Floor => TestActors.ArenaFloor;
    private PlayerAgent Heroine => _play.Player;

    /// <summary>A boss with <paramref name="hp"/> of 5 hit points at x = <paramref name="x"/>, its flower's base on the arena floor or <paramref name="lift"/> above it.</summary>
    private Boss2Monster Boss(int hp, float x = 0f, float lift = 0f) =>
        TestActors.Spawn<Boss2Monster>(_play, "Boss2", new Vector3(x, BossY + lift, 0), b => { b.MaxHP = 5; b.HP = hp; });

    /// <summary>The boss's middle, over the arena floor.</summary>
    private static float BossY => Floor + 2.75f;
    /// <summary>
    /// HeroineAt switches her gravity off, so a test that needs her to fall or be thrown has to set
    /// this after calling it.
    /// </summary>
    private const float HeroineGravity = 2.5f;

    /// <summary>She hangs still at <paramref name="x"/>, <paramref name="dy"/> above the middle of a boss on the floor (by default standing there), out of harm unless asked.</summary>
    private void HeroineAt(float x, float dy = -1.95f, bool protectedFromArms = true)
    {
        // With neither gravity nor speed she keeps her height through hundreds of steps, and a
        // boss's cycle depends on that height.
        _play.PlayerBody.GravityScale = 0f;
        _play.PlayerBody.Velocity = Vector2.Zero;
        // The height is counted from a boss on the floor. The default puts her at 2.75 - 1.95 =
        // 0.8 over the floor; for a lifted boss the caller must add the lift to dy.
        Heroine.Transform.Position = new Vector3(x, BossY + dy, 0);
        Heroine.forceInvincible = protectedFromArms;
    }

    private static Animator Anim(Boss2Monster boss) => boss.GetComponentInChildren<Animator>()!;
    private static string? State(Boss2Monster boss) => Anim(boss).CurrentStateName;
    /// <summary>
    /// The collider tells more than the animation state: a hit switches it off at once while the
    /// animator is still in "Wait".
    /// </summary>
    private static bool BodyShown(Boss2Monster boss) => boss.GetComponent<PolygonCollider2D>()!.Enabled;

    /// <summary>Runs steps until <paramref name="done"/> (at most <paramref name="limit"/>) and returns how many it took.</summary>
    private int StepsUntil(Func<bool> done, int limit = 600)
    {
        // The condition is tested before the first step, so one that already holds gives 0. It may
        // still come true on the last allowed step; only a further step past the limit fails the
        // test.
        var steps = 0;
        while (!done())
        {
            Assert.True(steps++ < limit, "timed out");
            _play.Frames(1);
        }
        return steps;
    }

    private void Steps(int count) => _play.Frames(count);

    [Theory]
    // hit points, rises through "Appear", steps waiting before the attack, steps hidden after the attack
    [InlineData(5, true, 50, 97)]
    [InlineData(4, true, 50, 97)]
    [InlineData(3, false, 0, 97)]
    [InlineData(2, false, 0, 47)]
    [InlineData(1, false, 0, 47)]
    public void It_hides_two_seconds_first_then_shows_itself_waits_attacks_and_hides_again_sooner_the_weaker_it_is(int hp, bool rises, int waitSteps, int hideSteps)
    {
        // Far to the left and protected, she stays within the heights at which the cycle runs, and
        // the arms cannot disturb the timing.
        HeroineAt(-9f);
        var boss = Boss(hp);
        Assert.Equal("Hide", State(boss));
        Assert.False(BodyShown(boss));

        // The first hiding lasts about 100 steps, two seconds, at whatever hit points; only the
        // later ones get shorter.
        var hidden = StepsUntil(() => State(boss) != "Hide");
        Assert.InRange(hidden, 99, 102);
        // StepsUntil stops on the very step that leaves "Hide", so this sees the first state after
        // it, before "Appear" could have passed.
        Assert.Equal(rises, State(boss) == "Appear");
        Assert.True(BodyShown(boss));
        Assert.Equal(Boss2Monster.ShownScale, boss.destScale);

        StepsUntil(() => State(boss) == "Wait");
        // Counted from the first step seen in "Wait". At 3 hit points or fewer the expected wait
        // is 0, so the attack must follow within two steps.
        var waited = StepsUntil(() => State(boss) == "Attack");
        Assert.InRange(waited, waitSteps, waitSteps + 2);

        StepsUntil(() => State(boss) == "Hide");
        Assert.False(BodyShown(boss));
        Assert.Equal(Boss2Monster.HiddenScale, boss.destScale);
        // Counting starts when "Hide" is first seen after the attack: 97 to 99 steps at 3 hit
        // points or more, 47 to 49 below that.
        var hiddenAgain = StepsUntil(() => State(boss) != "Hide");
        Assert.InRange(hiddenAgain, hideSteps, hideSteps + 2);
    }

    [Theory]
    // her height above the boss's middle, whether its cycle runs
    [InlineData(-4f, false)]
    [InlineData(-3.9f, true)]
    [InlineData(20f, true)]
    [InlineData(20.1f, false)]
    public void It_shows_itself_only_while_she_is_less_than_4_below_and_at_most_20_above(float dy, bool runs)
    {
        // Lifted, so that she can hang below it clear of the floor.
        HeroineAt(-9f, dy + 6f);
        // The lift cancels the 6 added to her height. For dy = -4 she hangs at BossY + 2 and the
        // boss at BossY + 6, which leaves her exactly 4 below it, the first height that no longer
        // counts.
        var boss = Boss(5, lift: 6f);
        // 150 steps are well past the two seconds of the first hiding, yet too few for a boss at 5
        // hit points to wait, attack and hide again. "Hide" here therefore means that the cycle
        // never started.
        Steps(3 * StepsPerSecond);
        Assert.Equal(runs, State(boss) != "Hide");
    }

    [Fact]
    public void A_strike_under_way_completes_and_withdraws_when_she_leaves_its_reach_but_the_boss_then_stays_put()
    {
        HeroineAt(-3f);
        var boss = Boss(4);
        // At 4 hit points an attack sweeps two columns, so the second arm moving means that the
        // strike is well under way.
        StepsUntil(() => boss.arms[1].isMoving);
        // 25 above is beyond the 20 at which the boss still takes notice of her.
        HeroineAt(-3f, dy: 25f);
        StepsUntil(() => !boss.arms[1].isMoving);
        // A column's arm has finished its strike when its local height is 0.
        Assert.Equal(0f, boss.arms[1].Transform.LocalPosition.Y, 3);
        StepsUntil(() => boss.arms[1].Transform.LocalPosition.X == Boss2Arm.OutOfSight && !boss.arms[1].isMoving);
        // Its wait before an attack is only one second at 4 hit points, so still being in "Wait"
        // after five shows that the cycle is held.
        Steps(5 * StepsPerSecond);
        Assert.Equal("Wait", State(boss));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Hidden_at_4_hit_points_or_fewer_it_drifts_between_minus_5_and_5(int hp, bool drifts)
    {
        // Ten below the boss she keeps the cycle from leaving "Hide", so the drift can be watched
        // for as long as needed.
        HeroineAt(-9f, dy: -10f);
        var boss = Boss(hp);
        var xs = new List<float>();
        // At 0.25 a step it takes 20 steps from the middle to one end and 40 more to the other, so
        // 120 steps cover both ends and the way back.
        for (var i = 0; i < 120; i++)
        {
            Steps(1);
            Assert.Equal("Hide", State(boss));
            xs.Add(boss.GetPosition().X);
        }
        if (drifts)
        {
            Assert.Equal(-5f, xs.Min(), 3);
            Assert.Equal(5f, xs.Max(), 3);
            // The pairs around each turn are included, so the boss neither rests at an end nor
            // takes a shortened step there.
            Assert.All(xs.Zip(xs.Skip(1)), p => Assert.Equal(0.25f, MathF.Abs(p.Second - p.First), 3));
        }
        else Assert.All(xs, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void At_1_hit_point_it_marks_a_column_under_her_a_random_one_a_row_through_her_and_a_random_row_then_sweeps_and_withdraws_them()
    {
        HeroineAt(-2f, dy: -1.5f);
        var boss = Boss(1, x: 1f);
        // At this count the lanes are drawn and marked but the arms still stand at their waiting
        // places, so both have to be read now.
        StepsUntil(() => boss.attackCtr == Boss2Monster.StrikeCtr);
        // Lanes are offsets from the boss: two columns first, then two rows. Had it come out at x
        // = 1, the column under her at -2 would be lane -3.
        var lanes = boss.attackPos;
        // Hidden it drifted; the column is under her wherever it came out.
        Assert.Equal(-2f - boss.Transform.LocalPosition.X, lanes[0], 3);
        Assert.Equal(-1.5f, lanes[2], 3);
        // ToList fixes the numbers now; the marks and arms move on during the steps below.
        var marks = boss.dangerAreas.Select(a => (a.LocalPosition.X, a.LocalPosition.Y, a.LocalEulerAngles.Z)).ToList();
        var waiting = boss.arms.Select(a => (a.Transform.LocalPosition.X, a.Transform.LocalPosition.Y, a.Transform.LocalEulerAngles.Z)).ToList();
        for (var i = 0; i < 2; i++)
        {
            // A column is marked upright through the lane; its arm waits deep below it.
            AssertNear((lanes[i], 0f, 90f), marks[i]);
            AssertNear((lanes[i] + Boss2Monster.ArmOffset, Boss2Monster.ArmStartDepth, 0f), waiting[i]);
            // A row is marked flat at its height; its arm waits turned, far to the right.
            AssertNear((0f, lanes[i + 2], 0f), marks[i + 2]);
            AssertNear((Boss2Monster.ArmStartX, lanes[i + 2] + Boss2Monster.ArmOffset, 90f), waiting[i + 2]);
        }

        StepsUntil(() => boss.attackCtr == Boss2Monster.DoneCtr);
        // Twenty steps let the last arm finish its eight-step move, yet end well before the second
        // after which the arms withdraw.
        Steps(20);
        var struck = boss.arms.Select(a => a.Transform.LocalPosition).ToList();
        // Rounded, because comparing whole sequences would otherwise demand exactly equal floats.
        Assert.Equal([0f, 0f], struck.Take(2).Select(p => MathF.Round(p.Y, 3)));
        Assert.Equal([0f, 0f], struck.Skip(2).Select(p => MathF.Round(p.X, 3)));
        Assert.All(boss.dangerAreas, a => Assert.Equal(Boss2Arm.OutOfSight, a.LocalPosition.X));

        // A second after the last strike they withdraw, in the arms' eight steps.
        var withdrawn = 20 + StepsUntil(() => boss.arms.All(a => a.Transform.LocalPosition.X == Boss2Arm.OutOfSight && !a.isMoving));
        Assert.InRange(withdrawn, StepsPerSecond + Boss2Arm.MoveSteps - 1, StepsPerSecond + Boss2Arm.MoveSteps + 1);
        Assert.All(boss.arms.Take(2), a => Assert.Equal(-Boss2Arm.OutOfSight, a.Transform.LocalPosition.Y, 3));
        // The row arms waited turned by 90 degrees, so this shows that withdrawing also turns them
        // upright for the next attack.
        Assert.All(boss.arms, a => Assert.Equal(0f, a.Transform.LocalEulerAngles.Z, 3));
    }

    private static void AssertNear((float X, float Y, float Z) expected, (float X, float Y, float Z) actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }

    [Fact]
    public void At_4_hit_points_one_column_falls_under_her_and_the_other_never_within_1_5_of_her()
    {
        var boss = Boss(4);
        // One boss goes through five whole cycles, so each position is tested against another
        // random column and another place in its drift.
        foreach (var x in new[] { -5.5f, -1f, 0.5f, 3f, 4.75f })
        {
            // Above it, where the drifting boss cannot push her when it comes out.
            HeroineAt(x, dy: 8f);
            StepsUntil(() => boss.attackCtr == Boss2Monster.StrikeCtr, limit: 800);
            Assert.Equal(x - boss.Transform.LocalPosition.X, boss.attackPos[0], 3);
            // Adding the boss's x turns the offset back into a column of the arena. With her at
            // 0.5 this rules out columns 0 and 1, while -1 and 2, exactly 1.5 away, are allowed.
            Assert.True(MathF.Abs(boss.attackPos[1] + boss.Transform.LocalPosition.X - x) >= 1.5f);
            // Without this the next round would find the counter still at the strike, stop at once
            // and compare the old lanes with her new position.
            StepsUntil(() => State(boss) == "Hide");
        }
    }

    [Fact]
    public void The_marks_are_harmless_and_the_arm_sweeping_her_lane_hurts_and_throws_her_toward_the_middle()
    {
        HeroineAt(2f, protectedFromArms: false);
        // Set after HeroineAt, which zeroes it; here she has to behave as a falling body when she
        // is thrown.
        _play.PlayerBody.GravityScale = HeroineGravity;
        var boss = Boss(4);
        StepsUntil(() => boss.attackCtr == Boss2Monster.StrikeCtr);
        // The marks already lie over her lane at this moment and have cost her nothing.
        Assert.Equal(3, Heroine.HP);
        StepsUntil(() => Heroine.HP < 3, limit: 60);
        Assert.Equal(2, Heroine.HP);
        Assert.True(Heroine.GetComponent<Rigidbody2D>()!.Velocity.X < 0f, "thrown toward the middle");
        // Her side of the middle sets the direction: right of it she is thrown left, and at x =
        // -0.1 the same speed points right.
        Assert.Equal(new Vector2(-10f, 5f), boss.CalcAttackVel(0));
        Heroine.Transform.Position = Heroine.Transform.Position with { X = -0.1f };
        Assert.Equal(new Vector2(10f, 5f), boss.CalcAttackVel(3));
    }

    private Boss2Monster ShownBoss(int hp)
    {
        HeroineAt(-9f);
        var boss = Boss(hp);
        // This returns on the first step in "Wait", when the body can be hit but the picture may
        // still be growing.
        StepsUntil(() => State(boss) == "Wait");
        return boss;
    }

    [Theory]
    // her velocity, whether it takes a hit point, her velocity after
    [InlineData(0f, -8f, true, 0f, 8f)]
    [InlineData(0f, -7.9f, false, 0f, -7.9f)]
    [InlineData(6f, -5.5f, true, 6f, 8f)]
    [InlineData(-20f, -0.1f, true, -20f, 8f)]
    [InlineData(9f, 0f, false, 9f, 0f)]
    [InlineData(0f, 25f, false, 0f, 25f)]
    public void Only_a_dive_downward_at_8_or_faster_hits_and_bounces_her_straight_up(float vx, float vy, bool hits, float ox, float oy)
    {
        var boss = ShownBoss(5);
        var vel = new Vector2(vx, vy);
        // The speed is the length of the whole velocity, and it must point down: (6, -5.5) is
        // about 8.14 long and hits, while (9, 0) is faster but level. Her sideways speed is kept
        // and only the vertical one becomes 8.
        boss.CalcDamage(vel);
        // Asked after CalcDamage on purpose: the hit has already hidden the body, and the bounce
        // must still be given.
        Assert.Equal(new Vector2(ox, oy), boss.VelDamage(vel));
        Assert.Equal(hits ? 4 : 5, boss.HP);
        // A hit makes it vanish at once, while its animation goes on.
        Assert.Equal(!hits, BodyShown(boss));
        Assert.Equal(hits ? Boss2Monster.HiddenScale : Boss2Monster.ShownScale, boss.destScale);
        Assert.Equal("Wait", State(boss));
    }

    [Theory]
    [InlineData("hidden")]
    [InlineData("stunned")]
    [InlineData("down")]
    public void No_dive_hits_it_while_it_hides_or_she_is_stunned_or_down_and_only_a_shown_boss_bounces_her(string when)
    {
        // The hidden boss is used just as spawned, with no step run.
        var boss = when == "hidden" ? Boss(5) : ShownBoss(5);
        if (when == "stunned") Heroine.invincibleTime = 0.5f;
        if (when == "down") Heroine.HP = 0;
        var dive = new Vector2(0f, -12f);
        boss.CalcDamage(dive);
        Assert.Equal(5, boss.HP);
        // The hit and the bounce are decided separately: a heroine who is down still bounces off a
        // shown boss, while a stunned one, or one over a hidden boss, keeps her velocity.
        Assert.Equal(when == "down" ? new Vector2(0f, 8f) : dive, boss.VelDamage(dive));
    }

    [Fact]
    public void Of_two_dives_in_one_appearance_only_the_first_takes_a_hit_point_and_the_next_appearance_can_be_hit_again()
    {
        var boss = ShownBoss(5);
        var dive = new Vector2(0f, -12f);
        boss.CalcDamage(dive);
        Assert.Equal(new Vector2(0f, 8f), boss.VelDamage(dive));
        // The animation is still in "Wait", so it is the hit already taken in this appearance that
        // saves the boss, not its state.
        boss.CalcDamage(dive);
        Assert.Equal(new Vector2(0f, 8f), boss.VelDamage(dive));
        Assert.Equal(4, boss.HP);

        // Waiting for "Hide" first matters, since the boss is still in "Wait" and the next line
        // alone would return at once.
        StepsUntil(() => State(boss) == "Hide");
        StepsUntil(() => State(boss) == "Wait");
        boss.CalcDamage(dive);
        Assert.Equal(3, boss.HP);
    }

    [Fact]
    public void Her_real_dive_onto_it_takes_a_hit_point_bounces_her_up_and_lets_her_launch_again()
    {
        var boss = ShownBoss(5);
        // Lets the picture grow before she dives, so that her fall meets a boss near its shown
        // size.
        StepsUntil(() => boss.nowScale > 1f);
        // Has to come before gravity and speed are set, because it zeroes both.
        HeroineAt(0.3f, dy: 5f);
        _play.PlayerBody.GravityScale = HeroineGravity;
        _play.PlayerBody.Velocity = new Vector2(0f, -15f);
        StepsUntil(() => boss.HP < 5, limit: 30);
        // The hit point may go before the bounce shows in her velocity; one more step brings it
        // in.
        Steps(1);
        Assert.Equal(4, boss.HP);
        // A little below the 8 of the bounce, as gravity already slows her.
        Assert.True(_play.PlayerBody.Velocity.Y > 6f, "bounced up");
        Assert.False(BodyShown(boss));
    }

    [Fact]
    public void The_last_hit_starts_three_seconds_of_death_that_a_pause_does_not_hold_then_her_victory()
    {
        var boss = ShownBoss(1);
        Heroine.boss2 = boss;
        Heroine.boss2State = 1;
        // ShownBoss left this on, and the last part of the test reads it as the sign that her
        // victory began.
        Heroine.forceInvincible = false;
        boss.CalcDamage(new Vector2(0f, -12f));
        Assert.True(boss.isDead);
        Assert.Equal(0, boss.HP);
        Assert.Equal(Boss2Monster.DeathSteps, boss.deadCtr);

        _play.Controller._evClickPause();
        // The counter starts at DeathSteps and loses one each step even in the pause, so this many
        // steps leave exactly DeathPoseStep.
        Steps(Boss2Monster.DeathSteps - Boss2Monster.DeathPoseStep);
        Assert.True(MainSceneController.IsGamePause);
        Assert.Equal(Boss2Monster.DeathPoseStep, boss.deadCtr);
        Assert.True(Anim(boss).GetBool("IsDead"));
        Assert.Equal(1, Heroine.boss2State);

        Steps(Boss2Monster.DeathPoseStep);
        Assert.Equal(2, Heroine.boss2State);
        Assert.True(Heroine.forceInvincible, "her victory began");
        Assert.Equal("BGM05", SystemManager.Instance!.BGMSource!.CueName);
    }

    [Fact]
    public void A_pause_holds_its_cycle_and_picture_but_an_arm_already_striking_goes_on()
    {
        HeroineAt(-9f);
        var boss = Boss(5);
        StepsUntil(() => boss.arms[0].isMoving);
        // A speed other than 1 shows that the end of the pause brings back the earlier speed
        // instead of a fixed one.
        Anim(boss).Speed = 0.75f;
        var armsOut = boss.attackEndTime;
        var time = Anim(boss).NormalizedTime;

        _play.Controller._evClickPause();
        // More than the arm's eight steps, so it has time to arrive while the game is paused.
        Steps(20);
        Assert.Equal(0f, Anim(boss).Speed);
        Assert.Equal(time, Anim(boss).NormalizedTime);
        Assert.Equal(armsOut, boss.attackEndTime);
        Assert.False(boss.arms[0].isMoving);
        Assert.Equal(0f, boss.arms[0].Transform.LocalPosition.Y, 3);

        _play.Controller._evClickPause();
        Steps(1);
        Assert.Equal(0.75f, Anim(boss).Speed);
    }

    [Fact]
    public void While_she_aims_the_boss_and_its_arms_stand_still_and_afterwards_go_on()
    {
        // Hidden and drifting, with an arm on its way up.
        HeroineAt(-9f, dy: -10f);
        var boss = Boss(4);
        // Moved by hand, because a hidden boss does not strike by itself.
        boss.arms[0].Move(Boss2Arm.DIR.UP, reset: false);
        // Two of the eight steps leave the arm on its way, with room to go on afterwards.
        Steps(2);

        _play.Controller.isCalcMode = true;
        // One step lets the aiming take hold before the positions to compare are read.
        Steps(1);
        var held = boss.GetPosition().X;
        var armY = boss.arms[0].Transform.LocalPosition.Y;
        Steps(10);
        Assert.Equal(held, boss.GetPosition().X);
        Assert.Equal(armY, boss.arms[0].Transform.LocalPosition.Y);
        Assert.Equal(0f, Anim(boss).Speed);

        _play.Controller.isCalcMode = false;
        Steps(1);
        Assert.Equal(1f, Anim(boss).Speed);
        // It goes on to the left as before: exactly one step of drift, with nothing caught up for
        // the time it stood still.
        Assert.Equal(held - Boss2Monster.DriftStep, boss.GetPosition().X, 3);
        Assert.Equal(armY + Boss2Arm.StepLength, boss.arms[0].Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void After_her_continue_it_hides_at_x_3_with_full_health_shows_itself_two_seconds_later_and_attacks_a_second_after()
    {
        var boss = ShownBoss(2);
        Heroine.boss2 = boss;
        Heroine.boss2State = 1;
        Heroine.Recover();
        Assert.Equal(0, Heroine.boss2State);
        Assert.Equal(5, boss.HP);
        Assert.Equal(3f, boss.GetPosition().X);
        Assert.False(BodyShown(boss));
        Assert.Equal(Boss2Monster.HiddenScale, boss.destScale);

        Steps(1);
        Assert.Equal("Hide", State(boss));
        Assert.InRange(StepsUntil(() => State(boss) != "Hide"), 99, 102);
        // At 2 hit points it would have skipped this state, so rising through it confirms that the
        // cycle follows the restored health.
        Assert.Equal("Appear", State(boss));
        StepsUntil(() => State(boss) == "Wait");
        // Its wait before the attack ran one step in "Wait" before it hid.
        Assert.InRange(StepsUntil(() => State(boss) == "Attack"), 49, 51);
    }
}
