using Engine;

namespace Game.MainScene;

/// <summary>A trigger area tagged "Warp": when the heroine may warp, her scripted move ends and the area's calls run.</summary>
public sealed class WarpArea : Component
{
    /// <summary>Bound in the scene like a widget event: {"bindings": [{"target": "@…", "method": "…"}]}.</summary>
    public UIEvent? action;

    public void CheckRun()
    {
        if (MainSceneController.Instance?.player is not { isWarpAvailable: true } player) return;
        player.eventMode = false;
        action?.Invoke();
    }
}
