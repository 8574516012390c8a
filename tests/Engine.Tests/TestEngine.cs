using System.Numerics;

namespace Engine.Tests;

/// <summary>
/// A headless engine over throw-away content and data folders. The runtime is made on first use, so a test can
/// write content (scenes, sound cues) first; log lines are captured for assertions.
/// </summary>
public sealed class TestEngine : IDisposable
{
    private Runtime? _runtime;
    private IAudioDevice? _audioDevice;
    private Log? _ownLog;

    public TestEngine()
    {
        Root = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(ContentPath);
        Journal.Clear();
    }

    public string Root { get; }
    public string ContentPath => Path.Combine(Root, "content");
    public string DataPath => Path.Combine(Root, "data");
    public ScriptedPointerInput Pointer { get; } = new();
    public List<(LogLevel Level, string Message)> LogLines { get; } = new();
    public List<string> Warnings => LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    public Runtime Runtime => _runtime ??= CreateRuntime();
    public SceneManager Scenes => Runtime.Scenes;

    /// <summary>Replaces the silent sound device (must be called before the runtime is first used).</summary>
    public void UseAudioDevice(IAudioDevice device)
    {
        if (_runtime != null) throw new InvalidOperationException("The runtime already exists.");
        _audioDevice = device;
    }

    private Runtime CreateRuntime()
    {
        Runtime runtime;
        if (_audioDevice is null)
        {
            runtime = Runtime.CreateHeadless(new ContentStore(ContentPath), DataPath, Pointer);
        }
        else
        {
            var storage = new PersistentStorage(DataPath);
            _ownLog = new Log(storage.LogFilePath) { EchoToConsole = false };
            runtime = new Runtime(new AudioOverrideBackend(new HeadlessBackend(Pointer), _audioDevice), new ContentStore(ContentPath), storage, _ownLog);
        }
        runtime.Log.Written += (level, message) => LogLines.Add((level, message));
        return runtime;
    }

    public void WriteContent(string relative, string text)
    {
        var path = Path.Combine(ContentPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    public void WriteContent(string relative, byte[] bytes)
    {
        var path = Path.Combine(ContentPath, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Writes content/scenes/{name}.scene.json.</summary>
    public void WriteScene(string name, string json) => WriteContent($"scenes/{name}.scene.json", json);

    public void Frames(int count, float dt = GameTime.DefaultFixedStep)
    {
        for (var i = 0; i < count; i++) Runtime.RunFrame(dt);
    }

    /// <summary>Presses at a canvas point, moves (held) to another, releases there, and runs the three frames that takes.</summary>
    public void Click(Vector2 downAt, Vector2? upAt = null)
    {
        var display = Runtime.Display;
        Pointer.Hold(display.CanvasToWindow(downAt)).Hold(display.CanvasToWindow(upAt ?? downAt)).Release();
        Frames(3);
    }

    public void Dispose()
    {
        _runtime?.Dispose();
        _ownLog?.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>The headless backend with another sound device.</summary>
public sealed class AudioOverrideBackend(HeadlessBackend inner, IAudioDevice audio) : IBackend
{
    public IPointerInput Input => inner.Input;
    public IKeyboardInput Keyboard => inner.Keyboard;
    public IGamepadInput Gamepad => inner.Gamepad;
    public IWindowState Window => inner.Window;
    public IAudioDevice Audio => audio;
    public Display Display => inner.Display;
    public void Render(Runtime runtime) => inner.Render(runtime);
    public void Dispose() => inner.Dispose();
}

/// <summary>Lifecycle calls of <see cref="Recorder"/> components, in order ("Name.Event"); cleared by each new <see cref="TestEngine"/>.</summary>
public static class Journal
{
    public static List<string> Entries { get; } = new();
    public static void Clear() => Entries.Clear();
    public static void Add(string entry) => Entries.Add(entry);

    /// <summary>Returns the entries recorded so far and clears them.</summary>
    public static List<string> Take()
    {
        var list = Entries.ToList();
        Entries.Clear();
        return list;
    }
}

/// <summary>Writes every lifecycle call to the journal.</summary>
public class Recorder : Component
{
    protected override void Awake() => Journal.Add(Name + ".Awake");
    protected override void OnEnable() => Journal.Add(Name + ".OnEnable");
    protected override void OnDisable() => Journal.Add(Name + ".OnDisable");
    protected internal override void Start() => Journal.Add(Name + ".Start");
    protected internal override void FixedUpdate() => Journal.Add(Name + ".FixedUpdate");
    protected internal override void Update() => Journal.Add(Name + ".Update");
    protected internal override void LateUpdate() => Journal.Add(Name + ".LateUpdate");
    protected override void OnDestroy() => Journal.Add(Name + ".OnDestroy");
}
