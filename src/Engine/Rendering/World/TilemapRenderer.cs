using System.Numerics;

namespace Engine;

/// <summary>One tile of a <see cref="TilemapRenderer"/>.</summary>
public sealed class TilemapTile
{
    /// <summary>The tile's rectangle in its object's plane: left, bottom, width, height in world units.</summary>
    public Vector4 Rect;

    /// <summary>Part of the texture, (x, y, width, height) in pixels from its top-left corner.</summary>
    public Vector4 Source;

    public bool FlipX;
    public bool FlipY;
}

/// <summary>
/// Many tiles of one texture in its object's x-y plane, drawn as one blended batch (a tile layer of a level map
/// costs one sort key however many tiles it has).
/// </summary>
public sealed class TilemapRenderer : WorldVisual
{
    public string? Texture { get; set; }
    public List<TilemapTile> Tiles { get; set; } = new();
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }

    /// <summary>The tiles' world corners and texture coordinates, in list order.</summary>
    public IEnumerable<WorldQuad> ComputeQuads()
    {
        var pixels = Texture is null ? null : TextureSizes.Of(Runtime.Content, Texture, Runtime.Log);
        var m = Transform.WorldMatrix;
        foreach (var t in Tiles)
        {
            var uv = pixels is { } p ? WorldQuad.UvOf(t.Source, p) : WorldQuad.FullUv;
            if (t.FlipX) uv = WorldQuad.MirrorX(uv);
            if (t.FlipY) uv = new Vector4(uv.X, uv.W, uv.Z, uv.Y);
            yield return WorldQuad.InPlane(m, t.Rect.X, t.Rect.Y, t.Rect.X + t.Rect.Z, t.Rect.Y + t.Rect.W, uv, Color);
        }
    }

    internal override void AddTo(WorldFrame frame)
    {
        if (Color.A <= 0f) return;
        var first = frame.QuadCount;
        foreach (var q in ComputeQuads()) frame.AddQuad(q);
        frame.CloseBatch(first, WorldMaterial.Textured(Texture), frame.DepthOf(Transform.Position), SortingOrder, opaque: false);
    }
}
