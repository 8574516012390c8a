using Engine;

namespace Game;

/// <summary>The settings window's rows for flashes and the screen shake, kept in their own file rather than the settings file.</summary>
public sealed partial class SystemManager
{
    private void ApplyAccessibilityToWidgets()
    {
        var a = AccessibilitySettings.Current;
        SetToggle("Item3", "toggleReduceFlashes0", !a.ReduceFlashes);
        SetToggle("Item3", "toggleReduceFlashes1", a.ReduceFlashes);
        SetToggle("Item4", "toggleScreenShake0", a.ScreenShake);
        SetToggle("Item4", "toggleScreenShake1", !a.ScreenShake);
    }

    /// <summary>0: flashes as they are; 1: turned down to a dark veil.</summary>
    public void evToggleReduceFlashes(int index)
    {
        if (!ToggleActs("Item3", "toggleReduceFlashes", index)) return;
        PlaySystemSE("CursorMove");
        SaveAccessibility(a => a.ReduceFlashes = index == 1);
    }

    /// <summary>0: the camera shakes on hits; 1: it stays still.</summary>
    public void evToggleScreenShake(int index)
    {
        if (!ToggleActs("Item4", "toggleScreenShake", index)) return;
        PlaySystemSE("CursorMove");
        SaveAccessibility(a => a.ScreenShake = index == 0);
    }

    private static void SaveAccessibility(Action<AccessibilitySettings> change)
    {
        var a = AccessibilitySettings.Current;
        change(a);
        a.Save(AccessibilitySettings.PathIn(Runtime.Current.Storage), Runtime.Current.Log);
    }
}
