using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// The second boss: a flower that spends the fight hiding and showing itself. Hidden it is shrunk to nothing (and,
/// at 4 hit points or fewer, drifts from side to side); it shows itself in a burst of leaves, waits a moment and
/// attacks with its four arms (<see cref="Boss2Arm"/>), which sweep lanes first marked by danger areas. Only a fast
/// dive onto it while it shows takes a hit point, and every hit makes it vanish at once. The fewer hit points it has
/// left, the more lanes an attack sweeps and the sooner it comes back. At none left it plays a three-second death and
/// hands the fight back to the heroine.
/// </summary>
public sealed partial class Boss2Monster : BossAgent, IRecoverableBoss
{
    /// <summary>It notices her only while she is less than this far below it…</summary>
    public const float Reach = 4f;
    /// <summary>…and at most this far above.</summary>
    public const float Sight = 20f;
    public const float FirstHideWait = 2f;
    /// <summary>How long it waits after showing itself before it attacks, while it has more than <see cref="SlowHP"/> hit points (else none).</summary>
    public const float WaitBeforeAttack = 1f;
    public const int SlowHP = 3;
    /// <summary>After an attack it waits this long before hiding.</summary>
    public const float WaitAfterAttack = 0.5f;
    /// <summary>Hidden it stays this long, or the short time below <see cref="SlowHP"/> hit points, each less three steps.</summary>
    public const float LongHide = 2f, ShortHide = 1f;
    public const int HideStepsShorter = 3;
    /// <summary>The first appearance skips its rise once it is below this many hit points.</summary>
    public const int SkipRiseBelowHP = 4;
    /// <summary>Hidden with at most this many hit points, it drifts this far a step, turning at ±<see cref="DriftLimit"/>.</summary>
    public const int DriftHP = 4;
    public const float DriftStep = 0.25f, DriftLimit = 5f;
    /// <summary>Shown, hidden, and the size below which it counts as gone (no leaves when it hides from there).</summary>
    public const float ShownScale = 1.1f, HiddenScale = 0.01f, GoneScale = 0.1f;
    public const float ScaleEase = 0.05f, AimEase = 0.05f;
    public const float WaitAim = 0.5f;
    /// <summary>The lean of the face aim and of the attack aim at full weight, in degrees.</summary>
    public const float FaceLean = 10f, AttackLean = 25f;
    public const float RecoverX = 3f;
    public const float RecoverAttackWait = 1f;
    /// <summary>Half the picture's height at scale 1: the origin is its middle at full size, its base stays on the floor.</summary>
    public const float PictureHalfHeight = 2.5f;

    /// <summary>The flower picture; its scale is the shown size.</summary>
    internal Transform? chara;
    /// <summary>The point it looks and strikes toward; its local position is <see cref="targetPos"/>.</summary>
    internal Transform? aimTarget;
    internal readonly Boss2AimSolver faceIK = new(FaceLean), attackIK = new(AttackLean);
    public const int LaneCount = 4;
    /// <summary>Lane markers 0 … 3 and arms 0 … 3, in the boss's own frame.</summary>
    internal readonly List<Transform> dangerAreas = new();
    internal readonly List<Boss2Arm> arms = new();
    /// <summary>The solid body shape: there while it shows itself, gone while hidden.</summary>
    private Collider2D? capsule;

    public const int DefaultSeed = 2;
    /// <summary>Seed of its lane draws, so a fight repeats.</summary>
    public int randomSeed = DefaultSeed;
    private Random random = new(DefaultSeed);

    internal float attackWait = 2f;
    internal float hideWait = FirstHideWait;
    internal bool isDamaging;
    internal int deadCtr;
    internal float destScale, nowScale;
    internal float destAim, nowAim;
    internal bool isAttackFinished;
    internal bool leafView;
    internal bool moveLeft = true;

    public override void Initialize()
    {
        base.Initialize();
        destScale = nowScale = HiddenScale;
        chara = Transform.Find("Chara");
        aimTarget = Transform.Find("AimTarget");
        // Each of the four lanes has its own marker and arm, copies of one prefab each.
        for (var i = 0; i < LaneCount; i++)
        {
            dangerAreas.Add(Part("Agent/Boss2DangerArea", "DangerArea" + i).Transform);
            arms.Add(Part("Agent/Boss2Arm", "Arm" + i).GetComponent<Boss2Arm>()!);
        }
        capsule = GetComponent<Collider2D>();
        random = Replays.RunSeeds.Draw(this, randomSeed);
    }

    private GameObject Part(string prefab, string name)
    {
        var part = Runtime.InstantiatePrefab(prefab, Transform);
        part.Name = name;
        return part;
    }

