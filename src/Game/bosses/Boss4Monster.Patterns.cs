using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// The last boss's attacks, run from its physics step while the fight is on: one runner gives every attack state
/// its timed step (how it drifts, what it does on the way, what ends it), the fire rain counts down beside it, and
/// the idle states choose the next attack. Every choice left to chance comes from the boss's seeded generator.
/// </summary>
public sealed partial class Boss4Monster
{
    /// <summary>Where fire leaves the boss, from its position.</summary>
    public static readonly Vector3 HandOffset = new(0.1f, 5f, -2f);
    /// <summary>World height of the arena floor line the volley aims at.</summary>
    public const float VolleyFloor = 820f;
    /// <summary>A volley fireball's arc bulges up 20 to 40; its path shows 0.8 to 1.3 s.</summary>
    public const float VolleyBulge = 20f, VolleyBulgeSpread = 20f;
    public const float VolleyShowTime = 0.8f, VolleyShowSpread = 0.5f;
    /// <summary>World height (plus up to 2) where a rock is tossed from.</summary>
    public const float RockTossHeight = 810f, RockTossSpread = 2f;
    public const float SideDashLane = 224f;
    public const float LaneSpread = 8f;
    public const float SideDashStart = 30f;
    public const float SkyDashTime = 2f;
    public const float SkyDashSpeed = 100f;
    /// <summary>
    /// The warnings lie in the plane the boss dashes in and draw over it by their sorting order; nearer the camera,
    /// perspective would show them off the lanes they warn of.
    /// </summary>
    public const float WarningDepth = 0f;
    /// <summary>Where a dash sequence ends: above the rest height, sinking back to it.</summary>
    public static readonly Vector3 DashEndPosition = new(0f, 250f, 0f);
    public const float DashSettleTime = 3f;
    public const float ShakeTime = 0.5f;
    public const int RainShakeAt = 130;

    /// <summary>One attack state's step: how fast it backs away (+z) or comes back (−z), what it does every step, what it does when its time is up.</summary>
    private sealed record AttackStep(Func<Boss4Monster, float> Drift, Action<Boss4Monster>? During, Action<Boss4Monster> WhenDone);

    private static float Still(Boss4Monster b) => 0f;
    /// <summary>The fire wind-ups and returns are quicker once it is down to 3 hit points.</summary>
    private float FireDrift => HP > 3 ? 5f : 10f;
    private bool Angry => HP <= 3 && animator?.GetBool("IsAngry") == true;

    private static readonly Dictionary<string, AttackStep> AttackSteps = new()
    {
        ["Fire1_1"] = new(b => b.FireDrift, null, b => b.EndVolleyWindUp()),
        ["Fire1_3"] = new(b => -b.FireDrift, null, b => b.ComeBack("Fire1_3", 2f)),
        ["Attack1_Right"] = new(Still, b => b.WarnSideDash(), b => b.FirstSideDash()),
        ["Attack1_Left"] = new(Still, b => b.WarnSideDash(), b => b.FirstSideDash()),
        ["Attack1_2"] = new(Still, b => b.HideSideDashWarning(), b => b.NextSideDash()),
        ["Fire2_1"] = new(b => b.FireDrift, null, b => b.StartRain("Fire2_2", 8f)),
        ["Fire2_3"] = new(Still, null, b => b.EndRain()),
        ["Fire2_4"] = new(b => b.Angry ? -10f : -5f, null, b => b.ComeBack("Fire2_4", 2f)),
        ["Attack2"] = new(Still, b => b.HideSkyDashWarning(), b => b.NextSkyDash()),
        ["Fire3_1"] = new(_ => 10f, null, b => b.StartRain("Fire3_2", 5f)),
        ["Fire3_3"] = new(Still, null, b => b.EndPhase2Rain()),
        ["Fire3_4"] = new(_ => -10f, null, b => b.ComeBack("Fire3_4", 1f)),
    };

    /// <summary>The step of the attack under way, the fire rain, and in the idle states the next choice; all wait while a hit is shown.</summary>
    private void CheckAttack()
    {
        if (isDamaging) return;
        if (animator?.CurrentStateName is { } state && AttackSteps.TryGetValue(state, out var step))
        {
            animWaitTime -= StepTime;
            Move(new Vector3(0f, 0f, step.Drift(this)));
            step.During?.Invoke(this);
            if (animWaitTime <= 0f) step.WhenDone(this);
        }
        FireRain();
        if (InState("Idle") || InState("Idle2")) Decide();
    }

