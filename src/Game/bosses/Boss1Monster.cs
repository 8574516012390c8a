using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// The first boss: a heavy spiked creature that waits on its arena floor and charges along it at the heroine when she
/// is at its height. A charge that meets an arena wall ("Boss1Wall") stuns it on its back, and only then can she hurt
/// it, one hit point per stun. At none left it plays a three-second death and hands the fight back to her.
/// </summary>
public sealed class Boss1Monster : BossAgent, ICollisionHandler2D, IRecoverableBoss
{
    /// <summary>She must be less than this far below it to be noticed, and at most this far above or below to be charged.</summary>
    public const float Reach = 4f;
    public const float ChargeInterval = 2f;
    public const float ChargeSpeed = 20f;
    public const float DustInterval = 0.1f;
    public const float StunTime = 6f;
    /// <summary>A hit shortens the stun to this.</summary>
    public const float StunAfterHit = 0.8f;
    /// <summary>The next charge after a stun, counted in "Wait".</summary>
    public const float WaitAfterStun = 1f;
    /// <summary>The next charge after one that ran into the heroine.</summary>
    public const float WaitAfterRammingHer = 3f;
    public const float WaitAfterRecover = 4f;
    public const float RecoverX = 4.5f;
    /// <summary>Steps before the end of its death at which it rolls back and turns.</summary>
    public const int DeathTurnStep = 60;
    public const float RotationEase = 0.2f;
    public const float OnItsBack = 180f;
    /// <summary>Picture yaw facing −x (the atlas faces left) and facing +x.</summary>
    public const float YawLeft = 0f, YawRight = 180f;
    /// <summary>It turns in from edge-on when it first appears.</summary>
    public const float FirstYaw = -90f;
    public static readonly Vector2 Hop = new(0f, 8f);
    public static readonly Vector2 SpikeThrow = new(10f, 5f);
    public static readonly Vector2 RamThrow = new(10f, 15f);
    public const float StrikeBounceY = 8f;
    public const float EffectScale = 2f;
    public static readonly Vector3 FootOffset = new(0f, -2f, 0f);

    public float attackWait = ChargeInterval;
    public float damageWait = 0.1f;
    private Vector2 moveForceVel;
    private bool moveForce;
    private bool isDamaging;
    public int deadCtr;
    private float footEffectTime;
    private Vector3 rotDest;
    private Vector3 rot;

    /// <summary>A charge is under way.</summary>
    public bool IsCharging => moveForce;
    /// <summary>The Euler angles the picture turns toward.</summary>
    public Vector3 TargetRotation => rotDest;

    public override void Initialize()
    {
        base.Initialize();
        rotDest.Y = rot.Y = FirstYaw;
    }

    protected override void PhysicsStep()
    {
        if (isDead)
        {
            CountDeath();
            EaseRotation();
            return;
        }
        CheckAttack();
        CountStun();
        if (!InState("Damage")) isDamaging = false;
        if (moveForce)
        {
            Velocity = moveForceVel;
            ChargeDust();
        }
        else footEffectTime = 0f;
        EaseRotation();
    }

    private void EaseRotation() => rot = calc3DRotation(rot, rotDest, RotationEase);

    /// <summary>Waits in "Wait", then charges when she is at its height; she is ignored while far enough below.</summary>
    public void CheckAttack()
    {
        var d = ToPlayer;
        if (d.Y <= -Reach) return;
        var waiting = InState("Wait");
        if (waiting && attackWait > 0f) attackWait -= StepTime;
        if (!waiting || attackWait > 0f || MathF.Abs(d.Y) > Reach) return;
        animator?.SetTrigger("Attack");
        animator?.ResetTrigger("AttackEnd");
        PlayVoice("Voice");
        PlayWorld("foot_smoke3", GetPosition(), Vector3.Zero);
        attackWait = ChargeInterval;
        isRightDir = d.X >= 0f;
    }

    /// <summary>Entering "Dash": the charge the way it faces.</summary>
    public void OnEnterDash()
    {
        PlaySE("Dash");
        moveForceVel = new Vector2(isRightDir ? ChargeSpeed : -ChargeSpeed, 0f);
        Velocity = moveForceVel;
        moveForce = true;
        footEffectTime = DustInterval;
        var sign = MathF.Sign(moveForceVel.X);
        PlayWorld("move04", GetPosition() + Vector3.UnitX * sign, new Vector3(0f, 90f - sign * 90f, 0f), EffectScale);
    }

    private void ChargeDust()
    {
        footEffectTime -= StepTime;
        if (footEffectTime > 0f) return;
        PlayWorld("foot_smoke3", GetPosition() + FootOffset, Vector3.Zero, EffectScale);
        footEffectTime = DustInterval;
        PlayWorld("move03", GetPosition(), new Vector3(0f, 90f * MathF.Sign(moveForceVel.X), 0f), EffectScale);
    }

