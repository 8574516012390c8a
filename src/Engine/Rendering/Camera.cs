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

    /// <summary>The grading of the world picture (a stage's look, a flash's blur), applied before the UI is drawn.</summary>
    public PictureSettings Picture { get; set; } = new();

    /// <summary>The world point under a canvas point on the plane z = 0 in front of an orthographic camera.</summary>
    public Vector3 CanvasToWorld(Vector2 canvas)
    {
        var unitsPerCanvas = 2f * OrthographicSize / Display.DesignHeight;
        var p = Transform.Position;
        return new Vector3(p.X + canvas.X * unitsPerCanvas, p.Y + canvas.Y * unitsPerCanvas, 0f);
    }
}
