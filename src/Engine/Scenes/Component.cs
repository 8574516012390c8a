using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Behaviour attached to an object. The engine calls, in order: Awake once when the object first becomes active,
/// OnEnable/OnDisable as it becomes active-and-enabled or not, Start before its first fixed step or frame,
/// then FixedUpdate each fixed step, Update each frame, LateUpdate after the frame, and OnDestroy once.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _activeAndEnabled;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; private set; }
    internal bool HasAwoken { get; private set; }
    internal bool IsStarted { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (HasAwoken) NotifyActive(GameObject.ActiveInHierarchy);
        }
    }

    public bool IsActiveAndEnabled => _activeAndEnabled;

    protected Runtime Runtime => GameObject.Scene.Runtime;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    /// <summary>
    /// What the engine calls on components of this type: the loop steps it overrides and the contact handlers it
    /// implements, found once per type. The loop and the physics world pass the other components by.
    /// </summary>
    internal EngineCalls EngineCalls => field == EngineCalls.Unknown ? field = CallsOfType.GetOrAdd(GetType(), FindCalls) : field;

    private static readonly ConcurrentDictionary<Type, EngineCalls> CallsOfType = new();

    private static EngineCalls FindCalls(Type type)
    {
        bool Overrides(string name) =>
            type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return EngineCalls.Known
            | (Overrides(nameof(FixedUpdate)) ? EngineCalls.FixedUpdate : 0)
            | (Overrides(nameof(Update)) ? EngineCalls.Update : 0)
            | (Overrides(nameof(LateUpdate)) ? EngineCalls.LateUpdate : 0)
            | (typeof(ITriggerHandler2D).IsAssignableFrom(type) ? EngineCalls.TriggerHandler : 0)
            | (typeof(ICollisionHandler2D).IsAssignableFrom(type) ? EngineCalls.CollisionHandler : 0);
    }

    /// <summary>Starts a routine owned by this component; it stops when the component is disabled or destroyed.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(body, this);

    public void StopRoutines() => Runtime.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    internal void RunAwake()
    {
        if (HasAwoken) return;
        HasAwoken = true;
        Awake();
    }

    internal void NotifyActive(bool objectActive)
    {
        var now = objectActive && _enabled && !IsDestroyed && HasAwoken;
        if (now == _activeAndEnabled) return;
        _activeAndEnabled = now;
        if (now)
        {
            if (!IsStarted) Runtime.QueueStart(this);
            OnEnable();
        }
        else
        {
            Runtime.Routines.StopAll(this);
            OnDisable();
        }
    }

    internal void NotifyDestroyed()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (HasAwoken)
        {
            Runtime.Routines.StopAll(this);
            Runtime.Tweens.KillAll(this);
            OnDestroy();
        }
    }

    /// <summary>Removes just this component.</summary>
    public void DestroyComponent()
    {
        if (_activeAndEnabled) NotifyActive(false);
        NotifyDestroyed();
    }
}

[Flags]
internal enum EngineCalls
{
    Unknown = 0,
    Known = 1,
    FixedUpdate = 2,
    Update = 4,
    LateUpdate = 8,
    TriggerHandler = 16,
    CollisionHandler = 32,
}
