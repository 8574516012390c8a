/*
 * Loads the system scene into a headless engine and checks what its start-up leaves behind: placed
 * buttons, settings widgets, the pause icon and the pointer test. xUnit builds a new instance for
 * each test case, so each case has its own engine, disposed when it ends. A test prepares its
 * settings file first if it needs one, then calls Boot to load the scene and step frames, and then
 * reads parts by path or through SystemManager's static members.
 */
using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The shipped system scene, run headless.</summary>
public sealed class SystemSceneTests : IDisposable
{
    private readonly GameTestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The frame count picks the moment a test looks at: 120 frames of 1/60 s are two seconds,
    /// enough for the fade-in to end, while 2 frames catch the values set at start-up.
    /// </summary>
    private void Boot(int frames = 60)
    {
        _engine.Runtime.Scenes.Load(GameScenes.System, additive: false);
        _engine.Frames(frames, 1f / 60f);
    }

    private T Part<T>(string path) where T : Component => _engine.Runtime.Find(path, includeInactive: true)!.GetComponent<T>()!;

    [Fact]
    public void Boots_with_every_system_part_and_shows_the_buttons_after_the_fade_in()
    {
        Boot(120);

        Assert.DoesNotContain(_engine.Lines, l => l.Level == LogLevel.Error || l.Message.StartsWith("System UI part"));
        Assert.Equal(176f, SystemManager.configButton!.LocalPosition.Y, 3);
        Assert.Equal(176f, SystemManager.pauseButton!.LocalPosition.Y, 3);
        Assert.Equal(0f, SystemManager.fade!.Alpha, 3);
        Assert.Equal(400f, Part<UIRect>("Canvas/OverlayMenu/YesNoWindow/GooglePlay").LocalPosition.X);
        Assert.True(SystemManager.nowController is { isInitialized: true, isEnabled: true });
        Assert.NotNull(SystemManager.Instance!.MainCamera);
    }

    [Fact]
    public void Start_up_sets_the_settings_widgets_without_saving()
    {
        // The settings must be on disk before Boot, because the widgets are checked against what
        // start-up reads from them.
        Directory.CreateDirectory(Path.GetDirectoryName(_engine.ConfigPath)!);
        File.WriteAllText(_engine.ConfigPath, """{"BGMVol":25,"FPS":30,"FPSView":1,"EventView":0,"Mode":2}""");
        var written = File.GetLastWriteTimeUtc(_engine.ConfigPath);
        const string rows = "ConfigWindow/Config/ScrollView/Content/";

        Boot(2);

        // A stored volume is a percentage and a slider value a fraction, so 25 becomes 0.25. The
        // JSON holds no value for the other slider, whose 0.9 therefore comes from a default.
        Assert.Equal(0.25f, Part<UISlider>(rows + "Item2/sliderBGM").Value, 3);
        Assert.Equal(0.9f, Part<UISlider>(rows + "Item2/sliderSE").Value, 3);
        Assert.True(Part<UIToggle>(rows + "Item1/toggleFPS0").IsOn);
        Assert.False(Part<UIToggle>(rows + "Item1/toggleFPS1").IsOn);
        Assert.True(Part<UIToggle>(rows + "Item0-2/toggleMode2").IsOn);
        Assert.True(Part<UIToggle>(rows + "Item1-3/toggleEventView0").IsOn);
        Assert.False(_engine.Runtime.Find(rows + "Item1-1", includeInactive: true)!.ActiveSelf);
        Assert.Equal(30, _engine.Runtime.Time.TargetFrameRate);
        // Setting a widget could fire its change handler and save the file again; the unchanged
        // write time and the missing log line both rule that out.
        Assert.Equal(written, File.GetLastWriteTimeUtc(_engine.ConfigPath));
        Assert.DoesNotContain(_engine.Lines, l => l.Message.StartsWith("Save File"));
    }

    [Theory]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 1f, 0f)]
    public void The_pause_icon_switches_at_once(bool paused, float offAlpha, float onAlpha)
    {
        Boot(2);

        SystemManager.SetPauseToggle(paused);

        // No frame runs between the call and these checks, so an icon that faded over time would
        // fail here.
        Assert.Equal(offAlpha, Part<UIImage>("Canvas/System/Pause/Icon").Alpha);
        Assert.Equal(onAlpha, Part<UIImage>("Canvas/System/Pause/Icon_Toggle").Alpha);
        Assert.Equal(onAlpha, Part<UIText>("Canvas/System/textPause").Alpha);
    }

    [Fact]
    public void A_pointer_over_a_system_button_is_over_the_ui_and_the_open_field_is_not()
    {
        Boot();
        var display = _engine.Runtime.Display;

        // The pointer takes window coordinates while the button's position is on the canvas, hence
        // the conversion. The frame after it lets the engine process the hover.
        _engine.Pointer.Hover(display.CanvasToWindow(SystemManager.configButton!.LocalPosition));
        _engine.Frames(1);
        Assert.False(SystemManager.IsNotTapUIObjects());

        _engine.Pointer.Hover(display.CanvasToWindow(new Vector2(0, 40)));
        _engine.Frames(1);
        Assert.True(SystemManager.IsNotTapUIObjects());
    }
}
