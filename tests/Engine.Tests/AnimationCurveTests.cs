using System.Text.Json;

namespace Engine.Tests;

public sealed class AnimationCurveTests
{
    private static AnimationCurve Smooth() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    public static TheoryData<string, float, float> Values => new()
    {
        // curve, time, value
        { "linear", 0.3f, 0.3f },
        // Flat tangents: the Hermite smooth step 3s² − 2s³.
        { "smooth", 0.25f, 0.15625f },
        { "smooth", 0.5f, 0.5f },
        // Leaving 0 with slope 2 towards a flat 0: 2 · (s³ − 2s² + s) at s = 0.5.
        { "bump", 0.5f, 0.25f },
        // Slopes are per unit of time, so a segment twice as long keeps a line straight.
        { "long line", 1f, 1f },
        // Before the first key and after the last the end values hold.
        { "linear", -1f, 0f },
        { "linear", 3f, 1f },
        // An infinite tangent holds the value to the next key.
        { "step", 0.99f, 0f },
        { "step", 1f, 1f },
        // Handles on the keys themselves (weights 0) leave no room for the tangents: a straight line.
        { "zero weights", 0.3f, 0.3f },
        { "empty", 0.5f, 0f },
        { "single", -4f, 0.7f },
        // Keys given out of order are sorted.
        { "unsorted", 0.5f, 0.5f },
    };

    private static AnimationCurve Named(string name) => name switch
    {
        "linear" => AnimationCurve.Linear(0f, 0f, 1f, 1f),
        "smooth" => Smooth(),
        "bump" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 0f)),
        "long line" => new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(2f, 2f, 1f, 1f)),
        "step" => new AnimationCurve(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(1f, 1f)),
        "zero weights" => new AnimationCurve(new Keyframe(0f, 0f, 0f, 5f) { OutWeight = 0f }, new Keyframe(1f, 1f, -3f, 0f) { InWeight = 0f }),
        "empty" => new AnimationCurve(),
        "single" => new AnimationCurve(new Keyframe(2f, 0.7f)),
        "unsorted" => new AnimationCurve(new Keyframe(1f, 1f, 1f, 1f), new Keyframe(0f, 0f, 1f, 1f)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_curve_is_cubic_between_its_keys_and_flat_outside_them(string curve, float time, float value) =>
        Assert.Equal(value, Named(curve).Evaluate(time), 4);

    [Fact]
    public void Heavier_weights_pull_the_curve_towards_its_flat_tangents()
    {
        var heavy = new AnimationCurve(new Keyframe(0f, 0f) { OutWeight = 1f }, new Keyframe(1f, 1f) { InWeight = 1f });

        // Still symmetric about the middle, but slower off the keys than the plain smooth step.
        Assert.Equal(0.5f, heavy.Evaluate(0.5f), 4);
        Assert.Equal(1f, heavy.Evaluate(0.2f) + heavy.Evaluate(0.8f), 4);
        Assert.InRange(heavy.Evaluate(0.2f), 0f, Smooth().Evaluate(0.2f) - 0.01f);
    }

    [Fact]
    public void The_mirrored_curve_plays_the_curve_backwards_even_with_broken_tangents_and_uneven_weights()
    {
        var curve = new AnimationCurve(
            new Keyframe(0f, 0.2f, 0f, 3f) { OutWeight = 0.6f },
            new Keyframe(0.4f, 0.9f, -1f, 2f) { InWeight = 0.1f, OutWeight = 0.5f },
            new Keyframe(1f, 0.1f, 0.5f, 0f) { InWeight = 0.2f });
        var mirrored = curve.Mirrored();

        for (var t = 0f; t <= 1f; t += 0.05f) Assert.Equal(curve.Evaluate(1f - t), mirrored.Evaluate(t), 4);
        Assert.Equal([0f, 0.6f, 1f], mirrored.Keys.Select(k => MathF.Round(k.Time, 4)));
        // Mirroring twice gives the keys back.
        Assert.Equal(curve.Keys, mirrored.Mirrored().Keys.Select(k => k with { Time = MathF.Round(k.Time, 5) }));
    }

    [Fact]
    public void A_curve_is_read_from_scene_data_with_the_plain_reach_by_default()
    {
        using var json = JsonDocument.Parse("""{"Keys": [{"Time": 1, "Value": 1, "InTangent": 2}, {"Time": 0, "Value": 0, "OutTangent": 2, "OutWeight": 0.5}]}""");
        var curve = (AnimationCurve)FieldBinder.Convert(json.RootElement, typeof(AnimationCurve), _ => null)!;

        Assert.Equal([new Keyframe(0f, 0f, 0f, 2f) { OutWeight = 0.5f }, new Keyframe(1f, 1f, 2f, 0f)], curve.Keys);
    }
}
