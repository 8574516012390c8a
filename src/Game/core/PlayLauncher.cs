using Engine;
using Game.MainScene;

namespace Game;

/// <summary>
/// First controller while the game has no title screen: loads the play scene next to the system scene and hands
/// over to its controller, as starting a run from the title does.
/// </summary>
public sealed class PlayLauncher : BaseSceneController
{
    /// <summary>The continue state play starts from: 0 a new run; 1 to 3 resume from the continue record, which the caller has set (checks of later stages).</summary>
    public static int continueState;

    public override void Init()
    {
        isInitialized = true;
        isEnabled = true;
        SystemManager.fade?.Fade(1f, 0);
        SystemManager.LoadScene(GameScenes.Main, true, () =>
        {
            // Starting play is a new run unless a check asked for a checkpoint, as the title's start and resume are.
            MainSceneController.Instance?.Continue(continueState);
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
