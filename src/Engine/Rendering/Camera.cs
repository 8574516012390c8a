using System.Numerics;

namespace Engine;

/// <summary>A camera looking along +z from its object's position: perspective, or orthographic for flat overlays.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public Color Background { get; set; } = Color.Black;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the picture in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Objects on these layers are not drawn, nor is anything below them (scenery kept back until its moment).</summary>
    public List<int> HiddenLayers { get; set; } = new();

    /// <summary>Multiplies the colours of the whole world picture, background included (alpha ignored): the colour filter of a stage's look.</summary>
    public Color ColorFilter { get; set; } = Color.White;

    /// <summary>
    /// Picture adjustments kept for a renderer that draws the world through a picture shader (1 = unchanged; the
    /// renderers do not apply them yet).
    /// </summary>
    public float Saturation { get; set; } = 1f;
    public float Contrast { get; set; } = 1f;

    /// <summary>Strength of a blur streaking out from the picture's centre, 0 = none (not drawn by the renderers yet).</summary>
    public float RadialBlurPower { get; set; }

    /// <summary>The world point under a canvas point on the plane z = 0 in front of an orthographic camera.</summary>
    public Vector3 CanvasToWorld(Vector2 canvas)
    {
        var unitsPerCanvas = 2f * OrthographicSize / Display.DesignHeight;
        var p = Transform.Position;
        return new Vector3(p.X + canvas.X * unitsPerCanvas, p.Y + canvas.Y * unitsPerCanvas, 0f);
    }
}
