/*
 * Checks how an animator's time runs: scaling by clip length, state speed, animator speed and
 * engine time scale, the choice of sprite frame, and jumps with Play. Each test writes a
 * controller through the rig, runs a number of 1/16 s frames and compares the normalised time or
 * frame name. Those times are exact in binary, which is why plain equality works here.
 */
namespace Engine.Tests;

public sealed class AnimationPlaybackTests : IDisposable
{
    private readonly AnimationTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The caller supplies the inside of state A, which is the default state; B is a fixed 1 s clip
    /// that does not loop. Transitions come before parameters here, the reverse of the rig's order.
    /// </summary>
    private Animator Create(string stateA, string transitions = "", string parameters = "")
    {
        _rig.WriteController("m", parameters, $$""" "A": {{{stateA}}}, "B": {"length": 1} """, transitions);
        return _rig.CreateActor("m").Animator;
    }

    /// <summary>
    /// Expected time is frames / 16 * stateSpeed * speed / length. For example, 24 frames on a
    /// looping 0.5 s clip give 1.5 / 0.5 = 3, so a loop counts whole rounds and does not wrap to 0.
    /// Without loop, 24 frames on a 1 s clip would give 1.5 but stop at 1.
    /// </summary>
    [Theory]
    // Frames of 1/16 s.
    [InlineData(false, 1f, 1f, 1f, 8, 0.5f)]
    [InlineData(false, 1f, 1f, 1f, 24, 1f)]
    [InlineData(true, 1f, 1f, 1f, 24, 1.5f)]
    [InlineData(true, 0.5f, 1f, 1f, 24, 3f)]
    [InlineData(true, 1f, 1f, 2f, 8, 1f)]
    [InlineData(false, 1f, 1f, 2f, 12, 1f)]
    [InlineData(true, 2f, 2f, 2f, 8, 1f)]
    [InlineData(true, 1f, 1f, 0f, 16, 0f)]
    [InlineData(true, 1f, 0f, 1f, 16, 0f)]
    public void NormalizedTime_GrowsWithScaledTime_AndStopsAtOneWithoutLoop(bool loop, float length, float stateSpeed, float speed, int frames, float expected)
    {
        var animator = Create($$""" "length": {{length}}, "speed": {{stateSpeed}}, "loop": {{(loop ? "true" : "false")}} """);
        animator.Speed = speed;

        _rig.Frames(frames);

        Assert.Equal(expected, animator.NormalizedTime);
    }

    [Fact]
    public void TimeScale_SlowsTheMachine()
    {
        var animator = Create(""" "length": 1, "loop": true """);
        _rig.Runtime.Time.TimeScale = 0.5f;
        _rig.Frames(8);
        Assert.Equal(0.25f, animator.NormalizedTime);
    }

    [Fact]
    public void SpeedZero_FreezesTimeAndTransitions_UntilTheSavedSpeedIsRestored()
    {
        var animator = Create(""" "length": 1, "loop": true """, """{"from": "A", "to": "B", "conditions": [{"param": "hit"}]}""", """ "hit": {"type": "trigger"} """);
        animator.Speed = 2f;
        _rig.Frames(2);

        var saved = animator.Speed;
        animator.Speed = 0f;
        // The trigger is set while the machine stands still. It must stay pending through ten
        // frames without firing, and the time must stay at 2 / 16 * 2 = 0.25.
        animator.SetTrigger("hit");
        _rig.Frames(10);
        Assert.Equal(("A", 0.25f), (animator.CurrentStateName, animator.NormalizedTime));

        animator.Speed = saved;
        _rig.Frames(1);
        // The frame that takes the transition leaves the new state at 0; its time grows from the
        // following frame on.
        Assert.Equal(("B", 0f), (animator.CurrentStateName, animator.NormalizedTime));
    }

    [Fact]
    public void NegativeSpeed_IsRejected()
    {
        var animator = Create(""" "length": 1 """);
        Assert.Throws<ArgumentOutOfRangeException>(() => animator.Speed = -1f);
    }

    /// <summary>
    /// The index is the fraction of the clip times four, rounded down: 15 frames give 0.9375 * 4 =
    /// 3.75, so f3. At 24 frames a loop is at 1.5, whose fraction 0.5 gives f2, while a clip
    /// without loop holds its last frame.
    /// </summary>
    [Theory]
    // Four sprite frames over a clip of 1 s, engine frames of 1/16 s.
    [InlineData(true, 0, "f0")]
    [InlineData(true, 4, "f1")]
    [InlineData(true, 15, "f3")]
    [InlineData(true, 16, "f0")]
    [InlineData(true, 24, "f2")]
    [InlineData(false, 14, "f3")]
    [InlineData(false, 40, "f3")]
    public void CurrentFrame_SpreadsFramesOverTheClip_WrappingOnlyWhenLooping(bool loop, int frames, string expected)
    {
        var animator = Create($$""" "length": 1, "loop": {{(loop ? "true" : "false")}}, "frames": ["f0", "f1", "f2", "f3"] """);

        _rig.Frames(frames);

        Assert.Equal(expected, animator.CurrentFrame);
    }

    [Fact]
    public void StateWithoutFrames_HasNoCurrentFrame()
    {
        var animator = Create(""" "length": 1, "frames": ["f0"] """);
        animator.Play("B");
        Assert.Null(animator.CurrentFrame);
    }

    [Fact]
    public void Play_JumpsToAStateFromItsStart()
    {
        var animator = Create(""" "length": 1, "loop": true """);
        _rig.Frames(3);
        animator.Play("B");
        Assert.Equal(("B", 0f), (animator.CurrentStateName, animator.NormalizedTime));
        Assert.True(animator.IsName("B"));
        Assert.False(animator.IsName("A"));

        // Playing the state that is already current also restarts it: B stands at 2 / 16 before
        // the call.
        _rig.Frames(2);
        animator.Play("B");
        Assert.Equal(0f, animator.NormalizedTime);
    }

    [Fact]
    public void Play_UnknownState_IsAnError()
    {
        var animator = Create(""" "length": 1 """);
        var ex = Assert.Throws<ArgumentException>(() => animator.Play("Jump"));
        Assert.Contains("'Jump'", ex.Message);
    }

    [Fact]
    public void AnimatorWithoutController_ReportsNoState_AndRefusesParameters()
    {
        var animator = GameObject.Create("Empty").AddComponent<Animator>();
        // Frames run first to show that updating an animator without a controller does not throw.
        _rig.Frames(2);

        Assert.Null(animator.CurrentStateName);
        Assert.Null(animator.CurrentFrame);
        Assert.Throws<InvalidOperationException>(() => animator.SetBool("x", true));
    }
}
