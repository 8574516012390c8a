using Engine;

namespace Game.MainScene;

/// <summary>
/// A trigger area tagged "Event" that runs calls set up with the scene (usually a boss-event step of the heroine)
/// when she touches it, unless her events are held back.
/// </summary>
public sealed class EventArea : Component
{
    /// <summary>Bound in the scene file like a widget event: {"bindings": [{"target": "@…", "method": "…"}]}.</summary>
    public UIEvent? action;

    public void Run()
    {
        if (action != null && MainSceneController.Instance?.player is { isEventAvailable: true }) action.Invoke();
    }
}
