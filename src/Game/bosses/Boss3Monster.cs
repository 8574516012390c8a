using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// The third boss, a swordsman in the ice arena. It runs a cycle of eight steps: it warns, slides along the floor
/// into the far wall, turns and swings its great sword, then the same toward the other side; while it waits it cuts
/// at a heroine who comes too close. The fewer hit points it has, the quicker the cycle and the more icicles hang
/// over the arena and drop lane by lane; every great swing shakes a block of ice loose from the ceiling. Only a block
/// of ice that strikes it while it neither slides nor swings hurts it. At none left it plays a three-second death
/// and hands the fight back to the heroine.
/// </summary>
/// <remarks>
/// Its body shape lies on the heroine's physics layer, so only the separate <see cref="playerCollision"/> blocks
/// her: that one is switched off while she is thrown, and the body still meets the floor, the walls and the ice.
/// </remarks>
public sealed partial class Boss3Monster : BossAgent, IRecoverableBoss, IScriptedAttack
{
    /// <summary>She is ignored while this far below it or more…</summary>
    public const float ReachBelow = 4f;
    /// <summary>…or more than this far above it.</summary>
    public const float ReachAbove = 20f;
    /// <summary>Closer than this on both axes while it waits, and it cuts at her.</summary>
    public const float CutRange = 2f;
    /// <summary>Every cut puts the cycle off by this.</summary>
    public const float CutDelay = 1f;
    public const float SlideSpeed = 30f;
    /// <summary>Below this many hit points the cycle runs fast.</summary>
    public const int FastBelowHP = 3;
    public const float WaitAfterSlide = 0.5f;
    /// <summary>After its damage animation the next cycle step waits this much longer.</summary>
    public const float WaitAfterDamage = 2f;
    public const float WaitAfterRecover = 4f;
    public const float RecoverX = 12f;
    /// <summary>The sword's effect follows the start of a cut or swing by this.</summary>
    public const float SwordEffectDelay = 0.2f;
    /// <summary>The cut and the great swing hurt from this far into their animations.</summary>
    public const float SwordHurtsFrom = 0.5f;
    public const float ShakeTime = 0.5f;
    /// <summary>Her dive must be at least this fast to bounce her off it.</summary>
    public const float DiveSpeed = 8f;
    public const float BounceY = 8f;
    /// <summary>Share of the remaining turn of the picture kept each frame.</summary>
    public const float RotationEase = 0.9f;
    /// <summary>Picture yaw facing −x (the atlas faces left) and facing +x.</summary>
    public const float YawLeft = 0f, YawRight = 180f;
    /// <summary>It turns in from edge-on when it first appears.</summary>
    public const float FirstYaw = -90f;
    public static readonly Vector2 SlideThrow = new(10f, 10f);
    public static readonly Vector2 SwordThrow = new(10f, 5f);
    public const float EffectScale = 2f;
    public const float CutEffectScale = 1.5f;

    /// <summary>Entry 0 marks the floor before a slide; entries 1 to 6 mark the icicle lanes (set in the level).</summary>
    public List<GameObject> dangerLines = new();
    /// <summary>The solid shape that keeps the heroine out of it; its child "PlayerCollision" unless the level names another.</summary>
    public Collider2D? playerCollision;
    private bool? playerCollisionRequest;
    /// <summary>Seed of the draws that shift the icicle lanes.</summary>
    public int randomSeed = 3;

    public float attackWait = 2f;
    private Vector2 moveForceVel;
    private bool moveForce;
    private bool isDamaging;
    public int deadCtr;
    private float delayCallWait;
    private Action? delayCall;
    public int nowPattern;
    private Vector3 rotDest;
    private Vector3 rot;
    private Random _random = new(3);

    /// <summary>A slide is under way.</summary>
    public bool IsSliding => moveForce;
    /// <summary>It has been hit and its damage animation has not ended yet: the cycle stands still.</summary>
    public bool IsDamaging => isDamaging;
    /// <summary>Its solid shape keeps the heroine out.</summary>
    public bool BlocksHeroine => playerCollision is { Enabled: true };

    private bool Fast => HP < FastBelowHP;

