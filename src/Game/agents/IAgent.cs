using System.Numerics;
using Engine;
using Game.MainScene;

/// <summary>
/// Base of every actor of the play scene: the heroine, monsters, moving pieces, bosses and projectiles. The play
/// controller drives it: Initialize once, then Proc every physics step, Draw every frame, KeepPosition while the
/// player aims, Sleep/WakeUp around each trajectory preview.
/// </summary>
public abstract class IAgent : Component
{
    /// <summary>Physics steps between death and removal.</summary>
    public const int RemoveDelaySteps = 60;

    /// <summary>Where dead monsters wait for removal, outside the play area.</summary>
    public static readonly Vector3 ParkingPosition = new(20, 0, 0);

    private int _HP = 1;
    private int _MaxHP = 1;
    // Kept with every agent; the contact sensors reach the areas through their own objects.
    private readonly List<Collider2D> _damageAreas = new();
    private readonly List<Collider2D> _attackAreas = new();

    public bool isRightDir;
    protected Vector2 prevVel;
    protected bool isPrevPauseMode;
    protected float prevAnimatorSpeed;
    protected int removeCtr;
    public bool isWakeUp = true;

    public int HP { get => _HP; set => _HP = value; }
    public int MaxHP { get => _MaxHP; set => _MaxHP = value; }
    public bool isDead { get; set; }

    /// <summary>Playback speed of the agent's animation, for the pause bookkeeping (agents without one ignore it).</summary>
    protected virtual float AnimationSpeed { get => 1f; set { } }

    public abstract void Initialize();
    public abstract void Proc();
    public abstract void Draw();
    public abstract void Sleep();
    public abstract void WakeUp();
    public abstract void KeepPosition();

    public virtual void SetGround() { }
    public virtual void ResetGround() { }
    public virtual Vector3 GetPosition() => Transform.Position;

    public virtual void SetDamage(int damage)
    {
        HP -= damage;
        if (HP > 0) return;
        isDead = true;
        HP = 0;
        removeCtr = RemoveDelaySteps;
    }

    public virtual void CalcDamage(Vector2 vel) { }
    public virtual Vector2 VelDamage(Vector2 vel) => vel;
    public virtual int CalcAttack(int index) => 0;
    public virtual Vector2 CalcAttackVel(int index) => Vector2.Zero;
    public virtual void RefreshCalc() { }
    public virtual void Trigger2D(Collider2D collision) { }
    public virtual void Trigger(TriggerVolume3D collision) { }

    /// <summary>Plays the shared effect object "Agent/{effect}Effect", moved to the agent (plus an offset) or to an absolute point.</summary>
    public virtual void PlayEffect(string effect, Vector3 deltaPos, bool isPosAbsolute)
    {
        if (EffectObject(effect) is not { } fx) return;
        fx.Transform.Position = isPosAbsolute ? deltaPos : GetPosition() + deltaPos;
        fx.GetComponent<Animator>()?.SetTrigger("execute");
        fx.GetComponentInChildren<ParticleEmitter>()?.Play();
    }

    public virtual void StopEffect(string effect) => EffectObject(effect)?.GetComponentInChildren<ParticleEmitter>()?.Stop();

    // Found once: a path search walks every object of the loaded levels, and she plays three at each launch.
    private readonly Dictionary<string, GameObject> _effectObjects = new();

    private GameObject? EffectObject(string effect)
    {
        if (_effectObjects.TryGetValue(effect, out var known) && !known.IsDestroyed) return known;
        if (Runtime.Find("Agent/" + effect + "Effect", includeInactive: true) is not { } found) return null;
        return _effectObjects[effect] = found;
    }

    /// <summary>
    /// Blends from the rotation of <paramref name="dest"/> (coeff 0) to that of <paramref name="now"/> (coeff 1), all in
    /// Euler degrees applied roll, pitch, then yaw; each returned angle lies in [0, 360).
    /// </summary>
    public static Vector3 calc3DRotation(Vector3 now, Vector3 dest, float coeff)
    {
        var q = Quaternion.Slerp(EulerMath.FromEulerDegrees(dest), EulerMath.FromEulerDegrees(now), Math.Clamp(coeff, 0f, 1f));
        return EulerMath.ToEulerDegrees(q);
    }

    /// <summary>Freezes the animation while the game is paused; true while paused (the step should stop).</summary>
    protected bool PauseBookkeeping()
    {
        var paused = MainSceneController.IsGamePause;
        if (paused && !isPrevPauseMode)
        {
            prevAnimatorSpeed = AnimationSpeed;
            AnimationSpeed = 0f;
            isPrevPauseMode = true;
        }
        else if (!paused && isPrevPauseMode)
        {
            AnimationSpeed = prevAnimatorSpeed;
            isPrevPauseMode = false;
        }
        return paused;
    }

    private bool heldForAim;

    /// <summary>
    /// Holds a physics piece in place while the player aims and gives it back its velocity when she launches; false
    /// while it is held (the step should stop).
    /// </summary>
    protected bool HoldWhileAiming(Rigidbody2D? body)
    {
        if (!MainSceneController.IsAvailablePhysics)
        {
            heldForAim = true;
            KeepPosition();
            return false;
        }
        if (heldForAim && body != null) body.Velocity = prevVel;
        heldForAim = false;
        prevVel = body?.Velocity ?? Vector2.Zero;
        return true;
    }

    /// <summary>Counts down to removal after death and keeps the corpse parked; true while dead (the step should stop).</summary>
    protected bool DeathCountdown(ref Vector3 previousPosition)
    {
        if (!isDead) return false;
        if (removeCtr > 0 && --removeCtr == 0) MainSceneController.Instance?.RemoveMonster(GameObject);
        Transform.Position = ParkingPosition;
        previousPosition = ParkingPosition;
        return true;
    }
}
