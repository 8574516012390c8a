/*
 * Behave picks the moment and the direction of a leap, but only sets an animator trigger; the
 * motion starts in OnEnterAttack, when the "Attack" state is entered. attackRev links the two:
 * OnEnterAttack flips it, and the next Behave reads it to choose the side. The same animator
 * states decide when the rabbit hurts the heroine.
 */
using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>A rabbit that leaps in arcs, higher the farther the heroine is above or below it; every second leap goes away from her.</summary>
public sealed class CornRabbitMonster : MonsterAgent, ITriggerHandler2D
{
    public const float RangeX = 8f;
    public const float RangeBelow = 0.3f;
    public const float RangeAbove = 3f;
    public const float RestBase = 4f;
    public const float LeapSide = 5f;
    public const float LeapUp = 15f;
    /// <summary>Height difference (either way) that gives the full leap; none gives half.</summary>
    public const float FullLeapHeight = 4f;
    public const float HurtingSpeed = 1f;
    /// <summary>A leap throws the heroine back over the rabbit and high.</summary>
    public static readonly Vector2 LeapThrow = new(-10f, 15f);

    public bool attackRev;
    /// <summary>Seed of its own random rests, so runs repeat.</summary>
    public int randomSeed = 1;
    private Random _random = new(1);

    public override void Initialize()
    {
        base.Initialize();
        _random = Replays.RunSeeds.Draw(this, randomSeed);
        // The first rest is under a second, drawn after _random has its run seed so that the draw
        // repeats too.
        attackWait = (float)_random.NextDouble();
        PlaceAreas(reversed: true);
    }

    public override void Proc()
    {
        if (initialized && PhysicsAvailable && !isDead && !MainSceneController.IsGamePause) Transform.LocalEulerAngles = Vector3.Zero;
        base.Proc();
    }

    protected override void Behave()
    {
        if (!InState("Stand")) return;
        if (attackWait > 0f) attackWait -= StepTime;
        var d = ToPlayer;
        // The height window is uneven: from 0.3 below the rabbit to 3 above it, both ends
        // excluded.
        if (!(d.Y > -RangeBelow && d.Y < RangeAbove) || attackWait > 0f || MathF.Abs(d.X) >= RangeX) return;
        // A reversed leap flips the present facing without looking at where she is; otherwise it
        // turns to her, and keeps its facing when she is exactly level in X.
        var right = attackRev ? !isRightDir : d.X > 0f || (d.X == 0f && isRightDir);
        Face(right, reversed: true);
        animator?.SetTrigger("triggerAttack");
        attackWait = RestBase + (float)_random.NextDouble();
    }

    /// <summary>Entering "Attack": the leap.</summary>
    public void OnEnterAttack()
    {
        // With her 2 higher or lower, h / 4 * 0.5 + 0.5 gives 0.75, an upward speed of 11.25; from
        // 4 on it stays 15.
        var h = Math.Clamp(MathF.Abs((player?.GetPosition().Y ?? 0f) - GetPosition().Y), 0f, FullLeapHeight);
        Velocity = new Vector2(LeapSide * Facing, LeapUp * (h / FullLeapHeight * 0.5f + 0.5f));
        animator?.ResetTrigger("triggerAttack");
        PlaySE("Swing_01");
        PlayWorld("foot_smoke1", GetPosition() - Vector3.UnitY, Vector3.Zero);
        // Flipped here and not in Behave, so only a leap that began counts.
        attackRev = !attackRev;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (initialized && PhysicsAvailable && !smashed && other.Tag == "MonsterKeeper") Velocity *= 0f;
    }

    public override void SetGround()
    {
        if (initialized && PhysicsAvailable) animator?.SetBool("isGround", true);
    }

    public override void ResetGround()
    {
        if (initialized && PhysicsAvailable) animator?.SetBool("isGround", false);
    }

    protected override bool CanCrash => !InState("Attack");

    public override Vector2 VelDamage(Vector2 vel) => SmashIf(true, vel);

    public override int CalcAttack(int index)
    {
        // A rabbit stopped sideways, as by a "MonsterKeeper" trigger, does no harm even in
        // mid-attack.
        if (!(InState("Attack") || InState("PreAttack")) || MathF.Abs(Velocity.X) < HurtingSpeed) return 0;
        PlaySE("SwordAttack_01");
        return 1;
    }

    public override Vector2 CalcAttackVel(int index) => new(LeapThrow.X * Facing, LeapThrow.Y);
}
