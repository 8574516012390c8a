/*
 * Checks the stage's moving parts against exact numbers in a walled-off arena of a headless play
 * scene. The constructor lays out the arena, and tests place actors relative to its floor, set
 * their state directly, run a number of 0.02 s frames and read the result. Doors and gears take
 * their input from a SpeedBar, which BarAt pins at a known depth so that no physics blurs the
 * limits. Rocks, floors and balls are followed by their own timers, also while the player aims or
 * the game is paused.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>Rocks, bars with their doors and gears, moving floors, the magic ball, warps and hearts.</summary>
public sealed class GimmickTests : IDisposable
{
    private readonly PlayScene _play = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so the scene already exists when the
    /// arena is laid out in it.
    /// </summary>
    public GimmickTests() => TestActors.Arena(_play);

    public void Dispose() => _play.Dispose();

    private static float Floor => TestActors.ArenaFloor;

    private T Spawn<T>(string prefab, Vector3 at, Action<T>? setUp = null) where T : IAgent => TestActors.Spawn(_play, prefab, at, setUp);

    /// <summary>A bar held at a given depth below where it started (its spring and slider taken off).</summary>
    private SpeedBar BarAt(float level)
    {
        // The place of spawning is the zero of the bar's depth, so it must be lowered afterwards,
        // not spawned lower.
        var bar = Spawn<SpeedBar>("SpeedBar", new Vector3(8, Floor + 8, 0));
        bar.GetComponent<SpringJoint2D>()!.Enabled = false;
        bar.GetComponent<SliderJoint2D>()!.Enabled = false;
        // A kinematic body ignores gravity and contacts, which keeps the depth exact enough to
        // tell 2 from 2.001.
        bar.GetComponent<Rigidbody2D>()!.BodyType = BodyType2D.Kinematic;
        bar.Transform.Position -= new Vector3(0, level, 0);
        return bar;
    }

    /// <summary>
    /// The limit itself still blocks: a depth of 2 keeps the door shut, 2.001 opens it.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, true)]
    [InlineData(2.001f, false)]
    [InlineData(3f, false)]
    public void A_door_blocks_until_its_bar_is_pushed_more_than_2_down_and_its_panel_slides_up_while_open(float level, bool blocks)
    {
        var bar = BarAt(level);
        var door = Spawn<DoorMover>("Door", new Vector3(-8, Floor + 1.5f, 0), d => d.speedBar = bar);
        var panel = door.Transform.Find("Panel")!.GameObject.GetComponent<SpriteRenderer>()!;

        // The shut panel covers the doorway, as tall as the door's shape.
        var fullHeight = door.GetComponent<BoxCollider2D>()!.Size.Y;
        _play.Frames(30); // 0.6 s, well past the slide

        Assert.Equal(blocks, door.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(blocks ? 0f : 1f, door.Raised);
        // An open door keeps only the part that RaisedFraction leaves over, so the panel gets
        // shorter instead of moving out of the doorway.
        var shownHeight = blocks ? fullHeight : fullHeight * (1f - DoorMover.RaisedFraction);
        Assert.Equal(shownHeight, panel.ResolvedSize.Y, 3);
        // The shown part keeps its top edge at the top of the doorway, in the door's own plane.
        var top = door.Transform.Position.Y + fullHeight / 2f;
        Assert.Equal(top, panel.Transform.Position.Y + shownHeight / 2f, 3);
        Assert.Equal(door.Transform.Position.Z, panel.Transform.Position.Z, 3);
    }

    /// <summary>
    /// True means the shape blocks. The left one is off from 15 to 75 degrees and the right one
    /// from 195 to 255, so at 14.9 both block and at 15 only the right one does.
    /// </summary>
    [Theory]
    [InlineData(14.9f, true, true)]
    [InlineData(15f, false, true)]
    [InlineData(75f, false, true)]
    [InlineData(75.1f, true, true)]
    [InlineData(195f, true, false)]
    [InlineData(255f, true, false)]
    [InlineData(255.1f, true, true)]
    public void A_gears_shapes_open_in_their_windows_of_the_turn_ends_included(float angle, bool left, bool right)
    {
        var gear = Spawn<Gear>("Gear", new Vector3(0, Floor + 10, 0));
        gear.SetOpenings(angle);
        Assert.Equal((left, right), (gear.colliderLeft!.Enabled, gear.colliderRight!.Enabled));
    }

    /// <summary>
    /// The tilt starts from 0 at the ends of an opening: 5 degrees inside, at 20 or 250, a post is
    /// halfway down at 45, and by the middle it lies at 90. The right post falls the other way,
    /// hence the negative values.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(15f, 0f, 0f)]
    [InlineData(20f, 45f, 0f)]
    [InlineData(45f, 90f, 0f)]
    [InlineData(75f, 0f, 0f)]
    [InlineData(75.1f, 0f, 0f)]
    [InlineData(225f, 0f, -90f)]
    [InlineData(250f, 0f, -45f)]
    public void A_gears_posts_stand_while_their_shapes_block_and_lie_flat_outwards_inside_their_openings(float angle, float leftTilt, float rightTilt)
    {
        var gear = Spawn<Gear>("Gear", new Vector3(0, Floor + 10, 0));
        gear.SetOpenings(angle);
        Assert.Equal(leftTilt, Tilt(gear.postHingeLeft!), 2);
        Assert.Equal(rightTilt, Tilt(gear.postHingeRight!), 2);
        Assert.NotNull(gear.postHingeLeft!.Find("Post")!.GameObject.GetComponent<SpriteRenderer>());
    }

    /// <summary>Signed turn about z, −180 … 180 degrees.</summary>
    private static float Tilt(Transform hinge)
    {
        // The angle is read as 0 to 360, so a post tilted by −45 arrives as 315 and becomes 315 −
        // 360 = −45.
        var z = hinge.LocalEulerAngles.Z;
        return z > 180f ? z - 360f : z;
    }

    [Fact]
    public void A_gear_turns_by_its_bars_depth_times_its_coefficient_per_second()
    {
        var bar = BarAt(2.5f);
        // The bar and the coefficient go in through the set-up callback: 8 × 2.5 = 20 degrees a
        // second, or 0.4 a step, and 51 steps make 20.4.
        var gear = Spawn<Gear>("Gear", new Vector3(0, Floor + 10, 0), g => { g.speedBar = bar; g.coeff = 8f; });
        _play.Frames(50);
        // 8 × 2.5 degrees a second; it has turned in each of its 51 steps.
        Assert.Equal(20.4f, gear.rotateTarget!.Transform.LocalEulerAngles.Z, 1);
        // 20.4 lies within 15 to 75, so turning alone must have opened the left shape, without a
        // call to SetOpenings from here.
        Assert.False(gear.colliderLeft!.Enabled);
    }

    [Fact]
    public void The_heroines_weight_pushes_a_bar_down_and_its_spring_brings_it_back()
    {
        var bar = Spawn<SpeedBar>("SpeedBar", new Vector3(-15, Floor + 3, 0));
        // She is dropped from just above the bar and gets 3 s to push it down and settle.
        _play.Player.Transform.Position = new Vector3(-15, Floor + 4.3f, 0);
        _play.Frames(150);
        Assert.True(bar.level > DoorMover.OpenLevel, $"bar only {bar.level} down under her");

        _play.Player.Transform.Position = new Vector3(-5, Floor + 0.8f, 0);
        _play.Frames(250);
        // Moved 10 units aside, she no longer loads the bar. The range leaves room for a spring
        // that has not quite come to rest; a negative level is above the start.
        Assert.InRange(bar.level, -0.05f, 0.3f);
    }

    private MoveFloor MovingFloor(float offsetTime, float y)
    {
        var go = GameObject.Create("Floor", TestActors.AgentRoot(_play));
        // Kept inactive until body, shape and offset are set, so the floor does not start with a
        // missing part or the wrong offset.
        go.SetActive(false);
        go.Transform.Position = new Vector3(0, Floor + y, 0);
        go.AddComponent<Rigidbody2D>().BodyType = BodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(3, 0.7f);
        go.AddComponent<MoveFloor>().offsetTime = offsetTime;
        go.SetActive(true);
        return go.GetComponent<MoveFloor>()!;
    }

    [Fact]
    public void A_moving_floor_with_offset_1_of_a_4_s_cycle_runs_a_quarter_period_ahead()
    {
        // The two floors differ in height as well as offset, which keeps them out of each other's
        // way.
        var late = MovingFloor(0f, 12);
        var early = MovingFloor(1f, 16);
        _play.Frames(10);
        var earlyX = early.Transform.Position.X;

        // 50 frames are 1 s, a quarter of the 4 s cycle. The late floor then stands at 60 × 0.02 =
        // 1.2 s, where the early one was after 10 frames with 0.2 + 1.
        _play.Frames(50);

        Assert.Equal(earlyX, late.Transform.Position.X, 2);
        Assert.Equal(1f, early.internalTime - late.internalTime, 3);
    }

    [Fact]
    public void A_moving_floor_stands_still_while_the_player_aims_and_goes_on_from_where_it_was()
    {
        var floor = _play.Controller.AddMonsterFromResources("MoveFloor", new Vector3(0, Floor + 12, 0))!;
        var mover = floor.GetComponent<MoveFloor>()!;
        _play.Frames(25);
        var clock = mover.internalTime;
        var at = floor.Transform.Position;

        _play.Controller.isCalcMode = true;
        _play.Frames(30);
        // Compared without tolerance, since not even a small drift is allowed while aiming.
        Assert.Equal((clock, at), (mover.internalTime, floor.Transform.Position));

        _play.Controller.isCalcMode = false;
        _play.Frames(1);
        // One frame adds just one step, so the 30 frames spent aiming are not caught up.
        Assert.Equal(clock + PlayScene.Step, mover.internalTime, 4);
    }

    [Fact]
    public void A_rolling_rock_freezes_with_its_turn_while_the_player_aims_and_rolls_on_at_the_same_speed()
    {
        var rock = Spawn<RollingRock>("RollingRock", Vector3.Zero, r =>
        {
            r.restartPosition = new Vector3(-5, Floor + 1, 0);
            // A revive time of one frame makes the rock drop in at its restart place almost at
            // once instead of after the full wait.
            r.reviveTime = 0.02f;
        });
        _play.Frames(30);
        rock.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(6, 0);
        _play.Frames(5);
        // The speed has to be read before aiming starts, as it is what the rock must get back
        // afterwards.
        var (at, turn, speed) = (rock.Transform.Position, rock.Transform.EulerAngles.Z, rock.GetComponent<Rigidbody2D>()!.Velocity);

        _play.Controller.isCalcMode = true;
        // Held where its last free step began.
        _play.Frames(1);
        (at, turn) = (rock.Transform.Position, rock.Transform.EulerAngles.Z);
        _play.Frames(20);
        Assert.Equal((at, turn), (rock.Transform.Position, rock.Transform.EulerAngles.Z));

        _play.Controller.isCalcMode = false;
        _play.Frames(1);
        // The tolerance covers what one free step of rolling may change in the speed.
        Assert.True(Vector2.Distance(speed, rock.GetComponent<Rigidbody2D>()!.Velocity) < 0.5f);
    }

    [Fact]
    public void A_rock_that_hits_her_hurts_once_waits_parked_3_s_and_drops_in_again_at_its_restart_place()
    {
        var restart = new Vector3(-20, Floor + 1, 0);
        var rock = Spawn<RollingRock>("RollingRock", Vector3.Zero, r => { r.restartPosition = restart; r.reviveTime = 0.02f; });
        _play.Frames(2);
        // She stands 2.5 units to the right of the rock's place, in the way of its roll.
        _play.Player.Transform.Position = new Vector3(-17.5f, Floor + 0.8f, 0);
        rock.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(8, 0);

        var steps = 0;
        while (rock.Transform.LocalPosition != rock.hitParkPosition && steps++ < 60) _play.Frames(1);
        Assert.Equal(2, _play.Player.HP);

        // Counts the frames spent parked: 3 s are 150, with one either way for the frame in which
        // the wait begins or ends. A rock that never returned would leave the count at 201 and
        // fail.
        steps = 0;
        while (rock.Transform.LocalPosition == rock.hitParkPosition && steps++ < 200) _play.Frames(1);
        Assert.InRange(steps, 149, 151);
        Assert.True(Vector3.Distance(restart, rock.Transform.Position) < 0.1f, $"rock at {rock.Transform.Position}");
        // Still 2 of her 3 health points, so the one contact cost one point and the return cost
        // none.
        Assert.Equal(2, _play.Player.HP);
    }

    [Fact]
    public void A_rock_reaching_the_end_of_its_run_is_parked_without_hurting()
    {
        var rock = Spawn<RollingRock>("RollingRock", Vector3.Zero, r => { r.restartPosition = new Vector3(0, Floor + 1, 0); r.reviveTime = 0.02f; });
        // The area named after the rock marks the end of its run, 4 units along its way.
        TestActors.Area(_play, "RollingRock", new Vector3(4, Floor + 1, 0), new Vector2(1, 3));
        _play.Frames(2);
        rock.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(8, 0);
        _play.Frames(40);
        Assert.Equal(rock.hitParkPosition, rock.Transform.LocalPosition);
        // The wait began during these 40 frames, so at most 0.8 s of the 3 s can be gone.
        Assert.InRange(rock.reviveTime, 2f, RollingRock.ReviveWait);
        Assert.Equal(3, _play.Player.HP);
    }

    /// <summary>
    /// The 5 s are 250 steps, and the kick falls within the first 15. With 240 more the ball is
    /// home at step 255; with 200 more it is at step 215 and still away. The paused case must come
    /// out the same, as the countdown goes on during a pause.
    /// </summary>
    [Theory]
    [InlineData(false, 240, true)]
    [InlineData(true, 240, true)]
    [InlineData(false, 200, false)]
    public void A_kicked_ball_goes_home_5_s_after_the_last_kick_also_while_paused(bool paused, int steps, bool home)
    {
        var origin = new Vector3(-10, Floor + 0.5f, 0);
        var ball = Spawn<Ball>("Ball", origin);
        _play.Player.Transform.Position = new Vector3(-12f, Floor + 0.8f, 0);
        _play.Player.Move(new Vector2(500, 0));
        _play.Frames(15);
        // Rounded to whole seconds, because the kick happens a few frames before this check.
        Assert.Equal(Ball.KickedTime, ball.smashedTime, 0);
        Assert.True(ball.GetPosition().X > origin.X + 1f, "kicked away");

        if (paused) _play.Controller._evClickPause();
        _play.Frames(steps);

        // Timer and place must agree: the timer reaches 0 when the ball is put back, not before.
        Assert.Equal(home, ball.smashedTime == 0f);
        Assert.Equal(home, Vector3.Distance(origin, ball.GetPosition()) < 0.01f);
    }

    [Fact]
    public void A_second_kick_restarts_the_balls_5_s()
    {
        var ball = Spawn<Ball>("Ball", new Vector3(10, Floor + 0.5f, 0));
        // Half a second left would run out within the 30 frames (0.6 s), so only a restarted timer
        // can read 5 − 0.6 = 4.4 at the end.
        ball.smashedTime = 0.5f;
        ball.Kick(new Vector2(3, 0), ball.GetPosition());
        _play.Frames(30);
        Assert.Equal(Ball.KickedTime - 0.6f, ball.smashedTime, 3);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_heart_is_taken_only_while_events_are_allowed(bool allowed, bool taken)
    {
        _play.Player.isEventAvailable = allowed;
        // Placed right on her, so contact is certain and only the event flag decides.
        var heart = _play.Controller.AddMonsterFromResources("HealthUp", _play.Player.GetPosition())!;

        _play.Frames(3);

        Assert.Equal(taken, heart.IsDestroyed);
        // A heart raises both the maximum and the current health from 3 to 4; one not taken leaves
        // both alone.
        Assert.Equal(taken ? (4, 4) : (3, 3), (_play.Player.MaxHP, _play.Player.HP));
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void A_warp_runs_its_calls_when_she_may_warp_and_is_not_hurt(bool available, bool damaging, bool runs)
    {
        var calls = 0;
        _play.Player.isWarpAvailable = available;
        _play.Player.damaging = damaging;
        // A damage phase begins with her thrown off the ground; standing still, it would end at once.
        if (damaging) _play.PlayerBody.Velocity = new Vector2(0, 3);
        _play.Player.eventMode = false;
        var warp = _play.Controller.AddMonsterFromResources("WarpArea", _play.Player.GetPosition())!.GetComponent<WarpArea>()!;
        // A fresh event replaces the warp's own action, so the counter is its only listener.
        warp.action = new UIEvent();
        warp.action.AddListener(_ => calls++);

        _play.Frames(1);

        // Only whether the calls ran matters here, not how often.
        Assert.Equal(runs, calls > 0);
    }
}
