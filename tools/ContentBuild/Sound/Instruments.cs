/*
 * Renders single notes for the music by adding them to a caller's buffer, so chords and
 * overlapping tails build up in place. Render turns the MIDI number into a frequency and picks a
 * generator with its settings; the pulses and tri share Tone, while pad and strings share
 * Ensemble. Most pitched generators shape their level with Adsr and run on past the key-down time
 * for their release. The loops stop at the end of the buffer, which cuts a tail that does not fit.
 */
namespace ContentBuild.Sound;

/// <summary>The synthesised instruments that music tracks name; each renders one note into a buffer.</summary>
public static class Instruments
{
    /// <summary>
    /// These names must stay in step with the cases in Render, which throws on a name it does not
    /// know.
    /// </summary>
    public static readonly IReadOnlyList<string> Names =
        ["pulse12", "pulse25", "pulse50", "tri", "bass", "pad", "strings", "bell", "pluck", "flute", "organ", "brass", "drums"];

    /// <summary>Adds one note: <paramref name="held"/> seconds of key-down, then the instrument's own release.</summary>
    public static void Render(string instrument, double[] buf, int sampleRate, int start, int midi, double held, double velocity, Rng rng)
    {
        // Equal temperament around A4: note 69 gives 440 Hz and note 81, an octave up, gives 880
        // Hz.
        var freq = 440 * Math.Pow(2, (midi - 69) / 12.0);
        switch (instrument)
        {
            case "pulse12": Tone(buf, sampleRate, start, freq, held, velocity * 0.5, Waveform.Square, 0.125, 0.004, 0.25, 0.6, 0.05, 4500, 0.15, rng); break;
            case "pulse25": Tone(buf, sampleRate, start, freq, held, velocity * 0.5, Waveform.Square, 0.25, 0.004, 0.3, 0.65, 0.06, 5000, 0.15, rng); break;
            case "pulse50": Tone(buf, sampleRate, start, freq, held, velocity * 0.45, Waveform.Square, 0.5, 0.004, 0.3, 0.6, 0.05, 3500, 0.1, rng); break;
            case "tri": Tone(buf, sampleRate, start, freq, held, velocity * 0.9, Waveform.Triangle, 0.5, 0.003, 0.5, 0.8, 0.03, 8000, 0, rng); break;
            case "bass": Bass(buf, sampleRate, start, freq, held, velocity, rng); break;
            case "pad": Ensemble(buf, sampleRate, start, freq, held, velocity * 0.28, 0.35, 0.7, 1800, 0.0, 3, rng); break;
            case "strings": Ensemble(buf, sampleRate, start, freq, held, velocity * 0.3, 0.12, 0.35, 3200, 0.12, 2, rng); break;
            case "brass": Brass(buf, sampleRate, start, freq, held, velocity * 0.4, rng); break;
            // The bell takes no held time, so it rings for the same length however long the key is
            // down.
            case "bell": Bell(buf, sampleRate, start, freq, velocity * 0.45); break;
            case "pluck": Pluck(buf, sampleRate, start, freq, held, velocity * 0.7, rng); break;
            case "flute": Flute(buf, sampleRate, start, freq, held, velocity * 0.55, rng); break;
            case "organ": Organ(buf, sampleRate, start, freq, held, velocity * 0.3); break;
            // The octave is dropped, so notes 36 and 48 both play the kick. The frequency worked
            // out above is not used.
            case "drums": Drums.Hit(buf, sampleRate, start, midi % 12, velocity, rng); break;
            default: throw new InvalidDataException($"unknown instrument '{instrument}'");
        }
    }

