/*
 * Synthesises drum hits straight into a shared mix buffer. Hit maps a pitch class to one of four
 * generators: Kick and Tom are sines with a falling pitch, Snare mixes filtered noise with a tone,
 * and Noise serves the clap, hats and crash with different settings. The generators add to what
 * the buffer holds, so hits can overlap, and they stop at its end.
 */
namespace ContentBuild.Sound;

/// <summary>Drum sounds of the "drums" instrument, chosen by pitch class: c kick, d snare, e closed hat,
/// f open hat, g low tom, a high tom, b crash, c# clap.</summary>
public static class Drums
{
    public static void Hit(double[] buf, int sr, int start, int pitchClass, double velocity, Rng rng)
    {
        switch (pitchClass)
        {
            case 0: Kick(buf, sr, start, velocity); break;
            case 1: Noise(buf, sr, start, velocity * 0.5, 0.12, 1200, 2.5, true, rng, 0.008); break;
            case 2: Snare(buf, sr, start, velocity, rng); break;
            case 4: Noise(buf, sr, start, velocity * 0.22, 0.035, 7000, 0.7, false, rng, 0); break;
            case 5: Noise(buf, sr, start, velocity * 0.2, 0.22, 6500, 0.7, false, rng, 0); break;
            case 7: Tom(buf, sr, start, velocity, 110); break;
            case 9: Tom(buf, sr, start, velocity, 170); break;
            case 11: Noise(buf, sr, start, velocity * 0.25, 1.1, 4500, 0.6, false, rng, 0); break;
            default: throw new InvalidDataException($"no drum on pitch class {pitchClass}");
        }
    }

    private static void Kick(double[] buf, int sr, int start, double vel)
    {
        // Phase is summed in cycles because the pitch changes with time; computing it as f * t
        // would bend the pitch wrongly.
        var phase = 0.0;
        var n = (int)(0.35 * sr);
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = i / (double)sr;
            // The pitch drops from 155 Hz towards 45 Hz; after 30 ms it is about 45 + 110 * 0.37 =
            // 85 Hz.
            var f = 45 + 110 * Math.Exp(-t / 0.03);
            phase += f / sr;
            // The second term is a 4 ms click that marks the attack.
            var v = Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.12) + 0.3 * Math.Exp(-t / 0.004);
            buf[start + i] += v * vel * 0.9;
        }
    }

    private static void Snare(double[] buf, int sr, int start, double vel, Rng rng)
    {
        var svf = new Svf(sr);
        var n = (int)(0.25 * sr);
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = i / (double)sr;
            svf.Process(rng.NextSigned(), 1800, 0.7);
            var noise = svf.High * Math.Exp(-t / 0.06);
            var tone = Math.Sin(2 * Math.PI * 190 * t) * Math.Exp(-t / 0.04);
            buf[start + i] += (noise * 0.55 + tone * 0.45) * vel * 0.8;
        }
    }

    private static void Tom(double[] buf, int sr, int start, double vel, double f0)
    {
        var phase = 0.0;
        var n = (int)(0.4 * sr);
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = i / (double)sr;
            // The pitch starts at one and a half times f0 and settles on it: 165 Hz falling to 110
            // Hz for the low tom.
            phase += f0 * (1 + 0.5 * Math.Exp(-t / 0.05)) / sr;
            buf[start + i] += Math.Sin(2 * Math.PI * phase) * Math.Exp(-t / 0.15) * vel * 0.7;
        }
    }

    private static void Noise(double[] buf, int sr, int start, double amp, double decay, double cutoff, double q, bool band, Rng rng, double repeat)
    {
        var svf = new Svf(sr);
        // Five time constants bring the envelope below 1 percent, so the cut at the end is faint.
        // A decay of 0.22 gives 1.1 seconds.
        var n = (int)(decay * 5 * sr);
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = i / (double)sr;
            svf.Process(rng.NextSigned(), cutoff, q);
            var env = Math.Exp(-t / decay);
            // A clap is three quick bursts before its tail.
            if (repeat > 0 && t < repeat * 3) env = Math.Exp(-(t % repeat) / (repeat * 0.4));
            buf[start + i] += (band ? svf.Band : svf.High) * amp * env;
        }
    }
}
