namespace Engine;

/// <summary>The sound hardware seam: loads clips and plays voices.</summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>False when no sound device is available; everything still works, silently.</summary>
    bool IsReady { get; }
    IAudioClip Load(string fullPath, bool stream);
}

public interface IAudioClip : IDisposable
{
    /// <summary>Length in seconds (0 when unknown).</summary>
    float Length { get; }
    IAudioVoice Play(float volume, bool loop);
}

public interface IAudioVoice
{
    /// <summary>True while paused as well: a paused voice still belongs to its source.</summary>
    bool IsPlaying { get; }
    float Volume { get; set; }
    void Stop();

    /// <summary>Holds the voice where it is; <see cref="Resume"/> plays on from there.</summary>
    void Pause();
    void Resume();
    /// <summary>Called once per frame (streams refill their buffers here).</summary>
    void Update(float deltaSeconds);
}

/// <summary>A device that plays nothing but keeps time, so playing status behaves as with sound.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public bool IsReady => false;
    public IAudioClip Load(string fullPath, bool stream) => new SilentClip(SoundFileInfo.TryReadLength(fullPath));
    public void Dispose() { }

    private sealed class SilentClip(float length) : IAudioClip
    {
        public float Length => length;
        public IAudioVoice Play(float volume, bool loop) => new SilentVoice(loop ? float.PositiveInfinity : length) { Volume = volume };
        public void Dispose() { }
    }

    private sealed class SilentVoice(float remaining) : IAudioVoice
    {
        private float _remaining = remaining;
        private bool _paused;
        public bool IsPlaying => _remaining > 0f;
        public float Volume { get; set; }
        public void Stop() => _remaining = 0f;
        public void Pause() => _paused = true;
        public void Resume() => _paused = false;
        public void Update(float deltaSeconds) { if (!_paused) _remaining -= deltaSeconds; }
    }
}

/// <summary>Reads the play length from a RIFF WAVE header.</summary>
public static class WaveInfo
{
    public static float TryReadLength(string path)
    {
        try
        {
            if (!path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || !File.Exists(path)) return 0f;
            using var r = new BinaryReader(File.OpenRead(path));
            if (new string(r.ReadChars(4)) != "RIFF") return 0f;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return 0f;
            var byteRate = 0;
            while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
            {
                var id = new string(r.ReadChars(4));
                var size = r.ReadInt32();
                if (id == "fmt ") { r.ReadBytes(8); byteRate = r.ReadInt32(); r.ReadBytes(size - 12); }
                else if (id == "data") return byteRate > 0 ? (float)size / byteRate : 0f;
                else r.BaseStream.Seek(size + (size & 1), SeekOrigin.Current);
            }
        }
        catch (IOException) { }
        return 0f;
    }
}
