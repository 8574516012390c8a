namespace Engine;

/// <summary>
/// Turns a definition into live objects. Objects and components are created first (optionally a budget per call,
/// so a big scene spreads over frames); fields are bound once every object exists, so references may point anywhere;
/// then the tree wakes (awake, enable).
/// </summary>
public sealed class SceneBuilder
{
    private readonly Scene _scene;
    private readonly Transform? _parent;
    private readonly Stack<(ObjectDefinition Def, Transform? Parent)> _pending = new();
    private readonly List<(Component Component, ComponentDefinition Def)> _bindings = new();
    private readonly List<GameObject> _roots = new();
    private readonly List<GameObject> _persistent = new();

    public SceneBuilder(Scene scene, IEnumerable<ObjectDefinition> objects, Transform? parent = null)
    {
        _scene = scene;
        _parent = parent;
        foreach (var o in objects.Reverse()) _pending.Push((o, parent));
        Total = objects.Sum(o => o.CountObjects());
    }

    public int Total { get; }
    public int Created { get; private set; }
    public bool IsDone { get; private set; }
    public float Progress => Total == 0 ? 1f : (float)Created / Total;
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Runs after fields are bound and before anything wakes (the scene manager attaches the scene here).</summary>
    public Action? BeforeWake { get; init; }

    /// <summary>Creates up to <paramref name="budget"/> objects; finishes (binds and wakes) when none are left.</summary>
    public bool Step(int budget = int.MaxValue)
    {
        if (IsDone) return true;
        _scene.IsBuilding = true;
        try
        {
            while (_pending.Count > 0 && budget-- > 0) CreateNext();
            if (_pending.Count > 0) return false;
            Finish();
            return true;
        }
        finally
        {
            _scene.IsBuilding = false;
        }
    }

    private void CreateNext()
    {
        var (def, parent) = _pending.Pop();
        var go = GameObject.Create(def.Name, parent, _scene);
        go.Definition = def;
        go.Tag = def.Tag;
        go.Layer = def.Layer;
        go.SetActive(def.Active);
        go.Transform.LocalPosition = def.Position;
        go.Transform.LocalEulerAngles = def.Rotation;
        go.Transform.LocalScale = def.Scale;
        foreach (var c in def.Components) _bindings.Add((go.AddComponent(ComponentTypes.Resolve(c.Type)), c));
        if (parent == _parent) _roots.Add(go);
        if (def.Persistent) _persistent.Add(go);
        for (var i = def.Children.Count - 1; i >= 0; i--) _pending.Push((def.Children[i], go.Transform));
        Created++;
    }

    private void Finish()
    {
        foreach (var (component, def) in _bindings) FieldBinder.Bind(component, def.Fields, Resolve);
        _scene.IsBuilding = false;
        BeforeWake?.Invoke();
        foreach (var root in _roots) root.WakeTree();
        foreach (var go in _persistent) _scene.Runtime.Scenes.KeepAcrossLoads(go);
        IsDone = true;
    }

    /// <summary>Paths resolve inside what this builder made first, then in every loaded scene.</summary>
    private GameObject? Resolve(string path)
    {
        if (path.StartsWith('/'))
        {
            var names = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
            // Another scene may hold a root of the same name with the rest of the path (levels under "/MainScene").
            foreach (var root in _roots)
                if (root.Name == names[0] && (names.Length == 1 ? root : root.Find(string.Join('/', names.Skip(1)))) is { } found)
                    return found;
        }
        return ObjectPath.Find(new[] { _scene }, path, includeInactive: true)
            ?? ObjectPath.Find(_scene.Runtime.Scenes.Loaded, path, includeInactive: true);
    }
}
