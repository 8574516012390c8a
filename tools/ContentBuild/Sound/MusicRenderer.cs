namespace ContentBuild.Sound;

/// <summary>Renders a <see cref="MusicPiece"/> into one seamless stereo loop (samples interleaved left, right): the tails
/// of the last notes are folded onto the start.</summary>
public static class MusicRenderer
{
    public const int SampleRate = 44100;
    public const int Channels = 2;
    private const double MasterCutoffHz = 9000;
    // The right reverb's delays run this much longer than the left's, so the room sounds wide.
    private const int ReverbSpreadSamples = 23;

    public static double[] Render(MusicPiece piece, string name)
    {
        var spb = piece.SecondsPerBeat;
        var length = (int)Math.Round(piece.LengthBeats * spb * SampleRate);
        var tail = 3 * SampleRate;
        var dry = new[] { new double[length + tail], new double[length + tail] };
        var send = new[] { new double[length + tail], new double[length + tail] };
        foreach (var track in piece.Tracks)
        {
            var rng = new Rng(Rng.Hash(name + "/" + track.Name));
            var part = new double[length + tail];
            foreach (var note in track.Notes)
            {
                var start = (int)Math.Round(note.Start * spb * SampleRate);
                var held = note.Length * spb * note.Gate;
                Instruments.Render(track.Instrument, part, SampleRate, start, note.Midi, held, note.Velocity * note.Velocity, rng);
            }
            // Equal-power panning, scaled so that a centred track keeps its mono level in each channel.
            var angle = (Math.Clamp(track.Pan, -1, 1) + 1) * Math.PI / 4;
            double[] gains = [Math.Cos(angle) * Math.Sqrt(2), Math.Sin(angle) * Math.Sqrt(2)];
            for (var c = 0; c < Channels; c++)
                for (var i = 0; i < part.Length; i++)
                {
                    var v = part[i] * track.Volume * gains[c];
                    dry[c][i] += v;
                    send[c][i] += v * track.ReverbSend;
                }
        }
        var outp = new double[length * Channels];
        for (var c = 0; c < Channels; c++)
        {
            var channel = Loop(dry[c], send[c], length, piece.Reverb, new Reverb(SampleRate, 1.6, c * ReverbSpreadSamples));
            for (var i = 0; i < length; i++) outp[i * Channels + c] = channel[i];
        }
        return outp;
    }

    /// <summary>One channel folded into a loop of <paramref name="length"/> samples, with its reverb and master filter.</summary>
    private static double[] Loop(double[] dry, double[] send, int length, double reverbLevel, Reverb reverb)
    {
        // Fold the notes' tails onto the start, then run the reverb over two rounds of the loop and keep the second,
        // which begins with the echo of the loop's own end.
        var loopDry = new double[length];
        var loopSend = new double[length];
        for (var i = 0; i < dry.Length; i++)
        {
            loopDry[i % length] += dry[i];
            loopSend[i % length] += send[i];
        }
        for (var i = 0; i < length; i++) reverb.Process(loopSend[i]);
        var mix = new double[length];
        for (var i = 0; i < length; i++) mix[i] = loopDry[i] + reverb.Process(loopSend[i]) * reverbLevel;
        // A gentle master low-pass takes the edge off the bright waveforms; primed on one round like the reverb.
        var master = new Svf(SampleRate);
        foreach (var v in mix) master.Process(v, MasterCutoffHz, 0.7);
        var outp = new double[length];
        for (var i = 0; i < length; i++)
        {
            master.Process(mix[i], MasterCutoffHz, 0.7);
            outp[i] = master.Low;
        }
        return outp;
    }
}
