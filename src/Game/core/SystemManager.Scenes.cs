using System.Collections;
using Engine;

namespace Game;

public sealed partial class SystemManager
{
    /// <summary>
    /// Loads a scene behind the loading indicator, added to the loaded ones. A scene already loaded (or loading) ends
    /// at once without a callback; a scene that cannot be loaded calls <paramref name="failedCallback"/> with the reason.
    /// </summary>
    public static void LoadScene(string sceneName, bool isAdditive, Action? completeCallback, Action<string>? failedCallback = null)
    {
        if (Instance is { } m) m.StartRoutine(m._coLoadScene(sceneName, completeCallback, failedCallback));
    }

    /// <summary>Unloads a scene behind the loading indicator. A scene that is not loaded ends at once without the callback.</summary>
    public static void RemoveScene(string sceneName, Action? completeCallback)
    {
        if (Instance is { } m) m.StartRoutine(m._coRemoveScene(sceneName, completeCallback));
    }

    private readonly HashSet<string> _scenesLoading = new();

    private IEnumerator _coLoadScene(string sceneName, Action? completeCallback, Action<string>? failedCallback)
    {
        // A second request while the first is still loading would load the scene twice.
        if (Runtime.Scenes.IsLoaded(sceneName) || !_scenesLoading.Add(sceneName)) yield break;
        InitLoading();
        SceneOperation? op = null;
        Exception? unreadable = null;
        try
        {
            // Every caller adds to the loaded scenes.
            op = Runtime.Scenes.LoadAsync(sceneName, additive: true);
        }
        catch (Exception ex)
        {
            // Scene files come from the content folder or a package: whatever is wrong with one fails its load, never the game.
            unreadable = ex;
            Runtime.Log.Error($"Loading scene '{sceneName}' failed: {ex.Message}");
        }
        while (op is { IsDone: false }) yield return null;
        _scenesLoading.Remove(sceneName);
        FinishLoading();
        // A load that failed while building has been logged by the scene manager.
        if ((unreadable ?? op?.Error) is { } error) failedCallback?.Invoke($"scene '{sceneName}' could not be loaded: {error.Message}");
        else completeCallback?.Invoke();
    }

    private IEnumerator _coRemoveScene(string sceneName, Action? completeCallback)
    {
        if (!Runtime.Scenes.IsLoaded(sceneName)) yield break;
        InitLoading();
        var op = Runtime.Scenes.UnloadAsync(sceneName)!;
        while (!op.IsDone) yield return null;
        FinishLoading();
        completeCallback?.Invoke();
    }

    /// <summary>Shows the loading indicator (one shared on/off object).</summary>
    public void InitLoading() => loading?.SetActive(true);

    public void FinishLoading() => loading?.SetActive(false);
}
