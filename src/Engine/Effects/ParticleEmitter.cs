namespace Engine;

/// <summary>
/// Plays a named effect at its object: from its start and whenever it is enabled again (unless <see cref="PlayOnEnable"/>
/// is off), following
/// the object's position, rotation and scale, and stopping (particles left to finish) when disabled or destroyed.
/// </summary>
public sealed class ParticleEmitter : Component
{
    /// <summary>Name of content/effects/NAME.effect.json.</summary>
    public string Effect { get; set; } = "";
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>The effect last started here, if any.</summary>
    public EffectHandle? Handle { get; private set; }

    /// <summary>True while the last started effect still emits or has particles alive.</summary>
    public bool IsPlaying => Handle is { IsAlive: true };

    /// <summary>Starts the effect, unless it is already emitting; a stopped one finishes on its own beside the new one.</summary>
    public void Play()
    {
        if (Handle is { IsAlive: true, IsStopped: false }) return;
        Handle = Runtime.Effects.Play(Effect, Transform.Position, Transform.Rotation, Transform.LossyScale);
    }

    public void Stop() => Handle?.Stop();

    // The first play waits for Start, so a component made in code has its effect named by then.
    protected internal override void Start()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable && IsStarted) Play();
    }

    protected override void OnDisable() => Stop();
    protected override void OnDestroy() => Stop();

    protected internal override void LateUpdate()
    {
        if (Handle is null || Handle.IsStopped) return;
        Handle.Position = Transform.Position;
        Handle.Rotation = Transform.Rotation;
        Handle.Scale = Transform.LossyScale;
    }
}
