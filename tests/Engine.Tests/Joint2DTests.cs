/*
 * Puts boxes with joints into the physics world, advances it by a set number of steps and compares
 * the positions with values worked out by hand. Steps calls the world directly, so frame timing
 * plays no part except in the destroy test, which runs a frame. Bodies have no gravity unless
 * asked, so what moves them is the velocity a test sets and the joints.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>Sliders keep a body on its line within limits; springs pull it back to their rest length.</summary>
public sealed class Joint2DTests : IDisposable
{
    private const float Dt = 0.02f;
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private PhysicsWorld2D World => _engine.Runtime.Physics2D;

    /// <summary>
    /// The position is set before the Rigidbody2D is added, so the body and any joint added later
    /// start from that place.
    /// </summary>
    private Rigidbody2D Body(Vector2 at, float gravity = 0f)
    {
        var go = GameObject.Create("Bar", scene: _engine.Runtime.Scenes.ActiveScene);
        go.Transform.Position = new Vector3(at, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = gravity;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 0.5f);
        return rb;
    }

    private void Steps(int n) { for (var i = 0; i < n; i++) World.Step(Dt); }

    [Fact]
    public void A_slider_keeps_the_body_on_its_axis_and_upright()
    {
        var rb = Body(new Vector2(3, 5));
        rb.GameObject.AddComponent<SliderJoint2D>();
        rb.Velocity = new Vector2(4, -2);
        rb.AngularVelocityDegrees = 90;

        // 25 steps are 0.5 s. Unhindered, the body would move 2 sideways and turn 45 degrees; just
        // the fall of 1 along the axis may remain.
        Steps(25);

        Assert.Equal(3f, rb.Position.X, 3);
        Assert.Equal(5f - 1f, rb.Position.Y, 1);
        Assert.Equal(0f, rb.Transform.EulerAngles.Z, 1);
    }

    /// <summary>
    /// Limits count from where the body started, so -2 and 0.5 mean heights 3 and 5.5. In one
    /// second at speed 10 the body would pass either of them by far.
    /// </summary>
    [Theory]
    [InlineData(-10f, -2f)]
    [InlineData(10f, 0.5f)]
    public void A_slider_stops_at_its_limits(float speed, float stop)
    {
        var rb = Body(new Vector2(0, 5));
        var slider = rb.GameObject.AddComponent<SliderJoint2D>();
        slider.UseLimits = true;
        slider.LowerTranslation = -2f;
        slider.UpperTranslation = 0.5f;
        rb.Velocity = new Vector2(0, speed);

        Steps(50);

        Assert.Equal(stop, slider.Translation, 1);
        Assert.Equal(5f + stop, rb.Position.Y, 1);
    }

    [Fact]
    public void A_spring_holds_a_weight_below_its_rest_point_and_lets_go_back_when_lifted()
    {
        var rb = Body(new Vector2(0, 5), gravity: 1f);
        rb.Mass = 1f;
        rb.GameObject.AddComponent<SliderJoint2D>();
        var spring = rb.GameObject.AddComponent<SpringJoint2D>();
        spring.AnchorOffset = new Vector2(0, 4);
        spring.Frequency = 1f;
        // A damping ratio of 1 lets the weight settle without swinging, so after 8 s the position
        // can be compared directly.
        spring.DampingRatio = 1f;

        Steps(400);

        // Stiffness m·(2πf)² = 39.5 per unit against a weight of 9.81: about 0.25 below the rest point.
        var sag = 9.81f / (4f * MathF.PI * MathF.PI);
        Assert.Equal(5f - sag, rb.Position.Y, 1);

        rb.GravityScale = 0f;
        // A body at rest may have been put to sleep, and a sleeping body would not follow the
        // change in gravity.
        rb.WakeUp();
        Steps(400);
        Assert.Equal(5f, rb.Position.Y, 2);
    }

    [Fact]
    public void A_joint_to_another_body_drags_it_along_and_a_disabled_joint_lets_go()
    {
        var a = Body(new Vector2(0, 0));
        var b = Body(new Vector2(0, 3));
        var spring = b.GameObject.AddComponent<SpringJoint2D>();
        spring.ConnectedBody = a;
        spring.AnchorOffset = new Vector2(0, -3);
        spring.Frequency = 4f;
        spring.DampingRatio = 1f;
        a.Velocity = new Vector2(0, -2);

        Steps(50);
        // Two equal bodies share a's momentum, so both drift at about 1 per second and b ends near
        // 2. Without the spring it would stay at 3.
        Assert.True(b.Position.Y < 2.5f, $"b at {b.Position} should follow a at {a.Position}");
        Assert.Equal(3f, Vector2.Distance(a.Position, b.Position), 1);

        spring.Enabled = false;
        var before = b.Position;
        // Removes the speed b gained while being dragged; otherwise it would drift on even with
        // the joint off.
        b.Velocity = Vector2.Zero;
        a.Velocity = new Vector2(-5, 0);
        Steps(20);
        Assert.Equal(before, b.Position);
    }

    [Fact]
    public void Destroying_the_body_first_leaves_the_joint_nothing_to_remove()
    {
        var rb = Body(new Vector2(0, 0));
        rb.GameObject.AddComponent<SliderJoint2D>();
        var bodies = World.BodyCount;

        rb.GameObject.Destroy();
        _engine.Frames(1);

        // One object is destroyed but two bodies go, so a slider without a connected body brings a
        // second body that must leave with it.
        Assert.Equal(bodies - 2, World.BodyCount);
    }
}
