namespace Game;

/// <summary>A controller with a game that the settings window pauses when it opens (the play controller).</summary>
public interface IPausableController
{
    bool IsGamePause { get; }

    /// <summary>The pause button's handler.</summary>
    void _evClickPause();
}
