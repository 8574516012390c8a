/*
 * Tests the prayer counter against the conditions that let it run. The constructor puts the
 * heroine in a state where they all hold, and a test then takes one away, moves the counter near
 * its end or follows the god ray. Results are read after a fixed number of frames, one physics
 * step each.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The prayer that ends the last boss: when she prays, how far it counts, and that the ending starts once.</summary>
public sealed class PrayerTests : IDisposable
{
    private readonly PlayScene _play = new();

    public PrayerTests()
    {
        // Set right after the scene has booted and before any test frame runs, so the first frame
        // of a test already counts as prayer.
        Player.isPrayArea = true;
        Player.boss5State = 1;
        Player.bossPrayAvailable = true;
        Player.prayGodRay = GameObject.Create("GodRay", TestActors.AgentRoot(_play));
    }

    public void Dispose() => _play.Dispose();

    private PlayerAgent Player => _play.Player;

    [Theory]
    [InlineData("", true)]
    [InlineData("outside the area", false)]
    [InlineData("prayer stage not running", false)]
    [InlineData("prayer not yet allowed", false)]
    [InlineData("stunned", false)]
    [InlineData("scripted move", false)]
    [InlineData("aiming", false)]
    [InlineData("in the air", false)]
    public void She_prays_only_standing_in_the_area_of_the_running_prayer_stage_and_free_to_act(string missing, bool prays)
    {
        // The empty name matches no case and leaves the conditions as the constructor set them:
        // this is the row in which she prays.
        switch (missing)
        {
            case "outside the area": Player.isPrayArea = false; break;
            case "prayer stage not running": Player.boss5State = 0; break;
            case "prayer not yet allowed": Player.bossPrayAvailable = false; break;
            // The stun timer does not run down while she is in the damage phase, so she stays
            // stunned for the whole test.
            case "stunned": Player.invincibleTime = 0.4f; Player.damaging = true; break;
            case "scripted move": Player.eventMode = true; break;
            case "aiming": _play.Controller.isCalcMode = true; break;
            case "in the air": Player.Move(new Vector2(0, 400)); _play.Frames(10); break;
        }
        // Read after the switch, because the airborne case runs ten frames of its own in which the
        // counter may move.
        var before = Player.pray;

        _play.Frames(10);

        // Prayer grows by one per step, so ten frames add exactly ten, or nothing if a condition
        // is missing.
        Assert.Equal(prays ? before + 10 : before, Player.pray);
        Assert.Equal(prays, Player.GetComponent<Animator>()!.GetBool("isPray"));
    }

    [Fact]
    public void The_prayer_stops_at_2400_and_starts_the_ending_once()
    {
        // Five steps short of the end, so that the fifth frame reaches the limit and starts the
        // ending in the same step.
        Player.pray = PlayerAgent.PrayerSteps - 5;
        _play.Frames(5);
        Assert.Equal((PlayerAgent.PrayerSteps, 2, 1f, 1), (Player.pray, Player.boss4State, Player.boss5DeadTime, Player.boss5DeadCtr));

        // Further prayer must not start the ending again: its first stage keeps running down.
        _play.Frames(30);

        Assert.Equal((PlayerAgent.PrayerSteps, 1), (Player.pray, Player.boss5DeadCtr));
        // 30 steps of 0.02 s take 0.6 from the first stage's 1 s. A second start would have put
        // the timer back to 1.
        Assert.Equal(1f - 30 * PlayScene.Step, Player.boss5DeadTime, 3);
        Assert.True(Player.GetComponent<Animator>()!.GetBool("isPray"), "she keeps praying in the area");
    }

    [Fact]
    public void The_god_ray_descends_over_30_steps_of_prayer_and_rises_back_when_she_stops()
    {
        _play.Frames(15);
        Assert.Equal(PlayerAgent.GodRayTop - 15 * PlayerAgent.GodRayDropPerStep, Player.prayGodRay!.Transform.Position.Y, 3);
        // With these, 55 steps have passed, well beyond the 30 of the descent, so the ray must
        // have stopped at 830.
        _play.Frames(40);
        Assert.Equal(830f, Player.prayGodRay.Transform.Position.Y, 3);

        Player.isPrayArea = false;
        _play.Frames(10);
        // It rises at the rate at which it came down, so ten steps bring it back a third of the
        // way.
        Assert.Equal(830f + 10 * PlayerAgent.GodRayDropPerStep, Player.prayGodRay.Transform.Position.Y, 3);
    }
}
