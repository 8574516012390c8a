/*
 * Runs the placed monsters, rocks, doors and gears of the real stage maps instead of spawning
 * single ones in an arena. Pieces gathers components of one type from the loaded scenes, and Stand
 * puts the heroine at a chosen spot. The keeper test only reads positions from freshly loaded
 * scenes; the others advance a stage run and watch each piece change state and return.
 */
using System.Numerics;
using Engine;
using Game.MainScene;
using LevelCheck;

namespace Game.Tests;

/// <summary>The stage pieces where the maps put them: each works in its place, through the real physics of its stage.</summary>
public sealed class StagePieceTests
{
    /// <summary>
    /// GetComponent gives null where an object lacks the component, and OfType drops those nulls.
    /// </summary>
    private static List<T> Pieces<T>(StageRun run) where T : Component =>
        run.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).Select(o => o.GetComponent<T>()).OfType<T>().ToList();

    private static void Stand(StageRun run, Vector2 at)
    {
        run.Player.Transform.Position = new Vector3(at, 0f);
        // Clears any speed left from before the move, which would otherwise carry her off the
        // spot.
        run.Player.GetComponent<Rigidbody2D>()!.Velocity = Vector2.Zero;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_charger_and_rabbit_has_a_keeper_on_each_side_at_its_height(int level)
    {
        // No frame is run here, so the positions are those of the map, before any monster has
        // walked.
        using var engine = new GameTestEngine();
        engine.Runtime.Scenes.Load(GameScenes.Main);
        engine.Runtime.Scenes.Load("Level" + level);
        var objects = engine.Runtime.Scenes.Loaded.SelectMany(s => s.AllObjects()).ToList();
        var keepers = objects.Where(o => o.Tag == "MonsterKeeper").Select(o => o.Transform.Position).ToList();
        var runners = objects.Where(o => o.GetComponent<Skelton3Monster>() != null || o.GetComponent<CornRabbitMonster>() != null).ToList();
        Assert.NotEmpty(runners);

        foreach (var runner in runners)
        {
            var at = runner.Transform.Position;
            // A keeper counts if it is on the asked side, less than 12 units away and less than 3
            // in height. From a runner at (0, 0), one at (-11, 2) keeps the left and one at (12,
            // 0) keeps nothing. Straight above or below, the sign is 0 and serves neither side.
            bool Keeps(int side) => keepers.Any(k => MathF.Sign(k.X - at.X) == side && MathF.Abs(k.X - at.X) < 12f && MathF.Abs(k.Y - at.Y) < 3f);
            Assert.True(Keeps(-1) && Keeps(1), $"{runner.Name} at {at} runs off its platform");
        }
    }

    [Fact]
    public void Every_rock_drops_in_rolls_down_its_slope_and_ends_in_its_run_end()
    {
        using var run = new StageRun(3, monsters: false);
        var rocks = Pieces<RollingRock>(run);
        Assert.NotEmpty(rocks);
        foreach (var rock in rocks)
        {
            // A positive reviveTime means the rock is parked and waiting. The limit of 400 frames
            // turns a rock that never drops into a failed assertion instead of an endless loop.
            var steps = 0;
            while (rock.reviveTime > 0f && steps++ < 400) run.Frames(1);
            Assert.True(rock.reviveTime <= 0f, "the rock dropped in");
            // Far from the heroine it rolls the whole way: parked again by its run end, not stuck on the way.
            steps = 0;
            while (rock.reviveTime <= 0f && steps++ < 500) run.Frames(1);
            // The park position shows that its run end caught it. A rock stuck on the slope would
            // leave the loop at 501 steps, and one parked at once would stay below 50.
            Assert.Equal(rock.hitParkPosition, rock.Transform.LocalPosition);
            Assert.InRange(steps, 50, 400);
        }
        Assert.Equal(3, run.Player.HP);
    }

    [Theory]
    // stage, where she stands on the bar
    [InlineData(2, 6.4f, 261f)]
    [InlineData(4, -19f, 610.5f)]
    public void Her_weight_on_a_bar_opens_its_door_or_turns_its_gear_through_an_opening(int stage, float x, float y)
    {
        using var run = new StageRun(stage, monsters: false);
        var doors = Pieces<DoorMover>(run);
        var gears = Pieces<Gear>(run);
        Assert.All(doors, d => Assert.NotNull(d.speedBar));
        Assert.All(gears, g => Assert.NotNull(g.speedBar));
        Stand(run, new Vector2(x, y));

        // Collects whatever opened at any moment of the 300 frames, since a turning gear's opening
        // may have closed again by the last one.
        var opened = new HashSet<Component>();
        for (var i = 0; i < 300; i++)
        {
            run.Frames(1);
            foreach (var d in doors.Where(d => !d.collider!.Enabled)) opened.Add(d);
            foreach (var g in gears.Where(g => !g.colliderRight!.Enabled)) opened.Add(g);
        }
        // Only pieces within 5 units of her belong to this bar; the rest of the stage is not
        // expected to react.
        var mine = doors.Cast<Component>().Concat(gears).Where(p => Vector2.Distance(new(p.Transform.Position.X, p.Transform.Position.Y), new(x, y)) < 5f).ToList();
        Assert.NotEmpty(mine);
        Assert.All(mine, p => Assert.Contains(p, opened));

        // Off the bar, the door shuts again.
        Stand(run, new Vector2(0f, y + 20f));
        run.Player.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        run.Frames(200);
        Assert.All(doors, d => Assert.True(d.collider!.Enabled, "the door blocks once the bar is back up"));
    }
}
