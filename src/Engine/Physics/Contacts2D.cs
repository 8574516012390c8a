using System.Numerics;

namespace Engine;

/// <summary>One point of a solid contact; the normal points from this collider toward the other.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, float NormalImpulse, float TangentImpulse);

/// <summary>
/// A solid contact as seen from one of its colliders. The physics world lends it to a handler for the call only and
/// fills it again for the next contact, so a handler that keeps anything keeps the values, not the collision.
/// </summary>
public sealed class Collision2D
{
    private readonly ContactPoints _contacts = new();

    internal Collision2D() { }

    internal Collision2D Set(Collider2D self, Collider2D other, in ContactManifold2D manifold, bool reversed, Vector2 relativeVelocity)
    {
        Self = self;
        Other = other;
        _contacts.Set(manifold, reversed);
        RelativeVelocity = relativeVelocity;
        return this;
    }

    /// <summary>The collider of the object receiving the call.</summary>
    public Collider2D Self { get; private set; } = null!;
    public Collider2D Other { get; private set; } = null!;
    public GameObject OtherObject => Other.GameObject;
    public Rigidbody2D? OtherRigidbody => Other.AttachedRigidbody;
    public IReadOnlyList<ContactPoint2D> Contacts => _contacts;
    /// <summary>Velocity of the other body relative to this one.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>The points of one manifold, with the normals turned round for the second collider.</summary>
    private sealed class ContactPoints : IReadOnlyList<ContactPoint2D>
    {
        private ContactManifold2D _manifold;
        private bool _reversed;

        public void Set(in ContactManifold2D manifold, bool reversed)
        {
            _manifold = manifold;
            _reversed = reversed;
        }

        public int Count => _manifold.Count;

        public ContactPoint2D this[int index]
        {
            get
            {
                if ((uint)index >= (uint)_manifold.Count) throw new ArgumentOutOfRangeException(nameof(index));
                var p = index == 0 ? _manifold.First : _manifold.Second;
                return _reversed ? p with { Normal = -p.Normal } : p;
            }
        }

        public IEnumerator<ContactPoint2D> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>The points of a solid contact as read after the step (at most two), seen from its first collider.</summary>
internal readonly record struct ContactManifold2D(int Count, ContactPoint2D First, ContactPoint2D Second)
{
    public static readonly ContactManifold2D None = default;
}

/// <summary>Receives trigger contacts of the colliders on its object (or of its body's colliders).</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    /// <summary>Every physics step while the contact lasts, after the step it began.</summary>
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}

/// <summary>Receives solid contacts of the colliders on its object (or of its body's colliders).</summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}
