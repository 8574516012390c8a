/*
 * Turns its object about the Z axis a little each frame.
 */
using System.Numerics;
using Engine;

namespace Game;

/// <summary>Turns the loading mark while it is shown.</summary>
public sealed class LoadingIndicator : Component
{
    public float degreesPerSecond = 270f;

    /// <summary>
    /// Unscaled time keeps it turning at time scale zero; 270 degrees a second makes a turn in 1.33
    /// seconds.
    /// </summary>
    protected override void Update() =>
        Transform.LocalRotation = Quaternion.Concatenate(Transform.LocalRotation, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -degreesPerSecond * MathF.PI / 180f * Runtime.Time.UnscaledDeltaTime));
}
