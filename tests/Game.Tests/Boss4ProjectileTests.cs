/*
 * Spawns the last boss's fireballs, rain shots and rocks into a Boss4Arena and checks how they
 * move, hurt, hold still and end. The constructor starts the fight at 5 hit points with a very
 * long wait, so a test deals with just the projectiles it spawns itself. xUnit builds and disposes
 * an instance for each case, so no arena state carries over. Expected places are worked out from
 * the projectiles' constants and Step, which must therefore equal the arena's step length.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The last boss's fireballs, rain shots and rocks.</summary>
public sealed class Boss4ProjectileTests : IDisposable
{
    private readonly Boss4Arena _arena = new();
    private const float Step = 0.02f;

    public Boss4ProjectileTests()
    {
        // The boss keeps to itself: it is in the fight but chooses nothing.
        _arena.Fighting(5, wait: 1000f);
    }

    public void Dispose() => _arena.Dispose();

    private static readonly Vector3 Aside = new(-6f, 830f, 0f);

    /// <summary>
    /// This helper takes showTime before bulge, while DecideTrail takes bulge first. Both are
    /// floats, so a swap would compile and quietly change the path; pass them by name when calling
    /// the helper.
    /// </summary>
    private Boss4Fire1 Fireball(Vector3 from, Vector3 to, float showTime = 0.1f, float bulge = 4f)
    {
        var fire = _arena.Spawn<Boss4Fire1>("Boss4Fire1", from);
        fire.DecideTrail(from, to, bulge, showTime);
        return fire;
    }

    /// <summary>Where each projectile is after some free steps, worked out from its own rules of motion.</summary>
    [Theory]
    [InlineData("rock")]
    [InlineData("fireball")]
    [InlineData("rain")]
    public void Projectiles_hold_still_while_the_player_aims_and_go_on_as_if_no_time_had_passed(string kind)
    {
        Func<Vector3> where;
        Func<int, Vector3> expected;
        int before;
        switch (kind)
        {
            case "rock":
                var rock = _arena.Spawn<Boss4Rock>("Boss4Rock", Aside);
                where = () => rock.Transform.Position;
                // Gravity comes off the speed before each move, so step k moves the rock by
                // (TossSpeed - Gravity * 0.02 * k) * 0.02. Counting k from 0 instead of 1 would
                // expect it too high.
                expected = n => Aside + new Vector3(0f, Enumerable.Range(1, n).Sum(k => (Boss4Rock.TossSpeed - Boss4Rock.Gravity * Step * k) * Step), 0f);
                before = 10;
                break;
            case "fireball":
                var to = Aside + new Vector3(2f, -8f, 0f);
                var fire = Fireball(Aside, to, showTime: 0.1f);
                where = () => fire.Transform.Position;
                // The path shows for its time, then each step flies a fiftieth of the arc.
                var shown = StepsToRunOut(0.1f);
                // Of the 12 steps before the hold about 5 show the path and 7 are flown, so the
                // player's aiming interrupts the flight near 0.14 of the arc.
                expected = n => Boss4Fire1.Arc(Aside, to, 4f, (n - shown) * Step);
                before = 12;
                break;
            default:
                var shot = _arena.Spawn<Boss4Fire2>("Boss4Fire2", Aside);
                shot.Generate(0f);
                var flame = shot.effect1!.Transform;
                where = () => flame.LocalPosition;
                var warned = StepsToRunOut(Boss4Fire2.WarningTime);
                expected = n => new Vector3(0f, Boss4Fire2.StartDistance - Boss4Fire2.SweepSpeed * (n - warned) * Step, 0f);
                before = 60;
                break;
        }
        _arena.Frames(before);
        var held = where();
        AssertNear(expected(before), held);

        // The 20 held steps are left out of the last expectation, which counts before + 10 steps
        // only. A timer that ran on during the hold would put the projectile too far along and
        // fail there.
        _arena.Controller.isCalcMode = true;
        _arena.Frames(20);
        AssertNear(held, where());

        _arena.Controller.isCalcMode = false;
        _arena.Frames(10);
        AssertNear(expected(before + 10), where());
    }

    /// <summary>Steps of a countdown from <paramref name="time"/> until it reaches 0 or less, counted as the game counts them.</summary>
    private static int StepsToRunOut(float time)
    {
        var steps = 0;
        // Subtracting step by step matters: float rounding can leave a tiny rest above 0 and cost
        // one step more than time / Step suggests. A time of 0 or less gives 0 steps.
        for (; time > 0f; steps++) time -= Step;
        return steps;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, was {actual}");

    [Fact]
    public void A_volley_fireball_hurts_only_until_the_last_half_second_of_its_path_its_flight_and_its_burning()
    {
        var fire = Fireball(Aside, Aside + new Vector3(3f, -5f, 0f), showTime: 1f);
        var counts = new Dictionary<string, (int Harmful, int Harmless)>();
        _arena.Frames(1);
        while (!(fire.isFire && fire.lifeTime <= 0f))
        {
            _arena.Frames(1);
            var phase = fire.isCalc ? "path" : fire.isMoving ? "flight" : "burning";
            var (harmful, harmless) = counts.GetValueOrDefault(phase);
            counts[phase] = fire.CalcAttack(0) == 1 ? (harmful + 1, harmless) : (harmful, harmless + 1);
        }
        // The path shows for 1 s, or 50 steps: about 25 harmful, then 25 harmless in its last half
        // second. The flight's 50 steps split alike, and the 2 s of burning give 75 and 25.
        Assert.InRange(counts["path"].Harmful, 24, 26);
        Assert.InRange(counts["path"].Harmless, 24, 26);
        _arena.Frames(2);
        Assert.True(fire.GameObject.IsDestroyed, "burnt out, it is removed");
        Assert.InRange(counts["flight"].Harmful, 24, 26);
        Assert.InRange(counts["flight"].Harmless, 24, 26);
        Assert.InRange(counts["burning"].Harmful, 74, 76);
        Assert.InRange(counts["burning"].Harmless, 24, 26);
    }

    [Fact]
    public void A_fireball_that_meets_the_floor_early_burns_where_it_landed_at_once()
    {
        var fire = Fireball(new Vector3(3f, 826f, 0f), new Vector3(3f, 806f, 0f), bulge: 0f);
        _arena.RunUntil(() => fire.isFire, 60);
        // Well before its arc's end 10 below the floor.
        Assert.InRange(fire.Transform.Position.Y, Boss4Arena.FloorTop - 0.5f, Boss4Arena.FloorTop + 1f);
        Assert.True(fire.lifeTime > 1.9f, "it burns its whole 2 s from the landing");
        Assert.Equal("Fire_01", _arena.Boss.GetComponent<SoundSource>()!.CueName);
        Assert.True(fire.effect2!.ActiveSelf);
        Assert.False(fire.effect1!.ActiveSelf);
    }

    [Fact]
    public void When_the_fight_stops_running_the_fireballs_vanish_while_rain_shots_and_rocks_play_out()
    {
        // A path shown for 1 s keeps the fireball from flying or landing within these few steps,
        // so its removal must come from the change of boss4State.
        var fire = Fireball(Aside, Aside + new Vector3(0f, -5f, 0f), showTime: 1f);
        var shot = _arena.Spawn<Boss4Fire2>("Boss4Fire2", Aside);
        shot.Generate(22.5f);
        var rock = _arena.Spawn<Boss4Rock>("Boss4Rock", Aside);
        _arena.Frames(3);

        _arena.Player.boss4State = 0;
        _arena.Frames(2);

        Assert.True(fire.GameObject.IsDestroyed);
        Assert.False(shot.GameObject.IsDestroyed);
        Assert.False(rock.GameObject.IsDestroyed);
        _arena.Frames(100);
        Assert.True(shot.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Struck_hard_a_rock_flies_off_away_from_her_met_softly_it_keeps_falling(bool hard)
    {
        // A rock at the top of its toss; she rises into it from below and to its left, or stands under it.
        var rock = _arena.Spawn<Boss4Rock>("Boss4Rock", new Vector3(-7f, hard ? 822f : 819.9f, 0f));
        rock.vel = Vector3.Zero;
        if (hard) _arena.HeroineAt(new Vector3(-7.3f, 819.5f, 0f), new Vector2(0f, 24f));
        else _arena.HeroineAt(new Vector3(-7.2f, Boss4Arena.FloorTop + 0.8f, 0f));

        // The hard case stops at the strike, so vel is read before later steps can change it; the
        // soft case runs all 30 steps and must stay unfired.
        for (var i = 0; i < 30 && !rock.isFired; i++) _arena.Frames(1);

        Assert.Equal(hard, rock.isFired);
        if (hard)
        {
            // The argument is her X minus the rock's: -7.3 - (-7) = -0.3. Negative means she is to
            // its left, and the rock then leaves with a positive X speed.
            Assert.Equal(Boss4Rock.BatVelocity(-0.3f), rock.vel);
            Assert.True(rock.vel.X > 0f && rock.vel.Y > 0f && rock.vel.Z > 0f, "away from her, up and away from the camera");
            Assert.Equal(Boss4Rock.BattedLifeTime, rock.lifeTime);
        }
        else Assert.True(rock.vel.Y < -2f, $"still falling under gravity, was {rock.vel}");
    }

    [Fact]
    public void A_batted_rock_homes_onto_the_boss_flies_straight_at_the_end_and_takes_a_hit_point()
    {
        var boss = _arena.Boss;
        var rock = _arena.Spawn<Boss4Rock>("Boss4Rock", boss.GetPosition() + new Vector3(-6f, -2f, 0f));
        _arena.Frames(1);
        rock.Bat(heroineDx: -1f);
        // A batted rock is also removed when its 1.5 s, or 75 steps, run out, so being gone within
        // 80 steps does not prove a hit. The drop from 5 hit points to 4 does.
        _arena.RunUntil(() => rock.GameObject.IsDestroyed, 80);
        Assert.Equal(4, boss.HP);
    }

    [Fact]
    public void A_batted_rock_that_misses_is_gone_1_5_s_after_the_strike()
    {
        var rock = _arena.Spawn<Boss4Rock>("Boss4Rock", _arena.Boss.GetPosition() + new Vector3(-6f, -2f, 0f));
        _arena.Frames(1);
        // The boss moves off after the strike: the rock flies to where it was.
        rock.Bat(heroineDx: -1f);
        _arena.Boss.Transform.Position += new Vector3(30f, 0f, 0f);
        var steps = _arena.RunUntil(() => rock.GameObject.IsDestroyed, 100);
        Assert.InRange(steps, 75, 78);
        Assert.True(rock.goStraight, "within 2 of where it aimed, it stopped turning");
        Assert.Equal(5, _arena.Boss.HP);
    }

    [Fact]
    public void The_predicted_path_is_the_flight_a_strike_gives_it_and_is_cleared_with_the_preview()
    {
        var rock = _arena.Spawn<Boss4Rock>("Boss4Rock", Aside);
        _arena.Controller.isCalcMode = true;
        _arena.Frames(2);
        rock.Predict(heroineDx: 1f);
        var predicted = rock.trail!.Positions.ToList();
        Assert.Equal(Boss4Rock.PredictedSteps, predicted.Count);
        Assert.True(rock.isCalculated);

        rock.RefreshCalc();
        Assert.Empty(rock.trail.Positions);
        Assert.False(rock.isCalculated);

        _arena.Controller.isCalcMode = false;
        // Aiming held the rock still, so the flight starts where the prediction did, and the same
        // heroineDx is needed for the two to agree. Entry i of the prediction is the place after
        // step i + 1.
        rock.Bat(heroineDx: 1f);
        var flown = new List<Vector3>();
        for (var i = 0; i < 10; i++)
        {
            _arena.Frames(1);
            flown.Add(rock.Transform.Position);
        }
        for (var i = 0; i < flown.Count; i++) AssertNear(predicted[i], flown[i]);
    }

    [Fact]
    public void An_aimed_launch_whose_preview_strikes_a_rock_draws_its_flight_once_and_the_path_goes_with_the_preview()
    {
        var heroine = _arena.Player.GetPosition();
        var rock = _arena.Spawn<Boss4Rock>("Boss4Rock", heroine + new Vector3(0.2f, 3f, 0f));
        _arena.Frames(1);
        rock.vel = Vector3.Zero;
        var c = _arena.Controller;
        c.isCalcMode = true;
        _arena.Frames(1);

        // A hard launch straight up into it, previewed as aiming previews it.
        c.GenerateTrail(new Vector2(0f, 700f));
        // The preview may need several UpdateTrail calls to finish. The limit of 10 ends the loop
        // if it does not, and the next assertion then fails instead of the test hanging.
        for (var i = 0; i < 10 && !c.PreviewComplete; i++) c.UpdateTrail();
        Assert.True(rock.isCalculated);
        var drawn = rock.trail!.Positions.ToList();
        Assert.Equal(Boss4Rock.PredictedSteps, drawn.Count);
        Assert.True(drawn[0].X > rock.Transform.Position.X && drawn[0].Y > rock.Transform.Position.Y, "struck from its left, it would fly off right and up");

        c.RemoveTrail();
        Assert.Empty(rock.trail.Positions);
        Assert.False(rock.isFired);
    }
}
