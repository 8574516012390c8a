using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The third boss's eight-step cycle in its arena: warning, slide to the wall, turn, great swing, and the mirror image.</summary>
public sealed class Boss3CycleTests
{
    [Theory]
    // hit points, steps from the warning to the slide, from the turn to the swing, from the swing to the next warning
    [InlineData(5, 100, 25, 300)]
    [InlineData(3, 100, 25, 300)]
    [InlineData(2, 25, 5, 200)]
    public void It_warns_slides_into_the_far_wall_turns_and_swings_then_does_the_same_the_other_way(int hp, int warnToSlide, int turnToSwing, int swingToWarn)
    {
        using var arena = new Boss3Arena(hp);
        var boss = arena.Boss;

        foreach (var (toward, wall) in new[] { (-1f, Boss3Arena.LeftWallInside), (1f, Boss3Arena.RightWallInside) })
        {
            arena.StepsUntil(() => arena.State == "Slide", what: "the warning");
            Assert.Equal(toward > 0, boss.isRightDir);
            Assert.True(arena.DangerLine(0).ActiveSelf);
            Assert.False(boss.IsSliding);

            var steps = arena.StepsUntil(() => boss.IsSliding, what: "the slide");
            Assert.InRange(steps, warnToSlide - 1, warnToSlide + 1);
            Assert.Equal(Boss3Monster.SlideSpeed * toward, arena.BossBody.Velocity.X, 0.01f);
            Assert.False(arena.DangerLine(0).ActiveSelf);

            arena.StepsUntil(() => !boss.IsSliding, what: "the wall");
            Assert.Equal(wall - toward * 0.75f, boss.GetPosition().X, 0.3f);
            Assert.Equal(Vector2.Zero, arena.BossBody.Velocity);

            steps = arena.StepsUntil(() => boss.isRightDir != toward > 0, what: "the turn");
            Assert.InRange(steps, Boss3Monster.WaitAfterSlide / 0.02f - 1, Boss3Monster.WaitAfterSlide / 0.02f + 1);
            steps = arena.StepsUntil(() => arena.State == "Attack2", what: "the great swing");
            Assert.InRange(steps, turnToSwing - 1, turnToSwing + 2);

            // The swing shakes a block of ice loose 80 steps after it began, whatever the hit points.
            steps = arena.StepsUntil(() => boss.ice != null, what: "the block of ice");
            Assert.InRange(steps, 78, 81);
            Assert.Equal(Boss3Monster.IceDropPoint.Y, boss.ice!.GetPosition().Y, 0.5f);

            steps += arena.StepsUntil(() => arena.State == "Slide", what: "the next warning");
            Assert.InRange(steps, swingToWarn - 2, swingToWarn + 2);
            Assert.Equal(toward < 0, boss.isRightDir);
        }
    }
}
