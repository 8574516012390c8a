using System.Reflection;
using Engine;

/// <summary>
/// Calls agent operations by name when a state of the animator on this object is entered, updated (every frame in
/// it) or left. The operations belong to this object's parent when <see cref="parent"/> is set, else to this object;
/// a name that no component there answers fails when the behaviour awakes.
/// </summary>
public sealed class AnimBehaviour : Component
{
    private const BindingFlags Methods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The state of the animator this behaviour belongs to.</summary>
    public string state = "";
    public string onStateEnterFunc = "";
    public string onStateUpdateFunc = "";
    public string onStateExitFunc = "";
    public bool parent = true;

    protected override void Awake()
    {
        var animator = GetComponent<Animator>() ?? throw new InvalidOperationException($"AnimBehaviour on '{Name}' needs an Animator on the same object.");
        var target = parent ? Transform.Parent?.GameObject : GameObject;
        Subscribe(target, onStateEnterFunc, a => animator.StateEntered += a);
        Subscribe(target, onStateUpdateFunc, a => animator.StateUpdated += a);
        Subscribe(target, onStateExitFunc, a => animator.StateExited += a);
    }

    private void Subscribe(GameObject? target, string method, Action<Action<AnimatorState>> add)
    {
        if (string.IsNullOrEmpty(method)) return;
        var call = Bind(target, method);
        add(s => { if (s.Name == state) call(); });
    }

    private Action Bind(GameObject? target, string method)
    {
        if (target != null)
            foreach (var c in target.Components)
                if (c.GetType().GetMethod(method, Methods, Type.EmptyTypes) is { ReturnType: var r } m && r == typeof(void))
                    return m.CreateDelegate<Action>(c);
        throw new InvalidOperationException($"AnimBehaviour of state '{state}' on '{Name}' calls {method}(), but '{target?.Name ?? "(no parent)"}' has no such operation.");
    }
}
