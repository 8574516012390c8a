/*
 * Plays a run past its end in a headless scene: the fatal hit, the game over window sliding in,
 * the continue, the checkpoint save and the start of a new run. xUnit builds a new instance for
 * each test, so each has its own scene, and Dispose ends it. Tests that need an ended run go
 * through FatalHit first, then advance by frames and read the controller, the window positions and
 * the SystemManager statics. Times follow from frames of 0.02 s.
 */
using Engine;
using Game.MainScene;

namespace Game.Tests;

/// <summary>Game over and continue on the spot, the checkpoint save with its notice, and the reset of a new run.</summary>
public sealed class GameOverTests : IDisposable
{
    private readonly PlayScene _play = new();

    public void Dispose() => _play.Dispose();

    private MainSceneController C => _play.Controller;
    private UIRect Window => C.parts["GameOverWindow"];
    private UIRect Backdrop => C.parts["BG"];

    /// <summary>
    /// Takes her last health point, then steps one frame at a time until the controller counts the
    /// game over, so callers start at the first frame of the ended run. It needs GameoverCount to
    /// be 0 on entry, or the loop ends at once; it fails after 300 frames without a result.
    /// </summary>
    private void FatalHit()
    {
        _play.Player.HP = 1;
        _play.Player.SetDamage(1);
        for (var n = 0; C.GameoverCount == 0; n++)
        {
            Assert.True(n < 300, "the fatal hit did not end the run");
            _play.Frames(1);
        }
    }

