using ContentBuild.Build;
using SkiaSharp;

namespace ContentBuild.Art;

/// <summary>
/// How the heroine and the monsters are drawn: larger than the bodies their art was made for, so they read at a
/// glance, at a density that stays sharp in a 2048-pixel-tall window, each frame ringed by <see cref="Rim"/>.
/// </summary>
public static class CharacterSprite
{
    /// <summary>Drawn size over the art's size in world units (the art is made at its body's size).</summary>
    public const double DrawScale = 1.5;

    /// <summary>
    /// Pixels per art unit: a 2048-pixel-tall window shows the 24-unit-high view at about 85 px per unit, so a
    /// figure drawn 1.5 times larger needs about 128 to stay sharp.
    /// </summary>
    public const int Ppu = 128;

    /// <summary>One frame: a cell in art units (origin at its centre, y down), ringed.</summary>
    public static SKBitmap Frame(float unitsW, float unitsH, Action<SKCanvas> draw)
    {
        using var art = Ink.Cell(unitsW, unitsH, Ppu, draw);
        return Rim.Around(art, Ppu);
    }

    /// <summary>Writes the atlas of a flying figure (and of the circling sword): it grows about its centre.</summary>
    public static void WriteFlying(BuildContext ctx, string name, List<AnimState> states) =>
        Write(ctx, name, states, (0.5, 0.5));

    /// <summary>
    /// Writes the atlas of a standing figure with a pivot that puts the lowest solid ink of its standing pose (its
    /// feet and their outline) on <paramref name="bodyBottom"/>, the bottom of its body in world units below the
    /// object's position, so the larger figure stands on the ground its body stands on.
    /// </summary>
    public static void WriteStanding(BuildContext ctx, string name, double bodyBottom, List<AnimState> states)
    {
        var stand = states.Single(s => s.Name == "Stand").Frames;
        var frameH = stand[0].Height;
        var feetFromBottom = stand.Min(f => (double)(f.Height - 1 - LowestSolidRow(f)) / f.Height);
        Write(ctx, name, states, (0.5, feetFromBottom - bodyBottom / (frameH / (double)Ppu * DrawScale)));
    }

    static void Write(BuildContext ctx, string name, List<AnimState> states, (double X, double Y) pivot)
    {
        if (states.SelectMany(s => s.Frames).Select(f => (f.Width, f.Height)).Distinct().Count() != 1)
            throw new InvalidOperationException($"Atlas '{name}' mixes frame sizes; its pivot needs one.");
        Atlas.Write(ctx, "sprite", name, states, Ppu, "left", pivot, DrawScale);
        foreach (var s in states) foreach (var f in s.Frames) f.Dispose();
    }

    /// <summary>The lowest row holding solid ink (the outline counts, the soft rim does not).</summary>
    public static int LowestSolidRow(SKBitmap frame)
    {
        for (var y = frame.Height - 1; y >= 0; y--)
            for (var x = 0; x < frame.Width; x++)
                if (frame.GetPixel(x, y).Alpha > SolidAlpha) return y;
        throw new InvalidOperationException("The frame is empty.");
    }

    /// <summary>Above the rim's strongest alpha, so only the figure and its outline count as solid.</summary>
    public const byte SolidAlpha = 200;
}
