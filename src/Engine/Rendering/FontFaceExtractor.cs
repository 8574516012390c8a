/*
 * Rebuilds one face of a font collection as its own file in two passes. The first reads and checks
 * the face's table records and adds up the output size; the second writes new records and copies
 * the table data behind them.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Copies one face out of an OpenType collection (.ttc) into a stand-alone font file, because the font rasteriser
/// reads only single-face files. Plain .ttf/.otf data passes through unchanged.
/// </summary>
public static class FontFaceExtractor
{
    public static byte[] Extract(byte[] data, int faceIndex)
    {
        // Anything else returns the caller's own array, uncopied, and the face index is not
        // checked.
        if (data.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(data) != 0x74746366) return data; // "ttcf"
        var faceCount = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (faceIndex < 0 || faceIndex >= faceCount) throw new ArgumentOutOfRangeException(nameof(faceIndex), $"the collection has {faceCount} faces");
        // Face offsets are four bytes each from byte 12, so face 2 is read at byte 20.
        var fontOffset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * faceIndex));
        var numTables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(fontOffset + 4));

        var headerSize = 12 + 16 * numTables;
        var tables = new (uint Tag, uint Checksum, int Offset, int Length)[numTables];
        var total = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var rec = data.AsSpan(fontOffset + 12 + 16 * i);
            tables[i] = (BinaryPrimitives.ReadUInt32BigEndian(rec), BinaryPrimitives.ReadUInt32BigEndian(rec[4..]),
                (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
            // Values above int.MaxValue turn negative in the casts and are rejected here; adding
            // as long keeps the sum from overflowing.
            if (tables[i].Offset < 0 || tables[i].Length < 0 || (long)tables[i].Offset + tables[i].Length > data.Length)
                throw new InvalidDataException("font table lies outside the file");
            total += Align4(tables[i].Length);
        }

        var output = new byte[total];
        // The table count is unchanged, so the face's 12-byte header can be copied as it is.
        data.AsSpan(fontOffset, 12).CopyTo(output);
        var at = headerSize;
        for (var i = 0; i < numTables; i++)
        {
            var rec = output.AsSpan(12 + 16 * i);
            BinaryPrimitives.WriteUInt32BigEndian(rec, tables[i].Tag);
            BinaryPrimitives.WriteUInt32BigEndian(rec[4..], tables[i].Checksum);
            // Only the offset changes, as the tables are now packed after the header; their bytes
            // and checksums stay the same.
            BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)tables[i].Length);
            data.AsSpan(tables[i].Offset, tables[i].Length).CopyTo(output.AsSpan(at));
            at += Align4(tables[i].Length);
        }
        return output;
    }

    /// <summary>
    /// Rounds up to a multiple of four (5 gives 8, 8 stays 8); the gap stays zero from the new
    /// array.
    /// </summary>
    private static int Align4(int n) => (n + 3) & ~3;
}
