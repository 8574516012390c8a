/*
 * Works the settings window as a player would and checks that each choice reaches the live
 * settings, the running game and the right file on disk. The constructor boots the system scene
 * but leaves the window closed, so tests call Open first, then tap a row and read the results.
 * Several tests also check that the main settings file does not exist, which proves that a choice
 * was saved elsewhere or not at all. SystemManager and Config are reached through static members,
 * so they show the state of the scene that was booted, not of this class.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The settings window of the shipped system scene, operated through the pointer.</summary>
public sealed class SettingsWindowTests : IDisposable
{
    private const string Rows = "ConfigWindow/Config/ScrollView/Content/";
    private readonly GameTestEngine _engine = new();

    public SettingsWindowTests()
    {
        _engine.Runtime.Scenes.Load(GameScenes.System, additive: false);
        _engine.Frames(60, 1f / 60f);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Inactive objects are searched too, so parts can be fetched while the window is still closed.
    /// A wrong path ends in a null reference at the call.
    /// </summary>
    private T Part<T>(string path) where T : Component => _engine.Runtime.Find(path, includeInactive: true)!.GetComponent<T>()!;
    private UIRect Window => Part<UIRect>("Canvas/OverlayMenu/ConfigWindow");

    private void Tap(UIRect target)
    {
        // Pointer positions are in window coordinates, so the point taken from the canvas matrix
        // has to be converted first.
        var at = _engine.Runtime.Display.CanvasToWindow(new Vector2(target.CanvasMatrix.M31, target.CanvasMatrix.M32));
        _engine.Pointer.Hold(at, 2).Release();
        _engine.Frames(3, 1f / 60f);
    }

    /// <summary>
    /// The 70 frames cover the slide-in; a tap made sooner could land where the row is not yet.
    /// </summary>
    private void Open()
    {
        Tap(SystemManager.configButton!);
        _engine.Frames(70, 1f / 60f);
    }

    [Fact]
    public void A_quick_second_press_opens_the_window_only_once()
    {
        Tap(SystemManager.configButton!);
        _engine.Frames(3, 1f / 60f);
        // The button is sliding away but still under the pointer.
        SystemManager.Instance!.evClickConfig();
        _engine.Frames(58, 1f / 60f);

        // These are the values of a single finished opening: the window at its place, the
        // background at its usual darkness and the button at 224, out of the way. Closed, the
        // button rests at 176.
        Assert.True(SystemManager.IsConfigMode);
        Assert.Equal(0f, Window.LocalPosition.X);
        Assert.Equal(0.75f, Part<UIImage>("Canvas/OverlayMenu/BG").Alpha, 3);
        Assert.Equal(224f, SystemManager.configButton!.LocalPosition.Y);
    }

    [Fact]
    public void Closing_parks_the_window_and_brings_the_buttons_back()
    {
        Open();
        Tap(Part<UIRect>("ConfigWindow/Config/CloseButton"));
        _engine.Frames(70, 1f / 60f);

        Assert.False(SystemManager.IsConfigMode);
        // Closed means moved aside, not destroyed: window and background both wait at 400, ready
        // for the next opening.
        Assert.Equal(400f, Window.LocalPosition.X);
        Assert.Equal(400f, Part<UIRect>("Canvas/OverlayMenu/BG").LocalPosition.X);
        Assert.Equal(176f, SystemManager.configButton!.LocalPosition.Y);
        Assert.Equal(176f, SystemManager.pauseButton!.LocalPosition.Y);
    }

    [Fact]
    public void Choosing_30_frames_per_second_saves_it_and_the_display_shows_the_target()
    {
        Open();
        Tap(Part<UIRect>(Rows + "Item1/toggleFPS0"));

        // One tap has to reach everything: the setting, the engine's frame rate, the file, the
        // number on screen and the other option of the group, which must go off.
        Assert.Equal(30, Config.Instance!.FPS);
        Assert.Equal(30, _engine.Runtime.Time.TargetFrameRate);
        Assert.Contains("\"FPS\":30", File.ReadAllText(_engine.ConfigPath));
        Assert.Equal("30", Part<UIText>("Canvas/FPS/textTargetFPS").Text);
        Assert.False(Part<UIToggle>(Rows + "Item1/toggleFPS1").IsOn);
        Assert.Equal("CursorMove", SystemManager.Instance!.SystemSESource!.CueName);
    }

    [Fact]
    public void The_music_slider_stores_whole_percent_and_reaches_the_playing_music()
    {
        Open();

        // Setting the value from code runs the same handler as a drag. The percent is cut, not
        // rounded: 0.555 gives 55, and the music then plays at 0.55, taken from the stored number
        // and not from the slider.
        Part<UISlider>(Rows + "Item2/sliderBGM").Value = 0.555f;

        Assert.Equal(55, Config.Instance!.BGMVol);
        Assert.Equal(0.55f, SystemManager.Instance!.BGMSource!.Volume, 3);
        Assert.Contains("\"BGMVol\":55", File.ReadAllText(_engine.ConfigPath));
    }

    [Theory]
    [InlineData("sliderBGM")]
    [InlineData("sliderSE")]
    [InlineData("sliderVoice")]
    public void Each_volume_slider_opens_at_the_saved_volume(string slider)
    {
        Open();

        // The defaults are 90 % for music, effects and voice.
        Assert.Equal(0.9f, Part<UISlider>(Rows + "Item2/" + slider).Value, 3);
    }

    [Theory]
    [InlineData(1, 0, "\"FPSView\":1")]
    [InlineData(3, 0, "\"EventView\":0")]
    public void Each_toggle_row_changes_and_saves_its_setting(int row, int index, string saved)
    {
        // For row 1 the option is fixed at 1 and the index is not used; row 3 takes its option
        // from the index. The cases therefore tap toggleFPSView1 and toggleEventView0, and the
        // saved number equals the option's.
        var (rowName, prefix) = row == 1 ? ("Item1-2", "toggleFPSView") : ("Item1-3", "toggleEventView");
        var toggle = Part<UIToggle>($"{Rows}{rowName}/{prefix}{(row == 1 ? 1 : index)}");
        Open();

        Tap(toggle.GetComponent<UIRect>()!);

        Assert.True(toggle.IsOn);
        Assert.Contains(saved, File.ReadAllText(_engine.ConfigPath));
    }

    [Theory]
    [InlineData("Item3", "toggleReduceFlashes1", "\"ReduceFlashes\": true")]
    [InlineData("Item4", "toggleScreenShake1", "\"ScreenShake\": false")]
    public void The_flash_and_shake_rows_under_the_volumes_save_into_their_own_file(string row, string name, string saved)
    {
        var toggle = Part<UIToggle>($"{Rows}{row}/{name}");
        Open();
        // The rows lie below the volume sliders: scroll the list up to reach them.
        var list = Part<UIRect>("ConfigWindow/Config/ScrollView");
        var middle = new Vector2(list.CanvasMatrix.M31, list.CanvasMatrix.M32);
        var display = _engine.Runtime.Display;
        // The drag goes from 60 below the middle to 60 above it in 20 frames, which pulls the rows
        // up. The frames after it let the list come to rest before the tap.
        _engine.Pointer.Hold(display.CanvasToWindow(middle - new Vector2(0, 60))).Hold(display.CanvasToWindow(middle + new Vector2(0, 60)), frames: 20).Release();
        _engine.Frames(40, 1f / 60f);

        Tap(toggle.GetComponent<UIRect>()!);

        Assert.True(toggle.IsOn);
        Assert.Contains(saved, File.ReadAllText(Path.Combine(_engine.DataPath, AccessibilitySettings.FileName)));
        // The settings file keeps its format: it is not even written.
        Assert.False(File.Exists(_engine.ConfigPath));
    }

    [Fact]
    public void The_ghost_row_at_the_end_of_the_list_switches_the_modes_ghost_in_its_own_file()
    {
        var (hide, show) = (Part<UIToggle>(Rows + "ItemGhost/toggleGhost0"), Part<UIToggle>(Rows + "ItemGhost/toggleGhost1"));
        // Corvane mode starts with its ghost.
        Assert.True(show.IsOn);
        Open();
        // The row is the last of the list: drag the list up until it shows.
        new SettingsScreen(_engine).ScrollIntoView(hide.GetComponent<UIRect>()!);
        // The path is read before the first tap, and the same file is then read after each choice,
        // so both directions of the switch are seen in it.
        var path = Replays.GhostSettings.filePath;

        Tap(hide.GetComponent<UIRect>()!);
        Assert.True(hide.IsOn);
        Assert.Contains("\"corvane\":false", File.ReadAllText(path));
        Tap(show.GetComponent<UIRect>()!);
        Assert.Contains("\"corvane\":true", File.ReadAllText(path));
        // The other modes keep theirs, and the settings file is not written.
        Assert.Contains("\"original\":false", File.ReadAllText(path));
        Assert.False(File.Exists(_engine.ConfigPath));
    }

    /// <summary>
    /// Option 0 is on and option 1 is off. The engine is a parameter because one test runs its own
    /// instead of the shared field.
    /// </summary>
    private static (UIToggle On, UIToggle Off) FullscreenChoices(GameTestEngine engine) =>
        (Find(engine, "toggleFullscreen0"), Find(engine, "toggleFullscreen1"));

    private static UIToggle Find(GameTestEngine engine, string toggle) =>
        engine.Runtime.Find(Rows + "ItemFullscreen/" + toggle, includeInactive: true)!.GetComponent<UIToggle>()!;

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void The_fullscreen_row_shows_the_window_and_choosing_the_other_option_switches_it(bool fullscreen, int choose)
    {
        // The state has to be in the data files before the engine starts. In this raw string only
        // double braces insert a value, so the single ones stay as JSON: true gives
        // {"Fullscreen":true}. Everything below must use this local engine, not the field.
        using var engine = new GameTestEngine(dataFiles: new Dictionary<string, string> { [WindowSettings.FileName] = $$"""{"Fullscreen":{{(fullscreen ? "true" : "false")}}}""" });
        var screen = SettingsScreen.Boot(engine);
        var (on, off) = FullscreenChoices(engine);
        screen.Open();
        Assert.Equal((fullscreen, !fullscreen), (on.IsOn, off.IsOn));

        var choice = choose == 0 ? on : off;
        screen.ScrollIntoView(choice.GetComponent<UIRect>()!);
        screen.Tap(choice.GetComponent<UIRect>()!);

        Assert.True(choice.IsOn);
        Assert.Equal(!fullscreen, engine.Window.Settings.Fullscreen);
        Assert.Equal("CursorMove", SystemManager.Instance!.SystemSESource!.CueName);
        // The chosen option again changes nothing.
        screen.Tap(choice.GetComponent<UIRect>()!);
        Assert.Equal(!fullscreen, engine.Window.Settings.Fullscreen);
        // The settings file keeps to its own settings.
        Assert.False(File.Exists(engine.ConfigPath));
    }

    [Theory]
    [InlineData(Key.F11)]
    [InlineData(Key.Enter)]
    public void The_fullscreen_row_follows_the_fullscreen_key_with_the_window_open(Key key)
    {
        var (on, off) = FullscreenChoices(_engine);
        Open();
        Assert.Equal((false, true), (on.IsOn, off.IsOn));

        // The first press turns fullscreen on and the second turns it off again, so the row is
        // seen following both ways.
        for (var press = 1; press <= 2; press++)
        {
            // Enter counts only together with Alt, while F11 works alone. Alt is let go after the
            // frame that sees the key, so each round starts with it up.
            if (key == Key.Enter) _engine.Keys.Hold(Key.LeftAlt);
            _engine.Keys.Tap(key);
            _engine.Frames(1, 1f / 60f);
            _engine.Keys.Release(Key.LeftAlt);
            _engine.Frames(2, 1f / 60f);

            var fullscreen = press == 1;
            Assert.Equal(fullscreen, _engine.Window.Settings.Fullscreen);
            Assert.Equal((fullscreen, !fullscreen), (on.IsOn, off.IsOn));
        }
        // Following the key is not a choice: the last sound is still the window's opening one.
        Assert.Equal("CursorOK", SystemManager.Instance!.SystemSESource!.CueName);
    }

    [Fact]
    public void Start_up_plays_no_sound_and_handlers_ignore_the_toggle_that_was_switched_off()
    {
        Assert.Null(SystemManager.Instance!.SystemSESource!.CueName);

        // The group's old toggle reports its switch-off too; only the newly selected one may act.
        SystemManager.Instance.evToggleFPS(0);

        // Option 0 stands for 30 frames per second but is off at start, so calling its handler
        // must leave the default of 60 and write no file.
        Assert.Equal(60, Config.Instance!.FPS);
        Assert.False(File.Exists(_engine.ConfigPath));
    }

    [Fact]
    public void Opening_during_play_pauses_the_game_and_locks_the_mode()
    {
        // The controller lives in the active scene and is made current before the window opens,
        // because opening asks the current controller to pause.
        var play = GameObject.Create("Play", scene: _engine.Runtime.Scenes.ActiveScene).AddComponent<PausableController>();
        SystemManager.ChangeController(play, SceneTransition.PREV_SCENE_DISABLE);

        Open();

        // Exactly one press: pausing is a switch in many games, so the count shows more than a
        // flag would.
        Assert.Equal(1, play.pausePresses);
        Assert.False(Part<UIToggle>(Rows + "Item0-2/toggleMode1").Interactable);
    }

    [Fact]
    public void Opening_outside_play_leaves_the_mode_open()
    {
        // The launcher is not a pausable play controller, so the mode row stays usable and the
        // tapped option's number becomes the stored mode.
        SystemManager.ChangeController(Part<BaseSceneController>("/Launcher"), SceneTransition.NO_OPERATION);
        Open();
        Tap(Part<UIRect>(Rows + "Item0-2/toggleMode2"));

        Assert.True(Part<UIToggle>(Rows + "Item0-2/toggleMode1").Interactable);
        Assert.Equal(2, Config.Instance!.Mode);
        Assert.Contains("\"Mode\":2", File.ReadAllText(_engine.ConfigPath));
    }

    /// <summary>
    /// A minimal play controller that counts pause presses and draws nothing. It reports the game
    /// as paused from the first press on, and further presses don't lift that. Enable works only
    /// after Init, as the base class's flags are kept by hand here.
    /// </summary>
    private sealed class PausableController : BaseSceneController, IPausableController
    {
        public int pausePresses;
        public bool IsGamePause => pausePresses > 0;
        public void _evClickPause() => pausePresses++;
        public override void Init() { isInitialized = true; isEnabled = true; }
        public override void Proc() { }
        public override void Draw() { }
        public override void LateDraw() { }
        public override void Destroy() => isInitialized = false;
        public override void Enable() { if (isInitialized) isEnabled = true; }
        public override void Disable() => isEnabled = false;
    }
}
