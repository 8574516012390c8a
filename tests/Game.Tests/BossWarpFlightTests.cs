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
        var arrival = run.Runtime.Find(arrivalPath, includeInactive: true)!;

        Fly(run, warpPath);

        // Ended by the area (some arrivals place her themselves), not by falling back onto the warp.
        Assert.False(p.eventMode, $"her flight missed {arrivalPath} (she is at {p.GetPosition()})");
        var box = arrival.GetComponent<BoxCollider2D>()!;
        Assert.True(p.GetPosition().Y > arrival.Transform.Position.Y - box.Size.Y / 2f - 1f, $"she fell back to {p.GetPosition()}");
    }

    /// <summary>Puts her on the warp, opened, and steps until its flight has launched her and ended.</summary>
    private static void Fly(StageRun run, string warpPath)
    {
        var p = run.Player;
        var warp = run.Runtime.Find(warpPath, includeInactive: true)!;
        warp.SetActive(true);
        p.Transform.Position = warp.Transform.Position;
        p.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
        var launched = false;
        for (var frames = 0; frames < 250 && !(launched && !p.eventMode); frames++)
        {
            run.Frames(1);
            launched |= p.eventMode;
        }
        Assert.True(launched, "the warp launched her");
    }

    [Fact]
    public void Arriving_in_the_next_stage_saves_the_checkpoint_with_her_maximum_hit_points_not_what_is_left_of_them()
    {
        using var run = new StageRun(1, monsters: false);
        var p = run.Player;
        (p.boss1State, p.boss1Event) = (2, 1);
        // Two hearts picked up on the way, and most of her health lost since.
        p.HealthUp();
        p.HealthUp();
        p.HP = 2;

        Fly(run, "Stage1/Events/Boss1Warp");

        Config.Load();
        var saved = new UserInfoContinue();
        saved.GetContinueState();
        Assert.Equal((1, PlayerAgent.StartHP + 2), (saved.continue_state, saved.continue_hp));
    }

    [Fact]
    public void Every_area_step_of_the_boss_sequences_is_bound_once_in_the_maps_on_its_kind_of_area()
    {
        using var engine = new GameTestEngine();
        engine.Runtime.Scenes.Load(GameScenes.Main);
        for (var level = 1; level <= 4; level++) engine.Runtime.Scenes.Load("Level" + level);
        var bound = new List<(string Tag, string Method)>();
        foreach (var stage in Enumerable.Range(1, 4).Select(l => engine.Runtime.Find($"Stage{l}/Events", includeInactive: true)!))
        {
            foreach (var warp in stage.GetComponentsInChildren<WarpArea>(includeInactive: true))
                bound.AddRange(warp.action!.bindings.Select(b => (warp.GameObject.Tag, b.method)));
            foreach (var area in stage.GetComponentsInChildren<EventArea>(includeInactive: true))
                bound.AddRange(area.action!.bindings.Select(b => (area.GameObject.Tag, b.method)));
        }

        // Warps throw her; the other steps end a flight or catch a fall, on story event areas.
        var warps = new[] { "BossEvent1_1", "BossEvent1_5", "BossEvent2_1", "BossEvent2_5", "BossEvent3_1", "BossEvent3_5", "BossEvent4_1", "BossEvent4_3" };
        var events = new[]
        {
            "BossEvent1_2", "BossEvent1_3", "BossEvent1_6", "BossEvent2_2", "BossEvent2_3", "BossEvent2_6",
            "BossEvent3_2", "BossEvent3_3", "BossEvent3_6", "BossEvent3_7", "BossEvent3_8", "BossEvent4_2", "BossEvent4_4",
        };
        Assert.Equal(warps.Select(m => ("Warp", m)).Concat(events.Select(m => ("Event", m))).Order(), bound.Where(b => b.Method.StartsWith("BossEvent")).Order());
    }
}
