/*
 * Plays short sounds and streamed music through raylib. Open starts the device and picks this
 * backend or a silent one; Load wraps a file in a clip, and each Play on a clip returns a voice
 * for the caller to control. Voices need regular Update calls, which restart or release finished
 * sounds and feed the music stream. A voice uses its clip's audio data, so finish with voices
 * before disposing the clip, and with clips before closing the device.
 */
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Sound through raylib's audio device: short cues as sounds (one alias per voice, so they overlap), long ones streamed.</summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    private RaylibAudioDevice() { }

    public bool IsReady => true;

    /// <summary>The raylib device, or a silent one when no sound device is ready.</summary>
    public static IAudioDevice Open(Log log)
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
        log.Warning("No sound device; the game runs silently.");
        return new SilentAudioDevice();
    }

    public IAudioClip Load(string fullPath, bool stream) => stream ? new MusicClip(Raylib.LoadMusicStream(fullPath)) : new SoundClip(Raylib.LoadSound(fullPath));

    public void Dispose() => Raylib.CloseAudioDevice();

    private sealed class SoundClip(Sound sound) : IAudioClip
    {
        /// <summary>
        /// The minimum of 1 avoids dividing by a sample rate of 0; 88200 frames at 44100 Hz give 2
        /// seconds.
        /// </summary>
        public float Length => sound.FrameCount / (float)Math.Max(1u, sound.Stream.SampleRate);
        public IAudioVoice Play(float volume, bool loop) => new SoundVoice(Raylib.LoadSoundAlias(sound), volume, loop);
        public void Dispose() => Raylib.UnloadSound(sound);
    }

    private sealed class SoundVoice : IAudioVoice
    {
        private readonly Sound _alias;
        private readonly bool _loop;
        private float _volume;
        private bool _released;
        private bool _paused;

        public SoundVoice(Sound alias, float volume, bool loop)
        {
            _alias = alias;
            _loop = loop;
            // Set through the property, so the alias has its volume before it starts to play.
            Volume = volume;
            Raylib.PlaySound(alias);
        }

        /// <summary>
        /// raylib reports a paused sound as not playing, so the pause flag keeps such a voice
        /// alive.
        /// </summary>
        public bool IsPlaying => !_released && (_paused || Raylib.IsSoundPlaying(_alias));

        public float Volume
        {
            get => _volume;
            set { _volume = value; if (!_released) Raylib.SetSoundVolume(_alias, value); }
        }

        public void Stop() => Release();

        public void Pause()
        {
            if (_released || _paused) return;
            _paused = true;
            Raylib.PauseSound(_alias);
        }

        public void Resume()
        {
            if (_released || !_paused) return;
            _paused = false;
            Raylib.ResumeSound(_alias);
        }

        public void Update(float deltaSeconds)
        {
            // A raylib sound does not loop by itself: once it has run out, a looping voice starts
            // it again here and any other gives up its alias.
            if (_released || _paused || Raylib.IsSoundPlaying(_alias)) return;
            if (_loop) Raylib.PlaySound(_alias);
            else Release();
        }

        private void Release()
        {
            // Reached from both Stop and Update; the flag keeps the alias from being unloaded
            // twice and later calls from touching it.
            if (_released) return;
            _released = true;
            Raylib.StopSound(_alias);
            Raylib.UnloadSoundAlias(_alias);
        }
    }

    private sealed class MusicClip(Music music) : IAudioClip
    {
        public float Length => Raylib.GetMusicTimeLength(music);

        public IAudioVoice Play(float volume, bool loop)
        {
            // Music is a struct, so Looping is set on a copy and the clip's own value stays as
            // loaded. The stream underneath is shared, so a second Play rewinds it instead of
            // overlapping.
            var m = music;
            m.Looping = loop;
            Raylib.StopMusicStream(m);
            Raylib.PlayMusicStream(m);
            return new MusicVoice(m, volume);
        }

        public void Dispose() => Raylib.UnloadMusicStream(music);
    }

    private sealed class MusicVoice : IAudioVoice
    {
        private readonly Music _music;
        private float _volume;
        private bool _stopped;
        private bool _paused;

        public MusicVoice(Music music, float volume)
        {
            _music = music;
            Volume = volume;
        }

        public bool IsPlaying => !_stopped && (_paused || Raylib.IsMusicStreamPlaying(_music));

        public float Volume
        {
            get => _volume;
            set { _volume = value; Raylib.SetMusicVolume(_music, value); }
        }

        public void Stop()
        {
            _stopped = true;
            Raylib.StopMusicStream(_music);
        }

        public void Pause()
        {
            if (_stopped || _paused) return;
            _paused = true;
            Raylib.PauseMusicStream(_music);
        }

        public void Resume()
        {
            if (_stopped || !_paused) return;
            _paused = false;
            Raylib.ResumeMusicStream(_music);
        }

        public void Update(float deltaSeconds)
        {
            // Refills the stream's buffers, without which the music runs dry. raylib also handles
            // the end of the track here, going by Looping in the voice's copy.
            if (!_stopped && !_paused) Raylib.UpdateMusicStream(_music);
        }
    }
}
