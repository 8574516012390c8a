/*
 * Parses the big-endian tables of an OpenType font just far enough to tell which characters it can
 * draw. The constructor finds the cmap table, picks one Unicode subtable and lets ReadFormat12 or
 * ReadFormat4 fill the list of ranges; Has then searches that list. A character mapped to glyph 0
 * counts as missing.
 */
using System.Buffers.Binary;

namespace Game.Tests;

/// <summary>The characters an OpenType font has glyphs for, read from its cmap table (Unicode subtables of format 12 or 4).</summary>
public sealed class FontCoverage
{
    /// <summary>The font the game ships.</summary>
    public static readonly Lazy<FontCoverage> Game = new(() =>
        new FontCoverage(File.ReadAllBytes(Directory.GetFiles(Path.Combine(GameTestEngine.GameContentRoot, "fonts"), "*.otf").Single())));

    /// <summary>
    /// Both ends are inclusive. Ranges stay in the order read and are not merged; format 4 adds one
    /// entry per character.
    /// </summary>
    private readonly List<(int First, int Last)> _ranges = new();

    public FontCoverage(byte[] font)
    {
        var cmap = Table(font, "cmap");
        var count = U16(font, cmap + 2);
        int? format4 = null;
        for (var i = 0; i < count; i++)
        {
            // Encoding records are 8 bytes long and follow a 4-byte header; their offset counts
            // from the start of cmap, not of the file.
            var record = cmap + 4 + 8 * i;
            var (platform, encoding) = (U16(font, record), U16(font, record + 2));
            var sub = cmap + (int)U32(font, record + 4);
            var format = U16(font, sub);
            // Format 12 also covers characters above U+FFFF, so it wins wherever it stands in the
            // list. Format 4 is only remembered, the first one found, and read after the loop.
            if (format == 12 && (platform == 0 || (platform == 3 && encoding == 10))) { ReadFormat12(font, sub); return; }
            if (format == 4 && (platform == 0 || (platform == 3 && encoding == 1))) format4 ??= sub;
        }
        if (format4 is not { } table) throw new InvalidDataException("the font has no Unicode character map");
        ReadFormat4(font, table);
    }

    public bool Has(int codepoint) => _ranges.Any(r => codepoint >= r.First && codepoint <= r.Last);

    private void ReadFormat12(byte[] font, int sub)
    {
        var groups = (int)U32(font, sub + 12);
        for (var g = 0; g < groups; g++)
        {
            // Groups of 12 bytes follow a 16-byte header. A group of a single character at glyph 0
            // becomes a range whose first is above its last, which Has never matches.
            var at = sub + 16 + 12 * g;
            var (first, last, glyph) = ((int)U32(font, at), (int)U32(font, at + 4), U32(font, at + 8));
            // A group that starts at glyph 0 maps its first character to "missing".
            _ranges.Add(glyph == 0 ? (first + 1, last) : (first, last));
        }
    }

    private void ReadFormat4(byte[] font, int sub)
    {
        // The font stores twice the number of segments.
        var segments = U16(font, sub + 6) / 2;
        var ends = sub + 14;
        // The extra 2 skips the padding word between the end codes and the start codes.
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int first = U16(font, starts + 2 * s), last = U16(font, ends + 2 * s);
            var delta = (short)U16(font, deltas + 2 * s);
            var offsetAt = rangeOffsets + 2 * s;
            var rangeOffset = U16(font, offsetAt);
            // U+FFFF only closes the segment list and is not a character to draw.
            for (var c = first; c <= last && c != 0xFFFF; c++)
            {
                // Without a range offset the glyph is the code plus delta, modulo 65536: code 65
                // with delta -29 gives glyph 36. Otherwise the offset counts from its own position
                // in the file, and delta is added only to a glyph other than 0.
                int glyph = rangeOffset == 0 ? (c + delta) & 0xFFFF : U16(font, offsetAt + rangeOffset + 2 * (c - first));
                if (rangeOffset != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                if (glyph != 0) _ranges.Add((c, c));
            }
        }
    }

    private static int Table(byte[] font, string tag)
    {
        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            // Table records are 16 bytes long after a 12-byte header, with the tag first and the
            // file offset at byte 8.
            var record = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, record, 4) == tag) return (int)U32(font, record + 8);
        }
        throw new InvalidDataException($"the font has no '{tag}' table");
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at));
}
