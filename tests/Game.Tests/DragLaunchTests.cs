using System.Numerics;
using Game.MainScene;

namespace Game.Tests;

/// <summary>Launching by dragging on the play field with the scripted pointer: the force of a drag, and how many launches the rules allow.</summary>
public sealed class DragLaunchTests
{
    private static readonly Vector2 PressAt = new(0, -20);

    /// <summary>
    /// Presses on the field, pulls by <paramref name="pull"/> (canvas units) until the preview is done, releases, and
    /// lets three steps run; whether she began to aim.
    /// </summary>
    private static bool Drag(PlayScene play, Vector2 pull)
    {
        play.Engine.Pointer.Hold(play.Window(PressAt)).Hold(play.Window(PressAt + pull), frames: 10).Release();
        play.Frames(2);
        var aiming = play.Controller.isCalcMode;
        play.Frames(13);
        return aiming;
    }

    [Theory]
    // 16 canvas units are one unit of the screen picture: −300 per unit, five times that in smash mode.
    [InlineData(0, 0f, -16f, 0f, 300f)]
    [InlineData(1, 0f, -16f, 0f, 1500f)]
    [InlineData(1, 8f, -8f, -750f, 750f)]
    public void A_drag_launches_her_opposite_to_it_five_times_as_hard_in_smash_mode(int mode, float pullX, float pullY, float forceX, float forceY)
    {
        using var play = new PlayScene(mode);
        var input = play.Engine.Pointer;
        input.Hold(play.Window(PressAt)).Hold(play.Window(PressAt + new Vector2(pullX, pullY)), frames: 10);
        play.Frames(11);
        var force = play.Controller.force;
        Assert.InRange(Vector2.Distance(new Vector2(forceX, forceY), new Vector2(force.X, force.Y)), 0f, 0.5f);

        input.Release();
        play.Frames(2);

        // The force acts over one step on her 0.5 of mass, against 2.5 times gravity.
        var expected = new Vector2(forceX, forceY) * PlayScene.Step / 0.5f + new Vector2(0, -9.81f * 2.5f * PlayScene.Step);
        var velocity = play.PlayerBody.Velocity;
        Assert.True(Vector2.Distance(expected, velocity) < 0.3f, $"velocity {velocity}, expected about {expected}");
        Assert.Equal(1, play.Player.totalJump);
    }

    [Theory]
    [InlineData(0, new[] { true, true, false, false })]
    [InlineData(1, new[] { true, true, true, true })]
    public void Between_landings_she_launches_from_the_ground_and_once_in_the_air_and_in_smash_mode_without_limit(int mode, bool[] accepted)
    {
        using var play = new PlayScene(mode);
        var player = play.Player;
        // The same force in both modes.
        var pull = new Vector2(0, mode == 1 ? -8f : -40f);

        var seen = new List<bool>();
        foreach (var _ in accepted)
        {
            var launches = player.totalJump;
            var aimed = Drag(play, pull);
            Assert.Equal(aimed, player.totalJump == launches + 1);
            Assert.False(player.isGround, "she is in the air after every drag");
            seen.Add(aimed);
        }
        Assert.Equal(accepted, seen);

        // Landed again, she may launch again.
        for (var i = 0; i < 500 && !player.isGround; i++) play.Frames(1);
        Assert.True(player.isGround);
        var before = player.totalJump;
        Assert.True(Drag(play, pull));
        Assert.Equal(before + 1, player.totalJump);
    }
}
