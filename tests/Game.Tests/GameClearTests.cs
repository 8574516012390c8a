/*
 * Plays the end of a run against a local ranking server and compares three places: the record on
 * the server, the copy in SystemManager.userInfo and the rows of the results window. A test seeds
 * players, sets up the run with Finish and calls GameClear; the controller then works through its
 * requests over many frames, with updateRecordState telling how far it has come. RunUntil steps
 * the engine until a named condition holds. The player id, the user record and the configuration
 * are static, so they have to be set before GameClear is called.
 */
using System.Numerics;
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>Game clear against the project's ranking server: ranks, the upload of a new best, the retry window, the results and the end of the run.</summary>
public sealed class GameClearTests : IDisposable
{
    private readonly OnlineGame _online = new();
    private readonly PlayScene _play;

    /// <summary>
    /// Field initialisers run before this body, so the server is already there when the scene is
    /// built. Dispose goes the other way and ends the scene first.
    /// </summary>
    public GameClearTests() => _play = new PlayScene();

    public void Dispose()
    {
        _play.Dispose();
        _online.Dispose();
    }

    private MainSceneController C => _play.Controller;
    /// <summary>
    /// Rows 1 to 6 are the name, height, time, jumps, this run's rank and the best rank.
    /// </summary>
    private string Text(int row) => C.texts["Result/Text" + row].Text;
    private bool ResultsShown => C.parts["Result/NextButton"].LocalPosition.Y == -120f;

    /// <summary>The heroine held at a height (paused, so she stays there), with this run's time and jumps.</summary>
    private void Finish(float seconds, int height, int jumps = 321)
    {
        // One level is 0.8 units high, counted from an offset of 2.4: 497 m puts her at y = 400.
        // The assert at the end makes sure that the level read back is the one asked for.
        _play.Player.Transform.Position = new Vector3(0f, height * 0.8f + 2.4f, 0f);
        C.isPause = true;
        C.elapsedTime = seconds;
        _play.Player.totalJump = jumps;
        Assert.Equal(height, _play.Player.level);
    }

    /// <summary>The player as the title leaves them: signed in, registered, their record read.</summary>
    private UserInfo SignedIn(string id, int bestCorvane = UserInfo.NoTime)
    {
        // NoTime stands for "no record", so such a player is seeded with a name only. A time given
        // here goes to mode 0.
        if (bestCorvane < UserInfo.NoTime) _online.Seed(id, "エミリア", 0, bestCorvane);
        else _online.Seed(id, "エミリア");
        ApiClient.localPlayerId = id;
        SystemManager.userInfo = _online.Player(id);
        return SystemManager.userInfo!;
    }

    private void ClearAndWaitForResults()
    {
        C.GameClear();
        OnlineGame.RunUntil(_play.Engine, () => ResultsShown, "the results window");
    }

    [Fact]
    public void A_first_clear_registers_the_player_uploads_the_run_and_shows_every_row()
    {
        _online.Seed("other-1", "先輩", 0, 100000);
        _online.Seed("other-2", "後輩", 0, 200000);
        // 1234.567 s is cut to 123456 hundredths and shown as 20'34"56. That lies between the two
        // seeded times of 100000 and 200000, hence second place.
        Finish(1234.567f, 497);

        ClearAndWaitForResults();

        // Started without the title, the run signs in and creates the player's record on the way.
        var id = ApiClient.localPlayerId;
        Assert.StartsWith("local-", id);
        var stored = _online.Player(id);
        Assert.Equal((123456, 321, 497), (stored.best_time_corvane, stored.best_jump_corvane, stored.best_height_corvane));
        Assert.Equal((123456, 321, 497), (SystemManager.userInfo!.best_time_corvane, SystemManager.userInfo.best_jump_corvane, SystemManager.userInfo.best_height_corvane));
        Assert.Equal([stored.name, "497m", "20'34\"56", "321回", "2位", "2位"], Enumerable.Range(1, 6).Select(Text));
        Assert.Equal(MainSceneController.RecordWaiting, C.updateRecordState);
        Assert.All(Enumerable.Range(1, 6), i => Assert.Equal(1f, C.texts["Result/Text" + i].Rect.Alpha));
        Assert.Equal((0f, 0f), (C.images["Result/Record3"].Rect.Alpha, C.images["Result/Record5"].Rect.Alpha));
        Assert.Equal((224f, 224f), (SystemManager.configButton!.LocalPosition.Y, SystemManager.pauseButton!.LocalPosition.Y));
    }

