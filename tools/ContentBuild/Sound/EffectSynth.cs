/*
 * Turns an effect description into one mono buffer. Render sizes the buffer, mixes in the repeats
 * of the layers through RenderLayer, and then applies echo and reverb to the whole mix. One random
 * generator runs through the whole render, so the order of layers and repeats affects the noise
 * and jitter.
 */
namespace ContentBuild.Sound;

/// <summary>Renders an <see cref="EffectSpec"/> into samples (before loudness normalisation).</summary>
public static class EffectSynth
{
    public const int SampleRate = 44100;

    public static double[] Render(string name, EffectSpec spec)
    {
        // Seeded from the name, so an effect's noise does not depend on which effects were
        // rendered before it.
        var rng = new Rng(Rng.Hash(name));
        // Needs at least one layer, as Max throws on an empty array. A layer at 0.1 lasting 0.2
        // with three repeats every 0.1 ends at 0.5 seconds.
        var end = spec.Layers.Max(l => l.At + l.Dur + (l.Repeat - 1) * l.Every);
        // Leaves room for six echoes, or at least 0.6 seconds when there is reverb.
        var tail = spec.Echo is { } e ? e[0] * 6 : 0;
        if (spec.Reverb > 0) tail = Math.Max(tail, 0.6);
        var buf = new double[(int)Math.Ceiling((end + tail) * SampleRate) + 1];
        foreach (var layer in spec.Layers)
            for (var r = 0; r < layer.Repeat; r++)
            {
                var jitter = layer.Jitter * rng.NextSigned() + r * layer.RepeatPitch;
                // Decibels to a factor: -6 dB gives about 0.5.
                var gain = Math.Pow(10, (layer.Gain + r * layer.RepeatGain) / 20);
                RenderLayer(layer, buf, layer.At + r * layer.Every, jitter, gain, rng);
            }
        if (spec.Echo is { Length: >= 3 } echo) ApplyEcho(buf, echo[0], echo[1], echo[2]);
        if (spec.Reverb > 0)
        {
            var rev = new Reverb(SampleRate, 1.0);
            for (var i = 0; i < buf.Length; i++) buf[i] += rev.Process(buf[i]) * spec.Reverb;
        }
        return buf;
    }

    private static void RenderLayer(Layer l, double[] buf, double start, double jitterSemis, double gain, Rng rng)
    {
        var n = (int)(l.Dur * SampleRate);
        var first = (int)(start * SampleRate);
        var svf = new Svf(SampleRate);
        double phase = 0, modPhase = 0;
        var f0 = l.Freq[0];
        var f1 = l.Freq.Length > 1 ? l.Freq[1] : f0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (double)SampleRate;
            var p = Math.Pow(t / l.Dur, l.Curve);
            var semis = jitterSemis;
            // The last offset is held once the list runs out. Steps 0, 4, 7 at 0.05 seconds reach
            // 7 at 0.1 and stay there.
            if (l.Steps is { Length: > 0 } steps) semis += steps[Math.Min(steps.Length - 1, (int)(t / l.Step))];
            if (l.Vibrato is { Length: 2 } vib) semis += vib[1] * Math.Sin(2 * Math.PI * vib[0] * t);
            // Equal progress gives equal pitch ratios: 880 to 220 Hz passes 440 halfway when Curve
            // is 1. The start frequency must not be zero, because it is a divisor.
            var freq = f0 * Math.Pow(f1 / f0, p) * Math.Pow(2, semis / 12);
            var dt = freq / SampleRate;

            var env = Math.Min(1, t / Math.Max(1e-4, l.Attack));
            if (l.Decay > 0) env *= Math.Exp(-Math.Max(0, t - l.Attack) / l.Decay);
            var left = l.Dur - t;
            // The release lies inside Dur and does not lengthen the layer.
            if (left < l.Release) env *= Math.Max(0, left / l.Release);
            if (l.Tremolo is { Length: 2 } trem) env *= 1 - trem[1] * (0.5 + 0.5 * Math.Sin(2 * Math.PI * trem[0] * t));

            var ph = phase;
            if (l.FmIndex > 0)
            {
                // Dividing by 2 pi turns the index from radians into the cycles that phase is
                // counted in.
                ph += l.FmIndex * env * Math.Sin(2 * Math.PI * modPhase) / (2 * Math.PI);
                ph -= Math.Floor(ph);
                modPhase += dt * l.FmRatio;
                modPhase -= Math.Floor(modPhase);
            }
            var v = Osc.Wave(l.Wave, ph, dt, l.Duty, rng);
            phase += dt;
            phase -= Math.Floor(phase);

            v = Filter(svf, v, l, t / l.Dur);
            var idx = first + i;
            if (idx < buf.Length) buf[idx] += v * env * gain;
        }
    }

    private static double Filter(Svf svf, double v, Layer l, double progress)
    {
        static double Sweep(double[] f, double p) => f.Length > 1 ? f[0] * Math.Pow(f[1] / f[0], p) : f[0];
        // One filter applies per layer: band-pass wins over low-pass, and low-pass over high-pass.
        if (l.Bp is { } bp) { svf.Process(v, Sweep(bp, progress), l.Q); return svf.Band; }
        if (l.Lp is { } lp) { svf.Process(v, Sweep(lp, progress), l.Q); v = svf.Low; }
        else if (l.Hp is { } hp) { svf.Process(v, Sweep(hp, progress), l.Q); v = svf.High; }
        return v;
    }

    private static void ApplyEcho(double[] buf, double delay, double feedback, double wet)
    {
        var d = (int)(delay * SampleRate);
        var line = new double[buf.Length];
        for (var i = 0; i < buf.Length; i++)
        {
            var src = i - d;
            var delayed = src >= 0 ? line[src] : 0;
            // The line must take the sample before the echo is mixed in, or the wet signal would
            // feed back too. A single click returns at wet, wet * feedback, wet * feedback squared
            // and so on.
            line[i] = buf[i] + delayed * feedback;
            buf[i] += delayed * wet;
        }
    }
}
