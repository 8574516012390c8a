using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// A contact shape. It joins the nearest <see cref="Rigidbody2D"/> on its object or a parent; without one it is
/// static, on a body of its own. Shapes are placed and sized by the object's transform at the time they are built.
/// </summary>
public abstract class Collider2D : Component
{
    private readonly List<Fixture> _fixtures = new();
    private Body? _ownBody;
    private bool _isTrigger;
    private float _friction = 0.4f;
    private float _bounciness;

    private Vector2 _offset;

    public Vector2 Offset
    {
        get => _offset;
        set { _offset = value; ShapeChanged(); }
    }

    /// <summary>Shapes are built when the collider wakes; a later change of size or points builds them again.</summary>
    private protected void ShapeChanged()
    {
        if (IsActiveAndEnabled) Rebuild();
    }

    /// <summary>A trigger reports overlaps but pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { _isTrigger = value; foreach (var f in _fixtures) f.IsSensor = value; }
    }

    public float Friction
    {
        get => _friction;
        set { _friction = value; foreach (var f in _fixtures) f.Friction = value; }
    }

    public float Bounciness
    {
        get => _bounciness;
        set { _bounciness = value; foreach (var f in _fixtures) f.Restitution = value; }
    }

    public Rigidbody2D? AttachedRigidbody { get; private set; }
    public string Tag => GameObject.Tag;

    internal IReadOnlyList<Fixture> Fixtures => _fixtures;

    /// <summary>The shape in body-local coordinates, as polygons/circles added to <paramref name="body"/>.</summary>
    private protected abstract void CreateShapes(Body body, Matrix3x2 toBody, List<Fixture> into);

    protected override void OnEnable() => Rebuild();

    protected override void OnDisable() => DetachFromBody();

    protected override void OnDestroy() => DetachFromBody();

    /// <summary>Builds the shape again, for example after changing its size.</summary>
    public void Rebuild()
    {
        DetachFromBody();
        if (!IsActiveAndEnabled) return;
        AttachedRigidbody = GameObject.GetComponentInParent<Rigidbody2D>();
        var world = AttachedRigidbody?.World ?? Runtime.BodiesWorld;
        Body body;
        Matrix3x2 toBody;
        if (AttachedRigidbody is { Body: { } rbBody })
        {
            body = rbBody;
            toBody = RelativeTo(AttachedRigidbody.Transform);
        }
        else if (AttachedRigidbody != null)
        {
            return; // the body does not exist yet; it rebuilds its colliders when it does
        }
        else
        {
            var p = Transform.Position;
            _ownBody = world.World.CreateBody(new AVec(p.X, p.Y), Transform.EulerAngles.Z * MathF.PI / 180f, BodyType.Static);
            body = _ownBody;
            var s = Transform.LossyScale;
            toBody = Matrix3x2.CreateScale(s.X, s.Y);
        }
        toBody = Matrix3x2.CreateTranslation(Offset) * toBody;
        CreateShapes(body, toBody, _fixtures);
        var layer = GameObject.Layer;
        foreach (var f in _fixtures)
        {
            f.Tag = this;
            f.IsSensor = _isTrigger;
            f.Friction = _friction;
            f.Restitution = _bounciness;
            f.CollisionCategories = (Category)(1u << layer);
            f.CollidesWith = (Category)world.Layers.MaskOf(layer);
        }
        AttachedRigidbody?.ApplyMass();
    }

    internal void DetachFromBody()
    {
        foreach (var f in _fixtures) f.Body?.Remove(f);
        _fixtures.Clear();
        if (_ownBody != null) { _ownBody.World?.Remove(_ownBody); _ownBody = null; }
    }

    /// <summary>Maps this object's local plane into the body object's local plane (position, z-rotation, scale).</summary>
    private Matrix3x2 RelativeTo(Transform bodyTransform)
    {
        var mine = Transform.WorldMatrix;
        Matrix4x4.Invert(bodyTransform.WorldMatrix, out var inv);
        var rel = mine * inv;
        // Undo the body object's own scale: bodies live in world units.
        var s = bodyTransform.LossyScale;
        var m = new Matrix3x2(rel.M11, rel.M12, rel.M21, rel.M22, rel.M41, rel.M42);
        return m * Matrix3x2.CreateScale(s.X, s.Y);
    }

    private protected static AVec Map(Vector2 p, Matrix3x2 m)
    {
        var v = Vector2.Transform(p, m);
        return new AVec(v.X, v.Y);
    }

    private protected static Vertices Polygon(IEnumerable<Vector2> points, Matrix3x2 m)
    {
        var v = new Vertices(points.Select(p => Map(p, m)));
        v.ForceCounterClockWise();
        return v;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    private protected override void CreateShapes(Body body, Matrix3x2 toBody, List<Fixture> into)
    {
        var h = Size / 2f;
        into.Add(body.CreatePolygon(Polygon([new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)], toBody), 1f));
    }
}

public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    private protected override void CreateShapes(Body body, Matrix3x2 toBody, List<Fixture> into)
    {
        var scale = new Vector2(toBody.M11, toBody.M12).Length();
        into.Add(body.CreateCircle(Radius * scale, 1f, Map(Vector2.Zero, toBody)));
    }
}

/// <summary>A shape given by a list of points in the object's plane.</summary>
public abstract class PointsCollider2D : Collider2D
{
    private List<Vector2> _points = new();

    /// <summary>Assign a new list to rebuild the shape (changes inside the list need <see cref="Collider2D.Rebuild"/>).</summary>
    public List<Vector2> Points
    {
        get => _points;
        set { _points = value; ShapeChanged(); }
    }
}

/// <summary>A convex polygon (counter-clockwise or clockwise; at most 8 points).</summary>
public sealed class PolygonCollider2D : PointsCollider2D
{
    private protected override void CreateShapes(Body body, Matrix3x2 toBody, List<Fixture> into)
    {
        if (Points.Count < 3) throw new InvalidOperationException($"'{Name}': a polygon needs at least 3 points.");
        into.Add(body.CreatePolygon(Polygon(Points, toBody), 1f));
    }
}

/// <summary>An open chain of segments (ground lines, slopes); one-sided contact from either face.</summary>
public sealed class EdgeCollider2D : PointsCollider2D
{
    private protected override void CreateShapes(Body body, Matrix3x2 toBody, List<Fixture> into)
    {
        if (Points.Count < 2) throw new InvalidOperationException($"'{Name}': an edge needs at least 2 points.");
        into.Add(body.CreateChainShape(new Vertices(Points.Select(p => Map(p, toBody)))));
    }
}
