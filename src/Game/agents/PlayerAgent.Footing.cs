using Engine;

namespace Game.MainScene;

/// <summary>
/// What holds her up. Resting on the very corner of a platform, she can be held by a sliver narrower than the inset
/// of her foot sensor and would never touch ground again: a solid contact pressing up on her from below while she
/// does not rise off it counts as ground too. She leaves the ground only when the last of these supports and of the
/// shapes under her foot has gone; other contacts coming and going (a box on her head) leave her standing. Rising and
/// landing are judged against the motion of what she stands on, so a lift carrying her up is ground like any other.
/// </summary>
public sealed partial class PlayerAgent
{
    private const float SupportNormalY = -0.7f;
    /// <summary>Faster than this upward off what holds her, she is leaving it.</summary>
    private const float RisingSpeed = 0.05f;

    private AgentFoot? foot;
    private readonly HashSet<Collider2D> supports = new();

    /// <summary>Inactive, she hears of no contacts ending; she starts afresh when she is back.</summary>
    protected override void OnDisable() => supports.Clear();

    public void OnCollisionStay2D(Collision2D collision)
    {
        if (!PhysicsAvailable || -collision.RelativeVelocity.Y > RisingSpeed || collision.Contacts.All(c => c.Normal.Y > SupportNormalY)) return;
        supports.Add(collision.Other);
        SetGround();
    }

    public void OnCollisionExit2D(Collision2D collision)
    {
        if (!supports.Remove(collision.Other) || supports.Count > 0 || foot is { Ground.Count: > 0 }) return;
        ResetGround();
    }

    /// <summary>Her foot has left its last shape, or her last support has gone; still held by a support, she stands.</summary>
    public override void ResetGround()
    {
        if (!PhysicsAvailable || supports.Count > 0) return;
        isGround = false;
        animator?.SetBool("isGround", false);
    }

    /// <summary>She stands and no longer rises off what she stands on.</summary>
    private bool Landed => isGround && Velocity.Y - GroundRiseSpeed <= RisingSpeed;

    /// <summary>How fast the fastest-rising shape under her rises (the stage, and nothing at all, stand still).</summary>
    private float GroundRiseSpeed
    {
        get
        {
            // Asked every step she stands: loops, not a query.
            var (fastest, any) = (0f, false);
            void Take(Collider2D shape)
            {
                var rise = shape.AttachedRigidbody?.StepVelocity.Y ?? 0f;
                fastest = any ? Math.Max(fastest, rise) : rise;
                any = true;
            }
            foreach (var shape in supports) Take(shape);
            if (foot != null) foreach (var shape in foot.Ground) Take(shape);
            return fastest;
        }
    }
}
