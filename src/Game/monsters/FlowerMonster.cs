/*
 * An attack runs in two timed stages through the animator: Behave triggers it from "Stand", then
 * counts attackNextWait down in "Attack" and triggers the end, whose entry calls EnterAttackEnd to
 * shoot. Proc and Draw also drive the agents among its children, before the flower itself.
 */
using System.Numerics;

namespace Game.MainScene;

/// <summary>A flower that shoots three arrows ahead of it (straight, rising, falling) when the heroine is in front.</summary>
public sealed class FlowerMonster : MonsterAgent
{
    public const float AttackRange = 5f;
    public const float AttackInterval = 4f;
    /// <summary>From the start of the attack to the shot's wind-up.</summary>
    public const float AimTime = 1f;
    public const float ArrowSpeed = 7f;

    public float attackNextWait;

    public override void Proc()
    {
        foreach (var child in ChildAgents()) child.Proc();
        base.Proc();
    }

    public override void Draw()
    {
        foreach (var child in ChildAgents()) child.Draw();
        base.Draw();
    }

    /// <summary>
    /// ToList completes the list before the caller's loop starts, so a child that is removed during
    /// its own Proc does not break the loop.
    /// </summary>
    private IEnumerable<IAgent> ChildAgents() =>
        Transform.Children.Select(c => c.GameObject.GetComponent<IAgent>()).OfType<IAgent>().ToList();

    protected override void Behave()
    {
        if (InState("Attack"))
        {
            // Counts only in "Attack", so the aim lasts its full second however late that state is
            // entered.
            attackNextWait -= StepTime;
            if (attackNextWait <= 0f) animator?.SetTrigger("triggerAttackNext");
        }
        if (!InState("Stand")) return;
        var d = ToPlayer;
        if (d.Length() >= AttackRange || attackWait > 0f || !InFront(d.X)) return;
        animator?.SetTrigger("triggerAttack");
        PlaySE("Swing_01");
        attackWait = AttackInterval;
        attackNextWait = AimTime;
    }

    /// <summary>Entering the attack's end: the shot.</summary>
    public void EnterAttackEnd()
    {
        PlaySE("Arrow");
        Shoot("FlowerAttack_A", new Vector2(ArrowSpeed * Facing, 0f));
        // The slanted arrows add a full vertical 7, so they fly at 45° and faster, about 9.9.
        Shoot("FlowerAttack_B", new Vector2(ArrowSpeed * Facing, ArrowSpeed));
        Shoot("FlowerAttack_C", new Vector2(ArrowSpeed * Facing, -ArrowSpeed));
        // Behave may have set triggerAttackNext on several steps; a leftover would cut the next
        // aim short.
        animator?.ResetTrigger("triggerAttack");
        animator?.ResetTrigger("triggerAttackNext");
    }

    private void Shoot(string template, Vector2 velocity) =>
        MainSceneController.Instance?.AddMonsterFromResources(template, GetPosition())?.GetComponent<FlowerAttack>()?.SetVelocity(velocity);

    public override Vector2 VelDamage(Vector2 vel) => SmashIf(true, vel);
}
