using System.Numerics;
using Engine;
using static Game.SystemManager;

namespace Game.MainScene;

/// <summary>
/// How the heroine is hurt and what protects her: contacts with walls, blocks, attack and damage areas and pick-ups;
/// the damage phase with its fall-through, stun, blinking and launch protection; game over, continue and hearts.
/// </summary>
public sealed partial class PlayerAgent : ITriggerHandler2D, ICollisionHandler2D
{
    public const float StunTime = 0.5f;
    public const float BlinkTime = 3f;
    public const float DamagePhaseLimit = 3f;
    public const float OriginalModeFallTime = 1.1f;
    public const float BossDeathFallTime = 1.8f;
    public const float DeathCameraHold = 2f;
    /// <summary>Launch protection runs down only below this speed.</summary>
    public const float FastFlightSpeed = 20f;
    public const float WallHitSpeed = 4f;
    public const float WallHitMinVerticalSpeed = 0.5f;
    public const float WallHitInterval = 0.3f;
    public const int SpikeDamage = 1;
    /// <summary>The spikes throw her toward the middle line and slightly up.</summary>
    public static readonly Vector2 SpikeThrow = new(10f, 2f);

    public float damagingTime;
    public bool damaging;
    public bool forceInvincible;

    /// <summary>Stunned after a hit (the bosses' dive hits do not count then).</summary>
    public bool IsDamaging => invincibleTime > 0f;

    private Vector2 Velocity => rigidBody?.Velocity ?? Vector2.Zero;

