namespace Engine;

// Yield instructions are plain immutable data: the elapsed time lives in the routine that
// yielded them, so one cached instance can be yielded by many routines at once.

/// <summary>Yielded from a routine: resume once this much scaled (game) time has passed. Zero or less waits one frame.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds)
    {
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "Wait time is NaN.");
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Yielded from a routine: resume once this much unscaled (real) time has passed, ignoring pause and slow motion.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds)
    {
        if (float.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "Wait time is NaN.");
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Yielded from a routine: resume at the first frame whose check finds the condition true (checked from the next frame on).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}

/// <summary>Yielded from a routine: resume at the first frame whose check finds the condition false (checked from the next frame on).</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> condition) => Condition = condition ?? throw new ArgumentNullException(nameof(condition));

    public Func<bool> Condition { get; }
}
