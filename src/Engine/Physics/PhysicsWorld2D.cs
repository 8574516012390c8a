using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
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
    private Dictionary<(Fixture, Fixture), bool> _previous = new();
    private Dictionary<(Fixture, Fixture), bool> _current = new();
    private readonly Dictionary<Contact, (float Normal, float Tangent, float[] PerPoint)> _impulses = new();
    private readonly List<(Collider2D A, Collider2D B, bool Trigger, ContactKind Kind, ContactPoint2D[] Points)> _events = new();
    /// <summary>Objects told of trigger contacts, with the other shape: this step's, the previous step's, and those told already this step.</summary>
    private HashSet<(GameObject Receiver, Collider2D Other)> _touching = new();
    private HashSet<(GameObject Receiver, Collider2D Other)> _touched = new();
    private readonly HashSet<(GameObject Receiver, Collider2D Other)> _told = new();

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
        var per = new float[constraint.pointCount];
        for (var i = 0; i < constraint.pointCount; i++)
        {
            normal += constraint.points[i].normalImpulse;
            tangent += constraint.points[i].tangentImpulse;
            per[i] = constraint.points[i].normalImpulse;
        }
        _impulses[contact] = (normal, tangent, per);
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
            if (_current.ContainsKey(key)) continue;
            _current[key] = true;
            if (trigger)
            {
                foreach (var receiver in ReceivingObjects(a)) _touching.Add((receiver, b));
                foreach (var receiver in ReceivingObjects(b)) _touching.Add((receiver, a));
            }
            // Points are read now: a handler may remove shapes, and with them the contacts of later events.
            _events.Add((a, b, trigger, _previous.ContainsKey(key) ? ContactKind.Stay : ContactKind.Enter, trigger ? [] : Points(c)));
        }
        foreach (var key in _previous.Keys)
        {
            if (_current.ContainsKey(key)) continue;
            if (key.Item1.Tag is Collider2D a && key.Item2.Tag is Collider2D b && !a.IsTrigger && !b.IsTrigger)
                _events.Add((a, b, false, ContactKind.Exit, []));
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
                SendCollision(new Collision2D(a, b, points, relative), kind);
                SendCollision(new Collision2D(b, a, points.Select(p => p with { Normal = -p.Normal }).ToArray(), -relative), kind);
            }
        }
        foreach (var (receiver, other) in _touched.Where(k => !_touching.Contains(k)).ToList())
        {
            if (!receiver.ActiveInHierarchy) continue;
            foreach (var h in Handlers<ITriggerHandler2D>(receiver)) h.OnTriggerExit2D(other);
        }
        (_touched, _touching) = (_touching, _touched);
    }

    /// <summary>
    /// Sensor contacts exist while the shapes' padded bounds overlap; the shapes themselves are tested here, at the
    /// positions after the step, so triggers begin and end where the shapes really meet.
    /// </summary>
    private static bool Overlaps(Contact c)
    {
        c.FixtureA.Body.GetTransform(out var xfA);
        c.FixtureB.Body.GetTransform(out var xfB);
        return nkast.Aether.Physics2D.Collision.Collision.TestOverlap(c.FixtureA.Shape, c.ChildIndexA, c.FixtureB.Shape, c.ChildIndexB, ref xfA, ref xfB);
    }

    private static Vector2 Velocity(Collider2D c) => c.AttachedRigidbody?.StepVelocity ?? Vector2.Zero;

    private ContactPoint2D[] Points(Contact c)
    {
        c.GetWorldManifold(out var normal, out var worldPoints);
        var count = c.Manifold.PointCount;
        _impulses.TryGetValue(c, out var impulse);
        var points = new ContactPoint2D[count];
        for (var i = 0; i < count; i++)
        {
            var per = impulse.PerPoint is { } arr && i < arr.Length ? arr[i] : 0f;
            points[i] = new ContactPoint2D(new Vector2(worldPoints[i].X, worldPoints[i].Y), new Vector2(normal.X, normal.Y), per, count > 0 ? impulse.Tangent / count : 0f);
        }
        return points;
    }

    /// <summary>The collider's object, and its body's object when that is another one.</summary>
    private static IEnumerable<GameObject> ReceivingObjects(Collider2D self)
    {
        yield return self.GameObject;
        if (self.AttachedRigidbody is { } rb && rb.GameObject != self.GameObject) yield return rb.GameObject;
    }

    private static List<T> Handlers<T>(GameObject receiver) where T : class =>
        receiver.GetComponents<T>().Where(h => h is Component { IsActiveAndEnabled: true }).ToList();

    /// <summary>Handlers on the collider's object and on its body's object, while the collider is in play.</summary>
    private static IEnumerable<T> Receivers<T>(Collider2D self) where T : class
    {
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy) return [];
        return ReceivingObjects(self).Where(o => o.ActiveInHierarchy).SelectMany(Handlers<T>).ToList();
    }

    /// <summary>Tells each receiving object of <paramref name="self"/> of <paramref name="other"/>, unless another of its shapes did this step.</summary>
    private void SendTrigger(Collider2D self, Collider2D other)
    {
        if (self.IsDestroyed || !self.GameObject.ActiveInHierarchy) return;
        foreach (var receiver in ReceivingObjects(self).ToList())
        {
            if (!receiver.ActiveInHierarchy || !_told.Add((receiver, other))) continue;
            var lasting = _touched.Contains((receiver, other));
            foreach (var h in Handlers<ITriggerHandler2D>(receiver))
            {
                if (lasting) h.OnTriggerStay2D(other);
                else h.OnTriggerEnter2D(other);
            }
        }
    }

    private static void SendCollision(Collision2D collision, ContactKind kind)
    {
        foreach (var h in Receivers<ICollisionHandler2D>(collision.Self))
        {
            if (kind == ContactKind.Enter) h.OnCollisionEnter2D(collision);
            else if (kind == ContactKind.Stay) h.OnCollisionStay2D(collision);
            else h.OnCollisionExit2D(collision);
        }
    }
}