    public override void Initialize()
    {
        base.Initialize();
        playerCollision ??= Transform.Find("PlayerCollision")?.GameObject.GetComponent<Collider2D>();
        _random = Replays.RunSeeds.Draw(this, randomSeed);
        rotDest.Y = rot.Y = FirstYaw;
        MirrorAreas();
    }

    public override void Proc()
    {
        if (IsRunning) ApplyPlayerCollision();
        base.Proc();
    }

    protected override void PhysicsStep()
    {
        if (isDead)
        {
            CountDeath();
            return;
        }
        CheckAttack();
        if (moveForce) Velocity = moveForceVel;
        if (delayCallWait <= 0f) return;
        delayCallWait -= StepTime;
        if (delayCallWait < 0f) delayCall?.Invoke();
    }

    /// <summary>The cycle, the close cut and the falling ice, every step while it lives and she is near its height.</summary>
    public void CheckAttack()
    {
        var d = ToPlayer;
        if (d.Y <= -ReachBelow || d.Y > ReachAbove || isDamaging) return;
        if (attackWait <= 0f) RunCycleStep();
        if (InState("Wait") && attackWait > 0f && MathF.Abs(d.X) < CutRange && MathF.Abs(d.Y) < CutRange)
        {
            attackWait += CutDelay;
            animator?.SetTrigger("Attack1");
            return;
        }
        CountIce();
        if (attackWait > 0f) attackWait -= StepTime;
    }

    // Per step of each half of the cycle (warn, slide, turn, great swing): the wait before the next, normal and fast.
    private static readonly float[] NormalWaits = [2f, 0.5f, 0.5f, 6f];
    private static readonly float[] FastWaits = [0.5f, 0.1f, 0.1f, 4f];

    /// <summary>
    /// Steps 0–3 slide toward −x and swing toward +x, steps 4–7 the mirror image. The turn after a slide waits, with
    /// the wait run out, until the slide has ended at the wall.
    /// </summary>
    private void RunCycleStep()
    {
        var half = nowPattern % 4;
        var towardMinusX = nowPattern < 4;
        switch (half)
        {
            case 0:
                Warn(right: !towardMinusX);
                break;
            case 1:
                StartSlide();
                break;
            case 2:
                if (moveForce) return;
                Face(towardMinusX);
                if (HP <= 4) GenerateIceAttack(0);
                break;
            case 3:
                Face(towardMinusX);
                animator?.SetTrigger("Attack2");
                DropIceAfterSwing();
                break;
        }
        attackWait = (Fast ? FastWaits : NormalWaits)[half];
        nowPattern = (nowPattern + 1) % 8;
    }

    private void Warn(bool right)
    {
        Face(right);
        animator?.SetBool("IsMoving", true);
        SetDangerLine(0, true);
        PlaySE("DamageArea");
        if (HP <= 3) GenerateIceAttack(1);
    }

    private void StartSlide()
    {
        moveForce = true;
        moveForceVel = new Vector2(SlideSpeed * Facing, 0f);
        Velocity = moveForceVel;
        SetDangerLine(0, false);
        if (HP <= 3)
        {
            Shake();
            DropIcicles();
        }
        PlaySE("Swing3");
        var sign = MathF.Sign(moveForceVel.X);
        PlayWorld("move04", GetPosition() + Vector3.UnitX * Facing, new Vector3(0f, 90f - sign * 90f, 0f), EffectScale);
    }

    /// <summary>Turns to face +x (<paramref name="right"/>) or −x; its attack and damage areas move to the side it faces at once.</summary>
    private void Face(bool right)
    {
        if (right == isRightDir) return;
        isRightDir = right;
        MirrorAreas();
    }

    /// <summary>The areas are laid out facing −x, as the picture is drawn; facing +x they are mirrored and built again.</summary>
    private void MirrorAreas()
    {
        foreach (var area in new Component?[] { GetComponentInChildren<MonsterAttack>(), GetComponentInChildren<MonsterDamage>() })
        {
            if (area is null) continue;
            area.Transform.LocalScale = new Vector3(isRightDir ? -1f : 1f, 1f, 1f);
            foreach (var shape in area.GameObject.GetComponentsInChildren<Collider2D>()) shape.Rebuild();
        }
    }

    private static void Shake()
    {
        if (MainSceneController.Instance is { } scene) scene.shakeTime = ShakeTime;
    }

