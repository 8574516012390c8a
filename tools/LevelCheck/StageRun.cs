using System.Numerics;
using Engine;
using Game;
using Game.MainScene;

namespace LevelCheck;

/// <summary>The game booted headless into the play scene at the start of a stage, as a continue from its checkpoint starts it.</summary>
public sealed class StageRun : IDisposable
{
    /// <summary>One physics step per frame.</summary>
    public const float Step = 0.02f;
    private readonly string _data = Path.Combine(Path.GetTempPath(), "ea-level-check", Guid.NewGuid().ToString("N"));

    /// <param name="monsters">Leave the levels' monsters in play (else they are switched off at once; the stage pieces stay).</param>
    /// <param name="storyEvents">Show the story events (else they are skipped, as the settings allow).</param>
    /// <param name="record">Further changes to the continue record before play starts (its state is the stage's checkpoint).</param>
    /// <param name="overContent">A content folder laid over the game's (tests replace prefabs with their own).</param>
    /// <param name="booting">Called with the engine before the game boots (to record its replays, for example).</param>
    public StageRun(int stage, bool monsters, bool storyEvents = false, Action<UserInfoContinue>? record = null, string? overContent = null, Action<Runtime>? booting = null)
    {
        Stage = stage;
        GameAssembly.Register();
        var game = Path.Combine(AppContext.BaseDirectory, "content");
        Runtime = Runtime.CreateHeadless(overContent is null ? new ContentStore(game) : new ContentStore(overContent, game), _data, Pointer);
        ProductionChecker.isProduction = false;
        ProductionChecker.isUseAssetBundle = false;
        // The climb starts at the stage's checkpoint, not at the title.
        PlayLauncher.startsPlay = true;
        // A run ended earlier in this process leaves the title set to reopen; this engine boots afresh.
        SystemManager._continue = false;
        var config = Path.Combine(_data, "Database", "Game.Config.json");
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        // Story events would hold the launches; the climb is what is checked.
        File.WriteAllText(config, $$"""{"Mode":0,"EventView":{{(storyEvents ? 1 : 0)}}}""");
        booting?.Invoke(Runtime);
        Runtime.Scenes.Load(GameScenes.System, additive: false);
        var continueRecord = SystemManager.userInfoContinue!;
        continueRecord.continue_state = PlayLauncher.continueState = stage - 1;
        record?.Invoke(continueRecord);
        for (var i = 0; i < 600 && MainSceneController.Instance is not { isInitialized: true }; i++) Frames(1);
        if (MainSceneController.Instance is not { isInitialized: true }) throw new InvalidOperationException($"Stage {stage} did not start.");
        if (!monsters) SwitchOffMonsters();
    }

    public int Stage { get; }
    public Runtime Runtime { get; }
    public ScriptedPointerInput Pointer { get; } = new();
    public MainSceneController Controller => MainSceneController.Instance!;
    public PlayerAgent Player => Controller.player!;

    public void Frames(int count, float frameTime = Step) => FrameLoop.RunHeadless(Runtime, count, frameTime);

    public Vector2 Window(Vector2 canvas) => Runtime.Display.CanvasToWindow(canvas);

    /// <summary>The monsters leave the play; hazards and moving pieces stay, since the climb goes over and through them.</summary>
    private void SwitchOffMonsters()
    {
        foreach (var agent in Controller.Monsters.Where(a => a.GameObject.Tag == "Monster").ToList())
        {
            Controller.RemoveMonster(agent.GameObject);
            agent.GameObject.SetActive(false);
        }
        Frames(1);
    }

    public void Dispose()
    {
        PlayLauncher.continueState = 0;
        Runtime.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }
}
