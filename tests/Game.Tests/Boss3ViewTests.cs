using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The third boss fights where the player sees it: the play camera frames its whole arena wherever she stands.</summary>
public sealed class Boss3ViewTests
{
    [Theory]
    // where she hovers above the arena floor: by the left wall, right of the ice drop, by the right wall
    [InlineData(-7.5f)]
    [InlineData(5f)]
    [InlineData(11.5f)]
    public void The_boss_stays_in_the_picture_through_both_slides_of_its_cycle(float heroineX)
    {
        using var arena = new Boss3Arena();
        var camera = arena.Run.Runtime.Find(WorldCamera.MainCameraName)!.GetComponent<Camera>()!;
        var halfBody = arena.Boss.GetComponent<BoxCollider2D>()!.Size / 2f;
        var spot = Boss3Arena.SafeSpot with { X = heroineX };

        void Step()
        {
            arena.HoldHeroine(spot);
            arena.Frames(1);
            var view = WorldCamera.From(camera);
            var centre = arena.Boss.GetPosition();
            foreach (var corner in new[] { new Vector2(-halfBody.X, -halfBody.Y), new Vector2(halfBody.X, halfBody.Y) })
            {
                var onCanvas = view.WorldToCanvas(centre + new Vector3(corner, 0f))!.Value;
                Assert.True(MathF.Abs(onCanvas.X) <= Display.DesignWidth / 2f && onCanvas.Y >= -Display.DesignHeight / 2f,
                    $"boss at x {centre.X:0.00} drawn at canvas {onCanvas}, outside the picture (camera x {camera.Transform.Position.X:0.00})");
            }
        }

        void StepUntil(Func<bool> condition)
        {
            for (var n = 0; !condition(); n++)
            {
                Assert.True(n < 1000, "the cycle stalled");
                Step();
            }
        }

        // Settle the camera on her, then follow the boss through the slide to the left wall and the one back to the right.
        for (var i = 0; i < 30; i++) Step();
        foreach (var toward in new[] { -1f, 1f })
        {
            StepUntil(() => arena.Boss.IsSliding);
            StepUntil(() => !arena.Boss.IsSliding);
            Assert.Equal(toward > 0 ? Boss3Arena.RightWallInside : Boss3Arena.LeftWallInside, arena.Boss.GetPosition().X + toward * 0.75f, 0.3f);
        }
    }
}
