/*
 * Runs a real runtime through frames of chosen lengths and checks how many fixed steps each frame
 * gets, what the clocks read and in which order the callbacks come. Small components count or
 * record what they see, or write to the shared Journal, and the tests compare that with
 * hand-worked values. The cases are worked out for a fixed step of 0.02 s. Time short of a full
 * step carries over to the next frame, so results depend on the frames run before. Tests that look
 * at one frame's order therefore run warm-up frames and clear the Journal first.
 */
using System.Collections;

namespace Engine.Tests;

public sealed class FrameLoopTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so clocks and leftover step
    /// time start fresh.
    /// </summary>
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    private sealed class StepCounter : Component
    {
        public int Fixed;
        public int Updates;
        /// <summary>
        /// Keeps the clock as read inside FixedUpdate, because the same Time object gives different
        /// values once the fixed steps are over.
        /// </summary>
        public readonly List<(bool InFixedStep, float DeltaTime)> FixedClock = new();
        public readonly List<float> FrameDeltas = new();
        protected internal override void FixedUpdate()
        {
            Fixed++;
            FixedClock.Add((Runtime.Time.InFixedStep, Runtime.Time.DeltaTime));
        }
        protected internal override void Update()
        {
            Updates++;
            FrameDeltas.Add(Runtime.Time.DeltaTime);
        }
    }

    private StepCounter Counter()
    {
        // The value is thrown away, so the read matters for what the getter does. It comes before
        // GameObject.Create, which is handed no runtime here.
        _ = _engine.Runtime;
        return GameObject.Create("Counter").AddComponent<StepCounter>();
    }

    /// <summary>
    /// Leftover time explains the patterns. At 0.03 the first frame runs one step and keeps 0.01,
    /// the second has 0.04 and runs two, and the cycle repeats. At 0.05 it is two steps with 0.01
    /// kept, then three from 0.06.
    /// </summary>
    [Theory]
    [InlineData(0.01f, "0,1,0,1,0,1")]
    [InlineData(0.02f, "1,1,1,1")]
    [InlineData(0.03f, "1,2,1,2")]
    [InlineData(0.05f, "2,3,2,3")]
    [InlineData(0.1f, "5,5,5")]
    [InlineData(0.11f, "5,5,5")]   // never more than the cap, however far behind
    [InlineData(1.0f, "5,5,5")]
    public void FixedSteps_PerFrame_FollowTheFrameTime_UpToTheCap(float frameTime, string expected)
    {
        var counter = Counter();
        var steps = new List<int>();

        // The expected string also sets how many frames run, one per number.
        foreach (var _ in expected.Split(','))
        {
            var before = counter.Fixed;
            _engine.Runtime.RunFrame(frameTime);
            steps.Add(counter.Fixed - before);
            Assert.Equal(counter.Fixed - before, _engine.Runtime.Time.StepsLastFrame);
        }

        Assert.Equal(expected, string.Join(",", steps));
        // Fixed time must equal steps times step length, so time dropped by the cap may not show
        // up in it.
        Assert.Equal(counter.Fixed * GameTime.DefaultFixedStep, _engine.Runtime.Time.FixedTime, 4);
        Assert.All(counter.FixedClock, c => Assert.Equal((true, GameTime.DefaultFixedStep), c));
        // A slow frame counts as at most the capped steps, so frame time and step time never drift apart.
        Assert.All(counter.FrameDeltas, d => Assert.Equal(MathF.Min(frameTime, 5 * GameTime.DefaultFixedStep), d, 5));
    }

    /// <summary>
    /// Reads both clocks from inside the step, where Time has to match FixedTime rather than the
    /// frame's own time.
    /// </summary>
    private sealed class ClockReader : Component
    {
        public readonly List<(float Time, float FixedTime)> InFixedStep = new();
        protected internal override void FixedUpdate() => InFixedStep.Add((Runtime.Time.Time, Runtime.Time.FixedTime));
    }

    [Fact]
    public void DuringAFixedStep_TimeIsTheTimeOfThatStep()
    {
        _ = _engine.Runtime;
        var reader = GameObject.Create("Clock").AddComponent<ClockReader>();

        _engine.Frames(3, 0.05f);

        // Three frames of 0.05 make 0.15 s, which is 2 + 3 + 2 = 7 steps with 0.01 left over.
        Assert.Equal(7, reader.InFixedStep.Count);
        Assert.All(reader.InFixedStep, c => Assert.Equal(c.FixedTime, c.Time, 5));
    }

    [Fact]
    public void LongFrameAfterTheCap_DoesNotSpillIntoTheNextFrame()
    {
        var counter = Counter();
        _engine.Runtime.RunFrame(1.0f);

        var before = counter.Fixed;
        _engine.Runtime.RunFrame(0.02f);

        // If the rest of the one-second frame were kept, this frame would run up to the cap of
        // five steps instead of one.
        Assert.Equal(1, counter.Fixed - before);
    }

    /// <summary>
    /// Ten frames of 0.02 are 0.2 s of real time. Scale 0.5 makes that 0.1 s of game time and 5
    /// steps; scale 2 makes it 0.4 s and 20 steps, two per frame and so below the cap.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 0f)]
    [InlineData(0.5f, 5, 0.1f)]
    [InlineData(2f, 20, 0.4f)]
    public void TimeScale_ScalesFixedStepsAndGameTime_ButNotRealTime(float scale, int expectedSteps, float expectedGameTime)
    {
        var counter = Counter();
        var time = _engine.Runtime.Time;
        time.TimeScale = scale;

        _engine.Frames(10, 0.02f);

        Assert.Equal(expectedSteps, counter.Fixed);
        Assert.Equal(expectedGameTime, time.Time, 4);
        Assert.Equal(0.2f, time.RealtimeSinceStartup, 4);
        Assert.Equal(0.02f, time.UnscaledDeltaTime, 5);
        Assert.Equal(0.02f * scale, time.DeltaTime, 5);
        // Frames and updates go on at any scale, zero included; just the fixed steps stop.
        Assert.Equal(10, counter.Updates);
        Assert.Equal(10, time.FrameCount);
    }

    [Fact]
    public void TimeScaleZero_FreezesScaledRoutineWaitsButNotRealOnes()
    {
        _ = _engine.Runtime;
        var host = GameObject.Create("Host").AddComponent<StepCounter>();
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return new WaitSeconds(0.1f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitRealSeconds(0.1f); realDone = true; }
        host.StartRoutine(Scaled());
        host.StartRoutine(Real());
        // Set before the first frame, so no scaled time passes for either wait.
        _engine.Runtime.Time.TimeScale = 0f;

        _engine.Frames(10);

        Assert.False(scaledDone);
        Assert.True(realDone);
    }

    /// <summary>
    /// Adds a routine entry to what Recorder writes, so routines can be placed among the other
    /// callbacks.
    /// </summary>
    private sealed class OrderProbe : Recorder
    {
        protected internal override void Start()
        {
            base.Start();
            StartRoutine(Body());
        }

        private IEnumerator Body()
        {
            while (true)
            {
                // The yield comes before the entry, so the routine's first run writes nothing and
                // entries start when it is resumed.
                yield return null;
                Journal.Add(Name + ".Routine");
            }
        }
    }

    /// <summary>
    /// The counts need the warm-up to leave under half a step over. With 0.01 s left, the 0.05 case
    /// would run three steps and the 0.01 case one.
    /// </summary>
    [Theory]
    [InlineData(0.02f, "FixedUpdate,Update,Routine,LateUpdate")]
    [InlineData(0.05f, "FixedUpdate,FixedUpdate,Update,Routine,LateUpdate")]
    [InlineData(0.01f, "Update,Routine,LateUpdate")]
    public void WithinAFrame_FixedStepsComeFirst_ThenUpdate_ThenRoutines_ThenLateUpdate(float frameTime, string expected)
    {
        _ = _engine.Runtime;
        var go = GameObject.Create("O");
        go.AddComponent<OrderProbe>();
        _engine.Frames(2); // past Start and the routine's first yield
        Journal.Clear();

        _engine.Runtime.RunFrame(frameTime);

        // Cuts the "O." prefix so that the expected strings can hold bare callback names.
        var names = Journal.Take().Select(e => e["O.".Length..]);
        Assert.Equal(expected, string.Join(",", names));
    }

    [Fact]
    public void UpdateOrder_FollowsCreationOrder_AndRoutinesSeeTheFrameAfterEveryUpdate()
    {
        _ = _engine.Runtime;
        GameObject.Create("First").AddComponent<OrderProbe>();
        GameObject.Create("Second").AddComponent<OrderProbe>();
        _engine.Frames(2);
        Journal.Clear();

        _engine.Runtime.RunFrame(0.02f);

        // Both objects finish one phase before either enters the next, so a routine can rely on
        // the updates of both.
        Assert.Equal(
            ["First.FixedUpdate", "Second.FixedUpdate", "First.Update", "Second.Update", "First.Routine", "Second.Routine", "First.LateUpdate", "Second.LateUpdate"],
            Journal.Take());
    }

    [Fact]
    public void FrameEnded_RunsAfterLateUpdate()
    {
        _ = _engine.Runtime;
        GameObject.Create("O").AddComponent<Recorder>();
        _engine.Runtime.FrameEnded += () => Journal.Add("FrameEnded");
        // Drops the entries written by AddComponent. Start stays in the expected list because no
        // frame has run yet.
        Journal.Clear();

        _engine.Frames(1);

        Assert.Equal(["O.Start", "O.FixedUpdate", "O.Update", "O.LateUpdate", "FrameEnded"], Journal.Take());
    }
}
