/*
 * Pins the play scene's arithmetic to exact numbers. The tests pass plain values to static
 * functions and compare what comes back, so no scene is booted, no state is shared and the order
 * of the tests does not matter. The first class covers movement and view: level, launch force,
 * camera, screen fit and rotation. The second covers two HUD strings, the clock and the health
 * digits.
 */
using System.Numerics;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The numeric rules of the play scene that decide outcomes: height, launch force, camera, screen fit, rotation blend.</summary>
public sealed class PlayRulesTests
{
    /// <summary>
    /// The level is a whole number held to 0 at the bottom and 1000 at the top. The pairs 2.8/2.9
    /// and 801.9/802 sit on either side of the first and last step, so a change of rounding shows
    /// here first.
    /// </summary>
    [Theory]
    [InlineData(2.8f, 0)]
    [InlineData(-40f, 0)]
    [InlineData(2.9f, 1)]
    [InlineData(10.5f, 10)]
    [InlineData(801.9f, 999)]
    [InlineData(802f, 1000)]
    [InlineData(5000f, 1000)]
    public void Height_in_metres(float y, int level) => Assert.Equal(level, PlayerAgent.LevelAt(y));

    /// <summary>
    /// Force is the drag times -300, or times -1500 for a smash, five times as strong: a drag of
    /// (1, 2) gives (-300, -600) or (-1500, -3000).
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, false, -300f, -600f)]
    [InlineData(-1f, -2f, false, 300f, 600f)]
    [InlineData(1f, 2f, true, -1500f, -3000f)]
    public void Launch_force_is_opposite_to_the_drag(float dx, float dy, bool smash, float fx, float fy)
    {
        var f = MainSceneController.LaunchForce(new Vector3(dx, dy, 0), smash);
        Assert.Equal(new Vector3(fx, fy, 0), f);
    }

    /// <summary>
    /// A row gives the heroine's x and y, the camera's present x, then the expected target. The
    /// present x matters only where the camera keeps it. Heights are limited too: 610 is raised to
    /// 614 and 799 lowered to 780.
    /// </summary>
    [Theory]
    // below 388: the camera keeps its x, and never goes under height 10
    [InlineData(3f, 5f, 7f, 7f, 10f)]
    [InlineData(3f, 200f, -2f, -2f, 200f)]
    // wide stages: side limits
    [InlineData(13f, 700f, 0f, 12f, 700f)]
    [InlineData(-13f, 700f, 0f, -12f, 700f)]
    [InlineData(11f, 700f, 0f, 11f, 700f)]
    [InlineData(0f, 610f, 0f, 0f, 614f)]
    [InlineData(0f, 799f, 0f, 0f, 780f)]
    [InlineData(5f, 450f, 0f, 5f, 450f)]
    [InlineData(12.5f, 450f, 0f, 12f, 450f)]
    // boss 3 arena: held on its middle, before and during the fight
    [InlineData(8f, 570f, 0f, 2f, 570f)]
    [InlineData(-8f, 570f, 5f, 2f, 570f)]
    // between 590 and 605 the camera keeps its x
    [InlineData(9f, 600f, 2f, 2f, 600f)]
    // sky arena
    [InlineData(9f, 900f, 2f, 0f, 830f)]
    public void Camera_target_by_height(float px, float py, float cx, float tx, float ty) =>
        Assert.Equal((tx, ty), CameraRule.Target(px, py, cx));

    [Fact]
    public void The_camera_eases_a_fifth_of_the_way_up_and_boss_framing_overrides_the_heroine()
    {
        // From 10 toward 60 a fifth of the way is 10, hence 20; the depth of -29.5 must come
        // through unchanged.
        var c = new Vector3(0, 10, -29.5f);
        var next = CameraRule.Next(new Vector3(0, 60, 0), c, 0f, 0f, 0f);
        Assert.Equal(new Vector3(0, 20, -29.5f), next);

        // The heroine at 60 is below the camera at 100, so a rise can only come from the framing
        // height of 200: 100 + (200 - 100) / 5 = 120.
        var framed = CameraRule.Next(new Vector3(0, 60, 0), new Vector3(0, 100, -29.5f), 1f, 200f, 0f);
        Assert.Equal(120f, framed.Y, 4);
    }

    /// <summary>
    /// The shake is 0.2 * sin(10 * pi * t). At 0.45 and 0.05 the sine is at a peak of 1, at 0.5 it
    /// crosses zero, and at 0 the shake is over.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.45f, 0.2f)]
    [InlineData(0.05f, 0.2f)]
    [InlineData(0f, 0f)]
    public void Shake_moves_both_axes_by_up_to_a_fifth(float shakeTime, float expectedMagnitude)
    {
        // The camera already stands on its target, so easing adds nothing and the difference is
        // the shake alone.
        var c = new Vector3(0, 10, -29.5f);
        var next = CameraRule.Next(new Vector3(0, 10, 0), c, 0f, 0f, shakeTime);
        var s = shakeTime > 0 ? 0.2f * MathF.Sin(10f * MathF.PI * shakeTime) : 0f;
        Assert.Equal(s, next.X, 4);
        Assert.Equal(10f + s, next.Y, 4);
        Assert.Equal(expectedMagnitude, MathF.Abs(s), 4);
    }

    /// <summary>
    /// The rows agree with a quad of 36 * w / h capped at 24, and a canvas scale that is the
    /// smaller of w / 256 and h / 384. For 1536 by 2048 that is 27 cut to 24, and 2048 / 384 =
    /// 5.3333.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 20.25f, 4.21875f)]
    [InlineData(1536, 2048, 24f, 5.3333335f)]
    [InlineData(512, 768, 24f, 2f)]
    public void Screen_fit_numbers(int w, int h, float quad, float canvas)
    {
        var fit = ScreenFit.For(w, h);
        Assert.Equal(quad, fit.QuadScale, 4);
        Assert.Equal(canvas, fit.CanvasScale, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 270f, 0f)]
    [InlineData(1f, 10f, 20f, 0f)]
    public void Rotation_blend_ends_and_wraps_to_0_360(float coeff, float rx, float ry, float rz)
    {
        // The coefficient is the weight of the present rotation: 1 stays at (10, 20, 0), while 0
        // arrives at the destination, whose -90 comes back as 270.
        var r = IAgent.calc3DRotation(now: new Vector3(10, 20, 0), dest: new Vector3(0, -90, 0), coeff);
        Assert.Equal(rx, r.X, 2);
        Assert.Equal(ry, r.Y, 2);
        Assert.Equal(rz, r.Z, 2);
    }

    [Fact]
    public void Rotation_blend_covers_one_minus_coeff_of_the_way()
    {
        var r = IAgent.calc3DRotation(new Vector3(0, 0, 0), new Vector3(0, 100, 0), 0.9f);
        Assert.Equal(10f, r.Y, 2);
        r = IAgent.calc3DRotation(new Vector3(0, 0, 0), new Vector3(0, 100, 0), 0.2f);
        Assert.Equal(80f, r.Y, 2);
    }
}

public sealed class HudTextTests
{
    /// <summary>
    /// 75438 hundredths are 754.38 s, or 12 min 34.38 s. Minutes do not roll over into hours:
    /// 600050 is 6000.5 s and reads 100 minutes.
    /// </summary>
    [Theory]
    [InlineData(75438, "12'34\"38")]
    [InlineData(0, "00'00\"00")]
    [InlineData(5999, "00'59\"99")]
    [InlineData(600050, "100'00\"50")]
    public void The_play_clock_reads_minutes_seconds_hundredths(long hundredths, string shown) =>
        Assert.Equal(shown, Game.MainScene.MainSceneController.FormatTime(hundredths));

    /// <summary>
    /// The string is as long as the maximum, with ones for the points left and then zeros, so no
    /// health at a maximum of 4 still gives four digits.
    /// </summary>
    [Theory]
    [InlineData(3, 3, "111")]
    [InlineData(2, 3, "110")]
    [InlineData(0, 4, "0000")]
    public void Health_shows_one_digit_per_hit_point(int hp, int max, string shown) =>
        Assert.Equal(shown, Game.MainScene.MainSceneController.HealthText(hp, max));
}
