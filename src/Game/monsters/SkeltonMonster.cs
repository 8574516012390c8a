using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>A skeleton that stands its ground and sweeps its sword through the side it faces when the heroine comes near there.</summary>
public sealed class SkeltonMonster : MonsterAgent
{
    public const float AttackRange = 2.5f;
    public const float AttackInterval = 2f;
    /// <summary>One sweep, from straight above through the front to straight below.</summary>
    public const float SwingTime = 1f;
    public const float SwordRadius = 1f;

    public float swordWait = SwingTime;
    /// <summary>The sword that circles it; its child "Sword" unless the scene names another.</summary>
    public GameObject? sword;

    public override void Initialize()
    {
        base.Initialize();
        sword ??= Transform.Find("Sword")?.GameObject;
    }

    protected override void Behave()
    {
        var d = ToPlayer;
        if (d.Length() >= AttackRange || attackWait > 0f || !(isRightDir ? d.X > 0f : d.X < 0f)) return;
        animator?.SetTrigger("triggerAttack");
        PlaySE("Swing_01");
        swordWait = SwingTime;
        attackWait = AttackInterval;
        PlayWorld("sword_attack1", GetPosition(), new Vector3(0f, isRightDir ? 0f : 180f, 0f));
    }

    protected override void AfterWaits(float dt)
    {
        if (swordWait <= 0f) return;
        var angle = (90f - (1f - swordWait / SwingTime) * 180f * Facing) * MathF.PI / 180f;
        if (sword != null)
        {
            sword.Transform.LocalPosition = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * SwordRadius;
            // The blade (pointing left in the picture) points outward from the skeleton.
            sword.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle * 180f / MathF.PI + 180f);
        }
        swordWait -= dt;
    }

    public override Vector2 VelDamage(Vector2 vel) => SmashFromBehind(vel);

    public override int CalcAttack(int index)
    {
        if (!InState("Attack")) return 0;
        PlaySE("SwordAttack_01");
        return 1;
    }

    public override Vector2 CalcAttackVel(int index) => ThrowAhead;
}
