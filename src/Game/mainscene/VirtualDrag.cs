using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// A drag made with the keyboard or a gamepad, in the screen picture's world units (the units of a pointer drag).
/// The aim keys (arrows or WASD unless rebound) move the drag's end, slower with the finer-aim key (Shift); the left
/// stick sets it outright and, let go, leaves it where it was. The aim reads it exactly as it reads the pointer.
/// </summary>
public sealed class VirtualDrag
{
    /// <summary>Drag units per second while a direction key is held.</summary>
    public const float KeySpeed = 4f;
    public const float FineKeySpeed = 1f;

    /// <summary>Longest drag: half the picture's height, about as far as a drag on the field reaches.</summary>
    public const float MaxLength = 12f;

    /// <summary>Stick deflection below this is the stick at rest.</summary>
    public const float StickDeadZone = 0.25f;

    public Vector2 Vector { get; private set; }

    public void Reset() => Vector = Vector2.Zero;

    /// <summary>Moves the drag by this frame's keys and stick; whether any direction was given.</summary>
    public bool Steer(ControlInput controls, float frameSeconds)
    {
        var direction = KeyDirection(controls);
        var given = direction != Vector2.Zero;
        if (given)
        {
            var fine = controls.IsHeld(ControlAction.FineAim);
            Vector = Clamp(Vector + Vector2.Normalize(direction) * (fine ? FineKeySpeed : KeySpeed) * frameSeconds);
        }
        var stick = controls.Pad.LeftStick;
        var deflection = MathF.Min(stick.Length(), 1f);
        if (deflection > StickDeadZone)
        {
            // Past the dead zone the stick's whole travel maps onto the whole drag.
            Vector = Vector2.Normalize(stick) * (deflection - StickDeadZone) / (1f - StickDeadZone) * MaxLength;
            given = true;
        }
        return given;
    }

    private static Vector2 KeyDirection(ControlInput controls)
    {
        float Axis(ControlAction negative, ControlAction positive) =>
            (controls.IsHeld(positive) ? 1f : 0f) - (controls.IsHeld(negative) ? 1f : 0f);
        return new Vector2(Axis(ControlAction.AimLeft, ControlAction.AimRight), Axis(ControlAction.AimDown, ControlAction.AimUp));
    }

    private static Vector2 Clamp(Vector2 v) => v.Length() > MaxLength ? Vector2.Normalize(v) * MaxLength : v;
}
