using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>
/// Render interpolation in play: the heroine launched by a real drag, and a rolling rock's turn, are drawn through
/// the world picture's quads between their last two steps, so they move on screen every frame; the simulation is the
/// same with it or without.
/// </summary>
public sealed class SmoothMotionTests
{
    /// <summary>A drag straight down from the field: a launch up and a little to the right.</summary>
    private static void Launch(PlayScene play, float frameTime)
    {
        var from = play.Window(new Vector2(0, -20));
        play.Engine.Pointer.Hold(from, frames: 2).Hold(play.Window(new Vector2(-10, -110)), frames: 30).Release();
        play.Engine.Frames(40, frameTime);
    }

    /// <summary>The quad with which the world picture of this frame draws a sprite (found by its picture, size and nearness).</summary>
    private static WorldQuad DrawnQuad(PlayScene play, SpriteRenderer sprite)
    {
        var frame = new WorldFrame();
        Assert.True(frame.Build(play.Runtime));
        var own = sprite.ComputeQuad();
        var diagonal = Vector3.Distance(own.TopRight, own.BottomLeft);
        return frame.Quads
            .Where(q => q.Uv == own.Uv && MathF.Abs(Vector3.Distance(q.TopRight, q.BottomLeft) - diagonal) < 1e-4f)
            .MinBy(q => Vector3.Distance(q.BottomLeft, own.BottomLeft));
    }

    /// <summary>Where the world picture of this frame draws the heroine.</summary>
    private static Vector3 Drawn(PlayScene play)
    {
        var sprite = play.Player.GetComponent<SpriteRenderer>()!;
        return sprite.Transform.Position + (DrawnQuad(play, sprite).BottomLeft - sprite.ComputeQuad().BottomLeft);
    }

    /// <summary>The turn (degrees) of a sprite's bottom edge as the world picture of this frame draws it.</summary>
    private static float DrawnTurn(PlayScene play, SpriteRenderer sprite)
    {
        var q = DrawnQuad(play, sprite);
        var edge = q.BottomRight - q.BottomLeft;
        return MathF.Atan2(edge.Y, edge.X) * 180f / MathF.PI;
    }

    private static float TurnOf(SpriteRenderer sprite)
    {
        var q = sprite.ComputeQuad();
        var edge = q.BottomRight - q.BottomLeft;
        return MathF.Atan2(edge.Y, edge.X) * 180f / MathF.PI;
    }

    private static float Difference(float a, float b) => MathF.Abs(MathF.IEEERemainder(a - b, 360f));

