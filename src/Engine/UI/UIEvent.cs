using System.Reflection;

namespace Engine;

/// <summary>One handler of a widget event bound in a scene file: a method of a component on the target object, with an optional argument.</summary>
public sealed class UIEventBinding
{
    public GameObject? target;
    public string method = "";
    /// <summary>Passed to a one-parameter handler (toggle and slider handlers take an index).</summary>
    public int? arg;

    private Action<object?>? _call;

    internal void Invoke(object? value)
    {
        _call ??= Compile();
        _call(value);
    }

    /// <summary>
    /// The handler, found once. A binding whose handler does not exist is a content fault: it is logged once and
    /// then does nothing, so a stale binding in a level cannot stop the game.
    /// </summary>
    private Action<object?> Compile()
    {
        var problem = target is null ? $"Event handler '{method}' has no target." : null;
        if (target != null && Find(target) is { } call) return call;
        problem ??= $"No handler '{method}' on '{target!.Name}'.";
        if (Runtime.HasCurrent) Runtime.Current.Log.Error(problem);
        return _ => { };
    }

    private Action<object?>? Find(GameObject target)
    {
        foreach (var c in target.Components)
        {
            var m = c.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (m is null) continue;
            var ps = m.GetParameters();
            if (ps.Length == 0) return _ => m.Invoke(c, null);
            if (ps.Length == 1) return value => m.Invoke(c, [arg.HasValue ? System.Convert.ChangeType(arg.Value, ps[0].ParameterType) : value]);
        }
        return null;
    }
}

/// <summary>A widget event: handlers from the scene file plus listeners added in code.</summary>
public sealed class UIEvent
{
    public List<UIEventBinding> bindings = new();
    private Action<object?>? _listeners;

    public void AddListener(Action<object?> listener) => _listeners += listener;
    public void RemoveListener(Action<object?> listener) => _listeners -= listener;

    public void Invoke(object? value = null)
    {
        foreach (var b in bindings)
        {
            try { b.Invoke(value); }
            catch (TargetInvocationException ex) when (ex.InnerException != null) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerException); }
        }
        _listeners?.Invoke(value);
    }
}
