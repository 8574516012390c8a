using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// One preview line following the preview body. The main line records the whole simulated path; the short line
/// stops once the body has slowed to <see cref="ShortLineStopSpeed"/> or below.
/// </summary>
public sealed class TrailController : Component
{
    public const float ShortLineStopSpeed = 20f;

    public bool isEx;
    private Rigidbody2D? calculator;
    private readonly List<Vector3> trailPoints = new();
    private float minVel = 200f;

    public IReadOnlyList<Vector3> TrailPoints => trailPoints;

    /// <summary>Where the previewed flight first meets a solid surface, once it has; the main line's.</summary>
    public Vector2? Landing => isEx ? null : calculator?.GetComponent<PreviewLanding>()?.Point;

    /// <summary>Starts the line; the main line also launches the body from <paramref name="position"/> as the heroine's launch does.</summary>
    public void Generate(Rigidbody2D body, Vector3 position, Vector3 force)
    {
        calculator = body;
        if (!isEx)
        {
            body.Position = new Vector2(position.X, position.Y);
            body.Velocity = Vector2.Zero;
            body.AddForce(new Vector2(force.X, force.Y));
            body.GetComponent<PreviewLanding>()?.Launched();
        }
        trailPoints.Add(position);
    }

    public void UpdatePosition()
    {
        if (calculator is null) return;
        if (isEx)
        {
            var v = calculator.Velocity.Length();
            if (v < minVel) minVel = v;
        }
        if (!isEx || minVel > ShortLineStopSpeed) trailPoints.Add(new Vector3(calculator.Position, 0f));
    }

    public void Flush()
    {
        if (GetComponent<LineRenderer>() is { } line) line.Positions = new List<Vector3>(trailPoints);
    }

    /// <summary>Removes the line; the main line also removes the body, so it goes once.</summary>
    public void Kill()
    {
        if (!isEx && calculator != null) calculator.GameObject.Destroy();
        GameObject.Destroy();
    }
}
