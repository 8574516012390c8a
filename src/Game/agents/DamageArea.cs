using Engine;

/// <summary>A trigger whose contacts its agent handles itself: passed on when they begin and on every step while they last.</summary>
public sealed class DamageArea : Component, ITriggerHandler2D, ITriggerHandler3D
{
    public IAgent? _agent;

    /// <summary>Without an agent set in the scene, the sensor belongs to the agent it is part of.</summary>
    protected override void Awake() => _agent ??= GetComponentInParent<IAgent>();

    public void OnTriggerEnter2D(Collider2D other) => _agent?.Trigger2D(other);
    public void OnTriggerStay2D(Collider2D other) => _agent?.Trigger2D(other);
    public void OnTriggerEnter3D(TriggerVolume3D other) => _agent?.Trigger(other);
    public void OnTriggerStay3D(TriggerVolume3D other) => _agent?.Trigger(other);
}
