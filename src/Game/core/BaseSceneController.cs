using System.Numerics;
using Engine;

namespace Game;

public interface IController
{
    void Init();
    void Draw();
    void Proc();
}

/// <summary>How <see cref="SystemManager.ChangeController"/> treats the controller it replaces.</summary>
public enum SceneTransition
{
    NO_OPERATION = 0,
    PREV_SCENE_DISABLE = 1,
    PREV_SCENE_REMOVE = 2,
}

/// <summary>
/// A scene's controller, driven by the system manager: <see cref="Proc"/> each fixed step, <see cref="Draw"/> each
/// frame, <see cref="LateDraw"/> after it — but only once <see cref="Init"/> has completed and while enabled.
/// </summary>
public abstract class BaseSceneController : Component, IController
{
    public Dictionary<string, UIImage> images { get; } = new();
    public Dictionary<string, UIRawImage> rawImages { get; } = new();
    public Dictionary<string, UIText> texts { get; } = new();
    public Dictionary<string, UIRect> parts { get; } = new();
    public Dictionary<string, Vector3> origPos { get; } = new();

    public bool isInitialized { get; set; }
    public bool isEnabled { get; set; }

    /// <summary>Builds the controller's state; may finish frames later, and then sets <see cref="isInitialized"/> and <see cref="isEnabled"/>.</summary>
    public abstract void Init();
    public abstract void Proc();
    public abstract void Draw();
    public abstract void LateDraw();
    /// <summary>Tears the state down and clears <see cref="isInitialized"/>, so the next activation runs <see cref="Init"/> again.</summary>
    public abstract void Destroy();
    /// <summary>Shows the controller's objects; sets <see cref="isEnabled"/> only when already initialised.</summary>
    public abstract void Enable();
    public abstract void Disable();
}
