using Engine;

namespace Game;

public sealed partial class SystemManager
{
    private const string ConfigRows = "ConfigWindow/Config/ScrollView/Content/";

    private T? ConfigWidget<T>(string row, string widget) where T : Component =>
        Runtime.Find(ConfigRows + row + "/" + widget, includeInactive: true)?.GetComponent<T>();

    /// <summary>Sets the settings window's widgets from the settings. Runs before start-up completes, so the handlers ignore the events it raises.</summary>
    private void ApplySettingsToWidgets()
    {
        var c = Config.Instance!;
        SetSlider("sliderBGM", c.BGMVol * 0.01f);
        SetSlider("sliderSE", c.SEVol * 0.01f);
        // No voice plays, but the slider still shows the stored volume rather than an empty bar.
        SetSlider("sliderVoice", c.VoiceVol * 0.01f);
        SetToggle("Item0-2", "toggleMode0", c.IsCorvane);
        SetToggle("Item0-2", "toggleMode1", c.IsSmash);
        SetToggle("Item0-2", "toggleMode2", c.IsOriginal);
        SetToggle("Item1", "toggleFPS0", c.FPS == 30);
        SetToggle("Item1", "toggleFPS1", c.FPS == 60);
        SetToggle("Item1-1", "toggleQuality0", c.Quality == 0);
        SetToggle("Item1-1", "toggleQuality1", c.Quality == 1);
        SetToggle("Item1-2", "toggleFPSView0", c.FPSView == 0);
        SetToggle("Item1-2", "toggleFPSView1", c.FPSView == 1);
        SetToggle("Item1-3", "toggleEventView0", c.EventView == 0);
        SetToggle("Item1-3", "toggleEventView1", c.EventView == 1);
        ShowGhostSetting();
        ShowFullscreenSetting();
        ApplyLanguageToWidgets();
        ApplyAccessibilityToWidgets();
        // The quality setting is not offered to the player.
        Runtime.Find(ConfigRows + "Item1-1", includeInactive: true)?.SetActive(false);
        FPS.SwitchFPS(c.FPSView == 1);
    }

    private void SetSlider(string name, float value)
    {
        if (ConfigWidget<UISlider>("Item2", name) is { } s) s.Value = value;
    }

    private void SetToggle(string row, string name, bool on)
    {
        if (ConfigWidget<UIToggle>(row, name) is { } t) t.IsOn = on;
    }
}
