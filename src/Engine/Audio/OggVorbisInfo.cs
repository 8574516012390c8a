using System.Buffers.Binary;

namespace Engine;

/// <summary>Reads the play length of an Ogg Vorbis file from its headers: the rate from the identification packet,
/// the sample count from the granule position of the last page.</summary>
public static class OggVorbisInfo
{
    private const int TailBytes = 65536;

    public static float TryReadLength(string path)
    {
        try
        {
            if (!File.Exists(path)) return 0f;
            using var f = File.OpenRead(path);
            var head = new byte[Math.Min(f.Length, 512)];
            f.ReadExactly(head);
            var rate = SampleRate(head);
            if (rate <= 0) return 0f;
            var tailLength = (int)Math.Min(f.Length, TailBytes);
            var tail = new byte[tailLength];
            f.Seek(-tailLength, SeekOrigin.End);
            f.ReadExactly(tail);
            for (var at = tail.Length - 27; at >= 0; at--)
                if (tail.AsSpan(at, 4).SequenceEqual("OggS"u8))
                {
                    var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(at + 6));
                    return granule > 0 ? (float)(granule / (double)rate) : 0f;
                }
        }
        catch (IOException) { }
        return 0f;
    }

    /// <summary>The rate in the first page's identification packet ("\x01vorbis", version, channels, rate), or 0.</summary>
    private static int SampleRate(ReadOnlySpan<byte> head)
    {
        if (head.Length < 28 || !head[..4].SequenceEqual("OggS"u8)) return 0;
        var packet = 27 + head[26];
        if (head.Length < packet + 16 || head[packet] != 1 || !head.Slice(packet + 1, 6).SequenceEqual("vorbis"u8)) return 0;
        return BinaryPrimitives.ReadInt32LittleEndian(head[(packet + 12)..]);
    }
}

/// <summary>The play length of a sound file from its header, by its kind (WAV or Ogg Vorbis); 0 when unknown.</summary>
public static class SoundFileInfo
{
    public static float TryReadLength(string path) =>
        path.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase) ? OggVorbisInfo.TryReadLength(path) : WaveInfo.TryReadLength(path);
}
