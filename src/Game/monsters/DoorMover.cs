using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// A door that lets the heroine through once its bar is more than 2 down. Its picture (the child "Panel") slides up
/// into the frame above while it is open and drops back when it shuts, so an open door reads as an open doorway.
/// </summary>
public sealed class DoorMover : IAgent
{
    public const float OpenLevel = 2f;
    /// <summary>Part of the panel hidden in the frame when fully open; the rest stays as its lower edge.</summary>
    public const float RaisedFraction = 0.85f;
    /// <summary>Seconds the panel takes to slide all the way.</summary>
    public const float SlideSeconds = 0.25f;

    public SpeedBar? speedBar;
    public Collider2D? collider;
    public SpriteRenderer? panel;
    private Vector4 panelFrame;
    private Vector2 panelSize;
    private float raised;

    /// <summary>How far the panel is slid up, 0 shut … 1 fully open.</summary>
    public float Raised => raised;

    /// <summary>Unless the scene names others, the door blocks with its own shape and shows its child "Panel".</summary>
    public override void Initialize()
    {
        collider ??= GetComponent<Collider2D>();
        panel ??= Transform.Find("Panel")?.GameObject.GetComponent<SpriteRenderer>();
    }

    public override void Proc()
    {
        if (MainSceneController.IsGamePause || !MainSceneController.IsAvailablePhysics) return;
        if (speedBar is null || collider is null) return;
        var open = speedBar.level > OpenLevel;
        collider.Enabled = !open;
        var step = Runtime.Time.FixedDeltaTime / SlideSeconds;
        raised = Math.Clamp(raised + (open ? step : -step), 0f, 1f);
        ShowPanel();
    }

    /// <summary>
    /// Crops the panel from its top and keeps its top edge at the top of the doorway: the part slid up into the frame is hidden.
    /// The full picture is the one its atlas sprite first gave it.
    /// </summary>
    private void ShowPanel()
    {
        if (panel is null) return;
        if (panelFrame == default)
        {
            if (panel.SourceRect is not { } frame) return;
            panelFrame = frame;
            panelSize = panel.ResolvedSize;
        }
        var shown = 1f - raised * RaisedFraction;
        panel.SourceRect = new Vector4(panelFrame.X, panelFrame.Y + panelFrame.W * (1f - shown), panelFrame.Z, panelFrame.W * shown);
        panel.Size = new Vector2(panelSize.X, panelSize.Y * shown);
        panel.Transform.LocalPosition = new Vector3(0f, panelSize.Y * (1f - shown) / 2f, 0f);
    }

    public override void KeepPosition() { }
    public override void Draw() { }
    public override void Sleep() { }
    public override void WakeUp() { }
}
