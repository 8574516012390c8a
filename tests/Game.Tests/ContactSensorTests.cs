/*
 * Checks two ways in which components reach an agent, each in a PlayScene of its own that is
 * advanced with Frames. Sensors on an area pass contacts with the heroine to a recording attacker
 * on the same object, and the tests read its counters and her HP. Animation state behaviours call
 * methods by name, which CallRecorder writes down in order for the tests to compare.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>Sensors pass contacts on to their agents; state behaviours call agent operations by name.</summary>
public sealed class ContactSensorTests : IDisposable
{
    private readonly PlayScene _play = new();

    public void Dispose() => _play.Dispose();

    [Fact]
    public void A_damage_sensor_passes_on_its_contact_every_step_while_it_lasts()
    {
        RecordingAttacker? agent = null;
        TestActors.Area(_play, "Untagged", _play.Player.GetPosition(), new Vector2(3, 3), g =>
        {
            agent = g.AddComponent<RecordingAttacker>();
            g.AddComponent<DamageArea>();
        });

        _play.Frames(10);

        // The heroine's body and her foot each touch it, every step.
        Assert.Equal(20, agent!.Triggers);
    }

    [Fact]
    public void An_attack_area_touching_her_hurts_through_its_agent_and_one_that_does_no_damage_is_still_asked_for_its_throw()
    {
        var harmless = TestActors.Attacker(_play, damage: 0, at: _play.Player.GetPosition(), size: new Vector2(2, 2));
        _play.Frames(3);
        Assert.True(harmless.Attacker.ThrowAsked >= 1);
        Assert.Equal(3, _play.Player.HP);

        // The harmless area is still in place, so the drop from 3 to 2 comes from this second one
        // alone.
        var harmful = TestActors.Attacker(_play, damage: 1, at: _play.Player.GetPosition(), size: new Vector2(2, 2));
        _play.Frames(1);
        Assert.Equal(2, _play.Player.HP);
        Assert.Equal(1, harmful.Attacker.AttackAsked);
    }

    [Fact]
    public void A_3D_attack_volume_reaches_her_through_her_3D_sensor()
    {
        var go = GameObject.Create("Blade", TestActors.AgentRoot(_play));
        // Kept inactive while it is put together, so that its tag, position and damage are all set
        // when its components become active.
        go.SetActive(false);
        go.Tag = "AttackArea";
        go.Transform.Position = _play.Player.GetPosition();
        go.AddComponent<TriggerVolume3D>();
        go.AddComponent<RecordingAttacker>().Damage = 1;
        go.AddComponent<MonsterAttack>();
        go.SetActive(true);

        _play.Frames(2);

        Assert.Equal(2, _play.Player.HP);
    }

    /// <summary>An animated child under an actor, each with a recorder; behaviours on the child.</summary>
    private (Animator Animator, CallRecorder Actor, CallRecorder Animated) Rig(params (string State, string Enter, string Exit, bool Parent)[] behaviours)
    {
        var actor = GameObject.Create("Actor", TestActors.AgentRoot(_play));
        var parentRecorder = actor.AddComponent<CallRecorder>();
        var child = GameObject.Create("Picture", actor.Transform);
        // The child stays inactive until the behaviours have their state and operation names,
        // because the names are looked up on activation.
        child.SetActive(false);
        var own = child.AddComponent<CallRecorder>();
        var animator = child.AddComponent<Animator>();
        animator.Controller = "skeleton2";
        foreach (var (state, enter, exit, parent) in behaviours)
        {
            var b = child.AddComponent<AnimBehaviour>();
            (b.state, b.onStateEnterFunc, b.onStateExitFunc, b.parent) = (state, enter, exit, parent);
        }
        // Activation is where a behaviour with an unknown operation name throws, so Rig itself
        // fails before any frame has run.
        child.SetActive(true);
        return (animator, parentRecorder, own);
    }

    /// <summary>
    /// The Stand row has its calls reversed: the trigger makes the animator leave Stand first, and
    /// it enters Stand again once the attack is over.
    /// </summary>
    [Theory]
    [InlineData(true, "Attack", "Actor: Enter,Actor: Exit", "")]
    [InlineData(false, "Attack", "", "Picture: Enter,Picture: Exit")]
    [InlineData(true, "Stand", "Actor: Exit,Actor: Enter", "")]
    public void A_state_behaviour_calls_its_operations_on_the_actor_or_on_the_animated_object(bool parent, string state, string onActor, string onAnimated)
    {
        var (animator, actor, animated) = Rig((state, "Enter", "Exit", parent));
        // One frame lets the animator settle in its starting state. Calls made on the way there
        // are then cleared, so only those caused by the trigger are compared.
        _play.Frames(1);
        actor.Calls.Clear();
        animated.Calls.Clear();

        animator.SetTrigger("triggerAttack");
        _play.Frames(40);

        Assert.Equal(onActor, string.Join(",", actor.Calls));
        Assert.Equal(onAnimated, string.Join(",", animated.Calls));
    }

    [Fact]
    public void A_state_behaviour_without_names_does_nothing_and_one_naming_a_missing_operation_fails_at_once()
    {
        var (animator, actor, animated) = Rig(("Attack", "", "", true));
        animator.SetTrigger("triggerAttack");
        _play.Frames(40);
        // Both recorders are checked, so a call that went to the wrong object would show too.
        Assert.Empty(actor.Calls.Concat(animated.Calls));

        var error = Assert.Throws<InvalidOperationException>(() => Rig(("Attack", "NoSuchOperation", "", true)));
        Assert.Contains("NoSuchOperation", error.Message);
    }

    /// <summary>
    /// Enter and Exit are found through the strings given to Rig, so renaming them breaks the tests
    /// without a compile error. The object's name in front of each entry tells the actor's calls
    /// from the picture's.
    /// </summary>
    private sealed class CallRecorder : Component
    {
        public readonly List<string> Calls = new();
        public void Enter() => Calls.Add(Name + ": Enter");
        public void Exit() => Calls.Add(Name + ": Exit");
    }
}
