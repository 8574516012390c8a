/*
 * Checks which lifecycle callbacks a component gets, how often and in what order, as objects are
 * created, switched off, moved and destroyed. Recorder components write entries such as "A.Awake"
 * to the shared Journal, and Take returns the entries so far and empties it. A test thus
 * alternates between an action and a Take, and each list shows what happened since the last one.
 * Awake and OnEnable come at once on an active object, while Start waits for a frame.
 */
namespace Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Reads Runtime first because GameObject.Create is not handed one, then creates the object
    /// under the optional parent.
    /// </summary>
    private GameObject Create(string name, Transform? parent = null)
    {
        _ = _engine.Runtime;
        return GameObject.Create(name, parent);
    }

    [Fact]
    public void ActiveObject_AwakesAndEnablesAtOnce_StartsBeforeItsFirstStepAndFrame()
    {
        var go = Create("A");
        go.AddComponent<Recorder>();

        Assert.Equal(["A.Awake", "A.OnEnable"], Journal.Take());

        // 0.02 s is enough for one fixed step, which is why FixedUpdate is in the list, and Start
        // has to come before it.
        _engine.Runtime.RunFrame(0.02f);
        Assert.Equal(["A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], Journal.Take());

        // A frame too short for a fixed step still updates, and Start is not repeated.
        _engine.Runtime.RunFrame(0.01f);
        Assert.Equal(["A.Update", "A.LateUpdate"], Journal.Take());
    }

    [Fact]
    public void ComponentOnInactiveObject_SleepsUntilActivated()
    {
        var go = Create("A");
        // The object is switched off before the component is added; the other way round, Awake
        // would run inside AddComponent.
        go.SetActive(false);
        go.AddComponent<Recorder>();
        _engine.Frames(3);
        Assert.Empty(Journal.Entries);

        go.SetActive(true);
        Assert.Equal(["A.Awake", "A.OnEnable"], Journal.Take());
        _engine.Frames(1);
        Assert.Equal(["A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], Journal.Take());
    }

    [Fact]
    public void ChildOfNeverActiveParent_WakesWithTheParent()
    {
        var parent = Create("P");
        parent.SetActive(false);
        parent.AddComponent<Recorder>();
        // The child itself is never switched off. It sleeps because of its parent alone.
        Create("C", parent.Transform).AddComponent<Recorder>();
        Assert.Empty(Journal.Entries);

        parent.SetActive(true);

        // The parent finishes both of its calls before the child gets its first.
        Assert.Equal(["P.Awake", "P.OnEnable", "C.Awake", "C.OnEnable"], Journal.Take());
    }

    [Fact]
    public void ComponentAddedWhileInactive_ToAnObjectThatWasActiveBefore_WakesWhenReactivated()
    {
        var go = Create("A");
        // Leaves an object that has been active once, but before it had any component. Waking must
        // therefore be tracked per component and not per object.
        go.SetActive(false);
        go.SetActive(true);
        go.SetActive(false);
        go.AddComponent<Recorder>();

        go.SetActive(true);
        _engine.Frames(1);

        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], Journal.Take());
    }

    /// <summary>
    /// The ways a running component can be suspended: through its object, an ancestor, its own
    /// flag, or a move under an inactive object.
    /// </summary>
    public enum Suspension { DeactivateSelf, DeactivateParent, DeactivateGrandparent, DisableComponent, ReparentUnderInactive }

    [Theory]
    [InlineData(Suspension.DeactivateSelf)]
    [InlineData(Suspension.DeactivateParent)]
    [InlineData(Suspension.DeactivateGrandparent)]
    [InlineData(Suspension.DisableComponent)]
    [InlineData(Suspension.ReparentUnderInactive)]
    public void SuspendedComponent_DisablesOnce_GetsNoCalls_AndEnablesOnResumeWithoutAwakeOrStartAgain(Suspension how)
    {
        var grandparent = Create("G");
        var parent = Create("P", grandparent.Transform);
        var go = Create("A", parent.Transform);
        var shelf = Create("Shelf");
        shelf.SetActive(false);
        var recorder = go.AddComponent<Recorder>();
        // Runs past Start, so a Start entry after the resume would be a repeated one.
        _engine.Frames(2);
        Journal.Clear();

        Action suspend, resume;
        switch (how)
        {
            case Suspension.DeactivateSelf: suspend = () => go.SetActive(false); resume = () => go.SetActive(true); break;
            case Suspension.DeactivateParent: suspend = () => parent.SetActive(false); resume = () => parent.SetActive(true); break;
            case Suspension.DeactivateGrandparent: suspend = () => grandparent.SetActive(false); resume = () => grandparent.SetActive(true); break;
            case Suspension.DisableComponent: suspend = () => recorder.Enabled = false; resume = () => recorder.Enabled = true; break;
            // Covers ReparentUnderInactive. The object keeps its own active state and is suspended
            // by the inactive shelf it hangs under.
            default: suspend = () => go.Transform.SetParent(shelf.Transform); resume = () => go.Transform.SetParent(parent.Transform); break;
        }

        suspend();
        Assert.Equal(["A.OnDisable"], Journal.Take());
        Assert.False(recorder.IsActiveAndEnabled);

        // An active component would get seven fixed steps in these 0.15 s, so an empty journal
        // shows that fixed steps are withheld as well as updates.
        _engine.Frames(3, 0.05f);
        Assert.Empty(Journal.Take());

        resume();
        Assert.Equal(["A.OnEnable"], Journal.Take());
        _engine.Frames(1);
        Assert.Equal(["A.FixedUpdate", "A.Update", "A.LateUpdate"], Journal.Take());
    }

    [Fact]
    public void ChildDeactivatedItself_StaysDisabledWhenTheParentComesBack()
    {
        var parent = Create("P");
        var child = Create("C", parent.Transform);
        child.AddComponent<Recorder>();
        // The child is switched off before its parent, so its own flag is what keeps it asleep
        // when the parent returns.
        child.SetActive(false);
        parent.SetActive(false);
        Journal.Clear();

        parent.SetActive(true);

        Assert.Empty(Journal.Entries);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(parent.ActiveInHierarchy);
    }

    [Fact]
    public void DisabledBeforeTheFirstFrame_StartsOnlyOnceEnabled()
    {
        var go = Create("A");
        var recorder = go.AddComponent<Recorder>();
        recorder.Enabled = false;
        _engine.Frames(2);
        // Enabling happens at once in AddComponent, so the journal already holds a full enable and
        // disable pair, yet two frames bring no Start.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable"], Journal.Take());

        recorder.Enabled = true;
        _engine.Frames(1);

        Assert.Equal(["A.OnEnable", "A.Start", "A.FixedUpdate", "A.Update", "A.LateUpdate"], Journal.Take());
    }

    [Fact]
    public void Destroy_DisablesThenDestroysOnce_AndTakesTheChildrenAlong()
    {
        var parent = Create("P");
        parent.AddComponent<Recorder>();
        var child = Create("C", parent.Transform);
        child.AddComponent<Recorder>();
        var grandchild = Create("GC", child.Transform);
        grandchild.AddComponent<Recorder>();
        _engine.Frames(1);
        Journal.Clear();
        // The scene is fetched while the object is still alive, for the check on its roots
        // afterwards.
        var scene = parent.Scene;

        parent.Destroy();
        // The second call must add nothing; a repeated OnDestroy would break the exact lists
        // below.
        parent.Destroy();
        _engine.Frames(2);

        var entries = Journal.Take();
        foreach (var name in new[] { "P", "C", "GC" })
        {
            // Filtering by name checks the order within one object and leaves the order between
            // the three open.
            Assert.Equal([name + ".OnDisable", name + ".OnDestroy"], entries.Where(e => e.StartsWith(name + ".")).ToList());
        }
        Assert.All(new[] { parent, child, grandchild }, g => Assert.True(g.IsDestroyed));
        Assert.DoesNotContain(parent, scene.Roots);
        Assert.Null(_engine.Runtime.Find("/P/C/GC", includeInactive: true));
    }

    [Fact]
    public void DestroyingAChild_DetachesItFromTheParentOnly()
    {
        var parent = Create("P");
        parent.AddComponent<Recorder>();
        var child = Create("C", parent.Transform);
        child.AddComponent<Recorder>();
        Journal.Clear();

        child.Destroy();
        _engine.Frames(1);

        // The child is destroyed before any frame has run, so it gets OnDisable and OnDestroy but
        // never Start. The parent carries on with its own first frame.
        Assert.Equal(["C.OnDisable", "C.OnDestroy", "P.Start", "P.FixedUpdate", "P.Update", "P.LateUpdate"], Journal.Take());
        Assert.Equal(0, parent.Transform.ChildCount);
    }

    [Fact]
    public void DestroyingAnInactiveObject_DestroysWithoutDisablingAgain()
    {
        var go = Create("A");
        go.AddComponent<Recorder>();
        go.SetActive(false);
        Journal.Clear();

        go.Destroy();

        // No frame runs between Destroy and this check, so OnDestroy has to come at once.
        // OnDisable was already given by SetActive and must not come twice.
        Assert.Equal(["A.OnDestroy"], Journal.Take());
    }

    [Fact]
    public void DestroyComponent_RemovesOnlyThatComponent()
    {
        var go = Create("A");
        var first = go.AddComponent<Recorder>();
        var second = go.AddComponent<Recorder>();
        _engine.Frames(1);
        Journal.Clear();

        first.DestroyComponent();
        _engine.Frames(1);

        // Both recorders write the same name, so a single entry per frame callback is what shows
        // that one of them is gone.
        Assert.Equal(["A.OnDisable", "A.OnDestroy", "A.FixedUpdate", "A.Update", "A.LateUpdate"], Journal.Take());
        Assert.Same(second, go.GetComponent<Recorder>());
        Assert.False(go.IsDestroyed);
    }

    /// <summary>
    /// Creates one object from inside an Update pass, while the runtime is going through its
    /// components. The null check keeps it to one.
    /// </summary>
    private sealed class Spawner : Component
    {
        public GameObject? Spawned;
        protected internal override void Update()
        {
            if (Spawned != null) return;
            Spawned = GameObject.Create("Late");
            Spawned.AddComponent<Recorder>();
        }
    }

    [Fact]
    public void ComponentCreatedDuringUpdate_IsNotUpdatedInThatPass_AndStartsBeforeItsFirstStepAndUpdate()
    {
        Create("S").AddComponent<Spawner>();
        _engine.Frames(1);
        // Looks at Entries instead of calling Take, so the first frame's entries stay in the
        // journal for the checks after the second frame.
        Assert.DoesNotContain("Late.Update", Journal.Entries);
        _engine.Frames(1);

        var entries = Journal.Take();
        Assert.Single(entries, e => e == "Late.Start");
        var start = entries.IndexOf("Late.Start");
        // A missing entry has index -1, which also fails the comparison, so this proves that both
        // calls happened as well as their order.
        Assert.True(start < entries.IndexOf("Late.FixedUpdate") && start < entries.IndexOf("Late.Update"), string.Join(", ", entries));
    }
}
