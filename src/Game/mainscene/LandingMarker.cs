using System.Numerics;
using Engine;

namespace Game.MainScene;

/// <summary>
/// The preview's landing marker, in canvas units of the screen picture: a ring where the previewed flight first meets
/// a surface, or, when that lies outside the view or under the HUD bar and the round buttons at the top, an arrow at
/// the view's edge (below the bar) pointing toward it, so the marker is never hidden.
/// </summary>
public sealed class LandingMarker : Component
{
    /// <summary>Canvas units kept between the arrow's centre and the picture's sides and bottom.</summary>
    public const float EdgeMargin = 12f;

    /// <summary>The lower edge of the HUD bar, which the settings and pause buttons stand in (canvas units from the centre).</summary>
    public const float HudBarBottom = 159f;

    /// <summary>Half the marker's size: a ring is shown only where all of it is below the bar.</summary>
    public const float HalfSize = 10f;

    /// <summary>Canvas units kept from the top: the arrow stands wholly below the HUD bar.</summary>
    public const float TopMargin = Display.DesignHeight / 2f - HudBarBottom + HalfSize + 2f;

    public string ring = "ui/landing_marker.png";
    public string arrow = "ui/arrow_offscreen.png";

    /// <summary>Where the marker stands now (canvas units), and whether it was held at the edge; null while hidden.</summary>
    public (Vector2 At, bool AtEdge)? Shown { get; private set; }

    /// <summary>Shows the marker for a landing point in canvas units, or hides it (null).</summary>
    public void Show(Vector2? landing)
    {
        var image = GetComponent<UIImage>();
        if (landing is not { } point || image is null)
        {
            Shown = null;
            if (image != null) image.Enabled = false;
            return;
        }
        var atEdge = MathF.Abs(point.X) > Display.DesignWidth / 2f || point.Y < -Display.DesignHeight / 2f || point.Y > HudBarBottom - HalfSize;
        var at = atEdge ? Clamp(point) : point;
        Shown = (at, atEdge);
        image.Enabled = true;
        image.Texture = atEdge ? arrow : ring;
        Transform.LocalPosition = new Vector3(at, 0f);
        // The arrow's picture points up; turned, it points from the edge to the landing point.
        var toward = point - at;
        Transform.LocalEulerAngles = new Vector3(0f, 0f, atEdge ? MathF.Atan2(toward.Y, toward.X) * 180f / MathF.PI - 90f : 0f);
    }

    /// <summary>The point held inside the picture, clear of its edges and of the buttons at the top.</summary>
    public static Vector2 Clamp(Vector2 point)
    {
        var (halfWidth, halfHeight) = (Display.DesignWidth / 2f, Display.DesignHeight / 2f);
        return Vector2.Clamp(point, new Vector2(EdgeMargin - halfWidth, EdgeMargin - halfHeight), new Vector2(halfWidth - EdgeMargin, halfHeight - TopMargin));
    }
}
