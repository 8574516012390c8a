/*
 * Encodes generated stereo samples to Ogg Vorbis, writes them to a temporary folder and reads them
 * back through raylib's decoder, so the encoder is judged by a separate implementation. Samples
 * are interleaved, left at even and right at odd indices. Tests that write files delete their
 * folder in a finally block, even when an assertion fails.
 */
using ContentBuild.Sound;
using Engine;
using Engine.RaylibBackend;

namespace ContentBuild.Tests;

public class OggVorbisTests
{
    private const int Rate = 44100;

    /// <summary>Two seconds of different music on each side: a chord on the left, a gliding tone and a click train on the right.</summary>
    private static float[] Probe()
    {
        // Two seconds times two channels, 176400 values.
        var s = new float[2 * Rate * 2];
        for (var i = 0; i < 2 * Rate; i++)
        {
            var t = i / (double)Rate;
            s[2 * i] = (float)(0.2 * (Math.Sin(2 * Math.PI * 262 * t) + Math.Sin(2 * Math.PI * 330 * t) + Math.Sin(2 * Math.PI * 392 * t)));
            // The phase (200 + 300t) * t glides from 200 Hz to 1400 Hz, as its rate of change is
            // 200 + 600t. A click of 40 samples starts every quarter second. Both sides peak at no
            // more than 0.6, clear of clipping.
            s[2 * i + 1] = (float)(0.3 * Math.Sin(2 * Math.PI * (200 + 300 * t) * t) + (i % 11025 < 40 ? 0.3 : 0));
        }
        return s;
    }

    [Fact]
    public void An_encoded_file_decodes_through_raylib_to_the_same_samples_within_the_coding_noise()
    {
        var original = Probe();
        var dir = Repo.TempDir();
        try
        {
            var path = Path.Combine(dir, "probe.ogg");
            File.WriteAllBytes(path, OggVorbis.Encode(original, 2, Rate, SoundBuild.MusicQuality, "probe", loop: false));
            var back = RaylibSoundFile.TryDecode(path);
            Assert.NotNull(back);
            Assert.Equal((2, Rate), (back.Channels, back.SampleRate));
            // Vorbis codes in blocks, so equal lengths show that padding is trimmed from the end.
            Assert.Equal(original.Length, back.Samples.Length);
            // Each channel keeps its own signal (no swap, no offset) with the coding noise at least 20 dB under it.
            for (var c = 0; c < 2; c++)
            {
                // Noise is the energy of the sample-by-sample difference. More than 20 dB means
                // under a hundredth of the signal's energy, which swapped channels or a shift in
                // time would far exceed.
                double signal = 0, noise = 0;
                for (var i = c; i < original.Length; i += 2)
                {
                    signal += original[i] * original[i];
                    noise += (original[i] - back.Samples[i]) * (original[i] - back.Samples[i]);
                }
                Assert.True(10 * Math.Log10(signal / noise) > 20, $"channel {c}: {10 * Math.Log10(signal / noise):F1} dB");
            }
            Assert.Equal(2f, OggVorbisInfo.TryReadLength(path), 0.0001);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void A_loop_decodes_to_exactly_its_length_and_runs_on_smoothly_across_the_seam()
    {
        // One second of 441 Hz in both channels: 441 whole periods, so a perfect loop.
        var loop = new float[2 * Rate];
        for (var i = 0; i < Rate; i++) loop[2 * i] = loop[2 * i + 1] = (float)(0.5 * Math.Sin(2 * Math.PI * 441 * i / Rate));
        var dir = Repo.TempDir();
        try
        {
            var path = Path.Combine(dir, "loop.ogg");
            File.WriteAllBytes(path, OggVorbis.Encode(loop, 2, Rate, SoundBuild.MusicQuality, "loop", loop: true));
            var back = RaylibSoundFile.TryDecode(path)!;
            Assert.Equal(loop.Length, back.Samples.Length);
            // The step from the last frame to the first is a step of the tone, not a click.
            var largestStep = 2 * Math.PI * 441 / Rate * 0.5;
            // Index ^2 is the left sample of the last frame. The tone's steepest step is 0.5 * 2π
            // * 441 / 44100 = 0.031 per frame, and half as much again is allowed for coding noise.
            Assert.InRange(Math.Abs(back.Samples[0] - back.Samples[^2]), 0, largestStep * 1.5);
            Assert.InRange(back.Samples[0], -0.05, 0.05);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Ogg streams carry a serial number; one drawn at random or from the clock would make these
    /// two results differ.
    /// </summary>
    [Fact]
    public void The_same_samples_and_name_give_the_same_bytes()
    {
        var probe = Probe();
        Assert.Equal(OggVorbis.Encode(probe, 2, Rate, 0.3, "probe", loop: true), OggVorbis.Encode(probe, 2, Rate, 0.3, "probe", loop: true));
    }

    /// <summary>
    /// "OggS" is the mark that opens an Ogg page, so the second case passes a check of the first
    /// four bytes and then ends. Unreadable and absent files give 0 or null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("not an ogg at all, just text")]
    [InlineData("OggS")]
    public void A_file_that_is_no_vorbis_stream_has_no_length(string content)
    {
        var dir = Repo.TempDir();
        try
        {
            var path = Path.Combine(dir, "bad.ogg");
            File.WriteAllText(path, content);
            Assert.Equal(0f, OggVorbisInfo.TryReadLength(path));
            Assert.Equal(0f, SoundFileInfo.TryReadLength(Path.Combine(dir, "absent.ogg")));
            Assert.Null(RaylibSoundFile.TryDecode(path));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
