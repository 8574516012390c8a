using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine;

public enum BodyType2D { Dynamic, Kinematic, Static }

public enum ForceMode2D
{
    /// <summary>A continuous force: over the next step the velocity changes by force × step ÷ mass.</summary>
    Force,
    /// <summary>An instant change of momentum: the velocity changes by impulse ÷ mass at once.</summary>
    Impulse,
}

/// <summary>
/// A 2D physics body for its object. The body is authoritative while the world steps: after each step the object's
/// x, y and z-rotation follow it; code that moves the object between steps teleports the body. The world picture
/// draws the object between its last two steps (<see cref="MotionInterpolation"/>); setting <see cref="Position"/>
/// is a teleport, drawn at once where it lands.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Body? _body;
    private PhysicsWorld2D? _world;
    private (Vector2 Position, float Angle) _lastPose;
    private Vector2? _moveTarget;
    private Vector2? _moveVelocity;
    private BodyType2D _bodyType = BodyType2D.Dynamic;
    private float _mass = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private bool _fixedRotation;
    private bool _continuous;

    public BodyType2D BodyType
    {
        get => _bodyType;
        set { _bodyType = value; if (_body != null) _body.BodyType = ToAether(value); }
    }

    public float Mass
    {
        get => _mass;
        set { _mass = MathF.Max(1e-4f, value); ApplyMass(); }
    }

    /// <summary>Multiplies the world's gravity for this body (0: floats).</summary>
    public float GravityScale { get; set; } = 1f;

    public float LinearDrag
    {
        get => _linearDrag;
        set { _linearDrag = value; if (_body != null) _body.LinearDamping = value; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = value; if (_body != null) _body.AngularDamping = value; }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set { _fixedRotation = value; if (_body != null) _body.FixedRotation = value; }
    }

    /// <summary>Continuous collision for fast bodies, so they do not tunnel through thin walls.</summary>
    public bool Continuous
    {
        get => _continuous;
        set { _continuous = value; if (_body != null) _body.IsBullet = value; }
    }

    public Vector2 Velocity
    {
        get => _body is null ? Vector2.Zero : ToNumerics(_body.LinearVelocity);
        set { if (_body != null) _body.LinearVelocity = ToAether(value); }
    }

    /// <summary>
    /// How fast the body went in the last step: its velocity, or for a kinematic move the speed that carried it to
    /// its target (its velocity is zero again once the move is done). What rides on it moved with this speed.
    /// </summary>
    public Vector2 StepVelocity => _moveVelocity ?? Velocity;

    public float AngularVelocityDegrees
    {
        get => _body is null ? 0f : _body.AngularVelocity * 180f / MathF.PI;
        set { if (_body != null) _body.AngularVelocity = value * MathF.PI / 180f; }
    }

    /// <summary>The body's position; setting it teleports the body and the object.</summary>
    public Vector2 Position
    {
        get => _body is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : ToNumerics(_body.Position);
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            if (_body is null) return;
            // A teleport makes the world look for new contacts at once; held bodies are set to where they are every step.
            if (ToNumerics(_body.Position) != value) _body.SetTransform(ToAether(value), _body.Rotation);
            _lastPose = (value, _body.Rotation);
            Runtime.Interpolation.Teleported(Transform);
        }
    }

    public bool IsAwake => _body?.Awake ?? false;

    internal Body? Body => _body;

    /// <summary>The world the body lives in: the scene's, or the one it was made for (<see cref="Instantiation.InstantiateIn"/>).</summary>
    public PhysicsWorld2D World => _world ?? Runtime.BodiesWorld;

    protected override void OnEnable()
    {
        _world ??= Runtime.BodiesWorld;
        if (_body is null)
        {
            var p = Transform.Position;
            _body = _world.World.CreateBody(new AVec(p.X, p.Y), ZAngle(), ToAether(_bodyType));
            _body.Tag = this;
            _body.LinearDamping = _linearDrag;
            _body.AngularDamping = _angularDrag;
            _body.FixedRotation = _fixedRotation;
            _body.IsBullet = _continuous;
            _body.IgnoreGravity = true;
            _lastPose = (new Vector2(p.X, p.Y), _body.Rotation);
            // Colliders that woke before their body move onto it.
            foreach (var c in GameObject.GetComponentsInChildren<Collider2D>()) c.Rebuild();
        }
        else
        {
            _body.Enabled = true;
            SyncFromTransform();
        }
        _world.Register(this);
        Runtime.Interpolation.Track(Transform);
        ApplyMass();
    }

    protected override void OnDisable()
    {
        if (_body != null) _body.Enabled = false;
        _world?.Unregister(this);
        Runtime.Interpolation.Untrack(Transform);
    }

    protected override void OnDestroy()
    {
        if (_body is null || _world is null) return;
        foreach (var c in GameObject.GetComponentsInChildren<Collider2D>(includeInactive: true)) c.DetachFromBody();
        _world.World.Remove(_body);
        _body = null;
    }

    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (_body is null) return;
        if (mode == ForceMode2D.Force) _body.ApplyForce(ToAether(force));
        else _body.ApplyLinearImpulse(ToAether(force));
    }

    /// <summary>Moves a kinematic body to <paramref name="target"/> during the next step, pushing what it meets.</summary>
    public void MovePosition(Vector2 target) => _moveTarget = target;

    public void Sleep() { if (_body != null) _body.Awake = false; }
    public void WakeUp() { if (_body != null) _body.Awake = true; }

    internal void ApplyMass()
    {
        if (_body is null || _bodyType != BodyType2D.Dynamic || _body.FixtureList.Count == 0) return;
        var inertiaPerMass = _body.Mass > 0 ? _body.Inertia / _body.Mass : 0f;
        _body.Mass = _mass;
        if (!_fixedRotation && inertiaPerMass > 0) _body.Inertia = inertiaPerMass * _mass;
    }

    internal void BeforeStep(float dt, Vector2 gravity)
    {
        if (_body is null) return;
        SyncFromTransform();
        if (_moveTarget is { } target)
        {
            _body.LinearVelocity = ToAether((target - ToNumerics(_body.Position)) / dt);
            _body.Awake = true;
        }
        if (_bodyType == BodyType2D.Dynamic && _body.Awake && GravityScale != 0f)
            _body.ApplyForce(ToAether(gravity * GravityScale * _body.Mass));
    }

    internal void AfterStep()
    {
        if (_body is null) return;
        _moveVelocity = _moveTarget != null ? ToNumerics(_body.LinearVelocity) : null;
        if (_moveTarget != null) { _moveTarget = null; _body.LinearVelocity = AVec.Zero; }
        var p = ToNumerics(_body.Position);
        var z = Transform.Position.Z;
        Transform.Position = new Vector3(p, z);
        if (!_fixedRotation || _body.Rotation != 0f)
        {
            var e = Transform.EulerAngles;
            Transform.EulerAngles = e with { Z = _body.Rotation * 180f / MathF.PI };
        }
        _lastPose = (p, _body.Rotation);
    }

    /// <summary>A teleport by code between steps (the object moved, not the body) carries the body along.</summary>
    private void SyncFromTransform()
    {
        if (_body is null) return;
        var p = Transform.Position;
        var pos = new Vector2(p.X, p.Y);
        var angle = ZAngle();
        if (Vector2.DistanceSquared(pos, _lastPose.Position) > 1e-10f || MathF.Abs(Mod(angle - _lastPose.Angle)) > 1e-5f)
        {
            _body.SetTransform(ToAether(pos), angle);
            _lastPose = (pos, angle);
        }
    }

    private static float Mod(float a) => MathF.IEEERemainder(a, 2f * MathF.PI);

    private float ZAngle() => Transform.EulerAngles.Z * MathF.PI / 180f;

    private static BodyType ToAether(BodyType2D t) => t switch
    {
        BodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        BodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal static AVec ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);
}