    private void CountStun()
    {
        if (!InState("Damage") || damageWait <= 0f) return;
        damageWait -= StepTime;
        if (damageWait > 0f) return;
        rotDest.X = 0f;
        animator?.SetBool("IsDamage", false);
        Velocity = Hop;
        PlayWorld("foot_smoke1", GetPosition() + FootOffset, Vector3.Zero, EffectScale);
    }

    public void OnCollisionEnter2D(Collision2D collision) => OnContact(collision);
    public void OnCollisionStay2D(Collision2D collision) => OnContact(collision);

    /// <summary>A charge ends at a wall, stunned on its back, or at the heroine, ready again after a longer wait.</summary>
    private void OnContact(Collision2D collision)
    {
        if (!IsRunning || !MainSceneController.IsAvailablePhysics || !InState("Dash")) return;
        var tag = collision.OtherObject.Tag;
        // Only the wall it runs into: a stun leaves it lying against a wall, and the next charge leads away from it.
        if (tag == "Boss1Wall" && collision.Contacts.Any(c => Vector2.Dot(c.Normal, moveForceVel) > 0f))
        {
            PlaySE("Collision");
            PlayEffect("Hit", GetPosition(), true);
            animator?.ResetTrigger("Attack");
            animator?.SetBool("IsDamage", true);
            damageWait = StunTime;
            Velocity = Hop;
            attackWait = WaitAfterStun;
            rotDest.X = OnItsBack;
            moveForce = false;
        }
        else if (tag == "Player")
        {
            animator?.ResetTrigger("Attack");
            animator?.SetTrigger("AttackEnd");
            moveForce = false;
            attackWait = WaitAfterRammingHer;
        }
    }

    /// <summary>Attack area 0 is the spikes, harmless only while it lies stunned; area 1 is the body, which hurts only in a charge.</summary>
    public override int CalcAttack(int index)
    {
        if (isDead) return 0;
        switch (index)
        {
            case 0 when !InState("Damage"):
                PlaySE("Needle");
                return 1;
            case 1 when InState("Dash"):
                PlaySE("Collision");
                return 1;
            default:
                return 0;
        }
    }

    /// <summary>The spikes throw her toward the arena's middle; the charging body throws her high, back over it.</summary>
    public override Vector2 CalcAttackVel(int index) => index switch
    {
        0 => new Vector2(player is { } p && p.GetPosition().X < 0f ? SpikeThrow.X : -SpikeThrow.X, SpikeThrow.Y),
        1 => new Vector2(isRightDir ? -RamThrow.X : RamThrow.X, RamThrow.Y),
        _ => Vector2.Zero,
    };

    /// <summary>Her strike takes a hit point only while it lies stunned, once per stun, and cuts the stun short.</summary>
    public override void CalcDamage(Vector2 vel)
    {
        if (player is { HP: 0 } || !InState("Damage") || isDamaging) return;
        isDamaging = true;
        TakeStrike(1);
        damageWait = StunAfterHit;
        if (HP > 0) return;
        StartDeath(out deadCtr, deadPoseNow: true);
    }

    /// <summary>She bounces off the stunned boss, turned back and up; otherwise her flight goes on.</summary>
    public override Vector2 VelDamage(Vector2 vel)
    {
        if (!InState("Damage")) return vel;
        PlayStrikeHit(sparkScale: EffectScale);
        return new Vector2(-vel.X, StrikeBounceY);
    }

    /// <summary>Three seconds of death: the screen flashes out and in while it rolls back and turns, then her victory.</summary>
    private void CountDeath()
    {
        switch (CountDeathStep(ref deadCtr))
        {
            case DeathTurnStep:
                rotDest.X = 0f;
                animator?.SetBool("IsDamage", false);
                isRightDir = !isRightDir;
                break;
            case 0:
                if (rigidBody != null) rigidBody.BodyType = BodyType2D.Kinematic;
                if (player != null)
                {
                    player.boss1State = 2;
                    player.BossEvent1_4();
                }
                break;
        }
    }

    public override void Draw()
    {
        if (!IsRunning) return;
        CountHitEffectTime();
        WarnBeforeGettingUp(InState("Damage") ? damageWait : 0f);
        rotDest.Y = isRightDir ? YawRight : YawLeft;
        // The picture turns, not the body: the body's rotation belongs to the physics.
        if (animator != null) animator.Transform.LocalEulerAngles = rot;
    }

    /// <summary>After her continue: back to its post with full hit points, facing −x, a longer wait before the next charge.</summary>
    public void Recover()
    {
        Transform.Position = Transform.Position with { X = RecoverX };
        isRightDir = false;
        HP = MaxHP;
        isDead = false;
        attackWait = WaitAfterRecover;
    }
}
