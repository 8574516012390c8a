/*
 * Swings at the heroine when she comes within range on either side, turning first. The base
 * class's Proc calls Behave only while physics runs, and counts attackWait down between swings.
 */
using System.Numerics;

namespace Game.MainScene;

/// <summary>A skeleton that turns toward the heroine before it swings.</summary>
public sealed class Skelton2Monster : MonsterAgent
{
    public const float AttackRange = 3.5f;
    public const float AttackInterval = 2f;
    public static readonly Vector3 SwingEffectScale = new(1.5f, 1.5f, 1.5f);

    /// <summary>Its areas start on the side the scene has it face.</summary>
    public override void Initialize()
    {
        base.Initialize();
        // Face moves the areas only when the direction changes, so the starting side has to be
        // laid out here.
        PlaceAreas();
    }

    protected override void Behave()
    {
        var d = ToPlayer;
        if (d.Length() >= AttackRange || attackWait > 0f || d.X == 0f) return;
        // Turn first: the effect's 0 or 180 degree rotation below reads the isRightDir set here.
        Face(d.X > 0f);
        animator?.SetTrigger("triggerAttack");
        PlaySE("Swing_01");
        attackWait = AttackInterval;
        PlayWorld("sword_attack1", GetPosition(), new Vector3(0f, isRightDir ? 0f : 180f, 0f), SwingEffectScale);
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
