using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine;

/// <summary>
/// A joint between this object's body and <see cref="ConnectedBody"/>, or a fixed point of the world when that is
/// empty. It is made once both bodies exist (when it is enabled, else at its start) and taken out while disabled.
/// </summary>
public abstract class Joint2D : Component
{
    private Joint? _joint;
    private Body? _worldAnchor;
    private Rigidbody2D? _connectedBody;
    private Vector2 _anchorOffset;

    /// <summary>Changing it remakes the joint from where the bodies are now.</summary>
    public Rigidbody2D? ConnectedBody
    {
        get => _connectedBody;
        set { _connectedBody = value; Remake(); }
    }

    /// <summary>The joint's fixed point, relative to this body's position when the joint is made (world axes).</summary>
    public Vector2 AnchorOffset
    {
        get => _anchorOffset;
        set { _anchorOffset = value; Remake(); }
    }

    private protected Joint? Native => _joint;

    /// <summary>Builds the native joint; <paramref name="anchor"/> is the fixed point in world units.</summary>
    private protected abstract Joint Create(Body self, Body other, Vector2 selfPosition, Vector2 anchor);

    protected override void OnEnable() => TryCreate();

    protected internal override void Start() => TryCreate();

    protected override void OnDisable() => Remove();

    protected override void OnDestroy() => Remove();

    /// <summary>Builds the joint again with the current settings, if it exists.</summary>
    private protected void Remake()
    {
        if (_joint is null) return;
        Remove();
        TryCreate();
    }

    private void TryCreate()
    {
        if (_joint != null || !IsActiveAndEnabled) return;
        if (GetComponentInParent<Rigidbody2D>() is not { Body: { } self } rb) return;
        var world = rb.World.World;
        var position = Rigidbody2D.ToNumerics(self.Position);
        var anchor = position + AnchorOffset;
        Body other;
        if (ConnectedBody != null)
        {
            if (ConnectedBody.Body is not { } connected) return;
            other = connected;
        }
        else
        {
            _worldAnchor = world.CreateBody(Rigidbody2D.ToAether(anchor), 0f, BodyType.Static);
            other = _worldAnchor;
        }
        _joint = Create(self, other, position, anchor);
        world.Add(_joint);
    }

    private void Remove()
    {
        // Removing a body takes its joints with it; then only the reference is left.
        if (_joint?.World is { } w) w.Remove(_joint);
        _joint = null;
        if (_worldAnchor?.World is { } aw) aw.Remove(_worldAnchor);
        _worldAnchor = null;
    }
}
