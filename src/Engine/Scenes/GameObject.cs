namespace Engine;

/// <summary>A named node of a scene: a transform, a tag, a layer, an active flag and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _awakened;

    private GameObject(string name, Scene scene)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The data this object was built from (scene or prefab file), so it can serve as a template for copies.</summary>
    public ObjectDefinition? Definition { get; internal set; }
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Every engine call some component of this object ever took; the contacts pass objects that take none by.</summary>
    internal EngineCalls CallsOfComponents { get; private set; }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root of <paramref name="scene"/> (default: the active scene).</summary>
    public static GameObject Create(string name, Transform? parent = null, Scene? scene = null)
    {
        var owner = parent?.GameObject.Scene ?? scene ?? Runtime.Current.Scenes.ActiveScene;
        var go = new GameObject(name, owner);
        if (parent is null) owner.AddRoot(go);
        else go.Transform.SetParent(parent);
        return go;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        PropagateActivation(was);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        component.GameObject = this;
        _components.Add(component);
        CallsOfComponents |= component.EngineCalls;
        if (ActiveInHierarchy && !Scene.IsBuilding)
        {
            _awakened = true;
            AwakenComponent(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        foreach (var child in Transform.Children)
            if (child.GameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Descendant by relative path ("Menu/Item_3").</summary>
    public GameObject? Find(string relativePath) => Transform.Find(relativePath)?.GameObject;

    /// <summary>Destroys the object, its children and their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        var was = ActiveInHierarchy;
        foreach (var child in Transform.Children.ToArray()) child.GameObject.Destroy();
        if (was) foreach (var c in _components) c.NotifyActive(false);
        IsDestroyed = true;
        foreach (var c in _components) c.NotifyDestroyed();
        if (Transform.Parent is null) Scene.RemoveRoot(this);
        else Transform.SetParent(null);
    }

    /// <summary>Moves a root object into another scene (used for objects that survive scene loads).</summary>
    internal void MoveToScene(Scene target)
    {
        if (Transform.Parent != null) throw new InvalidOperationException("Only root objects can change scene.");
        Scene.RemoveRoot(this);
        SetSceneRecursive(target);
        target.AddRoot(this);
    }

    private void SetSceneRecursive(Scene target)
    {
        Scene = target;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(target);
    }

    internal void OnParentChanged(bool wasActive)
    {
        var parentScene = Transform.Parent?.GameObject.Scene;
        if (parentScene != null && parentScene != Scene)
        {
            if (Scene.RootIndexOf(this) >= 0) Scene.RemoveRoot(this);
            SetSceneRecursive(parentScene);
        }
        else if (Transform.Parent is null && Scene.RootIndexOf(this) < 0 && !IsDestroyed)
        {
            Scene.AddRoot(this);
        }
        else if (Transform.Parent != null && Scene.RootIndexOf(this) >= 0)
        {
            Scene.RemoveRoot(this);
        }
        PropagateActivation(wasActive);
    }

    /// <summary>Runs awake and enable/disable for this subtree after its effective active state may have changed.</summary>
    internal void PropagateActivation(bool wasActive)
    {
        if (Scene.IsBuilding || IsDestroyed) return;
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateTo(now);
    }

    private void PropagateTo(bool active)
    {
        if (active && !_activeSelf) return;
        if (active && !_awakened)
        {
            _awakened = true;
            foreach (var c in _components.ToArray()) AwakenComponent(c);
        }
        else
        {
            // Components added while the object was inactive wake now.
            foreach (var c in _components.ToArray())
                if (active && !c.HasAwoken) AwakenComponent(c);
                else c.NotifyActive(active);
        }
        foreach (var child in Transform.Children.ToArray()) child.GameObject.PropagateTo(active);
    }

    /// <summary>Wakes a freshly built subtree (scene load or instantiation).</summary>
    internal void WakeTree()
    {
        if (!ActiveInHierarchy) return;
        PropagateTo(true);
    }

    private void AwakenComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Scene.Runtime.Register(c);
        c.RunAwake();
        if (ActiveInHierarchy) c.NotifyActive(true);
    }

    public override string ToString() => $"GameObject({ObjectPath.Of(this)})";
}
