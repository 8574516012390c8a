/*
 * Checks when an animator's state machine changes state: condition operators, triggers, exit
 * times, transitions from any state, and which transition wins. Each test writes a controller from
 * JSON fragments, sets parameters, runs frames and looks at the current state. Setting a parameter
 * only stores it; the change of state happens in a frame, so the number of frames run is part of
 * what is tested. Frames last 1/16 s unless a test passes another step.
 */
namespace Engine.Tests;

public sealed class AnimationTransitionTests : IDisposable
{
    private const string TwoStates = """ "A": {"length": 1}, "B": {"length": 1} """;
    private readonly AnimationTestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// No default state is passed on, so the rig's "A" applies and the states given here must
    /// include an "A".
    /// </summary>
    private Animator Create(string parameters, string states, string transitions)
    {
        _rig.WriteController("m", parameters, states, transitions);
        return _rig.CreateActor("m").Animator;
    }

    /// <summary>
    /// Ordering operators are tried on the threshold itself as well as beyond it: "&gt; 1" stays in
    /// A for 1 and moves to B for 2. The float rows use values that are exact in binary, so
    /// equality at the limit is real.
    /// </summary>
    [Theory]
    [InlineData("bool", "==", "true", true, "B")]
    [InlineData("bool", "==", "true", false, "A")]
    [InlineData("bool", "==", "false", false, "B")]
    [InlineData("int", "==", "2", 2, "B")]
    [InlineData("int", "==", "2", 3, "A")]
    [InlineData("int", "!=", "0", 1, "B")]
    [InlineData("int", "!=", "0", 0, "A")]
    [InlineData("int", ">", "1", 2, "B")]
    [InlineData("int", ">", "1", 1, "A")]
    [InlineData("int", "<", "0", -1, "B")]
    [InlineData("int", "<", "0", 0, "A")]
    [InlineData("float", ">", "349.5", 350f, "B")]
    [InlineData("float", ">", "349.5", 349.5f, "A")]
    [InlineData("float", "<", "-0.25", -0.5f, "B")]
    [InlineData("float", "<", "-0.25", -0.25f, "A")]
    public void Condition_FiresOnlyWhenItHolds(string type, string op, string threshold, object value, string expected)
    {
        // The threshold goes into the JSON unquoted, so "true" becomes a JSON boolean and "349.5"
        // a number.
        var animator = Create($$""" "p": {"type": "{{type}}"} """, TwoStates,
            $$"""{"from": "A", "to": "B", "conditions": [{"param": "p", "op": "{{op}}", "value": {{threshold}}}]}""");
        // The boxed type of the row's value picks the setter, so it has to match the "type"
        // column. The last case unboxes to float, and a double in a row would throw there.
        switch (value)
        {
            case bool b: animator.SetBool("p", b); break;
            case int i: animator.SetInteger("p", i); break;
            default: animator.SetFloat("p", (float)value); break;
        }

        // Parameters take effect when the machine next advances, not when they are set.
        Assert.Equal("A", animator.CurrentStateName);
        _rig.Frames(1);

        Assert.Equal(expected, animator.CurrentStateName);
    }

    [Fact]
    public void Condition_WithoutOp_TestsEquality()
    {
        var animator = Create(""" "mode": {"type": "int"} """, TwoStates,
            """{"from": "A", "to": "B", "conditions": [{"param": "mode", "value": 3}]}""");
        // With no operator given, 2 must not match the value 3; a default of "<" or "!=" would
        // already fire here.
        animator.SetInteger("mode", 2);
        _rig.Frames(1);
        Assert.Equal("A", animator.CurrentStateName);

        animator.SetInteger("mode", 3);
        _rig.Frames(1);
        Assert.Equal("B", animator.CurrentStateName);
    }

    [Fact]
    public void AllConditionsOfATransition_MustHold()
    {
        var animator = Create(""" "ground": {"type": "bool"}, "mode": {"type": "int"} """, TwoStates,
            """{"from": "A", "to": "B", "conditions": [{"param": "ground", "value": true}, {"param": "mode", "op": ">", "value": 0}]}""");
        // The other parameter is still 0, so "mode > 0" fails and one true condition out of two
        // must not be enough.
        animator.SetBool("ground", true);
        _rig.Frames(1);
        Assert.Equal("A", animator.CurrentStateName);

        animator.SetInteger("mode", 1);
        _rig.Frames(1);
        Assert.Equal("B", animator.CurrentStateName);
    }

    /// <summary>
    /// Both directions use the same trigger, so a trigger left set after the first transition would
    /// show up as a return to A.
    /// </summary>
    private Animator PingPong() => Create(""" "go": {"type": "trigger"} """, TwoStates,
        """
        {"from": "A", "to": "B", "conditions": [{"param": "go"}]},
        {"from": "B", "to": "A", "conditions": [{"param": "go"}]}
        """);