    [Theory]
    [InlineData(60, true)]
    [InlineData(144, true)]
    // Without it, at 60 frames a second one frame in six shows the last step's picture again.
    [InlineData(60, false)]
    public void A_flying_heroine_is_drawn_moving_every_frame_with_interpolation(int framesPerSecond, bool interpolate)
    {
        using var play = new PlayScene();
        play.Runtime.Interpolation.Enabled = interpolate;
        var frameTime = 1f / framesPerSecond;
        Launch(play, frameTime);
        // Above the camera's lowest height, so that it follows her.
        for (var i = 0; i < 100 && play.Player.Transform.Position.Y < 12f; i++) play.Engine.Frames(1, frameTime);
        Assert.False(play.Player.isGround);

        var drawn = new List<Vector3> { Drawn(play) };
        var cameraY = new List<float> { play.Runtime.Find("MainCamera")!.Transform.Position.Y };
        for (var i = 0; i < framesPerSecond / 4; i++)
        {
            play.Engine.Frames(1, frameTime);
            Assert.False(play.Player.isGround);
            drawn.Add(Drawn(play));
            cameraY.Add(play.Runtime.Find("MainCamera")!.Transform.Position.Y);
        }

        var moves = drawn.Zip(drawn.Skip(1), (a, b) => Vector3.Distance(a, b)).ToList();
        var still = moves.Count(m => m < 1e-4f);
        if (!interpolate)
        {
            Assert.True(still >= moves.Count / 6 - 1, $"{still} still frames of {moves.Count}");
            return;
        }
        Assert.Equal(0, still);
        // Evenly: no frame moves her twice as far as the one before, as a frame that catches up a lost step would.
        for (var i = 1; i < moves.Count; i++)
            Assert.InRange(moves[i] / moves[i - 1], 0.5f, 2f);
        // The camera follows her drawn picture and rises every frame with her.
        Assert.All(cameraY.Zip(cameraY.Skip(1)), p => Assert.True(p.Second > p.First));
        // At most a step behind where she really is.
        Assert.InRange(Vector3.Distance(drawn[^1], play.Player.Transform.Position), 0f, play.PlayerBody.Velocity.Length() * PlayScene.Step + 1e-3f);
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(144, true)]
    // Without it, at 60 frames a second one frame in six shows the last step's turn again.
    [InlineData(60, false)]
    public void A_rolling_rock_is_drawn_turning_every_frame_with_interpolation(int framesPerSecond, bool interpolate)
    {
        using var play = new PlayScene();
        TestActors.Arena(play, heroineX: 25f);
        play.Runtime.Interpolation.Enabled = interpolate;
        var frameTime = 1f / framesPerSecond;
        var rock = TestActors.Spawn<Game.MainScene.RollingRock>(play, "RollingRock", new Vector3(-20, TestActors.ArenaFloor + 0.9f, 0), r =>
        {
            r.restartPosition = new Vector3(-20, TestActors.ArenaFloor + 0.9f, 0);
            r.reviveTime = 0.02f;
        });
        play.Engine.Frames(30, frameTime);
        var body = rock.GetComponent<Rigidbody2D>()!;
        body.Velocity = new Vector2(6, 0);
        body.AngularVelocityDegrees = -6f / 0.9f * 180f / MathF.PI;
        play.Engine.Frames(6, frameTime);
        var sprite = rock.GetComponent<SpriteRenderer>()!;

        var turns = new List<float> { DrawnTurn(play, sprite) };
        for (var i = 0; i < framesPerSecond / 4; i++)
        {
            play.Engine.Frames(1, frameTime);
            turns.Add(DrawnTurn(play, sprite));
        }

        var changes = turns.Zip(turns.Skip(1), Difference).ToList();
        var still = changes.Count(c => c < 1e-3f);
        if (!interpolate)
        {
            Assert.True(still >= changes.Count / 6 - 1, $"{still} still frames of {changes.Count}");
            return;
        }
        Assert.Equal(0, still);
        for (var i = 1; i < changes.Count; i++)
            Assert.InRange(changes[i] / changes[i - 1], 0.5f, 2f);
        // At most a step's turn behind how it is really turned.
        var stepTurn = MathF.Abs(body.AngularVelocityDegrees) * PlayScene.Step;
        Assert.InRange(Difference(turns[^1], TurnOf(sprite)), 0f, stepTurn + 1e-2f);
    }

    /// <summary>Every body's position, velocity and turn, bit for bit, after each frame of a launch and flight at 60 frames a second.</summary>
    private static List<string> Simulate(bool interpolate)
    {
        using var play = new PlayScene();
        play.Runtime.Interpolation.Enabled = interpolate;
        var trace = new List<string>();
        play.Engine.Pointer.Hold(play.Window(new Vector2(0, -20)), frames: 2).Hold(play.Window(new Vector2(30, -100)), frames: 30).Release();
        for (var i = 0; i < 240; i++)
        {
            play.Engine.Frames(1, 1f / 60f);
            foreach (var scene in play.Runtime.Scenes.Loaded)
                foreach (var go in scene.AllObjects())
                    if (go.GetComponent<Rigidbody2D>() is { } body && go.ActiveInHierarchy)
                        trace.Add($"{i} {go.Name} {Bits(body.Position)} {Bits(body.Velocity)} {Bits(go.Transform.Position)} {Bits(go.Transform.EulerAngles)}");
            trace.Add($"{i} jumps {play.Player.totalJump} clock {play.Controller.elapsedTime}");
        }
        return trace;
    }

    private static string Bits(Vector2 v) => $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}";
    private static string Bits(Vector3 v) => $"{Bits(new Vector2(v.X, v.Y))}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    [Fact]
    public void The_simulation_is_bit_for_bit_the_same_with_and_without_interpolation()
    {
        var smooth = Simulate(true);
        var plain = Simulate(false);
        Assert.True(smooth.Count > 240);
        Assert.Equal(plain, smooth);
    }
}