    private void Decide()
    {
        if (attackWait > 0f)
        {
            attackWait -= StepTime;
            return;
        }
        if (HP is >= 1 and <= 3)
        {
            nowPattern = 0;
            animator?.SetBool("IsAngry", true);
        }
        else if (HP >= 4) nowPattern %= 3;
        else
        {
            attackWait = 1f;
            if (nowPattern >= 6) nowPattern = 4;
        }
        switch (nowPattern)
        {
            case 0:
                attackWait = 1f;
                animWaitTime = HP > 3 ? 3f : 1.5f;
                animator?.SetTrigger("Fire1_1");
                nowPattern = 1;
                break;
            case 1:
                animWaitTime = 1f;
                attackWait = 1f;
                var right = random.Next(0, 2) == 0;
                animator?.SetTrigger("Attack1_1");
                animator?.SetBool("Attack1_Right", right);
                IsAttackYCalculated = false;
                internalVel = new Vector3(right ? 20f : -20f, 4f, -20f);
                nowPattern = 2;
                break;
            case 2:
                attackWait = 1f;
                animWaitTime = HP > 3 ? 3f : 1.5f;
                animator?.SetTrigger("Fire2_1");
                nowPattern = 3;
                break;
            case 4:
                IsAttackYCalculated = false;
                attackWait = 2f;
                internalVel = Vector3.Zero;
                animWaitTime = 1.5f;
                upWait = 1.5f;
                TurnBackToCamera();
                nowPattern = 5;
                break;
            case 5:
                animWaitTime = 1.5f;
                attackWait = 1f;
                animator?.SetTrigger("Fire3_1");
                nowPattern = 4;
                break;
        }
    }

    /// <summary>A float drawn evenly from <paramref name="from"/> to <paramref name="from"/> + <paramref name="spread"/>.</summary>
    private float Uniform(float from, float spread) => from + (float)random.NextDouble() * spread;

    private void ComeBack(string trigger, float wait)
    {
        Transform.Position = new Vector3(0f, Transform.Position.Y, 0f);
        animator?.SetTrigger(trigger);
        attackWait = wait;
    }

    // The fire volley.

    private void EndVolleyWindUp()
    {
        animator?.SetTrigger("Fire1_2");
        if (HP > 3) animWaitTime = 3f;
        else
        {
            // Angry, the volley goes on as a fire rain.
            animWaitTime = 8f;
            fireCtr = 330;
        }
        LaunchVolley();
    }

    /// <summary>How many fireballs a volley throws and how far apart (whole units) their landing points must be.</summary>
    public static (int Count, int Spacing) VolleySize(int hp) => hp switch { >= 5 => (3, 2), >= 3 => (5, 2), _ => (8, 1) };

    /// <summary>One fireball at her, the others at distinct points of the floor from −6 to 6.</summary>
    private void LaunchVolley()
    {
        if (player is null) return;
        var (count, spacing) = VolleySize(HP);
        var heroineX = player.GetPosition().X;
        var first = ThrowFire(null, heroineX);
        var targets = new List<int> { (int)MathF.Truncate(heroineX) };
        // Every landing point rules out fewer than 3 of the 13, so a free one always remains.
        while (targets.Count < count)
        {
            var t = random.Next(-6, 7);
            if (targets.Any(u => Math.Abs(t - u) < spacing)) continue;
            ThrowFire(first, t);
            targets.Add(t);
        }
    }

    private Boss4Fire1? ThrowFire(Boss4Fire1? first, float targetX)
    {
        var fire = Scene?.AddMonsterFromResources("Boss4Fire1", Transform.Position + HandOffset)?.GetComponent<Boss4Fire1>();
        if (fire is null) return null;
        var from = (first ?? fire).Transform.Position + HandOffset;
        fire.DecideTrail(from, new Vector3(targetX, VolleyFloor, 0f), Uniform(VolleyBulge, VolleyBulgeSpread), Uniform(VolleyShowTime, VolleyShowSpread));
        return fire;
    }