    [Fact]
    public void TriggerSetTwiceBeforeAFrame_FiresOneTransition_AndIsConsumed()
    {
        var animator = PingPong();
        animator.SetTrigger("go");
        animator.SetTrigger("go");

        _rig.Frames(1);
        Assert.Equal("B", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("go"));

        // An odd number of frames matters: a trigger that was never consumed would flip the
        // machine on each one, B to A to B to A, and end in A. A second queued trigger would also
        // end in A.
        _rig.Frames(3);
        Assert.Equal("B", animator.CurrentStateName);
    }

    [Fact]
    public void ResetTrigger_CancelsAPendingTrigger()
    {
        var animator = PingPong();
        animator.SetTrigger("go");
        animator.ResetTrigger("go");

        _rig.Frames(2);

        Assert.Equal("A", animator.CurrentStateName);
    }

    [Fact]
    public void TriggerNoTransitionCanUse_StaysSetUntilOneCan()
    {
        var animator = Create(""" "go": {"type": "trigger"}, "ready": {"type": "bool"} """,
            """ "A": {"length": 1}, "B": {"length": 1}, "C": {"length": 1} """,
            """
            {"from": "A", "to": "B", "conditions": [{"param": "go"}, {"param": "ready", "value": true}]},
            {"from": "B", "to": "C", "conditions": [{"param": "go"}]}
            """);
        // "go" matches but "ready" is false, so the transition fails as a whole. A trigger may be
        // consumed only by a transition that is taken, not by one that was merely tested.
        animator.SetTrigger("go");
        _rig.Frames(3);
        Assert.Equal("A", animator.CurrentStateName);
        Assert.True(animator.GetTrigger("go"));

        animator.SetBool("ready", true);
        _rig.Frames(1);
        // B also has a way out on "go". Staying in B shows that the first transition used up the
        // trigger.
        Assert.Equal("B", animator.CurrentStateName);
        Assert.False(animator.GetTrigger("go"));
    }

    [Fact]
    public void AtMostOneTransition_IsTakenPerUpdate()
    {
        var animator = Create(""" "on": {"type": "bool"} """,
            """ "A": {"length": 1}, "B": {"length": 1}, "C": {"length": 1} """,
            """
            {"from": "A", "to": "B", "conditions": [{"param": "on", "value": true}]},
            {"from": "B", "to": "C", "conditions": [{"param": "on", "value": true}]}
            """);
        // Unlike a trigger, a bool stays set, so the condition from B to C holds as soon as B is
        // entered. Only the limit of one transition per update keeps the machine in B for this
        // frame.
        animator.SetBool("on", true);

        _rig.Frames(1);
        Assert.Equal("B", animator.CurrentStateName);
        _rig.Frames(1);
        Assert.Equal("C", animator.CurrentStateName);
    }

    [Fact]
    public void FirstTransitionThatHolds_WinsInFileOrder()
    {
        var animator = Create(""" "mode": {"type": "int"} """,
            """ "A": {"length": 1}, "B": {"length": 1}, "C": {"length": 1} """,
            """
            {"from": "A", "to": "B", "conditions": [{"param": "mode", "op": ">", "value": 1}]},
            {"from": "A", "to": "C", "conditions": [{"param": "mode", "op": ">", "value": 0}]}
            """);
        // A value of 2 satisfies both "> 1" and "> 0", so only the order in the file can decide
        // between B and C.
        animator.SetInteger("mode", 2);
        _rig.Frames(1);
        Assert.Equal("B", animator.CurrentStateName);
    }

    /// <summary>
    /// Each exit time is tried one frame early and on the exact frame: 0.75 * 16 = 12, so 11 frames
    /// (0.6875) stay in A. The looping rows use 2.5 * 16 = 40, which works only because exit time
    /// is compared with the unwrapped time, including finished rounds.
    /// </summary>
    [Theory]
    // Frames of 1/16 s on a clip of 1 s: the transition fires on the frame that reaches the exit time.
    [InlineData(false, "0.75", 11, "A")]
    [InlineData(false, "0.75", 12, "B")]
    [InlineData(false, "1", 15, "A")]
    [InlineData(false, "1", 16, "B")]
    [InlineData(true, "2.5", 39, "A")]
    [InlineData(true, "2.5", 40, "B")]
    public void ExitTimeWithoutConditions_FiresWhenNormalizedTimeReachesIt(bool loop, string exitTime, int frames, string expected)
    {
        var animator = Create("", $$""" "A": {"length": 1, "loop": {{(loop ? "true" : "false")}}}, "B": {"length": 1} """,
            $$"""{"from": "A", "to": "B", "exitTime": {{exitTime}}}""");

        _rig.Frames(frames);

        Assert.Equal(expected, animator.CurrentStateName);
    }

