using Engine;

namespace Game.MainScene;

/// <summary>
/// Resting on the very corner of a platform, she can be held by a sliver narrower than the inset of her foot sensor
/// and would never touch ground again. A solid contact pressing up on her from below while she does not rise counts
/// as ground too, and leaving it ends that ground.
/// </summary>
public sealed partial class PlayerAgent
{
    private const float SupportNormalY = -0.7f;
    private const float RisingSpeed = 0.05f;

    private bool groundedBySupport;

    public void OnCollisionStay2D(Collision2D collision)
    {
        if (!PhysicsAvailable || Velocity.Y > RisingSpeed || collision.Contacts.All(c => c.Normal.Y > SupportNormalY)) return;
        groundedBySupport = true;
        SetGround();
    }

    public void OnCollisionExit2D(Collision2D collision)
    {
        if (!groundedBySupport) return;
        groundedBySupport = false;
        // Still on the ground her foot stands on, the foot's next step says so again.
        ResetGround();
    }
}
