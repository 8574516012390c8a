/*
 * Tests pulling one face out of a font collection as a standalone font file. Two small faces are
 * described as records, BuildCollection turns them into collection bytes, and ReadSingleFace
 * parses what the extractor returns so that it can be compared with the records. All numbers in
 * both layouts are big-endian, and table offsets count from the start of the file. The table
 * contents are dummy bytes, so only the container structure is under test, not glyphs.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests;

public sealed class FontFaceExtractorTests
{
    /// <summary>
    /// Record equality compares Data by reference, not by content. A table is therefore shared
    /// between faces only if they hold the same instance, as with SharedGlyf.
    /// </summary>
    private sealed record Table(string Tag, uint Checksum, byte[] Data);
    private sealed record Face(uint SfntVersion, ushort SearchRange, ushort EntrySelector, ushort RangeShift, Table[] Tables);

    // Two faces sharing one "glyf" table (odd length, so padding matters), each with its own "name"; face 1 also has a "cmap".
    private static readonly Table SharedGlyf = new("glyf", 0xAAAA0001, [1, 2, 3, 4, 5]);
    private static readonly Face Face0 = new(0x00010000, 0x0020, 0x0001, 0x0000,
        [SharedGlyf, new("name", 0xBBBB0002, Encoding.ASCII.GetBytes("face zero"))]);
    private static readonly Face Face1 = new(0x4F54544F /* OTTO */, 0x0030, 0x0001, 0x0010,
        [new("cmap", 0xCCCC0003, [9, 8, 7, 6, 5, 4, 3, 2]), SharedGlyf, new("name", 0xDDDD0004, Encoding.ASCII.GetBytes("one"))]);

    /// <summary>Writes a collection: header, offset tables, then each distinct table once (offsets from the file start).</summary>
    private static byte[] BuildCollection(params Face[] faces)
    {
        // Distinct keeps the first occurrence of each table, so the shared one is stored once and
        // both faces point to it. The two "name" tables differ and are both kept.
        var distinct = faces.SelectMany(f => f.Tables).Distinct().ToList();
        var directoryStart = 12 + 4 * faces.Length;
        var faceOffsets = new int[faces.Length];
        // First pass: lay everything out before writing, because the records need offsets of data
        // that comes later. With the two test faces the directories start at 20 and 64 and the
        // data at 124.
        var at = directoryStart;
        for (var i = 0; i < faces.Length; i++) { faceOffsets[i] = at; at += 12 + 16 * faces[i].Tables.Length; }
        var tableOffsets = new Dictionary<Table, int>();
        // Rounds the length up to a multiple of 4, so 5 takes 8 bytes and 8 stays 8. The padding
        // needs no writing, as a new array is zeroed.
        foreach (var t in distinct) { tableOffsets[t] = at; at += (t.Data.Length + 3) & ~3; }

        var file = new byte[at];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt32BigEndian(span, 0x74746366); // "ttcf"
        BinaryPrimitives.WriteUInt32BigEndian(span[4..], 0x00020000);
        BinaryPrimitives.WriteUInt32BigEndian(span[8..], (uint)faces.Length);
        for (var i = 0; i < faces.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(span[(12 + 4 * i)..], (uint)faceOffsets[i]);
            var d = span[faceOffsets[i]..];
            var f = faces[i];
            BinaryPrimitives.WriteUInt32BigEndian(d, f.SfntVersion);
            BinaryPrimitives.WriteUInt16BigEndian(d[4..], (ushort)f.Tables.Length);
            BinaryPrimitives.WriteUInt16BigEndian(d[6..], f.SearchRange);
            BinaryPrimitives.WriteUInt16BigEndian(d[8..], f.EntrySelector);
            BinaryPrimitives.WriteUInt16BigEndian(d[10..], f.RangeShift);
            for (var j = 0; j < f.Tables.Length; j++)
            {
                // Table records are 16 bytes each and follow the 12-byte face header: tag,
                // checksum, offset, length. The length is the true one, without padding.
                var rec = d[(12 + 16 * j)..];
                rec[..4].Clear();
                Encoding.ASCII.GetBytes(f.Tables[j].Tag, rec);
                BinaryPrimitives.WriteUInt32BigEndian(rec[4..], f.Tables[j].Checksum);
                BinaryPrimitives.WriteUInt32BigEndian(rec[8..], (uint)tableOffsets[f.Tables[j]]);
                BinaryPrimitives.WriteUInt32BigEndian(rec[12..], (uint)f.Tables[j].Data.Length);
            }
        }
        foreach (var t in distinct) t.Data.CopyTo(file, tableOffsets[t]);
        return file;
    }

    private sealed record Entry(string Tag, uint Checksum, int Offset, int Length);

    /// <summary>
    /// Reads the directory only and expects a single face at offset 0. Entries keep the order of
    /// the file, which the tests compare with the order of the source tables.
    /// </summary>
    private static (uint Version, ushort[] Search, Entry[] Entries) ReadSingleFace(byte[] font)
    {
        var s = font.AsSpan();
        var count = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
        var search = new[] { BinaryPrimitives.ReadUInt16BigEndian(s[6..]), BinaryPrimitives.ReadUInt16BigEndian(s[8..]), BinaryPrimitives.ReadUInt16BigEndian(s[10..]) };
        var entries = new Entry[count];
        for (var i = 0; i < count; i++)
        {
            var rec = s[(12 + 16 * i)..];
            entries[i] = new Entry(Encoding.ASCII.GetString(rec[..4]), BinaryPrimitives.ReadUInt32BigEndian(rec[4..]),
                (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]), (int)BinaryPrimitives.ReadUInt32BigEndian(rec[12..]));
        }
        return (BinaryPrimitives.ReadUInt32BigEndian(s), search, entries);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Extract_MakesAStandaloneFaceWithItsOwnTableDirectoryAndData(int index)
    {
        var face = index == 0 ? Face0 : Face1;
        var collection = BuildCollection(Face0, Face1);

        var font = FontFaceExtractor.Extract(collection, index);

        var (version, search, entries) = ReadSingleFace(font);
        Assert.Equal(face.SfntVersion, version);
        Assert.Equal([face.SearchRange, face.EntrySelector, face.RangeShift], search);
        // Checksums must be carried over unchanged: those in the fixtures are made up, so
        // recomputing them from the data would fail here. Offsets are left out because they have
        // to change; the loop below checks them.
        Assert.Equal(face.Tables.Select(t => (t.Tag, t.Checksum, t.Data.Length)), entries.Select(e => (e.Tag, e.Checksum, e.Length)));

        // Tables follow the directory back to back, each on a 4-byte boundary, zero-padded, and the file ends with the last.
        var expectedOffset = 12 + 16 * entries.Length;
        for (var i = 0; i < entries.Length; i++)
        {
            Assert.Equal(expectedOffset, entries[i].Offset);
            Assert.Equal(face.Tables[i].Data, font.AsSpan(entries[i].Offset, entries[i].Length).ToArray());
            var padded = (entries[i].Length + 3) & ~3;
            // Checks the gap between the true end of the table and the next boundary; for a length
            // of 8 the span is empty and passes.
            Assert.All(font.AsSpan(entries[i].Offset + entries[i].Length, padded - entries[i].Length).ToArray(), b => Assert.Equal(0, b));
            expectedOffset += padded;
        }
        Assert.Equal(expectedOffset, font.Length);
    }

    [Fact]
    public void Extract_OfTheSecondFace_HasTheExpectedLayout()
    {
        var font = FontFaceExtractor.Extract(BuildCollection(Face0, Face1), 1);

        // 12 + 3 * 16 = 60; cmap 8 bytes, glyf 5 bytes padded to 8, name 3 bytes padded to 4.
        Assert.Equal([60, 68, 76], ReadSingleFace(font).Entries.Select(e => e.Offset));
        Assert.Equal(80, font.Length);
    }

    [Fact]
    public void Extract_OfASingleFaceFont_ReturnsTheDataUnchanged()
    {
        var collection = BuildCollection(Face0, Face1);
        var single = FontFaceExtractor.Extract(collection, 0);

        // Without the collection tag at the start the input comes back as the same array, not a
        // copy, and the index is ignored, even 5. The tiny array has the tag but is too short for
        // a header, and is passed through as well.
        Assert.Same(single, FontFaceExtractor.Extract(single, 0));
        Assert.Same(single, FontFaceExtractor.Extract(single, 5));
        byte[] tiny = [0x74, 0x74, 0x63, 0x66];
        Assert.Same(tiny, FontFaceExtractor.Extract(tiny, 0));
    }

    /// <summary>
    /// Valid indexes are 0 and 1, so 2 is the first one past the end. The message has to state how
    /// many faces there are.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(100)]
    public void Extract_WithAFaceIndexOutsideTheCollection_Throws(int index)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => FontFaceExtractor.Extract(BuildCollection(Face0, Face1), index));
        Assert.Contains("2 faces", error.Message);
    }

    [Fact]
    public void Extract_WithATableRunningPastTheEnd_Throws()
    {
        var collection = BuildCollection(Face0, Face1);
        // The last 4 bytes are the 3 bytes of face 1's "name" table and one of padding. Cutting
        // only one byte would remove nothing but padding, and the table would still fit.
        var truncated = collection.AsSpan(0, collection.Length - 4).ToArray();

        Assert.Throws<InvalidDataException>(() => FontFaceExtractor.Extract(truncated, 1));
    }
}
