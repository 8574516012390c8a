using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// A small file of untrusted origin: four magic bytes, a format version, the body's inflated length, and the body
/// deflate-compressed. Reading checks the sizes before inflating and never inflates past the declared length.
/// </summary>
public static class DeflatedContainer
{
    private const int HeaderLength = 4 + 2 + 4;

    public static byte[] Write(ReadOnlySpan<byte> magic, ushort version, ReadOnlySpan<byte> body)
    {
        if (magic.Length != 4) throw new ArgumentException("The magic is four bytes.", nameof(magic));
        using var output = new MemoryStream();
        Span<byte> header = stackalloc byte[HeaderLength];
        magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header[4..], version);
        BinaryPrimitives.WriteInt32LittleEndian(header[6..], body.Length);
        output.Write(header);
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(body);
        return output.ToArray();
    }

    /// <summary>The inflated body; <see cref="ReplayFormatException"/> for anything else than a well-formed container within the limits.</summary>
    public static byte[] Read(ReadOnlySpan<byte> file, ReadOnlySpan<byte> magic, ushort version, int maxFileLength, int maxBodyLength)
    {
        if (file.Length > maxFileLength) throw new ReplayFormatException($"the file is {file.Length} bytes, more than the {maxFileLength} allowed");
        if (file.Length < HeaderLength || !file[..4].SequenceEqual(magic)) throw new ReplayFormatException("not a replay file");
        var found = BinaryPrimitives.ReadUInt16LittleEndian(file[4..]);
        if (found != version) throw new ReplayFormatException($"replay format {found}, this build reads format {version}");
        var length = BinaryPrimitives.ReadInt32LittleEndian(file[6..]);
        if (length < 0 || length > maxBodyLength) throw new ReplayFormatException($"the body claims {length} bytes, more than the {maxBodyLength} allowed");
        var body = new byte[length];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(file[HeaderLength..].ToArray()), CompressionMode.Decompress);
            var read = 0;
            while (read < length && deflate.Read(body, read, length - read) is var n and > 0) read += n;
            if (read != length) throw new ReplayFormatException($"the body is shorter than its declared {length} bytes");
            // A body longer than declared is not this writer's.
            if (deflate.Read(new byte[1], 0, 1) != 0) throw new ReplayFormatException($"the body is longer than its declared {length} bytes");
        }
        catch (InvalidDataException ex)
        {
            throw new ReplayFormatException("the compressed body is damaged", ex);
        }
        return body;
    }
}
