using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine;

/// <summary>
/// A spring from the body to the anchor: it pulls or pushes toward <see cref="Distance"/>, with the stiffness of a
/// mass-spring of <see cref="Frequency"/> hertz and the given damping (1: no overshoot).
/// </summary>
public sealed class SpringJoint2D : Joint2D
{
    private float _distance;
    private float _frequency = 1f;
    private float _dampingRatio = 0.5f;

    /// <summary>Rest length; 0 or less takes the length when the joint is made.</summary>
    public float Distance
    {
        get => _distance;
        set { _distance = value; Remake(); }
    }

    public float Frequency
    {
        get => _frequency;
        set { _frequency = value; if (Native is DistanceJoint d) d.Frequency = value; }
    }

    public float DampingRatio
    {
        get => _dampingRatio;
        set { _dampingRatio = value; if (Native is DistanceJoint d) d.DampingRatio = value; }
    }

    private protected override Joint Create(Body self, Body other, Vector2 selfPosition, Vector2 anchor)
    {
        var joint = new DistanceJoint(other, self, Rigidbody2D.ToAether(anchor), Rigidbody2D.ToAether(selfPosition), useWorldCoordinates: true);
        if (_distance > 0f) joint.Length = _distance;
        joint.Frequency = _frequency;
        joint.DampingRatio = _dampingRatio;
        return joint;
    }
}
