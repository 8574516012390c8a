using System.Numerics;

namespace Engine;

/// <summary>
/// One engine instance: scenes, clocks, the component loop, routines, tweens and the services of the host backend.
/// Each frame runs: input → fixed steps → frame update → tweens → routines → after-frame update → render.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;
    // Each pass keeps its own list of the components that override its call, in the order they woke; passes over
    // every component cost as much as the calls themselves once the levels are loaded.
    private readonly List<Component> _fixedUpdates = new();
    private readonly List<Component> _updates = new();
    private readonly List<Component> _lateUpdates = new();
    private readonly List<Component> _startQueue = new();
    private bool _liveDirty;

    /// <param name="systemLanguage">The language when the player has chosen none (the host reads the system's once); Japanese if null.</param>
    public Runtime(IBackend backend, ContentStore content, PersistentStorage storage, Log log, string? systemLanguage = null)
    {
        Backend = backend;
        Content = content;
        Storage = storage;
        Log = log;
        Time = new GameTime();
        Routines = new RoutineRunner { OnError = e => Log.Error("Routine failed: " + e) };
        Tweens = new TweenRunner();
        TweenRunner.Current = Tweens;
        Scenes = new SceneManager(this);
        UI = new UIInputModule(this);
        Physics2D = new PhysicsWorld2D(PhysicsLayers.Load(content));
        Physics3D = new TriggerWorld3D();
        Interpolation = new MotionInterpolation();
        Audio = new AudioSystem(backend.Audio, content, Log);
        Preferences = new Preferences(storage.PreferencesFilePath, Log);
        Text = Localization.Load(content, storage.LanguageFilePath, systemLanguage ?? Localization.Japanese, Log);
        _current = this;
    }

    /// <summary>An engine with no window and no sound, for tests, tools and benchmarks. The log writes to the data folder only.</summary>
    public static Runtime CreateHeadless(ContentStore content, string dataPath, IPointerInput? input = null, bool echoLog = false)
    {
        var storage = new PersistentStorage(dataPath);
        var log = new Log(storage.LogFilePath) { EchoToConsole = echoLog };
        var window = WindowSettings.Load(storage.WindowSettingsFilePath, log);
        return new Runtime(new HeadlessBackend(input, settings: window), content, storage, log) { _ownsLog = true };
    }

    private bool _ownsLog;

    /// <summary>The engine instance of this process (the last one created).</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime has been created.");

    public static bool HasCurrent => _current != null;

    public IBackend Backend { get; }
    public ContentStore Content { get; }
    public PersistentStorage Storage { get; }
    public Log Log { get; }
    public GameTime Time { get; }
    public RoutineRunner Routines { get; }
    public TweenRunner Tweens { get; }
    public SceneManager Scenes { get; }
    public UIInputModule UI { get; }

    /// <summary>This frame's menu moves from the keyboard and the gamepad.</summary>
    public MenuInput Menu { get; } = new();

    /// <summary>Sign-in and achievements; the local provider unless the host sets another.</summary>
    public IGameServices GameServices { get => field ??= new LocalGameServices(this); set => field = value; }

    /// <summary>Stepped by the game, never by the loop.</summary>
    public PhysicsWorld2D Physics2D { get; }

    /// <summary>The world bodies and shapes join when they are made: <see cref="Physics2D"/>, unless an instantiation chose another.</summary>
    public PhysicsWorld2D BodiesWorld => _bodiesWorld ?? Physics2D;

    private PhysicsWorld2D? _bodiesWorld;

    /// <summary>Runs <paramref name="build"/> with new bodies and shapes joining <paramref name="world"/>.</summary>
    internal T BuildingIn<T>(PhysicsWorld2D world, Func<T> build)
    {
        var outer = _bodiesWorld;
        _bodiesWorld = world;
        try { return build(); }
        finally { _bodiesWorld = outer; }
    }

    /// <summary>Trigger volumes in 3D, stepped by the game after the 2D world.</summary>
    public TriggerWorld3D Physics3D { get; }

    /// <summary>Where the world picture draws the objects that move in fixed steps.</summary>
    public MotionInterpolation Interpolation { get; }
    public Display Display => Backend.Display;
    public AudioSystem Audio { get; }
    public EffectSystem Effects => field ??= new EffectSystem(this);

    /// <summary>Canvases active and enabled, in no order: the UI finds them here, not by walking the world.</summary>
    internal List<UICanvas> EnabledCanvases { get; } = new();
    public Preferences Preferences { get; }

    /// <summary>The language of the texts on screen and the English table.</summary>
    public Localization Text { get; }

    /// <summary>Downloaded content packages, kept in the data folder between runs.</summary>
    public PackageCache Packages => field ??= new PackageCache(Path.Combine(Storage.DataPath, "PackageCache"), new HttpDownloader(), Log);
    /// <summary>The devices the loop polls and the game reads: the backend's, unless a recorder or a replay stands in.</summary>
    public InputSources InputSources
    {
        get => field ??= new InputSources(Backend.Input, Backend.Keyboard, Backend.Gamepad, Backend.Window);
        set => field = value;
    }

    public IPointerInput Input => InputSources.Pointer;
    public IKeyboardInput Keyboard => InputSources.Keyboard;
    public IGamepadInput Gamepad => InputSources.Gamepad;
    public IWindowState Window => InputSources.Window;

    /// <summary>The pointer in canvas units (from the centre, y up).</summary>
    public Vector2 PointerCanvas => CanvasOf(Input, Display);

    internal static Vector2 CanvasOf(IPointerInput pointer, Display display) =>
        pointer is ICanvasPointer exact ? exact.CanvasPosition : display.WindowToCanvas(pointer.Position);

    /// <summary>Called first in each frame with the real time the frame was given (for example by an input recorder).</summary>
    public event Action<float>? FrameStarting;

    /// <summary>Called after each fixed step.</summary>
    public event Action? FixedStepEnded;

    /// <summary>Called after each frame's after-frame update, before rendering (for example by a frame recorder).</summary>
    public event Action? FrameEnded;

    internal void Register(Component c)
    {
        var calls = c.EngineCalls;
        if ((calls & EngineCalls.FixedUpdate) != 0) _fixedUpdates.Add(c);
        if ((calls & EngineCalls.Update) != 0) _updates.Add(c);
        if ((calls & EngineCalls.LateUpdate) != 0) _lateUpdates.Add(c);
    }
    internal void QueueStart(Component c) => _startQueue.Add(c);

    /// <summary>
    /// Takes over the shown frames (a replay being watched): <see cref="RunFrame"/> hands each shown frame to it, and the
    /// frames it runs from inside (recorded ones, several or none per shown frame) are plain loop frames.
    /// </summary>
    public IFrameDriver? FrameDriver { get; set; }

    /// <summary>False: frames run without drawing (recorded frames run ahead); the driver draws once with <see cref="Render"/>.</summary>
    public bool RendersFrames { get; set; } = true;

    private bool _driving;

    /// <summary>Draws the picture as it stands, without running a frame (a paused replay still shows).</summary>
    public void Render() => Backend.Render(this);

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> of real time.</summary>
    public void RunFrame(float realDeltaSeconds)
    {
        if (FrameDriver is { } driver && !_driving)
        {
            _driving = true;
            try { driver.RunShownFrame(realDeltaSeconds); }
            finally { _driving = false; }
            return;
        }
        TweenRunner.Current = Tweens;
        FrameStarting?.Invoke(realDeltaSeconds);
        var t = Time;
        t.FrameCount++;
        t.RealtimeSinceStartup += realDeltaSeconds;
        t.UnscaledDeltaTime = realDeltaSeconds;
        // A slow frame advances game time by at most the capped steps, so both clocks stay together.
        var scaled = MathF.Min(realDeltaSeconds * t.TimeScale, t.MaxStepsPerFrame * t.FixedDeltaTime);

        var input = InputSources;
        input.Pointer.Poll();
        input.Keyboard.Poll();
        input.Gamepad.Poll();
        Menu.Update(input.Keyboard, input.Gamepad, realDeltaSeconds);
        Scenes.AdvanceLoads();
        UI.Process(Input, Keyboard, PointerCanvas);
        RunStarts();

        t.Accumulator += scaled;
        var steps = 0;
        t.InFixedStep = true;
        t.DeltaTime = t.FixedDeltaTime;
        while (t.Accumulator >= t.FixedDeltaTime - 1e-6f && steps < t.MaxStepsPerFrame)
        {
            t.Accumulator -= t.FixedDeltaTime;
            t.FixedTime += t.FixedDeltaTime;
            t.Time = t.FixedTime;
            t.FixedStepCount++;
            steps++;
            Interpolation.BeginStep();
            Dispatch(_fixedUpdates, static c => c.FixedUpdate());
            RunStarts();
            Interpolation.EndStep();
            FixedStepEnded?.Invoke();
        }
        t.InFixedStep = false;
        if (steps == t.MaxStepsPerFrame && t.Accumulator >= t.FixedDeltaTime) t.Accumulator = 0f;
        t.StepsLastFrame = steps;
        Interpolation.EndFrameSteps(t.Accumulator, t.FixedDeltaTime);

        t.DeltaTime = scaled;
        t.FrameTime += scaled;
        t.Time = t.FrameTime;
        Dispatch(_updates, static c => c.Update());
        // Tweens before routines: a routine that waits as long as the tween it started resumes after the tween has ended.
        Tweens.Advance(scaled);
        Routines.Advance(scaled, realDeltaSeconds);
        RunStarts();
        Dispatch(_lateUpdates, static c => c.LateUpdate());
        Audio.Update(realDeltaSeconds);
        FrameEnded?.Invoke();
        if (RendersFrames) Backend.Render(this);
        PruneDestroyed();
    }

    private void RunStarts()
    {
        // Start runs before a component's first step or frame; starts may queue further starts.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.IsStarted || c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            c.IsStarted = true;
            c.Start();
        }
        // What is inactive now queues again when it wakes, so it does not ride along through every pass until then.
        _startQueue.RemoveAll(static c => c.IsStarted || !c.IsActiveAndEnabled);
    }

    private void Dispatch(List<Component> live, Action<Component> call)
    {
        // Components added during the pass are called from the next pass on.
        var count = live.Count;
        for (var i = 0; i < count; i++)
        {
            var c = live[i];
            if (c.IsDestroyed) { _liveDirty = true; continue; }
            if (!c.IsActiveAndEnabled || !c.IsStarted) continue;
            call(c);
        }
    }

    private void PruneDestroyed()
    {
        if (!_liveDirty) return;
        _fixedUpdates.RemoveAll(static c => c.IsDestroyed);
        _updates.RemoveAll(static c => c.IsDestroyed);
        _lateUpdates.RemoveAll(static c => c.IsDestroyed);
        _liveDirty = false;
    }

    /// <summary>Scene objects of every loaded scene whose components are of type <typeparamref name="T"/>.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in Scenes.Loaded)
            foreach (var root in scene.Roots)
                if (root.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public GameObject? Find(string path, bool includeInactive = false) => ObjectPath.Find(Scenes.Loaded, path, includeInactive);

    private readonly Dictionary<string, ObjectDefinition> _prefabs = new();

    /// <summary>The template of a prefab file, content/prefabs/{path}.prefab.json, read once.</summary>
    public ObjectDefinition Prefabs(string path)
    {
        if (_prefabs.TryGetValue(path, out var def)) return def;
        var file = $"prefabs/{path}.prefab.json";
        if (!Content.Exists(file)) throw new FileNotFoundException($"No prefab '{path}' ({file}).");
        var scene = SceneFileReader.Parse(path, Content.ReadText(file));
        if (scene.Objects.Count != 1) throw new SceneFormatException(path, "a prefab holds exactly one root object");
        return _prefabs[path] = scene.Objects[0];
    }

    public void Dispose()
    {
        Audio.Dispose();
        Backend.Dispose();
        if (_ownsLog) Log.Dispose();
        if (_current == this) _current = null;
    }
}
