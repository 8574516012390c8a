/*
 * Holds the signal building blocks that the effects, instruments and drums share. Osc is
 * stateless, so the caller keeps the phase and advances it by dt. Svf and Reverb carry state from
 * sample to sample, so a separate signal needs its own instance and its samples must be fed in
 * order.
 */
namespace ContentBuild.Sound;

/// <summary>Band-limited oscillators (PolyBLEP) and simple filters shared by effects and instruments.</summary>
public static class Osc
{
    /// <summary>
    /// Correction for a step at phase 0, nonzero only within one sample of it. It runs to +1 just
    /// before the wrap and starts at -1 just after, so a saw, which jumps from 1 to -1 there, meets
    /// at 0 from both sides.
    /// </summary>
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1.0; }
        if (t > 1.0 - dt) { t = (t - 1.0) / dt; return t * t + t + t + 1.0; }
        return 0.0;
    }

    /// <summary>One sample of a waveform at phase (0..1) with phase increment dt.</summary>
    public static double Wave(Waveform w, double phase, double dt, double duty, Rng noise)
    {
        switch (w)
        {
            case Waveform.Sine: return Math.Sin(2 * Math.PI * phase);
            case Waveform.Triangle: return phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase;
            case Waveform.Saw: return 2 * phase - 1 - PolyBlep(phase, dt);
            case Waveform.Square:
            {
                var v = phase < duty ? 1.0 : -1.0;
                v += PolyBlep(phase, dt);
                // Moves the falling edge to phase 0 so the same correction fits. With duty 0.25,
                // phase 0.1 gives -0.15, which wraps to 0.85.
                var t2 = phase - duty;
                if (t2 < 0) t2 += 1;
                v -= PolyBlep(t2, dt);
                return v;
            }
            case Waveform.Noise: return noise.NextSigned();
            default: throw new ArgumentOutOfRangeException(nameof(w));
        }
    }
}

public enum Waveform { Sine, Triangle, Saw, Square, Noise }

/// <summary>State-variable filter (Chamberlin, two passes per sample for stability at high cutoffs).</summary>
public sealed class Svf(int sampleRate)
{
    private double _low, _band;
    public double Low => _low;
    public double High { get; private set; }
    public double Band => _band;

    public void Process(double input, double cutoffHz, double q)
    {
        // The divisor holds 2 * sampleRate because the loop below runs twice per sample. The
        // cutoff is capped at a fifth of the sample rate, which keeps f at or below about 0.62.
        var f = 2 * Math.Sin(Math.PI * Math.Min(cutoffHz, sampleRate * 0.2) / (2.0 * sampleRate));
        var damp = 1.0 / Math.Max(0.5, q);
        for (var i = 0; i < 2; i++)
        {
            // The order matters: low takes the previous band, high takes the new low, and band
            // takes the new high.
            _low += f * _band;
            High = input - _low - damp * _band;
            _band += f * High;
        }
    }
}

/// <summary>A small Schroeder reverb (four combs, two all-passes) for music and some effects.</summary>
public sealed class Reverb
{
    private readonly double[][] _comb;
    private readonly int[] _combPos;
    private readonly double[] _combLp;
    private readonly double[][] _ap;
    private readonly int[] _apPos;
    private readonly double _feedback;

    /// <param name="spreadSamples">Added to every delay: the two channels of a stereo reverb differ by it.</param>
    public Reverb(int sampleRate, double size, int spreadSamples = 0)
    {
        int[] combMs = [29, 37, 41, 44];
        int[] apMs = [5, 2];
        // At least one sample per line, since the positions wrap by the buffer length. 29 ms at
        // size 1 and 44100 Hz gives 1278 samples before the spread.
        _comb = combMs.Select(ms => new double[Math.Max(1, (int)(ms * size * sampleRate / 1000) + spreadSamples)]).ToArray();
        _combPos = new int[_comb.Length];
        _combLp = new double[_comb.Length];
        _ap = apMs.Select(ms => new double[Math.Max(1, ms * sampleRate / 1000 + spreadSamples)]).ToArray();
        _apPos = new int[_ap.Length];
        // Size 1 gives 0.72, and from size 2 upwards the feedback stays at 0.82, below 1 so that
        // the tail dies away.
        _feedback = 0.72 + 0.1 * Math.Min(1, size - 1);
    }

    public double Process(double x)
    {
        var sum = 0.0;
        for (var i = 0; i < _comb.Length; i++)
        {
            var buf = _comb[i];
            var y = buf[_combPos[i]];
            // A one-pole low-pass inside the feedback loop, so high frequencies fade faster than
            // low ones.
            _combLp[i] = y * 0.6 + _combLp[i] * 0.4;
            buf[_combPos[i]] = x + _combLp[i] * _feedback;
            _combPos[i] = (_combPos[i] + 1) % buf.Length;
            sum += y;
        }
        var o = sum * 0.25;
        for (var i = 0; i < _ap.Length; i++)
        {
            var buf = _ap[i];
            // Reading the slot before overwriting it makes the delay equal to the buffer length.
            var b = buf[_apPos[i]];
            var v = o + b * 0.5;
            buf[_apPos[i]] = v;
            o = b - v * 0.5;
            _apPos[i] = (_apPos[i] + 1) % buf.Length;
        }
        return o;
    }
}
