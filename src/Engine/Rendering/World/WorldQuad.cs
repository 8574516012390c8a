using System.Numerics;

namespace Engine;

/// <summary>
/// Four world-space corners, counter-clockwise as seen from the front (bottom-left, bottom-right, top-right,
/// top-left), with texture coordinates <see cref="Uv"/> = (left u, top v, right u, bottom v) in 0 … 1, v running
/// down the image, and the colours of the bottom and the top edge.
/// </summary>
public readonly record struct WorldQuad(Vector3 BottomLeft, Vector3 BottomRight, Vector3 TopRight, Vector3 TopLeft, Vector4 Uv, Color Bottom, Color Top)
{
    public static readonly Vector4 FullUv = new(0f, 0f, 1f, 1f);

    /// <summary>Texture coordinates of a pixel rectangle (x, y, width, height from the top-left) of a picture.</summary>
    public static Vector4 UvOf(Vector4 source, Vector2 pixels) =>
        new(source.X / pixels.X, source.Y / pixels.Y, (source.X + source.Z) / pixels.X, (source.Y + source.W) / pixels.Y);

    public static Vector4 MirrorX(Vector4 uv) => new(uv.Z, uv.Y, uv.X, uv.W);

    /// <summary>The rectangle from (x0, y0) to (x1, y1) of an object's plane, placed in the world by <paramref name="m"/>.</summary>
    public static WorldQuad InPlane(Matrix4x4 m, float x0, float y0, float x1, float y1, Vector4 uv, Color color) => new(
        Vector3.Transform(new Vector3(x0, y0, 0f), m),
        Vector3.Transform(new Vector3(x1, y0, 0f), m),
        Vector3.Transform(new Vector3(x1, y1, 0f), m),
        Vector3.Transform(new Vector3(x0, y1, 0f), m),
        uv, color, color);
}
