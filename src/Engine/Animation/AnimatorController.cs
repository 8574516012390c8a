namespace Engine;

/// <summary>A state machine as read from its file: parameters, states, transitions from any state and the default state. Shared by every animator that uses it.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorParameter> _parameters;
    private readonly Dictionary<string, AnimatorState> _states;

    internal AnimatorController(string name, IReadOnlyList<AnimatorParameter> parameters, IReadOnlyList<AnimatorState> states,
        IReadOnlyList<AnimatorTransition> anyStateTransitions, AnimatorState defaultState)
    {
        Name = name;
        Parameters = parameters;
        States = states;
        AnyStateTransitions = anyStateTransitions;
        DefaultState = defaultState;
        _parameters = parameters.ToDictionary(p => p.Name);
        _states = states.ToDictionary(s => s.Name);
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }

    /// <summary>Checked before the current state's own transitions.</summary>
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions { get; }
    public AnimatorState DefaultState { get; }

    public AnimatorParameter? FindParameter(string name) => _parameters.GetValueOrDefault(name);
    public AnimatorState? FindState(string name) => _states.GetValueOrDefault(name);
}
