/*
 * Loads the main scene and the level scenes into a test engine and reads objects by path, to check
 * the positions, tags, event bindings and layers that the climb and the boss fights rely on. No
 * test steps a frame, so the values are those the scenes have once loaded. The main scene is
 * loaded before a level, and the level's monsters are then looked up under /MainScene/Agent.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The four level maps hold what the play scene looks up, where the climb and the boss sequences need it.</summary>
public sealed class LevelMapTests : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Finds inactive objects too, and reports a missing path by name where a plain lookup would
    /// end in a null reference.
    /// </summary>
    private GameObject Find(string path) => _engine.Runtime.Find(path, includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no '{path}'");

    /// <summary>
    /// Assert.Single makes a second binding on the same action a failure, just like a missing one.
    /// </summary>
    private static (string Method, string Target) Binding(UIEvent? action)
    {
        var b = Assert.Single(action!.bindings);
        return (b.method, ObjectPath.Of(b.target!));
    }

    [Theory]
    // level, warp into the boss arena and its step, the warp's launch speed, arrival area, inner half width of the walls
    [InlineData(1, "Boss1WarpIn", "BossEvent1_1", 35f, "Boss1Arrival", 11f)]
    [InlineData(2, "Boss2WarpIn", "BossEvent2_1", 30f, "Boss2Arrival", 11f)]
    [InlineData(3, "Boss3WarpIn", "BossEvent3_1", 30f, "Boss3Arrival", 23f)]
    [InlineData(4, "Boss4WarpIn", "BossEvent4_3", 60f, "Boss4Arrival", 23f)]
    public void A_level_holds_its_actors_boss_bands_look_and_boss_sequence_areas(int level, string warp, string step, float warpSpeed, string arrival, float halfWidth)
    {
        _engine.Runtime.Scenes.Load(GameScenes.Main);
        _engine.Runtime.Scenes.Load("Level" + level);

        Find($"/MainScene/Agent/Monster_{level}/Boss{level}");
        // Four bands per level: 0 to 3 for level 1, 12 to 15 for level 4.
        foreach (var k in Enumerable.Range(4 * level - 4, 4)) Find("Level3D/Level-" + k);
        // Each map must have its volume, but only that of level 1 may be enabled on loading.
        Assert.Equal(level == 1, Find("PostProcessing_Level" + level).GetComponent<PostProcessVolume>()!.Enabled);

        var warpIn = Find($"Stage{level}/Events/{warp}");
        Assert.Equal(("Warp", (step, "/MainScene/Agent/Player")), (warpIn.Tag, Binding(warpIn.GetComponent<WarpArea>()!.action)));
        // The warp's flight (her gravity 2.5 × 9.81) rises into the arrival area.
        var arrive = Find($"Stage{level}/Events/{arrival}");
        Assert.Equal("Event", arrive.Tag);
        var bottom = arrive.Transform.Position.Y - arrive.GetComponent<BoxCollider2D>()!.Size.Y / 2f;
        // The height reached is v² / 2g. For level 1 that is 35² / (2 × 24.525), about 24.97, so
        // the lower edge of the arrival area may lie at most about 24.47 above the warp. The 0.5
        // taken off makes sure she enters the area and does not just touch it at the top of her
        // flight.
        Assert.InRange(bottom, warpIn.Transform.Position.Y, warpIn.Transform.Position.Y + warpSpeed * warpSpeed / (2f * 2.5f * 9.81f) - 0.5f);
        // The arrival must bind the step that follows the warp's: the last digit is cut off and
        // replaced, so BossEvent1_1 gives BossEvent1_2, and BossEvent4_3 gives BossEvent4_4.
        Assert.Equal(step[..^1] + (level == 4 ? "4" : "2"), Binding(arrive.GetComponent<EventArea>()!.action).Method);

        var walls = Find($"Stage{level}/Walls").GetComponents<BoxCollider2D>().Select(b => b.Transform.Position.X + b.Offset.X).Order().ToList();
        // Exactly two colliders, left one first. The half unit leads from the inner face to the
        // centre of a wall one unit thick: 11 becomes 11.5.
        Assert.Equal([-halfWidth - 0.5f, halfWidth + 0.5f], walls);
    }

    /// <summary>
    /// A heart added to any map raises the needed limit by two, so this fails when
    /// UserInfoContinue.MostHP no longer keeps up with the maps.
    /// </summary>
    [Fact]
    public void The_continue_records_hit_point_limit_leaves_room_for_every_heart_of_the_maps_taken_twice()
    {
        _engine.Runtime.Scenes.Load(GameScenes.Main);
        var hearts = 0;
        foreach (var level in Enumerable.Range(1, MainSceneController.LevelCount))
            hearts += _engine.Runtime.Scenes.Load("Level" + level).AllObjects().Count(o => o.GetComponent<HealthUp>() != null);

        // A resumed run can fall back into the stage below and take its hearts a second time.
        Assert.InRange(PlayerAgent.StartHP + 2 * hearts, PlayerAgent.StartHP, UserInfoContinue.MostHP);
    }

    [Fact]
    public void The_last_boss_waits_20_above_its_rest_height_220_of_a_frame_600_units_up()
    {
        _engine.Runtime.Scenes.Load(GameScenes.Main);
        _engine.Runtime.Scenes.Load("Level4");

        // The boss's own position is local to this frame: it waits at 600 + 240 = 840 in the world
        // and comes to rest at 820.
        Assert.Equal(new Vector3(0, 600, 0), Find("/MainScene/Agent/Monster_4").Transform.Position);
        // Its entrance glides it down those 20.
        Assert.Equal(new Vector3(0, 240, 0), Find("/MainScene/Agent/Monster_4/Boss4").Transform.LocalPosition);
    }

    [Theory]
    [InlineData(3, "Level3Base")]
    [InlineData(3, "Level3Base2")]
    [InlineData(4, "Level4Base")]
    public void Scenery_bases_wait_on_a_layer_the_play_camera_does_not_draw(int level, string name)
    {
        _engine.Runtime.Scenes.Load(GameScenes.System);
        _engine.Runtime.Scenes.Load(GameScenes.Main);
        _engine.Runtime.Scenes.Load("Level" + level);

        // The base must start on a hidden layer, while ShownBaseLayer must be one the camera
        // draws, or a base moved there would stay invisible.
        Assert.Contains(Find(name).Layer, Find("MainCamera").GetComponent<Camera>()!.HiddenLayers);
        Assert.DoesNotContain(MainSceneController.ShownBaseLayer, Find("MainCamera").GetComponent<Camera>()!.HiddenLayers);
    }
}
