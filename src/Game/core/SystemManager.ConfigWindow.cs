/*
 * Opens and closes the settings window with timed slides and stores what its toggles and sliders
 * are set to. A click handler checks configLock, then starts a coroutine that holds the lock until
 * its last slide is over. Each toggle handler first asks ToggleActs whether to act, then writes
 * the new value to its record, applies it where this code has something to apply, and saves. The
 * controls window sits on top: it opens only while isConfigMode is set and configLock is clear,
 * and closes along with this window.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>The settings window: sliding in and out, and the handlers of its toggles and sliders.</summary>
public sealed partial class SystemManager
{
    /// <summary>
    /// True while the window slides in or out; clicks to open, to close or to reach the controls
    /// window are dropped meanwhile.
    /// </summary>
    private bool configLock;
    private float prevPausePositionY;
    /// <summary>
    /// Set from the first step of opening to the last step of closing, so it covers both slides as
    /// well as the time between them.
    /// </summary>
    private bool isConfigMode;

    public static bool IsConfigMode => Instance?.isConfigMode ?? false;

    public void evClickConfig()
    {
        if (configLock) return;
        // Over a game the window opens only on a paused one: a refused pause (pressed again too soon, or a game-over,
        // retry or results window is up) keeps it shut, or the play clock would run behind it.
        if (_nowController is IPausableController play)
        {
            if (!play.IsGamePause) play._evClickPause();
            if (!play.IsGamePause) return;
        }
        StartRoutine(_coOpenConfig());
    }

    private IEnumerator _coOpenConfig()
    {
        isConfigMode = true;
        configLock = true;
        var pause = menuItems.GetValueOrDefault("Pause");
        // Must be read before the slide below moves the button, because closing sends it back to
        // this height; 224 stands in when there is no such item.
        prevPausePositionY = pause?.LocalPosition.Y ?? 224f;
        var inPlay = _nowController is IPausableController;
        // The mode can't be changed during play: its three toggles are locked whenever the current
        // controller is a pausable one, and released when the window opens elsewhere.
        foreach (var i in new[] { 0, 1, 2 })
            if (ConfigWidget<UIToggle>("Item0-2", "toggleMode" + i) is { } t) t.Interactable = !inPlay;

        PlaySystemSE("CursorOK");
        pause?.MoveLocalY(224, 0.5f);
        menuItems.GetValueOrDefault("Config")?.MoveLocalY(224, 0.5f);
        yield return new WaitSeconds(0.5f);

        if (menuItems.GetValueOrDefault("BG") is { } bg)
        {
            // A move or fade of zero duration puts the item in its starting state at once, ready
            // for the half-second one.
            bg.MoveLocalX(0, 0);
            if (bg.GetComponent<UIImage>() is { } backdrop) { backdrop.Fade(0, 0); backdrop.Fade(0.75f, 0.5f); }
        }
        if (menuItems.GetValueOrDefault("ConfigWindow") is { } window)
        {
            window.MoveLocalX(256, 0);
            window.MoveLocalX(0, 0.5f);
        }
        // Lasts as long as the slide, so the lock clears about one second after the click.
        yield return new WaitSeconds(0.5f);
        configLock = false;
    }

    public void evClickConfigClose()
    {
        if (configLock) return;
        // Does nothing unless the controls window is open; otherwise it also ends any wait for a
        // key.
        evClickControlsClose();
        StartRoutine(_coCloseConfig());
    }

    private IEnumerator _coCloseConfig()
    {
        configLock = true;
        PlaySystemSE("CursorCancel");
        var bg = menuItems.GetValueOrDefault("BG");
        var window = menuItems.GetValueOrDefault("ConfigWindow");
        bg?.GetComponent<UIImage>()?.Fade(0, 0.5f);
        window?.MoveLocalX(256, 0.5f);
        yield return new WaitSeconds(0.5f);

        // Parked further out only after the half-second slide and fade, which an earlier move
        // would cut short.
        bg?.MoveLocalX(400, 0);
        window?.MoveLocalX(400, 0);
        menuItems.GetValueOrDefault("Pause")?.MoveLocalY(prevPausePositionY, 0.5f);
        menuItems.GetValueOrDefault("Config")?.MoveLocalY(176, 0.5f);
        yield return new WaitSeconds(0.5f);
        configLock = false;
        isConfigMode = false;
    }

    /// <summary>Toggle handlers act only after start-up, and only for the toggle of the group that was turned on.</summary>
    private bool ToggleActs(string row, string prefix, int index) =>
        isInitialized && ConfigWidget<UIToggle>(row, prefix + index) is { IsOn: true };

    public void evToggleFPS(int index)
    {
        if (!ToggleActs("Item1", "toggleFPS", index)) return;
        PlaySystemSE("CursorMove");
        Config.Instance!.FPS = index != 0 ? 60 : 30;
        // Takes effect at once, without a restart: index 0 gives 30, any other index 60.
        Runtime.Time.TargetFrameRate = Config.Instance.FPS;
        Config.Save();
    }

    public void evToggleQuality(int index)
    {
        if (!ToggleActs("Item1-1", "toggleQuality", index)) return;
        PlaySystemSE("CursorMove");
        Config.Instance!.Quality = index != 0 ? 1 : 0;
        Config.Save();
    }

    public void evToggleFPSView(int index)
    {
        if (!ToggleActs("Item1-2", "toggleFPSView", index)) return;
        PlaySystemSE("CursorMove");
        Config.Instance!.FPSView = index != 0 ? 1 : 0;
        FPS.SwitchFPS(Config.Instance.FPSView == 1);
        Config.Save();
    }

    public void evToggleEventView(int index)
    {
        if (!ToggleActs("Item1-3", "toggleEventView", index)) return;
        PlaySystemSE("CursorMove");
        Config.Instance!.EventView = index != 0 ? 1 : 0;
        Config.Save();
    }

    /// <summary>The ghost of the best run, for the mode chosen now; saved in its own file.</summary>
    public void evToggleGhost(int index)
    {
        if (!ToggleActs("ItemGhost", "toggleGhost", index)) return;
        PlaySystemSE("CursorMove");
        // Stored per mode, so the choice made for one mode leaves the others as they were.
        Replays.GhostSettings.Current.Set(Config.Instance!.Mode, index != 0);
        Replays.GhostSettings.Save();
    }

    /// <summary>The ghost row shows the setting of the mode chosen now.</summary>
    private void ShowGhostSetting()
    {
        var shown = Replays.GhostSettings.Current.Shows(Config.Instance?.Mode ?? 0);
        SetToggle("ItemGhost", "toggleGhost0", !shown);
        SetToggle("ItemGhost", "toggleGhost1", shown);
    }

    /// <summary>Sliders save on every change and play no sound.</summary>
    public void evSlider(int index)
    {
        if (!isInitialized) return;
        var c = Config.Instance!;
        switch (index)
        {
            case 0:
                c.BGMVol = SliderPercent("sliderBGM", c.BGMVol);
                ApplyBGMVolume();
                break;
            case 1:
                c.SEVol = SliderPercent("sliderSE", c.SEVol);
                break;
            case 2:
                c.VoiceVol = SliderPercent("sliderVoice", c.VoiceVol);
                break;
        }
        // Runs for an index outside 0 to 2 too, which then saves unchanged values.
        Config.Save();
    }

    /// <summary>
    /// The fraction is cut, not rounded: 0.756 gives 75. Without the slider the current value is
    /// kept.
    /// </summary>
    private int SliderPercent(string name, int current) =>
        ConfigWidget<UISlider>("Item2", name) is { } s ? (int)(s.Value * 100f) : current;

    public void evToggleMode(int index)
    {
        if (!ToggleActs("Item0-2", "toggleMode", index)) return;
        PlaySystemSE("CursorMove");
        var c = Config.Instance!;
        c.Mode = index;
        // Has to follow the assignment of Mode, which it reads to pick the ghost setting to show.
        ShowGhostSetting();
        if (Runtime.Find("Canvas/TitleScene/Mode", includeInactive: true)?.GetComponent<UIText>() is { } title)
            title.Text = c.IsCorvane ? "≪コルヴァンモード≫" : c.IsSmash ? "≪スマッシュモード≫" : "≪オリジナルモード≫";
        Config.Save();
    }
}
