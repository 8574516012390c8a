using System.Numerics;

namespace Engine;

/// <summary>
/// What one frame of the loop saw: the real time fed to it (which decides how many fixed steps run) and every input
/// the game reads. The pointer is kept in canvas units, so a replay does not depend on the window's size.
/// </summary>
public readonly record struct InputFrame(
    float Delta,
    bool PointerHeld,
    Vector2 PointerCanvas,
    uint KeysHeld,
    string Typed,
    bool Backspace,
    bool Submit,
    bool PadConnected,
    Vector2 PadStick,
    uint PadButtons,
    bool Focused,
    bool Minimized)
{
    /// <summary>The held state a recording starts from: nothing held, the pointer at the canvas centre, the window in front.</summary>
    public static InputFrame Idle { get; } = new(0f, false, Vector2.Zero, 0, "", false, false, false, Vector2.Zero, 0, true, false);

    public bool IsKeyHeld(Key key) => (KeysHeld & KeyBit(key)) != 0;
    public bool IsPadHeld(PadButton button) => (PadButtons & (1u << (int)button)) != 0;

    public static uint KeyBit(Key key) => 1u << (int)key;

    /// <summary>The keys and pad buttons a frame can hold (the bits of <see cref="KeysHeld"/> and <see cref="PadButtons"/>).</summary>
    public static uint AllKeys { get; } = Enum.GetValues<Key>().Aggregate(0u, (m, k) => m | KeyBit(k));
    public static uint AllPadButtons { get; } = Enum.GetValues<PadButton>().Aggregate(0u, (m, b) => m | (1u << (int)b));
}

/// <summary>
/// The input stream of one stretch of play: the held state just before its first frame (so presses are derived alike)
/// and each frame's input, in order.
/// </summary>
public sealed record InputRecording(InputFrame Before, IReadOnlyList<InputFrame> Frames, bool PauseOnFocusLoss);