    [Fact]
    public void A_fatal_hit_stops_the_clock_and_slides_the_game_over_window_in()
    {
        FatalHit();
        // Read only after the run has ended, so that an equal value 30 frames later proves the
        // clock stands still.
        var clock = C.elapsedTime;
        _play.Frames(30);

        Assert.Equal((1, true), (C.GameoverCount, C.isWatchStop));
        Assert.Equal(clock, C.elapsedTime);
        Assert.Equal(0f, Window.LocalPosition.X);
        Assert.Equal(0f, Backdrop.LocalPosition.X);
        Assert.Equal(0.75f, Backdrop.GetComponent<UIImage>()!.Alpha, 3);
        // The buttons rest at 176 during play, so 224 means they have moved 48 up.
        Assert.Equal((224f, 224f), (SystemManager.configButton!.LocalPosition.Y, SystemManager.pauseButton!.LocalPosition.Y));
        Assert.Equal("続きから始める", _play.Runtime.Find("ContinueText__Searchable")!.GetComponent<UIText>()!.Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Neither_pause_nor_settings_pressed_during_the_slide_restart_the_clock_or_lift_the_backdrop(bool settings)
    {
        FatalHit();
        var clock = C.elapsedTime;
        // Both buttons are still on screen, sliding away.
        _play.Frames(4);
        _play.Tap(settings ? SystemManager.configButton! : SystemManager.pauseButton!);
        _play.Frames(70);

        // Whatever came up is closed again the way the player would.
        var settingsWindow = _play.Runtime.Find("Canvas/OverlayMenu/ConfigWindow")!.GetComponent<UIRect>()!;
        // An X of 0 means the settings window came up. Closing is conditional, so the test holds
        // whether the tap is ignored or opens something.
        if (settingsWindow.LocalPosition.X == 0f)
        {
            _play.Tap(_play.Runtime.Find("ConfigWindow/Config/CloseButton")!.GetComponent<UIRect>()!);
            _play.Frames(70);
        }
        if (C.isPause)
        {
            _play.Tap(C.parts["PauseNextButton"]);
            _play.Frames(30);
        }
        // Leaves time for a clock wrongly restarted by the closing to show; the comparison goes
        // back to the value before the tap.
        _play.Frames(50);

        Assert.Equal(clock, C.elapsedTime);
        Assert.False(C.isPause);
        Assert.Equal((0f, 0f), (Window.LocalPosition.X, Backdrop.LocalPosition.X));
        Assert.Equal(0.75f, Backdrop.GetComponent<UIImage>()!.Alpha, 3);
    }

    [Fact]
    public void The_continue_button_revives_her_where_she_fell_and_play_resumes()
    {
        FatalHit();
        _play.Frames(30);
        var at = _play.Player.GetPosition();

        // The real button, through the pointer.
        _play.Engine.Pointer.Hold(_play.Window(new System.Numerics.Vector2(0, -32))).Release();
        _play.Frames(2);

        Assert.Equal("CursorOK", SystemManager.Instance!.SystemSESource!.CueName);
        Assert.False(_play.Player.isDead);
        Assert.Equal(_play.Player.MaxHP, _play.Player.HP);
        Assert.False(C.isWatchStop);
        // The slide out needs its frames: 400 is where window and backdrop wait off play, 0 where
        // they stand when shown.
        _play.Frames(30);
        Assert.Equal((400f, 400f), (Window.LocalPosition.X, Backdrop.LocalPosition.X));
        Assert.Equal((176f, 176f), (SystemManager.configButton!.LocalPosition.Y, SystemManager.pauseButton!.LocalPosition.Y));
        Assert.InRange(System.Numerics.Vector3.Distance(at, _play.Player.GetPosition()), 0f, 1f);
        var clock = C.elapsedTime;
        _play.Frames(10);
        Assert.True(C.elapsedTime > clock);
    }

    [Fact]
    public void After_the_continue_she_gets_up_from_her_game_over_pose()
    {
        FatalHit();
        var animator = _play.Player.GetComponentInChildren<Animator>()!;
        // Her landing after the fatal hit shows the game-over pose.
        animator.SetTrigger("triggerGameover");
        _play.Frames(3);
        Assert.Equal("GameOver", animator.CurrentStateName);

        C._evClickAd();
        _play.Frames(3);

        Assert.Equal("Stand", animator.CurrentStateName);
    }

    [Fact]
    public void The_continue_handler_does_nothing_while_no_game_over_window_is_open()
    {
        // A continue fills her health, so a value still at 1 shows that the handler did not act.
        _play.Player.HP = 1;

        C._evClickAd();

        Assert.Equal(1, _play.Player.HP);
    }

    [Fact]
    public void A_quick_save_stores_whole_seconds_full_health_and_the_game_overs_and_shows_the_notice()
    {
        FatalHit();
        C._evClickAd();
        // The fraction tells truncation from rounding: 754.9 must be stored as 754, not 755.
        C.elapsedTime = 754.9f;
        _play.Player.totalJump = 120;

        C.QuickSave(2);

        Config.Load();
        // A fresh record is filled from the store, so the check does not rest on the one the game
        // holds in memory.
        var saved = new UserInfoContinue();
        saved.GetContinueState();
        Assert.Equal((2, 754, 754, 120, _play.Player.MaxHP, 1, 0), (saved.continue_state, saved.continue_time, saved.continue_adtime,
            saved.continue_jump, saved.continue_hp, saved.continue_gameover, saved.continue_mode));
        var notice = C.texts["QuickSave"].Rect;
        // At 0.52 s the notice is fully shown; 200 frames later, at 4.52 s, it has faded and moved
        // back.
        _play.Frames(26);
        Assert.Equal((1f, -72f), (notice.Alpha, notice.LocalPosition.X));
        _play.Frames(200);
        Assert.Equal((0f, -160f), (notice.Alpha, notice.LocalPosition.X));
    }

    [Fact]
    public void A_new_run_wipes_a_stored_checkpoint()
    {
        C.QuickSave(3);

        C.Continue(0);

        Config.Load();
        var stored = new UserInfoContinue();
        stored.GetContinueState();
        // An empty checkpoint still holds 3 health, while the other values are 0.
        Assert.Equal((0, 0, 0, 3, 0), (stored.continue_state, stored.continue_time, stored.continue_jump, stored.continue_hp, stored.continue_gameover));
        Assert.Equal(0, SystemManager.userInfoContinue!.continue_state);
    }

    [Fact]
    public void A_new_run_with_nothing_to_wipe_writes_no_settings_file()
    {
        // Any file present afterwards must come from Continue. File.Delete accepts a missing file
        // but throws on a missing folder, so the folder must exist by now.
        File.Delete(_play.Engine.ConfigPath);

        C.Continue(0);

        Assert.False(File.Exists(_play.Engine.ConfigPath));
    }

    [Fact]
    public void Resuming_keeps_the_record_as_loaded()
    {
        var record = SystemManager.userInfoContinue!;
        record.continue_state = 2;
        record.continue_time = 99;

        // A stage other than 0 resumes, so the record must survive where Continue(0) would wipe
        // it.
        C.Continue(2);

        Assert.Equal((2, 99), (record.continue_state, record.continue_time));
    }
}
