using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// A platform on a kinematic body that swings on a sine path (and may turn), on the play clock: it stands still while
/// the game is paused or the player aims. It runs by itself, not as an actor.
/// </summary>
public sealed class MoveFloor : Component
{
    public float cycleTime = 4f;
    public float offsetTime;
    public float internalTime;
    private float prevGlobalTime;
    public int MoveRadius = 4;
    public int MoveRadiusY;
    public float rotSpeed;
    public bool useXcos;
    public bool turnable;
    public float maxRot = 360f;
    private Vector3 origPos;
    private Rigidbody2D? _body;

    protected override void Awake()
    {
        origPos = Transform.Position;
        internalTime = offsetTime;
        prevGlobalTime = MainSceneController.GlobalTime;
        _body = GetComponent<Rigidbody2D>();
    }

    protected override void FixedUpdate()
    {
        var clock = MainSceneController.GlobalTime;
        if (MainSceneController.IsAvailablePhysics)
        {
            internalTime += clock - prevGlobalTime;
            var (target, angle) = PoseAt(internalTime);
            _body?.MovePosition(target);
            Transform.EulerAngles = Transform.EulerAngles with { Z = angle };
        }
        prevGlobalTime = clock;
    }

    /// <summary>Where the platform is and how it is turned after <paramref name="time"/> seconds of its own clock.</summary>
    public (Vector2 Position, float Angle) PoseAt(float time)
    {
        var phase = 2f * MathF.PI * time / cycleTime;
        var a = MathF.Sin(phase);
        var b = useXcos ? MathF.Cos(phase) : a;
        var position = new Vector2(origPos.X + MoveRadius * b, origPos.Y - MoveRadiusY * a);
        var angle = turnable ? maxRot * MathF.Sin(rotSpeed / 90f * time) : rotSpeed * time;
        return (position, angle);
    }
}
