/*
 * Steps through the timed screen effects that the controller plays on one full-screen flash image
 * and the camera's radial blur. Each test starts an effect, advances by whole physics steps, and
 * samples alpha, size, tilt and blur at moments chosen to fall inside or just after a phase. For
 * the stage change it also checks that scene and look have switched between two such samples.
 */
using System.Numerics;
using Engine;
using Game.MainScene;
using LevelCheck;

namespace Game.Tests;

/// <summary>The stage change behind the full-screen flash, the last boss's fades and the boss-encounter slash.</summary>
public sealed class StageFlashTests : IDisposable
{
    private readonly StageRun _run = new(1, monsters: false);

    public void Dispose() => _run.Dispose();

    private UIImage Flash => _run.Runtime.Find(MainSceneController.FlashImagePath)!.GetComponent<UIImage>()!;
    private Vector2 FlashSize => Flash.GetComponent<UIRect>()!.Size;
    private float Blur => _run.Runtime.Find("MainCamera")!.GetComponent<Camera>()!.Picture.RadialBlurPower;

    /// <summary>Frames of one physics step (0.02 s) each.</summary>
    private void Seconds(float s) => _run.Frames((int)MathF.Round(s / StageRun.Step));

    [Fact]
    public void Changing_the_stage_switches_its_look_and_scene_while_the_screen_is_covered()
    {
        var c = _run.Controller;
        c.ChangeLevel(2);
        Seconds(0.5f);
        // Half a second in, the blur is at its full 20 but the flash is still partly transparent,
        // so the old stage must remain current.
        Assert.Equal((1, 20f), (c.nowScene, Blur));
        Assert.InRange(Flash.Alpha, 0.1f, 0.95f);

        // This is 27 more steps, 1.04 s in all, which lands just past the switch. The active scene
        // and both volumes have to change together, or one stage would show the other's look.
        Seconds(0.54f);
        Assert.Equal(2, c.nowScene);
        Assert.Equal("Level2", _run.Runtime.Scenes.ActiveScene.Name);
        Assert.False(_run.Runtime.Find("PostProcessing_Level1")!.GetComponent<PostProcessVolume>()!.Enabled);
        Assert.True(_run.Runtime.Find("PostProcessing_Level2")!.GetComponent<PostProcessVolume>()!.Enabled);

        Seconds(0.6f);
        Assert.Equal((0f, 0f), (Flash.Alpha, Blur));
        // The music is the boss sequence's to change.
        Assert.Equal("BGM01", SystemManager.Instance!.BGMSource!.CueName);
    }

    [Fact]
    public void The_last_boss_fades_cover_the_screen_in_half_a_second_and_uncover_it_as_fast()
    {
        var c = _run.Controller;
        c.LastBossFadeOut();
        Seconds(0.5f);
        // The covering picture must be upright and at full size: a tilted or shrunken one would
        // leave parts of the screen open even at alpha 1.
        Assert.Equal((1f, 20f, Vector3.Zero), (Flash.Alpha, Blur, Flash.Transform.LocalEulerAngles));
        Assert.Equal(MainSceneController.FlashSize, FlashSize);

        c.LastBossFadeIn();
        Seconds(0.5f);
        Assert.Equal((0f, 0f), (Flash.Alpha, Blur));
    }

    [Fact]
    public void The_boss_encounter_slash_is_a_tilted_square_that_collapses_into_a_line_and_fades()
    {
        _run.Controller.BossEncount();
        // One frame lets the effect set its opening state before it is sampled.
        _run.Frames(1);
        Assert.True(Vector3.Distance(MainSceneController.EncountTilt, Flash.Transform.LocalEulerAngles) < 1e-3f);
        Assert.Equal((MainSceneController.FlashSize, 10f), (FlashSize, Blur));

        // With the first frame this makes 0.38 s: the square has collapsed to a height of 2 and
        // the blur is on its way down from 10.
        Seconds(0.36f);
        Assert.Equal(new Vector2(512f, 2f), FlashSize);
        // The line has just begun to fade.
        Assert.InRange(Flash.Alpha, 0.5f, 0.99f);
        Assert.True(Blur is > 0f and < 10f);

        Seconds(0.26f);
        Assert.Equal((0f, 0f), (Flash.Alpha, Blur));
        // The tilt outlasts the slash, so an effect that needs an upright image has to set the
        // angle itself.
        Assert.True(Vector3.Distance(MainSceneController.EncountTilt, Flash.Transform.LocalEulerAngles) < 1e-3f);
    }
}
