namespace Engine;

/// <summary>Tweens a value reached through a getter and a setter, interpolated by <c>lerp</c>.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;

    public ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        EndValue = end;
    }

    /// <summary>Read from the getter when the tween starts, so a tween queued behind another starts where that one ended.</summary>
    public T StartValue { get; private set; } = default!;

    public T EndValue { get; }

    protected override void Begin() => StartValue = _getter();

    protected override void Apply(float easedProgress) => _setter(_lerp(StartValue, EndValue, easedProgress));

    // Set directly: lerp at 1 may round away from the end value.
    protected override void ApplyEnd() => _setter(EndValue);
}
