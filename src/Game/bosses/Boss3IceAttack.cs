using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// An icicle of the third boss's volleys: it hangs over its lane until the boss drops it, then falls straight down
/// for 3 s. It hurts the heroine once and breaks, and it goes as soon as the fight is no longer running.
/// </summary>
public sealed class Boss3IceAttack : BossAgent
{
    public const float FlightTime = 3f;
    public static readonly Vector2 Throw = new(10f, 5f);
    public const float BreakEffectScale = 2f;

    /// <summary>Flight time left.</summary>
    public float lifeTime = FlightTime;
    private Vector2 vel;
    private bool isFalling;

    public bool IsFalling => isFalling;

    public void SetVelocity(Vector2 velocity) => vel = velocity;

    public void Fall() => isFalling = true;

    /// <summary>Goes once the fight stops running (her victory, or her continue after losing), even while the player aims.</summary>
    public override void Proc()
    {
        if (IsRunning && !MainSceneController.IsGamePause && player is not { boss3State: 1 }) Remove();
        base.Proc();
    }

    protected override void PhysicsStep()
    {
        if (!isFalling) return;
        Transform.Position += new Vector3(vel * StepTime, 0f);
        lifeTime -= StepTime;
        if (lifeTime <= 0f) Remove();
    }

    private void Remove() => MainSceneController.Instance?.RemoveMonster(GameObject);

    /// <summary>It breaks on her: gone at its next falling step.</summary>
    public override int CalcAttack(int index)
    {
        PlaySE("SwordAttack_01");
        lifeTime = 0f;
        PlayWorld("damage01", GetPosition(), Vector3.Zero, BreakEffectScale);
        return 1;
    }

    /// <summary>Toward the arena's middle, and up.</summary>
    public override Vector2 CalcAttackVel(int index) =>
        new(player is { } p && p.GetPosition().X < 0f ? Throw.X : -Throw.X, Throw.Y);

    public override void Draw() { }
}
