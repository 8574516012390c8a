/*
 * Provokes full-screen flashes in the play scene and checks every frame of the flash image for
 * white. Run calls a test's action, plays one frame, samples the image and the camera's radial
 * blur, and hands back a Watch that turns the white frames into onsets and counts them per second.
 * The falls come from the player's own state, the slashes and covers from calls on the controller.
 * Accessibility settings are read from a data file, so they are given to the PlayScene when it is
 * built.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>
/// The full-screen flash stays within the safe-flash limits: no more than three white flashes start in any second,
/// falls out of the sky arena are covered dark, and the "reduce flashes" setting turns every flash into the veil.
/// </summary>
public sealed class FlashLimitTests
{
    private const int FramesPerSecond = 50;

    private static UIImage Flash(PlayScene play) => play.Runtime.Find(MainSceneController.FlashImagePath)!.GetComponent<UIImage>()!;

    /// <summary>A frame where most of the screen is covered in white.</summary>
    private static bool WhiteFrame(UIImage flash)
    {
        var c = flash.Color;
        // The Rec. 709 weights, under which green counts most. A dark veil stays below 0.8 even at
        // full alpha, so it hides the screen without being a white frame.
        var luminance = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        return flash.Alpha >= 0.5f && luminance >= 0.8f && flash.GetComponent<UIRect>()!.Size.Y >= MainSceneController.FlashSize.Y / 2f;
    }

    private sealed record Watch(List<bool> White, float MaxAlpha, float MaxBlur)
    {
        /// <summary>Frames where a white frame follows a frame that was not.</summary>
        public List<int> Onsets => Enumerable.Range(0, White.Count).Where(i => White[i] && (i == 0 || !White[i - 1])).ToList();

        /// <summary>
        /// Only windows that begin at an onset are tried, since the fullest second can always be
        /// moved to start at one. Onsets at 0, 20, 40 and 50 give 3, because frame 50 already lies
        /// outside the window from 0. Max would throw on an empty list, hence the 0.
        /// </summary>
        public int MostOnsetsInASecond => Onsets.Count == 0 ? 0 : Onsets.Max(start => Onsets.Count(o => o >= start && o < start + FramesPerSecond));
    }

    /// <summary>Runs <paramref name="frames"/> frames, calling <paramref name="each"/> before each, and watches the flash.</summary>
    private static Watch Run(PlayScene play, int frames, Action<int> each)
    {
        var flash = Flash(play);
        var camera = play.Runtime.Find("MainCamera")!.GetComponent<Camera>()!;
        var white = new List<bool>();
        float maxAlpha = 0f, maxBlur = 0f;
        for (var i = 0; i < frames; i++)
        {
            // Called before the frame is played, so that a flash asked for at i can already show
            // in sample i.
            each(i);
            play.Frames(1);
            white.Add(WhiteFrame(flash));
            maxAlpha = MathF.Max(maxAlpha, flash.Alpha);
            maxBlur = MathF.Max(maxBlur, camera.Picture.RadialBlurPower);
        }
        return new Watch(white, maxAlpha, maxBlur);
    }

    private static PlayScene Play(bool reduceFlashes) => new(dataFiles: new Dictionary<string, string>
    {
        [AccessibilitySettings.FileName] = $$"""{"ReduceFlashes": {{(reduceFlashes ? "true" : "false")}}, "ScreenShake": true}""",
    });

    [Fact]
    public void Repeated_falls_out_of_the_sky_arena_cover_the_screen_without_a_white_frame()
    {
        using var play = Play(reduceFlashes: false);
        var player = play.Player;
        // Puts her in the state in which a fall is covered. The action below starts a new fall
        // only once the last one and its fade are over, which repeats them as fast as the scene
        // lets her.
        player.boss4State = 1;
        var watch = Run(play, 8 * FramesPerSecond, _ =>
        {
            // Each time she is back in the arena she falls out again.
            if (player.fallingTime <= 0f && !player.fadeBoss4) player.fallingTime = 0.6f;
        });

        // Checked first, because a run in which no cover appeared would have no white frames
        // either.
        Assert.True(watch.MaxAlpha > 0.95f, "the fall is still hidden behind the cover");
        Assert.Equal(0, watch.White.Count(w => w));
    }

    [Theory]
    // Frames between slashes, between covers (0: none).
    [InlineData(20, 0)]
    [InlineData(12, 0)]
    [InlineData(20, 30)]
    [InlineData(10, 25)]
    public void However_often_flashes_are_asked_for_no_more_than_three_white_ones_start_in_a_second(int slashEvery, int coverEvery)
    {
        using var play = Play(reduceFlashes: false);
        var c = play.Controller;
        var watch = Run(play, 4 * FramesPerSecond, i =>
        {
            // At 50 frames a second a slash every 20 frames asks for 2.5 a second, every 10 for
            // five. Covers alternate between out and in: with 30 they go out at frame 0, in at 30
            // and out again at 60.
            if (i % slashEvery == 0) c.BossEncount();
            if (coverEvery == 0 || i % coverEvery != 0) return;
            if (i / coverEvery % 2 == 0) c.LastBossFadeOut();
            else c.LastBossFadeIn();
        });

        // At least one white flash has to start, or the upper limit would hold for a screen that
        // never flashed.
        Assert.NotEmpty(watch.Onsets);
        Assert.InRange(watch.MostOnsetsInASecond, 1, FlashLimiter.MaxPerSecond);
    }

    [Theory]
    [InlineData(false, true, MainSceneController.FlashBlur)]
    [InlineData(true, false, MainSceneController.ReducedBlur)]
    public void Reduce_flashes_turns_the_covers_and_the_encounter_slash_into_a_dark_veil_with_a_weak_blur(bool reduceFlashes, bool white, float blur)
    {
        using var play = Play(reduceFlashes);
        var c = play.Controller;
        var watch = Run(play, 3 * FramesPerSecond, i =>
        {
            if (i == 0) c.LastBossFadeOut();
            else if (i == 40) c.LastBossFadeIn();
            else if (i == 100) c.BossEncount();
        });

        Assert.True(watch.MaxAlpha > 0.95f, "the cover still hides the screen");
        Assert.Equal(white, watch.White.Any(w => w));
        Assert.Equal(blur, watch.MaxBlur);
    }

    [Fact]
    public void A_damaged_accessibility_file_is_kept_aside_and_counts_as_the_defaults()
    {
        // The JSON breaks off inside the literal, so the file cannot be parsed.
        using var play = new PlayScene(dataFiles: new Dictionary<string, string> { [AccessibilitySettings.FileName] = "{\"ReduceFlashes\": tru" });
        var c = play.Controller;
        var watch = Run(play, FramesPerSecond, i =>
        {
            if (i == 0) c.LastBossFadeOut();
        });

        Assert.True(watch.White.Any(w => w), "the default flashes are white");
        Assert.True(AccessibilitySettings.Current.ScreenShake);
        Assert.Single(Directory.GetFiles(play.Engine.DataPath, AccessibilitySettings.FileName + ".damaged-*"));
    }
}