    private bool IsProtected =>
        invincibleTime > 0f || invincibleTime2 > 0f || invincibleTime3 > 0f || forceInvincible || isDead || boss4State == 2 || BossBeingBeaten;

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!PhysicsAvailable) return;
        var v = Velocity;
        var point = collision.Contacts.Count > 0 ? new Vector3(collision.Contacts[0].Point, 0f) : (Vector3?)null;
        if (v.Length() > WallHitSpeed && hitTime > WallHitInterval && MathF.Abs(v.Y) > WallHitMinVerticalSpeed && !isGround && activatePhysics)
        {
            hitTime = 0f;
            if (point is { } p)
            {
                PlayEffect("Hit", p, true);
                PlaySound(SE, "Hit_01", SoundType.SE, false);
            }
        }
        if (collision.OtherObject.Tag == "Breakable")
        {
            // A block touched without a contact point bursts where it stands.
            PlayEffect("Dead", point ?? collision.OtherObject.Transform.Position, true);
            PlaySound(SE, "Hit_01", SoundType.SE, false);
            collision.OtherObject.Destroy();
        }
    }

    public void OnTriggerEnter2D(Collider2D other) => Touch(other);
    public void OnTriggerStay2D(Collider2D other) => Touch(other);

    public void OnTriggerExit2D(Collider2D other)
    {
        if (other.Tag == "PrayArea") isPrayArea = false;
    }

    private void Touch(Collider2D other)
    {
        if (other.Tag == "PrayArea") isPrayArea = true;
        if (!PhysicsAvailable) return;
        var go = other.GameObject;
        switch (other.Tag)
        {
            case "AttackArea" when go.GetComponent<MonsterAttack>() is { } attack:
                CheckDamage(attack);
                break;
            case "DamageArea" when go.GetComponent<MonsterDamage>() is { } area && !damaging:
                var v = Velocity;
                area.CalcDamage(v);
                if (rigidBody != null) rigidBody.Velocity = area.VelDamage(v);
                SetGround();
                break;
            case "Warp" when go.GetComponent<WarpArea>() is { } warp && !damaging:
                warp.CheckRun();
                break;
            case "HealthUp" when go.GetComponent<Game.MainScene.HealthUp>() is { } heart:
                heart.Run();
                break;
            case "Event" when go.GetComponent<EventArea>() is { } story:
                story.Run();
                break;
        }
    }

    /// <summary>3D attack areas, through her 3D sensor.</summary>
    public void TriggerEnter3D(TriggerVolume3D collision)
    {
        if (PhysicsAvailable && collision.Tag == "AttackArea" && collision.GameObject.GetComponent<MonsterAttack>() is { } attack) CheckDamage(attack);
    }

    /// <summary>One touch of an attack area; while she is protected the attacker is not even asked.</summary>
    public void CheckDamage(MonsterAttack attack)
    {
        if (IsProtected) return;
        var damage = attack.CalcDamage();
        var knock = attack.VelDamage(Velocity);
        if (damage < 1) return;
        PlaySound(Voice, "Voice_Damage_0" + _voices.Next(1, 3), SoundType.VOICE, true);
        if (rigidBody != null) rigidBody.Velocity = knock;
        SetDamage(damage);
        damagingTime = DamagePhaseLimit;
    }

    public override void SetDamage(int damage)
    {
        base.SetDamage(damage);
        invincibleTime = StunTime;
        if (isDead) cameraFixWait = DeathCameraHold;
        fallingTime = Config.Instance?.IsOriginal ?? false ? OriginalModeFallTime : 0f;
        if (AnyBossFight) fallingTime = isDead ? BossDeathFallTime : 0f;
        damaging = true;
        animator?.SetTrigger("triggerDamage");
        PlayEffect("Damage", Vector3.Zero, false);
        PlaySound(SE, "Hit_01", SoundType.SE, false);
        Scene?.HitReaction(MainSceneController.DamageShakeTime, MainSceneController.DamageHitStopFrames);
    }

    /// <summary>
    /// Her own contact shape is off while she falls through the stage or a scripted move runs; otherwise the damage
    /// phase ends when she has landed or its time has run out (with the game over after a fatal hit).
    /// </summary>
    private void StepFallingAndDamageEnd(float dt)
    {
        if (fallingTime > 0f)
        {
            fallingTime -= dt;
            activatePhysics = false;
        }
        else if (eventMode) activatePhysics = false;
        else
        {
            activatePhysics = true;
            // A hit while she stands throws her up from the ground her foot still touches: she has landed only once she no longer rises off it.
            if ((Landed || damagingTime < 0f) && damaging) EndDamage();
        }
        foreach (var c in ownShapes) c.Enabled = activatePhysics;
    }

    private void EndDamage()
    {
        damaging = false;
        if (isDead)
        {
            MainSceneController.Instance?.GameOver();
            animator?.SetTrigger("triggerGameover");
            PlaySound(Voice, "Voice_Gameover_01", SoundType.VOICE, true);
        }
        else animator?.SetTrigger("triggerDamageEnd");
    }

    /// <summary>The stun runs down only after the damage phase, then the blinking; launch protection only below flight speed.</summary>
    private void StepProtection(float dt)
    {
        if (invincibleTime > 0f && !damaging && !isDead)
        {
            invincibleTime -= dt;
            if (invincibleTime <= 0f)
            {
                animator?.ResetTrigger("triggerDamage");
                animator?.ResetTrigger("triggerDamageEnd");
                invincibleTime2 = BlinkTime;
            }
        }
        if (invincibleTime2 > 0f) invincibleTime2 -= dt;
        var speed = Velocity.Length();
        animator?.SetBool("isMoveFast", speed > FastFlightSpeed && invincibleTime3 > 0f && !(Config.Instance?.IsOriginal ?? false));
        if (invincibleTime3 > 0f && speed < FastFlightSpeed) invincibleTime3 -= dt;
        if (damagingTime > 0f) damagingTime -= dt;
    }

    /// <summary>Revives her after a game over and restarts the boss fight that was running, with its music.</summary>
    public void Recover()
    {
        HP = MaxHP;
        isDead = false;
        animator?.SetTrigger("triggerDamageEnd");
        animator?.ResetTrigger("triggerGameover");
        cameraFixed = false;
        damaging = false;
        bossPrayAvailable = false;
        if (boss1State == 1) RestartBoss(ref boss1State, "BGM01", boss1);
        else if (boss2State == 1) RestartBoss(ref boss2State, "BGM04", boss2);
        else if (boss3State == 1) RestartBoss(ref boss3State, "BGM06", boss3);
        else if (boss4State == 1)
        {
            isWarpAvailable = true;
            eventMode = false;
            boss5State = 0;
            boss4Event = 2;
            RestartBoss(ref boss4State, "BGM07", boss4);
        }
    }

    private static void RestartBoss(ref int state, string music, IAgent? boss)
    {
        state = 0;
        PlayBGM(music);
        (boss as IRecoverableBoss)?.Recover();
    }

    /// <summary>The extra heart: one more of both, with no cap.</summary>
    public void HealthUp()
    {
        MaxHP += 1;
        HP += 1;
        PlaySystemSE("ItemGet");
    }

    /// <summary>The spikes' attack (through <see cref="NeedleAgent"/>): only index 0 hurts.</summary>
    public override int CalcAttack(int index)
    {
        if (index != 0) return 0;
        PlaySound(SE, "Needle", SoundType.SE, false);
        return SpikeDamage;
    }

    public override Vector2 CalcAttackVel(int index) =>
        index != 0 ? Vector2.Zero : new Vector2(Transform.Position.X < 0f ? SpikeThrow.X : -SpikeThrow.X, SpikeThrow.Y);
}
