using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>A bar the heroine pushes down (its joints and spring are on its object); how far it is down drives doors and gears.</summary>
public sealed class SpeedBar : IAgent
{
    private Rigidbody2D? rigidBody;
    private Vector3 prevPosition;
    private Vector3 origPosition;

    /// <summary>How far the bar is below where it started.</summary>
    public float level => origPosition.Y - Transform.Position.Y;

    public override void Initialize()
    {
        prevPosition = origPosition = Transform.Position;
        rigidBody = GetComponent<Rigidbody2D>();
    }

    public override void Proc()
    {
        if (MainSceneController.IsGamePause || !HoldWhileAiming(rigidBody)) return;
        prevPosition = Transform.Position;
    }

    public override void KeepPosition()
    {
        if (!MainSceneController.IsAvailablePhysics) Transform.Position = prevPosition;
    }

    public override void Draw() { }
    public override void Sleep() => rigidBody?.Sleep();
    public override void WakeUp() => rigidBody?.WakeUp();
}
