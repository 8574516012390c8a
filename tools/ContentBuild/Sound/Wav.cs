/*
 * Writes and reads RIFF/WAVE sound data held in memory, with samples as floats around -1 to 1.
 * Encode lays down the chunks in the order fmt, optional smpl, data, computing each length
 * beforehand because nothing is patched afterwards. Decode walks the chunks by their sizes, skips
 * ids it does not know and relies on fmt coming before data. The two share the byte offsets of the
 * smpl chunk, so a change to its layout must be made on both sides.
 */
using System.Buffers.Binary;
using System.Text;

namespace ContentBuild.Sound;

/// <summary>16-bit mono PCM WAV files; a "smpl" chunk marks the loop of looping sounds.</summary>
public static class Wav
{
    public static byte[] Encode(float[] samples, int sampleRate, bool loop)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        var dataBytes = samples.Length * 2;
        var smplBytes = loop ? 36 + 24 : 0;
        w.Write("RIFF"u8);
        // The RIFF length counts everything after its own 8-byte header. For 100 samples without a
        // loop that is 4 + 24 + 8 + 200 = 236, in a file of 244 bytes; a loop adds 68.
        w.Write(4 + (8 + 16) + (loop ? 8 + smplBytes : 0) + 8 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        if (loop)
        {
            w.Write("smpl"u8);
            w.Write(smplBytes);
            w.Write(0); w.Write(0);
            // Sample period in nanoseconds, truncated: 44100 Hz gives 22675.
            w.Write((int)(1_000_000_000L / sampleRate));
            w.Write(60); w.Write(0); w.Write(0); w.Write(0);
            // The loop count of one lands at offset 28 of the chunk body, where Decode looks for
            // it.
            w.Write(1); w.Write(0);
            w.Write(0); w.Write(0); w.Write(0);
            // The loop's end is the index of its last sample, not a length: 1000 samples give 999.
            w.Write(samples.Length - 1);
            w.Write(0); w.Write(0);
        }
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamped before the cast, since a short would not hold a louder sample: 1.5 scales to
        // about 49150 and is stored as 32767.
        foreach (var s in samples) w.Write((short)Math.Clamp(Math.Round(s * 32767.0), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }

    public sealed record Decoded(float[] Samples, int SampleRate, (int Start, int End)? Loop);

    /// <summary>Reads the files this tool writes (16-bit PCM, mono or the first channel).</summary>
    public static Decoded Decode(byte[] file)
    {
        var span = file.AsSpan();
        if (file.Length < 12 || !span[..4].SequenceEqual("RIFF"u8) || !span[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int channels = 0, rate = 0, bits = 0;
        (int, int)? loop = null;
        float[]? samples = null;
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = Encoding.ASCII.GetString(file, at, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(span[(at + 4)..]);
            // A chunk that claims more bytes than the file has left is cut to what is there, so
            // truncated data still yields its remaining samples.
            var body = span.Slice(at + 8, Math.Min(size, file.Length - at - 8));
            switch (id)
            {
                case "fmt ":
                    if (BinaryPrimitives.ReadInt16LittleEndian(body) != 1) throw new InvalidDataException("not PCM");
                    channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                    bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                    break;
                // Only the first loop is taken: its start and end sit at 44 and 48, after the
                // 36-byte header and two 4-byte fields.
                case "smpl" when BinaryPrimitives.ReadInt32LittleEndian(body[28..]) > 0:
                    loop = (BinaryPrimitives.ReadInt32LittleEndian(body[44..]), BinaryPrimitives.ReadInt32LittleEndian(body[48..]));
                    break;
                case "data":
                    if (bits != 16 || channels < 1) throw new InvalidDataException("data before fmt, or not 16-bit");
                    var frames = body.Length / (2 * channels);
                    samples = new float[frames];
                    // Stepping by whole frames picks the first channel. Full scale written as
                    // 32767 comes back as 32767/32768, just under 1.
                    for (var i = 0; i < frames; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(i * 2 * channels)..]) / 32768f;
                    break;
            }
            // Chunks start on even offsets, so an odd size is followed by a pad byte: size 5
            // advances 8 + 5 + 1 = 14.
            at += 8 + size + (size & 1);
        }
        return samples is null ? throw new InvalidDataException("no data chunk") : new Decoded(samples, rate, loop);
    }
}