    private void SetDangerLine(int index, bool shown)
    {
        if (index < dangerLines.Count) dangerLines[index].SetActive(shown);
    }

    /// <summary>
    /// Asked for inside contact callbacks, while the physics world is still handing out the step's contacts; the
    /// shape changes at the boss's next step, before the world steps again.
    /// </summary>
    private void SetPlayerCollision(bool on) => playerCollisionRequest = on;

    private void ApplyPlayerCollision()
    {
        if (playerCollisionRequest is { } on && playerCollision != null) playerCollision.Enabled = on;
        playerCollisionRequest = null;
    }

    /// <summary>Entering the quick cut: its effect follows shortly.</summary>
    public void OnEnterAttack1()
    {
        animator?.ResetTrigger("Attack1");
        DelaySwordEffect(QuickCutEffect);
    }

    public void OnLeaveAttack1() => SetPlayerCollision(true);

    /// <summary>Entering the great swing: its effect follows shortly.</summary>
    public void OnEnterAttack2()
    {
        SetPlayerCollision(true);
        animator?.ResetTrigger("Attack2");
        DelaySwordEffect(GreatSwingEffect);
    }

    /// <summary>The great swing strikes the ground.</summary>
    public void OnEnterAttack2End() => Shake();

    /// <summary>The damage animation has ended: the cycle goes on, a little later.</summary>
    public void OnLeaveDamage2()
    {
        if (isDamaging)
        {
            isDamaging = false;
            attackWait += WaitAfterDamage;
        }
        animator?.ResetTrigger("DamageTrigger");
    }

    /// <summary>
    /// The delay counts in its own physics steps, which do not run during a story event: a cut made there (the
    /// scripted one) shows its effect at once rather than after the story has ended.
    /// </summary>
    private void DelaySwordEffect(Action effect)
    {
        if (MainSceneController.Instance?.eventController is { IsEventMode: true })
        {
            delayCallWait = 0f;
            effect();
            return;
        }
        delayCallWait = SwordEffectDelay;
        delayCall = effect;
    }

    private void QuickCutEffect()
    {
        PlaySE("Swing1");
        PlayWorld("sword_attack2", GetPosition() + Vector3.UnitX * Facing, new Vector3(-90f, isRightDir ? 0f : 180f, 0f), CutEffectScale);
    }

    private void GreatSwingEffect()
    {
        PlaySE("Swing2");
        PlayWorld("sword_attack2", GetPosition() + Vector3.UnitX * Facing, new Vector3(0f, isRightDir ? 0f : 180f, 0f), EffectScale);
    }

    /// <summary>The story's scripted cut at the heroine, who is knocked back by it.</summary>
    public void EventAttack1()
    {
        PlaySE("Swing1");
        animator?.SetTrigger("Attack1");
        player?.EventBack();
    }

    public override void Draw()
    {
        if (!IsRunning || isDead) return;
        CountHitEffectTime();
        rotDest.Y = isRightDir ? YawRight : YawLeft;
        rot = calc3DRotation(rot, rotDest, RotationEase);
        // The picture turns, not the body: the body's rotation belongs to the physics.
        if (animator != null) animator.Transform.LocalEulerAngles = rot;
    }

    /// <summary>After her continue: back at the right wall with full hit points, the cycle from its start 4 s later, the arena cleared.</summary>
    public void Recover()
    {
        var p = Transform.Position;
        Transform.Position = p with { X = RecoverX };
        if (rigidBody != null) rigidBody.Position = new Vector2(RecoverX, p.Y);
        Face(false);
        HP = MaxHP;
        isDead = false;
        attackWait = WaitAfterRecover;
        nowPattern = 0;
        // A slide under way when she lost would push on at the wall through the new start.
        moveForce = false;
        Velocity = Vector2.Zero;
        animator?.SetBool("IsMoving", false);
        SetPlayerCollision(true);
        ClearArena();
    }

    /// <summary>Lane marks hidden, the volley forgotten, the block of ice gone, the ice countdown stopped.</summary>
    private void ClearArena()
    {
        for (var k = 0; k < dangerLines.Count; k++) SetDangerLine(k, false);
        iceAttack.Clear();
        RemoveIce();
        iceCtr = 0;
    }
}
