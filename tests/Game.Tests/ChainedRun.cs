using System.Globalization;
using System.Numerics;
using Engine;
using Game.MainScene;
using Game.Replays;
using LevelCheck;

namespace Game.Tests;

/// <summary>
/// A run recorded once as a player makes a chain of it, through input only: a new run from the title climbed by the
/// autopilot to the checkpoint half-way up stage 1, left for the title through the pause window, continued from the
/// title's continue item and climbed on to the warp into the boss arena. The heroine's position after every fixed
/// step of each stretch is kept as the live game had it.
/// </summary>
public sealed class ChainedRun : IDisposable
{
    private static readonly Vector2 NewRun = new(-60, 40);
    private static readonly Vector2 ContinueItem = new(-60, 9);
    private const string Prompt = "Canvas/OverlayMenu/YesNoWindow";
    private readonly TitleScreen _screen = new();
    private readonly List<List<string>> _steps = new();
    private MainSceneController? _play;
    private long _playSteps;

    public ChainedRun()
    {
        var runtime = _screen.Engine.Runtime;
        using var recorder = new ReplayRecorder(runtime);
        MainSceneController.PlayStarted += OnPlayStarted;
        runtime.FixedStepEnded += OnStep;
        try
        {
            _screen.Boot();
            _screen.UntilMenu();
            _screen.Tap(NewRun);
            UntilPlay(null);
            var record = SystemManager.userInfoContinue!;
            ToCheckpoint = new Autopilot(runtime, _screen.Engine.Pointer, 1).Climb(until: () => record.continue_state == MainSceneController.Stage1CheckpointState);
            InProgress = recorder.Saved.Read(recorder.Saved.InProgressPath);
            var first = _play;

            LeaveForTheTitle();
            ContinueShown = ContinueInteractable();
            _screen.Tap(ContinueItem);
            UntilPlay(first);
            ResumedAt = _play!.player!.GetPosition();
            ResumedClock = _play.PlayHundredths;
            ToWarp = new Autopilot(runtime, _screen.Engine.Pointer, 1).Climb();
            _screen.Engine.Frames(60);
            Replay = recorder.Current()!;
        }
        finally
        {
            MainSceneController.PlayStarted -= OnPlayStarted;
            runtime.FixedStepEnded -= OnStep;
        }
    }

    public ClimbResult ToCheckpoint { get; }
    public ClimbResult ToWarp { get; }
    /// <summary>The saved run in progress once the checkpoint was reached.</summary>
    public Replay? InProgress { get; }
    public bool ContinueShown { get; }
    public Vector3 ResumedAt { get; }
    public long ResumedClock { get; }
    public Replay Replay { get; }
    public byte[] Bytes => ReplayFile.Write(Replay);

    /// <summary>"segment step x y" after every fixed step of each stretch of play (the first one beyond its checkpoint too).</summary>
    public IReadOnlyList<IReadOnlyList<string>> Steps => _steps;

    private void OnPlayStarted(MainSceneController play)
    {
        if (play.GameObject.Scene.Runtime != _screen.Engine.Runtime) return;
        _play = play;
        _playSteps = 0;
        _steps.Add(new List<string>());
    }

    private void OnStep()
    {
        if (_play is not { IsDestroyed: false } play) return;
        _playSteps++;
        if (play.player is not { } player) return;
        var at = player.Transform.Position;
        _steps[^1].Add(string.Create(CultureInfo.InvariantCulture, $"{_steps.Count} {_playSteps} {at.X:R} {at.Y:R}"));
    }

    private void UntilPlay(MainSceneController? before) =>
        _screen.Until(() => SystemManager.nowController is MainSceneController { isInitialized: true, isEnabled: true } c && c != before, "play");

    private void Tap(string path)
    {
        var m = _screen.Part<UIRect>(path).CanvasMatrix;
        _screen.Tap(new Vector2(m.M31, m.M32));
    }

    /// <summary>Pause, the pause window's title button, yes to the question, and the title's menu again.</summary>
    private void LeaveForTheTitle()
    {
        _screen.Engine.Frames(30);
        Tap("Canvas/System/Pause");
        _screen.Engine.Frames(10);
        Tap("Canvas/System/PauseMenu/TitleButton");
        _screen.Until(() => _screen.Part<UIRect>(Prompt).LocalPosition.X == 0f, "the question");
        _screen.Engine.Frames(10);
        Tap(Prompt + "/PauseConfirm/YesButton");
        _screen.Until(() => TitleScene.TitleSceneController.Instance is { status: TitleScene.TitleSceneController.Status.MAIN, finishedOp: true }, "the title again");
        _screen.Engine.Frames(30);
    }

    private bool ContinueInteractable() =>
        _screen.Engine.Runtime.Find("Canvas/TitleScene/Menu/Item_3", includeInactive: true)?.GetComponent<UIButton>() is { Interactable: true };

    public void Dispose() => _screen.Dispose();
}
