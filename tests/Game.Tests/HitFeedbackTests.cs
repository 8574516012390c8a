/*
 * Steps a play scene one frame at a time and compares what the player sees with where the heroine
 * is. One test launches her with a queued pointer drag and follows the flight to its landing; the
 * other puts an attacker on top of her and samples the camera after each frame. Both start from a
 * scene of their own with the heroine at x 0 in an arena.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>How landings and hits feel: the puff at her feet, the hit-stop of the picture and the camera shake.</summary>
public sealed class HitFeedbackTests
{
    private static readonly Vector2 PressAt = new(0, -20);

    /// <summary>
    /// The bool is spelled out in lower case because its own text form, "True", is not valid JSON.
    /// </summary>
    private static string Accessibility(bool shake) => $$"""{"ReduceFlashes": false, "ScreenShake": {{(shake ? "true" : "false")}}}""";

    [Fact]
    public void A_real_flight_ends_with_a_puff_at_her_feet_where_she_lands()
    {
        using var play = new PlayScene();
        TestActors.Arena(play, heroineX: 0f);
        play.Engine.Pointer.Hold(play.Window(PressAt)).Hold(play.Window(PressAt + new Vector2(0, -24)), frames: 10).Release();
        play.Frames(15);
        Assert.False(play.Player.isGround);

        // The limit of 300 frames makes a flight that never lands fail the next assertion instead
        // of looping forever.
        var steps = 0;
        while (!play.Player.isGround && steps++ < 300) play.Frames(1);
        Assert.True(play.Player.isGround, "she should land again");
        var feet = play.Player.GetPosition() - new Vector3(0, 0.75f, 0);
        var puff = Assert.Single(play.Runtime.Effects.Live, h => h.Name == "Ground");
        Assert.True(Vector3.Distance(feet, puff.Position) < 0.3f, $"the puff at {puff.Position} should be at her feet {feet}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_damage_contact_holds_the_picture_for_a_few_frames_and_shakes_the_camera_unless_shaking_is_off(bool shake)
    {
        using var play = new PlayScene(dataFiles: new Dictionary<string, string> { [AccessibilitySettings.FileName] = Accessibility(shake) });
        TestActors.Arena(play, heroineX: 0f);
        var camera = play.Runtime.Find("MainCamera")!.GetComponent<Camera>()!;
        play.Frames(20);
        // The resting position is read before the attacker exists, so later differences come from
        // the hit.
        var restX = camera.Transform.Position.X;

        var at = play.Player.GetPosition();
        TestActors.Attacker(play, damage: 1, at: at, size: new Vector2(3, 3));
        var held = 0;
        var xs = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            play.Frames(1);
            if (camera.Picture.HoldPicture) held++;
            xs.Add(camera.Transform.Position.X);
        }

        Assert.Equal(2, play.Player.HP);
        Assert.Equal(MainSceneController.DamageHitStopFrames, held);
        var sway = xs.Max(x => MathF.Abs(x - restX));
        // With shaking off the camera must not move at all, hence the exact zero.
        if (shake) Assert.True(sway > 0.1f, $"the camera should shake (sway {sway})");
        else Assert.Equal(0f, sway);
    }
}
