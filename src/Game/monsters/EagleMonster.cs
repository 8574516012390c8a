using System.Numerics;

namespace Game.MainScene;

/// <summary>An eagle that hovers at home, rises, swoops the way it faces and flies back; it cannot be killed.</summary>
public sealed class EagleMonster : MonsterAgent
{
    public const float AttackRange = 10f;
    public const float AttackHeight = 3f;
    public const float WindUpWait = 1f;
    public const float RiseWait = 3f;
    public const float RiseSpeed = 3f;
    public const float SwoopTime = 0.8f;
    public const float SwoopSpeed = 20f;
    public const float SwoopSink = 1f;
    public const float RestAfterAttack = 3f;
    /// <summary>Share of the way home it drifts each step while idle.</summary>
    public const float HomeDrift = 0.1f;
    public static readonly Vector3 TrailScale = new(2f, 2f, 2f);

    public Vector3 origPosition;
    public int attackCtr;

    public override void Initialize()
    {
        base.Initialize();
        origPosition = Transform.Position;
        // Its areas start on the side the scene has it face.
        PlaceAreas();
    }

    protected override void Behave()
    {
        if (!InState("Idle")) return;
        Transform.Position = Transform.Position * (1f - HomeDrift) + origPosition * HomeDrift;
        var d = ToPlayer;
        if (d.Length() >= AttackRange || MathF.Abs(d.Y) >= AttackHeight || attackWait > 0f || !InFront(d.X)) return;
        animator?.SetTrigger("AttackTrigger");
        PlaySE("Swing_01");
        attackWait = WindUpWait;
    }

    protected override void AfterWaits(float dt)
    {
        if (attackWait > 0f || !InState("Attack")) return;
        if (attackCtr != 0)
        {
            animator?.SetTrigger("AttackEndTrigger");
            return;
        }
        attackCtr = 1;
        var h = origPosition - GetPosition();
        if (h.X != 0f) Face(h.X > 0f);
        var home = new Vector2(h.X, h.Y);
        Velocity = home == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(home) * SwoopSpeed;
        PlayTrail();
        attackWait = SwoopTime;
    }

    /// <summary>Entering "PreAttack": it rises while it winds up.</summary>
    public void OnEnterPreAttack()
    {
        attackWait = RiseWait;
        Velocity = new Vector2(0f, RiseSpeed);
    }

    /// <summary>Entering "Attack": the swoop along its facing.</summary>
    public void OnEnterAttack()
    {
        attackCtr = 0;
        attackWait = SwoopTime;
        animator?.ResetTrigger("AttackTrigger");
        animator?.ResetTrigger("AttackEndTrigger");
        PlaySE("Swing_01");
        Velocity = new Vector2(SwoopSpeed * Facing, -SwoopSink);
        PlayTrail();
    }

    /// <summary>Leaving "Attack": it rests, turned the other way.</summary>
    public void OnExitAttack()
    {
        attackWait = RestAfterAttack;
        Velocity = Vector2.Zero;
        Face(!isRightDir);
    }

    private void PlayTrail()
    {
        var v = Velocity;
        var a = v.X != 0f ? MathF.Atan2(v.Y, v.X) * 180f / MathF.PI : v.Y > 0f ? 90f : -90f;
        PlayWorld("move03", GetPosition(), new Vector3(0f, 90f, a), TrailScale);
    }

    public override Vector2 VelDamage(Vector2 vel) => vel;

    public override int CalcAttack(int index)
    {
        if (!(InState("Attack") || InState("PreAttack"))) return 0;
        PlaySE("SwordAttack_01");
        return 1;
    }

    public override Vector2 CalcAttackVel(int index) => ThrowAhead;
}