    // The fire rain.

    private void StartRain(string trigger, float rainTime)
    {
        animator?.SetTrigger(trigger);
        fireCtr = 180;
        animWaitTime = rainTime;
    }

    private void EndRain()
    {
        animator?.SetTrigger("Fire2_3");
        if (Angry) PrepareAngryDoubleDash();
        else animWaitTime = 3f;
    }

    private void EndPhase2Rain()
    {
        animator?.SetTrigger("Fire3_3");
        animWaitTime = 1.5f;
    }

    /// <summary>The rain's shots: the first at 130, then one every <c>Every</c> steps, <c>Count</c> in all.</summary>
    public static (int Count, int Every) RainShots(int hp) => hp switch { >= 5 => (4, 15), 4 => (6, 15), >= 1 => (8, 15), _ => (10, 12) };

    public static bool IsRainShot(int ctr, int hp)
    {
        var (count, every) = RainShots(hp);
        var since = RainShakeAt - ctr;
        return since >= 0 && since % every == 0 && since / every < count;
    }

    private void FireRain()
    {
        if (fireCtr < 1) return;
        fireCtr--;
        if (fireCtr == RainShakeAt) Shake("Fire_02");
        if (IsRainShot(fireCtr, HP)) RainShot();
        if (HP < 1) return;
        if (fireCtr == 5)
        {
            Shake("Fire_03");
            TossRock(-4, -2);
        }
        else if (fireCtr == 0) TossRock(1, 3);
    }

    private void Shake(string cue)
    {
        if (Scene is { } scene) scene.shakeTime = ShakeTime;
        PlaySE(cue);
    }

    private void RainShot()
    {
        // In the second phase the rain falls from a higher, narrower band at any angle.
        var (at, angle) = HP >= 1
            ? (new Vector3(random.Next(0, 10) - 5, 821f, 0f), -45f + 22.5f * random.Next(0, 5))
            : (new Vector3(random.Next(0, 6) - 3, 824f + random.Next(0, 8), 0f), 22.5f * random.Next(0, 33));
        Scene?.AddMonsterFromResources("Boss4Fire2", at)?.GetComponent<Boss4Fire2>()?.Generate(angle);
    }

    private void TossRock(int fromX, int toX) =>
        Scene?.AddMonsterFromResources("Boss4Rock", new Vector3(random.Next(fromX, toX + 1), Uniform(RockTossHeight, RockTossSpread), 0f));

    // The side dashes of the first phase.

    private void WarnSideDash()
    {
        if (animWaitTime > 1.5f || IsAttackYCalculated) return;
        IsAttackYCalculated = true;
        AttackTargetY = Uniform(SideDashLane, LaneSpread);
        if (dangerLineH != null)
        {
            dangerLineH.Transform.LocalPosition = new Vector3(0f, AttackTargetY, WarningDepth);
            dangerLineH.SetActive(true);
        }
        PlaySE("DamageArea");
    }

    private void HideSideDashWarning()
    {
        if (animWaitTime <= 0.7f) dangerLineH?.SetActive(false);
    }

    private bool DashesRight => animator?.GetBool("Attack1_Right") == true;

    private void FirstSideDash()
    {
        animator?.SetTrigger("Attack1_2");
        PlaySE("Wind");
        var (speed, time) = HP > 3 ? (40f, 2f) : (50f, 1f);
        animWaitTime = time;
        SideDash(fromRight: DashesRight, speed);
    }

    private void NextSideDash()
    {
        if (dashCtr != 1)
        {
            EndDashes("Attack1_3", 4f, 3f);
            TurnBackToCamera();
            return;
        }
        PlaySE("Wind");
        animWaitTime = 1f;
        dashCtr = 0;
        SideDash(fromRight: !DashesRight, 50f);
    }

    /// <summary>Across the arena on the warned lane, from one side, turned along the way.</summary>
    private void SideDash(bool fromRight, float speed)
    {
        Transform.LocalPosition = new Vector3(fromRight ? SideDashStart : -SideDashStart, AttackTargetY, 0f);
        rotDest = rot = fromRight ? new Vector3(rotDest.X, -90f, 90f) : new Vector3(rotDest.X, 90f, -90f);
        internalVel = new Vector3(fromRight ? -speed : speed, 0f, 0f);
    }

