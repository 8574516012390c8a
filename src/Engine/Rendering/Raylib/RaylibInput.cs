/*
 * Reads raylib's mouse, touch, keyboard and gamepad state for the engine's sampled input base
 * classes, and the window's focus and minimised state. The sampling overrides report what is held,
 * connected or pointed at when they are called. Text entry takes another path: Backspace, Enter
 * and typed characters come from raylib's own press events. The gamepad class keeps the slot it
 * found, so SampleConnected must have returned true before its stick or buttons are read.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Mouse, or the first touch where the platform has touch.</summary>
internal sealed class RaylibPointerInput : SampledPointerInput
{
    protected override (bool Held, Vector2 Position) Sample()
    {
        var held = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.GetTouchPointCount() > 0;
        return (held, Raylib.GetMousePosition());
    }
}

internal sealed class RaylibKeyboardInput : SampledKeyboardInput, IKeyboardInput
{
    /// <summary>
    /// Key repeats count here, so holding Backspace can go on deleting, while SubmitPressed sees
    /// only the first press.
    /// </summary>
    public bool BackspacePressed => Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
    public bool SubmitPressed => Raylib.IsKeyPressed(KeyboardKey.Enter);

    protected override bool SampleHeld(Key key) => key switch
    {
        // The keypad's Enter counts as Enter.
        Key.Enter => Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter),
        _ => Raylib.IsKeyDown(RaylibKey(key)),
    };

    /// <summary>The engine's keys by raylib's names, which they share but for the digits.</summary>
    private static readonly Dictionary<Key, KeyboardKey> RaylibKeys = Enum.GetValues<Key>().ToDictionary(k => k, k =>
        k is >= Key.Digit0 and <= Key.Digit9 ? KeyboardKey.Zero + (k - Key.Digit0)
        : Enum.TryParse<KeyboardKey>(k.ToString(), out var raylib) ? raylib : KeyboardKey.Null);

    /// <summary>
    /// Digits map by offset (Digit3 to Zero + 3), other keys by equal name, and a name raylib lacks
    /// becomes Null. The table covers every defined Key; any other value throws.
    /// </summary>
    private static KeyboardKey RaylibKey(Key key) => RaylibKeys[key];

    public string TakeTypedText()
    {
        var sb = new StringBuilder();
        // Each call takes one character off raylib's queue and 0 means it is empty, so a second
        // TakeTypedText in the same frame returns nothing. Characters above U+FFFF become a
        // surrogate pair.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32) sb.Append(char.ConvertFromUtf32(c));
        return sb.ToString();
    }
}

/// <summary>The first gamepad raylib reports, looked for again every frame, so pads plugged in or out work at once.</summary>
internal sealed class RaylibGamepadInput : SampledGamepadInput
{
    private const int Slots = 4;
    private int _pad = -1;

    protected override bool SampleConnected()
    {
        // Cleared first, so an unplugged pad is forgotten. The loop ends at the lowest slot in
        // use: pads in 1 and 3 give 1.
        _pad = -1;
        for (var i = 0; i < Slots && _pad < 0; i++)
            if (Raylib.IsGamepadAvailable(i)) _pad = i;
        return _pad >= 0;
    }

    // raylib's stick y points down.
    protected override Vector2 SampleLeftStick() =>
        new(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));

    protected override bool SampleHeld(PadButton button) => Raylib.IsGamepadButtonDown(_pad, RaylibButton(button));

    /// <summary>
    /// Matches buttons by position, not by printed label: South is the lowest of the right-hand
    /// four. A PadButton without an arm here becomes Unknown.
    /// </summary>
    private static GamepadButton RaylibButton(PadButton button) => button switch
    {
        PadButton.South => GamepadButton.RightFaceDown,
        PadButton.East => GamepadButton.RightFaceRight,
        PadButton.West => GamepadButton.RightFaceLeft,
        PadButton.North => GamepadButton.RightFaceUp,
        PadButton.Start => GamepadButton.MiddleRight,
        PadButton.Select => GamepadButton.MiddleLeft,
        PadButton.DpadUp => GamepadButton.LeftFaceUp,
        PadButton.DpadDown => GamepadButton.LeftFaceDown,
        PadButton.DpadLeft => GamepadButton.LeftFaceLeft,
        PadButton.DpadRight => GamepadButton.LeftFaceRight,
        PadButton.LeftShoulder => GamepadButton.LeftTrigger1,
        PadButton.RightShoulder => GamepadButton.RightTrigger1,
        _ => GamepadButton.Unknown,
    };
}

/// <summary>
/// Focus and minimised state are asked of raylib at each read; switching to full screen is left to
/// the callback.
/// </summary>
internal sealed class RaylibWindowState(WindowSettings settings, Action toggleFullscreen) : IWindowState
{
    public bool IsFocused => Raylib.IsWindowFocused();
    public bool IsMinimized => Raylib.IsWindowMinimized();
    public WindowSettings Settings { get; } = settings;
    public void ToggleFullscreen() => toggleFullscreen();
}
