using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A sound file decoded by raylib's own decoders, the ones the game plays it with (for tools and tests).</summary>
public static class RaylibSoundFile
{
    /// <summary>Samples interleaved by channel, in −1 … 1.</summary>
    public sealed record Decoded(float[] Samples, int Channels, int SampleRate)
    {
        public int Frames => Samples.Length / Channels;
        public double Seconds => Frames / (double)SampleRate;
    }

    /// <summary>The decoded file; null when raylib cannot read it.</summary>
    public static unsafe Decoded? TryDecode(string path)
    {
        if (!File.Exists(path)) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var wave = Raylib.LoadWave(path);
        try
        {
            if (!Raylib.IsWaveValid(wave)) return null;
            // raylib's "sample count" field holds frames (samples per channel).
            var count = (int)(wave.SampleCount * wave.Channels);
            var samples = new float[count];
            var data = Raylib.LoadWaveSamples(wave);
            try { new ReadOnlySpan<float>(data, count).CopyTo(samples); }
            finally { Raylib.UnloadWaveSamples(data); }
            return new Decoded(samples, (int)wave.Channels, (int)wave.SampleRate);
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
