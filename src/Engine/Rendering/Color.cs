/*
 * Holds a colour as four floats and converts it to and from vectors, arrays, hex text and bytes.
 * Nothing limits the components on construction, so arithmetic may leave 0 … 1; only the
 * conversion to bytes clamps.
 */
using System.Globalization;

namespace Engine;

/// <summary>An RGBA colour with components in 0 … 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>Component-wise product: a tint or filter applied to a colour.</summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// The factor is not clamped: above 1 or below 0 it extrapolates past the end colours.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public System.Numerics.Vector4 ToVector4() => new(R, G, B, A);
    public static Color FromVector4(System.Numerics.Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color FromArray(float[] v) => v.Length switch
    {
        3 => new Color(v[0], v[1], v[2]),
        4 => new Color(v[0], v[1], v[2], v[3]),
        _ => throw new FormatException("a colour needs 3 or 4 numbers"),
    };

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Color Parse(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"'{hex}' is not a colour (#rrggbb or #rrggbbaa)");
        // Six digits get an opaque alpha byte, so both forms unpack alike: "#ff8000" becomes
        // 0xFF8000FF, giving 1, 128/255, 0 and 1.
        if (h.Length == 6) v = (v << 8) | 0xFF;
        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    public (byte R, byte G, byte B, byte A) ToBytes() => (ToByte(R), ToByte(G), ToByte(B), ToByte(A));
    /// <summary>
    /// Clamping before the cast keeps out-of-range values from wrapping: 1.2 gives 306, stored as
    /// 255.
    /// </summary>
    private static byte ToByte(float f) => (byte)Math.Clamp(MathF.Round(f * 255f), 0, 255);
}
