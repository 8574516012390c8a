using System.Numerics;
using Engine;
using static Game.SystemManager;

namespace Game.MainScene;

/// <summary>
/// The body every regular monster shares: it freezes while the player aims, counts its waits down, and dies only
/// by being smashed and then crashing fast into the stage or another monster.
/// </summary>
public abstract class MonsterAgent : EnemyAgent, ICollisionHandler2D
{
    /// <summary>Speed a smashed monster flies off at, along the heroine's velocity.</summary>
    public const float SmashSpeed = 30f;
    /// <summary>The heroine must move faster than this to smash.</summary>
    public const float SmashMinSpeed = 0.5f;
    /// <summary>A smashed monster dies when it meets something faster than this…</summary>
    public const float CrashSpeed = 4f;
    /// <summary>…but not this soon after the smash.</summary>
    public const float CrashGrace = 0.1f;
    /// <summary>How far the attack and damage areas sit off centre toward the back.</summary>
    public const float AreaOffset = 0.19f;
    public static readonly Vector3 DeathEffectScale = new(2f, 2f, 2f);

    protected SpriteRenderer? sprite;
    public float attackWait;
    public float damageWait = CrashGrace;
    public bool smashed;
    // The speed it had when the step began: contacts arrive after the solver has already stopped it.
    private float _speedBeforeStep;

    protected static bool PhysicsAvailable => MainSceneController.IsAvailablePhysics;

    public override void Initialize()
    {
        prevPosition = Transform.Position;
        rigidBody = GetComponent<Rigidbody2D>();
        animator = GetComponent<Animator>();
        sprite = GetComponent<SpriteRenderer>();
        SE = GetComponent<SoundSource>();
        player = MainSceneController.Instance?.player;
        initialized = true;
    }

    public override void Proc()
    {
        if (!initialized || DeathCountdown(ref prevPosition) || PauseBookkeeping()) return;
        if (PhysicsAvailable)
        {
            prevPosition = Transform.Position;
            AnimationSpeed = 1f;
            Behave();
        }
        else
        {
            KeepPosition();
            AnimationSpeed = 0f;
        }
        var dt = StepTime;
        if (attackWait > 0f) attackWait -= dt;
        if (damageWait > 0f) damageWait -= dt;
        AfterWaits(dt);
        _speedBeforeStep = Velocity.Length();
    }

    /// <summary>Its own behaviour in a step with physics (usually the attack check).</summary>
    protected abstract void Behave();

    /// <summary>What runs after the waits have been counted down, with or without physics.</summary>
    protected virtual void AfterWaits(float dt) { }

    public override void Draw()
    {
        if (!initialized || isDead) return;
        if (sprite != null) sprite.FlipX = isRightDir;
    }

    public override void KeepPosition()
    {
        if (!initialized || PhysicsAvailable) return;
        Transform.Position = prevPosition;
        if (rigidBody != null) rigidBody.Position = new Vector2(prevPosition.X, prevPosition.Y);
    }

    /// <summary>The heroine ran into the damage area with <paramref name="vel"/>: smashed off, or stopped where it stands.</summary>
    protected Vector2 SmashIf(bool smash, Vector2 vel)
    {
        if (smash && vel.Length() > SmashMinSpeed)
        {
            smashed = true;
            Velocity = Vector2.Normalize(vel) * SmashSpeed;
            damageWait = CrashGrace;
            return vel * 0.5f;
        }
        Velocity = Vector2.Zero;
        return vel;
    }

    /// <summary>Whether a crash would count now (some monsters ignore crashes in some states).</summary>
    protected virtual bool CanCrash => true;

    public virtual void OnCollisionEnter2D(Collision2D collision)
    {
        if (!initialized || !PhysicsAvailable || !CanCrash) return;
        var tag = collision.OtherObject.Tag;
        if (tag != "Untagged" && tag != "Monster") return;
        if (MathF.Max(_speedBeforeStep, Velocity.Length()) <= CrashSpeed || damageWait > 0f || !smashed) return;
        var at = collision.Contacts.Count > 0 ? new Vector3(collision.Contacts[0].Point, 0f) : GetPosition();
        PlayEffect("Dead", at, true);
        PlaySound(SE, "Dead", SoundType.SE, false);
        SetDamage(1);
        smashed = false;
        PlayWorld("damage01", GetPosition(), Vector3.Zero, DeathEffectScale);
    }

    /// <summary>
    /// Turns the monster; on a change its attack and damage areas move to the side it now faces. Their shapes are
    /// laid out facing right (facing left, unless <paramref name="reversed"/>).
    /// </summary>
    protected void Face(bool right, bool reversed = false)
    {
        if (right == isRightDir) return;
        isRightDir = right;
        PlaceAreas(reversed);
    }

    protected void PlaceAreas(bool reversed = false)
    {
        var mirrored = isRightDir == reversed;
        foreach (var area in new Component?[] { GetComponentInChildren<MonsterAttack>(), GetComponentInChildren<MonsterDamage>() })
        {
            if (area is null || area.GameObject == GameObject) continue;
            area.Transform.LocalPosition = new Vector3(mirrored ? AreaOffset : -AreaOffset, 0f, 0f);
            area.Transform.LocalScale = new Vector3(mirrored ? -1f : 1f, 1f, 1f);
            // Shapes keep the place they were built at: build them again where the area now is.
            foreach (var shape in area.GameObject.GetComponentsInChildren<Collider2D>()) shape.Rebuild();
        }
    }

    /// <summary>Smashed only when she comes from behind, moving the way it faces.</summary>
    protected Vector2 SmashFromBehind(Vector2 vel) => SmashIf(Vector2.Dot(vel, new Vector2(Facing, 0f)) > 0f, vel);

    /// <summary>Where a blade throws the heroine: the way the monster faces, and up.</summary>
    protected Vector2 ThrowAhead => new(SwordThrow.X * Facing, SwordThrow.Y);

    public static readonly Vector2 SwordThrow = new(10f, 5f);

    /// <summary>The heroine is on the side the monster faces (or straight above or below it).</summary>
    protected bool InFront(float dx) => dx == 0f || (dx > 0f) == isRightDir;
}
