/*
 * Steps RoutineRunner by hand and checks when the coroutine bodies it runs start, wait, resume and
 * end. Start runs a body up to its first wait, and each Advance then passes one scaled and one
 * unscaled time step, so no real time goes by. Bodies leave traces in local flags or in the shared
 * log, while exceptions the runner reports arrive in the error list through OnError. xUnit builds
 * a new instance of the class for each test case, so runner, log and errors begin empty.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public class RoutineTests
{
    private const float Frame = 1f / 60f;

    private readonly RoutineRunner _runner = new();
    private readonly List<Exception> _errors = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// Reported exceptions are kept as objects, so a test can count them and compare them by
    /// reference with the one it threw.
    /// </summary>
    public RoutineTests() => _runner.OnError = _errors.Add;

    // Advances until the flag is set; returns the number of Advance calls it took, or -1.
    private int AdvanceUntil(Func<bool> done, float dt, float unscaled, int limit = 200)
    {
        // The flag is looked at only after an Advance, so a body that already finished inside
        // Start would still give 1. Where that matters, the test asserts the flag is false first.
        for (int i = 1; i <= limit; i++)
        {
            _runner.Advance(dt, unscaled);
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>
    /// Suspends exactly as many times as frames says. With 0 the loop yields nothing, so both
    /// entries are written inside Start and the routine is over when Start returns.
    /// </summary>
    private IEnumerator Logged(string name, int frames)
    {
        _log.Add(name + ":start");
        for (int i = 0; i < frames; i++) yield return null;
        _log.Add(name + ":end");
    }

    [Fact]
    public void Start_RunsToFirstYieldAndEachNullYieldWaitsOneAdvance()
    {
        var routine = _runner.Start(Logged("a", 2));

        Assert.Equal(["a:start"], _log);
        Assert.True(routine.IsRunning);
        Assert.Equal(1, _runner.Count);

        // This call uses up the first of the two null yields and stops at the second, so nothing
        // new is logged.
        _runner.Advance(Frame, Frame);
        Assert.Equal(["a:start"], _log);
        Assert.True(routine.IsRunning);

        _runner.Advance(Frame, Frame);
        Assert.Equal(["a:start", "a:end"], _log);
        Assert.False(routine.IsRunning);
        Assert.Equal(0, _runner.Count);
    }

    /// <summary>
    /// A wait of 0.25 in steps of 0.1 passes 0.1 and 0.2 and is reached at the third step. The rows
    /// for 0.3 and for sixty frames leave no room for an extra Advance caused by float rounding.
    /// Zero and negative times still wait for one Advance.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.1f, 3)]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(1f, Frame, 60)]
    [InlineData(0.5f, 0.5f, 1)]
    [InlineData(0.5f, 2f, 1)]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(-1f, 0.1f, 1)]
    public void WaitSeconds_ResumesInTheFirstAdvanceThatReachesTheTime(float seconds, float dt, int expectedAdvances)
    {
        bool done = false;
        IEnumerator Body()
        {
            yield return new WaitSeconds(seconds);
            done = true;
        }

        _runner.Start(Body());

        Assert.False(done);
        Assert.Equal(expectedAdvances, AdvanceUntil(() => done, dt, dt));
    }

    [Theory]
    // Paused game: scaled time stands still, real time runs.
    [InlineData(false, 0f, 0.1f, -1)]
    [InlineData(true, 0f, 0.1f, 5)]
    // Slow motion: scaled time runs at half speed.
    [InlineData(false, 0.05f, 0.1f, 10)]
    [InlineData(true, 0.05f, 0.1f, 5)]
    public void ScaledAndRealWaits_UseTheirOwnClock(bool real, float dt, float unscaled, int expectedAdvances)
    {
        bool done = false;
        IEnumerator Body()
        {
            yield return real ? new WaitRealSeconds(0.5f) : new WaitSeconds(0.5f);
            done = true;
        }

        _runner.Start(Body());

        // The wait is 0.5 in every row, so steps of 0.05 need 10 calls and steps of 0.1 need 5.
        // With a step of 0 the limit of 50 runs out, which gives -1.
        Assert.Equal(expectedAdvances, AdvanceUntil(() => done, dt, unscaled, limit: 50));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaitUntilAndWaitWhile_ResumeInTheAdvanceAfterTheConditionFlips(bool useWhile)
    {
        bool open = false;
        bool done = false;
        IEnumerator Body()
        {
            // The two conditions are opposites, so both forms hold the body back until the same
            // flag turns true.
            yield return useWhile ? new WaitWhile(() => !open) : new WaitUntil(() => open);
            done = true;
        }

        _runner.Start(Body());
        for (int i = 0; i < 5; i++) _runner.Advance(Frame, Frame);
        Assert.False(done);

        open = true;
        // Setting the flag moves nothing by itself, because the condition is polled during
        // Advance.
        Assert.False(done);
        _runner.Advance(Frame, Frame);
        Assert.True(done);
    }

    [Fact]
    public void WaitUntil_AlreadyTrue_IsFirstCheckedAtTheNextAdvance()
    {
        bool done = false;
        IEnumerator Body()
        {
            yield return new WaitUntil(() => true);
            done = true;
        }

        _runner.Start(Body());
        // Were the condition tested inside Start, the body would have finished by now and this
        // would fail.
        Assert.False(done);

        _runner.Advance(Frame, Frame);
        Assert.True(done);
    }

    [Fact]
    public void NestedEnumerator_RunsInlineAndParentContinuesInTheSameStepItEnds()
    {
        IEnumerator Empty()
        {
            _log.Add("empty");
            yield break;
        }
        IEnumerator Parent()
        {
            _log.Add("p:start");
            yield return Empty();
            yield return Logged("child", 2);
            _log.Add("p:end");
        }

        var routine = _runner.Start(Parent());
        // Empty ends without suspending, so the parent goes straight on to the next child, and
        // Start returns only at that child's first null yield.
        Assert.Equal(["p:start", "empty", "child:start"], _log);

        _runner.Advance(Frame, Frame);
        Assert.Equal(3, _log.Count);

        // The child's second yield ends here, and "p:end" must follow in the same call: the return
        // to the parent costs no extra Advance.
        _runner.Advance(Frame, Frame);
        Assert.Equal(["p:start", "empty", "child:start", "child:end", "p:end"], _log);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void YieldingARoutine_WaitsUntilItFinishes()
    {
        var other = _runner.Start(Logged("other", 3));
        bool done = false;
        IEnumerator Waiter()
        {
            yield return other;
            done = true;
        }

        _runner.Start(Waiter());

        // The other routine ends in the third Advance, and the waiter has to resume in that same
        // call, not one later.
        Assert.Equal(3, AdvanceUntil(() => done, Frame, Frame));
        Assert.False(other.IsRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void YieldingAFinishedOrStoppedRoutine_ContinuesWithoutWaiting(bool stopIt)
    {
        // Both cases leave the routine over before anyone waits on it: with 0 frames it ends
        // inside Start, with 10 it is stopped while suspended.
        var other = _runner.Start(Logged("other", stopIt ? 10 : 0));
        if (stopIt) _runner.Stop(other);
        bool done = false;
        IEnumerator Waiter()
        {
            yield return other;
            done = true;
        }

        _runner.Start(Waiter());

        Assert.True(done);
    }

    [Fact]
    public void StopAll_StopsOnlyThatOwnersRoutinesAndRunsTheirFinallyBlocks()
    {
        var enemy = new object();
        var player = new object();
        var cleaned = new List<string>();
        IEnumerator Forever(string name)
        {
            try
            {
                while (true) yield return null;
            }
            finally
            {
                // A suspended iterator runs its finally block only when its enumerator is
                // disposed, so an entry here shows that the stop disposed the body and did not
                // just drop it.
                cleaned.Add(name);
            }
        }

        var e1 = _runner.Start(Forever("e1"), enemy);
        var e2 = _runner.Start(Forever("e2"), enemy);
        var p = _runner.Start(Forever("p"), player);

        _runner.StopAll(enemy);

        Assert.False(e1.IsRunning);
        Assert.False(e2.IsRunning);
        Assert.True(p.IsRunning);
        Assert.Same(player, p.Owner);
        Assert.Equal(1, _runner.Count);
        Assert.Equal(["e1", "e2"], cleaned);
        _runner.Advance(Frame, Frame);
        Assert.True(p.IsRunning);
    }

    [Fact]
    public void StoppingItselfFromItsBody_EndsAtTheNextYield()
    {
        var owner = new object();
        bool cleaned = false;
        IEnumerator Body()
        {
            try
            {
                yield return null;
                // The body is executing at this point, so the stop takes effect only when it next
                // yields. "after stop" is therefore still logged, but "never" is not.
                _runner.StopAll(owner);
                _log.Add("after stop");
                yield return null;
                _log.Add("never");
            }
            finally
            {
                cleaned = true;
            }
        }

        var routine = _runner.Start(Body(), owner);
        _runner.Advance(Frame, Frame);
        // A routine that was still scheduled would log "never" in this call.
        _runner.Advance(Frame, Frame);

        Assert.False(routine.IsRunning);
        Assert.True(cleaned);
        Assert.Equal(["after stop"], _log);
        Assert.Empty(_errors);
    }

    public static TheoryData<string> FailurePoints => new() { "first run", "after yield", "condition", "nested" };

    [Theory]
    [MemberData(nameof(FailurePoints))]
    public void Exception_IsReportedAndStopsOnlyThatRoutine(string where)
    {
        var boom = new InvalidOperationException("boom");
        IEnumerator Throws()
        {
            yield return null;
            throw boom;
        }
        IEnumerator Failing()
        {
            // Here the exception arises inside Start, which must still return a routine, since its
            // Error is read below. The other three cases throw during the first Advance.
            if (where == "first run") throw boom;
            if (where == "after yield")
            {
                yield return null;
                throw boom;
            }
            if (where == "condition") yield return new WaitUntil(() => throw boom);
            if (where == "nested") yield return Throws();
            yield return null;
        }

        var healthy = _runner.Start(Logged("healthy", 3));
        var failing = _runner.Start(Failing());
        for (int i = 0; i < 3; i++) _runner.Advance(Frame, Frame);

        Assert.Same(boom, Assert.Single(_errors));
        Assert.False(failing.IsRunning);
        Assert.Same(boom, failing.Error);
        Assert.Equal(["healthy:start", "healthy:end"], _log);
        Assert.Null(healthy.Error);
        // The healthy routine needs all three Advances to end, so a count of 0 means both routines
        // have left the runner.
        Assert.Equal(0, _runner.Count);
    }

    [Fact]
    public void UnsupportedYieldValue_IsReportedAsAnError()
    {
        IEnumerator Body()
        {
            // A bare number is not taken as a delay. The routine ends within Start, before any
            // Advance.
            yield return 0.5f;
        }

        var routine = _runner.Start(Body());

        Assert.False(routine.IsRunning);
        Assert.IsType<NotSupportedException>(Assert.Single(_errors));
    }

    [Fact]
    public void RoutineStartedDuringAdvance_RunsToItsFirstYieldButIsNotResumedInThatAdvance()
    {
        IEnumerator Spawner()
        {
            yield return null;
            // This nested Start runs the new body to its first yield before returning, which puts
            // "spawned:start" ahead of the spawner's own entry.
            _runner.Start(Logged("spawned", 1));
            _log.Add("spawner:after start");
        }

        _runner.Start(Spawner());
        _runner.Advance(Frame, Frame);
        // The spawned body has a single null yield, so one resume in this Advance would already
        // have added "spawned:end".
        Assert.Equal(["spawned:start", "spawner:after start"], _log);

        _runner.Advance(Frame, Frame);
        Assert.Equal(["spawned:start", "spawner:after start", "spawned:end"], _log);
    }
}
