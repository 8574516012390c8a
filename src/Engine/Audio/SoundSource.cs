namespace Engine;

/// <summary>A sound source on an object: plays named cues at its volume; stop and playing status cover all its voices.</summary>
public sealed class SoundSource : Component
{
    private readonly List<IAudioVoice> _voices = new();
    private float _volume = 1f;

    /// <summary>Volume 0 … 1; applies to the voices already playing as well.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            foreach (var v in _voices) v.Volume = _volume;
        }
    }

    /// <summary>The cue most recently started.</summary>
    public string? CueName { get; private set; }

    public bool IsPlaying
    {
        get
        {
            _voices.RemoveAll(v => !v.IsPlaying);
            return _voices.Count > 0;
        }
    }

    public void Play(string cueName)
    {
        CueName = cueName;
        if (Runtime.Audio.Play(cueName, _volume) is { } voice) _voices.Add(voice);
    }

    public void Stop()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
    }

    protected override void OnDestroy() => Stop();
}
