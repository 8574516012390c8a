namespace Engine;

/// <summary>
/// Advances tweens; the game loop calls <see cref="Advance"/> once per frame with scaled game time.
/// <see cref="Tween.To(Func{float}, Action{float}, float, float)"/> and the other factories add to <see cref="Current"/>.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = new();
    private bool _advancing;

    /// <summary>The runner the <see cref="Tween"/> factory methods add to; the engine assigns it at startup.</summary>
    public static TweenRunner? Current { get; set; }

    /// <summary>Tweens added and neither completed nor killed.</summary>
    public int ActiveCount { get; private set; }

    /// <summary>Adds a configured tween. Without a delay it starts now; with zero duration too, it also completes now.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(tween);
        tween.Attach(this);
        _tweens.Add(tween);
        ActiveCount++;
        tween.StartIfUndelayed();
        return tween;
    }

    /// <summary>Advances every active tween. Tweens added during this call (e.g. by completion callbacks) first advance next frame.</summary>
    public void Advance(float deltaTime)
    {
        if (!(deltaTime >= 0)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Delta time must be non-negative.");
        if (_advancing) throw new InvalidOperationException("TweenRunner.Advance cannot be called from inside a tween.");

        _advancing = true;
        try
        {
            // Index loop over the tweens present at the start: callbacks may append or kill freely.
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (tween.IsActive) tween.Advance(deltaTime);
            }
        }
        finally
        {
            _tweens.RemoveAll(t => !t.IsActive);
            _advancing = false;
        }
    }

    /// <summary>Kills every active tween whose target is <paramref name="target"/> (by reference) and returns how many.</summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Snapshot: completion callbacks may add tweens for the same target, which are left running.
        foreach (var tween in _tweens.ToArray())
        {
            if (!tween.IsActive || !ReferenceEquals(tween.Target, target)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    internal void Release() => ActiveCount--;
}
