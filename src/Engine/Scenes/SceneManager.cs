namespace Engine;

/// <summary>
/// Loaded scenes, the active scene, loading and unloading spread over frames, and objects that survive loads. A scene
/// named N is content/scenes/N.scene.json, else the Tiled map content/levels/N.tmj (<see cref="TiledMapReader"/>).
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    /// <summary>Objects created per frame while a scene loads in the background.</summary>
    public int ObjectsPerFrame { get; set; } = 64;

    private readonly Runtime _runtime;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _operations = new();
    private readonly Dictionary<string, SceneDefinition> _registered = new();
    private Scene? _persistent;
    private Scene? _active;

    internal SceneManager(Runtime runtime) => _runtime = runtime;

    /// <summary>Loaded scenes in load order; the scene of surviving objects comes last once it exists.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>The scene new objects go to; an empty "Untitled" scene until one is loaded or chosen.</summary>
    public Scene ActiveScene => _active ??= CreateScene("Untitled");

    public void SetActiveScene(Scene scene) => _active = scene;

    public bool IsLoaded(string name) => GetScene(name) != null;

    public Scene? GetScene(string name) => _loaded.FirstOrDefault(s => s.Name == name && s.IsLoaded);

    /// <summary>Defines a scene in code (tests, tools); wins over a file of the same name.</summary>
    public void Register(SceneDefinition definition) => _registered[definition.Name] = definition;

    public Scene CreateScene(string name)
    {
        var scene = new Scene(_runtime, name) { IsLoaded = true };
        var at = _persistent is null ? _loaded.Count : _loaded.IndexOf(_persistent);
        _loaded.Insert(at, scene);
        return scene;
    }

    /// <summary>Marks a root object to survive later non-additive loads and unloads of its scene.</summary>
    public void KeepAcrossLoads(GameObject go)
    {
        var root = go.Transform;
        while (root.Parent != null) root = root.Parent;
        if (_persistent is null)
        {
            _persistent = new Scene(_runtime, PersistentSceneName) { IsLoaded = true };
            _loaded.Add(_persistent);
        }
        if (root.GameObject.Scene != _persistent) root.GameObject.MoveToScene(_persistent);
    }

    public SceneDefinition GetDefinition(string name)
    {
        if (_registered.TryGetValue(name, out var def)) return def;
        var path = $"scenes/{name}.scene.json";
        if (_runtime.Content.Exists(path)) return SceneFileReader.Parse(name, _runtime.Content.ReadText(path));
        var map = $"levels/{name}.tmj";
        if (!_runtime.Content.Exists(map)) throw new FileNotFoundException($"No scene named '{name}' ({path} or {map}).");
        return ReadMap(name, map);
    }

    /// <summary>A map of the Tiled editor; objects whose prefab does not exist yet are left as empty marks and named once in the log.</summary>
    private SceneDefinition ReadMap(string name, string map)
    {
        var reader = new TiledMapReader(_runtime.Content, _runtime.Physics2D.Layers,
            prefab => _runtime.Content.Exists($"prefabs/{prefab}.prefab.json") ? _runtime.Prefabs(prefab) : null);
        var def = reader.Read(name, map);
        if (reader.MissingPrefabs.Count > 0) _runtime.Log.Info($"{map}: no prefab yet for {string.Join(", ", reader.MissingPrefabs)}; those objects are empty marks.");
        return def;
    }

    /// <summary>Loads a scene at once. Without <paramref name="additive"/> every other scene (but the survivors) is unloaded first.</summary>
    public Scene Load(string name, bool additive = true)
    {
        var op = LoadAsync(name, additive);
        try
        {
            op.Advance(int.MaxValue, rethrow: true);
        }
        finally
        {
            _operations.Remove(op);
        }
        return op.Scene!;
    }

    /// <summary>Starts loading a scene; objects are created over the next frames and the scene joins the loaded list when complete.</summary>
    public SceneOperation LoadAsync(string name, bool additive = true)
    {
        var def = GetDefinition(name);
        if (!additive)
            foreach (var s in _loaded.Where(s => s != _persistent).ToList()) UnloadNow(s);
        var scene = new Scene(_runtime, name);
        var op = new SceneOperation(scene, new SceneBuilder(scene, def.Objects) { BeforeWake = () => Attach(scene) }, this);
        _operations.Add(op);
        return op;
    }

    /// <summary>Starts unloading a scene; it is gone at the next frame. Null when no such scene is loaded.</summary>
    public SceneOperation? UnloadAsync(string name)
    {
        var scene = GetScene(name);
        if (scene is null) return null;
        var op = new SceneOperation(scene, null, this);
        _operations.Add(op);
        return op;
    }

    /// <summary>A scene has finished loading: its objects are awake and have not started yet.</summary>
    public event Action<Scene>? SceneLoaded;

    internal void RaiseLoaded(Scene scene) => SceneLoaded?.Invoke(scene);

    internal void AdvanceLoads()
    {
        for (var i = 0; i < _operations.Count; i++)
        {
            var op = _operations[i];
            if (op.Advance(ObjectsPerFrame, rethrow: false)) { _operations.RemoveAt(i); i--; }
        }
    }

    internal void Attach(Scene scene)
    {
        scene.IsLoaded = true;
        var at = _persistent is null ? _loaded.Count : _loaded.IndexOf(_persistent);
        _loaded.Insert(at, scene);
        if (_active is null || !_active.IsLoaded) _active = scene;
    }

    /// <summary>Throws away a scene whose load failed, with whatever part of it was built.</summary>
    internal void Discard(Scene scene)
    {
        foreach (var root in scene.Roots.ToList()) root.Destroy();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene) _active = _loaded.FirstOrDefault(s => s != _persistent);
    }

    internal void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded) return;
        foreach (var root in scene.Roots.ToList()) root.Destroy();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene) _active = _loaded.FirstOrDefault(s => s != _persistent);
    }
}

/// <summary>A load or unload under way; <see cref="IsDone"/> turns true on the frame it completes.</summary>
public sealed class SceneOperation
{
    private readonly SceneBuilder? _builder;
    private readonly SceneManager _manager;

    internal SceneOperation(Scene scene, SceneBuilder? builder, SceneManager manager)
    {
        Scene = scene;
        _builder = builder;
        _manager = manager;
    }

    public Scene? Scene { get; }
    public bool IsUnload => _builder is null;
    public bool IsDone { get; private set; }

    /// <summary>Why a load failed (its partial objects are gone); null while loading and after success.</summary>
    public Exception? Error { get; private set; }

    public float Progress => IsDone ? 1f : _builder?.Progress ?? 0f;
    public event Action<SceneOperation>? Completed;

    internal bool Advance(int budget, bool rethrow)
    {
        if (IsDone) return true;
        if (_builder is null) _manager.UnloadNow(Scene!);
        else
        {
            try
            {
                if (!_builder.Step(budget)) return false;
            }
            catch (Exception ex)
            {
                _manager.Discard(Scene!);
                Error = ex;
                IsDone = true;
                if (rethrow) throw;
                Scene!.Runtime.Log.Error($"Loading scene '{Scene.Name}' failed: {ex.Message}");
                Completed?.Invoke(this);
                return true;
            }
        }
        IsDone = true;
        if (!IsUnload) _manager.RaiseLoaded(Scene!);
        Completed?.Invoke(this);
        return true;
    }
}
