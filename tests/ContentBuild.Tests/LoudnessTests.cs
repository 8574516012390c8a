/*
 * Feeds synthetic 440 Hz tones to the loudness and WAV code, so that expected levels can be worked
 * out by hand.
 */
using ContentBuild.Sound;

namespace ContentBuild.Tests;

public class LoudnessTests
{
    private static double[] Sine(double amplitude, double seconds, int rate = 44100) =>
        Enumerable.Range(0, (int)(seconds * rate)).Select(i => amplitude * Math.Sin(2 * Math.PI * 440 * i / rate)).ToArray();

    /// <summary>
    /// The cases cover both directions: amplitude 0.01 has an RMS near -43 dB and must be raised,
    /// while 3.0 lies beyond full scale and must be lowered.
    /// </summary>
    [Theory]
    [InlineData(0.01, -13)]
    [InlineData(3.0, -13)]
    [InlineData(0.5, -20)]
    public void Normalising_reaches_the_target_level_without_passing_the_ceiling(double amplitude, double target)
    {
        var raw = Sine(amplitude, 1);
        var outp = Loudness.Normalise(raw, Loudness.ShortTermDb(raw, 44100), target);
        Assert.Equal(target, Loudness.ShortTermDb(outp, 44100), 0.5);
        Assert.True(Loudness.Peak(outp) < Loudness.PeakCeiling);
    }

    [Fact]
    public void The_loudest_window_decides_a_short_effect_level()
    {
        // A loud 0.1 s burst inside a second of near silence reads as loud as the burst itself.
        var s = new float[44100];
        for (var i = 0; i < 4410; i++) s[20000 + i] = (float)(0.5 * Math.Sin(2 * Math.PI * 440 * i / 44100));
        var burstRms = Loudness.ToDb(0.5 / Math.Sqrt(2));
        // The burst's RMS is about -9 dB. A window three times its length dilutes it by 10 *
        // log10(3) = 4.8 dB, inside this range; averaging over the full second costs 10 dB, hence
        // the limit of 9 below.
        Assert.InRange(Loudness.ShortTermDb(s, 44100), burstRms - 5.5, burstRms - 4);
        Assert.True(Loudness.IntegratedDb(s) < burstRms - 9);
    }

    [Fact]
    public void A_wav_keeps_its_samples_and_loop_points()
    {
        var samples = Sine(0.5, 0.05, 32000).Select(v => (float)v).ToArray();
        var back = Wav.Decode(Wav.Encode(samples, 32000, loop: true));
        Assert.Equal(32000, back.SampleRate);
        // The loop end is the index of the last sample, inclusive: 1600 samples give (0, 1599).
        Assert.Equal((0, samples.Length - 1), back.Loop);
        Assert.All(samples.Zip(back.Samples), p => Assert.Equal(p.First, p.Second, 0.0001));
    }
}