    private static void Tone(double[] buf, int sr, int start, double freq, double held, double amp, Waveform w, double duty,
        double attack, double decay, double sustain, double release, double lp, double vibDepth, Rng rng)
    {
        // The release comes on top of the held time, and the envelope reaches zero where the loop
        // ends, so the note closes without a click.
        var n = (int)((held + release) * sr);
        var svf = new Svf(sr);
        var phase = 0.0;
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = i / (double)sr;
            // Vibrato waits 0.2 seconds and then grows to full depth over a third of a second, so
            // short notes stay steady. The depth is in semitones.
            var vib = t > 0.2 ? vibDepth * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, (t - 0.2) * 3) : 0;
            var f = freq * Math.Pow(2, vib / 12);
            var dt = f / sr;
            var v = Osc.Wave(w, phase, dt, duty, rng);
            phase += dt; phase -= Math.Floor(phase);
            svf.Process(v, lp, 0.7);
            buf[start + i] += svf.Low * amp * Adsr(t, held, attack, decay, sustain, release);
        }
    }

    /// <summary>
    /// Envelope level at time t: a linear attack to 1, an exponential fall towards the sustain
    /// level s, and after held a linear release over r seconds.
    /// </summary>
    private static double Adsr(double t, double held, double a, double d, double s, double r)
    {
        double level = t < a ? t / a : s + (1 - s) * Math.Exp(-(t - a) / Math.Max(1e-3, d));
        if (t <= held) return level;
        // Works out the level at the moment of key-up, so the release starts where the note was,
        // even in mid-attack. With an attack of 0.04 and a held time of 0.02 it falls from 0.5
        // rather than jumping to the sustain level.
        var atRelease = held < a ? held / a : s + (1 - s) * Math.Exp(-(held - a) / Math.Max(1e-3, d));
        return atRelease * Math.Max(0, 1 - (t - held) / r);
    }

    private static void Bass(double[] buf, int sr, int start, double freq, double held, double amp, Rng rng)
    {
        var n = (int)((held + 0.05) * sr);
        var svf = new Svf(sr);
        // Two phases, since the square runs at half the saw's increment and so sounds an octave
        // below it.
        double p1 = 0, p2 = 0;
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = i / (double)sr;
            var dt = freq / sr;
            var v = 0.6 * Osc.Wave(Waveform.Saw, p1, dt, 0.5, rng) + 0.6 * Osc.Wave(Waveform.Square, p2, dt * 0.5, 0.5, rng);
            p1 += dt; p1 -= Math.Floor(p1);
            p2 += dt * 0.5; p2 -= Math.Floor(p2);
            // The filter closes from 1850 Hz towards 250 Hz with an 80 ms time constant, giving a
            // bright start and a dull body.
            svf.Process(v, 250 + 1600 * Math.Exp(-t / 0.08), 1.2);
            buf[start + i] += svf.Low * amp * 0.55 * Adsr(t, held, 0.004, 0.3, 0.7, 0.05);
        }
    }

    private static void Ensemble(double[] buf, int sr, int start, double freq, double held, double amp, double attack, double release,
        double lp, double vibDepth, int voices, Rng rng)
    {
        var n = (int)((held + release) * sr);
        var svf = new Svf(sr);
        var phases = new double[voices];
        // Random starting phases keep the voices from beginning in step, where they would add up
        // to one sharp edge. They also draw from the shared generator, so a change in the voice
        // count shifts the noise of later notes.
        for (var k = 0; k < voices; k++) phases[k] = rng.NextUnit();
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = i / (double)sr;
            var v = 0.0;
            for (var k = 0; k < voices; k++)
            {
                // Spreads the voices evenly around the true pitch, 0.08 semitones apart: -0.08, 0
                // and 0.08 for three, -0.04 and 0.04 for two. The vibrato rates differ per voice,
                // so they drift against one another.
                var detune = (k - (voices - 1) / 2.0) * 0.08 + vibDepth * Math.Sin(2 * Math.PI * (5 + k * 0.4) * t);
                var dt = freq * Math.Pow(2, detune / 12) / sr;
                v += Osc.Wave(Waveform.Saw, phases[k], dt, 0.5, rng);
                phases[k] += dt; phases[k] -= Math.Floor(phases[k]);
            }
            // Dividing by the voice count keeps the level from growing with the number of voices.
            svf.Process(v / voices, lp, 0.6);
            // With a sustain of 1 the decay has no effect, so the level holds at full after the
            // attack.
            buf[start + i] += svf.Low * amp * 1.6 * Adsr(t, held, attack, 1, 1, release);
        }
    }

    private static void Brass(double[] buf, int sr, int start, double freq, double held, double amp, Rng rng)
    {
        var n = (int)((held + 0.12) * sr);
        var svf = new Svf(sr);
        var phase = 0.0;
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = i / (double)sr;
            var dt = freq * Math.Pow(2, (t > 0.25 ? 0.1 * Math.Sin(2 * Math.PI * 5 * t) : 0) / 12) / sr;
            var v = Osc.Wave(Waveform.Saw, phase, dt, 0.5, rng);
            phase += dt; phase -= Math.Floor(phase);
            var env = Adsr(t, held, 0.04, 0.3, 0.8, 0.12);
            // The envelope drives the cutoff as well as the level, so louder means brighter: 4000
            // Hz at the peak and 3300 Hz at the sustain level of 0.8.
            svf.Process(v, 500 + 3500 * env, 0.9);
            buf[start + i] += svf.Low * amp * env;
        }
    }

    private static void Bell(double[] buf, int sr, int start, double freq, double amp)
    {
        // Four time constants of 0.45 seconds, by which point the level is down to about 2
        // percent.
        var n = (int)(1.8 * sr);
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = i / (double)sr;
            // The 2 ms ramp starts the note from silence and avoids a click.
            var env = Math.Exp(-t / 0.45) * Math.Min(1, t / 0.002);
            // Phase modulation at 3.5 times the note frequency gives partials off the harmonic
            // series. Its depth fades faster than the level, so the tone turns purer as it rings.
            var mod = 2.2 * Math.Exp(-t / 0.3) * Math.Sin(2 * Math.PI * freq * 3.5 * t);
            var v = Math.Sin(2 * Math.PI * freq * t + mod) * 0.8 + 0.2 * Math.Sin(2 * Math.PI * freq * 2 * t) * Math.Exp(-t / 0.2);
            buf[start + i] += v * amp * env;
        }
    }

    /// <summary>
    /// A plucked string in the Karplus-Strong manner: a burst of noise circulates in a delay line
    /// one period long and is smoothed on each pass.
    /// </summary>
    private static void Pluck(double[] buf, int sr, int start, double freq, double held, double amp, Rng rng)
    {
        // Rounding to whole samples shifts the pitch slightly: 440 Hz at 44100 gives 100 samples,
        // which sounds at 441 Hz. The minimum of 2 leaves two different samples to average.
        var period = Math.Max(2, (int)Math.Round(sr / freq));
        var line = new double[period];
        for (var k = 0; k < period; k++) line[k] = rng.NextSigned();
        var n = (int)((held + 0.3) * sr);
        var idx = 0;
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = i / (double)sr;
            var next = (idx + 1) % period;
            var v = line[idx];
            // Averaging neighbours wears down the high frequencies first, and the factor 0.996
            // makes the rest fade as well. The old value has already been taken as output.
            line[idx] = 0.5 * (line[idx] + line[next]) * 0.996;
            idx = next;
            var env = t <= held ? 1 : Math.Max(0, 1 - (t - held) / 0.3);
            buf[start + i] += v * amp * env;
        }
    }

    private static void Flute(double[] buf, int sr, int start, double freq, double held, double amp, Rng rng)
    {
        var n = (int)((held + 0.1) * sr);
        var svf = new Svf(sr);
        var phase = 0.0;
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = i / (double)sr;
            var vib = t > 0.25 ? 0.15 * Math.Sin(2 * Math.PI * 5 * t) * Math.Min(1, (t - 0.25) * 2) : 0;
            var dt = freq * Math.Pow(2, vib / 12) / sr;
            // Doubling the phase puts the triangle an octave above the sine. The wrap is needed
            // because Wave expects a phase from 0 to 1.
            var tone = Math.Sin(2 * Math.PI * phase) + 0.15 * Osc.Wave(Waveform.Triangle, (phase * 2) % 1, dt, 0.5, rng);
            phase += dt; phase -= Math.Floor(phase);
            // Breath noise, centred an octave above the note so that it follows the pitch.
            svf.Process(rng.NextSigned(), freq * 2, 2);
            var env = Adsr(t, held, 0.05, 0.4, 0.85, 0.1);
            buf[start + i] += (tone + 0.12 * svf.Band) * amp * env;
        }
    }

    private static void Organ(double[] buf, int sr, int start, double freq, double held, double amp)
    {
        var n = (int)((held + 0.06) * sr);
        // Levels of harmonics 1 to 5. They sum to 2.4, so after the 0.5 below a note can reach at
        // most 1.2 times amp.
        double[] weights = [1, 0.6, 0.4, 0.25, 0.15];
        for (var i = 0; i < n && start + i < buf.Length; i++)
        {
            var t = i / (double)sr;
            var v = 0.0;
            // The frequency is constant here, so the phase can come straight from t without being
            // summed up.
            for (var h = 0; h < weights.Length; h++) v += weights[h] * Math.Sin(2 * Math.PI * freq * (h + 1) * t);
            buf[start + i] += v * amp * 0.5 * Adsr(t, held, 0.01, 0.5, 0.9, 0.06);
        }
    }
}
