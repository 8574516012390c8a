using System.Numerics;
using Engine;
using static Game.SystemManager;

namespace Game.MainScene;

/// <summary>
/// The step frame every boss shares. Each physics step <see cref="Proc"/> freezes the animation while the game is
/// paused and does nothing more; while the player aims it pins the body where it was at the last free step and stops
/// the animation; on the first free step after aiming it gives the body back the velocity and the animation the speed
/// they had; it then saves position and velocity and runs the boss's own <see cref="PhysicsStep"/>.
/// A boss derives from this, calls <c>base.Initialize()</c> first and puts its behaviour in <see cref="PhysicsStep"/>.
/// A boss whose death must run even while paused or aimed at overrides <see cref="Proc"/>, runs it first and then
/// calls <c>base.Proc()</c>. An inactive boss (not yet met) does nothing.
/// </summary>
public abstract class BossAgent : IAgent
{
    protected Rigidbody2D? rigidBody;
    /// <summary>The first animator on the object or its children.</summary>
    protected Animator? animator;
    protected PlayerAgent? player;
    /// <summary>Sound effects: the first sound source on the object.</summary>
    protected SoundSource? SE;
    /// <summary>The boss's voice: the second sound source, if there is one.</summary>
    protected SoundSource? Voice;
    /// <summary>Position at the last step with physics.</summary>
    protected Vector3 prevPosition;
    /// <summary>Whether physics was available at the last step.</summary>
    protected bool prevPhysics = true;
    /// <summary>Animation speed when the player began to aim, given back when physics runs again.</summary>
    protected float prevAnimSpeed = 1f;
    private bool initialized;

    protected float StepTime => Runtime.Time.FixedDeltaTime;

    protected Vector2 Velocity
    {
        get => rigidBody?.Velocity ?? Vector2.Zero;
        set { if (rigidBody != null) rigidBody.Velocity = value; }
    }

    protected override float AnimationSpeed
    {
        get => animator?.Speed ?? 1f;
        set { if (animator != null) animator.Speed = value; }
    }

    /// <summary>Set up and active in the scene: the boss takes part in the play.</summary>
    protected bool IsRunning => initialized && GameObject.ActiveInHierarchy;

    protected bool InState(string state) => animator?.CurrentStateName == state;

    /// <summary>The heroine relative to the boss, in the x-y plane.</summary>
    protected Vector3 ToPlayer => player is null ? new Vector3(float.MaxValue, float.MaxValue, 0f) : (player.GetPosition() - GetPosition()) with { Z = 0f };

    public override void Initialize()
    {
        prevPosition = Transform.Position;
        rigidBody = GetComponent<Rigidbody2D>();
        animator = GetComponentInChildren<Animator>();
        player = MainSceneController.Instance?.player;
        var sources = GameObject.GetComponents<SoundSource>();
        SE = sources.ElementAtOrDefault(0);
        Voice = sources.ElementAtOrDefault(1);
        initialized = true;
    }

    public override void Proc()
    {
        if (!IsRunning || PauseBookkeeping()) return;
        if (!MainSceneController.IsAvailablePhysics)
        {
            if (prevPhysics) prevAnimSpeed = AnimationSpeed;
            prevPhysics = false;
            KeepPosition();
            AnimationSpeed = 0f;
            return;
        }
        if (!prevPhysics)
        {
            Velocity = prevVel;
            AnimationSpeed = prevAnimSpeed;
        }
        prevPhysics = true;
        prevPosition = Transform.Position;
        prevVel = Velocity;
        PhysicsStep();
    }

    /// <summary>The boss's own behaviour, in a step with physics and without a pause.</summary>
    protected abstract void PhysicsStep();

    public override void Sleep() { if (initialized) rigidBody?.Sleep(); }
    public override void WakeUp() { if (initialized) rigidBody?.WakeUp(); }

    public override void KeepPosition()
    {
        if (!initialized || MainSceneController.IsAvailablePhysics) return;
        if (rigidBody != null) rigidBody.Position = new Vector2(prevPosition.X, prevPosition.Y);
        else Transform.Position = prevPosition with { Z = Transform.Position.Z };
    }

    protected void PlaySE(string cue) => PlaySound(SE, cue, SoundType.SE, false);
    protected void PlayVoice(string cue) => PlaySound(Voice, cue, SoundType.VOICE, false);

    /// <summary>A world effect that does not loop and keeps running while the player aims, scaled evenly when asked.</summary>
    protected static void PlayWorld(string effect, Vector3 at, Vector3 rotation, float? scale = null)
    {
        if (MainSceneController.Instance?.PlayWorldEffect(effect, at, rotation, false) is { } fx && scale is { } s) fx.Scale = new Vector3(s);
    }
}
