using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>What its contacts do: a slide ends at a wall, blocks of ice shatter on it, its sword and slide hurt the heroine, she bounces off it.</summary>
public sealed partial class Boss3Monster : ICollisionHandler2D, ITriggerHandler2D
{
    public void OnCollisionEnter2D(Collision2D collision) => OnSolidContact(collision.OtherObject);
    public void OnCollisionStay2D(Collision2D collision) => OnSolidContact(collision.OtherObject);
    public void OnTriggerEnter2D(Collider2D other) => OnTriggerContact(other.GameObject);
    public void OnTriggerStay2D(Collider2D other) => OnTriggerContact(other.GameObject);

    private bool TakesContacts(GameObject other) =>
        IsRunning && !isDead && MainSceneController.IsAvailablePhysics && other.Tag != "Event" && animator != null;

    /// <summary>
    /// A slide ends at an arena wall, but not in its first moments (the wait after its start must have run out), so
    /// it leaves the wall it started from.
    /// </summary>
    private void OnSolidContact(GameObject other)
    {
        if (!TakesContacts(other)) return;
        if (InState("Slide") && moveForce && attackWait <= 0f && other.Tag == "Boss3Wall")
        {
            PlaySE("Collision");
            animator?.SetBool("IsMoving", false);
            moveForce = false;
            attackWait = WaitAfterSlide;
            Velocity = Vector2.Zero;
            SetPlayerCollision(true);
        }
        if (other.Tag == "Boss3Ice") StruckByIce(other);
    }

    private void OnTriggerContact(GameObject other)
    {
        if (TakesContacts(other) && other.Tag == "Boss3Ice") StruckByIce(other);
    }

    /// <summary>
    /// The block of ice shatters on it; it takes a hit only while it neither slides nor swings and the heroine is not
    /// stunned. A block strikes once: its body and its areas may all touch it in the same step.
    /// </summary>
    private void StruckByIce(GameObject block)
    {
        if (ice is null || block != ice.GameObject) return;
        var open = IsOpenToHits && player is { IsDamaging: false };
        if (open && player is { HP: 0 }) return;
        ShatterIce();
        if (!open) return;
        PlayWorld("damage01", GetPosition(), Vector3.Zero, EffectScale);
        animator?.SetTrigger("DamageTrigger");
        isDamaging = true;
        TakeHit();
    }

    /// <summary>Neither sliding nor swinging its sword: only then does anything hurt it.</summary>
    private bool IsOpenToHits => !InState("Slide") && !InState("Attack1") && !InState("Attack2") && !moveForce;

    private void ShatterIce()
    {
        if (ice is null) return;
        PlayEffect("Dead", ice.GetPosition(), true);
        PlaySE("Break");
        RemoveIce();
    }

    private void TakeHit()
    {
        TakeStrike(1);
        if (HP > 0) return;
        StartDeath(out deadCtr, deadPoseNow: true);
    }

    /// <summary>
    /// Its one attack area hurts while it slides and in the second half of a cut or swing, and only once she has
    /// met it (after the introduction).
    /// </summary>
    public override int CalcAttack(int index)
    {
        if (index != 0 || isDead || player is not { boss3Event: not 0 }) return 0;
        var cutting = InState("Attack1") && animator!.NormalizedTime >= SwordHurtsFrom;
        var swinging = InState("Attack2") && animator!.NormalizedTime >= SwordHurtsFrom;
        if (!moveForce && !cutting && !swinging) return 0;
        PlaySE(InState("Attack1") ? "Sword1" : "Sword2");
        return 1;
    }

    /// <summary>
    /// The slide throws her back over it, the sword toward the arena's middle. While she is thrown it does not block
    /// her, until its next slide ends or it next swings.
    /// </summary>
    public override Vector2 CalcAttackVel(int index)
    {
        SetPlayerCollision(false);
        if (index == 0 && moveForce) return new Vector2(-SlideThrow.X * Facing, SlideThrow.Y);
        return new Vector2(player is { } p && p.GetPosition().X < 0f ? SwordThrow.X : -SwordThrow.X, SwordThrow.Y);
    }

    /// <summary>A fast dive onto it bounces her up; anything slower, rising, or while she is stunned passes on unchanged.</summary>
    public override Vector2 VelDamage(Vector2 vel)
    {
        if (!IsDive(vel)) return vel;
        // Without sparks: it shows those only when a block of ice strikes it.
        PlayStrikeHit();
        return vel with { Y = BounceY };
    }

    /// <summary>
    /// A fast dive onto it also takes a hit point, once, and plays the damage animation, whose end lets the cycle go
    /// on (without it the cycle would stand still for good). As with the ice, not while it slides or swings: the
    /// damage animation would cut the slide short of its wall, leaving it pinned there and still harmful.
    /// </summary>
    public override void CalcDamage(Vector2 vel)
    {
        if (!IsDive(vel) || !IsOpenToHits || player is { HP: 0 } || isDamaging || isDead) return;
        PlayVoice("Voice_Damage");
        isDamaging = true;
        animator?.SetTrigger("DamageTrigger");
        TakeHit();
    }

    private bool IsDive(Vector2 vel) => vel.Length() >= DiveSpeed && vel.Y < 0f && player is { IsDamaging: false };

    /// <summary>Three seconds of death, the screen flashing out and in, then the arena is cleared and her victory begins.</summary>
    private void CountDeath()
    {
        if (CountDeathStep(ref deadCtr) != 0) return;
        ClearArena();
        if (rigidBody != null) rigidBody.BodyType = BodyType2D.Kinematic;
        if (player != null)
        {
            player.boss3State = 2;
            player.BossEvent3_4();
        }
    }
}
