using System.Numerics;

namespace Game.MainScene;

/// <summary>
/// The second boss's attack. Early in "Attack" it marks its lanes, one a step, each with a danger area and an arm
/// waiting out of sight at its end; from <see cref="StrikeStart"/> on the arms sweep them, one a step, columns
/// upward and rows leftward; a second after the last strike they withdraw, columns down and rows to the right.
/// </summary>
public sealed partial class Boss2Monster
{
    /// <summary>Normalised times of "Attack" where the marking begins and the strikes begin.</summary>
    public const float SetUpStart = 0.1f, StrikeStart = 0.6f;
    /// <summary>The attack's step counter: marking runs from 0, striking from this, and this means done.</summary>
    public const int StrikeCtr = 10, DoneCtr = 20;
    /// <summary>An arm waits this far below a column, or this far right of a row, before it strikes.</summary>
    public const float ArmStartDepth = -30f, ArmStartX = 30f;
    /// <summary>The arm's picture sits this much off its origin, across its length.</summary>
    public const float ArmOffset = 0.125f;
    /// <summary>While a column is marked the aim looks this far down it; while a row is marked, this far to its right.</summary>
    public const float ColumnMarkAimY = -5f, RowMarkAimX = 6f;
    public const float AimPointEase = 0.1f;
    /// <summary>The arms stay out this long after the last strike.</summary>
    public const float ArmsOutTime = 1f;

    internal Vector2 targetPosDest, targetPos;
    internal int attackCtr;
    internal int attackMode;
    internal List<float> attackPos = new();
    internal float attackEndTime;

    private void StartAttack()
    {
        attackMode = Boss2Lanes.ModeFor(HP);
        animator?.SetTrigger("Attack");
        var heroine = player is null ? Vector2.Zero : new Vector2(player.GetPosition().X, player.GetPosition().Y);
        attackPos = Boss2Lanes.Draw(attackMode, Transform.LocalPosition.X, GetPosition().Y, heroine, random);
        if (Boss2Lanes.Steps(attackMode).Count > 0) attackWait = WaitAfterAttack;
        targetPosDest = targetPos = Vector2.Zero;
        attackCtr = 0;
    }

    /// <summary>One action of the attack per step, then the aim point eases toward where the attack looks.</summary>
    private void RunAttack()
    {
        var t = animator?.NormalizedTime ?? 0f;
        var steps = Boss2Lanes.Steps(attackMode);
        if (t >= SetUpStart && t < StrikeStart && attackCtr < steps.Count) SetUpStep(steps);
        else if (t >= StrikeStart && attackCtr >= StrikeCtr && attackCtr - StrikeCtr < steps.Count) StrikeStep(steps);
        targetPos = Vector2.Lerp(targetPos, targetPosDest, AimPointEase);
        if (aimTarget != null) aimTarget.LocalPosition = new Vector3(targetPos, 0f);
    }

    private void SetUpStep(IReadOnlyList<Boss2Lanes.Step> steps)
    {
        var step = steps[attackCtr];
        attackCtr = attackCtr + 1 < steps.Count ? attackCtr + 1 : StrikeCtr;
        if (step.IsPause) return;
        var at = attackPos[step.Arm];
        var area = dangerAreas[step.Arm];
        var arm = arms[step.Arm].Transform;
        if (step.Lane == Boss2Lanes.Kind.Column)
        {
            targetPosDest = new Vector2(at, ColumnMarkAimY);
            area.LocalPosition = area.LocalPosition with { X = at, Y = 0f };
            arm.LocalPosition = arm.LocalPosition with { X = at + ArmOffset, Y = ArmStartDepth };
        }
        else
        {
            targetPosDest = new Vector2(RowMarkAimX, at);
            area.LocalPosition = area.LocalPosition with { X = 0f, Y = at };
            area.LocalEulerAngles = Vector3.Zero;
            arm.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            arm.LocalPosition = arm.LocalPosition with { X = ArmStartX, Y = at + ArmOffset };
        }
        PlaySE("DamageArea");
    }

    private void StrikeStep(IReadOnlyList<Boss2Lanes.Step> steps)
    {
        var index = attackCtr - StrikeCtr;
        if (index == 0) PlayVoice("Voice_Attack");
        var step = steps[index];
        var last = index + 1 == steps.Count;
        attackCtr = last ? DoneCtr : attackCtr + 1;
        if (last) attackEndTime = ArmsOutTime;
        if (step.IsPause) return;
        var area = dangerAreas[step.Arm];
        if (step.Lane == Boss2Lanes.Kind.Row) area.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        area.LocalPosition = area.LocalPosition with { X = Boss2Arm.OutOfSight };
        arms[step.Arm].Move(step.Lane == Boss2Lanes.Kind.Column ? Boss2Arm.DIR.UP : Boss2Arm.DIR.LEFT, reset: false);
        if (step.StrikeAimX is { } x) targetPosDest.X = x;
        if (step.StrikeAimY is { } y) targetPosDest.Y = y;
        PlaySE("Swing_01");
    }

    /// <summary>A second after the last strike the arms of the attack withdraw, columns down and rows to the right, and park.</summary>
    private void CountArmsOut()
    {
        if (attackEndTime <= 0f) return;
        attackEndTime -= StepTime;
        if (attackEndTime > 0f) return;
        foreach (var step in Boss2Lanes.Steps(attackMode))
            if (!step.IsPause)
                arms[step.Arm].Move(step.Lane == Boss2Lanes.Kind.Column ? Boss2Arm.DIR.DOWN : Boss2Arm.DIR.RIGHT, reset: true);
    }

    /// <summary>Hook: every update in "Wait", the face aim comes up to half.</summary>
    public void OnStayWait()
    {
        faceIK.Weight = nowAim;
        attackIK.Weight = 0f;
        destAim = WaitAim;
    }

    /// <summary>Hook: every update in "Attack", the attack aim swells to its middle and fades to its end.</summary>
    public void OnStayAttack()
    {
        faceIK.Weight = nowAim;
        var t = animator?.NormalizedTime ?? 0f;
        attackIK.Weight = Math.Clamp(MathF.Sqrt(MathF.Max(0f, 1f - 2f * MathF.Abs(t - 0.5f))), 0f, 1f);
        destAim = 0f;
    }

    /// <summary>Hook: leaving "Attack", the next timeout in "Wait" hides it, and the markers go out of sight.</summary>
    public void OnLeaveAttack()
    {
        animator?.ResetTrigger("Attack");
        isAttackFinished = true;
        foreach (var area in dangerAreas) area.LocalPosition = area.LocalPosition with { X = Boss2Arm.OutOfSight };
    }
}
