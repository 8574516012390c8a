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

    /// <summary>The world point under a canvas point on the plane z = 0 in front of an orthographic camera.</summary>
    public Vector3 CanvasToWorld(Vector2 canvas)
    {
        var unitsPerCanvas = 2f * OrthographicSize / Display.DesignHeight;
        var p = Transform.Position;
        return new Vector3(p.X + canvas.X * unitsPerCanvas, p.Y + canvas.Y * unitsPerCanvas, 0f);
    }
}
