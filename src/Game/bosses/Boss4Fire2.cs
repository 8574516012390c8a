using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// A shot of the last boss's fire rain: a warning line tilted by its angle, then a flame that sweeps down the line
/// through the shot's origin, leaving fire behind it. It stands still while the player aims.
/// </summary>
public sealed class Boss4Fire2 : IAgent
{
    public const float WarningTime = 1f;
    public const float SweepTime = 1f;
    /// <summary>Where the flame starts, up the line from the origin.</summary>
    public const float StartDistance = 20f;
    public const float SweepSpeed = 30f;
    public const float TrailEffectInterval = 0.3f;
    public const float TrailEffectScale = 2f;

    /// <summary>Child names in the prefab: the sweeping flame and the warning line.</summary>
    public const string FlameName = "Flame", WarningName = "Warning";

    public GameObject? effect1;
    public GameObject? dangerLine1;
    public float lifeTime = 3f;
    public bool isCalc, isMoving;
    private float effectWaitTime;
    public float bounceAngle;
    // The fires it leaves burn on until the shot is over.
    private readonly List<EffectHandle> trailFires = new();

    public override void Initialize()
    {
        effect1 ??= Transform.Find(FlameName)?.GameObject;
        dangerLine1 ??= Transform.Find(WarningName)?.GameObject;
    }

    /// <summary>Tilts the shot <paramref name="angle"/> degrees clockwise from straight up and shows its warning.</summary>
    public void Generate(float angle)
    {
        if (dangerLine1 != null) dangerLine1.Transform.LocalEulerAngles = new Vector3(0f, 0f, -angle);
        bounceAngle = angle;
        var theta = (90f - angle) * MathF.PI / 180f;
        if (effect1 != null) effect1.Transform.LocalPosition = StartDistance * new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0f);
        isCalc = true;
        lifeTime = WarningTime;
    }

    public override void Proc()
    {
        if (MainSceneController.IsGamePause || !MainSceneController.IsAvailablePhysics) return;
        var dt = Runtime.Time.FixedDeltaTime;
        if (isCalc)
        {
            lifeTime -= dt;
            if (lifeTime <= 0f)
            {
                effect1?.SetActive(true);
                isCalc = false;
                isMoving = true;
                effectWaitTime = TrailEffectInterval;
                lifeTime = SweepTime;
            }
        }
        else if (isMoving) Sweep(dt);
    }

    private void Sweep(float dt)
    {
        lifeTime -= dt;
        var phi = 270f - bounceAngle;
        var rad = phi * MathF.PI / 180f;
        var turn = new Vector3(0f, 0f, phi + 90f);
        if (effect1 != null)
        {
            effect1.Transform.LocalPosition += SweepSpeed * new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f) * dt;
            effect1.Transform.LocalEulerAngles = turn;
        }
        effectWaitTime -= dt;
        if (effectWaitTime <= 0f)
        {
            if (effect1 != null && MainSceneController.Instance?.PlayWorldEffect("fire01", effect1.Transform.Position, turn, false) is { } fire)
            {
                fire.Scale = new Vector3(TrailEffectScale);
                trailFires.Add(fire);
            }
            effectWaitTime = TrailEffectInterval;
        }
        if (lifeTime > 0f) return;
        dangerLine1?.SetActive(false);
        effect1?.SetActive(false);
        foreach (var fire in trailFires) fire.Stop();
        trailFires.Clear();
        MainSceneController.Instance?.RemoveMonster(GameObject);
    }

    public override int CalcAttack(int index) => 1;

    public override Vector2 CalcAttackVel(int index) => Boss4Fire1.ThrowTowardMiddle(Boss4Fire1.HitThrow);

    public override void Draw() { }
    public override void Sleep() { }
    public override void WakeUp() { }
    public override void KeepPosition() { }
}
