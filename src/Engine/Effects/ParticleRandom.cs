using System.Numerics;

namespace Engine;

/// <summary>
/// A small seeded generator (SplitMix64): each particle gets its own from the effect's seed, its emitter and its
/// index, so what a particle does never depends on frame lengths, other particles, or a shared random source.
/// </summary>
internal struct ParticleRandom(ulong seed)
{
    private ulong _state = seed;

    public static ulong Mix(ulong a, ulong b) => Finish(a * 0x9E3779B97F4A7C15UL ^ Finish(b + 0x632BE59BD9B4E019UL));

    private static ulong Finish(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Evenly in [0, 1).</summary>
    public float Next()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return (Finish(_state) >> 40) / (float)(1UL << 24);
    }

    public float In(FloatRange range) => range.At(Next());
    public Color In(ColorRange range) => range.At(Next());

    /// <summary>A direction evenly spread over the cap within <paramref name="coneDegrees"/> of <paramref name="axis"/>.</summary>
    public Vector3 InCone(Vector3 axis, float coneDegrees)
    {
        var cosMax = MathF.Cos(Math.Clamp(coneDegrees, 0f, 180f) * MathF.PI / 180f);
        var cos = 1f - Next() * (1f - cosMax);
        var sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        var turn = Next() * 2f * MathF.PI;
        var a = Vector3.Normalize(axis);
        var helper = MathF.Abs(a.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, a));
        var v = Vector3.Cross(a, u);
        return a * cos + (u * MathF.Cos(turn) + v * MathF.Sin(turn)) * sin;
    }
}
