using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// A rock the last boss tosses into the arena. It never hurts the heroine; struck hard enough, it flies off and
/// homes onto the boss, which it hurts through its "Boss4Attack" part. While the player aims, a launch that would
/// strike it draws the path it would then take.
/// </summary>
public sealed class Boss4Rock : IAgent, ICollisionHandler2D
{
    public const float TossSpeed = 20f;
    public const float Gravity = 9.8f;
    public const float TossLifeTime = 6f;
    /// <summary>A strike (normal plus tangent impulse) this strong or stronger bats the rock.</summary>
    public const float BatStrength = 3f;
    public const float BattedSpeed = 30f;
    public const float BattedLifeTime = 1.5f;
    /// <summary>Each step the flight keeps this much of itself and turns the rest toward the target.</summary>
    public const float HomingKeep = 0.9f;
    /// <summary>Closer than this to its target, it stops turning and flies straight on.</summary>
    public const float StraightDistance = 2f;
    public const int PredictedSteps = 31;
    public const string TrailName = "Trail";
    /// <summary>The tumble of a batted rock, in degrees per step.</summary>
    public static readonly Vector3 Tumble = new(10f, 2f, 3f);

    private Vector3 prevPosition;
    private float prevRot;
    public float lifeTime = TossLifeTime;
    private Rigidbody2D? rigidBody;
    public bool isCalculated;
    public bool isFired;
    public LineRenderer? trail;
    public Vector3 vel;
    public Vector3 target;
    public bool goStraight;

    public override void Initialize()
    {
        prevPosition = Transform.Position;
        rigidBody = GetComponent<Rigidbody2D>();
        trail ??= Transform.Find(TrailName)?.GameObject.GetComponent<LineRenderer>();
        vel = new Vector3(0f, TossSpeed, 0f);
    }

    private float StepTime => Runtime.Time.FixedDeltaTime;

    public override void Proc()
    {
        if (MainSceneController.IsGamePause) return;
        if (!MainSceneController.IsAvailablePhysics)
        {
            KeepPosition();
            return;
        }
        var dt = StepTime;
        if (!isFired) vel -= new Vector3(0f, Gravity, 0f) * dt;
        else
        {
            vel = Home(vel, Transform.Position, target, ref goStraight);
            Transform.LocalRotation *= EulerMath.FromEulerDegrees(Tumble);
        }
        Transform.Position += vel * dt;
        lifeTime -= dt;
        if (lifeTime <= 0f) MainSceneController.Instance?.RemoveMonster(GameObject);
        // Its body is carried by the object, so the place and turn are all it needs to be held by while aiming.
        prevPosition = Transform.Position;
        prevRot = Transform.EulerAngles.Z;
    }

    /// <summary>One step of the batted flight: turns toward <paramref name="to"/> until it comes close, then flies on straight.</summary>
    public static Vector3 Home(Vector3 velocity, Vector3 at, Vector3 to, ref bool straight)
    {
        var d = to - at;
        if (d.Length() > StraightDistance && !straight) return HomingKeep * velocity + (1f - HomingKeep) * BattedSpeed * Vector3.Normalize(d);
        straight = true;
        return velocity;
    }

    /// <summary>Away from the heroine, up and away from the camera.</summary>
    public static Vector3 BatVelocity(float heroineDx) => BattedSpeed * new Vector3(heroineDx > 0f ? -1f : 1f, 1f, 0.25f);

    public void OnCollisionEnter2D(Collision2D collision) => Struck(collision);
    public void OnCollisionStay2D(Collision2D collision) => Struck(collision);

    private void Struck(Collision2D collision)
    {
        var other = collision.OtherObject;
        var dx = other.Transform.Position.X - Transform.Position.X;
        var strength = collision.Contacts.Count > 0 ? MathF.Abs(collision.Contacts[0].NormalImpulse) + MathF.Abs(collision.Contacts[0].TangentImpulse) : 0f;
        if (MainSceneController.IsAvailablePhysics && other.Tag == "Player" && !isFired)
        {
            if (strength >= BatStrength) Bat(dx);
            else ClearTrail();
        }
        else if (!MainSceneController.IsAvailablePhysics && other.Tag == "PlayerOther" && !isFired && !isCalculated)
        {
            if (strength >= BatStrength) Predict(dx);
            else ClearTrail();
        }
    }

    private static Vector3 BossCentre => MainSceneController.Instance?.player?.boss4?.GetPosition() ?? Vector3.Zero;

    /// <summary>Struck hard by the heroine: it flies off toward the boss's centre.</summary>
    public void Bat(float heroineDx)
    {
        isFired = true;
        vel = BatVelocity(heroineDx);
        target = BossCentre;
        lifeTime = BattedLifeTime;
    }

    /// <summary>Draws the flight a strike from the aimed launch would give it.</summary>
    public void Predict(float heroineDx)
    {
        var p = Transform.Position;
        var v = BatVelocity(heroineDx);
        var to = BossCentre;
        var straight = false;
        var points = new List<Vector3>(PredictedSteps);
        for (var i = 0; i < PredictedSteps; i++)
        {
            v = Home(v, p, to, ref straight);
            p += v * StepTime;
            points.Add(p);
        }
        if (trail != null) trail.Positions = points;
        isCalculated = true;
    }

    private void ClearTrail()
    {
        if (trail != null) trail.Positions = new List<Vector3>();
    }

    public override void RefreshCalc()
    {
        ClearTrail();
        isCalculated = false;
    }

    public void Kill() => lifeTime = 0f;

    public override void Sleep() => rigidBody?.Sleep();
    public override void WakeUp() => rigidBody?.WakeUp();

    public override void KeepPosition()
    {
        if (MainSceneController.IsAvailablePhysics) return;
        Transform.Position = prevPosition;
        Transform.EulerAngles = Transform.EulerAngles with { Z = prevRot };
        if (rigidBody != null) rigidBody.Position = new Vector2(prevPosition.X, prevPosition.Y);
    }

    public override int CalcAttack(int index) => 0;
    public override Vector2 CalcAttackVel(int index) => Vector2.Zero;

    public override void Draw() { }
}
