using Engine;
using Game.MainScene;

/// <summary>The heroine's 3D sensor: 3D attack areas reach her through it, when they begin to touch and every step after.</summary>
public sealed class Damage3D : Component, ITriggerHandler3D
{
    public PlayerAgent? player;

    protected override void Awake() => player ??= GetComponentInParent<PlayerAgent>();

    public void OnTriggerEnter3D(TriggerVolume3D other) => player?.TriggerEnter3D(other);
    public void OnTriggerStay3D(TriggerVolume3D other) => player?.TriggerEnter3D(other);
}
