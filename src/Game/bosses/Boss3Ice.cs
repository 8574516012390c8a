using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// A block of ice shaken loose by the third boss's great swing: it falls, becomes solid after half a second (so it
/// does not catch on what it drops past), and lies in the arena until it shatters on the boss or the next one drops.
/// It never hurts the heroine; she can push it into the boss.
/// </summary>
public sealed class Boss3Ice : BossAgent
{
    public static readonly Vector2 DropVelocity = new(0f, -10f);
    public const float SolidAfter = 0.5f;

    /// <summary>Time until its contact shape turns on.</summary>
    public float lifeTime = SolidAfter;
    private Vector3 origPosition;
    private Collider2D? shape;

    public bool IsSolid => shape is { Enabled: true };

    public override void Initialize()
    {
        base.Initialize();
        origPosition = Transform.Position;
        Velocity = DropVelocity;
        shape = GetComponent<Collider2D>();
        if (shape != null) shape.Enabled = false;
    }

    protected override void PhysicsStep()
    {
        if (lifeTime <= 0f) return;
        lifeTime -= StepTime;
        if (lifeTime <= 0f && shape != null) shape.Enabled = true;
    }

    public override void Draw() { }
}
