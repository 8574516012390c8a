using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// Bodies drawn between their last two fixed steps, through the real loop and the world picture's quads: by the
/// accumulator's share of a step, the children with them, and teleports drawn where they land.
/// </summary>
public sealed class MotionInterpolationTests : IDisposable
{
    private const float Speed = 10f;
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>Steps the world each fixed step, as the game does; teleports its object when told to, in a step or in a frame.</summary>
    private sealed class Mover : Component
    {
        public Vector3? JumpInStep;
        public Vector3? JumpInFrame;
        public bool ByBody;

        protected internal override void FixedUpdate()
        {
            if (JumpInStep is { } to)
            {
                if (ByBody) GetComponent<Rigidbody2D>()!.Position = new Vector2(to.X, to.Y);
                else Transform.Position = to;
                JumpInStep = null;
            }
            Runtime.Physics2D.Step(Runtime.Time.FixedDeltaTime);
        }

        protected internal override void Update()
        {
            if (JumpInFrame is not { } to) return;
            Transform.Position = to;
            JumpInFrame = null;
        }
    }

    private (Mover Mover, SpriteRenderer Sprite, SpriteRenderer Child) Flyer()
    {
        GameObject.Create("MainCamera", scene: _engine.Runtime.Scenes.ActiveScene).AddComponent<Camera>().Transform.Position = new Vector3(0, 0, -30);
        var go = GameObject.Create("Flyer", scene: _engine.Runtime.Scenes.ActiveScene);
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        go.AddComponent<BoxCollider2D>();
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Color = new Color(0.1f, 0, 0, 1);
        var child = GameObject.Create("Shadow", go.Transform);
        child.Transform.LocalPosition = new Vector3(0, -1, 0);
        var shadow = child.AddComponent<SpriteRenderer>();
        shadow.Color = new Color(0.2f, 0, 0, 1);
        var mover = go.AddComponent<Mover>();
        _engine.Frames(1);
        body.Velocity = new Vector2(Speed, 0);
        return (mover, sprite, shadow);
    }

    /// <summary>The drawn centre of a plain sprite, found in this frame's picture by its colour.</summary>
    private Vector3 Drawn(SpriteRenderer sprite)
    {
        var frame = new WorldFrame();
        Assert.True(frame.Build(_engine.Runtime));
        var q = frame.Quads.Single(q => q.Bottom == sprite.Color);
        return (q.BottomLeft + q.TopRight) / 2f;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 30f)]
    public void A_body_and_its_children_are_drawn_between_its_last_two_steps_by_the_accumulators_share(float frameTime)
    {
        var (mover, sprite, child) = Flyer();
        var step = Speed * GameTime.DefaultFixedStep;
        // From the second step on, the last step has carried it a step's way.
        _engine.Frames(2, GameTime.DefaultFixedStep);
        for (var i = 0; i < 20; i++)
        {
            _engine.Frames(1, frameTime);
            var at = mover.Transform.Position;
            var fraction = _engine.Runtime.Interpolation.Fraction;
            var expected = at - new Vector3((1f - fraction) * step, 0, 0);
            Assert.InRange(Vector3.Distance(expected, Drawn(sprite)), 0f, 1e-3f);
            Assert.InRange(Vector3.Distance(expected + new Vector3(0, -1, 0), Drawn(child)), 0f, 1e-3f);
            // The transform keeps the simulation's value.
            Assert.Equal(mover.GetComponent<Rigidbody2D>()!.Position, new Vector2(at.X, at.Y));
        }
    }

    [Theory]
    // Set through the body, however short the way: drawn where it lands.
    [InlineData(true, 1f, false)]
    // Moved by code farther than the snap distance, in a step or between steps.
    [InlineData(false, 40f, false)]
    [InlineData(false, 40f, true)]
    public void A_teleported_body_is_drawn_where_it_lands_not_on_its_way(bool byBody, float distance, bool betweenSteps)
    {
        var (mover, sprite, _) = Flyer();
        _engine.Frames(10, 1f / 60f);
        var to = mover.Transform.Position + new Vector3(0, distance, 0);
        mover.ByBody = byBody;
        if (betweenSteps) mover.JumpInFrame = to;
        else mover.JumpInStep = to;

        // At 144 frames a second a frame runs a step or none: on to the frame that teleports.
        while (mover.JumpInStep != null || mover.JumpInFrame != null) _engine.Frames(1, 1f / 144f);
        Assert.InRange(Vector3.Distance(mover.Transform.Position, Drawn(sprite)), 0f, 1e-4f);

        // Then it moves on from where it landed: never drawn back on its way there.
        var step = Speed * GameTime.DefaultFixedStep;
        for (var i = 0; i < 8; i++)
        {
            _engine.Frames(1, 1f / 144f);
            Assert.InRange(Vector3.Distance(mover.Transform.Position, Drawn(sprite)), 0f, step + 1e-4f);
        }
    }

    [Fact]
    public void Switched_off_a_body_is_drawn_where_the_simulation_has_it()
    {
        var (mover, sprite, _) = Flyer();
        _engine.Runtime.Interpolation.Enabled = false;
        _engine.Frames(7, 1f / 60f);
        Assert.InRange(Vector3.Distance(mover.Transform.Position, Drawn(sprite)), 0f, 1e-4f);
    }
}
