using System.Numerics;
using Engine;
using LevelCheck;

namespace Game.Tests;

/// <summary>The first and third arenas as the camera frames them once she has warped in: the fight in the picture, not along its bottom edge.</summary>
public sealed class ArenaFramingTests
{
    [Theory]
    // stage, where its warp in lies, the arena's floor and ceiling
    [InlineData(1, 0f, 167.5f, 185f, 205f)]
    [InlineData(3, 1f, 551.5f, 560f, 600f)]
    public void Warped_in_the_floor_sits_well_above_the_bottom_and_the_arena_fills_the_picture(int stage, float warpX, float warpY, float floorY, float ceilingY)
    {
        using var run = new StageRun(stage, monsters: true);
        var heroine = run.Player;
        heroine.Transform.Position = new Vector3(warpX, warpY, 0f);
        ref var fight = ref stage == 1 ? ref heroine.boss1State : ref heroine.boss3State;
        for (var i = 0; i < 500 && fight != 1; i++) run.Frames(1);
        Assert.Equal(1, fight);
        run.Frames(120);

        var view = WorldCamera.From(run.Runtime.Find(WorldCamera.MainCameraName)!.GetComponent<Camera>()!);
        var floor = view.WorldToCanvas(new Vector3(0f, floorY, 0f))!.Value.Y;
        var ceiling = view.WorldToCanvas(new Vector3(0f, ceilingY, 0f))!.Value.Y;
        // A sixth of the picture under the floor, and over half of it above the floor still inside the arena.
        Assert.InRange(floor + Display.DesignHeight / 2f, Display.DesignHeight / 6f, Display.DesignHeight / 3f);
        Assert.True(MathF.Min(ceiling, Display.DesignHeight / 2f) - floor > Display.DesignHeight / 2f, $"arena {ceiling - floor:0} of {Display.DesignHeight} units high on screen");
    }
}
