/*
 * Turns a tile layer's "data" into one unsigned number per cell, whichever form it is stored in.
 * Read takes a JSON array as it is; otherwise it decodes base64, sends the bytes through
 * Decompress and joins them four at a time. Both routes meet in the same length check, so a caller
 * gets exactly the expected number of cells or an exception.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text.Json;

namespace Engine;

/// <summary>The cells of a tile layer: Tiled writes them as a JSON array, or as base64, raw or zlib- or gzip-compressed.</summary>
internal static class TiledTileData
{
    public static uint[] Read(JsonElement layer, int count, string file, string owner)
    {
        var data = layer.GetProperty("data");
        uint[] gids;
        if (data.ValueKind == JsonValueKind.Array) gids = data.EnumerateArray().Select(v => v.GetUInt32()).ToArray();
        else
        {
            // Data that is no array and names no encoding counts as "csv", which the next check
            // rejects.
            var encoding = layer.TryGetProperty("encoding", out var enc) ? enc.GetString() : "csv";
            if (encoding != "base64") throw new SceneFormatException(file, $"{owner}: tile data encoding '{encoding}' cannot be read");
            var bytes = Decompress(Convert.FromBase64String(data.GetString() ?? ""), layer, file, owner);
            gids = new uint[bytes.Length / 4];
            // The byte order is fixed whatever the machine: 01 01 00 00 reads as 257.
            for (var i = 0; i < gids.Length; i++) gids[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4));
        }
        if (gids.Length != count) throw new SceneFormatException(file, $"{owner}: {gids.Length} cells for a layer of {count}");
        return gids;
    }

    private static byte[] Decompress(byte[] bytes, JsonElement layer, string file, string owner)
    {
        var compression = layer.TryGetProperty("compression", out var c) ? c.GetString() ?? "" : "";
        Stream? stream = compression switch
        {
            "" => null,
            "zlib" => new ZLibStream(new MemoryStream(bytes), CompressionMode.Decompress),
            "gzip" => new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress),
            _ => throw new SceneFormatException(file, $"{owner}: tile data compression '{compression}' cannot be read (use CSV, or base64 raw, zlib or gzip)"),
        };
        // A missing or empty compression means the decoded bytes already are the cells.
        if (stream is null) return bytes;
        using (stream)
        {
            var output = new MemoryStream();
            stream.CopyTo(output);
            return output.ToArray();
        }
    }
}
