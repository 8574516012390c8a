using System.Collections;
using System.Globalization;
using Engine;

namespace Game.MainScene;

/// <summary>
/// The end of a run: the end-of-game achievements when the last boss falls, then at game clear the ranks from the
/// ranking server, the upload of a new best, and the retry window when a request fails.
/// </summary>
public sealed partial class MainSceneController
{
    public const int RecordIdle = 0;
    public const int RecordAskBestRank = 1;
    public const int RecordAskCurrentRank = 2;
    public const int RecordUpload = 3;
    public const int RecordOpenResults = 4;
    public const int RecordWaiting = 99;
    /// <summary>A failed step waits in the retry window as its own number plus this.</summary>
    public const int RecordFailed = 100;
    public const int NoRank = 999999;
    /// <summary>Runs that end lower than this never go on the board.</summary>
    public const int MinRecordHeight = 450;
    public const string UnknownRankText = "-----位";

    // The server refuses values past its record ranges; a run that long is ranked at the edge instead of failing for ever.
    private const int MaxServerTime = UserInfo.NoTime - 1;
    private const int MaxServerJump = UserInfo.NoJump - 1;

    /// <summary>Step of the record and rank sequence, run at the start of each physics step.</summary>
    public int updateRecordState;
    /// <summary>The retry window is moving; its button is ignored.</summary>
    public bool updateRecordStateLock;
    public int bestRank = NoRank;
    public bool achievement_boss4;

    /// <summary>The last boss is beaten: the clock stops, and the end-of-game achievements go out in the same frame.</summary>
    public void Boss4Beat()
    {
        isForceWatchStop = true;
        Celebrate(ClearBannerText);
        SystemManager.UpdateAchievement(Achievement.BOSS4, () => achievement_boss4 = true, false);
        if (GameoverCount == 0) SystemManager.UpdateAchievement(Achievement.NO_CONTINUE, null, false);
        SystemManager.UpdateAchievement(ModeAchievement(Config.Instance?.Mode ?? 0), null, false);
    }

    public static Achievement ModeAchievement(int mode) => mode switch
    {
        0 => Achievement.CORVANE,
        1 => Achievement.SMASH,
        _ => Achievement.ORIGINAL,
    };

    /// <summary>The final sequence has ended: the clock stops and the ranks are asked for from the next physics step.</summary>
    public void GameClear()
    {
        isWatchStop = true;
        if (texts.GetValueOrDefault("Result/Text5") is { } rank) rank.Text = UnknownRankText;
        if (texts.GetValueOrDefault("Result/Text6") is { } best) best.Text = UnknownRankText;
        updateRecordState = RecordAskBestRank;
        RunCleared?.Invoke(this);
    }

    /// <summary>This run's time as the server counts it: whole hundredths of a second.</summary>
    public int RecordTime => (int)Math.Clamp(PlayHundredths, 1, MaxServerTime);

    private int RecordJumps => Math.Clamp(_player?.totalJump ?? 0, 0, MaxServerJump);

    private int RecordHeight => _player?.level ?? 0;

    private static int Mode => Config.Instance?.Mode ?? 0;

    public static string RankText(int rank) => rank.ToString(CultureInfo.InvariantCulture) + "位";

    /// <summary>One step of the record and rank sequence (the first thing every physics step does).</summary>
    private void UpdateRecordStep()
    {
        // A replayed run, watched or verified, is nobody's new record.
        if (Replays.ReplayedRun.InPlay) return;
        switch (updateRecordState)
        {
            case RecordAskBestRank when SystemManager.userInfo is { id.Length: 0 }:
                // A run started without the title has no record from the server yet; the ranks need the player's id.
                updateRecordState = RecordWaiting;
                RegisterPlayer();
                break;
            case RecordAskBestRank:
                updateRecordState = RecordWaiting;
                ApiClient.GetUserBestRank(Mode, r =>
                {
                    bestRank = r.rank;
                    SetRankText("Result/Text6", bestRank);
                    updateRecordState = RecordAskCurrentRank;
                }, (status, body) => RecordRequestFailed("GetUserBestRank", RecordAskBestRank, status, body));
                break;
            case RecordAskCurrentRank:
                updateRecordState = RecordWaiting;
                var time = RecordTime;
                ApiClient.GetUserCurrentRank(time, Mode, r =>
                {
                    if (r.rank < bestRank || bestRank < 0) bestRank = r.rank;
                    SetRankText("Result/Text5", r.rank);
                    SetRankText("Result/Text6", bestRank);
                    updateRecordState = IsNewBest(time) ? RecordUpload : RecordOpenResults;
                }, (status, body) => RecordRequestFailed("GetUserCurrentRank", RecordAskCurrentRank, status, body));
                break;
            case RecordUpload:
                updateRecordState = RecordWaiting;
                var (t, jumps, height) = (RecordTime, RecordJumps, RecordHeight);
                if (SystemManager.userInfo is { } user) SetBest(user, Mode, t, jumps, height);
                // With the run's replay the server verifies the record before it ranks; without one it is kept unverified.
                if (ClearedRunReplay.Find(Runtime.Storage, Runtime.Log, Mode, t, jumps, height) is { } replay)
                    ApiClient.UpdateUserRecordWithReplay(t, jumps, height, Mode, replay, outcome =>
                    {
                        if (outcome.IsRefused) Runtime.Log.Warning($"The ranking server refused the run's replay: {outcome.reason}");
                        updateRecordState = RecordOpenResults;
                    }, (status, body) => RecordRequestFailed("UpdateUserRecordWithReplay", RecordUpload, status, body));
                else
                    ApiClient.UpdateUserRecord(t, jumps, height, Mode, () => updateRecordState = RecordOpenResults,
                        (status, body) => RecordRequestFailed("UpdateUserRecord", RecordUpload, status, body));
                break;
            case RecordOpenResults:
                updateRecordState = RecordWaiting;
                StartRoutine(_coOpenResults());
                break;
        }
    }

