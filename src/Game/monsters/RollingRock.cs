using System.Numerics;
using Engine;
using static Game.SystemManager;

namespace Game.MainScene;

/// <summary>
/// A rock that drops in at the top of a slope and rolls down; after it hits the heroine or reaches the end of its run
/// (an area tagged "RollingRock") it is parked out of play and drops in again 3 s later.
/// </summary>
public sealed class RollingRock : IAgent, ICollisionHandler2D, ITriggerHandler2D
{
    public const float ReviveWait = 3f;
    /// <summary>It rumbles, and bursts visibly, only this close to the heroine's height.</summary>
    public const float HearingHeight = 8f;
    public const int RumbleSteps = 40;
    public const float StartSpin = 30f;
    public const float ParkedSpin = 10f;
    public static readonly Vector2 HitThrow = new(10f, 5f);

    // Places relative to the rock's parent: waiting at first, waiting after a hit, and the restart at the slope's top.
    public Vector3 parkPosition = new(23f, 60f, 0f);
    public Vector3 hitParkPosition = new(30f, 60f, 0f);
    public Vector3 restartPosition = new(23f, 52f, 0f);

    private Vector3 prevPosition;
    private float prevRot;
    private bool prevPhysics = true;
    private Rigidbody2D? rigidBody;
    public float reviveTime = ReviveWait;
    private float rollingCtr;
    public bool isGrounded;
    private PlayerAgent? player;
    private SoundSource? SE;

    private static bool PhysicsAvailable => MainSceneController.IsAvailablePhysics;

    public override void Initialize()
    {
        prevPosition = Transform.Position;
        rigidBody = GetComponent<Rigidbody2D>();
        SE = GetComponent<SoundSource>();
        player = MainSceneController.Instance?.player;
        if (rigidBody != null)
        {
            rigidBody.GravityScale = 0f;
            rigidBody.Velocity = Vector2.Zero;
        }
        Transform.LocalPosition = parkPosition;
    }

    public override void Proc()
    {
        if (MainSceneController.IsGamePause || rigidBody is null) return;
        if (!PhysicsAvailable)
        {
            prevPhysics = false;
            KeepPosition();
        }
        else if (reviveTime <= 0f)
        {
            if (!prevPhysics) rigidBody.Velocity = prevVel;
            prevPhysics = true;
            prevPosition = Transform.Position;
            prevVel = rigidBody.Velocity;
            prevRot = Transform.EulerAngles.Z;
            if (isGrounded && NearHeroine)
            {
                rollingCtr = (rollingCtr + 1) % RumbleSteps;
                if (rollingCtr == 1) PlaySound(SE, "Rolling", SoundType.SE, false);
            }
        }
        else
        {
            reviveTime -= Runtime.Time.FixedDeltaTime;
            if (reviveTime > 0f) return;
            Transform.LocalPosition = restartPosition;
            rigidBody.GravityScale = 1f;
            rigidBody.Velocity = Vector2.Zero;
            rigidBody.AngularVelocityDegrees = StartSpin;
            rollingCtr = 0;
        }
    }

    private bool NearHeroine => player != null && MathF.Abs(player.GetPosition().Y - GetPosition().Y) < HearingHeight;

    public override void KeepPosition()
    {
        if (PhysicsAvailable) return;
        Transform.Position = prevPosition;
        Transform.EulerAngles = Transform.EulerAngles with { Z = prevRot };
    }

    public override void Draw() { }
    public override void Sleep() => rigidBody?.Sleep();
    public override void WakeUp() => rigidBody?.WakeUp();

    public void OnCollisionEnter2D(Collision2D collision) { if (PhysicsAvailable) isGrounded = true; }
    public void OnCollisionStay2D(Collision2D collision) { if (PhysicsAvailable) isGrounded = true; }
    public void OnCollisionExit2D(Collision2D collision) { if (PhysicsAvailable) isGrounded = false; }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (PhysicsAvailable && other.Tag == "RollingRock") Park();
    }

    /// <summary>It hits the heroine through its attack area: 1 damage, and off it goes to wait.</summary>
    public override int CalcAttack(int index)
    {
        Park();
        return 1;
    }

    public override Vector2 CalcAttackVel(int index) =>
        new((player?.GetPosition().X ?? 0f) < 0f ? HitThrow.X : -HitThrow.X, HitThrow.Y);

    private void Park()
    {
        if (NearHeroine)
        {
            PlayEffect("Dead", GetPosition(), true);
            PlaySound(SE, "Dead", SoundType.SE, false);
        }
        Transform.LocalPosition = hitParkPosition;
        // Held there in world terms while the player aims.
        prevPosition = Transform.Position;
        if (rigidBody != null)
        {
            rigidBody.GravityScale = 0f;
            rigidBody.Velocity = Vector2.Zero;
            rigidBody.AngularVelocityDegrees = ParkedSpin;
        }
        reviveTime = ReviveWait;
    }
}
