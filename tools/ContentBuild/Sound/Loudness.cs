namespace ContentBuild.Sound;

/// <summary>Loudness measures and the normalisation that gives every cue a common level without clipping.</summary>
public static class Loudness
{
    public const double SilenceDb = -45;
    public const double PeakCeiling = 0.89; // -1 dBFS

    public static double ToDb(double linear) => linear <= 1e-9 ? -180 : 20 * Math.Log10(linear);

    public static double FromDb(double db) => Math.Pow(10, db / 20);

    public static double Peak(ReadOnlySpan<float> s)
    {
        var p = 0.0;
        foreach (var v in s) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    /// <summary>RMS of the loudest 300 ms window (the whole sound when shorter), in dBFS: how loud a cue is heard.</summary>
    public static double ShortTermDb(ReadOnlySpan<float> s, int sampleRate)
    {
        if (s.Length == 0) return -180;
        var window = Math.Min(s.Length, sampleRate * 3 / 10);
        double sum = 0, best = 0;
        for (var i = 0; i < s.Length; i++)
        {
            sum += (double)s[i] * s[i];
            if (i >= window) sum -= (double)s[i - window] * s[i - window];
            if (i >= window - 1) best = Math.Max(best, sum);
        }
        return ToDb(Math.Sqrt(Math.Max(0, best) / window));
    }

    /// <summary>RMS over the whole sound in dBFS (used for music).</summary>
    public static double IntegratedDb(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return -180;
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return ToDb(Math.Sqrt(sum / s.Length));
    }

    /// <summary>Scales the sound to the target level, then rounds off peaks softly below the ceiling (linear, the
    /// rounding starts at two thirds of it).</summary>
    public static float[] Normalise(double[] raw, double measuredDb, double targetDb, double ceiling = PeakCeiling)
    {
        var gain = Math.Pow(10, (targetDb - measuredDb) / 20);
        var knee = ceiling * 0.67;
        var outp = new float[raw.Length];
        for (var i = 0; i < raw.Length; i++)
        {
            var x = raw[i] * gain;
            var a = Math.Abs(x);
            if (a > knee) a = knee + (ceiling - knee) * Math.Tanh((a - knee) / (ceiling - knee));
            outp[i] = (float)(Math.Sign(x) * a);
        }
        return outp;
    }

    public static double ShortTermDb(double[] s, int sampleRate) => ShortTermDb(Array.ConvertAll(s, v => (float)v), sampleRate);
}
