using System.Numerics;
using Engine;
using Game.MainScene;
using LevelCheck;

namespace Game.Tests;

/// <summary>A run set up for its starting stage from the continue record: levels, places, bosses, look, music and story.</summary>
public sealed class StageStartTests
{
    public static TheoryData<int, int[], string, string> Starts => new()
    {
        // continue state, levels loaded, story event, music
        { 0, [1, 2], "Begin", "BGM01" },
        { 1, [1, 2], "Stage2", "BGM04" },
        { 2, [3], "Stage3", "BGM06" },
        { 3, [4], "Stage4", "BGM07" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void A_run_starts_at_the_stage_after_its_last_checkpoint(int state, int[] levels, string story, string music)
    {
        using var run = new StageRun(state + 1, monsters: true, storyEvents: true);
        var c = run.Controller;
        var stage = state + 1;

        Assert.Equal(levels, Enumerable.Range(1, 4).Where(l => run.Runtime.Scenes.IsLoaded("Level" + l)));
        Assert.Equal(levels, Enumerable.Range(1, 4).Where(c.IsLoaded));
        Assert.Equal(stage, c.nowScene);
        Assert.Equal("Level" + stage, run.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(music, SystemManager.Instance!.BGMSource!.CueName);
        var expected = new ScriptParser(() => null);
        expected.LoadDirectly(run.Runtime.Content.ReadText("Event/" + story + ".txt"));
        Assert.Equal(expected.eventScript, ((EventController)c.eventController!).scriptParser.eventScript);
        // Exactly the stage's look is on, and the play camera wears it.
        for (var l = levels[0]; l <= levels[^1]; l++)
            Assert.Equal(l == stage, run.Runtime.Find("PostProcessing_Level" + l)!.GetComponent<PostProcessVolume>()!.Enabled);
        var look = run.Runtime.Find("PostProcessing_Level" + stage)!.GetComponent<PostProcessVolume>()!;
        Assert.Equal(look.ColorFilter, run.Runtime.Find("MainCamera")!.GetComponent<Camera>()!.Picture.ColorFilter);
    }

    [Theory]
    // A new run leaves her where the play scene puts her.
    [InlineData(0, 0f, 1.2f, 0f, 10f)]
    [InlineData(1, 0f, 209f, 0f, 209f)]
    [InlineData(2, 0f, 392f, 0f, 392f)]
    [InlineData(3, 3f, 607f, 3f, 607f)]
    public void The_heroine_and_the_camera_start_where_the_stage_begins(int state, float x, float y, float cameraX, float cameraY)
    {
        using var run = new StageRun(state + 1, monsters: false);
        var p = run.Player.GetPosition();
        var camera = run.Runtime.Find("MainCamera")!.Transform.Position;

        Assert.Equal(x, p.X, 0.05f);
        Assert.Equal(y, p.Y, 0.05f);
        Assert.Equal(cameraX, camera.X, 0.05f);
        // Placed at her height; from there the camera rule eases it (in the last stage up to its lower limit 614).
        Assert.InRange(camera.Y, cameraY - 0.05f, state == 3 ? 614f : cameraY + 0.05f);
        Assert.Equal(-29.5f, camera.Z);
    }

    [Theory]
    [InlineData(0, new int[0])]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 1, 2 })]
    [InlineData(3, new[] { 1, 2, 3 })]
    public void Bosses_before_the_checkpoint_count_as_beaten_and_told(int state, int[] done)
    {
        using var run = new StageRun(state + 1, monsters: false);
        var p = run.Player;
        var progress = new[] { (p.boss1State, p.boss1Event), (p.boss2State, p.boss2Event), (p.boss3State, p.boss3Event) };

        for (var boss = 1; boss <= 3; boss++)
            Assert.Equal(done.Contains(boss) ? (2, 2) : (0, 0), progress[boss - 1]);
    }

    [Fact]
    public void The_run_resumes_with_the_records_clock_jumps_health_and_game_overs()
    {
        using var run = new StageRun(3, monsters: false, record: r =>
            (r.continue_time, r.continue_jump, r.continue_hp, r.continue_gameover) = (754, 120, 4, 2));
        var c = run.Controller;

        Assert.InRange(c.elapsedTime, 754f, 755f);
        Assert.Equal((120, 4, 4), (run.Player.totalJump, run.Player.MaxHP, run.Player.HP));
        Assert.Equal(2, c.GameoverCount);
    }

    [Theory]
    [InlineData(3, "Level3Base")]
    [InlineData(4, "Level4Base")]
    public void A_later_stage_shows_its_scenery_base_once_it_has_begun(int stage, string baseName)
    {
        using var run = new StageRun(stage, monsters: false);

        Assert.Equal(MainSceneController.ShownBaseLayer, run.Runtime.Find(baseName)!.Layer);
    }
}
