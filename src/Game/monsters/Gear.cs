using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// A gear its bar turns: degrees per second = <see cref="coeff"/> × how far the bar is down. Its two blocking shapes
/// open while the turn angle is within 15–75° (left) or 195–255° (right). Each shape shows a post on a hinge at its
/// foot, which the gear's turn lays flat, outwards, while its shape is open and stands up again before it blocks.
/// </summary>
public sealed class Gear : IAgent
{
    public static readonly (float From, float To) LeftOpening = (15f, 75f);
    public static readonly (float From, float To) RightOpening = (195f, 255f);
    /// <summary>Degrees of turn, inside each opening's ends, over which its post swings between standing and flat.</summary>
    public const float PostSwingDegrees = 10f;

    public GameObject? rotateTarget;
    public SpeedBar? speedBar;
    public Collider2D? colliderLeft;
    public Collider2D? colliderRight;
    public Transform? postHingeLeft;
    public Transform? postHingeRight;
    private Quaternion prevRot = Quaternion.Identity;
    /// <summary>Turns about the y axis (edge-on to the screen), else about the z axis (face-on).</summary>
    public bool rotateY;
    public float coeff = 1f;

    /// <summary>Unless the scene names others, the gear's children "Wheel", "BlockLeft" and "BlockRight" (each with its "Hinge") are its parts.</summary>
    public override void Initialize()
    {
        rotateTarget ??= Transform.Find("Wheel")?.GameObject;
        colliderLeft ??= Transform.Find("BlockLeft")?.GameObject.GetComponent<Collider2D>();
        colliderRight ??= Transform.Find("BlockRight")?.GameObject.GetComponent<Collider2D>();
        postHingeLeft ??= Transform.Find("BlockLeft/Hinge");
        postHingeRight ??= Transform.Find("BlockRight/Hinge");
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

    /// <summary>Each shape blocks unless the angle (degrees, 0 … 360) is inside its opening, ends included; its post follows.</summary>
    public void SetOpenings(float angle)
    {
        if (colliderLeft != null) colliderLeft.Enabled = !Inside(angle, LeftOpening);
        if (colliderRight != null) colliderRight.Enabled = !Inside(angle, RightOpening);
        if (postHingeLeft != null) postHingeLeft.LocalEulerAngles = new Vector3(0f, 0f, 90f * PostLaid(angle, LeftOpening));
        if (postHingeRight != null) postHingeRight.LocalEulerAngles = new Vector3(0f, 0f, -90f * PostLaid(angle, RightOpening));
    }

    private static bool Inside(float angle, (float From, float To) window) => angle >= window.From && angle <= window.To;

    /// <summary>0 standing … 1 flat: a post only leans while its shape is open, and is flat away from the opening's ends.</summary>
    public static float PostLaid(float angle, (float From, float To) window) =>
        Inside(angle, window) ? Math.Clamp(MathF.Min(angle - window.From, window.To - angle) / PostSwingDegrees, 0f, 1f) : 0f;

    public override void Draw() { }
    public override void Sleep() { }
    public override void WakeUp() { }
    public override void KeepPosition() { }
}
