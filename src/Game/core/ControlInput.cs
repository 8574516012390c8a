using Engine;

namespace Game;

/// <summary>
/// The one place the game reads its actions: the keyboard and the pad through the player's bindings. Alt with Enter
/// stays the fullscreen switch whatever is bound, so Enter held with Alt works nothing else. While the controls
/// window waits for a key to bind, no action is read; a press a window used this frame works nothing else but the
/// fullscreen switch.
/// </summary>
public readonly struct ControlInput(ControlBindings bindings, IKeyboardInput keys, IGamepadInput pad, bool listening, bool usedByWindow)
{
    public static ControlInput Of(Runtime runtime) =>
        new(ControlBindings.Current, runtime.Keyboard, runtime.Gamepad, SystemManager.IsListeningForControl, runtime.Menu.Used);

    public IGamepadInput Pad => pad;

    public bool IsHeld(ControlAction action) => Works(action, keys.IsHeld, pad.IsHeld);

    /// <summary>Went down in this frame.</summary>
    public bool IsPressed(ControlAction action) => action == ControlAction.Fullscreen
        ? Works(action, keys.IsPressed, pad.IsPressed) || (!listening && AltHeld && keys.IsPressed(Key.Enter))
        : !usedByWindow && Works(action, keys.IsPressed, pad.IsPressed);

    private bool AltHeld => keys.IsHeld(Key.LeftAlt) || keys.IsHeld(Key.RightAlt);

    private bool Works(ControlAction action, Func<Key, bool> key, Func<PadButton, bool> button)
    {
        if (listening) return false;
        if (bindings.ButtonOf(action) is { } b && button(b)) return true;
        for (var slot = 0; slot < ControlBindings.KeySlots; slot++)
            if (bindings.KeyAt(action, slot) is { } k && key(k) && !(k == Key.Enter && AltHeld)) return true;
        return false;
    }
}
