/*
 * Turns a key or pad button into the short text that stands for it, through two switch expressions
 * that keep no state. Keys whose enum name would read poorly have a label of their own, the digit
 * ranges compute theirs, and whatever is left falls back to the enum member's name, so a value
 * without an arm still gets a label.
 */
using Engine;

namespace Game;

/// <summary>How the controls window names keys and pad buttons (the same in both languages).</summary>
public static class ControlLabels
{
    public const string Empty = "―";

    /// <summary>
    /// The two range arms subtract the range's first key, so Key.Digit7 gives "7" and Key.Kp7 gives
    /// "Num 7"; this holds only while each range's ten members are consecutive and ascending in the
    /// enum. The "Num" prefix keeps number-pad keys apart from main keys with the same sign.
    /// </summary>
    public static string Of(Key key) => key switch
    {
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftAlt => "L Alt",
        Key.RightAlt => "R Alt",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.Escape => "Esc",
        Key.Backspace => "BkSp",
        Key.Insert => "Ins",
        Key.Delete => "Del",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Kp0 and <= Key.Kp9 => "Num " + (int)(key - Key.Kp0),
        Key.KpDecimal => "Num .",
        Key.KpDivide => "Num /",
        Key.KpMultiply => "Num *",
        Key.KpSubtract => "Num -",
        Key.KpAdd => "Num +",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>Face buttons by the common pad's letters (south A, east B, west X, north Y).</summary>
    public static string Of(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.DpadUp => "D-pad ↑",
        PadButton.DpadDown => "D-pad ↓",
        PadButton.DpadLeft => "D-pad ←",
        PadButton.DpadRight => "D-pad →",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        _ => button.ToString(),
    };
}
