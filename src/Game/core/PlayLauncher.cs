using Engine;

namespace Game;

/// <summary>
/// First controller of runs that skip the title (tests, the level check, "--stage N"): loads the play scene next to
/// the system scene and hands over to its controller, as starting a run from the title does. The player signs in
/// only when the run needs it (an achievement, the ranks at its end).
/// </summary>
public sealed class PlayLauncher : BaseSceneController
{
    /// <summary>Set, the system scene starts straight in the play scene instead of the title.</summary>
    public static bool startsPlay;

    /// <summary>The continue state play starts from: 0 a new run; 1 to 3 resume from the continue record, which the caller has set (checks of later stages).</summary>
    public static int continueState;

    public override void Init()
    {
        isInitialized = true;
        isEnabled = true;
        SystemManager.fade?.Fade(1f, 0);
        SystemManager.StartRun(continueState);
    }

    public override void Proc() { }
    public override void Draw() { }
    public override void LateDraw() { }
    public override void Destroy() => isInitialized = false;
    public override void Enable() { if (isInitialized) isEnabled = true; }
    public override void Disable() => isEnabled = false;
}
