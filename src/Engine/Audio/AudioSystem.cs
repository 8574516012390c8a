using System.Text.Json;

namespace Engine;

/// <summary>A named sound: its file under content/sound/, whether it loops and whether it is streamed.</summary>
public sealed record SoundCue(string File, bool Loop = false, bool Stream = false);

/// <summary>Sound cues by name (from content/sound/cues.json), clip loading and the per-frame update of playing voices.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly IAudioDevice _device;
    private readonly ContentStore _content;
    private readonly Log _log;
    private readonly Dictionary<string, SoundCue> _cues = new();
    private readonly Dictionary<string, IAudioClip?> _clips = new();
    private readonly List<IAudioVoice> _voices = new();

    public AudioSystem(IAudioDevice device, ContentStore content, Log log)
    {
        _device = device;
        _content = content;
        _log = log;
        if (!content.Exists("sound/cues.json")) return;
        var cues = JsonSerializer.Deserialize<Dictionary<string, SoundCue>>(content.ReadText("sound/cues.json"), new JsonSerializerOptions { PropertyNameCaseInsensitive = true });
        foreach (var (name, cue) in cues ?? new()) _cues[name] = cue;
    }

    public bool IsDeviceReady => _device.IsReady;

    /// <summary>Holds every voice, and the ones started meanwhile, until set false again (the window out of focus).</summary>
    public bool Paused
    {
        get;
        set
        {
            if (field == value) return;
            field = value;
            foreach (var v in _voices)
                if (value) v.Pause();
                else v.Resume();
        }
    }
    public IReadOnlyCollection<string> CueNames => _cues.Keys;
    public bool HasCue(string name) => _cues.ContainsKey(name);

    /// <summary>Starts a cue; null (with one warning per cue) when the cue is unknown or its file is missing.</summary>
    public IAudioVoice? Play(string cueName, float volume)
    {
        var cue = _cues.GetValueOrDefault(cueName);
        var clip = Clip(cueName, cue);
        if (clip is null || cue is null) return null;
        var voice = clip.Play(Math.Clamp(volume, 0f, 1f), cue.Loop);
        if (Paused) voice.Pause();
        _voices.Add(voice);
        return voice;
    }

    private IAudioClip? Clip(string cueName, SoundCue? cue)
    {
        if (_clips.TryGetValue(cueName, out var cached)) return cached;
        IAudioClip? clip = null;
        if (cue is null) _log.Warning($"Unknown sound cue '{cueName}'.");
        else if (!_content.Exists("sound/" + cue.File)) _log.Warning($"Sound cue '{cueName}': file sound/{cue.File} is missing.");
        else clip = _device.Load(_content.FullPath("sound/" + cue.File), cue.Stream);
        _clips[cueName] = clip;
        return clip;
    }

    internal void Update(float realDeltaSeconds)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Update(realDeltaSeconds);
            if (!v.IsPlaying) _voices.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Stop();
        foreach (var c in _clips.Values) c?.Dispose();
        _clips.Clear();
        _device.Dispose();
    }
}
