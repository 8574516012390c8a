using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>A skeleton that winds up and charges along its platform at the heroine; "MonsterKeeper" areas stop the charge.</summary>
public sealed class Skelton3Monster : MonsterAgent, ITriggerHandler2D
{
    public const float AttackRange = 7f;
    /// <summary>She must be at most this far below it…</summary>
    public const float AttackBelow = 1f;
    /// <summary>…and less than this far above or below.</summary>
    public const float AttackHeight = 3f;
    public const float WindUpWait = 1f;
    public const float DashTime = 1.5f;
    public const float RestAfterDash = 3f;
    public const float DashSpeed = 20f;
    /// <summary>Its blade hurts only while it runs at least this fast.</summary>
    public const float HurtingSpeed = 5f;
    public static readonly Vector3 EffectScale = new(2f, 2f, 2f);

    /// <summary>Its areas start on the side the scene has it face.</summary>
    public override void Initialize()
    {
        base.Initialize();
        PlaceAreas();
    }

    protected override void Behave()
    {
        if (!InState("Stand")) return;
        var d = ToPlayer;
        if (d.Length() >= AttackRange || d.Y < -AttackBelow || MathF.Abs(d.Y) >= AttackHeight || attackWait > 0f) return;
        if (d.X != 0f) Face(d.X > 0f);
        animator?.SetTrigger("PreAttackTrigger");
        PlaySE("Swing_01");
        attackWait = WindUpWait;
    }

    protected override void AfterWaits(float dt)
    {
        if (attackWait <= 0f && InState("Attack")) animator?.SetTrigger("AttackEndTrigger");
    }

    /// <summary>Entering "Attack": the dash.</summary>
    public void OnEnterAttack()
    {
        attackWait = DashTime;
        animator?.ResetTrigger("PreAttackTrigger");
        animator?.ResetTrigger("AttackEndTrigger");
        PlaySE("Swing_01");
        PlayWorld("foot_smoke1", GetPosition() - Vector3.UnitY, Vector3.Zero, EffectScale);
        Velocity = new Vector2(DashSpeed * Facing, 0f);
        PlayWorld("move04", GetPosition() + Vector3.UnitX * Facing, new Vector3(0f, 90f - MathF.Sign(Velocity.X) * 90f, 0f));
    }

    /// <summary>Leaving "Attack": it stops and rests.</summary>
    public void OnExitAttack()
    {
        attackWait = RestAfterDash;
        Velocity = Vector2.Zero;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (!initialized || !PhysicsAvailable || smashed || other.Tag != "MonsterKeeper") return;
        Velocity *= 0f;
        attackWait = 0f;
    }

    public override Vector2 VelDamage(Vector2 vel) => SmashFromBehind(vel);

    public override int CalcAttack(int index)
    {
        if (!(InState("Attack") || InState("PreAttack")) || MathF.Abs(Velocity.X) < HurtingSpeed) return 0;
        PlaySE("SwordAttack_01");
        return 1;
    }

    public override Vector2 CalcAttackVel(int index) => ThrowAhead;
}
