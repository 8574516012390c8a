using System.Collections;
using Engine;

namespace Game.MainScene;

/// <summary>Game over: the window that offers to continue on the spot, and the continue that resumes play.</summary>
public sealed partial class MainSceneController
{
    private const float GameOverSlideTime = 0.5f;
    private const float GameOverButtonsShownY = 176f;
    private const float GameOverButtonsHiddenY = 224f;
    private const float GameOverBackdropAlpha = 0.75f;
    private const float GameOverParkedX = 400f;
    private const string ContinueLabel = "続きから始める";

    /// <summary>Game overs in this run.</summary>
    public int GameoverCount;
    /// <summary>The window is open and its continue button not yet pressed (a second press is ignored).</summary>
    private bool _gameOverOpen;
    /// <summary>The window is on screen, sliding in or out included.</summary>
    private bool _gameOverWindowUp;

    /// <summary>The heroine lost her last hit point: the play clock stops and the game-over window slides in.</summary>
    public void GameOver()
    {
        GameoverCount++;
        isWatchStop = true;
        _gameOverOpen = _gameOverWindowUp = true;
        StartRoutine(_coOpenGameOver());
    }

    private IEnumerator _coOpenGameOver()
    {
        if (Runtime.Find("ContinueText__Searchable", includeInactive: true)?.GetComponent<UIText>() is { } label) label.Text = ContinueLabel;
        SystemManager.configButton?.MoveLocalY(GameOverButtonsHiddenY, GameOverSlideTime);
        yield return new WaitSeconds(0.05f);
        SystemManager.pauseButton?.MoveLocalY(GameOverButtonsHiddenY, GameOverSlideTime);
        if (parts.GetValueOrDefault("BG") is { } bg)
        {
            bg.MoveLocalX(0f, 0);
            if (bg.GetComponent<UIImage>() is { } image) { image.Fade(0f, 0); image.Fade(GameOverBackdropAlpha, GameOverSlideTime); }
        }
        if (parts.GetValueOrDefault("GameOverWindow") is { } window)
        {
            window.MoveLocalX(Display.DesignWidth, 0);
            window.MoveLocalX(0f, GameOverSlideTime);
        }
        yield return new WaitSeconds(GameOverSlideTime);
    }

    /// <summary>The continue button: the heroine recovers where she fell and the clock runs again.</summary>
    public void _evClickAd()
    {
        if (!_gameOverOpen) return;
        _gameOverOpen = false;
        SystemManager.PlaySystemSE("CursorOK");
        _player?.Recover();
        isWatchStop = false;
        StartRoutine(_coCloseGameOver());
    }

    private IEnumerator _coCloseGameOver()
    {
        SystemManager.configButton?.MoveLocalY(GameOverButtonsShownY, GameOverSlideTime);
        yield return new WaitSeconds(0.05f);
        SystemManager.pauseButton?.MoveLocalY(GameOverButtonsShownY, GameOverSlideTime);
        var bg = parts.GetValueOrDefault("BG");
        bg?.GetComponent<UIImage>()?.Fade(0f, GameOverSlideTime);
        var window = parts.GetValueOrDefault("GameOverWindow");
        window?.MoveLocalX(Display.DesignWidth, GameOverSlideTime);
        yield return new WaitSeconds(GameOverSlideTime);
        bg?.MoveLocalX(GameOverParkedX, 0);
        window?.MoveLocalX(GameOverParkedX, 0);
        _gameOverWindowUp = false;
    }
}
