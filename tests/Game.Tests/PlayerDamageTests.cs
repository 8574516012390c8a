/*
 * Exercises the chain from a touch to its consequences in a booted scene. Attackers that count how
 * often they are asked are handed to the heroine's damage check or placed on her, and her health,
 * velocity and timers are read back as frames run at 0.02 s each. A hit opens a damage phase that
 * ends on landing or after 3 s; then come a stun and a spell of blinking, or game over if the hit
 * was fatal. Further tests cover the boss fights, hearts, spikes and breakable blocks.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>How the heroine is hurt and protected: touches, the damage phase and its timers, game over and revival, hearts, spikes.</summary>
public sealed class PlayerDamageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so timers, health and boss states set in one
    /// do not reach the next.
    /// </summary>
    private readonly PlayScene _play = new();

    public void Dispose() => _play.Dispose();

    private PlayerAgent Player => _play.Player;

    /// <summary>Launches her straight up and waits until she is well off the ground.</summary>
    private void Airborne()
    {
        // Fifteen frames are 0.3 s, enough to leave the ground, which is asserted because a hit on
        // the ground would test something else.
        Player.Move(new Vector2(0, 400));
        _play.Frames(15);
        Assert.False(Player.isGround);
        // The launch protection has run out by now only in slow flight; the tests that hit her mid-air clear it.
        Player.invincibleTime3 = 0f;
    }

    /// <summary>
    /// Attribute arguments cannot be delegates, so the rows name an entry by its key. The attacker
    /// is passed in as well because the boss entries use it as the boss. A beaten boss protects her
    /// only while its fight state is 1: no health left in state 2 does not.
    /// </summary>
    private static readonly Dictionary<string, Action<PlayerAgent, RecordingAttacker>> Protections = new()
    {
        ["stunned"] = (p, _) => p.invincibleTime = 0.3f,
        ["blinking"] = (p, _) => p.invincibleTime2 = 1f,
        ["just launched"] = (p, _) => p.invincibleTime3 = 0.05f,
        ["in a cut scene"] = (p, _) => p.forceInvincible = true,
        ["dead"] = (p, _) => p.isDead = true,
        ["last boss going down"] = (p, _) => p.boss4State = 2,
        ["boss 1 beaten in its fight"] = (p, boss) => { p.boss1State = 1; p.boss1 = boss; boss.HP = 0; },
        ["boss 1 fighting"] = (p, boss) => { p.boss1State = 1; p.boss1 = boss; boss.HP = 2; },
        ["boss 3 beaten after its fight"] = (p, boss) => { p.boss3State = 2; p.boss3 = boss; boss.HP = 0; },
        ["unprotected"] = (_, _) => { },
    };

    [Theory]
    [InlineData("stunned", false)]
    [InlineData("blinking", false)]
    [InlineData("just launched", false)]
    [InlineData("in a cut scene", false)]
    [InlineData("dead", false)]
    [InlineData("last boss going down", false)]
    [InlineData("boss 1 beaten in its fight", false)]
    [InlineData("boss 1 fighting", true)]
    [InlineData("boss 3 beaten after its fight", true)]
    [InlineData("unprotected", true)]
    public void While_protected_a_touch_is_ignored_without_asking_the_attacker(string protection, bool hurt)
    {
        var (area, attacker) = TestActors.Attacker(_play, damage: 1);
        Protections[protection](Player, attacker);

        Player.CheckDamage(area);

        // She is hurt exactly when the attacker was asked once for damage and once for the throw.
        // A protected touch must not ask at all, since asking can have effects of its own.
        Assert.Equal(hurt ? (1, 1) : (0, 0), (attacker.AttackAsked, attacker.ThrowAsked));
        Assert.Equal(hurt ? 2 : 3, Player.HP);
        Assert.Equal(hurt, Player.damaging);
    }

    [Fact]
    public void An_attack_of_no_damage_asks_for_the_throw_and_discards_it()
    {
        // In the air she has a velocity, so finding it unchanged shows that the throw was really
        // dropped.
        Airborne();
        var (area, attacker) = TestActors.Attacker(_play, damage: 0);
        var velocity = _play.PlayerBody.Velocity;

        Player.CheckDamage(area);

        Assert.Equal((1, 1), (attacker.AttackAsked, attacker.ThrowAsked));
        Assert.Equal(velocity, _play.PlayerBody.Velocity);
        Assert.Equal((3, false, 0f), (Player.HP, Player.damaging, Player.invincibleTime));
    }

    [Fact]
    public void Of_two_attacks_in_one_step_the_first_hits_and_the_second_is_not_asked()
    {
        var (first, a) = TestActors.Attacker(_play, damage: 1);
        var (second, b) = TestActors.Attacker(_play, damage: 2);
        a.Throw = new Vector2(-7, 5);

        // No frame runs between the two calls, so they fall in one step. Health goes from 3 to 2;
        // had the second hit of 2 counted as well, it would be 0.
        Player.CheckDamage(first);
        Player.CheckDamage(second);

        Assert.Equal(2, Player.HP);
        Assert.Equal(new Vector2(-7, 5), _play.PlayerBody.Velocity);
        Assert.Equal(0, b.AttackAsked);
    }

    /// <summary>A hit while she rides a moving floor; on it the damage phase ends when she is back on it, as on the stage.</summary>
    [Theory]
    [InlineData(-13)] // rising at about 2 units a second
    [InlineData(0)]
    [InlineData(13)]  // sinking
    public void On_a_moving_floor_the_damage_phase_ends_when_she_lands_back_on_it(int moveRadiusY)
    {
        TestActors.Arena(_play);
        var floor = _play.Controller.AddMonsterFromResources("MoveFloor", new Vector3(20, TestActors.ArenaFloor + 3, 0))!;
        // Only the vertical radius differs between the rows; sideways movement is set to zero.
        var mover = floor.GetComponent<MoveFloor>()!;
        (mover.MoveRadius, mover.MoveRadiusY, mover.cycleTime) = (0, moveRadiusY, 40f);
        // She is set down over the floor and given 30 frames, 0.6 s, to come to rest on it before
        // the hit.
        Player.Transform.Position = new Vector3(20, TestActors.ArenaFloor + 3 + 0.35f + 0.8f, 0);
        _play.Frames(30);
        Assert.True(Player.isGround);

        // Placed on top of her, so the hit comes through the running scene and not through a
        // direct call. The throw must be set before the next frame uses it.
        var (_, attacker) = TestActors.Attacker(_play, damage: 1, at: Player.GetPosition());
        attacker.Throw = new Vector2(0, 6);
        _play.Frames(1);
        Assert.True(Player.damaging);

        // The counter rises only for frames that are run, so it ends as the length of the phase.
        // The limit of 200 is above the 150 frames a phase can last.
        var phase = 0;
        while (Player.damaging && phase++ < 200) _play.Frames(1);
        // Counting goes on from the end of the phase, so the difference between the two counters
        // is the stun alone.
        var launchable = phase;
        while (!Player.IsManipultable && launchable++ < 300) _play.Frames(1);

        Assert.True(Player.isGround, "she is back on the floor");
        // Thrown up off it at 4 to 8 units a second: back on it after 0.4 to 0.65 s (3 s on a rising one if she were judged against the stage).
        Assert.InRange(phase, 15, 35);
        // Then the half-second stun, from the step the phase ended.
        Assert.InRange(launchable - phase, 24, 25);
    }

    [Fact]
    public void A_hit_in_the_air_lasts_until_she_lands_then_she_is_stunned_for_half_a_second_and_blinks_for_three()
    {
        Airborne();
        var (area, attacker) = TestActors.Attacker(_play, damage: 1);
        attacker.Throw = new Vector2(2, 3);
        Player.CheckDamage(area);
        Assert.Equal("Damage", StateAfterFrame());

        var steps = 0;
        while (Player.damaging && steps++ < 150)
        {
            // The stun timer is held at its full value during the damage phase and starts to run
            // down only after landing.
            Assert.Equal(PlayerAgent.StunTime, Player.invincibleTime);
            _play.Frames(1);
        }
        Assert.True(Player.isGround, "the damage phase ends on landing");
        Assert.Equal(0f, Player.invincibleTime2);
        Assert.False(Player.IsManipultable);

        // 25 frames are the 0.5 s of the stun. Blinking has only just begun by then, so its 3 s
        // timer must still be above 2.9.
        _play.Frames(25);
        Assert.True(Player.invincibleTime <= 0f && Player.invincibleTime2 > 2.9f);
        Assert.True(Player.IsManipultable);

        var blinkSteps = 0;
        var hidden = 0;
        var again = TestActors.Attacker(_play, damage: 1);
        while (Player.invincibleTime2 > 0f)
        {
            // Touched again on each blinking frame, yet the attacker must never be asked and
            // health must stay at 2.
            Player.CheckDamage(again.Area);
            _play.Frames(1);
            blinkSteps++;
            if (!Player.GetComponent<SpriteRenderer>()!.Visible) hidden++;
        }
        // 3 s at 0.02 s a step are 150 frames, give or take one for rounding, and she is hidden in
        // about half of them.
        Assert.InRange(blinkSteps, 149, 151);
        Assert.InRange(hidden, blinkSteps / 2 - 1, blinkSteps / 2 + 1);
        Assert.Equal((0, 2), (again.Attacker.AttackAsked, Player.HP));

        // The first touch after the blinking counts again, which proves that the attacker was able
        // to hurt her throughout.
        Player.CheckDamage(again.Area);
        Assert.Equal(1, Player.HP);
    }

    private string? StateAfterFrame()
    {
        // The animator takes up a new state only as a frame runs, so asking for it moves the game
        // on by one step.
        _play.Frames(1);
        return Player.GetComponent<Animator>()!.CurrentStateName;
    }

    /// <summary>
    /// Outside a boss fight mode 2 drops her, whether or not the hit is fatal. In a boss fight a
    /// plain hit does not, even in mode 2, while a fatal one does in mode 0 and for its own length
    /// of time.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 0f)]
    [InlineData(1, false, false, 0f)]
    [InlineData(2, false, false, PlayerAgent.OriginalModeFallTime)]
    [InlineData(2, true, false, 0f)]
    [InlineData(0, true, true, PlayerAgent.BossDeathFallTime)]
    [InlineData(2, false, true, PlayerAgent.OriginalModeFallTime)]
    public void Only_original_mode_drops_her_through_the_stage_and_in_a_boss_fight_only_a_fatal_hit(int mode, bool bossFight, bool fatal, float fall)
    {
        Config.Instance!.Mode = mode;
        if (bossFight) Player.boss2State = 1;
        if (fatal) Player.HP = 1;

        Player.SetDamage(1);

        Assert.Equal(fall, Player.fallingTime);
        _play.Frames(1);
        // Falling works by switching her collider off, so it must be enabled exactly when no fall
        // time was set.
        Assert.Equal(fall == 0f, Player.GetComponent<BoxCollider2D>()!.Enabled);
    }

    [Fact]
    public void A_fatal_hit_in_a_boss_fight_ends_in_game_over_only_after_the_fall_and_a_landing()
    {
        Player.boss1State = 1;
        Player.HP = 1;
        var (area, attacker) = TestActors.Attacker(_play, damage: 1);
        attacker.Throw = new Vector2(0, 2);
        Player.CheckDamage(area);
        // Death is set by the hit itself, but the game-over count has to wait for the end of the
        // damage phase.
        Assert.True(Player.isDead);
        Assert.Equal(PlayerAgent.DeathCameraHold, Player.cameraFixWait);

        // She falls through the ground for 1.8 s: no landing, so the phase ends when its 3 s have run out.
        _play.Frames(90);
        Assert.False(Player.GetComponent<BoxCollider2D>()!.Enabled);
        Assert.Equal(0, _play.Controller.GameoverCount);
        // 145 frames are 2.9 s and the next ten make 3.1 s, so the two checks lie on either side
        // of the 3 s limit.
        _play.Frames(55);
        Assert.Equal(0, _play.Controller.GameoverCount);
        _play.Frames(10);
        Assert.Equal(1, _play.Controller.GameoverCount);
        Assert.False(Player.damaging);
        Assert.Equal("GameOver", StateAfterFrame());
    }

    [Theory]
    [InlineData(false, 1, true)]
    [InlineData(true, 0, false)]
    public void A_damage_area_bounces_her_and_counts_as_landing_unless_she_is_already_hurt(bool damaging, int hits, bool bounced)
    {
        Airborne();
        // Set above zero so that a reset by landing can be seen.
        Player.jumpCounter = 2;
        Player.damaging = damaging;
        RecordingAttacker? monster = null;
        var area = TestActors.Area(_play, "DamageArea", new Vector3(0, -50, 0), Vector2.One, g =>
        {
            monster = g.AddComponent<RecordingAttacker>();
            g.AddComponent<MonsterDamage>();
        });
        var before = _play.PlayerBody.Velocity;

        // The trigger is called by hand, with the area far below her, so exactly one contact is
        // tested.
        Player.OnTriggerStay2D(area.GetComponent<Collider2D>()!);

        Assert.Equal(hits, monster!.HitsTaken);
        Assert.Equal(bounced ? monster.Bounce : before, _play.PlayerBody.Velocity);
        Assert.Equal(bounced ? 0 : 2, Player.jumpCounter);
    }

    /// <summary>
    /// At a force of 300 the protection is still there after two steps and gone after three. At 900
    /// her speed keeps it up past the third step.
    /// </summary>
    [Theory]
    [InlineData(300f, 3, false)]
    [InlineData(300f, 2, true)]
    [InlineData(900f, 6, true)]
    public void Launch_protection_lasts_three_steps_in_slow_flight_and_holds_while_she_flies_faster_than_20(float force, int steps, bool stillProtected)
    {
        Player.Move(new Vector2(0, force));
        _play.Frames(steps);
        Assert.Equal(stillProtected, Player.invincibleTime3 > 0f);
    }

    /// <summary>
    /// The row with 2 of 5 gives 3 of 6: a heart adds one point and does not refill her, and 9 of 9
    /// grows to 10 of 10.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 2)]
    [InlineData(9, 9)]
    public void A_heart_adds_one_to_both_health_and_its_limit_without_a_cap(int max, int hp)
    {
        Player.MaxHP = max;
        Player.HP = hp;
        Player.HealthUp();
        Assert.Equal((max + 1, hp + 1), (Player.MaxHP, Player.HP));
    }

    [Theory]
    [InlineData(1, "BGM01")]
    [InlineData(2, "BGM04")]
    [InlineData(3, "BGM06")]
    [InlineData(4, "BGM07")]
    public void Continuing_revives_her_and_restarts_the_running_boss_fight_with_its_music(int boss, string music)
    {
        // The attacker takes the place of the boss and counts how often its fight is told to
        // recover.
        var (_, fight) = TestActors.Attacker(_play, damage: 0);
        switch (boss)
        {
            case 1: Player.boss1State = 1; Player.boss1 = fight; break;
            case 2: Player.boss2State = 1; Player.boss2 = fight; break;
            case 3: Player.boss3State = 1; Player.boss3 = fight; break;
            default: Player.boss4State = 1; Player.boss4 = fight; Player.boss5State = 1; Player.eventMode = true; Player.isWarpAvailable = false; break;
        }
        // A limit of 4 differs from the 3 she starts with, so a full refill can be told from a
        // reset to the starting value. The hit of 9 is more than she has and is fatal.
        Player.MaxHP = 4;
        Player.SetDamage(9);
        Player.bossPrayAvailable = true;

        Player.Recover();

        Assert.Equal((4, false, false, false), (Player.HP, Player.isDead, Player.damaging, Player.bossPrayAvailable));
        Assert.Equal((0, 0, 0, 0), (Player.boss1State, Player.boss2State, Player.boss3State, Player.boss4State));
        Assert.Equal(1, fight.Recovered);
        Assert.Equal(music, SystemManager.Instance!.BGMSource!.CueName);
        // Only the last boss locks the warp, runs a scripted move and has a second state of its
        // own, so only here must these be undone.
        if (boss == 4) Assert.Equal((true, false, 0, 2), (Player.isWarpAvailable, Player.eventMode, Player.boss5State, Player.boss4Event));
        // The stun of the fatal hit is still due.
        Assert.Equal(PlayerAgent.StunTime, Player.invincibleTime);
    }

    /// <summary>
    /// The throw depends on the side of the stage she is on, not on the spikes, which stand at x =
    /// 5: from -3 she is thrown by +10 and from 3 by -10. The exact middle counts as the right
    /// side.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0, 1, 10f)]
    [InlineData(3f, 0, 1, -10f)]
    [InlineData(0f, 0, 1, -10f)]
    [InlineData(-3f, 1, 0, 0f)]
    public void Spikes_hurt_only_through_index_0_and_throw_her_toward_the_middle(float x, int index, int damage, float throwX)
    {
        var spikes = TestActors.Spawn<NeedleAgent>(_play, "Needle", new Vector3(5, 0, 0));
        Player.Transform.Position = Player.Transform.Position with { X = x };

        Assert.Equal(damage, spikes.CalcAttack(index));
        Assert.Equal(index == 0 ? new Vector2(throwX, 2f) : Vector2.Zero, spikes.CalcAttackVel(index));
        if (index == 0) Assert.Equal("Needle", Player.GameObject.GetComponents<SoundSource>()[0].CueName);
    }

    [Fact]
    public void Flying_into_a_breakable_block_destroys_it()
    {
        var block = _play.Controller.AddMonsterFromResources("Breakable", new Vector3(0, 4, 0))!;
        Player.Move(new Vector2(0, 500));
        _play.Frames(20);
        Assert.True(block.IsDestroyed);
        // The effect object is found by its path and must have been moved away from (0, -100, 0)
        // when the block broke.
        Assert.NotEqual(new Vector3(0, -100, 0), _play.Runtime.Find("Agent/DeadEffect")!.Transform.Position);
    }
}
