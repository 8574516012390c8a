using OggVorbisEncoder;

namespace ContentBuild.Sound;

/// <summary>Ogg Vorbis files from interleaved samples (a managed encoder; raylib plays them). The stream's serial number
/// comes from the cue's name, so a build writes the same bytes every time.</summary>
public static class OggVorbis
{
    private const int BlockFrames = 1024;

    /// <summary>The encoder's first frames, which decoders never give back (half its long block at these settings).</summary>
    public const int LostLeadFrames = 1024;

    /// <param name="quality">Vorbis's variable-rate quality, −0.1 … 1 (0.3 is about 110 kbit/s in stereo).</param>
    /// <param name="loop">The sound repeats: the frames fed ahead of it, which are lost, are its own end, so that
    /// the coding runs on across the seam; otherwise they are silence.</param>
    public static byte[] Encode(float[] interleaved, int channels, int sampleRate, double quality, string name, bool loop)
    {
        var frames = interleaved.Length / channels;
        var lead = Math.Min(LostLeadFrames, frames);
        var planes = new float[channels][];
        for (var c = 0; c < channels; c++)
        {
            planes[c] = new float[frames + LostLeadFrames];
            for (var i = 0; i < frames; i++) planes[c][LostLeadFrames + i] = interleaved[i * channels + c];
            if (loop)
                for (var i = 0; i < lead; i++) planes[c][LostLeadFrames - lead + i] = interleaved[(frames - lead + i) * channels + c];
        }
        frames += LostLeadFrames;
        var info = VorbisInfo.InitVariableBitRate(channels, sampleRate, (float)quality);
        var stream = new OggStream((int)(Rng.Hash(name) & 0x7fffffff));
        stream.PacketIn(HeaderPacketBuilder.BuildInfoPacket(info));
        stream.PacketIn(HeaderPacketBuilder.BuildCommentsPacket(new Comments()));
        stream.PacketIn(HeaderPacketBuilder.BuildBooksPacket(info));
        using var output = new MemoryStream();
        // The headers stand on pages of their own, as decoders expect.
        Flush(stream, output, force: true);
        var state = ProcessingState.Create(info);
        for (var at = 0; ; at += BlockFrames)
        {
            var end = at >= frames;
            if (end) state.WriteEndOfStream();
            else state.WriteData(planes, Math.Min(BlockFrames, frames - at), at);
            while (!stream.Finished && state.PacketOut(out var packet))
            {
                stream.PacketIn(packet);
                Flush(stream, output, force: false);
            }
            if (end) break;
        }
        Flush(stream, output, force: true);
        return output.ToArray();
    }

    private static void Flush(OggStream stream, Stream output, bool force)
    {
        while (stream.PageOut(out var page, force))
        {
            output.Write(page.Header);
            output.Write(page.Body);
        }
    }
}
