/*
 * Checks the methods that a controller's states call by name: when they run, in which order and on
 * which object. The rig writes controller files, creates actors and advances frames, while a
 * HookRecorder's Calls list keeps the calls in order. The constructor writes controller "m", where
 * the trigger "go" leads from A to B, and some tests add controllers of their own.
 */
namespace Engine.Tests;

public sealed class AnimationHookTests : IDisposable
{
    private const string Hooked = """
        "A": {"length": 1, "loop": true, "onEnter": ["EnterA"], "onUpdate": ["TickA"], "onExit": ["ExitA"]},
        "B": {"length": 1, "onEnter": ["EnterB", "AttackStart"], "onUpdate": ["TickB"], "onExit": ["ExitB", "AttackEnd"]}
        """;

    private readonly AnimationTestRig _rig = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts with a fresh rig and this
    /// controller.
    /// </summary>
    public AnimationHookTests() =>
        _rig.WriteController("m", """ "go": {"type": "trigger"} """, Hooked, """{"from": "A", "to": "B", "conditions": [{"param": "go"}]}""");

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Hooks_RunOnEntryEachUpdateAndExit_InOrder()
    {
        var (animator, actor) = _rig.CreateActor("m");
        _rig.Frames(2);
        // Two frames give one entry and two updates, so the entering frame already updates the
        // state.
        Assert.Equal(["EnterA", "TickA", "TickA"], actor.Calls);
        actor.Calls.Clear();

        animator.SetTrigger("go");
        _rig.Frames(2);
        // On the first frame A still gets its update, then the trigger is taken and A's exit hooks
        // run before B's entry hooks. B's own first update waits for the second frame.
        Assert.Equal(["TickA", "ExitA", "EnterB", "AttackStart", "TickB"], actor.Calls);
        actor.Calls.Clear();

        // Play changes the state within the call: the exit and entry hooks are recorded with no
        // frame in between.
        animator.Play("A");
        Assert.Equal(["ExitB", "AttackEnd", "EnterA"], actor.Calls);
    }

    [Fact]
    public void StateEvents_FollowTheStatesOwnHooks()
    {
        var (animator, actor) = _rig.CreateActor("m");
        // The handlers write to the same list as the hooks, which shows their order relative to
        // each other. They are attached before the first frame, in time for A's entry.
        animator.StateEntered += s => actor.Calls.Add("entered " + s.Name);
        animator.StateUpdated += s => actor.Calls.Add("updated " + s.Name);
        animator.StateExited += s => actor.Calls.Add("exited " + s.Name);

        _rig.Frames(1);
        animator.SetTrigger("go");
        _rig.Frames(1);

        Assert.Equal(["EnterA", "entered A", "TickA", "updated A", "TickA", "updated A", "ExitA", "exited A", "EnterB", "AttackStart", "entered B"], actor.Calls);
    }

    [Fact]
    public void FrozenMachine_CallsNoUpdateHooks()
    {
        var (animator, actor) = _rig.CreateActor("m");
        // Speed 0 stops the updates but not the entry into the default state.
        animator.Speed = 0f;
        _rig.Frames(3);
        Assert.Equal(["EnterA"], actor.Calls);
    }

    [Fact]
    public void UpdateHookThatPlaysAState_IsTheOnlyChangeOfThatUpdate()
    {
        // With exit time 0 both transitions are due at once. If the update went on to them after
        // the hook had played B, the first frame would end in C; instead B lasts until the second
        // frame.
        _rig.WriteController("p", "", """ "A": {"length": 1, "onUpdate": ["PlayB"]}, "B": {"length": 1}, "C": {"length": 1} """,
            """{"from": "A", "to": "C", "exitTime": 0}, {"from": "B", "to": "C", "exitTime": 0}""");
        var (animator, _) = _rig.CreateActor("p");

        _rig.Frames(1);
        Assert.Equal("B", animator.CurrentStateName);
        _rig.Frames(1);
        Assert.Equal("C", animator.CurrentStateName);
    }

    [Fact]
    public void ControllerChangedAfterStart_EntersTheNewDefaultStateAtOnce()
    {
        // X borrows the name EnterB because a hook must match a method the recorder has.
        _rig.WriteController("n", "", """ "X": {"length": 1, "onEnter": ["EnterB"]} """, "", defaultState: "X");
        var (animator, actor) = _rig.CreateActor("m");
        _rig.Frames(1);
        actor.Calls.Clear();

        // The new state is entered by the assignment itself, and no exit hook of the old
        // controller's state is expected.
        animator.Controller = "n";

        Assert.Equal("X", animator.CurrentStateName);
        Assert.Equal(["EnterB"], actor.Calls);
    }

    [Fact]
    public void SceneFile_SetsTheController_AndHooksBindToTheParentActor()
    {
        _rig.WriteContent("scenes/s.scene.json", """
            {"objects": [{"name": "Heroine", "components": [{"type": "HookRecorder"}],
              "children": [{"name": "Sprite", "components": [{"type": "Animator", "Controller": "m"}]}]}]}
            """);
        // The animator's own object has no recorder here, so the hooks have to be found on the
        // parent.
        _rig.Runtime.Scenes.Load("s");
        var actor = _rig.Runtime.Find("/Heroine")!.GetComponent<HookRecorder>()!;
        var animator = _rig.Runtime.Find("/Heroine/Sprite")!.GetComponent<Animator>()!;

        _rig.Frames(1);

        Assert.Equal("m", animator.Controller);
        Assert.Equal(["EnterA", "TickA"], actor.Calls);
    }

    [Fact]
    public void HookOnTheAnimatorsOwnObject_WinsOverTheParents()
    {
        var parent = GameObject.Create("Actor");
        var parentActor = parent.AddComponent<HookRecorder>();
        var child = GameObject.Create("Sprite", parent.Transform);
        var ownActor = child.AddComponent<HookRecorder>();
        // The recorders are in place before the controller is set, since setting it can already
        // fail on a hook without a method.
        child.AddComponent<Animator>().Controller = "m";

        _rig.Frames(1);

        Assert.Empty(parentActor.Calls);
        Assert.Equal(["EnterA", "TickA"], ownActor.Calls);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("Aim")]
    [InlineData("Count")]
    public void HookWithoutAMatchingMethod_FailsTheSceneLoad(string method)
    {
        // The bad hook sits on B's exit, and B is not the default state. The load must fail
        // anyway, so hooks are checked up front and not when first called.
        _rig.WriteController("bad", "", $$""" "A": {"length": 1}, "B": {"length": 1, "onExit": ["{{method}}"]} """, "");
        _rig.WriteContent("scenes/s.scene.json", """
            {"objects": [{"name": "Heroine", "components": [{"type": "HookRecorder"}, {"type": "Animator", "Controller": "bad"}]}]}
            """);

        var ex = Assert.Throws<AnimationException>(() => _rig.Runtime.Scenes.Load("s"));

        Assert.Contains($"state 'B' calls {method}()", ex.Message);
        // A failed load must leave none of its objects findable.
        Assert.Null(_rig.Runtime.Find("/Heroine"));
    }

    [Fact]
    public void HookWithoutAMethod_FailsWhenTheControllerIsSetByCode()
    {
        _rig.WriteController("bad", "", """ "A": {"length": 1, "onEnter": ["Missing"]} """, "");
        var animator = GameObject.Create("Actor").AddComponent<Animator>();

        var ex = Assert.Throws<AnimationException>(() => animator.Controller = "bad");

        Assert.StartsWith("Animation 'bad'", ex.Message);
        // The failed assignment must not leave the animator in a state.
        Assert.Null(animator.CurrentStateName);
    }
}
