using Engine;
using Game.MainScene;

namespace Game.Replays;

/// <summary>
/// Records every stretch of play in this runtime, from the start of the play loop: a cleared run is kept as the last
/// cleared run (and as the mode's best when it beats it); at each checkpoint the run so far is kept, so that a run
/// continued later from the checkpoint becomes a chain of segments.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    /// <summary>The ghost track has a point every this many play-clock steps (0.2 s).</summary>
    public const int TrackEverySteps = 10;

    private readonly Runtime _runtime;
    private Segment? _segment;

    private sealed record Segment(IReadOnlyList<ReplaySegment> Before, ReplayCheckpoint Start, int Mode, IReadOnlyDictionary<string, string> Settings,
        InputRecorder Input, SegmentProbe Probe)
    {
        public bool SaveAtFrameEnd { get; set; }
        public bool FinishAtFrameEnd { get; set; }
    }

    private static readonly List<ReplayRecorder> _installed = new();

    /// <summary>The recorder installed in <paramref name="runtime"/>, or null.</summary>
    public static ReplayRecorder? Of(Runtime runtime) => _installed.LastOrDefault(r => r._runtime == runtime);

    public ReplayRecorder(Runtime runtime)
    {
        _runtime = runtime;
        _installed.Add(this);
        Saved = new SavedReplays(runtime.Storage, runtime.Log);
        MainSceneController.PlayStarted += OnPlayStarted;
        MainSceneController.CheckpointSaved += OnCheckpoint;
        MainSceneController.RunCleared += OnCleared;
    }

    public SavedReplays Saved { get; }

    /// <summary>False stops recording (the stretch under way is dropped) until the next start of play after it is set again; watching a replay sets it.</summary>
    public bool Enabled
    {
        get;
        set
        {
            field = value;
            if (!value) Drop();
        }
    } = true;

    /// <summary>The last cleared run recorded in this process, or null.</summary>
    public Replay? LastCleared { get; private set; }

    /// <summary>Called with each cleared run's replay once it is saved.</summary>
    public event Action<Replay>? Cleared;

    /// <summary>The run recorded so far (ended with the last frame), or null when none is being recorded.</summary>
    public Replay? Current() => _segment is { } s ? Build(s) : null;

    private void OnPlayStarted(MainSceneController play)
    {
        if (play.GameObject.Scene.Runtime != _runtime) return;
        Drop();
        if (!Enabled || SystemManager.userInfoContinue is not { } record) return;
        var start = ReplayCheckpoint.Of(record);
        var settings = new Dictionary<string, string>
        {
            [ReplaySegment.ConfigSetting] = Config.Instance is { } c ? Config.Serialize(c) : "{}",
            [ReplaySegment.LanguageSetting] = _runtime.Text.Language,
            [ReplaySegment.ControlsSetting] = ControlBindings.Current.ToJson(),
            [ReplaySegment.AccessibilitySetting] = AccessibilitySettings.Current.ToJson(),
        };
        var input = InputRecorder.Start(_runtime);
        _segment = new Segment(EarlierSegments(start), start, Config.Instance?.Mode ?? 0, settings, input, new SegmentProbe(play));
        input.FrameRecorded += OnFrameRecorded;
    }

    /// <summary>The saved run in progress, when it ended at the checkpoint this stretch starts from.</summary>
    private IReadOnlyList<ReplaySegment> EarlierSegments(ReplayCheckpoint start)
    {
        if (start.IsNewRun) return [];
        return Saved.Read(Saved.InProgressPath) is { } earlier && earlier.Outcome.LastCheckpoint == start ? earlier.Segments : [];
    }

    // The probe hears of the checkpoint or the clear too; the replay is built once the frame is in the recording, as a replay of it ends.
    private void OnCheckpoint(MainSceneController play, int state)
    {
        if (play.GameObject.Scene.Runtime == _runtime && _segment is { } s) s.SaveAtFrameEnd = true;
    }

    private void OnCleared(MainSceneController play)
    {
        if (play.GameObject.Scene.Runtime == _runtime && _segment is { } s) s.FinishAtFrameEnd = true;
    }

    private void OnFrameRecorded()
    {
        if (_segment is not { } s) return;
        if (s.FinishAtFrameEnd)
        {
            s.Input.Stop();
            var replay = Build(s);
            Drop();
            Saved.KeepCleared(replay);
            LastCleared = replay;
            Cleared?.Invoke(replay);
        }
        else if (s.SaveAtFrameEnd)
        {
            s.SaveAtFrameEnd = false;
            Saved.KeepInProgress(Build(s));
        }
    }

    private Replay Build(Segment s)
    {
        var segment = new ReplaySegment(s.Start, s.Settings, s.Probe.Seeds, s.Input.Snapshot(), s.Probe.Outcome(), s.Probe.Track.ToArray());
        return new Replay(AppVersion.Current, ContentFingerprint.Of(_runtime.Content), s.Mode, [.. s.Before, segment]);
    }

    private void Drop()
    {
        if (_segment is not { } s) return;
        _segment = null;
        s.Input.Stop();
        s.Probe.Dispose();
    }

    public void Dispose()
    {
        _installed.Remove(this);
        Drop();
        MainSceneController.PlayStarted -= OnPlayStarted;
        MainSceneController.CheckpointSaved -= OnCheckpoint;
        MainSceneController.RunCleared -= OnCleared;
    }
}
