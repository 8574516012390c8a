using System.Numerics;

namespace Engine;

/// <summary>
/// One playing effect. It advances with the scaled frame time unless paused; <see cref="Stop"/> ends emission and
/// lets the live particles finish. Moving or scaling it moves local-space particles with it and changes where
/// world-space particles are born.
/// </summary>
public sealed class EffectHandle
{
    private readonly EmitterState[] _emitters;
    private Quaternion _rotation;

    internal EffectHandle(EffectDefinition definition, ulong seed, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Definition = definition;
        Position = position;
        Rotation = rotation;
        Scale = scale;
        _emitters = new EmitterState[definition.Emitters.Count];
        for (var i = 0; i < _emitters.Length; i++)
            _emitters[i] = new EmitterState(definition.Emitters[i], ParticleRandom.Mix(seed, (ulong)i));
    }

    public EffectDefinition Definition { get; }
    public string Name => Definition.Name;
    public IReadOnlyList<EmitterDefinition> Emitters => Definition.Emitters;

    public Vector3 Position { get; set; }
    public Quaternion Rotation { get => _rotation; set => _rotation = Quaternion.Normalize(value); }
    public Vector3 EulerAngles { get => EulerMath.ToEulerDegrees(_rotation); set => Rotation = EulerMath.FromEulerDegrees(value); }
    public Vector3 Scale { get; set; }

    /// <summary>Seconds of effect time played so far.</summary>
    public float Time { get; private set; }

    public bool IsPaused { get; private set; }
    public bool IsStopped { get; private set; }

    /// <summary>True while it may still emit or has particles alive; a finished effect never comes back.</summary>
    public bool IsAlive
    {
        get
        {
            foreach (var e in _emitters)
                if (e.LiveCount > 0 || (!IsStopped && !e.Exhausted)) return true;
            return false;
        }
    }

    public int ParticleCount => _emitters.Sum(e => e.LiveCount);

    public void Pause() => IsPaused = true;
    public void Resume() => IsPaused = false;

    /// <summary>Emits nothing more; the particles alive now play out their lifetime.</summary>
    public void Stop() => IsStopped = true;

    internal Matrix4x4 Matrix => Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>How particle sizes follow the scale: the mean of its x and y.</summary>
    internal float SizeScale => (MathF.Abs(Scale.X) + MathF.Abs(Scale.Y)) / 2f;

    internal void Advance(float deltaTime)
    {
        if (IsPaused || !IsAlive) return;
        Time += deltaTime;
        foreach (var e in _emitters) e.Advance(Time, !IsStopped, this);
    }

    /// <summary>Replaces the contents of <paramref name="into"/> with the live particles of one emitter.</summary>
    public void GetParticles(int emitter, List<ParticleSample> into)
    {
        into.Clear();
        _emitters[emitter].Sample(Time, this, into);
    }
}
