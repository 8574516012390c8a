using System.Collections;

namespace Engine;

/// <summary>A handle to a routine started on a <see cref="RoutineRunner"/>. Yield it from another routine to wait for it.</summary>
public sealed class Routine
{
    // Innermost nested enumerator on top; the routine ends when the stack empties.
    internal readonly Stack<IEnumerator> Frames = new();
    internal WaitKind Wait;
    internal object? WaitTarget;
    internal double WaitElapsed;
    internal double WaitSeconds;
    internal bool Executing;

    internal Routine(RoutineRunner runner, IEnumerator body, object? owner)
    {
        Runner = runner;
        Owner = owner;
        Frames.Push(body);
    }

    internal RoutineRunner Runner { get; }

    /// <summary>What the routine was started for; <see cref="RoutineRunner.StopAll"/> matches it by reference.</summary>
    public object? Owner { get; }

    /// <summary>False once the body has ended, was stopped, or threw.</summary>
    public bool IsRunning { get; internal set; } = true;

    /// <summary>The exception that ended the routine, if it failed.</summary>
    public Exception? Error { get; internal set; }
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    RealTime,
    Until,
    While,
    Routine,
}
