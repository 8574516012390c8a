using System.Numerics;
using Engine;
using Game.MainScene;
using LevelCheck;

namespace Game.Tests;

/// <summary>
/// Every warp of the boss sequences, flown in its level with the real physics: she passes through the stage with her
/// own shape off, and her flight must carry her into the area that ends it, or she would fall through everything.
/// </summary>
public sealed class BossWarpFlightTests
{
    [Theory]
    // stage of the run, a level to add first (0: none), the warp, the area that must catch her, the boss already beaten (0: none)
    [InlineData(1, 0, "Stage1/Events/Boss1WarpIn", "Stage1/Events/Boss1Arrival", 0)]
    [InlineData(1, 0, "Stage1/Events/Boss1Warp", "Stage1/Events/Stage2Arrival", 1)]
    [InlineData(2, 0, "Stage2/Events/Boss2WarpIn", "Stage2/Events/Boss2Arrival", 0)]
    [InlineData(2, 3, "Stage2/Events/Boss2Warp", "Stage3/Events/Stage3Arrival", 2)]
    [InlineData(3, 0, "Stage3/Events/Boss3WarpIn", "Stage3/Events/Boss3Arrival", 0)]
    [InlineData(3, 0, "Stage3/Events/Boss3Warp", "Stage3/Events/Stage4Arrival", 3)]
    [InlineData(4, 0, "Stage4/Events/LastWarpLift", "Stage4/Events/LastWarpLanding", 0)]
    [InlineData(4, 0, "Stage4/Events/Boss4WarpIn", "Stage4/Events/Boss4Arrival", 0)]
    public void A_warp_flight_reaches_the_area_that_ends_it(int stage, int addLevel, string warpPath, string arrivalPath, int beaten)
    {
        using var run = new StageRun(stage, monsters: false);
        if (addLevel != 0)
        {
            var added = false;
            run.Controller.AddLevel(addLevel, () => added = true);
            for (var i = 0; i < 300 && !added; i++) run.Frames(1);
            Assert.True(added);
        }
        var p = run.Player;
        if (beaten == 1) (p.boss1State, p.boss1Event) = (2, 1);
        if (beaten == 2) (p.boss2State, p.boss2Event) = (2, 1);
        if (beaten == 3) (p.boss3State, p.boss3Event) = (2, 1);
        var warp = run.Runtime.Find(warpPath, includeInactive: true)!;
        var arrival = run.Runtime.Find(arrivalPath, includeInactive: true)!;
        warp.SetActive(true);
        p.Transform.Position = warp.Transform.Position;
        p.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;

        var launched = false;
        var frames = 0;
        for (; frames < 250 && !(launched && !p.eventMode); frames++)
        {
            run.Frames(1);
            launched |= p.eventMode;
        }

        Assert.True(launched, "the warp launched her");
        // Ended by the area (some arrivals place her themselves), not by falling back onto the warp.
        Assert.False(p.eventMode, $"her flight missed {arrivalPath} (she is at {p.GetPosition()})");
        var box = arrival.GetComponent<BoxCollider2D>()!;
        Assert.True(p.GetPosition().Y > arrival.Transform.Position.Y - box.Size.Y / 2f - 1f, $"she fell back to {p.GetPosition()}");
    }
}
