namespace Engine;

/// <summary>Whether the game's window has the player's attention, and the player's window settings.</summary>
public interface IWindowState
{
    bool IsFocused { get; }
    bool IsMinimized { get; }
    WindowSettings Settings { get; }

    /// <summary>Switches between the window and borderless fullscreen on its monitor, and saves that.</summary>
    void ToggleFullscreen();
}

/// <summary>Window for tests and headless runs: focused and shown until a test says otherwise.</summary>
public sealed class ScriptedWindowState(WindowSettings settings) : IWindowState
{
    public bool IsFocused { get; set; } = true;
    public bool IsMinimized { get; set; }
    public WindowSettings Settings { get; } = settings;

    /// <summary>Only the setting changes: there is no window to resize.</summary>
    public void ToggleFullscreen() => Settings.Fullscreen = !Settings.Fullscreen;
}
