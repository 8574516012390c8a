using System.Collections;
using Engine;
using Game.MainScene;

namespace Game;

/// <summary>
/// Starting a run: the play scene is loaded next to the system scene and its controller takes over. A run that cannot
/// start (its scene or a level does not load, a package holds no scene, the checkpoint names no stage) is taken down
/// again, and a prompt over the covered screen offers to try again or to go back to the title.
/// </summary>
public sealed partial class SystemManager
{
    private const float ButtonHiddenY = 224f;

    /// <summary>The controller that asked for the run (the title, or the launcher of checks), current again if it fails.</summary>
    private BaseSceneController? _runStarter;
    private int _runContinueState;
    private string? _runSceneName;
    /// <summary>The prompt has come to rest and takes one press.</summary>
    private bool _runFailureShown;

    /// <summary>Starts a run from <paramref name="continueState"/> (0 a new run, else the continue record's checkpoint).</summary>
    public static void StartRun(int continueState) => Instance?.BeginRun(continueState);

    /// <summary>The run being started cannot start: logs why and shows the prompt.</summary>
    public static void RunCouldNotStart(string reason)
    {
        if (Instance is not { } m) return;
        m.Runtime.Log.Error("The run could not start: " + reason);
        m.StartRoutine(m._coRunFailed());
    }

    private void BeginRun(int continueState)
    {
        _runStarter = _nowController;
        _runContinueState = continueState;
        _runSceneName = PlaySceneName();
        if (_runSceneName is not { } name)
        {
            RunCouldNotStart("the package \"mainscene\" holds no scene");
            return;
        }
        LoadScene(name, true, () =>
        {
            if (MainSceneController.Instance is not { } main)
            {
                RunCouldNotStart($"scene '{name}' has no play controller");
                return;
            }
            main.Continue(continueState);
            if (Runtime.Scenes.GetScene(name) is { } play) Runtime.Scenes.SetActiveScene(play);
            ChangeController(main, SceneTransition.PREV_SCENE_DISABLE);
        }, RunCouldNotStart);
    }

    private static string? PlaySceneName()
    {
        if (!ProductionChecker.isUseAssetBundle) return GameScenes.Main;
        return LevelPackages.ScenePaths("mainscene", GameScenes.Main) is [var first, ..] ? AssetBundleManager.SceneNameOf(first) : null;
    }

    /// <summary>The run in play is taken down and started again from <paramref name="continueState"/>, by the controller that started it.</summary>
    public static void RestartRun(int continueState)
    {
        if (Instance is { } m) m.StartRoutine(m._coRestartRun(continueState));
    }

    private IEnumerator _coRestartRun(int continueState)
    {
        yield return _coTakeDownRun();
        BeginRun(continueState);
    }

    /// <summary>What the run had loaded goes (the play controller unloads its levels), so the next start is clean.</summary>
    private IEnumerator _coTakeDownRun()
    {
        if (_nowController is MainSceneController) ChangeController(_runStarter, SceneTransition.PREV_SCENE_REMOVE);
        if (_runSceneName is { } name && Runtime.Scenes.IsLoaded(name))
        {
            var removed = false;
            RemoveScene(name, () => removed = true);
            while (!removed) yield return null;
        }
    }

    private IEnumerator _coRunFailed()
    {
        yield return _coTakeDownRun();

        fade?.Fade(1f, 0);
        foreach (var button in new[] { configButton, pauseButton })
        {
            if (button is null) continue;
            // The title was still sliding them in for play.
            Runtime.Tweens.KillAll(button.Transform);
            button.MoveLocalY(ButtonHiddenY, 0);
        }
        OpenPrompt("LoadFailure");
        yield return new WaitSeconds(PromptSlideTime);
        _runFailureShown = true;
    }

    /// <summary>The prompt's retry button: the run is started again from the same checkpoint.</summary>
    public void _evRetryRunStart()
    {
        if (!_runFailureShown) return;
        _runFailureShown = false;
        PlaySystemSE("CursorOK");
        StartRoutine(_coCloseRunFailure(() => BeginRun(_runContinueState)));
    }

    /// <summary>The prompt's title button: the system scene is loaded again, as at the end of a run, and the title reopens.</summary>
    public void _evRunStartToTitle()
    {
        if (!_runFailureShown) return;
        _runFailureShown = false;
        PlaySystemSE("CursorCancel");
        StartRoutine(_coCloseRunFailure(ReloadForTitle));
    }

    private IEnumerator _coCloseRunFailure(Action then)
    {
        ClosePrompt();
        yield return new WaitSeconds(PromptSlideTime);
        ParkPrompt();
        then();
    }

    /// <summary>
    /// Back to the title through a fresh system scene (everything else unloaded), whose title reopens its menu
    /// without the opening.
    /// </summary>
    public static void ReloadForTitle()
    {
        if (Instance is not { } m) return;
        _continue = true;
        m.Runtime.Scenes.LoadAsync(GameScenes.System, additive: false);
    }
}
