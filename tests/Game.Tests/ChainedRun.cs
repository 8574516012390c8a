using System.Globalization;
using System.Numerics;
using Engine;
using Game.MainScene;
using Game.Replays;
using LevelCheck;

namespace Game.Tests;

/// <summary>How the player goes on from the checkpoint.</summary>
public enum Continuation
{
    /// <summary>The pause window's title button, then the title's continue item.</summary>
    FromTheTitle,
    /// <summary>The pause window's restart, which goes back to the checkpoint.</summary>
    RestartInThePauseWindow,
}

/// <summary>
/// A run recorded as a player makes a chain of it, through input only: a new run from the title climbed by the
/// autopilot to the checkpoint half-way up stage 1, then continued from the checkpoint (by default left for the
/// title and continued from its continue item) and climbed on to the warp into the boss arena. The heroine's
/// position after every fixed step of each stretch is kept as the live game had it.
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

    public ChainedRun() : this(Continuation.FromTheTitle, maxLaunches: 150) { }

    /// <param name="maxLaunches">Launches of the continued stretch at most (it ends earlier at the warp).</param>
    internal ChainedRun(Continuation how, int maxLaunches)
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

            if (how == Continuation.FromTheTitle)
            {
                LeaveForTheTitle();
                ContinueShown = ContinueInteractable();
                _screen.Tap(ContinueItem);
            }
            else AnswerYesInThePauseWindow("RestartButton");
            UntilPlay(first);
            ResumedAt = _play!.player!.GetPosition();
            ResumedClock = _play.PlayHundredths;
            Continued = new Autopilot(runtime, _screen.Engine.Pointer, 1).Climb(maxLaunches);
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
    public ClimbResult Continued { get; }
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

    /// <summary>Pause, a button of the pause window, and yes to its question.</summary>
    private void AnswerYesInThePauseWindow(string button)
    {
        _screen.Engine.Frames(30);
        Tap("Canvas/System/Pause");
        _screen.Engine.Frames(10);
        Tap("Canvas/System/PauseMenu/" + button);
        _screen.Until(() => _screen.Part<UIRect>(Prompt).LocalPosition.X == 0f, "the question");
        _screen.Engine.Frames(10);
        Tap(Prompt + "/PauseConfirm/YesButton");
    }

    /// <summary>The pause window's way to the title, and the title's menu again.</summary>
    private void LeaveForTheTitle()
    {
        AnswerYesInThePauseWindow("TitleButton");
        _screen.Until(() => TitleScene.TitleSceneController.Instance is { status: TitleScene.TitleSceneController.Status.MAIN, finishedOp: true }, "the title again");
        _screen.Engine.Frames(30);
    }

    private bool ContinueInteractable() =>
        _screen.Engine.Runtime.Find("Canvas/TitleScene/Menu/Item_3", includeInactive: true)?.GetComponent<UIButton>() is { Interactable: true };

    public void Dispose() => _screen.Dispose();
}
