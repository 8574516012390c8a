using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// One of the second boss's four arms: a long thorned vine in the boss's frame. A move runs in the engine's physics
/// step, apart from the actor list, so a strike under way finishes during story events and pauses; it stands still
/// only while the player aims. A move covers <see cref="MoveSteps"/> steps of <see cref="StepLength"/> units, set
/// outright each step (an upward strike rises from −28 to 0, a leftward one comes in from 28 to 0).
/// </summary>
public sealed class Boss2Arm : Component
{
    public enum DIR { LEFT = 0, RIGHT = 1, UP = 2, DOWN = 3 }

    public const int MoveSteps = 8;
    public const float StepLength = 4f;
    /// <summary>How far out an arm waits out of sight (local x when parked), and where its strikes start from.</summary>
    public const float OutOfSight = 32f;

    public DIR dir;
    public bool isMoving;
    /// <summary>Park the arm when the move ends.</summary>
    public bool isReset;
    public int ctr;

    public void Move(DIR moveDir, bool reset)
    {
        dir = moveDir;
        isMoving = true;
        isReset = reset;
        ctr = 0;
    }

    protected override void FixedUpdate()
    {
        if (!isMoving || !MainSceneController.IsAvailablePhysics) return;
        ctr++;
        var p = Transform.LocalPosition;
        var travelled = StepLength * ctr;
        Transform.LocalPosition = dir switch
        {
            DIR.LEFT => p with { X = OutOfSight - travelled },
            DIR.RIGHT => p with { X = travelled },
            DIR.UP => p with { Y = travelled - OutOfSight },
            _ => p with { Y = -travelled },
        };
        if (ctr < MoveSteps) return;
        isMoving = false;
        if (!isReset) return;
        Transform.LocalPosition = Transform.LocalPosition with { X = OutOfSight };
        Transform.LocalEulerAngles = Vector3.Zero;
    }
}
