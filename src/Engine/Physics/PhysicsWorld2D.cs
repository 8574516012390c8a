using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using BodyPose = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Engine;

/// <summary>
/// The 2D physics world. It never steps by itself: the game calls <see cref="Step"/>. After each step the contacts
/// are compared with the previous step's and delivered as enter, stay (every step while they last) and exit.
/// Trigger contacts reach an object once a step for each other shape, however many of its own shapes (or of its
/// body's shapes) touch that shape: from the first to touch it until the last has left.
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly List<Rigidbody2D> _bodies = new();
    private HashSet<(Fixture, Fixture)> _previous = new(ReferencePairs<Fixture, Fixture>.Instance);
    private HashSet<(Fixture, Fixture)> _current = new(ReferencePairs<Fixture, Fixture>.Instance);
    private readonly Dictionary<Contact, Impulse> _impulses = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Collider2D A, Collider2D B, bool Trigger, ContactKind Kind, ContactManifold2D Points)> _events = new();
    /// <summary>Objects told of trigger contacts, with the other shape: this step's, the previous step's, and those told already this step.</summary>
    private HashSet<(GameObject Receiver, Collider2D Other)> _touching = new(ReferencePairs<GameObject, Collider2D>.Instance);
    private HashSet<(GameObject Receiver, Collider2D Other)> _touched = new(ReferencePairs<GameObject, Collider2D>.Instance);
    private readonly HashSet<(GameObject Receiver, Collider2D Other)> _told = new(ReferencePairs<GameObject, Collider2D>.Instance);

    private enum ContactKind { Enter, Stay, Exit }

    public PhysicsWorld2D(PhysicsLayers layers)
    {
        Layers = layers;
        World = new World(AVec.Zero);
        World.ContactManager.PostSolve = RecordImpulse;
    }

    /// <summary>Gravity in units per second squared; bodies scale it by their gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public PhysicsLayers Layers { get; }
    internal World World { get; }
    public int BodyCount => World.BodyList.Count;
    public long StepCount { get; private set; }

    /// <summary>
    /// A world to try a flight in without touching this one: every solid shape of this world, still where its body
    /// stands now, on static bodies of the copy. Contacts with a copied shape reach the handlers of the shape's own
    /// object, as they would here. Bodies made for the copy join it through
    /// <see cref="Instantiation.InstantiateIn"/>; stepping it moves, wakes and counts nothing of this world.
    /// </summary>
    public PhysicsWorld2D StillCopy()
    {
        var copy = new PhysicsWorld2D(Layers) { Gravity = Gravity };
        foreach (var body in World.BodyList)
        {
            if (!body.Enabled) continue;
            Body? still = null;
            foreach (var f in body.FixtureList)
            {
                if (f.IsSensor || f.Tag is not Collider2D) continue;
                still ??= copy.World.CreateBody(body.Position, body.Rotation, BodyType.Static);
                var shape = still.CreateFixture(f.Shape.Clone());
                shape.Tag = f.Tag;
                shape.Friction = f.Friction;
                shape.Restitution = f.Restitution;
                shape.CollisionCategories = f.CollisionCategories;
                shape.CollidesWith = f.CollidesWith;
            }
        }
        return copy;
    }

    internal void Register(Rigidbody2D rb) { if (!_bodies.Contains(rb)) _bodies.Add(rb); }
    internal void Unregister(Rigidbody2D rb) => _bodies.Remove(rb);

    public void Step(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(dt, Gravity);
        _impulses.Clear();
        World.Step(dt);
        StepCount++;
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();
        DeliverContacts();
    }

    private void RecordImpulse(Contact contact, ContactVelocityConstraint constraint)
    {
        float normal = 0, tangent = 0;
        for (var i = 0; i < constraint.pointCount; i++)
        {
            normal += constraint.points[i].normalImpulse;
            tangent += constraint.points[i].tangentImpulse;
        }
        // A manifold has at most two points.
        var first = constraint.pointCount > 0 ? constraint.points[0].normalImpulse : 0f;
        var second = constraint.pointCount > 1 ? constraint.points[1].normalImpulse : 0f;
        _impulses[contact] = new Impulse(normal, tangent, constraint.pointCount, first, second);
    }

    private readonly record struct Impulse(float Normal, float Tangent, int PointCount, float First, float Second)
    {
        public float Point(int i) => i >= PointCount ? 0f : i == 0 ? First : Second;
    }

    private void DeliverContacts()
    {
        _current.Clear();
        _events.Clear();
        _touching.Clear();
        foreach (var c in World.ContactList)
        {
            var trigger = c.FixtureA.IsSensor || c.FixtureB.IsSensor;
            if (!c.Enabled || !(trigger ? Overlaps(c) : c.IsTouching)) continue;
            if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b) continue;
            var key = (c.FixtureA, c.FixtureB);
            if (!_current.Add(key)) continue;
            if (trigger)
            {
                AddTouching(a, b);
                AddTouching(b, a);
            }
            // Points are read now: a handler may remove shapes, and with them the contacts of later events.
            _events.Add((a, b, trigger, _previous.Contains(key) ? ContactKind.Stay : ContactKind.Enter, trigger ? ContactManifold2D.None : Points(c)));
        }
        (_sensorPoses, _nextSensorPoses) = (_nextSensorPoses, _sensorPoses);
        _nextSensorPoses.Clear();
        foreach (var key in _previous)
        {
            if (_current.Contains(key)) continue;
            if (key.Item1.Tag is Collider2D a && key.Item2.Tag is Collider2D b && !a.IsTrigger && !b.IsTrigger)
                _events.Add((a, b, false, ContactKind.Exit, ContactManifold2D.None));
        }
        (_previous, _current) = (_current, _previous);

        _told.Clear();
        foreach (var (a, b, trigger, kind, points) in _events)
        {
            if (trigger)
            {
                SendTrigger(a, b);
                SendTrigger(b, a);
            }
            else
            {
                var relative = Velocity(b) - Velocity(a);
                SendCollision(a, b, points, reversed: false, relative, kind);
                SendCollision(b, a, points, reversed: true, -relative, kind);
            }
        }
        _ended.Clear();
        foreach (var k in _touched) if (!_touching.Contains(k)) _ended.Add(k);
        foreach (var (receiver, other) in _ended)
        {
            if (!receiver.ActiveInHierarchy) continue;
            var handlers = RentHandlers();
            AddHandlers(receiver, EngineCalls.TriggerHandler, handlers);
            foreach (var h in handlers) ((ITriggerHandler2D)h).OnTriggerExit2D(other);
            ReturnHandlers(handlers);
        }
        (_touched, _touching) = (_touching, _touched);
    }

    private void AddTouching(Collider2D self, Collider2D other)
    {
        _touching.Add((self.GameObject, other));
        if (BodyObject(self) is { } body) _touching.Add((body, other));
    }

    /// <summary>
    /// Sensor contacts exist while the shapes' padded bounds overlap; the shapes themselves are tested here, at the
    /// positions after the step, so triggers begin and end where the shapes really meet. While neither body has
    /// moved since the last step (sleeping and still bodies, all but the preview body while she aims) the last
    /// answer stands.
    /// </summary>
    private bool Overlaps(Contact c)
    {
        c.FixtureA.Body.GetTransform(out var xfA);
        c.FixtureB.Body.GetTransform(out var xfB);
        var key = (c.FixtureA, c.ChildIndexA, c.FixtureB, c.ChildIndexB);
        var overlapping = _sensorPoses.TryGetValue(key, out var last) && Same(last.A, xfA) && Same(last.B, xfB)
            ? last.Overlapping
            : nkast.Aether.Physics2D.Collision.Collision.TestOverlap(c.FixtureA.Shape, c.ChildIndexA, c.FixtureB.Shape, c.ChildIndexB, ref xfA, ref xfB);
        _nextSensorPoses[key] = new SensorPose(xfA, xfB, overlapping);
        return overlapping;
    }

    private readonly record struct SensorPose(BodyPose A, BodyPose B, bool Overlapping);

    private Dictionary<(Fixture, int, Fixture, int), SensorPose> _sensorPoses = new(SensorPairs.Instance);
    private Dictionary<(Fixture, int, Fixture, int), SensorPose> _nextSensorPoses = new(SensorPairs.Instance);

    /// <summary>Two shapes' children by identity, as <see cref="ReferencePairs{TA, TB}"/>.</summary>
    private sealed class SensorPairs : IEqualityComparer<(Fixture, int, Fixture, int)>
    {
        public static readonly SensorPairs Instance = new();

        public bool Equals((Fixture, int, Fixture, int) x, (Fixture, int, Fixture, int) y) =>
            ReferenceEquals(x.Item1, y.Item1) && x.Item2 == y.Item2 && ReferenceEquals(x.Item3, y.Item3) && x.Item4 == y.Item4;

        public int GetHashCode((Fixture, int, Fixture, int) k) =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item1), k.Item2, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Item3), k.Item4);
    }

    /// <summary>The same bits: a pose that differs only in the sign of a zero is tested again.</summary>
    private static bool Same(BodyPose a, BodyPose b) =>
        BitConverter.SingleToInt32Bits(a.p.X) == BitConverter.SingleToInt32Bits(b.p.X) && BitConverter.SingleToInt32Bits(a.p.Y) == BitConverter.SingleToInt32Bits(b.p.Y)
        && BitConverter.SingleToInt32Bits(a.q.R) == BitConverter.SingleToInt32Bits(b.q.R) && BitConverter.SingleToInt32Bits(a.q.i) == BitConverter.SingleToInt32Bits(b.q.i);

    private static Vector2 Velocity(Collider2D c) => c.AttachedRigidbody?.StepVelocity ?? Vector2.Zero;

    private ContactManifold2D Points(Contact c)
    {
        c.GetWorldManifold(out var normal, out var worldPoints);
        var count = Math.Min(c.Manifold.PointCount, 2);
        if (count == 0) return ContactManifold2D.None;
        _impulses.TryGetValue(c, out var impulse);
        ContactPoint2D At(int i) =>
            new(new Vector2(worldPoints[i].X, worldPoints[i].Y), new Vector2(normal.X, normal.Y), impulse.Point(i), impulse.Tangent / count);
        return new ContactManifold2D(count, At(0), count > 1 ? At(1) : default);
    }

    /// <summary>The collider's body's object when that is another one than the collider's (it hears the contacts too).</summary>
    private static GameObject? BodyObject(Collider2D self) =>
        self.AttachedRigidbody is { } rb && rb.GameObject != self.GameObject ? rb.GameObject : null;

    // Handler lists are taken before any handler runs (a handler may add or remove components); they are reused
    // from step to step, and a handler that steps the world again takes fresh ones.
    private readonly Stack<List<object>> _handlerLists = new();
    private readonly List<(GameObject Receiver, Collider2D Other)> _ended = new();

    private List<object> RentHandlers() => _handlerLists.TryPop(out var list) ? list : new List<object>();

    private void ReturnHandlers(List<object> list)
    {
        list.Clear();
        _handlerLists.Push(list);
    }

    /// <summary>The receiver's enabled handlers of one kind, in component order.</summary>
    private static void AddHandlers(GameObject receiver, EngineCalls kind, List<object> into)
    {
        // A level's ground holds hundreds of shapes and no handler, and the heroine touches it every step.
        if ((receiver.CallsOfComponents & kind) == 0) return;
        var components = receiver.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is { IsDestroyed: false, IsActiveAndEnabled: true } h && (h.EngineCalls & kind) != 0) into.Add(h);
    }

    /// <summary>Tells each receiving object of <paramref name="self"/> of <paramref name="other"/>, unless another of its shapes did this step.</summary>
    private void SendTrigger(Collider2D self, Collider2D other)
    {
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy) return;
        var body = BodyObject(self);
        TellTrigger(self.GameObject, other);
        if (body != null) TellTrigger(body, other);
    }

    private void TellTrigger(GameObject receiver, Collider2D other)
    {
        if (!receiver.ActiveInHierarchy || !_told.Add((receiver, other))) return;
        var lasting = _touched.Contains((receiver, other));
        var handlers = RentHandlers();
        AddHandlers(receiver, EngineCalls.TriggerHandler, handlers);
        foreach (var h in handlers)
        {
            if (lasting) ((ITriggerHandler2D)h).OnTriggerStay2D(other);
            else ((ITriggerHandler2D)h).OnTriggerEnter2D(other);
        }
        ReturnHandlers(handlers);
    }

    private readonly Stack<Collision2D> _collisions = new();

    /// <summary>Handlers on the collider's object and on its body's object, while the collider is in play.</summary>
    private void SendCollision(Collider2D self, Collider2D other, in ContactManifold2D points, bool reversed, Vector2 relative, ContactKind kind)
    {
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy) return;
        var handlers = RentHandlers();
        AddHandlers(self.GameObject, EngineCalls.CollisionHandler, handlers);
        if (BodyObject(self) is { ActiveInHierarchy: true } body) AddHandlers(body, EngineCalls.CollisionHandler, handlers);
        var collision = (_collisions.TryPop(out var lent) ? lent : new Collision2D()).Set(self, other, points, reversed, relative);
        foreach (var h in handlers)
        {
            var handler = (ICollisionHandler2D)h;
            if (kind == ContactKind.Enter) handler.OnCollisionEnter2D(collision);
            else if (kind == ContactKind.Stay) handler.OnCollisionStay2D(collision);
            else handler.OnCollisionExit2D(collision);
        }
        _collisions.Push(collision);
        ReturnHandlers(handlers);
    }
}
