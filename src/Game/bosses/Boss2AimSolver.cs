using System.Numerics;

namespace Game.MainScene;

/// <summary>
/// Bends the second boss's flower toward its aim point: the farther the point lies to one side, the more it leans
/// that way, up to <see cref="MaxAngle"/> at full <see cref="Weight"/>.
/// </summary>
public sealed class Boss2AimSolver
{
    /// <summary>A point this far to the side gets the full lean.</summary>
    public const float FullLeanAt = 6f;

    public Boss2AimSolver(float maxAngle) => MaxAngle = maxAngle;

    public float MaxAngle { get; }

    /// <summary>How much the solver bends the flower, 0 … 1 (set by the boss).</summary>
    public float Weight { get; set; }

    /// <summary>The lean in degrees (positive turns counter-clockwise, to the left) toward <paramref name="target"/>, given from the flower's base.</summary>
    public float Lean(Vector2 target) => -Math.Clamp(target.X / FullLeanAt, -1f, 1f) * MaxAngle * Math.Clamp(Weight, 0f, 1f);
}
