using System.Numerics;
using Engine;

/// <summary>An attack area of an agent: how much its attack number <see cref="_index"/> hurts now, and where it throws the heroine.</summary>
public sealed class MonsterAttack : Component
{
    public IAgent? _agent;
    public int _index;

    /// <summary>Without an agent set in the scene, the area belongs to the agent it is part of.</summary>
    protected override void Awake() => _agent ??= GetComponentInParent<IAgent>();

    public int CalcDamage() => _agent?.CalcAttack(_index) ?? 0;

    /// <summary>The throw of this attack; the heroine's velocity does not change it.</summary>
    public Vector2 VelDamage(Vector2 vel) => _agent?.CalcAttackVel(_index) ?? Vector2.Zero;
}
