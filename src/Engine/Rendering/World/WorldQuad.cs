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
}
