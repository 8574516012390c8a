using Engine;

namespace Game.MainScene;

/// <summary>Draws the hit-point digits of a health text as full and empty hearts.</summary>
public sealed class HeartRow : Component
{
    public UIText? source;
    private UIText? _hearts;

    protected override void Awake() => _hearts = GetComponent<UIText>();

    protected override void LateUpdate()
    {
        if (source is null || _hearts is null) return;
        _hearts.Text = source.Text.Replace('1', '♥').Replace('0', '♡');
    }
}
