using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// The last boss, floating in the sky arena. It moves its object itself (its own velocity and scripted glides), is
/// hurt only by rocks the heroine bats into it, and turns to its second phase at 0 hit points, when the heroine's
/// prayer stage begins. Its attacks are in Boss4Monster.Patterns.cs. Local positions are in the arena frame: the
/// boss's parent sits 600 below the world heights of the fight, and the boss rests at local height 220.
/// </summary>
public sealed partial class Boss4Monster : BossAgent, ISkyBoss, IRecoverableBoss
{
    public const float RestHeight = 220f;
    /// <summary>The heroine's world height minus this is her height in the arena frame.</summary>
    public const float ArenaBase = 600f;
    public const float EntranceTime = 3f;
    /// <summary>The entrance brings it down 20 units in its 3 s.</summary>
    public static readonly Vector3 EntranceVelocity = new(0f, -20f / 3f, 0f);
    public static readonly Vector3 SinkVelocity = new(0f, -10f, 0f);
    public static readonly Vector3 RiseVelocity = new(0f, 20f, 0f);
    public const float HitProtection = 4f;
    public const float Phase2Delay = 4f;
    /// <summary>Into the transition's wait, the screen fades out once this much of it is left.</summary>
    public const float Phase2FadeAt = 2.5f;
    public const int SinkSteps = 120;
    public const float SinkPerStep = 0.1f;
    public const int RemoveSteps = 120;
    public const float RotationKeep = 0.9f;
    public static readonly Vector3 FacingCamera = new(0f, 180f, 0f);
    public static readonly Vector3 RecoverPosition = new(0f, 240f, 0f);
    public static readonly Vector3 EndingPosition = new(0f, 225f, 10f);
    public static readonly Vector2 DashThrow = new(10f, 5f);
    public const float BreakEffectScale = 3f;

    /// <summary>Child names in the prefab: the turning model (with the animator) and the centre the rocks aim at.</summary>
    public const string ModelName = "Model", CenterName = "Center", HitName = "Hit";

    public GameObject? skyboxNormal, skyboxDanger;
    public GameObject? myst;
    public GameObject? rotateTarget;
    public GameObject? dangerLineH, dangerLineH2;
    public GameObject? CenterObj;
    public const int DefaultSeed = 4;

    /// <summary>Seed of the generator behind its choices of attack sides, lanes and targets.</summary>
    public int randomSeed = DefaultSeed;

    private Random random = new(DefaultSeed);
    private Animator? hitAnimator;
    private SpriteRenderer? bodySprite, hitSprite;
    public float attackWait = 2f;
    public float damageWait = 0.1f;
    public float fallingWait;
    public float upWait;
    public bool isDamaging;
    public int deadCtr;
    public int nowPattern;
    public int fireCtr;
    public Vector3 rotDest, rot;
    public float beginFallingTime;
    public Vector3 internalVel;
    public float animWaitTime;
    public float phase2WaitTime;
    public int phase2WaitCtr;
    public float AttackTargetY;
    public bool IsAttackYCalculated;
    public int dashCtr;
    public bool deadMode;

    private static MainSceneController? Scene => MainSceneController.Instance;

    public override void Initialize()
    {
        base.Initialize();
        random = Replays.RunSeeds.Draw(this, randomSeed);
        rotateTarget ??= Transform.Find(ModelName)?.GameObject;
        CenterObj ??= Transform.Find(CenterName)?.GameObject;
        hitAnimator = rotateTarget?.Transform.Find(HitName)?.GameObject.GetComponent<Animator>();
        bodySprite = rotateTarget?.GetComponent<SpriteRenderer>();
        hitSprite = hitAnimator?.GetComponent<SpriteRenderer>();
        rotDest = rot = FacingCamera;
        ApplyRotation();
    }

    /// <summary>Both of its animations (the moves and the hit) stop and go together.</summary>
    protected override float AnimationSpeed
    {
        get => base.AnimationSpeed;
        set
        {
            base.AnimationSpeed = value;
            if (hitAnimator != null) hitAnimator.Speed = value;
        }
    }

    public override Vector3 GetPosition() => CenterObj?.Transform.Position ?? Transform.Position;

    /// <summary>Its sinking runs on even while the game is paused.</summary>
    public override void Proc()
    {
        if (isDead)
        {
            if (IsRunning) Sink();
            return;
        }
        base.Proc();
    }

