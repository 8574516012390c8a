using Engine;

namespace Game;

/// <summary>The settings window's fullscreen row: the window's own state, which F11 and the remappable key switch too.</summary>
public sealed partial class SystemManager
{
    private const string FullscreenRow = "ItemFullscreen";

    /// <summary>The player's own window, not a watched replay's recorded one.</summary>
    private IWindowState GameWindow => Runtime.Backend.Window;

    /// <summary>0: on, 1: off, as the window is now.</summary>
    private void ShowFullscreenSetting()
    {
        var on = GameWindow.Settings.Fullscreen;
        SetToggle(FullscreenRow, "toggleFullscreen0", on);
        SetToggle(FullscreenRow, "toggleFullscreen1", !on);
    }

    /// <summary>Showing the window's state raises this too; the window switches only when the choice differs from it.</summary>
    public void evToggleFullscreen(int index)
    {
        if (!ToggleActs(FullscreenRow, "toggleFullscreen", index) || GameWindow.Settings.Fullscreen == (index == 0)) return;
        PlaySystemSE("CursorMove");
        GameWindow.ToggleFullscreen();
    }
}
