using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// A lobbed fireball of the last boss's volley: it shows its flight path, flies that arc onto the arena floor and
/// burns there. It stands still while the player aims and is gone as soon as the fight is no longer running.
/// </summary>
public sealed class Boss4Fire1 : IAgent
{
    public const int TrailPointCount = 31;
    public const float FlightTime = 1f;
    public const float BurnTime = 2f;
    /// <summary>The last part of the flight and of the burning does not hurt.</summary>
    public const float HarmlessTail = 0.5f;
    public static readonly Vector2 HitThrow = new(10f, 5f);

    /// <summary>Child names in the prefab: the flying flame, the burning fire and the path line.</summary>
    public const string FlyingName = "Flying", BurningName = "Burning", TrailName = "Trail";

    public GameObject? effect1;
    public GameObject? effect2;
    public LineRenderer? trail;
    private bool prevPhysics = true;
    public float lifeTime = 3f;
    public bool isCalc, isMoving, isFire;
    private Vector3 srcPoint, destPoint;
    private float coeff = 1f;
    public bool isGrounded;

    public Vector3 SourcePoint => srcPoint;
    public Vector3 DestinationPoint => destPoint;
    public float Bulge => coeff;

    public override void Initialize()
    {
        effect1 ??= Transform.Find(FlyingName)?.GameObject;
        effect2 ??= Transform.Find(BurningName)?.GameObject;
        trail ??= Transform.Find(TrailName)?.GameObject.GetComponent<LineRenderer>();
    }

    /// <summary>The point at progress <paramref name="a"/> (0 … 1) of the arc from <paramref name="s"/> to <paramref name="e"/> bulging up by <paramref name="c"/>.</summary>
    public static Vector3 Arc(Vector3 s, Vector3 e, float c, float a) =>
        new(e.X * a + s.X * (1 - a), e.Y * a + s.Y * (1 - a) + c * a * (1 - a), e.Z * a + s.Z * (1 - a));

    /// <summary>The direction of the arc at progress <paramref name="a"/>.</summary>
    public static Vector3 ArcHeading(Vector3 s, Vector3 e, float c, float a) => e - s + new Vector3(0f, c * (1 - 2 * a), 0f);

    /// <summary>Shows the arc it will fly, for <paramref name="showTime"/> seconds before it sets off.</summary>
    public void DecideTrail(Vector3 src, Vector3 dest, float coeff, float showTime)
    {
        srcPoint = src;
        destPoint = dest;
        this.coeff = coeff;
        if (trail != null)
        {
            trail.Positions = Enumerable.Range(0, TrailPointCount).Select(i => Arc(src, dest, coeff, i / (float)(TrailPointCount - 1))).ToList();
            trail.Visible = true;
        }
        isCalc = true;
        lifeTime = showTime;
    }

    private ParticleEmitter? Fire => effect2?.GetComponentInChildren<ParticleEmitter>();

    public override void Proc()
    {
        if (MainSceneController.IsGamePause)
        {
            if (isFire) Fire?.Handle?.Pause();
            return;
        }
        var scene = MainSceneController.Instance;
        if (scene?.player is not { boss4State: 1 }) scene?.RemoveMonster(GameObject);
        if (!MainSceneController.IsAvailablePhysics)
        {
            if (prevPhysics && isFire) Fire?.Handle?.Pause();
            prevPhysics = false;
            return;
        }
        if (!prevPhysics && isFire) Fire?.Handle?.Resume();
        prevPhysics = true;

        var dt = Runtime.Time.FixedDeltaTime;
        if (isCalc)
        {
            lifeTime -= dt;
            if (lifeTime <= 0f)
            {
                if (trail != null) trail.Visible = false;
                effect1?.SetActive(true);
                lifeTime = FlightTime;
                isCalc = false;
                isMoving = true;
                Boss?.FireSE(0);
            }
        }
        else if (isMoving)
        {
            lifeTime -= dt;
            var progress = 1f - Math.Max(lifeTime, 0f);
            Transform.Position = Arc(srcPoint, destPoint, coeff, progress);
            // The flame's picture points right: it turns along the arc.
            var heading = ArcHeading(srcPoint, destPoint, coeff, progress);
            if (effect1 != null) effect1.Transform.LocalEulerAngles = new Vector3(0f, 0f, MathF.Atan2(heading.Y, heading.X) * 180f / MathF.PI);
            if (lifeTime <= 0f || isGrounded)
            {
                effect1?.SetActive(false);
                effect2?.SetActive(true);
                lifeTime = BurnTime;
                isMoving = false;
                isFire = true;
                Boss?.FireSE(1);
            }
        }
        else if (isFire)
        {
            lifeTime -= dt;
            if (lifeTime <= 0f) scene?.RemoveMonster(GameObject);
        }
    }

    private static Boss4Monster? Boss => MainSceneController.Instance?.player?.boss4 as Boss4Monster;

    public override int CalcAttack(int index) => lifeTime > HarmlessTail ? 1 : 0;

    public override Vector2 CalcAttackVel(int index) => ThrowTowardMiddle(HitThrow);

    /// <summary>The fire throws her toward the arena's middle line, and up.</summary>
    public static Vector2 ThrowTowardMiddle(Vector2 throwSpeed)
    {
        var heroineX = MainSceneController.Instance?.player?.GetPosition().X ?? 0f;
        return new Vector2(heroineX < 0f ? throwSpeed.X : -throwSpeed.X, throwSpeed.Y);
    }

    public override void SetGround() => isGrounded = true;
    public override void ResetGround() => isGrounded = false;

    public override void Draw() { }
    public override void Sleep() { }
    public override void WakeUp() { }
    public override void KeepPosition() { }
}
