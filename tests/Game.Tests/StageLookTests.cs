/*
 * Compares what the play camera shows with the post-processing volume of the current stage, and
 * follows that look when the play scene is disabled and enabled again. The helpers find the camera
 * and a stage's volume by object name and reduce the camera's look to a tuple, so that looks can
 * be compared by value. Each test starts its own stage run.
 */
using Engine;
using Game.MainScene;
using LevelCheck;

namespace Game.Tests;

/// <summary>Each stage's look on the play camera, and the play scene hidden with its levels and look.</summary>
public sealed class StageLookTests
{
    private static Camera PlayCamera(StageRun run) => run.Runtime.Find("MainCamera")!.GetComponent<Camera>()!;

    private static PostProcessVolume Volume(StageRun run, int level) =>
        run.Runtime.Find("PostProcessing_Level" + level)!.GetComponent<PostProcessVolume>()!;

    /// <summary>
    /// Background, colour filter, saturation and contrast together make up the look; a tuple is
    /// equal only if all four match.
    /// </summary>
    private static (Color, Color, float, float) LookOf(Camera camera) =>
        (camera.Background, camera.Picture.ColorFilter, camera.Picture.Saturation, camera.Picture.Contrast);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_play_camera_wears_the_whole_look_of_the_stage_and_grades_its_picture(int stage)
    {
        using var run = new StageRun(stage, monsters: false);
        var look = Volume(run, stage);
        var camera = PlayCamera(run);

        Assert.Equal((look.Background, look.ColorFilter, look.Saturation, look.Contrast), LookOf(camera));
        // Guards against a stage whose volume matches the camera merely because neither changes
        // the picture.
        Assert.False(camera.Picture.IsNeutral);
    }

    [Fact]
    public void Each_stage_has_a_look_of_its_own()
    {
        var looks = Enumerable.Range(1, 4).Select(stage =>
        {
            // Each run is closed before the next stage starts; the tuple keeps the values that are
            // needed after that. ToList makes this happen once, ahead of the count.
            using var run = new StageRun(stage, monsters: false);
            return LookOf(PlayCamera(run));
        }).ToList();

        Assert.Equal(4, looks.Distinct().Count());
    }

    [Fact]
    public void Hiding_the_play_scene_hides_its_levels_and_their_look_and_showing_it_brings_back_what_was_shown()
    {
        using var run = new StageRun(1, monsters: false);
        var c = run.Controller;
        var camera = PlayCamera(run);
        var stageLook = LookOf(camera);
        var levelRoots = new[] { "Level1", "Level2" }.SelectMany(name => run.Runtime.Scenes.GetScene(name)!.Roots).ToList();
        // All roots have to start visible, so that the one hidden below is the only exception the
        // round trip has to remember.
        Assert.All(levelRoots, root => Assert.True(root.ActiveSelf, root.Name));
        // A root hidden by the game itself stays hidden through the round trip.
        var keptHidden = levelRoots[^1];
        keptHidden.SetActive(false);

        c.Disable();
        run.Frames(1);
        // Tests visibility in the hierarchy, while the check after Enable reads each root's own
        // switch, because that is where keptHidden must still be off.
        Assert.All(levelRoots, root => Assert.False(root.ActiveInHierarchy, root.Name));
        // Behind the title the camera is as the system scene set it up.
        Assert.Equal((Color.Parse("#101428"), Color.White, 1f, 1f), LookOf(camera));
        Assert.True(camera.Picture.IsNeutral);

        c.Enable();
        run.Frames(1);
        // Showing the scene must restore the remembered state of each root; switching everything
        // on would fail for keptHidden.
        Assert.All(levelRoots, root => Assert.Equal(root != keptHidden, root.ActiveSelf));
        Assert.Equal(stageLook, LookOf(camera));
        Assert.True(c.isEnabled);
    }
}
