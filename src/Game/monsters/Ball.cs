using System.Numerics;
using Engine;
using static Game.SystemManager;

namespace Game.MainScene;

/// <summary>A magic ball the heroine kicks: it breaks the blocks it hits, and 5 s after the last kick it vanishes and reappears at home.</summary>
public sealed class Ball : IAgent, ICollisionHandler2D
{
    public const float KickedTime = 5f;
    /// <summary>The kick's impulse per unit of the heroine's velocity.</summary>
    public const float KickImpulse = 5f;

    private Rigidbody2D? rigidBody;
    private SoundSource? SE;
    private Vector3 prevPosition;
    private Vector3 origPosition;
    public float smashedTime;
    private Rigidbody2D? _heroine;
    // Her velocity as the step began: when the contact is reported she has already bounced off.
    private Vector2 _heroineVelocity;

    public override void Initialize()
    {
        prevPosition = origPosition = Transform.Position;
        rigidBody = GetComponent<Rigidbody2D>();
        SE = GetComponent<SoundSource>();
        _heroine = MainSceneController.Instance?.player?.GetComponent<Rigidbody2D>();
    }

    /// <summary>Runs while paused too, so a kicked ball's time runs out during a pause.</summary>
    public override void Proc()
    {
        if (!HoldWhileAiming(rigidBody)) return;
        prevPosition = Transform.Position;
        _heroineVelocity = _heroine?.Velocity ?? Vector2.Zero;
        if (smashedTime <= 0f) return;
        smashedTime -= Runtime.Time.FixedDeltaTime;
        if (smashedTime > 0f) return;
        smashedTime = 0f;
        PlayEffect("Dead", GetPosition(), true);
        PlaySound(SE, "Hit_01", SoundType.SE, false);
        Transform.Position = origPosition;
        if (rigidBody != null) rigidBody.Velocity = Vector2.Zero;
        prevVel = Vector2.Zero;
        PlayEffect("Magic_01", GetPosition(), true);
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!MainSceneController.IsAvailablePhysics) return;
        var other = collision.OtherObject;
        var at = collision.Contacts.Count > 0 ? new Vector3(collision.Contacts[0].Point, 0f) : GetPosition();
        if (other.Tag == "Breakable")
        {
            PlayEffect("Dead", at, true);
            PlaySound(SE, "Hit_01", SoundType.SE, false);
            other.Destroy();
        }
        else if (other.Tag == "Player") Kick(_heroineVelocity, at);
    }

    /// <summary>The heroine kicks it: it flies her way, and its 5 s start again.</summary>
    internal void Kick(Vector2 kickerVelocity, Vector3 at)
    {
        PlayEffect("Hit", at, true);
        PlaySound(SE, "Hit_01", SoundType.SE, false);
        smashedTime = KickedTime;
        rigidBody?.AddForce(kickerVelocity * KickImpulse, ForceMode2D.Impulse);
    }

    public override void KeepPosition()
    {
        if (!MainSceneController.IsAvailablePhysics) Transform.Position = prevPosition;
    }

    public override void Draw() { }
    public override void Sleep() => rigidBody?.Sleep();
    public override void WakeUp() => rigidBody?.WakeUp();
}