    [Fact]
    public void The_results_rows_read_on_their_labels_row_inside_the_window_frame()
    {
        Finish(1234.567f, 497);
        ClearAndWaitForResults();
        _play.Frames(60);

        // The translation part of the canvas matrix is taken as the centre, with half the width to
        // each side, so labels and values under different parents can be compared.
        static (float Left, float Right, float Y) Span(UIRect r) => (r.CanvasMatrix.M31 - r.Size.X / 2f, r.CanvasMatrix.M31 + r.Size.X / 2f, r.CanvasMatrix.M32);
        var frame = Span(C.images["Result/Bar1"].Rect);
        // The window picture's frame band.
        const float band = 6f;
        var labels = new[] { C.images["Result/Title"].Rect }.Concat(Enumerable.Range(1, 6).Select(i => C.images["Result/Menu" + i].Rect));
        Assert.All(labels, r =>
        {
            var (left, right, _) = Span(r);
            Assert.True(left >= frame.Left + band && right <= frame.Right - band, $"{r.Name} spans {left:0}..{right:0}");
        });
        // The values are set right, ending clear of the frame.
        Assert.All(Enumerable.Range(1, 6), i => Assert.True(Span(C.texts["Result/Text" + i].Rect).Right <= frame.Right - band));
        Assert.All(Enumerable.Range(1, 6), i => Assert.Equal(Span(C.images["Result/Menu" + i].Rect).Y, Span(C.texts["Result/Text" + i].Rect).Y, 1));
        // The values are what the window is for: they read larger than their labels.
        Assert.All(Enumerable.Range(1, 6), i =>
            Assert.True(C.texts["Result/Text" + i].FontSize > C.images["Result/Menu" + i].GetComponent<UIText>()!.FontSize));
    }

    [Theory]
    // A time behind the stored best: ranked, not uploaded; the best rank stays the server's.
    [InlineData(60000, 1234.567f, 700, "3位", "1位")]
    // A better time, but below 450 m: never uploaded.
    [InlineData(150000, 1234.567f, 449, "2位", "2位")]
    public void A_run_that_is_no_new_best_is_ranked_but_not_uploaded(int storedBest, float seconds, int height, string rank, string best)
    {
        _online.Seed("other-1", "先輩", 0, 100000);
        SignedIn("me", storedBest);
        Finish(seconds, height);

        ClearAndWaitForResults();

        Assert.Equal(storedBest, _online.Player("me").best_time_corvane);
        Assert.Equal(storedBest, SystemManager.userInfo!.best_time_corvane);
        // In the first case 123456 stands behind both 60000 and 100000 and is third, while the
        // stored 60000 is still first. In the second it beats the stored 150000 but not 100000,
        // and that stored time is second on the server too.
        Assert.Equal((rank, best), (Text(5), Text(6)));
    }

    [Theory]
    // mode, stored best of that mode, this run in hundredths, height, uploaded
    [InlineData(0, 123456, 123456, 900, false)]
    [InlineData(0, 123457, 123456, 450, true)]
    [InlineData(1, 50000, 50000, 1000, false)]
    [InlineData(1, 50001, 50000, 450, true)]
    [InlineData(1, 90000, 50000, 449, false)]
    [InlineData(2, 70000, 70000, 450, false)]
    [InlineData(2, 70002, 70000, 450, true)]
    public void Only_a_strictly_better_time_of_the_modes_record_at_450_m_or_more_is_uploaded(int mode, int storedBest, int hundredths, int height, bool uploaded)
    {
        Config.Instance!.Mode = mode;
        _online.Seed("me", "エミリア", mode, storedBest, 200, 700);
        ApiClient.localPlayerId = "me";
        SystemManager.userInfo = _online.Player("me");
        Finish(hundredths / 100f, height);
        // The time went through a float on its way in. The cases differ by a hundredth or two, so
        // it must come back as exactly the same whole number for them to mean anything.
        Assert.Equal(hundredths, C.RecordTime);

        ClearAndWaitForResults();

        // Jumps and height go with the time and are not compared on their own: an upload replaces
        // 200 jumps by 321 and 700 m by 450, although both are worse. Without an upload all three
        // stay.
        var expected = uploaded ? (hundredths, 321, height) : (storedBest, 200, 700);
        foreach (var user in new[] { _online.Player("me"), SystemManager.userInfo! })
        {
            Assert.Equal(expected, Best(user, mode));
            // The other modes have no record, and keep none.
            foreach (var other in new[] { 0, 1, 2 }.Where(m => m != mode)) Assert.Equal((UserInfo.NoTime, UserInfo.NoJump, 0), Best(user, other));
        }
    }

    /// <summary>
    /// Mode 0 uses the corvane fields, mode 1 the smash fields and any other value the fields
    /// without a suffix.
    /// </summary>
    private static (int Time, int Jumps, int Height) Best(UserInfo user, int mode) => mode switch
    {
        0 => (user.best_time_corvane, user.best_jump_corvane, user.best_height_corvane),
        1 => (user.best_time_smash, user.best_jump_smash, user.best_height_smash),
        _ => (user.best_time, user.best_jump, user.best_height),
    };

