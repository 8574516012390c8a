using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// What the bosses the heroine strikes share when she hits them: the hit effects of a strike bouncing off, at most
/// so often, and a three-second death that fades the screen out and back in before her victory.
/// </summary>
public abstract partial class BossAgent
{
    /// <summary>The hit effects of her strikes play at most this often.</summary>
    public const float HitEffectInterval = 0.3f;
    /// <summary>Steps of the death; the screen fades out when this many are left, and back in at this many.</summary>
    public const int DeathSteps = 180, DeathFadeOutStep = 90, DeathFadeInStep = 30;
    public const float DeathBreakScale = 3f;
    /// <summary>In the last this many seconds of a stun the boss blinks, warning her that it is about to get up.</summary>
    public const float GetUpWarningTime = 1f;
    public const float GetUpBlinkRate = 8f;
    public static readonly Color GetUpWarningTint = new(1f, 0.45f, 0.4f);

    // Frame time since the hit effects last played; each boss counts it in its frame step.
    private float sinceHitEffect;

    protected void CountHitEffectTime() => sinceHitEffect += Runtime.Time.DeltaTime;

    /// <summary>
    /// The sound and flash of her strike bouncing off it, unless they played within the last
    /// <see cref="HitEffectInterval"/>; with <paramref name="sparkScale"/>, also "damage01" sparks at that scale.
    /// </summary>
    protected void PlayStrikeHit(float? sparkScale = null)
    {
        if (sinceHitEffect <= HitEffectInterval) return;
        PlaySE("Collision");
        PlayEffect("Damage", Vector3.Zero, false);
        sinceHitEffect = 0f;
        if (sparkScale is { } scale) PlayWorld("damage01", GetPosition(), Vector3.Zero, scale);
    }

    /// <summary>Her strike takes <paramref name="damage"/> hit points, with the hit-stop and shake of a boss hit.</summary>
    protected void TakeStrike(int damage)
    {
        SetDamage(damage);
        MainSceneController.Instance?.HitReaction(MainSceneController.BossHitShakeTime, MainSceneController.BossHitStopFrames);
    }

    /// <summary>Blinks its picture red while <paramref name="stunLeft"/> is within the last second of a stun; plain otherwise.</summary>
    protected void WarnBeforeGettingUp(float stunLeft)
    {
        if (animator?.GetComponent<SpriteRenderer>() is not { } sprite) return;
        var warning = stunLeft > 0f && stunLeft <= GetUpWarningTime && (int)(stunLeft * GetUpBlinkRate) % 2 == 0;
        sprite.Color = warning ? GetUpWarningTint : Color.White;
    }

    /// <summary>Its last hit point is gone: the death sound, burst and break, and <paramref name="stepsLeft"/> set to a whole death.</summary>
    /// <param name="deadPoseNow">It falls into its dead pose ("IsDead") at once, rather than later in the countdown.</param>
    protected void StartDeath(out int stepsLeft, bool deadPoseNow)
    {
        PlaySE("Dead");
        PlayEffect("BossDead", GetPosition(), true);
        if (deadPoseNow) animator?.SetBool("IsDead", true);
        PlayWorld("bossbreak", GetPosition(), Vector3.Zero, DeathBreakScale);
        stepsLeft = DeathSteps;
    }

    /// <summary>
    /// Counts a death under way one step down, fading the screen out and back in on the way. Returns the steps now
    /// left (0: the death is over and her victory is due), or null when no death is under way.
    /// </summary>
    protected static int? CountDeathStep(ref int stepsLeft)
    {
        if (stepsLeft < 1) return null;
        stepsLeft--;
        if (stepsLeft == DeathFadeOutStep) MainSceneController.Instance?.LastBossFadeOut();
        else if (stepsLeft == DeathFadeInStep) MainSceneController.Instance?.LastBossFadeIn();
        return stepsLeft;
    }
}