    protected override void PhysicsStep()
    {
        if (deadMode || player is null) return;
        var dt = StepTime;
        if (player.boss4State != 0) Move(internalVel);
        else if (beginFallingTime > 0f)
        {
            beginFallingTime -= dt;
            Move(EntranceVelocity);
            if (beginFallingTime <= 0f) player.boss4State = 1;
        }

        if (fallingWait > 0f)
        {
            fallingWait -= dt;
            Move(SinkVelocity);
            if (fallingWait <= 0f) Transform.LocalPosition = new Vector3(Transform.Position.X, RestHeight, 0f);
        }
        else if (upWait > 0f)
        {
            upWait -= dt;
            Move(RiseVelocity);
            if (upWait <= 0f)
            {
                PlaySE("Wind");
                animator?.SetTrigger("Attack2_1");
                dashCtr = 3;
                animWaitTime = SkyDashTime;
                SkyDash(aimed: false, first: true);
            }
        }

        if (damageWait > 0f) damageWait -= dt;

        if (phase2WaitTime > 0f) WaitForPhase2(dt);
        else if (player.boss4State == 1) CheckAttack();
    }

    private void Move(Vector3 velocity) => Transform.Position += velocity * StepTime;

    private void WaitForPhase2(float dt)
    {
        phase2WaitTime -= dt;
        if (phase2WaitCtr == 0 && phase2WaitTime <= Phase2FadeAt)
        {
            Scene?.LastBossFadeOut();
            phase2WaitCtr = 1;
        }
        if (phase2WaitTime > 0f) return;
        ShowSky(danger: true);
        Scene?.LastBossFadeIn();
        player?.BossEvent5_1();
        nowPattern = 4;
        attackWait = 3f;
    }

    private void ShowSky(bool danger)
    {
        skyboxNormal?.SetActive(!danger);
        skyboxDanger?.SetActive(danger);
        myst?.SetActive(danger);
    }

    public override void SetDamage(int damage) => HP = Math.Max(0, HP - damage);

    public override void Trigger(TriggerVolume3D collision)
    {
        if (!MainSceneController.IsAvailablePhysics || collision.Tag == "Event" || animator is null || player is not { HP: not 0 }) return;
        if (collision.Tag != "Boss4Attack" || damageWait > 0f) return;
        PlayEffect("Dead", collision.Transform.Position, true);
        PlaySE("Damage");
        collision.Transform.Parent?.GameObject.GetComponent<Boss4Rock>()?.Kill();
        hitAnimator?.SetTrigger("Damage");
        isDamaging = true;
        TakeStrike(1);
        damageWait = HitProtection;
        if (HP != 0) return;
        animator.SetBool("IsPhase2", true);
        animWaitTime = 5f;
        phase2WaitTime = Phase2Delay;
        phase2WaitCtr = 0;
        PlayWorld("bossbreak", GetPosition(), Vector3.Zero, BreakEffectScale);
        PlaySE("Dead");
    }

    /// <summary>Only its dashes hurt her; the fire hurts her by itself.</summary>
    public override int CalcAttack(int index)
    {
        if (!InState("Attack1_2") && !InState("Attack2")) return 0;
        PlaySE("Damage");
        return 1;
    }

    public override Vector2 CalcAttackVel(int index) => Boss4Fire1.ThrowTowardMiddle(DashThrow);

    public void BeginBattle() => beginFallingTime = EntranceTime;

    public void RecoverSky() => ShowSky(danger: false);

    /// <summary>The prayer has struck: it freezes, back at the middle facing her, its attack forgotten.</summary>
    public void Die2()
    {
        deadMode = true;
        animator?.SetTrigger("Reset");
        fallingWait = upWait = 0f;
        attackWait = 1f;
        nowPattern = 0;
        Transform.LocalPosition = EndingPosition;
        HideDangerLines();
        TurnAtOnce(FacingCamera);
        removeCtr = RemoveSteps;
    }

    /// <summary>It dies: it sinks out of the arena and then hands the ending to the heroine.</summary>
    public void Die()
    {
        deadCtr = SinkSteps;
        TurnAtOnce(FacingCamera);
        removeCtr = RemoveSteps;
        animator?.SetBool("Death", true);
        hitAnimator?.SetTrigger("Damage");
        PlaySE("Voice");
        isDead = true;
    }

    private void Sink()
    {
        if (deadCtr >= 1)
        {
            deadCtr--;
            Transform.Position += new Vector3(0f, -SinkPerStep, 0f);
            if (deadCtr != 0 || player is null) return;
            player.boss5State = 2;
            player.BossEvent5_2();
        }
        else if (removeCtr >= 1 && animator?.GetBool("Death") == true && --removeCtr == 0)
        {
            Transform.Position = prevPosition = ParkingPosition;
            Scene?.RemoveMonster(GameObject);
        }
    }

