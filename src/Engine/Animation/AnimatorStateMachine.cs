namespace Engine;

/// <summary>
/// One animator's run of a controller: parameter values, the current state and its normalised time, and the bound hooks.
/// Each <see cref="Advance"/> moves time on, calls the state's update hooks, then takes at most one transition.
/// </summary>
internal sealed class AnimatorStateMachine
{
    // Normalised times within this of a mark count as reaching it: 50 steps of 0.02f seconds fall just short of 1.
    private const double Tolerance = 1e-5;

    private readonly double[] _values;
    private readonly Action[][] _enter, _exit, _update;
    private bool _entered;

    public AnimatorStateMachine(AnimatorController controller, Func<AnimatorState, string, Action> bindHook)
    {
        Controller = controller;
        _values = controller.Parameters.Select(p => p.Default).ToArray();
        Action[][] Bind(Func<AnimatorState, IReadOnlyList<string>> names) =>
            controller.States.Select(s => names(s).Select(n => bindHook(s, n)).ToArray()).ToArray();
        _enter = Bind(s => s.OnEnter);
        _exit = Bind(s => s.OnExit);
        _update = Bind(s => s.OnUpdate);
        Current = controller.DefaultState;
    }

    public AnimatorController Controller { get; }
    public AnimatorState Current { get; private set; }

    /// <summary>Called after a state's own entry, update and exit hooks.</summary>
    public Action<AnimatorState>? Entered, Updated, Exited;

    /// <summary>0 on entry, 1 after one clip length; grows on while looping, stays at 1 once a clip that does not loop has ended.</summary>
    public double NormalizedTime { get; private set; }

    public double Get(string name, AnimatorParameterType type) => _values[Find(name, type).Index];
    public void Set(string name, AnimatorParameterType type, double value) => _values[Find(name, type).Index] = value;

    /// <summary>Runs the entry hooks of the current state, once; until then changes of state call no hooks.</summary>
    public void Enter()
    {
        if (_entered) return;
        _entered = true;
        Run(_enter[Current.Index]);
        Entered?.Invoke(Current);
    }

    public void Play(AnimatorState state)
    {
        if (_entered)
        {
            Run(_exit[Current.Index]);
            Exited?.Invoke(Current);
        }
        Current = state;
        NormalizedTime = 0;
        if (_entered)
        {
            Run(_enter[state.Index]);
            Entered?.Invoke(state);
        }
    }

    /// <param name="seconds">Scaled frame time already multiplied by the animator's speed.</param>
    public void Advance(double seconds)
    {
        Enter();
        var state = Current;
        NormalizedTime += seconds * state.Speed / state.Length;
        if (!state.Loop && NormalizedTime >= 1 - Tolerance) NormalizedTime = 1;
        Run(_update[state.Index]);
        Updated?.Invoke(state);
        // An update hook may have played another state; that counts as this update's change.
        if (Current != state) return;
        var transition = FirstReady(Controller.AnyStateTransitions) ?? FirstReady(state.Transitions);
        if (transition is null) return;
        foreach (var c in transition.Conditions)
            if (c.Mode == AnimatorConditionMode.TriggerSet) _values[c.Parameter.Index] = 0;
        Play(transition.To);
    }

    private AnimatorTransition? FirstReady(IReadOnlyList<AnimatorTransition> transitions)
    {
        foreach (var t in transitions)
            if (IsReady(t)) return t;
        return null;
    }

    private bool IsReady(AnimatorTransition t)
    {
        if (t.From is null && t.To == Current && !t.ToSelf) return false;
        if (t.ExitTime is { } exit && NormalizedTime < exit - Tolerance) return false;
        foreach (var c in t.Conditions)
            if (!c.Holds(_values[c.Parameter.Index])) return false;
        return true;
    }

    private AnimatorParameter Find(string name, AnimatorParameterType type)
    {
        var p = Controller.FindParameter(name) ?? throw new ArgumentException($"Animation '{Controller.Name}' has no parameter '{name}'.", nameof(name));
        if (p.Type != type) throw new ArgumentException($"Animation '{Controller.Name}': parameter '{name}' is {AnimatorParameter.Describe(p.Type)}, not {AnimatorParameter.Describe(type)}.", nameof(name));
        return p;
    }

    private static void Run(Action[] hooks)
    {
        foreach (var h in hooks) h();
    }
}