    [Fact]
    public void The_best_rank_shown_is_the_better_of_the_servers_and_this_runs()
    {
        _online.Seed("other-1", "先輩", 0, 100000);
        SignedIn("me", 300000);
        // 60 s are 6000 hundredths, ahead of the other player's 100000. The stored 300000 was only
        // second, so the first place shown as best has to come from this run.
        Finish(60f, 800);

        ClearAndWaitForResults();

        Assert.Equal(("1位", "1位"), (Text(5), Text(6)));
        Assert.Equal(6000, _online.Player("me").best_time_corvane);
    }

    [Theory]
    [InlineData(0, 0, new[] { Achievement.BOSS4, Achievement.NO_CONTINUE, Achievement.CORVANE })]
    [InlineData(1, 0, new[] { Achievement.BOSS4, Achievement.NO_CONTINUE, Achievement.SMASH })]
    [InlineData(2, 2, new[] { Achievement.BOSS4, Achievement.ORIGINAL })]
    public void Beating_the_last_boss_stops_the_clock_and_reports_the_end_of_game_achievements(int mode, int gameOvers, Achievement[] reported)
    {
        Config.Instance!.Mode = mode;
        // Game overs before a resumed checkpoint count as well: they come back with the continue record.
        C.GameoverCount = gameOvers;

        C.Boss4Beat();
        // Read right after the call and compared once the report is through, so the clock may not
        // gain a step during all those frames.
        var clock = C.elapsedTime;
        OnlineGame.RunUntil(_play.Engine, () => C.achievement_boss4, "the report of the last boss");
        _play.Frames(5);

        Assert.True(C.isForceWatchStop);
        Assert.Equal(clock, C.elapsedTime);
        var progress = _play.Runtime.GameServices.Progress;
        // Both sides are sorted because the order of the keys carries no meaning. Comparing the
        // whole set also catches an achievement too many, such as NO_CONTINUE after two game
        // overs.
        Assert.Equal(reported.Select(SystemManager.AchievementId).Order(), progress.Keys.Order());
        Assert.All(progress.Values, p => Assert.Equal(100.0, p));
    }

    [Fact]
    public void The_clock_stops_and_the_rank_texts_wait_for_the_server()
    {
        SignedIn("me");
        // With no server to answer, the placeholders in the rank rows cannot be replaced before
        // they are read.
        OnlineGame.PointAt(OnlineGame.DeadHost);
        C.elapsedTime = 10f;

        C.GameClear();

        Assert.True(C.isWatchStop);
        Assert.Equal(("-----位", "-----位"), (Text(5), Text(6)));
        _play.Frames(5);
        Assert.Equal(10f, C.elapsedTime);
    }

    [Fact]
    public void A_pause_pressed_as_the_retry_window_slides_in_leaves_its_backdrop_and_the_stopped_clock()
    {
        SignedIn("me");
        C.elapsedTime = 500f;
        OnlineGame.PointAt(OnlineGame.DeadHost);
        C.GameClear();
        // The failed states are the values above RecordFailed, so this holds whichever request
        // failed.
        OnlineGame.RunUntil(_play.Engine, () => C.updateRecordState > MainSceneController.RecordFailed, "the failure");

        // The pause button is still on screen, sliding away.
        _play.Tap(SystemManager.pauseButton!);
        _play.Frames(10);
        // Whether the tap still caught the sliding button is left open. If it did, the game is
        // resumed, and both ways have to end in the same picture.
        if (C.isPause) _play.Tap(C.parts["PauseNextButton"]);
        _play.Frames(40);

        Assert.False(C.isPause);
        Assert.True(C.isWatchStop);
        Assert.Equal(500f, C.elapsedTime);
        // x = 0 is on screen: resuming must not take away the backdrop, which the retry window
        // still needs.
        Assert.Equal((0f, 0f), (C.parts["YesNoWindow"].LocalPosition.X, C.parts["BG"].LocalPosition.X));
        Assert.Equal(0.75f, C.parts["BG"].GetComponent<UIImage>()!.Alpha, 3);
    }

