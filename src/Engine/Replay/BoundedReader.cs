/*
 * Decodes a replay body from front to back through one cursor, and encodes one in the same layout.
 * Every read passes through Take, which checks the bytes left and then moves the cursor. The body
 * holds no field names or type tags, so reads must repeat the order and types of the writes
 * exactly. Ranges are checked only on reading; the writer takes any value.
 */
using System.Text;

namespace Engine;

/// <summary>Reads a replay body with every count and length checked against a limit; any fault is a <see cref="ReplayFormatException"/>.</summary>
public sealed class BoundedReader(byte[] body)
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);
    private int _at;

    /// <summary>
    /// Leftover bytes raise no error by themselves, so a caller that needs the whole body used must
    /// test this after its last read.
    /// </summary>
    public bool AtEnd => _at == body.Length;

    private ReadOnlySpan<byte> Take(int n)
    {
        // Subtracting keeps a huge n from overflowing, as _at + n could; on failure the cursor
        // stays put.
        if (n < 0 || body.Length - _at < n) throw new ReplayFormatException("the body ends early");
        var span = body.AsSpan(_at, n);
        _at += n;
        return span;
    }

    public byte Byte() => Take(1)[0];
    public bool Bool() => Byte() switch { 0 => false, 1 => true, var b => throw new ReplayFormatException($"a flag holds {b}") };
    public int Int() => BitConverter.ToInt32(Take(4));
    public uint UInt() => BitConverter.ToUInt32(Take(4));
    public long Long() => BitConverter.ToInt64(Take(8));

    public float Float(string what, float min, float max)
    {
        var v = BitConverter.ToSingle(Take(4));
        return float.IsFinite(v) && v >= min && v <= max ? v : throw new ReplayFormatException($"{what} {v} is outside {min} … {max}");
    }

    public int Int(string what, int min, int max)
    {
        var v = Int();
        return v >= min && v <= max ? v : throw new ReplayFormatException($"{what} {v} is outside {min} … {max}");
    }

    public long Long(string what, long min, long max)
    {
        var v = Long();
        return v >= min && v <= max ? v : throw new ReplayFormatException($"{what} {v} is outside {min} … {max}");
    }

    /// <summary>A count of following items, at most <paramref name="max"/>, and no more than the bytes left can hold.</summary>
    public int Count(string what, int max, int minItemBytes = 1)
    {
        var n = Int(what + " count", 0, max);
        // Multiplying as long avoids int wraparound: 1,000,000 items of at least 4 bytes need
        // 4,000,000 bytes after the count, or it is refused before a caller allocates for them.
        return (long)n * minItemBytes <= body.Length - _at ? n : throw new ReplayFormatException($"{n} {what}s do not fit in the bytes left");
    }

    public string String(string what, int maxBytes)
    {
        var n = Count(what, maxBytes);
        try { return StrictUtf8.GetString(Take(n)); }
        catch (DecoderFallbackException ex) { throw new ReplayFormatException($"{what} is not UTF-8", ex); }
    }
}

/// <summary>Writes what <see cref="BoundedReader"/> reads.</summary>
public sealed class BodyWriter
{
    private readonly MemoryStream _stream = new();
    private readonly BinaryWriter _w;

    public BodyWriter() => _w = new BinaryWriter(_stream, Encoding.UTF8, leaveOpen: true);

    public void Byte(byte v) => _w.Write(v);
    public void Bool(bool v) => _w.Write((byte)(v ? 1 : 0));
    public void Int(int v) => _w.Write(v);
    public void UInt(uint v) => _w.Write(v);
    public void Long(long v) => _w.Write(v);
    public void Float(float v) => _w.Write(v);

    /// <summary>
    /// The prefix is a four-byte count of encoded bytes, not characters, as the reader's Count
    /// expects: "é" writes 2, then two bytes.
    /// </summary>
    public void String(string v)
    {
        var bytes = Encoding.UTF8.GetBytes(v);
        _w.Write(bytes.Length);
        _w.Write(bytes);
    }

    public byte[] ToArray()
    {
        _w.Flush();
        return _stream.ToArray();
    }
}