    /// <summary>The death runs on through pauses and aiming; everything else keeps the shared boss step.</summary>
    public override void Proc()
    {
        if (IsRunning && isDead)
        {
            CountDeath();
            return;
        }
        base.Proc();
    }

    protected override void PhysicsStep()
    {
        CheckAttack();
        if (InState("Hide") && HP <= DriftHP) Drift();
        if (InState("Attack")) RunAttack();
        CountArmsOut();
        nowScale = float.Lerp(nowScale, destScale, ScaleEase);
        nowAim = float.Lerp(nowAim, destAim, AimEase);
    }

    /// <summary>
    /// The hide-and-show cycle, frozen while she is too far below or above: hidden until its wait runs out, then it
    /// shows itself (leaves burst once it is rising, or at once when it skips the rise), then it waits and attacks,
    /// and after the attack it waits and hides again.
    /// </summary>
    public void CheckAttack()
    {
        var d = ToPlayer;
        if (d.Y <= -Reach || d.Y > Sight) return;
        if (InState("Hide") && hideWait > 0f) hideWait -= StepTime;
        if (InState("Hide") && hideWait <= 0f) Appear();
        if ((InState("Appear") || HP <= SlowHP) && leafView)
        {
            LeafBurst();
            leafView = false;
        }
        if (!InState("Wait")) return;
        if (attackWait > 0f) attackWait -= StepTime;
        if (attackWait > 0f) return;
        if (isAttackFinished) Hide();
        else StartAttack();
    }

    private void Appear()
    {
        animator?.SetBool("IsAppearSkip", HP < SkipRiseBelowHP);
        animator?.SetBool("IsAppear", true);
        animator?.ResetTrigger("Attack");
        PlayVoice("Voice_Laugh");
        ShowBody(true);
        isDamaging = false;
        leafView = true;
        destScale = ShownScale;
        attackWait = HP > SlowHP ? WaitBeforeAttack : 0f;
    }

    private void Hide()
    {
        animator?.SetBool("IsAppear", false);
        Vanish();
        attackWait = WaitBeforeAttack;
        hideWait = (HP < SlowHP ? ShortHide : LongHide) - HideStepsShorter * StepTime;
        isAttackFinished = false;
    }

    /// <summary>Shrinks away at once, in leaves unless it is already gone; the animation goes on.</summary>
    private void Vanish()
    {
        ShowBody(false);
        if (destScale > GoneScale) LeafBurst();
        destScale = HiddenScale;
    }

    private void ShowBody(bool shown)
    {
        if (capsule != null) capsule.Enabled = shown;
    }

    private void LeafBurst()
    {
        PlaySE("Leaf");
        // The leaves hold still while the player aims, as the boss does.
        MainSceneController.Instance?.PlayWorldEffect("leaves01", GetPosition(), Vector3.Zero, true);
    }

    private void Drift()
    {
        var x = Transform.Position.X;
        if (x <= -DriftLimit) moveLeft = false;
        else if (x >= DriftLimit) moveLeft = true;
        Transform.Position += new Vector3(moveLeft ? -DriftStep : DriftStep, 0f, 0f);
    }

    public override void Draw()
    {
        if (!IsRunning || isDead) return;
        CountHitEffectTime();
        if (chara is null) return;
        chara.LocalScale = new Vector3(nowScale);
        var target = aimTarget is null ? Vector2.Zero : new Vector2(aimTarget.LocalPosition.X, aimTarget.LocalPosition.Y);
        var lean = faceIK.Lean(target) + attackIK.Lean(target);
        // The picture grows out of the floor and bends about its base.
        var baseToMiddle = PictureHalfHeight * nowScale;
        var radians = lean * MathF.PI / 180f;
        chara.LocalPosition = new Vector3(-MathF.Sin(radians) * baseToMiddle, MathF.Cos(radians) * baseToMiddle - PictureHalfHeight * ShownScale, chara.LocalPosition.Z);
        chara.LocalEulerAngles = new Vector3(0f, 0f, lean);
    }

    /// <summary>After her continue: hidden again at x = 3 with full hit points, showing itself after the first hide's wait.</summary>
    public void Recover()
    {
        Transform.Position = Transform.Position with { X = RecoverX };
        isRightDir = false;
        HP = MaxHP;
        isDead = false;
        animator?.SetBool("IsAppear", false);
        ShowBody(false);
        destScale = HiddenScale;
        attackWait = RecoverAttackWait;
        hideWait = FirstHideWait;
        isAttackFinished = false;
        moveLeft = true;
    }
}