    [Theory]
    [InlineData(true, "GetUserBestRank failed: id=me, status=0")]
    [InlineData(false, "UpdateUserRecord failed: id=me, status=0")]
    public void A_failed_request_opens_the_retry_window_and_the_retry_repeats_it(bool failFirstRequest, string logged)
    {
        SignedIn("me");
        Finish(500f, 900);
        // The rank request goes out first, so a dead host from the start makes that one fail. In
        // the other case the host is changed only once the upload step is reached.
        if (failFirstRequest) OnlineGame.PointAt(OnlineGame.DeadHost);
        C.GameClear();
        if (!failFirstRequest)
        {
            // The ranks come through, then the server goes away before the upload.
            OnlineGame.RunUntil(_play.Engine, () => C.updateRecordState == MainSceneController.RecordUpload, "the upload step");
            OnlineGame.PointAt(OnlineGame.DeadHost);
        }
        OnlineGame.RunUntil(_play.Engine, () => C.updateRecordState > MainSceneController.RecordFailed, "the failure");
        _play.Frames(30);

        // Status 0 stands for a request that got no HTTP answer at all.
        Assert.Contains(_play.Engine.Lines, l => l.Message.StartsWith(logged));
        Assert.Equal((0f, 0f), (C.parts["YesNoWindow"].LocalPosition.X, C.parts["ApiServer"].LocalPosition.X));
        Assert.Equal(0.75f, C.parts["BG"].GetComponent<UIImage>()!.Alpha, 3);

        // Pressed twice while the settings window is open: nothing; then once, with the server back.
        var failed = C.updateRecordState;
        // The field is private, so it is set by reflection, which spares the test opening the real
        // settings window.
        typeof(SystemManager).GetField("isConfigMode", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(SystemManager.Instance, true);
        C._evRetryApiServer();
        // The press must leave no trace: the same failed state, and no lock that would block the
        // real retry afterwards.
        Assert.Equal((failed, false), (C.updateRecordState, C.updateRecordStateLock));
        typeof(SystemManager).GetField("isConfigMode", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(SystemManager.Instance, false);
        OnlineGame.PointAt(_online.Server.BaseAddress);
        // This time the press goes through the pointer, so the button's place and its wiring are
        // tested along with the handler.
        _play.Engine.Pointer.Hold(_play.Window(new Vector2(0, -36))).Release();
        _play.Frames(2);
        Assert.Equal("CursorOK", SystemManager.Instance!.SystemSESource!.CueName);
        // The lock shows that the retry was accepted; the sound alone would not.
        Assert.True(C.updateRecordStateLock);

        OnlineGame.RunUntil(_play.Engine, () => ResultsShown, "the results window");
        // 500 s are 50000 hundredths: the repeated request has to carry on to the upload and not
        // just close the window.
        Assert.Equal(50000, _online.Player("me").best_time_corvane);
        Assert.Equal(400f, C.parts["YesNoWindow"].LocalPosition.X);
    }

    [Theory]
    [InlineData(true, "CursorOK")]
    [InlineData(false, "CursorCancel")]
    public void An_end_button_wipes_the_screen_and_brings_the_title_back(bool fromResults, string sound)
    {
        SignedIn("me");
        if (fromResults)
        {
            // 100 m is below the 450 m needed for an upload, so only the ranks are fetched on the
            // way to the results.
            Finish(500f, 100);
            ClearAndWaitForResults();
        }
        else
        {
            // One point of health and one of damage bring about the game over by the normal route,
            // with its own window and end button.
            _play.Player.HP = 1;
            _play.Player.SetDamage(1);
            OnlineGame.RunUntil(_play.Engine, () => C.GameoverCount == 1, "the game over");
            _play.Frames(30);
        }
        // Each way out has its own wipe: the results use the mask of the overlay menu, the game
        // over that of the main scene.
        var mask = _play.Runtime.Find(fromResults ? "Canvas/OverlayMenu/Mask" : "Canvas/MainScene/Mask")!.GetComponent<EMTransition>()!;

        var button = fromResults ? new Vector2(0, -120) : new Vector2(0, -64);
        _play.Engine.Pointer.Hold(_play.Window(button)).Release();
        _play.Frames(2);
        Assert.Equal(sound, SystemManager.Instance!.SystemSESource!.CueName);
        _play.Frames(20);
        // Twenty frames in, the wipe must be under way but not finished, so that the second press
        // below falls in the middle of it.
        Assert.InRange(mask.threshold, 0.1f, 0.9f);
        // A second press while the run is ending changes nothing.
        C._evClickEnd(1);

        // The title can be ready while the play scene is still loaded, so both conditions are
        // awaited before the scenes are counted.
        OnlineGame.RunUntil(_play.Engine, () => SystemManager.nowController is TitleScene.TitleSceneController { isInitialized: true }
            && !_play.Runtime.Scenes.IsLoaded(GameScenes.Main), "the title");
        Assert.True(SystemManager._continue);
        // Exactly one system scene and one title may remain; a second ending set off by the extra
        // press could show here as a doubled scene.
        Assert.Single(_play.Runtime.Scenes.Loaded, s => s.Name == GameScenes.System);
        Assert.Single(_play.Runtime.Scenes.Loaded, s => s.Name == TitleScene.TitleSceneController.SceneName);
        Assert.DoesNotContain(_play.Runtime.Scenes.Loaded, s => s.Name.StartsWith("Level"));
        Assert.Equal(TitleScene.TitleSceneController.Status.REOPEN, TitleScene.TitleSceneController.Instance!.status);
    }
}
