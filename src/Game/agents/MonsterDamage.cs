using System.Numerics;
using Engine;

/// <summary>Where the heroine can hit an agent: the agent takes the hit and says how she bounces off.</summary>
public sealed class MonsterDamage : Component
{
    public IAgent? _agent;

    /// <summary>Without an agent set in the scene, the area belongs to the agent it is part of.</summary>
    protected override void Awake() => _agent ??= GetComponentInParent<IAgent>();

    public void CalcDamage(Vector2 vel) => _agent?.CalcDamage(vel);

    public Vector2 VelDamage(Vector2 vel) => _agent?.VelDamage(vel) ?? vel;
}
