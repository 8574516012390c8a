using System.Numerics;
using Engine;

namespace Game.Tests;

public sealed class SystemManagerTests : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public SystemManagerTests() => RecordingController.Journal.Clear();

    public void Dispose() => _engine.Dispose();

    private static string Scene(int firstInitFrames = 0) => $$"""
        { "objects": [
          { "name": "SystemManager", "components": [
            { "type": "Game.SystemManager", "_sceneControllers": ["@/A", "@/B"], "_testFirstController": "@/A",
              "_productionFirstController": "@/B", "loading": "@/Loading" },
            { "type": "SoundSource" }, { "type": "SoundSource" } ] },
          { "name": "A", "components": [ { "type": "Game.Tests.RecordingController", "initFrames": {{firstInitFrames}} } ] },
          { "name": "B", "components": [ { "type": "Game.Tests.RecordingController" } ] },
          { "name": "Loading", "active": false }
        ] }
        """;

    private static BaseSceneController Controller(string name) => Runtime.Current.Find("/" + name)!.GetComponent<BaseSceneController>()!;

    private void StartUp(int firstInitFrames = 0)
    {
        _engine.LoadScene("TestSystem", Scene(firstInitFrames));
        _engine.Frames(1);
    }

    [Fact]
    public void Start_up_disables_every_controller_then_activates_the_test_first_controller()
    {
        StartUp();

        Assert.Equal(["A.Disable", "B.Disable", "A.Enable", "A.Init"], RecordingController.Journal.Take(4));
        Assert.Same(Controller("A"), SystemManager.nowController);
        Assert.True(SystemManager.Instance!.isInitialized);
        Assert.NotNull(Config.Instance);
    }

    [Fact]
    public void A_production_run_starts_with_the_production_controller()
    {
        ProductionChecker.isProduction = true;
        try
        {
            StartUp();
            Assert.Same(Controller("B"), SystemManager.nowController);
        }
        finally
        {
            ProductionChecker.isProduction = false;
        }
    }

    [Fact]
    public void Each_frame_drives_proc_per_fixed_step_then_draw_then_late_draw()
    {
        StartUp();
        RecordingController.Journal.Clear();

        _engine.Frames(1, 0.04f);

        Assert.Equal(["A.Proc", "A.Proc", "A.Draw", "A.LateDraw"], RecordingController.Journal);
    }

    [Fact]
    public void A_controller_whose_init_completes_later_is_not_driven_until_then()
    {
        StartUp(firstInitFrames: 5);
        _engine.Frames(2);
        Assert.DoesNotContain(RecordingController.Journal, e => e.EndsWith("Proc") || e.EndsWith("Draw"));

        _engine.Frames(3);

        Assert.Contains("A.Proc", RecordingController.Journal);
        Assert.Contains("A.Draw", RecordingController.Journal);
    }

    [Theory]
    [InlineData(SceneTransition.PREV_SCENE_DISABLE, "A.Disable", true)]
    [InlineData(SceneTransition.PREV_SCENE_REMOVE, "A.Destroy", false)]
    [InlineData(SceneTransition.NO_OPERATION, null, true)]
    public void Changing_controller_treats_the_previous_one_by_transition(SceneTransition transition, string? expectedCall, bool stillInitialized)
    {
        StartUp();
        RecordingController.Journal.Clear();

        SystemManager.ChangeController(Controller("B"), transition);
        _engine.Frames(1);

        var calls = RecordingController.Journal;
        var expected = new List<string>();
        if (expectedCall != null) expected.Add(expectedCall);
        expected.AddRange(["B.Enable", "B.Init"]);
        Assert.Equal(expected, calls.Take(expected.Count));
        Assert.DoesNotContain(calls, c => c.StartsWith("A.") && (c.EndsWith("Proc") || c.EndsWith("Draw")));
        Assert.Equal(stillInitialized, Controller("A").isInitialized);
        // Left alone, the previous controller keeps its enabled flag but is no longer driven.
        Assert.Equal(transition == SceneTransition.NO_OPERATION, Controller("A").isEnabled);
    }

    [Fact]
    public void A_destroyed_controller_runs_init_again_on_its_next_activation()
    {
        StartUp();
        SystemManager.ChangeController(Controller("B"), SceneTransition.PREV_SCENE_REMOVE);
        RecordingController.Journal.Clear();

        SystemManager.ChangeController(Controller("A"), SceneTransition.PREV_SCENE_DISABLE);

        Assert.Equal(["B.Disable", "A.Enable", "A.Init"], RecordingController.Journal);
    }

    [Fact]
    public void Scene_loading_shows_the_indicator_until_done_then_calls_back()
    {
        StartUp();
        _engine.Runtime.Scenes.Register(SceneFileReader.Parse("Extra", """{ "objects": [ { "name": "E1" }, { "name": "E2" } ] }"""));
        _engine.Runtime.Scenes.ObjectsPerFrame = 1;
        var loading = _engine.Runtime.Find("/Loading", includeInactive: true)!;
        var calls = 0;

        SystemManager.LoadScene("Extra", true, () => calls++);
        Assert.True(loading.ActiveSelf);
        _engine.Frames(1);
        Assert.Equal(0, calls);
        _engine.Frames(3);

        Assert.Equal(1, calls);
        Assert.False(loading.ActiveSelf);
        Assert.True(_engine.Runtime.Scenes.IsLoaded("Extra"));
    }

    [Theory]
    // No such file: the scene cannot even be read.
    [InlineData("Missing", "scene 'Missing' could not be loaded: No scene named 'Missing'")]
    // Read, but one of its objects cannot be built.
    [InlineData("Unbuildable", "scene 'Unbuildable' could not be loaded: ")]
    public void A_scene_that_cannot_be_loaded_reports_why_hides_the_indicator_and_may_be_asked_for_again(string name, string reason)
    {
        StartUp();
        _engine.Runtime.Scenes.Register(SceneFileReader.Parse("Unbuildable", """{ "objects": [ { "name": "U", "components": [ { "type": "No.Such.Part" } ] } ] }"""));
        var loading = _engine.Runtime.Find("/Loading", includeInactive: true)!;
        var failures = new List<string>();
        var loaded = 0;

        for (var attempt = 1; attempt <= 2; attempt++)
        {
            SystemManager.LoadScene(name, true, () => loaded++, failures.Add);
            _engine.Frames(3);
            Assert.Equal(attempt, failures.Count);
        }

        Assert.All(failures, f => Assert.StartsWith(reason, f));
        Assert.Equal(0, loaded);
        Assert.False(loading.ActiveSelf);
        Assert.False(_engine.Runtime.Scenes.IsLoaded(name));
        Assert.Contains(_engine.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith($"Loading scene '{name}' failed: "));
    }

    [Fact]
    public void Loading_a_loaded_scene_or_removing_a_missing_one_ends_silently()
    {
        StartUp();
        var loading = _engine.Runtime.Find("/Loading", includeInactive: true)!;
        var calls = 0;

        SystemManager.LoadScene("TestSystem", true, () => calls++);
        Assert.False(loading.ActiveSelf);
        SystemManager.RemoveScene("NotLoaded", () => calls++);
        Assert.False(loading.ActiveSelf);
        _engine.Frames(3);

        Assert.Equal(0, calls);
    }

    [Fact]
    public void Removing_a_scene_destroys_it_then_calls_back()
    {
        StartUp();
        _engine.LoadScene("Extra", """{ "objects": [ { "name": "E1" } ] }""");
        var calls = 0;

        SystemManager.RemoveScene("Extra", () => calls++);
        _engine.Frames(2);

        Assert.Equal(1, calls);
        Assert.False(_engine.Runtime.Scenes.IsLoaded("Extra"));
        Assert.Null(_engine.Runtime.Find("/E1", includeInactive: true));
    }

    [Theory]
    [InlineData(60, 60)]
    [InlineData(30, 30)]
    public void The_frame_rate_is_measured_over_half_second_windows(int framesPerSecond, int expected)
    {
        StartUp();
        var dt = 1f / framesPerSecond;
        var seen = new List<(float Time, int Rate)> { (_engine.Runtime.Time.RealtimeSinceStartup, SystemManager.Instance!.frameRate) };
        for (var i = 0; i < framesPerSecond * 3; i++)
        {
            _engine.Frames(1, dt);
            var rate = SystemManager.Instance!.frameRate;
            if (seen[^1].Rate != rate) seen.Add((_engine.Runtime.Time.RealtimeSinceStartup, rate));
        }

        for (var i = 2; i < seen.Count; i++) Assert.True(seen[i].Time - seen[i - 1].Time >= 0.5f - 1e-4f, $"changed twice within 0.5 s: {string.Join(", ", seen)}");
        Assert.InRange(SystemManager.Instance!.frameRate, expected - 1, expected);
    }

    [Theory]
    [InlineData(1080, 1920, 512, 910)]
    [InlineData(512, 768, 512, 768)]
    [InlineData(480, 800, 480, 800)]
    [InlineData(2048, 1536, 512, 384)]
    public void Render_resolution_is_at_most_512_wide_at_the_screen_aspect(int w, int h, int rw, int rh) =>
        Assert.Equal((rw, rh), SystemManager.RenderResolution(w, h));

    [Fact]
    public void A_missing_singleton_logs_its_type_and_yields_nothing()
    {
        Assert.Null(SystemManager.Instance);
        Assert.Contains(_engine.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Game.SystemManager is not attached"));
    }
}
