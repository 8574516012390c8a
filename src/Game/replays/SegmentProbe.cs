using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Replays;

/// <summary>
/// Follows one stretch of play from its start: counts the fixed steps, keeps the coarse track of the heroine, the
/// seeds drawn, the last checkpoint saved and whether the run was cleared, and tells each step's position to whoever
/// asks. The recorder and the verifier measure a stretch with the same probe, so both count alike.
/// </summary>
public sealed class SegmentProbe : IDisposable
{
    private readonly Runtime _runtime;
    private readonly MainSceneController _play;
    private readonly List<GhostPoint> _track = new();
    private long _steps;
    private ReplayCheckpoint? _lastCheckpoint;

    public SegmentProbe(MainSceneController play)
    {
        _play = play;
        _runtime = play.GameObject.Scene.Runtime;
        _runtime.FixedStepEnded += OnStep;
        MainSceneController.CheckpointSaved += OnCheckpoint;
        MainSceneController.RunCleared += OnCleared;
    }

    /// <summary>Called after every fixed step with the step's number (from 1) and the heroine's position.</summary>
    public Action<long, Vector2>? StepObserved { get; set; }

    /// <summary>The track the stretch should follow; once a point differs, <see cref="Diverged"/> is set.</summary>
    public IReadOnlyList<GhostPoint>? Expected { get; init; }

    public bool Diverged { get; private set; }

    public bool Cleared { get; private set; }
    public IReadOnlyList<GhostPoint> Track => _track;
    /// <summary>The seeds the run has drawn so far (also those of actors set up before play started).</summary>
    public IReadOnlyList<ReplaySeed> Seeds => RunSeeds.Drawn;

    public ReplayOutcome Outcome()
    {
        var player = _play.player;
        return new ReplayOutcome(_steps, _play.PlayHundredths, player?.totalJump ?? 0, player?.level ?? 0, Cleared, _lastCheckpoint);
    }

    private void OnStep()
    {
        if (_play.IsDestroyed) return;
        _steps++;
        if (_play.player is not { } player) return;
        var at = player.Transform.Position;
        var clock = _play.playClockSteps;
        if (clock % ReplayRecorder.TrackEverySteps == 0 && (_track.Count == 0 || _track[^1].ClockStep != clock))
        {
            var point = new GhostPoint(clock, at.X, at.Y);
            if (Expected is { } expected && (_track.Count >= expected.Count || expected[_track.Count] != point)) Diverged = true;
            _track.Add(point);
        }
        StepObserved?.Invoke(_steps, new Vector2(at.X, at.Y));
    }

    private void OnCheckpoint(MainSceneController play, int state)
    {
        if (play == _play && SystemManager.userInfoContinue is { } record) _lastCheckpoint = ReplayCheckpoint.Of(record);
    }

    private void OnCleared(MainSceneController play)
    {
        if (play == _play) Cleared = true;
    }

    public void Dispose()
    {
        _runtime.FixedStepEnded -= OnStep;
        MainSceneController.CheckpointSaved -= OnCheckpoint;
        MainSceneController.RunCleared -= OnCleared;
    }
}
