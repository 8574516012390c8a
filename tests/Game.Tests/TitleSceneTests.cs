/*
 * Runs the title against a test ranking server and follows its status from the opening through
 * login, prompts and menu to a started run. The opening animation and the login advance side by
 * side, so the tests check both orders: a failure waits in a BEGIN_ status until the opening ends,
 * and an early login does not open the menu to taps. Server address, seeded records, game services
 * and static flags are set before Boot, which takes extra settings as JSON text. Waiting is done
 * on a condition, because the server answers in real time while frames use simulated time.
 */
using System.Numerics;
using Engine;
using Game.MainScene;
using Game.TitleScene;

namespace Game.Tests;

/// <summary>The title of the shipped system scene against the project's ranking server: opening, sign-in and registration, retry prompts, the menu and starting runs.</summary>
public sealed class TitleSceneTests : IDisposable
{
    private readonly TitleScreen _screen = new();

    public void Dispose() => _screen.Dispose();

    private TitleSceneController Title => _screen.Title;

    [Fact]
    public void A_first_start_creates_the_record_with_the_services_name_before_the_menu_takes_a_choice()
    {
        // The argument is a piece of the settings JSON; mode 1 is what makes the title show the
        // mode name checked below.
        _screen.Boot("\"Mode\":1");
        _screen.Until(() => Title.status == TitleSceneController.Status.MAIN, "the login");

        var services = _screen.Engine.Runtime.GameServices;
        Assert.Equal(("me", "me"), (ApiClient.localPlayerId, services.PlayerId));
        // The server holds the name as UserNameRules.Fit returns it, which may differ from the
        // services' own name, so the expectation goes through the same rule.
        Assert.Equal(UserNameRules.Fit(services.PlayerName), _screen.Online.Player("me").name);
        Assert.Equal(("me", _screen.Online.Player("me").name), (SystemManager.userInfo!.id, SystemManager.userInfo.name));
        Assert.Contains(_screen.Engine.Lines, l => l.Message == "CreateUser: me");
        Assert.Equal("≪スマッシュモード≫", Title.texts["Mode"].Text);
        Assert.Equal("Ver. " + AppVersion.Current, Title.texts["Version"].Text);
        _screen.UntilMenu();
        // MAIN is reached when the login ends, which can be before the opening does. Only after
        // UntilMenu are the seven items at their resting place and the fade gone.
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(-80f, Title.parts["Item_" + i].LocalPosition.X));
        Assert.Equal(0f, Title.images["Fade"].Alpha);
        Assert.Equal(176f, SystemManager.configButton!.LocalPosition.Y);
    }

    [Fact]
    public void A_returning_player_reads_the_stored_record_and_creates_nothing()
    {
        // The last seeded number must come back as best_time_corvane, which shows that the stored
        // record was read and not replaced by a new one.
        _screen.Online.Seed("me", "ベテラン", 0, 77700);
        _screen.Boot();
        _screen.Until(() => Title.status == TitleSceneController.Status.MAIN, "the login");

        Assert.Equal(("ベテラン", 77700), (SystemManager.userInfo!.name, SystemManager.userInfo.best_time_corvane));
        Assert.DoesNotContain(_screen.Engine.Lines, l => l.Message.StartsWith("CreateUser"));
    }

    [Fact]
    public void A_server_failure_shows_its_prompt_once_the_opening_has_ended_and_the_retry_logs_in()
    {
        OnlineGame.PointAt(OnlineGame.DeadHost);
        _screen.Boot();
        // The failure arrives while the opening still runs, so the status only notes it and the
        // prompt window stays parked at x = 400.
        _screen.Until(() => Title.status == TitleSceneController.Status.BEGIN_RETRY, "the failure");
        Assert.False(Title.finishedOp);
        Assert.Equal(400f, Title.parts["YesNoWindow"].LocalPosition.X);
        Assert.Contains(_screen.Engine.Lines, l => l.Message.StartsWith("CreateUser failed: id=me, status=0"));

        _screen.Until(() => Title.status == TitleSceneController.Status.RETRY, "the prompt");
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(-80f, Title.parts["Item_" + i].LocalPosition.X));
        // The window is shared by two prompts. Position 0 is on view and 400 is parked, so the
        // server prompt shows and the sign-in prompt does not.
        Assert.Equal((0f, 0f, 400f), (Title.parts["YesNoWindow"].LocalPosition.X, Title.parts["ApiServer"].LocalPosition.X, Title.parts["GooglePlay"].LocalPosition.X));

        // The address is switched before the tap, because the retry logs in again at once and
        // would otherwise fail a second time.
        OnlineGame.PointAt(_screen.Online.Server.BaseAddress);
        _screen.Tap(new Vector2(0, -38));
        Assert.Equal("CursorOK", SystemManager.Instance!.SystemSESource!.CueName);
        _screen.Until(() => Title.status == TitleSceneController.Status.MAIN, "the login after the retry");
        Assert.Equal(400f, Title.parts["YesNoWindow"].LocalPosition.X);
        Assert.Equal(UserNameRules.Fit(_screen.Engine.Runtime.GameServices.PlayerName), _screen.Online.Player("me").name);
    }

    /// <summary>Game services that refuse the first sign-in, as a platform without a connection does.</summary>
    private sealed class FlakyServices(IGameServices real) : IGameServices
    {
        /// <summary>
        /// Counts the calls to SignIn, so a test can tell that the retry asked again and did so
        /// only once.
        /// </summary>
        public int Attempts;
        public bool IsSignedIn => real.IsSignedIn;
        public string PlayerId => real.PlayerId;
        public string PlayerName => real.PlayerName;
        public IReadOnlyDictionary<string, double> Progress => real.Progress;
        public void ReportProgress(string achievementId, double percent, Action<bool> completed) => real.ReportProgress(achievementId, percent, completed);
        public void ShowAchievements() => real.ShowAchievements();

        /// <summary>
        /// The first call reports a refusal 0.01 seconds later through a tween, so the answer comes
        /// in a later frame and not inside the call. Later calls go to the real services.
        /// </summary>
        public void SignIn(Action<bool> completed)
        {
            if (++Attempts == 1) Tween.DelayedCall(0.01f, () => completed(false));
            else real.SignIn(completed);
        }
    }

    [Fact]
    public void A_refused_sign_in_shows_its_prompt_once_the_opening_has_ended_and_the_retry_signs_in()
    {
        var services = new FlakyServices(_screen.Engine.Runtime.GameServices);
        // The wrapper must replace the services before the boot, since the first sign-in happens
        // during the opening.
        _screen.Engine.Runtime.GameServices = services;
        _screen.Boot();
        _screen.Until(() => Title.status == TitleSceneController.Status.BEGIN_SOCIAL_RETRY, "the refused sign-in");
        Assert.False(Title.finishedOp);

        _screen.Until(() => Title.status == TitleSceneController.Status.SOCIAL_RETRY, "the prompt");
        Assert.Equal((0f, 0f, 400f), (Title.parts["YesNoWindow"].LocalPosition.X, Title.parts["GooglePlay"].LocalPosition.X, Title.parts["ApiServer"].LocalPosition.X));
        Assert.Equal("", ApiClient.localPlayerId);

        _screen.Tap(new Vector2(0, -38));
        _screen.Until(() => Title.status == TitleSceneController.Status.MAIN, "the login after the retry");
        Assert.Equal((2, "me"), (services.Attempts, ApiClient.localPlayerId));
        Assert.Equal("me", _screen.Online.Player("me").id);
    }

    /// <summary>
    /// Continuing needs both a stored state and the mode it was saved in. The first case has a
    /// state but another mode, and the last has matching modes but state 0; both leave the item
    /// disabled and its text at half alpha.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 2, false)]
    [InlineData(2, 2, 2, true)]
    [InlineData(0, 0, 0, false)]
    public void The_continue_item_takes_a_press_only_for_a_checkpoint_of_the_current_mode(int state, int savedMode, int mode, bool resumable)
    {
        _screen.Boot($"\"Mode\":{mode}," + TitleScreen.Checkpoint(state, savedMode));
        _screen.Engine.Frames(2);

        Assert.Equal(resumable, _screen.Part<UIRect>("Canvas/TitleScene/Menu/Item_3").GetComponent<UIButton>()!.Interactable);
        Assert.Equal(resumable ? 1f : 0.5f, _screen.Part<UIRect>("Canvas/TitleScene/Menu/Item_3/Text").Alpha);
    }

    /// <summary>
    /// Each case spoils one value and keeps the others plausible: state 9, time -500 or hp 1000000.
    /// A valid signature alone therefore does not make a record resumable, and its state is reset
    /// to 0.
    /// </summary>
    [Theory]
    [InlineData(9, 300, 3)]
    [InlineData(2, -500, 3)]
    [InlineData(2, 300, 1000000)]
    public void A_record_signed_with_the_build_key_but_out_of_range_offers_no_continue(int state, int time, int hp)
    {
        _screen.Boot(TitleScreen.SignedRecord(state, time, 40, hp, 0, 0, time));
        _screen.Engine.Frames(2);

        Assert.False(_screen.Part<UIButton>("Canvas/TitleScene/Menu/Item_3").Interactable);
        Assert.Equal(0, SystemManager.userInfoContinue!.continue_state);
    }

    [Fact]
    public void A_mode_changed_in_the_settings_shows_at_once_with_its_continue_item()
    {
        // The checkpoint belongs to mode 1 and no mode is set in the settings, so the item starts
        // disabled and becomes usable when the mode changes below.
        _screen.Boot(TitleScreen.Checkpoint(2, 1));
        _screen.Engine.Frames(2);
        var item = _screen.Part<UIButton>("Canvas/TitleScene/Menu/Item_3");
        Assert.False(item.Interactable);

        Config.Instance!.Mode = 1;
        _screen.Engine.Frames(1);

        Assert.Equal("≪スマッシュモード≫", Title.texts["Mode"].Text);
        Assert.True(item.Interactable);
    }

    [Fact]
    public void A_menu_choice_is_ignored_while_a_window_or_the_settings_are_open()
    {
        _screen.Boot();
        _screen.UntilMenu();
        TitleScreen.SetConfigMode(true);
        // The click handler is called directly, so it is the handler's own check that is tested
        // and not whether a window covers the button.
        Title._evClickItem(TitleSceneController.ItemInfo);
        Assert.Equal(TitleSceneController.Status.MAIN, Title.status);
        TitleScreen.SetConfigMode(false);

        _screen.Tap(new Vector2(-60, -22));
        _screen.Until(() => Title.status == TitleSceneController.Status.SUB, "the ranking window");
        Assert.Equal(TitleSceneController.ItemRanking, Title.clickIndex);
        Assert.Equal((0f, 0f), (Title.parts["Window"].LocalPosition.X, Title.parts["Ranking"].LocalPosition.X));
        Assert.False(Title.parts["Info"].GameObject.ActiveSelf);
        Title._evClickItem(TitleSceneController.ItemNewRun);
        // A run would load the play scene only after some frames; 150 of them leave time for a
        // wrongly accepted choice to show.
        _screen.Engine.Frames(150);
        Assert.Equal(TitleSceneController.Status.SUB, Title.status);
        Assert.False(_screen.Engine.Runtime.Scenes.IsLoaded(GameScenes.Main));

        // The ranking page's button opens the achievements screen over everything.
        _screen.Tap(new Vector2(0, -144));
        Assert.NotNull(_screen.Engine.Runtime.Find("/" + AchievementsScreen.RootName));
        // The achievements screen covers everything, so it is removed, and a frame is run, before
        // the next tap has to reach the window's close button.
        _screen.Engine.Runtime.Find("/" + AchievementsScreen.RootName)!.Destroy();
        _screen.Engine.Frames(1);

        _screen.Tap(new Vector2(100, 144));
        _screen.Until(() => Title.status == TitleSceneController.Status.MAIN, "the window to close");
        Assert.Equal((400f, 160f), (Title.parts["Window"].LocalPosition.X, Title.parts["Ranking"].LocalPosition.X));
        Assert.All(Enumerable.Range(0, 7), i => Assert.Equal(-80f, Title.parts["Item_" + i].LocalPosition.X));
        Assert.Equal(0.5f, Title.parts["Item_5"].GetComponent<UIImage>()!.Alpha, 3);
    }

    [Theory]
    [InlineData(0, Achievement.CORVANE)]
    [InlineData(1, Achievement.SMASH)]
    [InlineData(2, Achievement.ORIGINAL)]
    public void The_achievements_screen_names_each_modes_clear_as_the_title_names_the_mode(int mode, Achievement clear)
    {
        _screen.Boot($"\"Mode\":{mode}");
        _screen.UntilMenu();
        // The title wraps the mode name in ≪ and ≫. For mode 1, ≪スマッシュモード≫ is trimmed to スマッシュモード,
        // and the achievement must read スマッシュモードでクリア.
        var modeName = Title.texts["Mode"].Text.Trim('≪', '≫');

        _screen.Tap(new Vector2(-60, -22));
        _screen.Until(() => Title.status == TitleSceneController.Status.SUB, "the ranking window");
        _screen.Tap(new Vector2(0, -144));

        var shown = _screen.Part<UIText>($"/{AchievementsScreen.RootName}/Window/Name_{SystemManager.AchievementId(clear)}").Text;
        Assert.Equal(modeName + "でクリア", shown);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_new_or_continued_run_starts_the_play_scene_and_hides_the_title(bool resume, int stage)
    {
        // Both cases store the same checkpoint, but for the new run an x is put in front of its
        // hash. The hash then no longer matches, the record is dropped and continue_state ends at
        // 0.
        _screen.Boot(resume ? TitleScreen.Checkpoint(2, 0) : TitleScreen.Checkpoint(2, 0).Replace("\"continue_hash\":\"", "\"continue_hash\":\"x"));
        _screen.UntilMenu();

        // The two items share a column and differ in height: 9 is the continue item and 40 the new
        // run. The checkpoint with state 2 resumes at stage 3, a new run starts at stage 1.
        _screen.Tap(new Vector2(-60, resume ? 9 : 40));
        _screen.Until(() => SystemManager.nowController is MainSceneController { isInitialized: true }, "play");

        Assert.Equal(stage, MainSceneController.Instance!.nowScene);
        Assert.False(Title.scene!.ActiveSelf);
        Assert.False(Title.canvas!.ActiveSelf);
        Assert.False(Title.isEnabled);
        Assert.Equal(resume ? 2 : 0, SystemManager.userInfoContinue!.continue_state);
    }

    [Fact]
    public void After_a_finished_game_the_title_reopens_without_the_maker_logo_and_logs_in_again()
    {
        // As a finished game leaves them: signed in, and the flag set.
        SystemManager._continue = true;
        ApiClient.localPlayerId = "me";
        _screen.Online.Seed("me", "ベテラン");
        _screen.Boot();
        _screen.Engine.Frames(1);
        Assert.Equal(TitleSceneController.Status.REOPEN, Title.status);

        var logoShown = false;
        // The logo is looked for in each frame, because one that faded in and out again would be
        // gone by the end. The loop also stops after 400 frames, so the status and finishedOp are
        // asserted after it.
        for (var i = 0; i < 400 && !(Title.status == TitleSceneController.Status.MAIN && Title.finishedOp); i++)
        {
            _screen.Engine.Frames(1);
            // Frames run on simulated time and would pass faster than the server can answer, so
            // each one leaves it a millisecond of real time.
            Thread.Sleep(1);
            logoShown |= Title.images["Velmora"].Alpha > 0f;
        }
        Assert.True(Title.finishedOp);
        Assert.False(logoShown);
        Assert.Equal(TitleSceneController.Status.MAIN, Title.status);
        Assert.Equal("ベテラン", SystemManager.userInfo!.name);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void No_menu_item_takes_a_tap_before_the_opening_has_ended(bool reopen)
    {
        // A reopening follows a finished game, which leaves the player signed in.
        SystemManager._continue = reopen;
        if (reopen) ApiClient.localPlayerId = "me";
        _screen.Boot();
        // Short frames while the server answers, so the login ends early in the opening, as with a quick server.
        OnlineGame.RunUntil(_screen.Engine, () => Title.status == TitleSceneController.Status.MAIN, "the login", step: 0.001f);
        Assert.False(Title.finishedOp, "the login ended before the opening");
        // The parked items show their right ends at the left edge: tap there, item by item, all through the opening.
        var clicksInOpening = 0;
        // The listeners count the taps that reach an item before the opening ends. They read
        // finishedOp at the moment of the click, so a tap landing as the opening finishes is not
        // counted.
        for (var i = 0; i < TitleSceneController.MenuItems; i++)
            Title.parts["Item_" + i].GetComponent<UIButton>()!.onClick.AddListener(_ => { if (!Title.finishedOp) clicksInOpening++; });
        // One height for each of the seven items, visited in turn by the remainder: the eighth tap
        // is at -115 again.
        var heights = new[] { -115f, -84f, 40f, 9f, -53f, -22f, -146f };
        for (var i = 0; !Title.finishedOp; i++)
        {
            Assert.True(i < 2000, "the opening did not end");
            var before = clicksInOpening;
            // Tapping is also what moves the opening on, as the loop steps no frames itself. The
            // limit of 2000 taps stops it if the opening never ends.
            _screen.Tap(new Vector2(-122, heights[i % heights.Length]));
            // A click that reached an item must leave clickIndex at -1, meaning that no choice was
            // taken.
            if (clicksInOpening > before) Assert.Equal(-1, Title.clickIndex);
        }
        // Without at least one click on an item the loop would pass without having tested
        // anything.
        Assert.True(clicksInOpening > 0, "no tap reached a menu item");
        Assert.False(_screen.Engine.Runtime.Scenes.IsLoaded(GameScenes.Main));
    }

    /// <summary>
    /// The parts compare as numbers, so 1.10 is newer than 1.9, and a missing part counts as zero,
    /// so 1.0 equals 1.0.0. A trailing line break is accepted, while text that is no version, such
    /// as an HTML page, never counts as newer.
    /// </summary>
    [Theory]
    [InlineData("1.2", "1.1", true)]
    [InlineData("1.1", "1.1", false)]
    [InlineData("1.0", "1.0.0", false)]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.1\n", "1.0.0", true)]
    [InlineData("2", "1.9.9", true)]
    [InlineData("1.0", "1.1", false)]
    [InlineData("<html>", "1.0.0", false)]
    public void The_update_notice_shows_only_for_a_newer_version(string latest, string current, bool newer) =>
        Assert.Equal(newer, TitleSceneController.IsNewer(latest, current));
}
