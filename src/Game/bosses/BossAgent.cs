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
public abstract partial class BossAgent : EnemyAgent
{
    /// <summary>The boss's voice: the second sound source, if there is one.</summary>
    protected SoundSource? Voice;
    /// <summary>Whether physics was available at the last step.</summary>
    protected bool prevPhysics = true;
    /// <summary>Animation speed when the player began to aim, given back when physics runs again.</summary>
    protected float prevAnimSpeed = 1f;

    /// <summary>Set up and active in the scene: the boss takes part in the play.</summary>
    protected bool IsRunning => initialized && GameObject.ActiveInHierarchy;

    public override void Initialize()
    {
        prevPosition = Transform.Position;
        rigidBody = GetComponent<Rigidbody2D>();
        // The picture and its animator may sit on a child that turns without turning the body.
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

    public override void KeepPosition()
    {
        if (!initialized || MainSceneController.IsAvailablePhysics) return;
        if (rigidBody != null) rigidBody.Position = new Vector2(prevPosition.X, prevPosition.Y);
        else Transform.Position = prevPosition with { Z = Transform.Position.Z };
    }

    protected void PlayVoice(string cue) => PlaySound(Voice, cue, SoundType.VOICE, false);
}
