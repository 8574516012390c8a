/*
 * Keeps one emitter's particles and works out how they look at a given time. Advance emits and
 * expires them, and Sample then appends the survivors to a list as world-space samples. Nothing is
 * integrated from frame to frame: a particle stores only its birth values, and Sample computes its
 * state from its age. Call Advance before Sample with the same time, so that expired particles are
 * gone.
 */
using System.Numerics;

namespace Engine;

/// <summary>The particles one emitter of a playing effect has emitted and that still live.</summary>
internal sealed class EmitterState(EmitterDefinition definition, ulong seed)
{
    private readonly List<Particle> _live = new();
    /// <summary>
    /// Counts every particle ever emitted, not the live ones; it doubles as the next particle's
    /// index, so lowering it would repeat emission times and seeds.
    /// </summary>
    private int _emitted;

    public EmitterDefinition Definition { get; } = definition;
    public int LiveCount => _live.Count;

    /// <summary>True once this emitter will emit nothing more on its own.</summary>
    public bool Exhausted => Definition.Total is { } total && _emitted >= total;

    /// <summary>Emits what is due by <paramref name="now"/> (unless <paramref name="emit"/> is off) and drops particles that have lived out.</summary>
    public void Advance(float now, bool emit, EffectHandle effect)
    {
        // Catches up after a long frame: each particle is born at its scheduled time, not at now.
        // One born at 1.0 with lifetime 0.1 is added at now = 1.5 and dropped again just below.
        while (emit && !Exhausted && Definition.EmissionTime(_emitted) <= now)
            _live.Add(Spawn(_emitted++, effect));
        _live.RemoveAll(p => now - p.Birth >= p.Lifetime);
    }

    private Particle Spawn(int index, EffectHandle effect)
    {
        var d = Definition;
        // The draws below come from one sequence, so reordering or inserting one changes the later
        // values for the same seed.
        var random = new ParticleRandom(ParticleRandom.Mix(seed, (ulong)index));
        var direction = random.InCone(d.Direction == Vector3.Zero ? Vector3.UnitY : d.Direction, d.Cone);
        var speed = random.In(d.Speed);
        var radius = random.In(d.Radius);
        var startSize = random.In(d.StartSize);
        var endSize = d.EndSize is { } end ? random.In(end) : startSize;
        var startColor = random.In(d.StartColor);
        var p = new Particle
        {
            Birth = d.EmissionTime(index),
            Lifetime = random.In(d.Lifetime),
            Origin = direction * radius,
            Velocity = direction * speed,
            Gravity = d.Gravity,
            StartSize = startSize,
            EndSize = endSize,
            StartColor = startColor,
            EndColor = d.EndColor is { } endColor ? random.In(endColor) : startColor,
            Rotation = random.In(d.Rotation),
            Spin = random.In(d.Spin),
        };
        if (d.Space == EffectSpace.Local) return p;
        // World-space particles take the effect's place, turn and scale once, at birth; gravity keeps pointing down.
        var m = effect.Matrix;
        var s = effect.SizeScale;
        return p with
        {
            Origin = Vector3.Transform(p.Origin, m),
            Velocity = Vector3.TransformNormal(p.Velocity, m),
            Gravity = p.Gravity * s,
            StartSize = p.StartSize * s,
            EndSize = p.EndSize * s,
        };
    }

    public void Sample(float now, EffectHandle effect, List<ParticleSample> into)
    {
        var local = Definition.Space == EffectSpace.Local;
        var m = effect.Matrix;
        var s = local ? effect.SizeScale : 1f;
        foreach (var p in _live)
        {
            var age = now - p.Birth;
            // After Advance at this time, age is below Lifetime, so the division never meets a
            // zero lifetime.
            var t = Math.Clamp(age / p.Lifetime, 0f, 1f);
            // With velocity 3 up, gravity 1 down and age 2, the offset is 6 - 2 = 4 up.
            var position = p.Origin + p.Velocity * age + p.Gravity * (0.5f * age * age);
            // Applied after the motion, so local gravity turns with the effect and live particles
            // follow it.
            if (local) position = Vector3.Transform(position, m);
            var size = (p.StartSize + (p.EndSize - p.StartSize) * t) * s;
            into.Add(new ParticleSample(position, size, Color.Lerp(p.StartColor, p.EndColor, t), p.Rotation + p.Spin * age));
        }
    }

    private record struct Particle
    {
        public float Birth, Lifetime;
        public Vector3 Origin, Velocity, Gravity;
        public float StartSize, EndSize;
        public Color StartColor, EndColor;
        public float Rotation, Spin;
    }
}
