/*
 * Runs the last boss through its life in a Boss4Arena: entrance, rock hits, second phase, continue
 * and ending. Tests enter a fight with Fighting or BeginBattle, advance it by steps of 0.02 s, and
 * read the boss, the player's boss4State and boss5State, and the animation state. Many checks come
 * in pairs, one just before a moment is due and one just after, so a changed duration breaks them.
 * RockAtCentre is the shared way to land a hit.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The last boss itself: its entrance, rock hits, the turn to its second phase, the continue and its ending.</summary>
public sealed class Boss4Tests : IDisposable
{
    private readonly Boss4Arena _arena = new();
    private Boss4Monster Boss => _arena.Boss;
    private PlayerAgent Player => _arena.Player;

    public void Dispose() => _arena.Dispose();

    private float LocalY => Boss.Transform.LocalPosition.Y;

    [Fact]
    public void Its_entrance_glides_down_20_to_its_rest_height_in_3_s_and_then_the_fight_begins()
    {
        Assert.Equal(Boss4Monster.RecoverPosition.Y, LocalY, 0.01f);
        Boss.BeginBattle();
        // 140 steps are 2.8 s, still short of the 3 s entrance; the 12 added below make 3.04 s,
        // just past it.
        _arena.Frames(140);
        Assert.Equal(0, Player.boss4State);
        Assert.Equal("Idle", _arena.State);

        _arena.Frames(12);
        Assert.Equal(1, Player.boss4State);
        Assert.Equal(Boss4Monster.RestHeight, LocalY, 0.2f);
    }

    /// <summary>A rock of the boss's, batted and already at its centre.</summary>
    private Boss4Rock RockAtCentre() => _arena.Spawn<Boss4Rock>("Boss4Rock", Boss.GetPosition());

    [Fact]
    public void A_rock_that_reaches_it_takes_a_hit_point_and_a_second_within_4_s_is_ignored_and_not_used_up()
    {
        _arena.Fighting(5, wait: 100f);
        var first = RockAtCentre();
        _arena.Frames(3);
        Assert.Equal(4, Boss.HP);
        Assert.True(first.GameObject.IsDestroyed);
        // The protection counts down from 4 s, and the 3 steps run so far can take at most 0.06 s
        // off it.
        Assert.InRange(Boss.damageWait, 3.9f, 4f);

        var second = RockAtCentre();
        _arena.Frames(3);
        Assert.Equal(4, Boss.HP);
        Assert.False(second.GameObject.IsDestroyed);
        Assert.True(second.lifeTime > 5f);
    }

    [Theory]
    [InlineData("Boss4Attack", false, true)]
    [InlineData("Untagged", false, false)]
    [InlineData("Event", false, false)]
    [InlineData("Boss4Attack", true, false)]
    public void Only_a_rocks_striking_part_hurts_it_and_not_while_the_player_aims(string tag, bool aiming, bool hurts)
    {
        _arena.Fighting(5);
        // Clears any protection left from an earlier hit, so that the tag and the aiming alone
        // decide the outcome.
        Boss.damageWait = 0f;
        var go = GameObject.Create("Striker", Boss.Transform.Parent);
        go.Tag = tag;
        var volume = go.AddComponent<TriggerVolume3D>();
        _arena.Controller.isCalcMode = aiming;

        Boss.Trigger(volume);

        Assert.Equal(hurts ? 4 : 5, Boss.HP);
        Assert.Equal(hurts, Boss.isDamaging);
    }

    [Fact]
    public void While_a_hit_is_shown_its_attack_and_fire_rain_stand_still()
    {
        _arena.Fighting(5);
        _arena.RunUntil(() => _arena.State == "Fire1_1", 10);
        Boss.fireCtr = 150;
        var (wait, rain, z) = (Boss.animWaitTime, Boss.fireCtr, Boss.Transform.Position.Z);
        RockAtCentre();
        _arena.Frames(3);
        Assert.True(Boss.isDamaging);
        var held = (Boss.animWaitTime, Boss.fireCtr, Boss.Transform.Position.Z);

        _arena.RunUntil(() => !Boss.isDamaging, 60);
        Assert.Equal(held, (Boss.animWaitTime, Boss.fireCtr, Boss.Transform.Position.Z));
        // The rock needs a step or more to land, so the attack may still advance a little: 3 steps
        // are 0.06 s, within the 0.1 s allowed.
        Assert.True(wait - held.animWaitTime < 0.1f && rain - held.fireCtr <= 4 && held.Z - z < 0.5f, "it stopped within the steps before the hit");
        _arena.Frames(2);
        Assert.True(Boss.animWaitTime < held.animWaitTime, "the attack goes on after the hit");
    }

    /// <summary>
    /// Looks the field up by name and finds public ones only. Renaming a sky field in Boss4Monster
    /// still compiles but makes these tests fail with a null reference.
    /// </summary>
    private GameObject? Sky(string field) => (GameObject?)typeof(Boss4Monster).GetField(field)!.GetValue(Boss);

    private (bool Normal, bool Danger, bool Mist) SkyShown => (Sky("skyboxNormal")!.ActiveSelf, Sky("skyboxDanger")!.ActiveSelf, Sky("myst")!.ActiveSelf);

    [Fact]
    public void The_last_hit_point_turns_it_to_its_second_phase_4_s_later_once_and_again_after_a_later_rock()
    {
        _arena.Fighting(1, wait: 100f);
        RockAtCentre();
        _arena.Frames(3);
        Assert.Equal(0, Boss.HP);
        Assert.True(_arena.Moves.GetBool("IsPhase2"));
        Assert.Equal((true, false, false), SkyShown);

        // The turn takes 4 s, or 200 steps. With the 3 steps above, 193 have run here and 205
        // after the next 12, so the change falls between the two checks.
        _arena.Frames(190);
        Assert.Equal(0, Player.boss5State);
        _arena.Frames(12);
        Assert.Equal(1, Player.boss5State);
        Assert.Equal((false, true, true), SkyShown);
        Assert.Equal(4, Boss.nowPattern);

        // Her prayer stage began once: nothing calls it again while the phase runs.
        Player.boss5State = 0;
        _arena.Frames(60);
        Assert.Equal(0, Player.boss5State);

        // Past its protection, another rock at 0 hit points runs the turn again.
        Boss.damageWait = 0f;
        RockAtCentre();
        _arena.Frames(3);
        Assert.InRange(Boss.phase2WaitTime, 3.9f, 4f);
        _arena.Frames(205);
        Assert.Equal(1, Player.boss5State);
    }

    [Fact]
    public void Its_dashes_hurt_her_body_and_nothing_else_of_it_does()
    {
        Assert.Equal(0, Boss.CalcAttack(0));
        _arena.Fighting(5, pattern: 1);
        _arena.RunUntil(() => _arena.State == "Attack1_2", 200);
        Assert.Equal(1, Boss.CalcAttack(0));
        Assert.Equal(Boss4Monster.DashThrow with { X = -Boss4Monster.DashThrow.X }, Boss.CalcAttackVel(0));
        Boss.CalcDamage(new Vector2(30f, 0f));
        // CalcDamage leaves the hit points alone and VelDamage hands her velocity back unchanged:
        // her body neither hurts the boss nor bounces off it.
        Assert.Equal(new Vector2(30f, 5f), Boss.VelDamage(new Vector2(30f, 5f)));
        Assert.Equal(5, Boss.HP);
    }

    [Fact]
    public void A_continue_brings_it_back_above_the_arena_whole_and_calm_and_her_return_restarts_its_entrance()
    {
        _arena.Fighting(2);
        _arena.RunUntil(() => _arena.State == "Fire2_3", 300);
        // The "or" belongs to the pattern, so the && applies to both states. Waiting for this
        // point means the continue has a dash, a warning line and the angry mode to undo.
        _arena.RunUntil(() => _arena.State is "Attack1_Right" or "Attack1_Left" && Boss.IsAttackYCalculated, 600);
        Assert.True(_arena.Moves.GetBool("IsAngry"));

        Player.Recover();

        Assert.Equal(0, Player.boss4State);
        Assert.Equal(Boss4Monster.RecoverPosition, Boss.Transform.LocalPosition);
        Assert.Equal((5, Vector3.Zero, 0, 0), (Boss.HP, Boss.internalVel, Boss.fireCtr, Boss.dashCtr));
        Assert.False(_arena.Moves.GetBool("IsAngry"));
        Assert.False(((GameObject)typeof(Boss4Monster).GetField("dangerLineH")!.GetValue(Boss)!).ActiveSelf);
        _arena.Frames(5);
        Assert.Equal("Idle", _arena.State);

        Boss.BeginBattle();
        _arena.Frames(152);
        Assert.Equal(1, Player.boss4State);
        Assert.Equal(Boss4Monster.RestHeight, LocalY, 0.2f);
    }

    [Fact]
    public void Its_sky_clears_again_when_asked()
    {
        _arena.Fighting(1, wait: 100f);
        RockAtCentre();
        _arena.Frames(205);
        Assert.Equal((false, true, true), SkyShown);

        Boss.RecoverSky();

        Assert.Equal((true, false, false), SkyShown);
    }

    [Fact]
    public void Its_ending_freezes_it_facing_her_then_it_sinks_even_while_paused_hands_over_once_and_is_removed()
    {
        _arena.Fighting(0);
        Player.boss4State = 2;
        Boss.Die2();
        _arena.Frames(10);
        Assert.True(Boss.deadMode);
        Assert.Equal(Boss4Monster.EndingPosition, Boss.Transform.LocalPosition);
        Assert.Equal("Idle", _arena.State);

        Boss.Die();
        _arena.Frames(60);
        // It sinks 0.1 a step, so 60 steps make 6 and the 30 paused ones bring it to 9. The
        // hand-over comes on step 120: 29 more steps must not trigger it, and the next one must.
        Assert.Equal(Boss4Monster.EndingPosition.Y - 6f, LocalY, 0.01f);
        _arena.Controller.isPause = true;
        _arena.Frames(30);
        Assert.Equal(Boss4Monster.EndingPosition.Y - 9f, LocalY, 0.01f);
        _arena.Controller.isPause = false;
        _arena.Frames(29);
        Assert.Equal(0, Player.boss5State);
        Assert.NotEqual("BGM09", SystemManager.Instance!.BGMSource!.CueName);

        _arena.Frames(1);
        Assert.Equal(2, Player.boss5State);
        Assert.Equal("BGM09", SystemManager.Instance!.BGMSource!.CueName);
        Assert.Equal("Death", _arena.State);

        // Set back to 0 so that a second hand-over would show during the 110 steps that follow.
        Player.boss5State = 0;
        _arena.Frames(110);
        Assert.Equal(0, Player.boss5State);
        Assert.False(Boss.GameObject.IsDestroyed);
        _arena.Frames(12);
        Assert.True(Boss.GameObject.IsDestroyed);
    }

    [Fact]
    public void Its_choices_come_again_from_the_same_seed_and_differ_with_another()
    {
        List<(float X, float Bulge)> Volley(int seed)
        {
            Boss.Recover();
            // The seed is set before Initialize, and each volley goes through the same calls and
            // steps, so the seed is the one thing that differs between them.
            Boss.randomSeed = seed;
            Boss.Initialize();
            _arena.Frames(5);
            _arena.Fighting(2);
            _arena.RunUntil(() => _arena.State == "Fire1_1", 10);
            _arena.RunUntil(() => _arena.Live<Boss4Fire1>().Count == 8, 100);
            var fires = _arena.Live<Boss4Fire1>().Select(f => (f.DestinationPoint.X, f.Bulge)).ToList();
            // Leftover fireballs would count towards the 8 the next volley waits for, so they are
            // removed and given 2 steps to go.
            foreach (var f in _arena.Live<Boss4Fire1>()) _arena.Controller.RemoveMonster(f.GameObject);
            _arena.Frames(2);
            return fires;
        }

        var first = Volley(11);
        Assert.Equal(first, Volley(11));
        Assert.NotEqual(first, Volley(12));
    }
}
