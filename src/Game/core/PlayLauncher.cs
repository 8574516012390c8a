using Engine;
using Game.MainScene;

namespace Game;

/// <summary>
/// First controller while the game has no title screen: loads the play scene next to the system scene and hands
/// over to its controller, as starting a run from the title does.
/// </summary>
public sealed class PlayLauncher : BaseSceneController
{
    public override void Init()
    {
        isInitialized = true;
        isEnabled = true;
        SystemManager.fade?.Fade(1f, 0);
        SystemManager.LoadScene(GameScenes.Main, true, () =>
        {
            // Starting play is a new run, as the title's start is.
            MainSceneController.Instance?.Continue(0);
            SystemManager.ChangeController(MainSceneController.Instance, SceneTransition.PREV_SCENE_DISABLE);
        });
    }

    public override void Proc() { }
    public override void Draw() { }
    public override void LateDraw() { }
    public override void Destroy() => isInitialized = false;
    public override void Enable() { if (isInitialized) isEnabled = true; }
    public override void Disable() => isEnabled = false;
}
