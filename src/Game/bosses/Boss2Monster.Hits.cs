using System.Numerics;

namespace Game.MainScene;

/// <summary>
/// How the second boss and the heroine hurt each other: its arms always hurt her; she hurts it only by diving onto it
/// fast and downward while it shows itself, once per appearance, and bounces up off it; at no hit points left it dies
/// in three seconds and hands the fight back to her.
/// </summary>
public sealed partial class Boss2Monster
{
    /// <summary>Her dive must be at least this fast (and downward) to hit or bounce.</summary>
    public const float DiveSpeed = 8f;
    public const float BounceY = 8f;
    public static readonly Vector2 ArmThrow = new(10f, 5f);
    public const float EffectScale = 2f;
    /// <summary>Steps before the end of its death at which it wilts.</summary>
    public const int DeathPoseStep = 60;

    /// <summary>Every arm hurts, whatever the boss is doing.</summary>
    public override int CalcAttack(int index)
    {
        PlaySE("Needle");
        return 1;
    }

    /// <summary>An arm throws her toward the arena's middle and up.</summary>
    public override Vector2 CalcAttackVel(int index) =>
        new(player is { } p && p.GetPosition().X < 0f ? ArmThrow.X : -ArmThrow.X, ArmThrow.Y);

    /// <summary>A fast downward dive onto it while it shows itself.</summary>
    private bool IsDive(Vector2 vel) => vel.Length() >= DiveSpeed && vel.Y < 0f && player is not { IsDamaging: true } && !InState("Hide");

    /// <summary>Her dive takes a hit point once per appearance and makes it vanish; the last one starts its death.</summary>
    public override void CalcDamage(Vector2 vel)
    {
        if (player is { HP: 0 } || !IsDive(vel) || isDamaging) return;
        PlayVoice("Voice_Damage");
        isDamaging = true;
        TakeStrike(1);
        if (HP > 0)
        {
            Vanish();
            return;
        }
        // It stays standing until it wilts late in the countdown.
        StartDeath(out deadCtr, deadPoseNow: false);
    }

    /// <summary>A dive bounces her straight up, keeping her sideways speed; anything else leaves her flight as it was.</summary>
    public override Vector2 VelDamage(Vector2 vel)
    {
        if (!IsDive(vel)) return vel;
        PlayStrikeHit(sparkScale: EffectScale);
        return new Vector2(vel.X, BounceY);
    }

    /// <summary>Three seconds of death: the screen flashes out, it wilts, the screen comes back, then her victory.</summary>
    private void CountDeath()
    {
        switch (CountDeathStep(ref deadCtr))
        {
            case DeathPoseStep:
                animator?.SetBool("IsDead", true);
                break;
            case 0:
                if (player != null)
                {
                    player.boss2State = 2;
                    player.BossEvent2_4();
                }
                break;
        }
    }
}
