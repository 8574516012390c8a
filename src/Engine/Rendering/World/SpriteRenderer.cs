using System.Numerics;

namespace Engine;

/// <summary>
/// A textured quad in its object's x-y plane, facing the camera along -z with x right and y up, rotated and
/// scaled with the object; blended, sorted back to front, then by <see cref="SortingOrder"/> (higher on top).
/// </summary>
public sealed class SpriteRenderer : WorldVisual
{
    public const float PixelsPerUnit = 16f;

    /// <summary>Content path of a PNG, such as "art/heroine/stand_0.png"; null draws a plain quad of <see cref="Color"/>.</summary>
    public string? Texture { get; set; }

    /// <summary>Part of the texture to show, (x, y, width, height) in pixels from its top-left corner; null shows all of it.</summary>
    public Vector4? SourceRect { get; set; }

    /// <summary>Size in world units; null takes the shown pixels at <see cref="PixelsPerUnit"/>.</summary>
    public Vector2? Size { get; set; }

    /// <summary>The point of the quad at the object's position, (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Mirrors the picture about the pivot.</summary>
    public bool FlipX { get; set; }

    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }

    private Vector2? TexturePixels => Texture is null ? null : TextureSizes.Of(Runtime.Content, Texture, Runtime.Log);

    /// <summary>Size in world units before the object's scale.</summary>
    public Vector2 ResolvedSize
    {
        get
        {
            if (Size is { } size) return size;
            if (SourceRect is { } source) return new Vector2(source.Z, source.W) / PixelsPerUnit;
            return TexturePixels is { } pixels ? pixels / PixelsPerUnit : Vector2.One;
        }
    }

    /// <summary>The quad's world corners and texture coordinates.</summary>
    public WorldQuad ComputeQuad()
    {
        var size = ResolvedSize;
        var uv = WorldQuad.FullUv;
        if (SourceRect is { } source && TexturePixels is { } pixels)
            uv = WorldQuad.UvOf(source, pixels);
        var left = -Pivot.X * size.X;
        var right = (1f - Pivot.X) * size.X;
        if (FlipX)
        {
            (left, right) = (-right, -left);
            uv = WorldQuad.MirrorX(uv);
        }
        var bottom = -Pivot.Y * size.Y;
        var top = (1f - Pivot.Y) * size.Y;
        return WorldQuad.InPlane(Transform.WorldMatrix, left, bottom, right, top, uv, Color);
    }

    internal override void AddTo(WorldFrame frame)
    {
        if (Color.A <= 0f) return;
        var first = frame.QuadCount;
        frame.AddQuad(ComputeQuad());
        frame.CloseBatch(first, WorldMaterial.Textured(Texture), frame.DepthOf(Transform.Position), SortingOrder, opaque: false);
    }
}
