using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>A door that recedes into the screen as its bar goes down, and lets the heroine through once the bar is more than 2 down.</summary>
public sealed class DoorMover : IAgent
{
    public const float DepthPerLevel = 0.7f;
    public const float OpenLevel = 2f;

    public SpeedBar? speedBar;
    public Collider2D? collider;
    private Vector3 origPosition;
    private Vector3 prevPosition;

    /// <summary>Unless the scene names another, the door blocks with its own shape.</summary>
    public override void Initialize()
    {
        collider ??= GetComponent<Collider2D>();
        origPosition = prevPosition = Transform.Position;
    }

    public override void Proc()
    {
        if (MainSceneController.IsGamePause) return;
        if (!MainSceneController.IsAvailablePhysics)
        {
            Transform.Position = prevPosition;
            return;
        }
        prevPosition = Transform.Position;
        if (speedBar is null || collider is null) return;
        Transform.Position = origPosition + Vector3.UnitZ * speedBar.level * DepthPerLevel;
        collider.Enabled = speedBar.level <= OpenLevel;
    }

    public override void KeepPosition()
    {
        if (!MainSceneController.IsAvailablePhysics) Transform.Position = prevPosition;
    }

    public override void Draw() { }
    public override void Sleep() { }
    public override void WakeUp() { }
}
