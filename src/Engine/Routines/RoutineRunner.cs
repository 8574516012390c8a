using System.Collections;

namespace Engine;

/// <summary>
/// Runs resumable routines written as C# iterators. The game loop calls <see cref="Advance"/> once per frame,
/// after the frame update; each yield is first checked at the next <see cref="Advance"/> after it was made.
/// </summary>
public sealed class RoutineRunner
{
    // Absorbs float rounding so that e.g. three 0.1 s frames satisfy a 0.3 s wait.
    private const double TimeTolerance = 1e-5;

    private readonly List<Routine> _routines = new();
    private bool _advancing;

    /// <summary>
    /// Receives exceptions thrown by routine bodies or their wait conditions; the failing routine is stopped and
    /// the others keep running. When unset the exception is written to standard error so it is not lost.
    /// </summary>
    public Action<Exception>? OnError { get; set; }

    /// <summary>Number of routines still running.</summary>
    public int Count { get; private set; }

    /// <summary>Starts a routine, running it synchronously up to its first yield before returning.</summary>
    public Routine Start(IEnumerator body, object? owner = null)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body, owner);
        _routines.Add(routine);
        Count++;
        Run(routine);
        return routine;
    }

    /// <summary>Stops a routine; its iterators are disposed so their <c>finally</c> blocks run. Stopping a finished routine does nothing.</summary>
    public void Stop(Routine routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (routine.Runner != this) throw new ArgumentException("The routine belongs to another runner.", nameof(routine));
        if (!routine.IsRunning) return;
        End(routine);
        // A routine stopping itself is still inside MoveNext; Run disposes it once that returns.
        if (!routine.Executing) DisposeFrames(routine);
    }

    /// <summary>Stops every running routine whose owner is <paramref name="owner"/> (by reference).</summary>
    public void StopAll(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // Snapshot: disposing one routine may run finally blocks that start or stop others.
        foreach (var routine in _routines.ToArray())
        {
            if (routine.IsRunning && ReferenceEquals(routine.Owner, owner)) Stop(routine);
        }
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during this call are not resumed by it.</summary>
    public void Advance(float deltaTime, float unscaledDeltaTime)
    {
        if (!(deltaTime >= 0)) throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "Delta time must be non-negative.");
        if (!(unscaledDeltaTime >= 0)) throw new ArgumentOutOfRangeException(nameof(unscaledDeltaTime), unscaledDeltaTime, "Delta time must be non-negative.");
        if (_advancing) throw new InvalidOperationException("RoutineRunner.Advance cannot be called from inside a routine.");

        _advancing = true;
        try
        {
            // Only routines present before this call; ones started meanwhile are appended past the end.
            int count = _routines.Count;
            for (int i = 0; i < count; i++)
            {
                var routine = _routines[i];
                if (routine.IsRunning && IsWaitOver(routine, deltaTime, unscaledDeltaTime)) Run(routine);
            }
        }
        finally
        {
            _routines.RemoveAll(r => !r.IsRunning);
            _advancing = false;
        }
    }

    private bool IsWaitOver(Routine routine, float deltaTime, float unscaledDeltaTime)
    {
        try
        {
            switch (routine.Wait)
            {
                case WaitKind.NextFrame:
                    return true;
                case WaitKind.ScaledTime:
                    routine.WaitElapsed += deltaTime;
                    return routine.WaitElapsed + TimeTolerance >= routine.WaitSeconds;
                case WaitKind.RealTime:
                    routine.WaitElapsed += unscaledDeltaTime;
                    return routine.WaitElapsed + TimeTolerance >= routine.WaitSeconds;
                case WaitKind.Until:
                    return ((WaitUntil)routine.WaitTarget!).Condition();
                case WaitKind.While:
                    return !((WaitWhile)routine.WaitTarget!).Condition();
                case WaitKind.Routine:
                    return !((Routine)routine.WaitTarget!).IsRunning;
                default:
                    throw new InvalidOperationException($"Unknown wait kind {routine.Wait}.");
            }
        }
        catch (Exception ex)
        {
            Fail(routine, ex);
            return false;
        }
    }

    // Steps the routine until it yields something that takes time, ends, or fails.
    private void Run(Routine routine)
    {
        // A wait condition may have stopped its own routine.
        if (!routine.IsRunning) return;
        routine.WaitTarget = null;
        while (true)
        {
            var frame = routine.Frames.Peek();
            bool moved;
            routine.Executing = true;
            try
            {
                moved = frame.MoveNext();
            }
            catch (Exception ex)
            {
                routine.Executing = false;
                Fail(routine, ex);
                return;
            }
            routine.Executing = false;

            if (!routine.IsRunning)
            {
                DisposeFrames(routine);
                return;
            }

            if (!moved)
            {
                routine.Frames.Pop();
                DisposeFrame(routine, frame);
                if (!routine.IsRunning)
                {
                    DisposeFrames(routine);
                    return;
                }
                if (routine.Frames.Count == 0)
                {
                    End(routine);
                    return;
                }
                // The parent continues in the same step: a nested routine costs no extra frame.
                continue;
            }

            try
            {
                if (Suspend(routine, frame.Current)) return;
            }
            catch (Exception ex)
            {
                Fail(routine, ex);
                return;
            }
        }
    }

    // Records what the routine waits on; false means "keep stepping now".
    private static bool Suspend(Routine routine, object? yielded)
    {
        routine.WaitElapsed = 0;
        switch (yielded)
        {
            case null:
                routine.Wait = WaitKind.NextFrame;
                return true;
            case WaitSeconds wait:
                SuspendForTime(routine, WaitKind.ScaledTime, wait.Seconds);
                return true;
            case WaitRealSeconds wait:
                SuspendForTime(routine, WaitKind.RealTime, wait.Seconds);
                return true;
            case WaitUntil wait:
                routine.Wait = WaitKind.Until;
                routine.WaitTarget = wait;
                return true;
            case WaitWhile wait:
                routine.Wait = WaitKind.While;
                routine.WaitTarget = wait;
                return true;
            case Routine other:
                if (other == routine) throw new InvalidOperationException("A routine cannot wait for itself.");
                if (!other.IsRunning) return false;
                routine.Wait = WaitKind.Routine;
                routine.WaitTarget = other;
                return true;
            case IEnumerator nested:
                if (routine.Frames.Contains(nested)) throw new InvalidOperationException("A routine yielded an enumerator that is already running in it.");
                routine.Frames.Push(nested);
                return false;
            default:
                // Catch mistakes like `yield return 0.5f` instead of silently treating them as one frame.
                throw new NotSupportedException($"A routine yielded an unsupported value of type {yielded.GetType()}.");
        }
    }

    private static void SuspendForTime(Routine routine, WaitKind kind, float seconds)
    {
        routine.Wait = seconds > 0 ? kind : WaitKind.NextFrame;
        routine.WaitSeconds = seconds;
    }

    private void End(Routine routine)
    {
        if (!routine.IsRunning) return;
        routine.IsRunning = false;
        routine.WaitTarget = null;
        Count--;
    }

    private void Fail(Routine routine, Exception ex)
    {
        End(routine);
        routine.Error ??= ex;
        Report(ex);
        DisposeFrames(routine);
    }

    private void DisposeFrames(Routine routine)
    {
        while (routine.Frames.Count > 0) DisposeFrame(routine, routine.Frames.Pop());
    }

    // Disposing runs the iterator's finally blocks, which are user code and may throw.
    private void DisposeFrame(Routine routine, IEnumerator frame)
    {
        try
        {
            (frame as IDisposable)?.Dispose();
        }
        catch (Exception ex)
        {
            End(routine);
            routine.Error ??= ex;
            Report(ex);
        }
    }

    private void Report(Exception ex)
    {
        if (OnError is { } handler) handler(ex);
        else Console.Error.WriteLine($"Routine failed: {ex}");
    }
}
