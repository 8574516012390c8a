using Engine;

namespace Game;

/// <summary>The desktop's keys (the pause, Esc or Start; fullscreen, F11 or Alt+Enter) and the window losing focus or being minimised.</summary>
public sealed partial class SystemManager
{
    /// <summary>Whether the window was away (unfocused or minimised) last frame; unknown before the first frame.</summary>
    private bool? _windowAway;

    /// <summary>Focus went while a game was running: pause it as soon as the pause button's rules allow.</summary>
    private bool _pauseWhileAway;

    private void HandleDesktopInput()
    {
        FollowWindowFocus();
        var controls = ControlInput.Of(Runtime);
        if (controls.IsPressed(ControlAction.Fullscreen))
        {
            GameWindow.ToggleFullscreen();
            ShowFullscreenSetting();
        }
        if (controls.IsPressed(ControlAction.Pause)) TogglePauseByKey();
    }

    /// <summary>Esc closes the controls window, then the settings window; otherwise it works the pause button of a running game.</summary>
    private void TogglePauseByKey()
    {
        if (_controlsOpen) evClickControlsClose();
        else if (isConfigMode) evClickConfigClose();
        else if (Drives(out var c) && c is IPausableController play) play._evClickPause();
    }

    /// <summary>
    /// Only a change counts: a window that never had focus (a check under a bare X server) is not "away". Sound
    /// holds while away and plays on when focus is back; the game stays paused until the player resumes it.
    /// </summary>
    private void FollowWindowFocus()
    {
        var window = Runtime.Window;
        var away = !window.IsFocused || window.IsMinimized;
        var changed = _windowAway is { } was && was != away;
        _windowAway = away;
        if (changed)
        {
            var pauses = window.Settings.PauseOnFocusLoss && away;
            Runtime.Audio.Paused = pauses;
            _pauseWhileAway = pauses;
        }
        if (!_pauseWhileAway || !Drives(out var c) || c is not IPausableController play) return;
        // A refused press (the pause window still sliding, a game-over or results window up) is tried again next frame.
        if (!play.IsGamePause) play._evClickPause();
        if (play.IsGamePause) _pauseWhileAway = false;
    }
}
