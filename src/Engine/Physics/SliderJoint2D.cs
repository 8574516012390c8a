using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine;

/// <summary>Lets the body move only along <see cref="Axis"/> (no turning), optionally between two translations.</summary>
public sealed class SliderJoint2D : Joint2D
{
    private Vector2 _axis = Vector2.UnitY;
    private bool _useLimits;
    private float _lower, _upper;

    /// <summary>Direction of travel in world axes; changing it remakes the joint from where the body is now.</summary>
    public Vector2 Axis
    {
        get => _axis;
        set { _axis = value; Remake(); }
    }

    public bool UseLimits
    {
        get => _useLimits;
        set { _useLimits = value; ApplyLimits(); }
    }

    /// <summary>Limits of the travel along the axis from where the joint was made.</summary>
    public float LowerTranslation
    {
        get => _lower;
        set { _lower = value; ApplyLimits(); }
    }

    public float UpperTranslation
    {
        get => _upper;
        set { _upper = value; ApplyLimits(); }
    }

    /// <summary>How far the body has moved along the axis since the joint was made.</summary>
    public float Translation => Native is PrismaticJoint p ? p.JointTranslation : 0f;

    private protected override Joint Create(Body self, Body other, Vector2 selfPosition, Vector2 anchor)
    {
        var at = Rigidbody2D.ToAether(selfPosition);
        // Translation is measured of this body (B) relative to the other (A), starting at 0.
        var joint = new PrismaticJoint(other, self, at, at, Rigidbody2D.ToAether(Vector2.Normalize(_axis)), useWorldCoordinates: true);
        Apply(joint);
        return joint;
    }

    private void ApplyLimits()
    {
        if (Native is PrismaticJoint p) Apply(p);
    }

    private void Apply(PrismaticJoint joint)
    {
        joint.LimitEnabled = _useLimits;
        if (_useLimits) joint.SetLimits(MathF.Min(_lower, _upper), MathF.Max(_lower, _upper));
    }
}
