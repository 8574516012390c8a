using Engine;

namespace Game;

/// <summary>The settings window's rows for flashes, the screen shake and the text speed, kept in their own file rather than the settings file.</summary>
public sealed partial class SystemManager
{
    private void ApplyAccessibilityToWidgets()
    {
        var a = AccessibilitySettings.Current;
        SetToggle("Item3", "toggleReduceFlashes0", !a.ReduceFlashes);
        SetToggle("Item3", "toggleReduceFlashes1", a.ReduceFlashes);
        SetToggle("Item4", "toggleScreenShake0", a.ScreenShake);
        SetToggle("Item4", "toggleScreenShake1", !a.ScreenShake);
        foreach (var speed in Enum.GetValues<TextSpeed>())
            SetToggle(TextSpeedRow, "toggleTextSpeed" + (int)speed, a.TextSpeed == speed);
    }

    private const string TextSpeedRow = "Item6";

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

    /// <summary>0 slow, 1 normal, 2 fast, 3 instant: how the message box reveals its text.</summary>
    public void evToggleTextSpeed(int index)
    {
        if (!ToggleActs(TextSpeedRow, "toggleTextSpeed", index)) return;
        PlaySystemSE("CursorMove");
        SaveAccessibility(a => a.TextSpeed = (TextSpeed)index);
    }

    private static void SaveAccessibility(Action<AccessibilitySettings> change)
    {
        var a = AccessibilitySettings.Current;
        change(a);
        a.Save(AccessibilitySettings.PathIn(Runtime.Current.Storage), Runtime.Current.Log);
    }
}
