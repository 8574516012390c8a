using Engine;
using Game.MainScene;

namespace Game.Replays;

/// <summary>Where watching a replay was started from; leaving it goes back there.</summary>
public enum PlaybackOrigin { Results, Ranking }

/// <summary>
/// Watching a replay in the game: each segment is started as a run from its start state with the settings it was
/// played with, and its recorded frames are fed through the replay input, one to several per shown frame (1x, 2x,
/// 4x), none while paused, and as many as it takes while a story event is skipped. Nothing of the watched run is
/// kept: the player's settings file, continue record, saved replays, records and achievements stay as they were.
/// </summary>
public sealed class ReplayPlayback : IFrameDriver
{
    public static readonly int[] Speeds = [1, 2, 4];

    /// <summary>Recorded frames one shown frame runs at most while a story event is skipped, so the window keeps answering.</summary>
    public const int SkipFramesPerShownFrame = 3000;

    /// <summary>The replay being watched, or null.</summary>
    public static ReplayPlayback? Active { get; private set; }

    public static bool IsWatching => Active is not null;

    private readonly Runtime _runtime;
    private readonly InputSources _devices;
    private readonly string _language;
    private readonly IReadOnlyList<string>? _resultRows;
    private readonly PlaybackBar _bar;
    private int _segment = -1;
    private ReplayInput? _input;

    private ReplayPlayback(Runtime runtime, Replay replay, PlaybackOrigin origin, IReadOnlyList<string>? resultRows)
    {
        _runtime = runtime;
        Replay = replay;
        Origin = origin;
        _resultRows = resultRows;
        _devices = runtime.InputSources;
        _language = runtime.Text.Language;
        _bar = new PlaybackBar(runtime);
    }

    public Replay Replay { get; }
    public PlaybackOrigin Origin { get; }
    public int Speed { get; private set; } = 1;
    public bool IsPaused { get; private set; }
    /// <summary>A story event is being run through without being shown.</summary>
    public bool IsSkipping { get; private set; }
    /// <summary>The last recorded frame has run; the picture stays on it until the player leaves.</summary>
    public bool IsOver { get; private set; }
    /// <summary>The recorded frames are being played (the run has started).</summary>
    public bool IsPlaying => _input is not null;

    /// <summary>
    /// Starts watching <paramref name="replay"/>; false (logged) when one is already being watched or the replay was
    /// recorded with another build or content, which would not play the same run.
    /// </summary>
    /// <param name="resultRows">The results window's six texts, shown again when the player leaves to the results.</param>
    public static bool Watch(Runtime runtime, Replay replay, PlaybackOrigin origin, IReadOnlyList<string>? resultRows = null)
    {
        if (Active is not null || SystemManager.Instance is null) return false;
        if (replay.GameVersion != AppVersion.Current || replay.ContentHash != ContentFingerprint.Of(runtime.Content))
        {
            runtime.Log.Warning($"The replay was recorded with version {replay.GameVersion} and content {replay.ContentHash}; it cannot be played with this build.");
            return false;
        }
        var playback = new ReplayPlayback(runtime, replay, origin, resultRows);
        Active = playback;
        if (ReplayRecorder.Of(runtime) is { } recorder) recorder.Enabled = false;
        MainSceneController.PlayStarted += playback.OnPlayStarted;
        runtime.Scenes.SceneLoaded += playback.OnSceneLoaded;
        runtime.FrameDriver = playback;
        playback.StartSegment(0);
        return true;
    }

    private void StartSegment(int index)
    {
        _segment = index;
        var segment = Replay.Segments[index];
        Config.StandIn(Config.Deserialize(segment.Settings.GetValueOrDefault(ReplaySegment.ConfigSetting, "{}")) ?? new Config());
        ControlBindings.StandIn(segment.Settings.GetValueOrDefault(ReplaySegment.ControlsSetting));
        AccessibilitySettings.StandIn(segment.Settings.GetValueOrDefault(ReplaySegment.AccessibilitySetting));
        SystemManager.ApplyMenuBindings(_runtime);
        if (segment.Settings.GetValueOrDefault(ReplaySegment.LanguageSetting) is { } language && Localization.Languages.Contains(language))
            _runtime.Text.Set(language, keep: false);
        if (SystemManager.userInfoContinue is { } record) segment.Start.CopyTo(record);
        if (SystemManager.nowController is MainSceneController) SystemManager.RestartRun(segment.Start.State);
        else SystemManager.StartRun(segment.Start.State);
    }

    private void OnPlayStarted(MainSceneController play)
    {
        if (play.GameObject.Scene.Runtime != _runtime || _input is not null) return;
        _input = new ReplayInput(_runtime, Replay.Segments[_segment].Input);
        _bar.Show(true);
        ShowState();
    }

