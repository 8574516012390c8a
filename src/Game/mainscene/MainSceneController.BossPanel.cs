using Engine;

namespace Game.MainScene;

/// <summary>The boss panel: the boss's portrait and hit-point bar during a fight, the prayer's progress at the end.</summary>
public sealed partial class MainSceneController
{
    /// <summary>The praying heroine shown over the sky at the end of the last fight.</summary>
    public UIImage? prayChara = null;
    public bool prevBossMode;
    public int viewHPWidth;

    /// <summary>The panel runs its entry again next frame (the prayer stage changes what it shows).</summary>
    public void ForceBossViewReset() => prevBossMode = false;
}
