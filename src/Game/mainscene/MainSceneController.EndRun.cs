using System.Collections;
using Engine;

namespace Game.MainScene;

/// <summary>
/// Ending the run: a wipe, the play UI put back, and the whole system scene loaded again, which brings back the title;
/// a restart from the pause window leaves the same way and starts the run again.
/// </summary>
public sealed partial class MainSceneController
{
    /// <summary>The button of the results window passes this; the game-over window's end button passes 0.</summary>
    public const int EndFromResults = 1;
    private const float EndWipeTime = 1f;
    private const float EndCoveredTime = 0.5f;

    /// <summary>A run that is ending ignores further end buttons.</summary>
    private bool _endingRun;

    public void _evClickEnd(int index)
    {
        if (_endingRun) return;
        _endingRun = true;
        StartRoutine(_coEndRun(index));
    }

    private IEnumerator _coEndRun(int index) => _coLeaveRun(
        index != 0 ? "CursorOK" : "CursorCancel",
        index != 0 ? "Canvas/OverlayMenu/Mask" : "Canvas/MainScene/Mask",
        () =>
        {
            if (Runtime.Scenes.GetScene(GameScenes.System) is { } system) Runtime.Scenes.SetActiveScene(system);
            SystemManager.ChangeController(TitleScene.TitleSceneController.Instance, SceneTransition.PREV_SCENE_REMOVE);
            SystemManager.RemoveScene(GameScenes.Main, SystemManager.ReloadForTitle);
        });

    /// <summary>The wipe closes over the play scene, the play UI is put back under it, and the run is left by <paramref name="leave"/>.</summary>
    private IEnumerator _coLeaveRun(string sound, string mask, Action leave)
    {
        SystemManager.PlaySystemSE(sound);
        Runtime.Find(mask, includeInactive: true)?.GetComponent<EMTransition>()?.Play();
        yield return new WaitSeconds(EndWipeTime);

        ResetPlayUI();
        yield return new WaitSeconds(EndCoveredTime);
        leave();
    }

    /// <summary>The play UI as a new run finds it, at once, under the closed wipe.</summary>
    private void ResetPlayUI()
    {
        parts.GetValueOrDefault("BG")?.MoveLocalX(GameOverParkedX, 0);
        parts.GetValueOrDefault("PauseNextButton")?.MoveLocalY(-224, 0);
        ShowPauseMenu(false);
        parts.GetValueOrDefault("GameOverWindow")?.MoveLocalX(GameOverParkedX, 0);
        parts.GetValueOrDefault("GameClearWindow")?.MoveLocalX(ResultsWindowParkedX, 0);
        images.GetValueOrDefault("Boss1")?.Fade(0f, 0);
        images.GetValueOrDefault("Boss2")?.Fade(0f, 0);
        SystemManager.SetPauseToggle(false);
        SystemManager.configButton?.MoveLocalY(GameOverButtonsHiddenY, 0);
        SystemManager.pauseButton?.MoveLocalY(GameOverButtonsHiddenY, 0);
        HideResults();
        SystemManager.fade?.Fade(1f, 0);
    }
}
