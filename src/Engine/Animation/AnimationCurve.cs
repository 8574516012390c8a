namespace Engine;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes the curve leaves and enters it by
/// and how far along the neighbouring segment those slopes reach (1/3 is the plain Hermite reach). An infinite
/// tangent holds the value flat to the next key (a step).
/// </summary>
public sealed record Keyframe
{
    public const float DefaultWeight = 1f / 3f;

    public Keyframe() { }

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public float Time { get; init; }
    public float Value { get; init; }
    public float InTangent { get; init; }
    public float OutTangent { get; init; }
    public float InWeight { get; init; } = DefaultWeight;
    public float OutWeight { get; init; } = DefaultWeight;
}

/// <summary>
/// A value over time through keys, cubic between them (Hermite, or a weighted Bézier when a key's weights differ
/// from 1/3), held at the first and last value outside the keys. In a scene file:
/// <c>{"Keys": [{"Time": 0, "Value": 0, "OutTangent": 1}, {"Time": 1, "Value": 1, "InTangent": 1}]}</c>.
/// </summary>
public sealed class AnimationCurve
{
    // Bisection steps that place a weighted segment's parameter to about 1e-10 of its length.
    private const int WeightedSolveSteps = 34;
    private const float WeightTolerance = 1e-6f;

    private Keyframe[] _keys = [];

    public AnimationCurve() { }

    public AnimationCurve(params Keyframe[] keys) => Keys = keys;

    /// <summary>A straight line from (<paramref name="t0"/>, <paramref name="v0"/>) to (<paramref name="t1"/>, <paramref name="v1"/>).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>The keys in time order (setting them sorts a copy).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])_keys.Clone();
        set => _keys = value.OrderBy(k => k.Time).ToArray();
    }

    public int Length => _keys.Length;

    /// <summary>The curve's value at <paramref name="time"/>; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        var next = 1;
        while (_keys[next].Time <= time) next++;
        return EvaluateSegment(_keys[next - 1], _keys[next], time);
    }

    private static float EvaluateSegment(Keyframe a, Keyframe b, float time)
    {
        var span = b.Time - a.Time;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        var outWeight = Math.Clamp(a.OutWeight, 0f, 1f);
        var inWeight = Math.Clamp(b.InWeight, 0f, 1f);
        var s = (time - a.Time) / span;
        var startHandle = a.Value + a.OutTangent * span * outWeight;
        var endHandle = b.Value - b.InTangent * span * inWeight;
        // With both reaches at 1/3 the Bézier's time runs evenly with its parameter: plain Hermite.
        var u = MathF.Abs(outWeight - Keyframe.DefaultWeight) < WeightTolerance && MathF.Abs(inWeight - Keyframe.DefaultWeight) < WeightTolerance
            ? s
            : SolveParameter(outWeight, 1f - inWeight, s);
        return (float)Bezier(a.Value, startHandle, endHandle, b.Value, u);
    }

    /// <summary>
    /// The parameter at which a Bézier with time handles at <paramref name="x1"/> and <paramref name="x2"/> (of a unit span)
    /// reaches <paramref name="x"/>; monotonic for handles inside the span. In doubles, since crossed handles make the
    /// time flat at the middle, where float rounding would misplace the parameter.
    /// </summary>
    private static float SolveParameter(float x1, float x2, float x)
    {
        double low = 0, high = 1;
        for (var i = 0; i < WeightedSolveSteps; i++)
        {
            var mid = (low + high) / 2;
            if (Bezier(0, x1, x2, 1, mid) < x) low = mid;
            else high = mid;
        }
        return (float)((low + high) / 2);
    }

    private static double Bezier(double p0, double p1, double p2, double p3, double u)
    {
        var v = 1 - u;
        return v * v * v * p0 + 3 * v * v * u * p1 + 3 * v * u * u * p2 + u * u * u * p3;
    }

    /// <summary>
    /// The curve played backwards over 0 … 1: a key at time t moves to 1 − t, and since what entered it now leaves
    /// it, its in and out tangents swap and change sign (weights swap with them), so the result at t is this curve at 1 − t.
    /// </summary>
    public AnimationCurve Mirrored() => new(_keys.Select(k => new Keyframe
    {
        Time = 1f - k.Time,
        Value = k.Value,
        InTangent = -k.OutTangent,
        OutTangent = -k.InTangent,
        InWeight = k.OutWeight,
        OutWeight = k.InWeight,
    }).ToArray());
}
