namespace ContentBuild.Sound;

/// <summary>Renders a <see cref="MusicPiece"/> into one seamless loop: the tails of the last notes are folded onto the start.</summary>
public static class MusicRenderer
{
    public const int SampleRate = 32000;
    private const double MasterCutoffHz = 9000;

    public static double[] Render(MusicPiece piece, string name)
    {
        var spb = piece.SecondsPerBeat;
        var length = (int)Math.Round(piece.LengthBeats * spb * SampleRate);
        var tail = 3 * SampleRate;
        var dry = new double[length + tail];
        var send = new double[length + tail];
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
            for (var i = 0; i < part.Length; i++)
            {
                dry[i] += part[i] * track.Volume;
                send[i] += part[i] * track.Volume * track.ReverbSend;
            }
        }
        // Fold the notes' tails onto the start, then run the reverb over two rounds of the loop and keep the second,
        // which begins with the echo of the loop's own end.
        var loopDry = new double[length];
        var loopSend = new double[length];
        for (var i = 0; i < dry.Length; i++)
        {
            loopDry[i % length] += dry[i];
            loopSend[i % length] += send[i];
        }
        var reverb = new Reverb(SampleRate, 1.6);
        for (var i = 0; i < length; i++) reverb.Process(loopSend[i]);
        var mix = new double[length];
        for (var i = 0; i < length; i++) mix[i] = loopDry[i] + reverb.Process(loopSend[i]) * piece.Reverb;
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
