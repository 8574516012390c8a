namespace Engine;

/// <summary>
/// Plays a state machine from content/animation/&lt;Controller&gt;.anim.json for its object.
/// The controller is read and its hooks bound to the actor (this object or its parents) when the component awakes, or at
/// once when <see cref="Controller"/> is set later: a hook naming a missing method fails there. The default state's entry
/// hooks run at Start. The machine advances once per frame, in Update, by the scaled frame time times <see cref="Speed"/>;
/// so parameters set in the fixed steps and in earlier updates of a frame are seen that frame. Each advance moves time on,
/// calls the state's update hooks and takes at most one transition. Speed 0 freezes it: no time, hooks or transitions.
/// </summary>
public sealed class Animator : Component
{
    private string? _controller;
    private float _speed = 1f;
    private AnimatorStateMachine? _machine;

    /// <summary>Name of the state machine file; settable from scene files.</summary>
    public string? Controller
    {
        get => _controller;
        set
        {
            if (_controller == value) return;
            _controller = value;
            if (HasAwoken) Bind();
        }
    }

    /// <summary>The bound state machine, or null before the component awakes or without a controller.</summary>
    public AnimatorController? Definition => _machine?.Controller;

    /// <summary>Playback speed, at least 0; 0 freezes the machine.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "An animator's speed cannot be negative.");
    }

    /// <summary>After a state's own entry, update and exit hooks; for behaviours attached to states from outside the file.</summary>
    public event Action<AnimatorState>? StateEntered, StateUpdated, StateExited;

    public string? CurrentStateName => _machine?.Current.Name;
    public float NormalizedTime => (float)(_machine?.NormalizedTime ?? 0);

    /// <summary>The sprite frame of the current state at this moment, or null when the state has none.</summary>
    public string? CurrentFrame => _machine is { } m ? m.Current.FrameAt(m.NormalizedTime) : null;

    public bool IsName(string stateName) => _machine?.Current.Name == stateName;

    /// <summary>Jumps to a state, running the exit hooks of the current one and the entry hooks of the new one.</summary>
    public void Play(string stateName) =>
        Machine.Play(Machine.Controller.FindState(stateName) ?? throw new ArgumentException($"Animation '{_controller}' has no state '{stateName}'.", nameof(stateName)));

    public void SetBool(string name, bool value) => Machine.Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public bool GetBool(string name) => Machine.Get(name, AnimatorParameterType.Bool) != 0;
    public void SetInteger(string name, int value) => Machine.Set(name, AnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Machine.Get(name, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Machine.Set(name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => (float)Machine.Get(name, AnimatorParameterType.Float);

    /// <summary>Sets a trigger; it stays set until a transition that uses it fires, or <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name) => Machine.Set(name, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Machine.Set(name, AnimatorParameterType.Trigger, 0);
    public bool GetTrigger(string name) => Machine.Get(name, AnimatorParameterType.Trigger) != 0;

    private AnimatorStateMachine Machine =>
        _machine ?? throw new InvalidOperationException($"The animator of '{Name}' has no controller bound yet.");

    protected override void Awake() => Bind();

    protected internal override void Start() => _machine?.Enter();

    protected internal override void Update()
    {
        if (_machine is null || _speed == 0f) return;
        _machine.Advance((double)Runtime.Time.DeltaTime * _speed);
    }

    private void Bind()
    {
        _machine = null;
        if (string.IsNullOrEmpty(_controller)) return;
        var machine = new AnimatorStateMachine(AnimatorControllerLoader.Load(Runtime.Content, _controller), (state, method) => AnimatorHooks.Bind(this, state, method))
        {
            Entered = s => StateEntered?.Invoke(s),
            Updated = s => StateUpdated?.Invoke(s),
            Exited = s => StateExited?.Invoke(s),
        };
        _machine = machine;
        if (IsStarted) machine.Enter();
    }
}
