using System.Numerics;

namespace Engine;

/// <summary>A particle effect as read from content/effects/NAME.effect.json: one or more emitters played together.</summary>
public sealed class EffectDefinition
{
    public required string Name { get; init; }
    public required IReadOnlyList<EmitterDefinition> Emitters { get; init; }
}

/// <summary>Whether particles stay where they were emitted, or move with the effect.</summary>
public enum EffectSpace { World, Local }

/// <summary>A number picked evenly between two bounds for each particle.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public FloatRange(float value) : this(value, value) { }
    public float At(float t) => Min + (Max - Min) * t;
}

/// <summary>A colour picked for each particle on the line between two colours.</summary>
public readonly record struct ColorRange(Color A, Color B)
{
    public ColorRange(Color value) : this(value, value) { }
    public Color At(float t) => Color.Lerp(A, B, t);
}

/// <summary>
/// One emitter: after <see cref="Delay"/>, each cycle of <see cref="Duration"/> seconds emits <see cref="Count"/>
/// particles at its start and <see cref="Rate"/> per second through it; a looping emitter repeats cycles until
/// stopped. Particles leave at <see cref="Speed"/> within <see cref="Cone"/> degrees of <see cref="Direction"/>,
/// starting <see cref="Radius"/> out along their way, fall with <see cref="Gravity"/>, and over their lifetime go
/// from the start to the end size and colour.
/// </summary>
public sealed record EmitterDefinition
{
    public string Name { get; init; } = "";
    public float Delay { get; init; }
    public float Duration { get; init; } = 1f;
    public bool Loop { get; init; }
    public int Count { get; init; }
    public float Rate { get; init; }
    public FloatRange Lifetime { get; init; } = new(1f);
    public FloatRange Speed { get; init; } = new(1f);
    public Vector3 Direction { get; init; } = Vector3.UnitY;

    /// <summary>Half-angle in degrees around <see cref="Direction"/>: 0 a straight line, 180 every way.</summary>
    public float Cone { get; init; }
    public FloatRange Radius { get; init; } = new(0f);

    /// <summary>Acceleration in units per second squared: along world axes in world space, along the effect's axes in local space.</summary>
    public Vector3 Gravity { get; init; }
    public FloatRange StartSize { get; init; } = new(1f);

    /// <summary>Null keeps each particle's start size.</summary>
    public FloatRange? EndSize { get; init; }
    public ColorRange StartColor { get; init; } = new(Color.White);

    /// <summary>Null keeps each particle's start colour.</summary>
    public ColorRange? EndColor { get; init; }

    /// <summary>Starting turn in degrees, and turning speed in degrees per second.</summary>
    public FloatRange Rotation { get; init; } = new(0f);
    public FloatRange Spin { get; init; } = new(0f);

    /// <summary>Content path of a PNG; null draws <see cref="Shape"/>.</summary>
    public string? Texture { get; init; }
    public QuadShape Shape { get; init; } = QuadShape.Square;
    public WorldBlend Blend { get; init; } = WorldBlend.Alpha;
    public EffectSpace Space { get; init; } = EffectSpace.World;
    public int SortingOrder { get; init; }

    /// <summary>Particles one cycle emits.</summary>
    internal int PerCycle => Count + RateEmissions;

    private int RateEmissions => Rate > 0f ? (int)MathF.Ceiling(Duration * Rate - 1e-4f) : 0;

    /// <summary>All particles ever emitted, or null for a loop that goes on until stopped.</summary>
    internal int? Total => PerCycle == 0 ? 0 : Loop ? null : PerCycle;

    /// <summary>Effect time at which the particle of index <paramref name="k"/> leaves, independent of frame length.</summary>
    internal float EmissionTime(int k)
    {
        var cycle = k / PerCycle;
        var i = k % PerCycle;
        var start = Delay + cycle * Duration;
        return i < Count ? start : start + (i - Count) / Rate;
    }
}
