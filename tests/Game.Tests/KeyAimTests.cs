/*
 * Drives the aim with simulated keys, a gamepad stick and the pointer, then checks the
 * controller's drag line, preview and force and the launch that follows. A typical test sets an
 * aim, waits for the preview to catch up, reads the force and only then launches, comparing her
 * velocity with that force. A drag made by keys is also replayed with the pointer in a second
 * game, which ties both inputs to one result. The remaining tests cover who owns the aim when
 * inputs meet: a pad that comes or goes, Alt held with Enter, and a press during a key aim.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>Aiming and launching with the keyboard and a gamepad: the same aim, preview, force and launch rules as a drag.</summary>
public sealed class KeyAimTests
{
    /// <summary>The force acts over one step on her 0.5 of mass, against 2.5 times gravity.</summary>
    private static Vector2 VelocityAfterOneStep(Vector3 force) =>
        new Vector2(force.X, force.Y) * PlayScene.Step / 0.5f + new Vector2(0, -9.81f * 2.5f * PlayScene.Step);

    /// <summary>
    /// Launches only if an aim is open; with none, Space adds no jump, which the test of repeated
    /// launches relies on.
    /// </summary>
    private static void LaunchWithSpace(PlayScene play)
    {
        play.Engine.Keys.Tap(Key.Space);
        play.Frames(2);
    }

    /// <summary>Holds the keys for some frames, lets go of them and waits for the preview of the last aim (up to two previews of 7 frames).</summary>
    private static bool AimWithKeys(PlayScene play, int frames, params Key[] keys)
    {
        play.Engine.Keys.Hold(keys);
        play.Frames(frames);
        play.Engine.Keys.Release(keys);
        // Whether an aim was accepted is read after the keys are let go but before the wait, so
        // the result tells if the hold opened one. The 16 frames that follow exceed two previews
        // of 7.
        var aiming = play.Controller.isCalcMode;
        play.Frames(16);
        return aiming;
    }

    /// <summary>The force a pointer drag of <paramref name="drag"/> (screen-picture world units) gives, in a fresh game.</summary>
    private static Vector3 ForceOfPointerDrag(int mode, Vector2 drag)
    {
        using var play = new PlayScene(mode);
        var from = new Vector2(0, -20);
        // The drag is given in world units and the pointer works on the canvas, so it is scaled
        // before being added to the press point. The button stays down, because the force has to
        // be read while the aim is still open.
        play.Engine.Pointer.Hold(play.Window(from)).Hold(play.Window(from + drag * MainSceneController.PostCameraUnitsToCanvas), frames: 10);
        play.Frames(11);
        return play.Controller.force;
    }

    [Theory]
    // game mode, keys held, frames held → direction of the drag
    [InlineData(0, new[] { Key.Down }, 12, 0f, -1f)]
    [InlineData(1, new[] { Key.Down }, 12, 0f, -1f)]
    [InlineData(0, new[] { Key.S, Key.A }, 20, -0.70710677f, -0.70710677f)]
    [InlineData(1, new[] { Key.Right, Key.Down, Key.LeftShift }, 30, 0.70710677f, -0.70710677f)]
    public void Keys_launch_her_with_exactly_the_force_of_a_drag_of_the_same_vector(int mode, Key[] keys, int frames, float dirX, float dirY)
    {
        Vector2 drag;
        Vector3 force;
        using (var play = new PlayScene(mode))
        {
            var c = play.Controller;
            Assert.True(AimWithKeys(play, frames, keys));
            // The drag is taken from the controller, not computed from the frames held, so the
            // pointer can later repeat precisely what the keys produced.
            drag = c.VirtualDragVector;
            var speed = keys.Contains(Key.LeftShift) ? VirtualDrag.FineKeySpeed : VirtualDrag.KeySpeed;
            // The length must lie between 85% and 101% of time held multiplied by key speed. The
            // same bounds serve the diagonal rows, so two keys together may not add up to 1.41
            // times the speed of one.
            Assert.InRange(drag.Length(), frames * PlayScene.Step * speed * 0.85f, frames * PlayScene.Step * speed * 1.01f);
            Assert.True(Vector2.Distance(new Vector2(dirX, dirY), Vector2.Normalize(drag)) < 1e-4f, $"drag {drag}");

            // The aim's drag line runs from where she stands on screen, and the preview flies with the launch force.
            var aimed = c.tapPositions[1] - c.tapPositions[0];
            Assert.True(Vector3.Distance(new Vector3(drag, 0f), aimed) < 1e-5f);
            force = c.force;
            // The force shown by the preview must equal the launch formula applied to the drag
            // line, with no tolerance; the second argument selects the rule of mode 1.
            Assert.Equal(MainSceneController.LaunchForce(aimed, mode == 1), force);
            Assert.NotNull(c.trailController);
            Assert.True(c.PreviewComplete, $"preview at {c.trailNowTime}");

            LaunchWithSpace(play);
            Assert.False(c.isCalcMode);
            Assert.Null(c.trailController);
            var velocity = play.PlayerBody.Velocity;
            // The tolerance of 0.3 is for a velocity read after two frames, while the expected
            // value covers a single step of force and gravity.
            Assert.True(Vector2.Distance(VelocityAfterOneStep(force), velocity) < 0.3f, $"velocity {velocity}, expected about {VelocityAfterOneStep(force)}");
            Assert.Equal(1, play.Player.totalJump);
        }

        // The first scene is disposed by now, so the pointer drag runs in a fresh game and
        // inherits neither aim nor force from the keys.
        var pointerForce = ForceOfPointerDrag(mode, drag);
        Assert.True(Vector3.Distance(pointerForce, force) < 0.01f, $"keys {force}, pointer {pointerForce}, drag {drag}");
    }

    /// <summary>
    /// Drag length follows stick length and keeps its direction: (0.3, -0.4) is 0.5 long like (0,
    /// -0.5), so in mode 0 both give a drag of 4, here split into 2.4 and -3.2.
    /// </summary>
    [Theory]
    // game mode, stick, drag it sets: the dead zone's edge is no drag, full travel the longest
    [InlineData(0, 0f, -0.5f, 0f, -4f)]
    [InlineData(1, 0f, -0.3f, 0f, -0.8f)]
    [InlineData(0, 0.3f, -0.4f, 2.4f, -3.2f)]
    public void The_left_stick_sets_the_drag_and_the_south_button_launches(int mode, float stickX, float stickY, float dragX, float dragY)
    {
        using var play = new PlayScene(mode);
        var c = play.Controller;
        var pad = play.Engine.Pad;
        pad.Connected = true;
        pad.Stick = new Vector2(stickX, stickY);
        play.Frames(3);
        // The stick let go: the aim stays where it was set.
        pad.Stick = new Vector2(0.1f, 0.1f);
        // The stick now rests at (0.1, 0.1), about 0.14 long, and that must not replace the aim.
        // The 12 frames also give the preview time to take up the final drag before the force is
        // read.
        play.Frames(12);

        var drag = new Vector3(dragX, dragY, 0f);
        Assert.True(c.isCalcMode);
        Assert.True(Vector3.Distance(drag, c.tapPositions[1] - c.tapPositions[0]) < 1e-4f);
        Assert.True(Vector3.Distance(MainSceneController.LaunchForce(drag, mode == 1), c.force) < 1e-2f, $"force {c.force}");

        var force = c.force;
        pad.Hold(PadButton.South);
        play.Frames(2);
        Assert.False(c.isCalcMode);
        Assert.True(Vector2.Distance(VelocityAfterOneStep(force), play.PlayerBody.Velocity) < 0.3f);
        Assert.Equal(1, play.Player.totalJump);
    }

    /// <summary>
    /// In mode 0 the first two aims are accepted and the next two refused, since she has not landed
    /// in between; in mode 1 all four are accepted.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, true, false, false })]
    [InlineData(1, new[] { true, true, true, true })]
    public void Keys_launch_from_the_ground_and_once_in_the_air_and_without_limit_in_smash_mode_as_drags_do(int mode, bool[] accepted)
    {
        using var play = new PlayScene(mode);
        var player = play.Player;

        var seen = new List<bool>();
        foreach (var _ in accepted)
        {
            var launches = player.totalJump;
            var aimed = AimWithKeys(play, mode == 1 ? 6 : 32, Key.Down);
            LaunchWithSpace(play);
            play.Frames(1);
            // The jump count must rise by one exactly when the aim was accepted, so a refused aim
            // followed by Space must leave it unchanged.
            Assert.Equal(aimed, player.totalJump == launches + 1);
            Assert.False(player.isGround, "she is in the air after every launch");
            seen.Add(aimed);
        }
        Assert.Equal(accepted, seen);

        // Landing gives the launches back: after at most 500 frames she must be on the ground, and
        // a new aim is accepted again.
        for (var i = 0; i < 500 && !player.isGround; i++) play.Frames(1);
        Assert.True(player.isGround);
        Assert.True(AimWithKeys(play, 32, Key.Down));
    }

    [Fact]
    public void A_pad_plugged_in_while_the_game_runs_aims_at_once_and_one_pulled_out_leaves_the_keys_to_finish()
    {
        using var play = new PlayScene();
        var c = play.Controller;
        var pad = play.Engine.Pad;
        // The stick is already pushed while the pad is unplugged, so the later change of Connected
        // alone has to open the aim.
        pad.Stick = new Vector2(0f, -0.5f);
        play.Frames(5);
        Assert.False(c.isCalcMode);

        pad.Connected = true;
        play.Frames(12);
        Assert.True(c.isCalcMode);
        var force = c.force;

        pad.Connected = false;
        play.Frames(5);
        // Unplugging neither cancels the aim nor changes its force, which leaves Space able to
        // launch it.
        Assert.Equal(force, c.force);
        LaunchWithSpace(play);
        Assert.Equal(1, play.Player.totalJump);
    }

    [Fact]
    public void Alt_Enter_is_the_fullscreen_switch_and_no_launch_but_Enter_launches()
    {
        using var play = new PlayScene();
        var keys = play.Engine.Keys;
        Assert.True(AimWithKeys(play, 12, Key.Down));

        keys.Hold(Key.LeftAlt).Tap(Key.Enter);
        play.Frames(2);
        // Alt has to be up before the next Enter, or that press would count as the fullscreen
        // switch too.
        keys.Release(Key.LeftAlt);
        Assert.True(play.Controller.isCalcMode);

        keys.Tap(Key.Enter);
        play.Frames(2);
        Assert.False(play.Controller.isCalcMode);
        Assert.Equal(1, play.Player.totalJump);
    }

    [Fact]
    public void A_press_on_the_field_takes_the_aim_over_from_the_keys()
    {
        using var play = new PlayScene();
        var c = play.Controller;
        Assert.True(AimWithKeys(play, 12, Key.Down));

        var from = new Vector2(0, -20);
        play.Engine.Pointer.Hold(play.Window(from)).Hold(play.Window(from + new Vector2(0, -32)), frames: 10);
        play.Frames(11);
        // Dragging down throws her up: 32 canvas units downward give a force of 600 upward,
        // replacing what the keys had set.
        Assert.True(Vector3.Distance(new Vector3(0, 600f, 0), c.force) < 0.5f, $"force {c.force}");

        // Space means nothing to a drag; the release launches.
        LaunchWithSpace(play);
        Assert.True(c.isCalcMode);
        play.Engine.Pointer.Release();
        play.Frames(2);
        Assert.False(c.isCalcMode);
        // A total of one proves that the earlier Space launched nothing and only the release did.
        Assert.Equal(1, play.Player.totalJump);
    }
}
