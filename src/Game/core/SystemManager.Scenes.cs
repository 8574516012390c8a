using System.Collections;
using Engine;

namespace Game;

public sealed partial class SystemManager
{
    /// <summary>Loads a scene behind the loading indicator, added to the loaded ones. A scene already loaded (or loading) ends at once without the callback.</summary>
    public static void LoadScene(string sceneName, bool isAdditive, Action? completeCallback)
    {
        if (Instance is { } m) m.StartRoutine(m._coLoadScene(sceneName, completeCallback));
    }

    /// <summary>Unloads a scene behind the loading indicator. A scene that is not loaded ends at once without the callback.</summary>
    public static void RemoveScene(string sceneName, Action? completeCallback)
    {
        if (Instance is { } m) m.StartRoutine(m._coRemoveScene(sceneName, completeCallback));
    }

    private readonly HashSet<string> _scenesLoading = new();

    private IEnumerator _coLoadScene(string sceneName, Action? completeCallback)
    {
        // A second request while the first is still loading would load the scene twice.
        if (Runtime.Scenes.IsLoaded(sceneName) || !_scenesLoading.Add(sceneName)) yield break;
        InitLoading();
        SceneOperation op;
        try
        {
            // Every caller adds to the loaded scenes.
            op = Runtime.Scenes.LoadAsync(sceneName, additive: true);
        }
        catch (Exception ex) when (ex is FileNotFoundException or SceneFormatException or InvalidOperationException)
        {
            _scenesLoading.Remove(sceneName);
            FinishLoading();
            Runtime.Log.Error($"Scene '{sceneName}' could not be loaded: {ex.Message}");
            yield break;
        }
        while (!op.IsDone) yield return null;
        _scenesLoading.Remove(sceneName);
        FinishLoading();
        // A failed load has been logged by the scene manager; its callback would find nothing to work on.
        if (op.Error is null) completeCallback?.Invoke();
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
