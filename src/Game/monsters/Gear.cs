using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// A gear its bar turns: degrees per second = <see cref="coeff"/> × how far the bar is down. Its two blocking shapes
/// open while the turn angle is within 15–75° (left) or 195–255° (right).
/// </summary>
public sealed class Gear : IAgent
{
    public static readonly (float From, float To) LeftOpening = (15f, 75f);
    public static readonly (float From, float To) RightOpening = (195f, 255f);

    public GameObject? rotateTarget;
    public SpeedBar? speedBar;
    public Collider2D? colliderLeft;
    public Collider2D? colliderRight;
    private Quaternion prevRot = Quaternion.Identity;
    /// <summary>Turns about the y axis (edge-on to the screen), else about the z axis (face-on).</summary>
    public bool rotateY;
    public float coeff = 1f;

    /// <summary>Unless the scene names others, the gear's children "Wheel", "BlockLeft" and "BlockRight" are its parts.</summary>
    public override void Initialize()
    {
        rotateTarget ??= Transform.Find("Wheel")?.GameObject;
        colliderLeft ??= Transform.Find("BlockLeft")?.GameObject.GetComponent<Collider2D>();
        colliderRight ??= Transform.Find("BlockRight")?.GameObject.GetComponent<Collider2D>();
        if (rotateTarget != null) prevRot = rotateTarget.Transform.LocalRotation;
    }

    public override void Proc()
    {
        if (MainSceneController.IsGamePause || rotateTarget is null) return;
        var t = rotateTarget.Transform;
        if (!MainSceneController.IsAvailablePhysics)
        {
            t.LocalRotation = prevRot;
            return;
        }
        prevRot = t.LocalRotation;
        if (speedBar is null) return;
        var delta = coeff * speedBar.level * Runtime.Time.FixedDeltaTime;
        var increment = EulerMath.FromEulerDegrees(rotateY ? new Vector3(0f, delta, 0f) : new Vector3(0f, 0f, delta));
        t.LocalRotation = increment * t.LocalRotation;
        var euler = EulerMath.ToEulerDegrees(t.LocalRotation);
        SetOpenings(rotateY ? euler.Y : euler.Z);
    }

    /// <summary>Each shape blocks unless the angle (degrees, 0 … 360) is inside its opening, ends included.</summary>
    public void SetOpenings(float angle)
    {
        if (colliderLeft != null) colliderLeft.Enabled = !Inside(angle, LeftOpening);
        if (colliderRight != null) colliderRight.Enabled = !Inside(angle, RightOpening);
    }

    private static bool Inside(float angle, (float From, float To) window) => angle >= window.From && angle <= window.To;

    public override void Draw() { }
    public override void Sleep() { }
    public override void WakeUp() { }
    public override void KeepPosition() { }
}