    [Fact]
    public void ExitTimeOfTheGameFixedStep_IsReachedOnTheExpectedStep()
    {
        // 50 frames of 0.02 s sum to just under 1 s in single precision; the clip still ends on the 50th.
        var animator = Create("", TwoStates, """{"from": "A", "to": "B", "exitTime": 1}""");
        // After 49 steps the time is about 0.98, and the exit must not fire yet. Whatever
        // tolerance absorbs the rounding has to be smaller than one step of 0.02.
        _rig.Frames(49, GameTime.DefaultFixedStep);
        Assert.Equal("A", animator.CurrentStateName);

        _rig.Frames(1, GameTime.DefaultFixedStep);
        Assert.Equal("B", animator.CurrentStateName);
    }

    [Fact]
    public void ExitTimeWithCondition_WaitsForBoth()
    {
        var animator = Create(""" "done": {"type": "bool"} """, TwoStates,
            """{"from": "A", "to": "B", "exitTime": 0.5, "conditions": [{"param": "done", "value": true}]}""");
        // The condition holds from the start, so the exit time alone holds the machine back: 7 /
        // 16 = 0.4375 is short of 0.5, and the eighth frame reaches it.
        animator.SetBool("done", true);
        _rig.Frames(7);
        Assert.Equal("A", animator.CurrentStateName);
        _rig.Frames(1);
        Assert.Equal("B", animator.CurrentStateName);

        // Going back with Play restarts A at 0. Now the time passes first: 12 frames give 0.75,
        // beyond 0.5, with the condition false. When it turns true the next frame fires, so exit
        // time is a lower limit and not a single moment to hit.
        animator.Play("A");
        animator.SetBool("done", false);
        _rig.Frames(12);
        Assert.Equal("A", animator.CurrentStateName);
        animator.SetBool("done", true);
        _rig.Frames(1);
        Assert.Equal("B", animator.CurrentStateName);
    }

    /// <summary>
    /// There is no state "A" here, so tests that use this machine must name "Idle" as the default
    /// state.
    /// </summary>
    private const string HurtMachine = """ "Idle": {"length": 1, "loop": true}, "Run": {"length": 1, "loop": true}, "Hurt": {"length": 1} """;

    /// <summary>
    /// From Idle both transitions hold, and the one to Run stands first in the file, yet Hurt has
    /// to win: any-state transitions are tried before the state's own. From Run only the any-state
    /// transition applies.
    /// </summary>
    [Theory]
    [InlineData("Idle")]
    [InlineData("Run")]
    public void AnyStateTransition_FiresFromEveryState_BeforeTheStatesOwn(string from)
    {
        _rig.WriteController("m", """ "hit": {"type": "trigger"} """, HurtMachine,
            """
            {"from": "Idle", "to": "Run", "conditions": [{"param": "hit"}]},
            {"from": "*", "to": "Hurt", "conditions": [{"param": "hit"}]}
            """, defaultState: "Idle");
        var animator = _rig.CreateActor("m").Animator;
        animator.Play(from);
        animator.SetTrigger("hit");

        _rig.Frames(1);

        Assert.Equal("Hurt", animator.CurrentStateName);
    }

    /// <summary>
    /// The first trigger enters Hurt at 0, and eight frames bring it to 0.5. After the second
    /// trigger, two frames without toSelf just add up to 10 / 16 = 0.625. With toSelf the first of
    /// them restarts Hurt at 0 and the second moves it to 0.0625.
    /// </summary>
    [Theory]
    [InlineData(false, 0.625f)]
    [InlineData(true, 0.0625f)]
    public void AnyStateTransition_IntoTheCurrentState_RestartsItOnlyWithToSelf(bool toSelf, float expectedTime)
    {
        _rig.WriteController("m", """ "hit": {"type": "trigger"} """, HurtMachine,
            $$"""{"from": "*", "to": "Hurt", "toSelf": {{(toSelf ? "true" : "false")}}, "conditions": [{"param": "hit"}]}""", defaultState: "Idle");
        var animator = _rig.CreateActor("m").Animator;
        animator.SetTrigger("hit");
        _rig.Frames(1);
        _rig.Frames(8);
        Assert.Equal(0.5f, animator.NormalizedTime);

        animator.SetTrigger("hit");
        _rig.Frames(2);

        Assert.Equal("Hurt", animator.CurrentStateName);
        Assert.Equal(expectedTime, animator.NormalizedTime);
    }
}
