using System.Numerics;

namespace Game.MainScene;

/// <summary>A head that jumps straight up when the heroine comes near; it has no blade and is in the way only.</summary>
public sealed class WhiteHeadMonster : MonsterAgent
{
    public const float AttackRange = 5f;
    public const float AttackInterval = 1f;
    public const float JumpSpeed = 15f;

    protected override void Behave()
    {
        if (!InState("Stand")) return;
        var d = ToPlayer;
        if (d.Length() >= AttackRange || attackWait > 0f) return;
        if (d.X != 0f) isRightDir = d.X > 0f;
        animator?.SetTrigger("triggerAttack");
        attackWait = AttackInterval;
        Velocity = new Vector2(0f, JumpSpeed);
        PlayWorld("foot_smoke1", GetPosition() - Vector3.UnitY, Vector3.Zero);
    }

    public override void SetGround()
    {
        if (PhysicsAvailable) animator?.SetBool("isGround", true);
    }

    public override void ResetGround()
    {
        if (PhysicsAvailable) animator?.SetBool("isGround", false);
    }

    public override Vector2 VelDamage(Vector2 vel) => SmashIf(true, vel);
}
