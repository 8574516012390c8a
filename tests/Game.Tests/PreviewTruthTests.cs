/*
 * Holds a drag until the trajectory preview is complete, copies its points, then releases and
 * checks the real flight against them step by step. A second test checks which of the two trail
 * controllers exists in a given mode. Each case builds its own PlayScene, so no state passes
 * between cases.
 */
using System.Numerics;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The trajectory preview is the flight: the preview body's recorded path and the heroine's real path agree.</summary>
public sealed class PreviewTruthTests
{
    [Theory]
    [InlineData(0, 0f, -60f)]     // straight up
    [InlineData(0, -45f, -25f)]   // sideways onto the platforms
    [InlineData(0, 70f, -15f)]    // hard into the left wall
    [InlineData(1, 6f, -14f)]     // smash mode: five times the force
    public void The_heroine_flies_the_previewed_path(int mode, float dragX, float dragY)
    {
        using var play = new PlayScene(mode);
        var input = play.Engine.Pointer;
        var start = new Vector2(0, -20);
        input.Hold(play.Window(start)).Hold(play.Window(start + new Vector2(dragX, dragY)), frames: 10);
        play.Frames(11);
        var controller = play.Controller;
        Assert.True(controller.PreviewComplete);
        var preview = controller.trailController!.TrailPoints.ToList();
        // The list holds the starting point plus one point per simulation step, so a trail of 50
        // steps gives 51 points. Rounding matters because the cast alone would cut a quotient just
        // under 50 down to 49.
        Assert.Equal(1 + (int)MathF.Round(controller.trailTime / PlayScene.Step), preview.Count);

        input.Release();
        play.Frames(1);
        var flight = new List<Vector3>();
        // Starts at 1 because preview[0] is the launch point and has no flown counterpart;
        // flight[k - 1] therefore pairs with preview[k] below.
        for (var i = 1; i < preview.Count; i++)
        {
            play.Frames(1);
            flight.Add(play.Player.GetPosition());
        }

        for (var k = 1; k < preview.Count; k++)
        {
            var expected = new Vector2(preview[k].X, preview[k].Y);
            var actual = new Vector2(flight[k - 1].X, flight[k - 1].Y);
            Assert.True(Vector2.Distance(expected, actual) < 0.05f, $"step {k}: preview {expected}, flight {actual}");
        }
        // Without this, two paths that both stood still would agree and pass.
        Assert.True(Vector2.Distance(new Vector2(preview[0].X, preview[0].Y), new Vector2(preview[^1].X, preview[^1].Y)) > 1f, "the launch moved her");
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void Original_mode_shows_only_the_main_line(int mode, bool shortLine)
    {
        using var play = new PlayScene(mode);
        play.Engine.Pointer.Hold(play.Window(Vector2.Zero)).Hold(play.Window(new Vector2(0, -90)), frames: 3);
        play.Frames(4);
        Assert.NotNull(play.Controller.trailController);
        Assert.Equal(shortLine, play.Controller.trailControllerEx != null);
    }
}
