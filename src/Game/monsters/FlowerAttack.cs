/*
 * Moves an arrow by writing its position each step, along the velocity that FlowerMonster hands to
 * SetVelocity after creating it. lifeTime is the one way out: Proc counts it down and removes the
 * arrow at zero, and a hit in CalcAttack merely empties it.
 */
using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>The flower's arrow: it flies straight, untouched by gravity, for a few seconds or until it hits the heroine.</summary>
public sealed class FlowerAttack : IAgent
{
    public static readonly Vector2 HitThrow = new(10f, 5f);

    private SpriteRenderer? sprite;
    private SoundSource? SE;
    public float lifeTime = 3f;
    public Vector2 vel;

    public override void Initialize()
    {
        SE = GetComponent<SoundSource>();
        sprite = GetComponent<SpriteRenderer>();
    }

    /// <summary>Its flight; the picture, pointing right, turns along it.</summary>
    public void SetVelocity(Vector2 vel)
    {
        this.vel = vel;
        isRightDir = vel.X > 0f;
        // A leftward flight is negated because Draw mirrors the picture: (-7, 7) becomes (7, -7),
        // an angle of -45°, which on the flipped picture points up and left, never upside down.
        var along = isRightDir ? vel : -vel;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(along.Y, along.X) * 180f / MathF.PI);
    }

    public override void Proc()
    {
        if (MainSceneController.IsGamePause || !MainSceneController.IsAvailablePhysics) return;
        var dt = Runtime.Time.FixedDeltaTime;
        Transform.Position += new Vector3(vel, 0f) * dt;
        lifeTime -= dt;
        if (lifeTime <= 0f) MainSceneController.Instance?.RemoveMonster(GameObject);
    }

    public override void Draw()
    {
        if (sprite != null) sprite.FlipX = !isRightDir;
    }

    public override int CalcAttack(int index)
    {
        SystemManager.PlaySound(SE, "SwordAttack_01", SystemManager.SoundType.SE, false);
        // Removal is left to the next Proc that is not held by a pause.
        lifeTime = 0f;
        return 1;
    }

    public override Vector2 CalcAttackVel(int index) => new(vel.X > 0f ? HitThrow.X : -HitThrow.X, HitThrow.Y);

    public override void Sleep() { }
    public override void WakeUp() { }
    public override void KeepPosition() { }
}