    /// <summary>The heroine continues after losing to it: back above the arena with full hit points, waiting for her.</summary>
    public void Recover()
    {
        Transform.LocalPosition = RecoverPosition;
        isRightDir = false;
        HP = MaxHP;
        isDead = false;
        TurnAtOnce(FacingCamera);
        removeCtr = RemoveSteps;
        foreach (var t in new[] { "Fire1_2", "Fire1_3", "Attack1_1", "Attack1_2", "Attack1_3", "Fire2_1", "Fire2_2", "Fire2_3", "Fire2_4" })
            animator?.ResetTrigger(t);
        animator?.SetTrigger("Reset");
        animator?.SetBool("IsAngry", false);
        animator?.SetBool("IsPhase2", false);
        attackWait = 1f;
        damageWait = 0.1f;
        fallingWait = upWait = beginFallingTime = animWaitTime = phase2WaitTime = AttackTargetY = 0f;
        nowPattern = fireCtr = dashCtr = phase2WaitCtr = 0;
        internalVel = Vector3.Zero;
        IsAttackYCalculated = deadMode = false;
        HideDangerLines();
    }

    private void HideDangerLines()
    {
        dangerLineH?.SetActive(false);
        dangerLineH2?.SetActive(false);
    }

    /// <summary>Called from the animation clips and by the fireballs: 1 the fire's roar, 0 the wind of a throw.</summary>
    public void FireSE(int index)
    {
        if (index == 1) PlaySE("Fire_01");
        else if (index == 0) PlaySE("Wind");
    }

    public override void Draw()
    {
        if (isDead) return;
        rot = calc3DRotation(rot, rotDest, RotationKeep);
        ApplyRotation();
    }

    private void TurnAtOnce(Vector3 euler)
    {
        rotDest = rot = euler;
        ApplyRotation();
    }

    /// <summary>
    /// Shows the turn <see cref="rot"/> on the flat model: facing the camera it stands upright as drawn (facing
    /// left); turned away along a direction in the picture plane it leans that way, mirrored when heading right.
    /// </summary>
    private void ApplyRotation()
    {
        if (rotateTarget is null) return;
        var (angle, mirrored) = PictureTurn(rot);
        rotateTarget.Transform.LocalEulerAngles = new Vector3(0f, 0f, angle);
        if (bodySprite != null) bodySprite.FlipX = mirrored;
        if (hitSprite != null) hitSprite.FlipX = mirrored;
    }

    /// <summary>The in-plane angle and mirroring that show a model turned by <paramref name="euler"/> (facing −z at (0, 180, 0)).</summary>
    public static (float Angle, bool Mirrored) PictureTurn(Vector3 euler)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, EulerMath.FromEulerDegrees(euler));
        var inPlane = new Vector2(forward.X, forward.Y);
        if (inPlane.Length() < MathF.Abs(forward.Z)) return (0f, false);
        var degrees = MathF.Atan2(inPlane.Y, inPlane.X) * 180f / MathF.PI;
        return inPlane.X > 0f ? (degrees, true) : (degrees - 180f, false);
    }

    // Animation-state hooks: each clears the triggers a finished step could have left set.
    public void OnEnterFire1_1() => Reset("Fire1_2", "Fire1_3", "Attack1_1", "Attack1_2", "Attack1_3", "Fire2_1", "Fire2_2", "Fire2_3", "Fire2_4");
    public void OnEnterFire1_2() => Reset("Fire1_1");
    public void OnEnterAttack1_2() => Reset("Attack1_1", "Attack1_2", "Attack1_3");
    public void OnExitAttack1_2() => Reset("Attack1_1", "Attack1_2");
    public void OnEnterFire2_1() => Reset("Fire2_2", "Fire2_3", "Fire2_4");
    public void OnEnterFire2_2() => Reset("Fire2_1");
    public void OnEnterIdle2() => Reset("Attack2_1", "Attack2_2", "Fire3_1", "Fire3_2", "Fire3_3", "Fire3_4");

    public void OnEnterReset()
    {
        Reset(AllTriggers);
        hitAnimator?.ResetTrigger("Damage");
        animator?.SetBool("IsPhase2", false);
        animator?.SetBool("IsAngry", false);
        animator?.SetBool("Death", false);
    }

    /// <summary>The hit shows its own picture over the model's, which waits where it was.</summary>
    public void OnEnterDamage() => ShowHit(true);

    public void OnExitDamage()
    {
        hitAnimator?.ResetTrigger("Damage");
        isDamaging = false;
        ShowHit(false);
    }

    private void ShowHit(bool shown)
    {
        if (bodySprite != null) bodySprite.Visible = !shown;
        if (hitSprite != null) hitSprite.Visible = shown;
    }

    private static readonly string[] AllTriggers =
    [
        "Fire1_1", "Fire1_2", "Fire1_3", "Attack1_1", "Attack1_2", "Attack1_3", "Fire2_1", "Fire2_2", "Fire2_3", "Fire2_4",
        "Attack2_1", "Attack2_2", "Fire3_1", "Fire3_2", "Fire3_3", "Fire3_4", "Reset",
    ];

    private void Reset(params string[] triggers)
    {
        foreach (var t in triggers) animator?.ResetTrigger(t);
    }
}
