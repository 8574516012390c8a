using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>How hard the drag will launch her, shown by the drag line's colour: pale when weak, gold, then red.</summary>
public sealed partial class MainSceneController
{
    /// <summary>Launch force shown as full strength: a drag of 3 units, which flies her about a screen's height.</summary>
    public const float StrongLaunchForce = 3f * -DragForceScale;

    public static readonly Color WeakDragColor = new(0.91f, 0.96f, 1f, 0.9f);
    public static readonly Color MiddleDragColor = new(1f, 0.82f, 0.29f, 0.95f);
    public static readonly Color StrongDragColor = new(1f, 0.29f, 0.23f, 1f);

    /// <summary>The launch force of a drag as a share of <see cref="StrongLaunchForce"/>, 0 … 1 (smash mode's five times included).</summary>
    public static float DragStrength(Vector3 drag, bool smash) =>
        Math.Clamp(LaunchForce(drag with { Z = 0f }, smash).Length() / StrongLaunchForce, 0f, 1f);

    public static Color DragStrengthColor(float strength) => strength < 0.5f
        ? Color.Lerp(WeakDragColor, MiddleDragColor, strength * 2f)
        : Color.Lerp(MiddleDragColor, StrongDragColor, strength * 2f - 1f);
}
