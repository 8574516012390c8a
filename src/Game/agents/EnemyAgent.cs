using System.Numerics;
using Engine;
using static Game.SystemManager;

namespace Game.MainScene;

/// <summary>
/// What the regular monsters and the bosses share: a body, an animation, a sound source for effects and the
/// heroine they face. Each sets these up in its own <c>Initialize</c>, which ends by setting <see cref="initialized"/>.
/// </summary>
public abstract class EnemyAgent : IAgent
{
    protected Rigidbody2D? rigidBody;
    protected Animator? animator;
    protected PlayerAgent? player;
    /// <summary>Sound effects: the first sound source on the object.</summary>
    protected SoundSource? SE;
    /// <summary>Position at the last step with physics.</summary>
    protected Vector3 prevPosition;
    /// <summary>Until Initialize has run, it does nothing.</summary>
    protected bool initialized;

    protected float StepTime => Runtime.Time.FixedDeltaTime;
    protected float Facing => isRightDir ? 1f : -1f;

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

    protected bool InState(string state) => animator?.CurrentStateName == state;

    /// <summary>The heroine relative to it, in the x-y plane.</summary>
    protected Vector3 ToPlayer => player is null ? new Vector3(float.MaxValue, float.MaxValue, 0f) : (player.GetPosition() - GetPosition()) with { Z = 0f };

    public override void Sleep() { if (initialized) rigidBody?.Sleep(); }
    public override void WakeUp() { if (initialized) rigidBody?.WakeUp(); }

    protected void PlaySE(string cue) => PlaySound(SE, cue, SoundType.SE, false);

    /// <summary>A world effect that does not loop and keeps running while the player aims, scaled when asked.</summary>
    protected static void PlayWorld(string effect, Vector3 at, Vector3 rotation, Vector3? scale = null)
    {
        if (MainSceneController.Instance?.PlayWorldEffect(effect, at, rotation, false) is { } fx && scale is { } s) fx.Scale = s;
    }

    protected static void PlayWorld(string effect, Vector3 at, Vector3 rotation, float scale) => PlayWorld(effect, at, rotation, new Vector3(scale));
}
