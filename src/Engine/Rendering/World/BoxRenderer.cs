using System.Numerics;

namespace Engine;

/// <summary>
/// A box centred on its object, of <see cref="Size"/> before the object's scale, in a plain colour or with a
/// texture on every face. Faces are shaded by a fixed light from the upper left front so the shape reads as solid.
/// Opaque boxes draw first with depth; a colour with alpha below 1 makes the box blended and sorted like a sprite.
/// </summary>
public sealed class BoxRenderer : WorldVisual
{
    private static readonly Vector3 TowardLight = Vector3.Normalize(new Vector3(-0.35f, 0.8f, -0.5f));

    // Each face as (outward normal, right, up) seen from outside, so textures stand upright on the sides.
    private static readonly (Vector3 Normal, Vector3 Right, Vector3 Up)[] Faces =
    [
        (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
    ];

    public Vector3 Size { get; set; } = Vector3.One;
    public Color Color { get; set; } = Color.White;

    /// <summary>Content path of a PNG shown whole on each face; null for a plain colour.</summary>
    public string? Texture { get; set; }

    /// <summary>The six faces in world space, each shaded by how much it faces the light.</summary>
    public WorldQuad[] ComputeFaces()
    {
        var m = Matrix4x4.CreateScale(Size) * Transform.WorldMatrix;
        Matrix4x4.Invert(m, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var quads = new WorldQuad[Faces.Length];
        for (var i = 0; i < Faces.Length; i++)
        {
            var (n, r, u) = Faces[i];
            var c = n * 0.5f;
            var worldNormal = Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix));
            var light = 0.62f + 0.38f * MathF.Max(0f, Vector3.Dot(worldNormal, TowardLight));
            var shaded = new Color(Color.R * light, Color.G * light, Color.B * light, Color.A);
            quads[i] = new WorldQuad(
                Vector3.Transform(c - r * 0.5f - u * 0.5f, m),
                Vector3.Transform(c + r * 0.5f - u * 0.5f, m),
                Vector3.Transform(c + r * 0.5f + u * 0.5f, m),
                Vector3.Transform(c - r * 0.5f + u * 0.5f, m),
                WorldQuad.FullUv, shaded, shaded);
        }
        return quads;
    }

    internal override void AddTo(WorldFrame frame)
    {
        if (Color.A <= 0f) return;
        var first = frame.QuadCount;
        foreach (var face in ComputeFaces()) frame.AddQuad(face);
        frame.CloseBatch(first, WorldMaterial.Textured(Texture), frame.DepthOf(Transform.Position), 0, opaque: Color.A >= 1f);
    }
}
