using System.Numerics;

namespace Engine;

/// <summary>
/// How a camera's finished world picture is graded before the UI is drawn over it: one full-screen pass in the window
/// backend (headless, the values are only kept). Neutral settings skip the pass.
/// </summary>
public sealed class PictureSettings
{
    /// <summary>Multiplies every colour of the picture, background included (alpha ignored).</summary>
    public Color ColorFilter { get; set; } = Color.White;

    /// <summary>0 is gray, 1 unchanged, above 1 more vivid.</summary>
    public float Saturation { get; set; } = 1f;

    /// <summary>Spread of the colours about middle gray: below 1 flatter, 1 unchanged, above 1 harder.</summary>
    public float Contrast { get; set; } = 1f;

    /// <summary>Where the radial blur streaks out from, in canvas units (origin at the picture's centre, y up).</summary>
    public Vector2 RadialBlurCenter { get; set; }

    /// <summary>
    /// Strength of a blur streaking out from <see cref="RadialBlurCenter"/>, 0 = none: each pixel is smeared over this
    /// many hundredths of its way to the centre (20 is a strong zoom).
    /// </summary>
    public float RadialBlurPower { get; set; }

    /// <summary>
    /// Shows the picture drawn when the hold began again instead of drawing the world (a hit-stop): the first held
    /// frame is drawn and kept, the following ones repeat it.
    /// </summary>
    public bool HoldPicture { get; set; }

    public bool IsNeutral => !HoldPicture && ColorFilter with { A = 1f } == Color.White && Saturation == 1f && Contrast == 1f && RadialBlurPower <= 0f;
}
