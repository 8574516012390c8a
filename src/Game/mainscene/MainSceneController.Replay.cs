using Engine;
using Game.Replays;

namespace Game.MainScene;

/// <summary>Watching this run's replay from the results window, and the results shown again when the player comes back.</summary>
public sealed partial class MainSceneController
{
    public const string WatchButtonPath = "Canvas/OverlayMenu/GameClearWindow/NextButton/WatchButton";

    /// <summary>The results rows of the run whose replay was watched, shown in place of this run's own.</summary>
    private IReadOnlyList<string>? _shownResults;

    private Replay? ReplayOfThisRun => ReplayRecorder.Of(Runtime)?.LastCleared;

    /// <summary>The watch button is there only when this run's replay is.</summary>
    private void ShowWatchButton() => Runtime.Find(WatchButtonPath, includeInactive: true)?.SetActive(ReplayOfThisRun is not null);

    /// <summary>The results window's watch button: the run is played again from its replay, and leaving brings these results back.</summary>
    public void _evWatchReplay()
    {
        if (_endingRun || SystemManager.IsConfigMode || ReplayPlayback.IsWatching || ReplayOfThisRun is not { } replay) return;
        var rows = Enumerable.Range(1, ResultRows).Select(i => texts.GetValueOrDefault("Result/Text" + i)?.Text ?? "").ToArray();
        SystemManager.PlaySystemSE("CursorOK");
        _endingRun = ReplayPlayback.Watch(Runtime, replay, PlaybackOrigin.Results, rows);
    }

    /// <summary>
    /// Back from watching a replay: the watched run stands still under the results window, which opens again with the
    /// rows it showed before.
    /// </summary>
    public void ShowResultsAgain(IReadOnlyList<string> rows)
    {
        _shownResults = rows;
        isPause = isPauseLock = isDisableTap = isWatchStop = true;
        isCalcMode = false;
        updateRecordState = RecordWaiting;
        ShowPauseMenu(false);
        parts.GetValueOrDefault("GameOverWindow")?.MoveLocalX(GameOverParkedX, 0);
        parts.GetValueOrDefault("PauseNextButton")?.MoveLocalY(-224, 0);
        SystemManager.SetPauseToggle(false);
        for (var i = 5; i <= ResultRows; i++)
            if (texts.GetValueOrDefault("Result/Text" + i) is { } rank) rank.Text = rows[i - 1];
        HideResults();
        StartRoutine(_coOpenResults());
    }

    /// <summary>Leaves the run for the title (a replay watched from the ranking goes back to it).</summary>
    public void LeaveToTitle() => _evClickEnd(0);
}
