using System.Numerics;

namespace Engine;

/// <summary>
/// Something that changes over time on a <see cref="TweenRunner"/>: waits <see cref="Delay"/>, then runs for
/// <see cref="Duration"/> along <see cref="Ease"/> (default <see cref="Engine.Ease.OutQuad"/>), then completes.
/// A tween with no delay starts inside <see cref="TweenRunner.Add{T}"/>; with zero duration it also completes there.
/// </summary>
public abstract class Tween
{
    // Absorbs float rounding so that e.g. ten 0.1 s frames finish a 1 s tween.
    private const double TimeTolerance = 1e-5;

    private State _state;
    private TweenRunner? _runner;
    private Action? _onComplete;
    private double _delayElapsed;
    private double _elapsed;
    private bool _advanced;

    protected Tween(float duration)
    {
        if (!float.IsFinite(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "Duration must be finite and non-negative.");
        Duration = duration;
    }

    private enum State { Created, Delayed, Running, Completed, Killed }

    public float Duration { get; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>What the tween animates; <see cref="TweenRunner.KillAll"/> matches it by reference.</summary>
    public object? Target { get; private set; }

    /// <summary>True while added to a runner and neither completed nor killed (including while delayed).</summary>
    public bool IsActive => _state is State.Delayed or State.Running;

    public bool IsComplete => _state == State.Completed;

    /// <summary>Adds a callback fired once on completion; on an already completed tween it fires at once, so it works after zero-duration tweens.</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_state == State.Completed) callback();
        else if (_state != State.Killed) _onComplete += callback;
        return this;
    }

    /// <summary>
    /// Sets the wait before the tween starts. Allowed until the runner first advances the tween; a zero-duration
    /// tween completes as soon as it is added, so give it its delay before adding it.
    /// </summary>
    public Tween SetDelay(float delay)
    {
        if (!float.IsFinite(delay) || delay < 0f)
            throw new ArgumentOutOfRangeException(nameof(delay), delay, "Delay must be finite and non-negative.");
        if (_state is State.Completed or State.Killed)
            throw new InvalidOperationException("The tween has already finished; set its delay before adding it to a runner.");
        if (_advanced)
            throw new InvalidOperationException("The tween has already been advanced; its delay can no longer change.");

        Delay = delay;
        if (_state == State.Created) return this;
        // Nothing has been applied yet, so behave as if the tween had been added with this delay.
        if (delay > 0f) _state = State.Delayed;
        else if (_state == State.Delayed) StartRunning();
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetTarget(object? target)
    {
        Target = target;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its end and fires completion.</summary>
    public void Kill(bool complete = false)
    {
        if (_state is State.Completed or State.Killed) return;
        if (complete)
        {
            if (_state != State.Running) Begin();
            Finish();
            return;
        }
        _state = State.Killed;
        _onComplete = null;
        _runner?.Release();
    }

    /// <summary>Tweens a float from its value when the tween starts to <paramref name="end"/>, on <see cref="TweenRunner.Current"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        AmbientRunner.Add(new ValueTween<float>(getter, setter, end, duration, float.Lerp));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        AmbientRunner.Add(new ValueTween<Vector2>(getter, setter, end, duration, Vector2.Lerp));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        AmbientRunner.Add(new ValueTween<Vector3>(getter, setter, end, duration, Vector3.Lerp));

    /// <summary>Also used for colours (RGBA in a Vector4).</summary>
    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        AmbientRunner.Add(new ValueTween<Vector4>(getter, setter, end, duration, Vector4.Lerp));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds of game time; at once when the delay is 0.</summary>
    public static Tween DelayedCall(float delay, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var call = new CallbackTween();
        call.SetDelay(delay).OnComplete(callback);
        return AmbientRunner.Add(call);
    }

    private static TweenRunner AmbientRunner => TweenRunner.Current
        ?? throw new InvalidOperationException("TweenRunner.Current is not set; the engine assigns it at startup, or add tweens to a runner with TweenRunner.Add.");

    /// <summary>Called once when the tween starts, after its delay; value tweens read their start value here.</summary>
    protected abstract void Begin();

    /// <summary>Applies eased progress, strictly between start and end in time (Back curves may leave [0, 1]).</summary>
    protected abstract void Apply(float easedProgress);

    /// <summary>Applies the exact end state.</summary>
    protected abstract void ApplyEnd();

    internal void Attach(TweenRunner runner)
    {
        if (_state != State.Created)
            throw new InvalidOperationException("The tween has already been added to a runner or has finished.");
        _runner = runner;
        _state = State.Delayed;
    }

    // Runs after the runner has counted the tween, so a synchronous completion sees a consistent runner.
    internal void StartIfUndelayed()
    {
        if (_state == State.Delayed && Delay <= 0f) StartRunning();
    }

    internal void Advance(float deltaTime)
    {
        _advanced = true;
        double time = deltaTime;
        if (_state == State.Delayed)
        {
            _delayElapsed += time;
            if (_delayElapsed + TimeTolerance < Delay) return;
            // Time past the delay counts toward the tween so long chains keep their rhythm.
            time = Math.Max(0, _delayElapsed - Delay);
            StartRunning();
        }
        if (_state != State.Running) return;

        _elapsed += time;
        if (_elapsed + TimeTolerance >= Duration) Finish();
        else Apply(Easing.Evaluate(Ease, (float)(_elapsed / Duration)));
    }

    private void StartRunning()
    {
        _state = State.Running;
        Begin();
        if (Duration <= 0f && _state == State.Running) Finish();
    }

    private void Finish()
    {
        // Marked first so a Kill from inside the end setter or a callback is a no-op.
        _state = State.Completed;
        _runner?.Release();
        ApplyEnd();
        var callbacks = _onComplete;
        _onComplete = null;
        callbacks?.Invoke();
    }

    private sealed class CallbackTween() : Tween(0f)
    {
        protected override void Begin() { }

        protected override void Apply(float easedProgress) { }

        protected override void ApplyEnd() { }
    }
}