    /// <summary>Turns back to face the camera over the next frames, keeping its pitch.</summary>
    private void TurnBackToCamera() => rotDest = rotDest with { Y = FacingCamera.Y, Z = FacingCamera.Z };

    /// <summary>The angry volley's rain ends in two side dashes, the second from the other side.</summary>
    private void PrepareAngryDoubleDash()
    {
        animWaitTime = 1f;
        attackWait = 1f;
        var right = random.Next(0, 2) == 0;
        animator?.SetBool("Attack1_Right", right);
        internalVel = new Vector3(right ? 30f : -30f, 6f, -30f);
        dashCtr = 1;
        IsAttackYCalculated = false;
    }

    /// <summary>A dash sequence is over: back above the middle, sinking to rest.</summary>
    private void EndDashes(string trigger, float wait, float settle)
    {
        IsAttackYCalculated = false;
        internalVel = Vector3.Zero;
        Transform.LocalPosition = DashEndPosition;
        animator?.SetTrigger(trigger);
        attackWait = wait;
        animWaitTime = settle;
        fallingWait = DashSettleTime;
    }

    // The dashes of the second phase.

    private void HideSkyDashWarning()
    {
        if (animWaitTime >= 0.5f || !IsAttackYCalculated) return;
        dangerLineH2?.SetActive(false);
        IsAttackYCalculated = false;
    }

    private void NextSkyDash()
    {
        if (dashCtr < 1)
        {
            dangerLineH2?.SetActive(false);
            EndDashes("Attack2_2", 3.2f, 1.5f);
            rotDest = FacingCamera;
            return;
        }
        PlaySE("Wind");
        animWaitTime = SkyDashTime;
        dashCtr--;
        SkyDash(aimed: dashCtr % 2 == 0, first: false);
    }

    /// <summary>
    /// One dash of the second phase on a lane it warns of: rising or falling through a column, or across a row,
    /// at random or at the heroine.
    /// </summary>
    private void SkyDash(bool aimed, bool first)
    {
        var kind = random.Next(0, 4);
        var vertical = kind < 2;
        var heroine = player?.GetPosition() ?? Vector3.Zero;
        var lane = vertical
            ? aimed ? Math.Clamp(heroine.X, -4f, 4f) : Uniform(-4f, LaneSpread)
            : aimed ? Math.Clamp(heroine.Y - ArenaBase, SideDashLane, SideDashLane + LaneSpread) : Uniform(SideDashLane, LaneSpread);
        var (start, turn, velocity) = kind switch
        {
            0 => (new Vector3(lane, 150f, 0f), new Vector3(-90f, 0f, 0f), new Vector3(0f, SkyDashSpeed, 0f)),
            1 => (new Vector3(lane, 310f, 0f), new Vector3(90f, 180f, 0f), new Vector3(0f, -SkyDashSpeed, 0f)),
            2 => (new Vector3(80f, lane, 0f), new Vector3(0f, -90f, 90f), new Vector3(-SkyDashSpeed, 0f, 0f)),
            _ => (new Vector3(-80f, lane, 0f), new Vector3(0f, 90f, -90f), new Vector3(SkyDashSpeed, 0f, 0f)),
        };
        if (dangerLineH2 != null)
        {
            dangerLineH2.Transform.LocalPosition = vertical ? new Vector3(lane, 230f, WarningDepth) : new Vector3(0f, lane, WarningDepth);
            dangerLineH2.Transform.LocalEulerAngles = vertical ? Vector3.Zero : new Vector3(0f, 0f, 90f);
            dangerLineH2.SetActive(true);
        }
        if (vertical) IsAttackYCalculated = true;
        Transform.LocalPosition = start;
        if (first)
        {
            // The first dash of a sequence keeps the roll (column) or the pitch (row) it had.
            rotDest = vertical ? turn with { Z = rotDest.Z } : turn with { X = rotDest.X };
            rot = vertical ? turn with { Z = rot.Z } : turn with { X = rot.X };
        }
        else rotDest = rot = turn;
        internalVel = velocity;
    }
}
