using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// On the preview body: the first solid surface its flight meets, from its real contacts. Shapes it touches where it
/// starts (the floor under her feet) count only once it has left them and comes back.
/// </summary>
public sealed class PreviewLanding : Component, ICollisionHandler2D
{
    private readonly HashSet<Collider2D> _startedOn = new();
    private long _launchStep;

    private PhysicsWorld2D World => GetComponent<Rigidbody2D>()?.World ?? Runtime.Physics2D;

    /// <summary>Where the flight first meets a surface (the middle of the contact points); null while it has met none.</summary>
    public Vector2? Point { get; private set; }

    /// <summary>The body leaves from where it stands now, with the world's next step.</summary>
    public void Launched()
    {
        _startedOn.Clear();
        Point = null;
        _launchStep = World.StepCount;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (World.StepCount == _launchStep + 1) _startedOn.Add(collision.Other);
        else if (Point is null && !_startedOn.Contains(collision.Other) && collision.Contacts.Count > 0)
            Point = collision.Contacts.Aggregate(Vector2.Zero, (sum, c) => sum + c.Point) / collision.Contacts.Count;
    }

    public void OnCollisionExit2D(Collision2D collision) => _startedOn.Remove(collision.Other);
}
