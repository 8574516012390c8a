using System.Numerics;

namespace Engine;

/// <summary>One point of a solid contact; the normal points from this collider toward the other.</summary>
public readonly record struct ContactPoint2D(Vector2 Point, Vector2 Normal, float NormalImpulse, float TangentImpulse);

/// <summary>A solid contact as seen from one of its colliders.</summary>
public sealed class Collision2D
{
    internal Collision2D(Collider2D self, Collider2D other, ContactPoint2D[] contacts, Vector2 relativeVelocity)
    {
        Self = self;
        Other = other;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider of the object receiving the call.</summary>
    public Collider2D Self { get; }
    public Collider2D Other { get; }
    public GameObject OtherObject => Other.GameObject;
    public Rigidbody2D? OtherRigidbody => Other.AttachedRigidbody;
    public IReadOnlyList<ContactPoint2D> Contacts { get; }
    /// <summary>Velocity of the other body relative to this one.</summary>
    public Vector2 RelativeVelocity { get; }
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
