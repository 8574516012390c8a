namespace Engine;

/// <summary>How quads mix with what is behind them.</summary>
public enum WorldBlend { Alpha, Additive }

/// <summary>Built-in pictures for quads without a texture: plain, a hard disc, a soft glow, a ring, a four-point spark.</summary>
public enum QuadShape { Square, Disc, Glow, Ring, Spark }

/// <summary>What a batch of quads is drawn with: a content texture, else a built-in shape.</summary>
public readonly record struct WorldMaterial(string? Texture, QuadShape Shape, WorldBlend Blend)
{
    public static readonly WorldMaterial Plain = new(null, QuadShape.Square, WorldBlend.Alpha);

    public static WorldMaterial Textured(string? texture) => Plain with { Texture = texture };
}

/// <summary>A run of <see cref="WorldFrame.Quads"/> drawn together, with its sort keys.</summary>
public readonly record struct WorldBatch(int First, int Count, WorldMaterial Material, float Depth, int SortingOrder, int Sequence);
