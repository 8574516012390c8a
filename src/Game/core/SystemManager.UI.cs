using Engine;

namespace Game;

public sealed partial class SystemManager
{
    /// <summary>The full-screen fade image (alpha 1 covers the screen).</summary>
    public static UIImage? fade => Instance?.images.GetValueOrDefault("Fade");

    /// <summary>The settings button; shown at local Y 176, hidden at 224.</summary>
    public static UIRect? configButton => Instance?.menuItems.GetValueOrDefault("Config");

    /// <summary>The pause button; shown at local Y 176, hidden at 224.</summary>
    public static UIRect? pauseButton => Instance?.menuItems.GetValueOrDefault("Pause");

    /// <summary>The developers' status line is on screen (--debug-line); its text is worth making only then.</summary>
    public static bool ShowsDebugText => Instance?.texts.GetValueOrDefault("DebugText") is { GameObject.ActiveInHierarchy: true };

    public static void SetDebugText(string val)
    {
        if (Instance?.texts.GetValueOrDefault("DebugText") is { } t) t.Text = val;
    }

    /// <summary>Switches the pause button's icon between paused and running, at once.</summary>
    public static void SetPauseToggle(bool val)
    {
        if (Instance is not { } m) return;
        m.images.GetValueOrDefault("PauseToggleOff")?.Fade(val ? 0f : 1f, 0);
        m.images.GetValueOrDefault("PauseToggleOn")?.Fade(val ? 1f : 0f, 0);
        m.texts.GetValueOrDefault("PauseText")?.Fade(val ? 1f : 0f, 0);
    }

    /// <summary>True when no UI widget is under the pointer.</summary>
    public static bool IsNotTapUIObjects()
    {
        if (Instance is not { } m) return true;
        var point = m.Runtime.PointerCanvas;
        UIRaycaster.Raycast(m.Runtime.Scenes.Loaded, point, m.raycastResults);
        return m.raycastResults.Count == 0;
    }
}
