using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>The game booted headless into the play scene, with a few test prefabs laid over the game's content.</summary>
public sealed class PlayScene : IDisposable
{
    public const float Step = 0.02f;
    private readonly string _overlay = Path.Combine(Path.GetTempPath(), "ea-play-tests", Guid.NewGuid().ToString("N"));

    /// <param name="dataFiles">Files in the data folder before the game starts (path → text), as a previous session left them.</param>
    /// <param name="records">Replays are recorded, as the game's program records them.</param>
    public PlayScene(int mode = 0, IReadOnlyDictionary<string, string>? dataFiles = null, bool records = false)
    {
        Directory.CreateDirectory(Path.Combine(_overlay, "prefabs", "Agent"));
        File.WriteAllText(Path.Combine(_overlay, "prefabs", "Agent", "Dummy.prefab.json"),
            """{ "objects": [ { "name": "Dummy", "components": [ { "type": "Game.Tests.DummyAgent" } ] } ] }""");
        Engine = new GameTestEngine(_overlay, overGameContent: true, dataFiles);
        Directory.CreateDirectory(Path.GetDirectoryName(Engine.ConfigPath)!);
        // Story events off: the opening event would hold the drag input the play tests need at once.
        File.WriteAllText(Engine.ConfigPath, $$"""{"Mode":{{mode}},"EventView":0}""");
        if (records) Recorder = new Replays.ReplayRecorder(Engine.Runtime);
        Engine.Runtime.Scenes.Load(GameScenes.System, additive: false);
        // Load, hand over, fade in, and let the heroine settle on the ground.
        Frames(90);
        Assert.IsType<MainSceneController>(SystemManager.nowController);
    }

    public GameTestEngine Engine { get; }
    public Replays.ReplayRecorder? Recorder { get; }
    public Runtime Runtime => Engine.Runtime;
    public MainSceneController Controller => MainSceneController.Instance!;
    public PlayerAgent Player => Controller.player!;
    public Rigidbody2D PlayerBody => Player.GetComponent<Rigidbody2D>()!;

    /// <summary>Frames of one physics step each.</summary>
    public void Frames(int count) => Engine.Frames(count, Step);

    public Vector2 Window(Vector2 canvas) => Runtime.Display.CanvasToWindow(canvas);

    /// <summary>The run is cleared within the next physics step, as the final sequence clears it (so the frame it comes in is part of the run).</summary>
    public void ClearInTheNextStep()
    {
        var play = Controller;
        void Clear()
        {
            Runtime.FixedStepEnded -= Clear;
            play.GameClear();
        }
        Runtime.FixedStepEnded += Clear;
    }

    /// <summary>Presses and releases over a widget's centre, where it is now; the click lands in the second frame.</summary>
    public void Tap(UIRect widget)
    {
        Engine.Pointer.Hold(Window(new Vector2(widget.CanvasMatrix.M31, widget.CanvasMatrix.M32))).Release();
        Frames(2);
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        Engine.Dispose();
        Directory.Delete(_overlay, recursive: true);
    }
}

/// <summary>An actor that notes its calls with the play controller's world time.</summary>
public sealed class DummyAgent : IAgent
{
    public readonly List<string> Calls = new();
    private Vector3 _kept;

    public override void Initialize() => Calls.Add("Initialize");
    public override void Proc() => Calls.Add("Proc");
    public override void Draw() => Calls.Add("Draw");
    public override void Sleep() => Calls.Add("Sleep");
    public override void WakeUp() => Calls.Add("WakeUp");

    public override void KeepPosition()
    {
        Calls.Add("KeepPosition");
        Transform.Position = _kept;
    }

    public void Hold(Vector3 at) => _kept = Transform.Position = at;
}
