/*
 * Checks tween timing, completion, delays and killing, and the easing curves behind them. Time
 * moves only when a test calls Advance on the runner, so results depend on the steps given and not
 * on a clock. The constructor installs a fresh runner as the static TweenRunner.Current, which the
 * Tween factories need, and Dispose clears it again. Most tests animate the _value field through
 * ToValue, then compare the value, the callback count and the runner's ActiveCount.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public sealed class TweenTests : IDisposable
{
    private readonly TweenRunner _runner = new();
    private float _value;

    public TweenTests() => TweenRunner.Current = _runner;

    public void Dispose() => TweenRunner.Current = null;

    /// <summary>
    /// The tween reads and writes _value through these two delegates, so a test can change the
    /// field between advances and the tween sees it.
    /// </summary>
    private Tween ToValue(float end, float duration) => Tween.To(() => _value, v => _value = v, end, duration);

    [Theory]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1.0f, 5f)]
    [InlineData(1.5f, 7.5f)]
    public void Linear_IsProportionalToElapsedTime(float elapsed, float expected)
    {
        ToValue(10f, 2f).SetEase(Ease.Linear);

        _runner.Advance(elapsed);

        Assert.Equal(expected, _value, 4);
    }

    /// <summary>
    /// The expected end is compared without a tolerance: the last step has to assign the end value
    /// itself instead of an interpolated one.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 1f / 60f)]
    [InlineData(Ease.OutBack, 1f / 60f)]
    [InlineData(Ease.InOutSine, 0.1f)]
    [InlineData(Ease.OutQuad, 0.7f)]
    public void EndValue_IsExactOnceTheDurationHasPassed(Ease ease, float dt)
    {
        // 0.1 -> 0.3 does not land exactly on 0.3 through lerp arithmetic.
        _value = 0.1f;
        bool completed = false;
        var tween = ToValue(0.3f, 1f).SetEase(ease).OnComplete(() => completed = true);

        // Number of steps that cover one second: 10 for 0.1 and 2 for 0.7, since 1 / 0.7 is about
        // 1.43. Taking off 0.001 keeps a rounding error just above a whole number from adding a
        // frame.
        int frames = (int)MathF.Ceiling(1f / dt - 1e-3f);
        for (int i = 0; i < frames; i++) _runner.Advance(dt);

        Assert.Equal(0.3f, _value);
        Assert.True(completed);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void VectorTweens_InterpolateEveryComponent()
    {
        var position = new Vector2(0, 10);
        var colour = new Vector4(1, 1, 1, 0);
        Tween.To(() => position, v => position = v, new Vector2(10, 0), 1f).SetEase(Ease.Linear);
        Tween.To(() => colour, v => colour = v, new Vector4(0, 0.5f, 1, 1), 1f).SetEase(Ease.Linear);

        // A quarter of the way, falling components count too: Y goes from 10 to 7.5 and the second
        // colour component from 1 to 0.875.
        _runner.Advance(0.25f);

        Assert.Equal(2.5f, position.X, 4);
        Assert.Equal(7.5f, position.Y, 4);
        Assert.Equal(new Vector4(0.75f, 0.875f, 1f, 0.25f), colour);
    }

    [Fact]
    public void Delay_HoldsTheValueAndTheTimePastItCountsTowardTheTween()
    {
        ToValue(10f, 1f).SetEase(Ease.Linear).SetDelay(1f);

        _runner.Advance(0.5f);
        Assert.Equal(0f, _value);

        // Total time is now 1.25, so 0.25 is left over after the delay and moves the value to 2.5.
        _runner.Advance(0.75f);
        Assert.Equal(2.5f, _value, 4);
    }

    [Fact]
    public void StartValue_IsReadWhenTheDelayEnds()
    {
        ToValue(10f, 1f).SetEase(Ease.Linear).SetDelay(1f);

        // The field changes to 4 during the delay. Half the way from 4 to 10 is 7; a start value
        // captured at creation would give 5.
        _runner.Advance(0.5f);
        _value = 4f;
        _runner.Advance(0.5f);
        _runner.Advance(0.5f);

        Assert.Equal(7f, _value, 4);
    }

    [Fact]
    public void TweenStartedFromACompletionCallback_ContinuesFromTheEndOfThePreviousOne()
    {
        ToValue(10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => ToValue(20f, 1f).SetEase(Ease.Linear));

        // The callback adds a tween while the runner is still advancing. That tween must be kept,
        // but must not move yet, so the value stays at 10 with one tween active.
        _runner.Advance(1f);
        Assert.Equal(10f, _value);
        Assert.Equal(1, _runner.ActiveCount);

        _runner.Advance(0.5f);
        Assert.Equal(15f, _value, 4);
    }

    [Fact]
    public void Completion_FiresExactlyOnce()
    {
        int calls = 0;
        var tween = ToValue(1f, 0.5f).OnComplete(() => calls++);

        // The second step reaches 0.6 and finishes the tween. Three more steps and a completing
        // kill must not run the callback again.
        for (int i = 0; i < 5; i++) _runner.Advance(0.3f);
        tween.Kill(complete: true);

        Assert.Equal(1, calls);
    }

    [Fact]
    public void ZeroDuration_AppliesAndCompletesInsideTheCreatingCall()
    {
        _value = 3f;
        int calls = 0;

        // OnComplete is attached after ToValue has returned and no Advance follows, so the
        // callback has to run even on a tween that has already finished.
        var tween = ToValue(8f, 0f).OnComplete(() => calls++);

        Assert.Equal(8f, _value);
        Assert.Equal(1, calls);
        Assert.True(tween.IsComplete);
        Assert.Equal(0, _runner.ActiveCount);
        _runner.Advance(1f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ZeroDuration_WithDelaySetBeforeAdding_WaitsForTheDelay()
    {
        // Built by hand because Tween.To passes the tween to the runner at once, which leaves no
        // moment to set a delay on a zero duration.
        var tween = new ValueTween<float>(() => _value, v => _value = v, 8f, 0f, float.Lerp).SetDelay(0.5f);

        _runner.Add(tween);
        Assert.Equal(0f, _value);
        // This tween has already finished inside ToValue, so setting a delay on it is refused.
        Assert.Throws<InvalidOperationException>(() => ToValue(1f, 0f).SetDelay(1f));

        _runner.Advance(0.5f);
        Assert.Equal(8f, _value);
    }

    [Theory]
    [InlineData(0f, 0.1f, 0)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(0.5f, 0.3f, 2)]
    public void DelayedCall_FiresInTheAdvanceThatReachesTheDelay(float delay, float dt, int expectedAdvances)
    {
        int calls = 0;
        Tween.DelayedCall(delay, () => calls++);

        // Zero means the call fired inside DelayedCall, and -1 that it has not fired yet. With a
        // delay of 0.5 and steps of 0.3, the second step reaches 0.6 and fires it.
        int firedAt = calls == 1 ? 0 : -1;
        for (int i = 1; i <= 10 && firedAt < 0; i++)
        {
            _runner.Advance(dt);
            if (calls == 1) firedAt = i;
        }

        Assert.Equal(expectedAdvances, firedAt);
        _runner.Advance(1f);
        Assert.Equal(1, calls);
    }

    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 10f)]
    public void Kill_StopsWhereItIsOrJumpsToTheEnd(bool complete, float expected)
    {
        bool completed = false;
        var tween = ToValue(10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        _runner.Advance(0.5f);

        // At half time the value is 5. A plain kill leaves it there without the callback; a
        // completing one sets 10 and runs it.
        tween.Kill(complete);
        _runner.Advance(1f);

        Assert.Equal(expected, _value, 4);
        Assert.Equal(complete, completed);
        Assert.Equal(complete, tween.IsComplete);
        Assert.False(tween.IsActive);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void KillWithComplete_DuringTheDelay_StillAppliesTheEnd()
    {
        ToValue(10f, 1f).SetDelay(2f).Kill(complete: true);

        Assert.Equal(10f, _value);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void KillAll_KillsOnlyTheTargetsTweens(bool complete, float expectedKilledValue)
    {
        var enemy = new object();
        float a = 0, b = 0, other = 0;
        int completions = 0;
        Tween.To(() => a, v => a = v, 1f, 1f).SetTarget(enemy).OnComplete(() => completions++);
        // Still in its delay when KillAll runs, so it covers a tween that has not started. It has
        // no callback, which is why one completion is expected for two kills.
        Tween.To(() => b, v => b = v, 1f, 1f).SetTarget(enemy).SetDelay(1f);
        Tween.To(() => other, v => other = v, 1f, 1f).SetTarget(new object()).SetEase(Ease.Linear);

        Assert.Equal(2, _runner.KillAll(enemy, complete));
        _runner.Advance(0.5f);

        Assert.Equal(expectedKilledValue, a);
        Assert.Equal(expectedKilledValue, b);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(0.5f, other, 4);
        Assert.Equal(1, _runner.ActiveCount);
        Assert.Equal(0, _runner.KillAll(enemy));
    }

    /// <summary>
    /// The tween on _value is added first and so finishes first. Its callback kills the second one
    /// before that is updated, so the runner has to cope with kills made during its own pass.
    /// </summary>
    [Fact]
    public void CompletionCallback_CanKillATweenLaterInTheSameAdvance()
    {
        float later = 0;
        bool laterCompleted = false;
        var victim = new object();
        ToValue(1f, 1f).OnComplete(() => _runner.KillAll(victim));
        Tween.To(() => later, v => later = v, 1f, 1f).SetTarget(victim).OnComplete(() => laterCompleted = true);

        _runner.Advance(1f);

        Assert.Equal(1f, _value);
        Assert.Equal(0f, later);
        Assert.False(laterCompleted);
        Assert.Equal(0, _runner.ActiveCount);
    }

    [Fact]
    public void Factories_WithoutACurrentRunner_Throw()
    {
        TweenRunner.Current = null;

        Assert.Throws<InvalidOperationException>(() => ToValue(1f, 1f));
    }

    /// <summary>
    /// Taken from the enum, so a newly added ease is tested without editing this list.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEase_StartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// The points follow from the curve formulas: InOutCubic at 0.25 is 4 * 0.25^3 = 0.0625, and
    /// OutSine at 1/3 is the sine of 30 degrees, 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 1f / 3f, 0.5f)]
    public void Ease_MatchesKnownPoints(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void OutBack_OvershootsBeforeSettling()
    {
        // Samples 0.01 to 0.99, leaving out the fixed ends. A peak above 1 proves the overshoot,
        // and the upper bound keeps it moderate.
        float peak = Enumerable.Range(1, 99).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));

        Assert.InRange(peak, 1.05f, 1.2f);
    }
}
