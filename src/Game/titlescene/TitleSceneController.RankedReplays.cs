using Engine;
using Game.Replays;

namespace Game.TitleScene;

/// <summary>Watching the replay of a ranked run: fetched from the ranking server, played, and the ranking page opened again afterwards.</summary>
public sealed partial class TitleSceneController
{
    /// <summary>Set when a replay watched from the ranking ends: the reopened title opens the ranking page again.</summary>
    public static bool reopenRanking;

    public const string ReplayLoading = "リプレイを読み込んでいます…";
    public const string ReplayFailed = "リプレイを読み込めませんでした。";
    public const string ReplayOtherBuild = "このリプレイはこのバージョンでは再生できません。";

    private bool _fetchingReplay;

    private void SetRowReplay(int row, string replay)
    {
        if (row >= _rowReplays.Count) return;
        var (button, _) = _rowReplays[row];
        _rowReplays[row] = (button, replay);
        button?.SetActive(replay.Length > 0);
    }

    /// <summary>A row's watch button: its replay is fetched and played; what goes wrong is told on the page.</summary>
    public void _evWatchRanked(int row)
    {
        if (SystemManager.IsConfigMode || status != Status.SUB || _fetchingReplay || ReplayPlayback.IsWatching) return;
        if (row >= _rowReplays.Count || _rowReplays[row].Replay is not { Length: > 0 } id) return;
        _fetchingReplay = true;
        SystemManager.PlaySystemSE("CursorOK");
        ShowNameMessage(ReplayLoading, error: false);
        ApiClient.GetReplay(id, bytes =>
        {
            _fetchingReplay = false;
            Replay replay;
            try { replay = ReplayFile.Read(bytes); }
            catch (ReplayFormatException ex)
            {
                Runtime.Log.Warning($"The replay {id} is unreadable: {ex.Message}");
                ShowNameMessage(ReplayFailed, error: true);
                return;
            }
            if (status != Status.SUB) return;
            // The run starts as one from the menu does: the system backdrop of the window would take its presses.
            var backdrop = parts.GetValueOrDefault("BG");
            var backdropX = backdrop?.LocalPosition.X ?? ParkedX;
            backdrop?.MoveLocalX(ParkedX, 0);
            if (!ReplayPlayback.Watch(Runtime, replay, PlaybackOrigin.Ranking))
            {
                backdrop?.MoveLocalX(backdropX, 0);
                ShowNameMessage(ReplayOtherBuild, error: true);
                return;
            }
            ShowNameMessage("", error: false);
            status = Status.WAIT;
        }, (status, body) =>
        {
            _fetchingReplay = false;
            Runtime.Log.Warning($"GetReplay failed: id={id}, status={status}, msg={body}");
            ShowNameMessage(ReplayFailed, error: true);
        });
    }

    /// <summary>Back from a replay watched from the ranking: once the reopened menu takes choices, the ranking page opens.</summary>
    private void ReopenRankingWhenReady()
    {
        if (!reopenRanking || status != Status.MAIN || !finishedOp) return;
        reopenRanking = false;
        _evClickItem(ItemRanking);
    }
}
