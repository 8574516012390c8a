/*
 * Runs stage 1 on an overlay content folder whose monster prefabs are replaced by DummyAgent, then
 * adds and removes levels through the controller and checks its actor list, scenery bands, loaded
 * flags and scenes. Loading and unloading finish over several frames, so the tests pass a callback
 * that sets a flag and step frames until it is set. The package switch and the scene path lookup
 * are static; Dispose resets both after a test.
 */
using System.Numerics;
using Engine;
using Game.MainScene;
using LevelCheck;

namespace Game.Tests;

/// <summary>Levels added and removed during play, their actors and scenery bands, and the package seam.</summary>
public sealed class LevelLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives each case a folder of its
    /// own, which Dispose deletes.
    /// </summary>
    private readonly string _overlay = Path.Combine(Path.GetTempPath(), "ea-level-tests", Guid.NewGuid().ToString("N"));

    public LevelLoadingTests()
    {
        // The stages' monsters become plain test actors, whatever the monsters themselves do.
        Directory.CreateDirectory(Path.Combine(_overlay, "prefabs", "Agent"));
        // The doubled dollar sign makes {{monster}} the inserted value and leaves the single
        // braces of the JSON as plain text. The files must exist before Start, which hands the
        // folder to the run.
        foreach (var monster in new[] { "Skeleton", "Skeleton2", "Skeleton3", "CornRabbit", "Flower", "WhiteHead", "Eagle" })
            File.WriteAllText(Path.Combine(_overlay, "prefabs", "Agent", monster + ".prefab.json"),
                $$"""{ "objects": [ { "name": "{{monster}}", "components": [ { "type": "Game.Tests.DummyAgent" } ] } ] }""");
    }

    public void Dispose()
    {
        // Both settings are static and would otherwise carry over into the next test that loads a
        // level.
        ProductionChecker.isUseAssetBundle = false;
        LevelPackages.ScenePaths = (_, _) => null;
        // The run is a using local of the test method, so it has already been disposed when its
        // content folder goes.
        Directory.Delete(_overlay, recursive: true);
    }

    private StageRun Start(int stage = 1) => new(stage, monsters: true, overContent: _overlay);

    /// <summary>
    /// Inactive actors count too. The search goes through the level's Monster node, so a test takes
    /// its list before it removes the level.
    /// </summary>
    private static List<IAgent> ActorsOf(StageRun run, int level) =>
        run.Runtime.Find("/MainScene/Agent/Monster_" + level, includeInactive: true)!.GetComponentsInChildren<IAgent>(includeInactive: true);

    /// <summary>
    /// Steps one frame at a time, at most 300. The condition is tested before each frame, so one
    /// that already holds costs none, and the closing assertion fails the test when the limit runs
    /// out.
    /// </summary>
    private static void RunUntil(StageRun run, Func<bool> done)
    {
        for (var i = 0; i < 300 && !done(); i++) run.Frames(1);
        Assert.True(done());
    }

    [Fact]
    public void Registered_actors_join_the_list_once_initialized_and_those_of_a_removed_level_leave_it_at_once()
    {
        using var run = Start();
        var c = run.Controller;
        var first = ActorsOf(run, 1);
        var second = ActorsOf(run, 2);
        Assert.NotEmpty(first);
        Assert.NotEmpty(second);
        // The stage pieces beside them are real actors; the stand-ins record their calls.
        var standIns = first.Concat(second).OfType<DummyAgent>().ToList();
        Assert.NotEmpty(standIns);
        Assert.All(standIns, a => Assert.Equal("Initialize", a.Calls[0]));
        // Sequence equality checks the order as well: the actors of level 1 come first, then those
        // of level 2.
        Assert.Equal(first.Concat(second), c.Monsters);

        var done = false;
        c.RemoveLevel(1, () => done = true);

        // No frame has run since RemoveLevel, so the list and the actors must change within the
        // call itself, while the callback still has to wait for later frames.
        Assert.Equal(second, c.Monsters);
        Assert.All(first, a => Assert.True(a.GameObject.IsDestroyed));
        Assert.False(done);
        RunUntil(run, () => done);
        Assert.False(c.level1Loaded);
        Assert.False(run.Runtime.Scenes.IsLoaded("Level1"));
        // A level owns four bands; those of level 1 are 0 to 3.
        Assert.All(Enumerable.Range(0, 4), k => Assert.DoesNotContain(k, c.LevelObjects.Keys));
    }

    /// <summary>
    /// A run started at stage 1 holds levels 1 and 2, so 3 and 4 are the ones not loaded.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void Removing_a_level_that_is_not_loaded_only_calls_back(int level)
    {
        using var run = Start();
        var c = run.Controller;
        var monsters = c.Monsters.ToList();
        var calls = 0;

        c.RemoveLevel(level, () => calls++);

        // The callback has come before any frame has run; the five frames further down show that
        // no second one follows.
        Assert.Equal(1, calls);
        Assert.Equal(monsters, c.Monsters);
        Assert.True(c.level1Loaded && c.level2Loaded);
        run.Frames(5);
        Assert.Equal(1, calls);
        Assert.True(run.Runtime.Scenes.IsLoaded("Level1") && run.Runtime.Scenes.IsLoaded("Level2"));
    }

    [Fact]
    public void An_added_level_registers_its_actors_and_its_scenery_bands_hidden_far_from_the_heroine()
    {
        using var run = Start();
        var c = run.Controller;
        var done = false;

        c.AddLevel(3, () => done = true);
        RunUntil(run, () => done);

        Assert.True(c.level3Loaded);
        var actors = ActorsOf(run, 3).Where(a => a.GameObject.ActiveInHierarchy).ToList();
        Assert.All(actors, a => Assert.Contains(a, c.Monsters));
        // Level 3 owns bands 8 to 11, far above a heroine who is still at the start of stage 1.
        Assert.All(Enumerable.Range(8, 4), k => Assert.False(c.LevelObjects[k].ActiveSelf));
    }

    /// <summary>
    /// The rows fit bands 50 units high, with the heroine's band and its two neighbours shown where
    /// they exist. At 149.9 she is in band 2, so 1 to 3 show; at 150 she is in band 3, so 2 to 4
    /// show. At 375 she is in band 7, and band 8 belongs to a level that is not loaded.
    /// </summary>
    public static TheoryData<float, int[]> Heights => new()
    {
        { 149.9f, [1, 2, 3] },
        { 150f, [2, 3, 4] },
        { 0.5f, [0, 1] },
        // Truncated toward zero: just below the ground is band 0 too; band −1 does not exist.
        { -0.5f, [0, 1] },
        { 375f, [6, 7] },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_bands_around_the_heroines_height_are_shown_and_the_others_hidden(float height, int[] shown)
    {
        using var run = Start();
        var body = run.Player.GetComponent<Rigidbody2D>()!;
        // Held in place: the band is read from where she is when the frame draws.
        body.GravityScale = 0f;
        body.Velocity = Vector2.Zero;
        run.Player.Transform.Position = new Vector3(0f, height, 0f);
        run.Frames(1);

        var levelObjects = run.Controller.LevelObjects;
        Assert.Equal(Enumerable.Range(0, 8), levelObjects.Keys.Order());
        Assert.Equal(shown, levelObjects.Where(b => b.Value.ActiveSelf).Select(b => b.Key).Order());
    }

    [Fact]
    public void From_packages_a_level_loads_the_first_scene_its_package_holds()
    {
        using var run = Start();
        var asked = new List<(string, string)>();
        // Replaced after Start, so the levels loaded at the start leave no entry in the list and
        // the one request recorded is that of AddLevel.
        LevelPackages.ScenePaths = (bundle, asset) =>
        {
            asked.Add((bundle, asset));
            return ["Assets/Scenes/Level3.unity", "Assets/Scenes/Other.unity"];
        };
        ProductionChecker.isUseAssetBundle = true;
        var done = false;

        run.Controller.AddLevel(3, () => done = true);
        RunUntil(run, () => done);

        Assert.Equal([("level3", "Level3")], asked);
        Assert.True(run.Runtime.Scenes.IsLoaded("Level3"));
    }

    [Fact]
    public void A_package_without_scenes_loads_nothing_and_never_calls_back()
    {
        using var run = Start();
        // An empty list stands for a package that is there but holds no scene, unlike the null
        // that Dispose puts back.
        LevelPackages.ScenePaths = (_, _) => [];
        ProductionChecker.isUseAssetBundle = true;
        var done = false;

        run.Controller.AddLevel(3, () => done = true);
        // There is no event to wait for, so a fixed number of frames gives a wrong load or
        // callback time to show itself.
        run.Frames(30);

        Assert.False(done);
        Assert.False(run.Runtime.Scenes.IsLoaded("Level3"));
        Assert.False(run.Controller.level3Loaded);
    }
}
