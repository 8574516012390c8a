using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

/// <summary>Pixel sizes of PNG textures read from their headers, so sizes and atlas coordinates work without a window.</summary>
public static class TextureSizes
{
    private static readonly ConcurrentDictionary<string, Vector2?> Cache = new();
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height of a content PNG; null (with one warning per file) when it is missing or not a PNG.</summary>
    public static Vector2? Of(ContentStore content, string path, Log log)
    {
        var full = content.FullPath(path);
        return Cache.GetOrAdd(full, _ =>
        {
            var size = Read(full);
            if (size is null) log.Warning($"Texture '{path}' is missing or not a PNG; using one unit and the whole picture.");
            return size;
        });
    }

    /// <summary>Reads the IHDR chunk that every PNG starts with.</summary>
    public static Vector2? Read(string file)
    {
        if (!File.Exists(file)) return null;
        Span<byte> head = stackalloc byte[24];
        using (var stream = File.OpenRead(file))
            if (stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return null;
        if (!head[..8].SequenceEqual(Signature) || !head[12..16].SequenceEqual("IHDR"u8)) return null;
        var width = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        var height = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return width > 0 && height > 0 ? new Vector2(width, height) : null;
    }
}
