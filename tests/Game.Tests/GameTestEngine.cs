using Engine;

namespace Game.Tests;

/// <summary>A headless engine on the game's real content with a fresh data folder; logs are captured for assertions.</summary>
public sealed class GameTestEngine : IDisposable
{
    /// <param name="contentRoot">A content folder of the test's own; the game's content by default.</param>
    /// <param name="overGameContent">Lays <paramref name="contentRoot"/> over the game's content instead of replacing it.</param>
    /// <param name="dataFiles">Files (path in the data folder → text) that are there before the engine starts, as a previous session left them.</param>
    public GameTestEngine(string? contentRoot = null, bool overGameContent = false, IReadOnlyDictionary<string, string>? dataFiles = null)
    {
        GameAssembly.Register();
        DataPath = Path.Combine(Path.GetTempPath(), "ea-game-tests", Guid.NewGuid().ToString("N"));
        foreach (var (file, text) in dataFiles ?? new Dictionary<string, string>())
        {
            var path = Path.Combine(DataPath, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        var content = contentRoot is null ? new ContentStore(GameContentRoot)
            : overGameContent ? new ContentStore(contentRoot, GameContentRoot) : new ContentStore(contentRoot);
        Runtime = Runtime.CreateHeadless(content, DataPath, Pointer);
        Runtime.Log.Written += (level, message) => Lines.Add((level, message));
        ProductionChecker.isProduction = false;
        ProductionChecker.isUseAssetBundle = false;
        // The system scene starts straight in play, as the play tests need; the title's tests switch this off.
        PlayLauncher.startsPlay = true;
        SystemManager._continue = false;
    }

    public static string GameContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public Runtime Runtime { get; }
    public string DataPath { get; }
    public ScriptedPointerInput Pointer { get; } = new();
    public ScriptedKeyboardInput Keys => (ScriptedKeyboardInput)Runtime.Backend.Keyboard;
    public ScriptedGamepadInput Pad => (ScriptedGamepadInput)Runtime.Backend.Gamepad;
    public ScriptedWindowState Window => (ScriptedWindowState)Runtime.Backend.Window;
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public string ConfigPath => Path.Combine(DataPath, "Database", "Game.Config.json");

    /// <summary>Registers a scene given as scene-file JSON and loads it at once.</summary>
    public Scene LoadScene(string name, string json)
    {
        Runtime.Scenes.Register(SceneFileReader.Parse(name, json));
        return Runtime.Scenes.Load(name);
    }

    public void Frames(int count, float frameTime = 0.02f) => FrameLoop.RunHeadless(Runtime, count, frameTime);

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}