    private void RegisterPlayer()
    {
        var services = Runtime.GameServices;
        void Login() => TitleScene.PlayerRegistration.Login(services, Runtime.Log, () => updateRecordState = RecordAskBestRank,
            () => RecordRequestFailed("Login", RecordAskBestRank, 0, "the player's record could not be read or created"));
        if (services.IsSignedIn && ApiClient.localPlayerId.Length > 0) Login();
        else TitleScene.PlayerRegistration.SignIn(services, ok =>
        {
            if (ok) Login();
            else RecordRequestFailed("SignIn", RecordAskBestRank, 0, "the game services refused the sign-in");
        });
    }

    /// <summary>Only a run high enough that beats the stored best of its mode is uploaded.</summary>
    private bool IsNewBest(int time) =>
        RecordHeight >= MinRecordHeight && time < StoredBestTime(SystemManager.userInfo ?? new UserInfo(), Mode);

    public static int StoredBestTime(UserInfo user, int mode) => mode switch
    {
        0 => user.best_time_corvane,
        1 => user.best_time_smash,
        _ => user.best_time,
    };

    public static void SetBest(UserInfo user, int mode, int time, int jumps, int height)
    {
        switch (mode)
        {
            case 0: (user.best_time_corvane, user.best_jump_corvane, user.best_height_corvane) = (time, jumps, height); break;
            case 1: (user.best_time_smash, user.best_jump_smash, user.best_height_smash) = (time, jumps, height); break;
            default: (user.best_time, user.best_jump, user.best_height) = (time, jumps, height); break;
        }
    }

    private void SetRankText(string key, int rank)
    {
        if (texts.GetValueOrDefault(key) is { } text) text.Text = RankText(rank);
    }

    private void RecordRequestFailed(string request, int step, long status, string body)
    {
        Runtime.Log.Warning($"{request} failed: id={ApiClient.localPlayerId}, status={status}, msg={body}");
        updateRecordState = step + RecordFailed;
        StartRoutine(_coOpenRecordRetry());
    }

    private IEnumerator _coOpenRecordRetry()
    {
        updateRecordStateLock = false;
        parts.GetValueOrDefault("ApiServer")?.MoveLocalX(0f, 0);
        SystemManager.configButton?.MoveLocalY(GameOverButtonsHiddenY, GameOverSlideTime);
        yield return new WaitSeconds(0.05f);
        SystemManager.pauseButton?.MoveLocalY(GameOverButtonsHiddenY, GameOverSlideTime);
        if (parts.GetValueOrDefault("BG") is { } bg)
        {
            bg.MoveLocalX(0f, 0);
            if (bg.GetComponent<UIImage>() is { } image) { image.Fade(0f, 0); image.Fade(GameOverBackdropAlpha, GameOverSlideTime); }
        }
        if (parts.GetValueOrDefault("YesNoWindow") is { } window)
        {
            window.MoveLocalX(Display.DesignWidth, 0);
            window.MoveLocalX(0f, GameOverSlideTime);
        }
        yield return new WaitSeconds(GameOverSlideTime);
    }

    /// <summary>The retry window's button: the window slides out and the failed request is sent again.</summary>
    public void _evRetryApiServer()
    {
        if (SystemManager.IsConfigMode || updateRecordStateLock || updateRecordState <= RecordFailed) return;
        updateRecordStateLock = true;
        SystemManager.PlaySystemSE("CursorOK");
        StartRoutine(_coCloseRecordRetry());
    }

    private IEnumerator _coCloseRecordRetry()
    {
        SystemManager.configButton?.MoveLocalY(GameOverButtonsHiddenY, GameOverSlideTime);
        yield return new WaitSeconds(0.05f);
        SystemManager.pauseButton?.MoveLocalY(GameOverButtonsHiddenY, GameOverSlideTime);
        var bg = parts.GetValueOrDefault("BG");
        bg?.GetComponent<UIImage>()?.Fade(0f, GameOverSlideTime);
        var window = parts.GetValueOrDefault("YesNoWindow");
        window?.MoveLocalX(Display.DesignWidth, GameOverSlideTime);
        yield return new WaitSeconds(GameOverSlideTime);
        bg?.MoveLocalX(GameOverParkedX, 0);
        window?.MoveLocalX(GameOverParkedX, 0);
        updateRecordStateLock = false;
        updateRecordState -= RecordFailed;
    }

    /// <summary>Back to the state of a run that has not ended.</summary>
    private void ResetGameClear()
    {
        updateRecordState = RecordIdle;
        updateRecordStateLock = false;
        bestRank = NoRank;
        achievement_boss4 = false;
    }
}