    public void RunShownFrame(float realDeltaSeconds)
    {
        if (_input is not { } input)
        {
            // The run is loading: it starts as any run does.
            _runtime.RunFrame(realDeltaSeconds);
            return;
        }
        _devices.Pointer.Poll();
        _devices.Keyboard.Poll();
        _devices.Gamepad.Poll();
        if (_bar.Command(_devices, _runtime.Display) is { } command && Apply(command)) return;

        if (!IsPaused && !IsOver)
        {
            _runtime.RendersFrames = false;
            try
            {
                if (IsSkipping) Skip(input);
                else input.RunFor(realDeltaSeconds * Speed);
            }
            finally { _runtime.RendersFrames = true; }
            if (input.IsFinished) SegmentEnded();
        }
        ShowState();
        _runtime.Render();
    }

    private static bool InStory => MainSceneController.Instance?.eventController is { IsShowing: true };

    private void Skip(ReplayInput input)
    {
        for (var i = 0; i < SkipFramesPerShownFrame && InStory && input.RunFrame(); i++) { }
        if (!InStory) IsSkipping = false;
    }

    /// <summary>Carries out a command of the bar or the keys; true when playback has ended with it.</summary>
    private bool Apply(PlaybackCommand command)
    {
        switch (command)
        {
            case PlaybackCommand.Leave:
                Leave();
                return true;
            case PlaybackCommand.Pause:
                IsPaused = !IsPaused;
                break;
            case PlaybackCommand.Skip when InStory && !IsOver:
                IsSkipping = true;
                IsPaused = false;
                break;
            case PlaybackCommand.Faster:
                Speed = Speeds[Math.Min(Speeds.Length - 1, Array.IndexOf(Speeds, Speed) + 1)];
                break;
            case PlaybackCommand.Slower:
                Speed = Speeds[Math.Max(0, Array.IndexOf(Speeds, Speed) - 1)];
                break;
            case PlaybackCommand.Speed1 or PlaybackCommand.Speed2 or PlaybackCommand.Speed4:
                Speed = command switch { PlaybackCommand.Speed1 => 1, PlaybackCommand.Speed2 => 2, _ => 4 };
                IsPaused = false;
                break;
        }
        SystemManager.PlaySystemSE("CursorMove");
        return false;
    }

    private void SegmentEnded()
    {
        IsSkipping = false;
        if (_segment + 1 >= Replay.Segments.Count)
        {
            IsOver = true;
            return;
        }
        // The next stretch continues from the checkpoint this one ended at, as a run continued from it did.
        DropInput();
        _bar.Show(false);
        StartSegment(_segment + 1);
    }

    private void DropInput()
    {
        _input?.Dispose();
        _input = null;
    }

    private void ShowState() => _bar.ShowState(IsOver ? PlaybackBar.OverText
        : IsSkipping ? PlaybackBar.SkippingText
        : IsPaused ? PlaybackBar.PausedText
        : PlaybackBar.SpeedText(Speed));

    /// <summary>Playback ends: the player's own settings, language, continue record and recording come back, and the screen it started from.</summary>
    public void Leave()
    {
        if (Active != this) return;
        End();
        SystemManager.PlaySystemSE("CursorCancel");
        var play = MainSceneController.Instance;
        if (Origin == PlaybackOrigin.Results && play is not null && _resultRows is not null) play.ShowResultsAgain(_resultRows);
        else
        {
            TitleScene.TitleSceneController.reopenRanking = Origin == PlaybackOrigin.Ranking;
            if (play is not null && SystemManager.nowController == play) play.LeaveToTitle();
            else SystemManager.ReloadForTitle();
        }
    }

    /// <summary>A run that could not start was left for the title by its own prompt: playback ends there.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == GameScenes.System && Active == this) End();
    }

    /// <summary>Ends playback where it stands, with everything of the player's put back (the host is closing).</summary>
    public void End()
    {
        if (Active != this) return;
        DropInput();
        _runtime.FrameDriver = null;
        MainSceneController.PlayStarted -= OnPlayStarted;
        _runtime.Scenes.SceneLoaded -= OnSceneLoaded;
        _bar.Show(false);
        Config.EndStandIn();
        ControlBindings.EndStandIn();
        AccessibilitySettings.EndStandIn();
        SystemManager.ApplyMenuBindings(_runtime);
        _runtime.Text.Set(_language, keep: false);
        SystemManager.userInfoContinue?.GetContinueState();
        if (ReplayRecorder.Of(_runtime) is { } recorder) recorder.Enabled = true;
        Active = null;
    }
}
