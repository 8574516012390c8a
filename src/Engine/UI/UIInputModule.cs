/*
 * Each frame `Process` hit-tests the pointer, holds the pressed widget from press to release, then
 * passes typed keys to the focused text field. `SelectableAt` does the hit test for presses and
 * releases here and for `UINavigator`'s focus checks. `Focus` hands editing from one field to
 * another.
 */
using System.Numerics;

namespace Engine;

/// <summary>Turns the pointer into widget presses, drags and clicks, once per frame before the game's own updates.</summary>
public sealed class UIInputModule
{
    private readonly Runtime _runtime;
    private readonly List<UIRaycastHit> _hits = new();
    private UISelectable? _pressed;
    private UIInputField? _focused;

    internal UIInputModule(Runtime runtime) => _runtime = runtime;

    public UIInputField? Focused => _focused;

    public void Focus(UIInputField? field)
    {
        if (_focused == field) return;
        var old = _focused;
        // Cleared before `EndEdit` runs its handlers, so one that calls `Focus(null)` returns at
        // once and the edit ends only once.
        _focused = null;
        if (old != null) { old.IsFocused = false; old.EndEdit(); }
        _focused = field;
        if (field != null) field.IsFocused = true;
    }

    /// <summary>The selectable that would receive a press at this canvas point, if any.</summary>
    public UISelectable? SelectableAt(Vector2 canvasPoint)
    {
        UIRaycaster.Raycast(_runtime.Scenes.Loaded, canvasPoint, _hits);
        // Only the topmost hit counts: a graphic with no selectable above it hides the widgets
        // beneath.
        return _hits.Count == 0 ? null : _hits[0].GameObject.GetComponentInParent<UISelectable>();
    }

    internal void Process(IPointerInput pointer, IKeyboardInput keyboard, Vector2 point)
    {
        if (pointer.IsDown)
        {
            var target = SelectableAt(point);
            if (target is { Interactable: true, IsActiveAndEnabled: true })
            {
                _pressed = target;
                target.IsPressed = true;
                target.PointerDown(point);
            }
            // Pressing a field keeps the current edit; its click on release moves the focus.
            if (target is not UIInputField) Focus(null);
        }
        else if (pointer.IsHeld && _pressed != null)
        {
            _pressed.PointerDrag(point);
        }
        // Not an `else`, so a press and release within one frame still clicks.
        if (pointer.IsUp && _pressed != null)
        {
            var released = _pressed;
            _pressed = null;
            released.IsPressed = false;
            if (released.IsActiveAndEnabled && released.Interactable && SelectableAt(point) == released) released.PointerClick();
        }
        if (_focused is { IsDestroyed: false } field)
            field.Type(keyboard.TakeTypedText(), keyboard.BackspacePressed, keyboard.SubmitPressed);
    }
}
