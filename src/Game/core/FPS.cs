/*
 * Writes the system manager's frame rate and the engine's target into two texts each frame, while
 * static callers show or hide the display through the instance that awoke last.
 */
using Engine;

namespace Game;

/// <summary>The frame-rate display: measured and target frames per second.</summary>
public sealed class FPS : Component
{
    public static FPS? instance;

    public UIText? textFPS = null;
    public UIText? textTargetFPS = null;
    public UIImage? imgFPS = null;
    public UIImage? imgSlash = null;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // A newer display may already have taken the field, so only its current holder clears it.
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (textFPS != null) textFPS.Text = (SystemManager.Instance?.frameRate ?? 0).ToString();
        var target = Runtime.Time.TargetFrameRate;
        // A negative target is not written; the text keeps its last value.
        if (target >= 0 && textTargetFPS != null) textTargetFPS.Text = target.ToString();
    }

    public static void SwitchFPS(bool isVisible)
    {
        if (instance is not { } f) return;
        var alpha = isVisible ? 1f : 0f;
        f.textFPS?.Fade(alpha, 0);
        f.textTargetFPS?.Fade(alpha, 0);
        f.imgFPS?.Fade(alpha, 0);
        f.imgSlash?.Fade(alpha, 0);
    }
}
