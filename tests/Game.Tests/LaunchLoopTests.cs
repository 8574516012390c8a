/*
 * Runs the main scene frame by frame and checks which parts advance in each state: playing, paused
 * or aiming. Some tests call the player or the controller directly to reach an exact force, speed
 * or moment; others queue pointer input and let the scene handle it. Frame counts matter
 * throughout, because actor lists, the pause button, landing and the preview each react only at a
 * certain step or after a certain time.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The play loop: actor list timing, pause and aim freezing, launching, landing and the drag input.</summary>
public sealed class LaunchLoopTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every case gets its own
    /// scene and Dispose ends it.
    /// </summary>
    private readonly PlayScene _play = new();

    public void Dispose() => _play.Dispose();

    private MainSceneController C => _play.Controller;
    private PlayerAgent Player => _play.Player;

    [Fact]
    public void An_actor_added_in_a_step_runs_from_the_next_step_and_a_removed_one_stops_after_the_removal()
    {
        var dummy = C.AddMonsterFromResources("Dummy", new Vector3(3, 5, 0))!.GetComponent<DummyAgent>()!;
        // Adding an actor initializes it at once, but it joins the list and gets its first WakeUp,
        // Proc and Draw in the following step.
        Assert.Equal(["Initialize"], dummy.Calls);
        Assert.DoesNotContain(dummy, C.Monsters);

        _play.Frames(1);
        Assert.Contains(dummy, C.Monsters);
        Assert.Equal(["Initialize", "WakeUp", "Proc", "Draw"], dummy.Calls);

        C.RemoveMonster(dummy.GameObject);
        // The record is cleared after the removal, so a Proc found later could only come from the
        // step that follows.
        dummy.Calls.Clear();
        _play.Frames(1);

        Assert.DoesNotContain(dummy, C.Monsters);
        Assert.True(dummy.GameObject.IsDestroyed);
        Assert.DoesNotContain("Proc", dummy.Calls);
    }

    [Fact]
    public void While_paused_nothing_moves_and_no_clock_runs_but_actors_still_step()
    {
        var dummy = C.AddMonsterFromResources("Dummy", Vector3.Zero)!.GetComponent<DummyAgent>()!;
        Player.Move(new Vector2(0, 600));
        _play.Frames(5);
        // The last argument decides whether an effect also stops while aiming; a pause stops even
        // this one, created with false.
        var effect = C.PlayWorldEffect("Magic", Vector3.Zero, Vector3.Zero, false);

        C._evClickPause();
        // Everything is captured right after the pause press and before any frame, so movement in
        // the first paused step would show as well.
        var (pos, elapsed, world, camera) = (Player.GetPosition(), C.elapsedTime, C.globalTime, MainCamera.Position);
        dummy.Calls.Clear();
        _play.Frames(20);

        Assert.Equal(pos, Player.GetPosition());
        Assert.Equal((elapsed, world), (C.elapsedTime, C.globalTime));
        Assert.Equal(camera, MainCamera.Position);
        Assert.True(effect.IsPaused);
        Assert.Contains("Proc", dummy.Calls);
        // Actors keep getting Proc during a pause but no Draw, so code in Proc has to cope with a
        // paused game.
        Assert.DoesNotContain("Draw", dummy.Calls);
    }

    private Transform MainCamera => _play.Runtime.Find("MainCamera")!.Transform;

    [Fact]
    public void A_second_pause_press_within_a_tenth_of_a_second_is_ignored()
    {
        C._evClickPause();
        // Two frames after the first press the second is ignored; after five more, seven in all, a
        // press counts and ends the pause.
        _play.Frames(2);
        C._evClickPause();
        Assert.True(C.isPause);

        _play.Frames(5);
        C._evClickPause();
        Assert.False(C.isPause);
    }

    [Fact]
    public void While_aiming_the_clocks_run_but_the_world_holds_still()
    {
        Player.Move(new Vector2(150, 500));
        _play.Frames(10);
        var frozen = C.PlayWorldEffect("Magic", Vector3.Zero, Vector3.Zero, true);
        var free = C.PlayWorldEffect("Magic", Vector3.Zero, Vector3.Zero, false);

        PressAt(new Vector2(0, 0));
        // She is pinned where her last free step began.
        _play.Frames(1);
        // The reference values are taken one frame after the press, once she has been pinned.
        var (pos, elapsed, world) = (Player.GetPosition(), C.elapsedTime, C.globalTime);
        _play.Frames(10);

        Assert.True(C.isCalcMode);
        Assert.Equal(new Vector2(pos.X, pos.Y), new Vector2(Player.GetPosition().X, Player.GetPosition().Y));
        // Unlike a pause, aiming lets both clocks go on while her position stays fixed.
        Assert.True(C.elapsedTime > elapsed && C.globalTime > world);
        Assert.True(frozen.IsPaused);
        Assert.False(free.IsPaused);
    }

    /// <summary>
    /// The button is left down, so an aim opened here stays open for the frames that follow.
    /// </summary>
    private void PressAt(Vector2 canvas)
    {
        _play.Engine.Pointer.Hold(_play.Window(canvas));
        _play.Frames(1);
    }

    [Fact]
    public void A_press_over_a_widget_starts_no_aim()
    {
        PressAt(SystemManager.configButton!.LocalPosition);
        Assert.False(C.isCalcMode);
    }

    /// <summary>
    /// Without touching the ground, mode 0 allows two launches and refuses the third, while mode 1
    /// sets no limit.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, true, false })]
    [InlineData(1, new[] { true, true, true })]
    public void Launches_between_touches_of_the_ground(int mode, bool[] allowed)
    {
        Config.Instance!.Mode = mode;
        var seen = new List<bool>();
        foreach (var _ in allowed)
        {
            seen.Add(Player.IsManipultable);
            if (Player.IsManipultable) Player.Move(new Vector2(0, 300));
            _play.Frames(3);
        }
        Assert.Equal(allowed, seen);
        // Only permitted launches are carried out, so the jump total equals the number of true
        // entries: 2 in mode 0, 3 in mode 1.
        Assert.Equal(allowed.Count(a => a), Player.totalJump);
    }

    [Fact]
    public void Touching_ground_restores_launches_at_once_but_counts_as_landing_only_after_0_3_s_in_the_air()
    {
        Player.Move(new Vector2(0, 300));
        _play.Frames(2);
        Player.SetGround();
        // A touch this early resets the jump counter but does not set isGround, so the two must
        // not be treated as one state.
        Assert.Equal(0, Player.jumpCounter);
        Assert.False(Player.isGround);

        // Launching again now is an air launch.
        Player.Move(new Vector2(0, 300));
        Assert.False(Player.GetComponent<Animator>()!.GetBool("isJump"));

        // These 20 frames take her air time past the threshold, so the next touch counts as a
        // landing.
        _play.Frames(20);
        Player.SetGround();
        Assert.True(Player.isGround);
    }

    [Theory]
    [InlineData(1000f, "Jump_01")]
    [InlineData(1000.5f, "Jump_02")]
    public void The_strong_jump_sound_needs_a_force_above_1000(float length, string cue)
    {
        // (0.6, 0.8) has length 1, so the force is as long as the given number. Exactly 1000 still
        // plays the normal sound.
        Player.Move(new Vector2(0.6f, 0.8f) * length);
        Assert.Equal(cue, Player.GameObject.GetComponents<SoundSource>()[0].CueName);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(1.01f, true)]
    public void Facing_turns_only_beyond_the_threshold_speed(float vx, bool turnsRight)
    {
        _play.PlayerBody.Velocity = new Vector2(vx, 0);
        // Draw is called directly, with no frame in between, so physics cannot alter the speed
        // that was just set. At exactly 1 she keeps her facing.
        Player.Draw();
        Assert.Equal(turnsRight, Player.isRightDir);
        Assert.Equal(turnsRight, Player.GetComponent<SpriteRenderer>()!.FlipX);
    }

    [Fact]
    public void The_preview_reads_the_pointer_again_only_once_it_is_complete()
    {
        var input = _play.Engine.Pointer;
        input.Hold(_play.Window(new Vector2(0, 0))).Hold(_play.Window(new Vector2(-10, -40)));
        _play.Frames(2);
        var firstEnd = C.tapPositions[1];
        var firstForce = C.force;

        // The preview of the first drag is still running during these three frames, so the
        // pointer's new position must not reach the drag line or the force.
        input.Hold(_play.Window(new Vector2(-30, -80)), frames: 3);
        _play.Frames(3);
        Assert.Equal(firstEnd, C.tapPositions[1]);
        Assert.Equal(firstForce, C.force);

        // Eight more frames let that preview finish; only then is the pointer read again and the
        // force worked out from the new line.
        input.Hold(_play.Window(new Vector2(-30, -80)), frames: 8);
        _play.Frames(8);
        Assert.NotEqual(firstEnd, C.tapPositions[1]);
        Assert.Equal(MainSceneController.LaunchForce(C.tapPositions[1] - C.tapPositions[0], false), C.force);
    }

    [Fact]
    public void A_release_without_movement_launches_with_the_previous_force()
    {
        var input = _play.Engine.Pointer;
        input.Hold(_play.Window(Vector2.Zero)).Release();
        _play.Frames(2);

        Assert.False(C.isCalcMode);
        Assert.Equal(1, Player.totalJump);
        // In a fresh scene the previous force is zero, yet the release still ends the aim and
        // counts as a launch.
        Assert.Equal(Vector3.Zero, C.force);
    }
}
