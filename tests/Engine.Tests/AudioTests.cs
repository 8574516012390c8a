/*
 * Checks sound sources and the audio system behind them without real output: how long a cue counts
 * as playing, stopping, pausing, volume, missing cues and reading a clip's length from its file.
 * The constructor writes a generated silent wave file and a cue list into the engine's content
 * folder, and tests then play cues by name. Time moves only when a test runs frames, so playing
 * times are counted in frames. Tests that must see the single voices install RecordingDevice
 * before they create a source.
 */
using System.Text;

namespace Engine.Tests;

public sealed class AudioTests : IDisposable
{
    // 1/64 s frames and a 1/8 s clip: both exact in binary, so "elapsed" is exactly 8 frames.
    private const float Frame = 1f / 64f;
    private const int ClipFrames = 8;

    private readonly TestEngine _engine = new();

    public AudioTests()
    {
        // 1000 samples at 8000 per second last 0.125 s, the clip length that ClipFrames counts on.
        _engine.WriteContent("sound/blip.wav", Wave(sampleRate: 8000, samples: 1000));
        // "blip" and "hum" share one file and differ only in looping. "lost" names a file that is
        // not written, for the missing-file case.
        _engine.WriteContent("sound/cues.json", """
            {
              "blip": { "file": "blip.wav" },
              "hum": { "file": "blip.wav", "loop": true },
              "lost": { "file": "nowhere.wav" }
            }
            """);
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>A mono 16-bit PCM RIFF file of silence, optionally with an extra chunk before the data.</summary>
    private static byte[] Wave(int sampleRate, int samples, bool extraChunk = false)
    {
        var data = new byte[samples * 2];
        using var ms = new MemoryStream();
        // The writer is closed before the bytes are taken, so nothing stays in its buffer;
        // leaveOpen keeps the stream usable after that.
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            var list = extraChunk ? new byte[] { (byte)'I', (byte)'N', (byte)'F', (byte)'O', 1, 2, 3 } : [];
            // A chunk takes 8 header bytes, its content, and a pad byte when the content is odd: 8
            // + 7 + 1 = 16 here.
            var listSize = extraChunk ? 8 + list.Length + (list.Length & 1) : 0;
            w.Write("RIFF"u8);
            // The RIFF size counts all that follows this field: "WAVE" (4), the fmt chunk (8 +
            // 16), the optional chunk, and the data chunk with its header. For 1000 samples that
            // is 4 + 24 + 0 + 8 + 2000 = 2036.
            w.Write(4 + 24 + listSize + 8 + data.Length);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1);              // PCM
            w.Write((short)1);              // mono
            w.Write(sampleRate);
            w.Write(sampleRate * 2);        // bytes per second
            w.Write((short)2);              // block align
            w.Write((short)16);             // bits per sample
            if (extraChunk)
            {
                w.Write("LIST"u8);
                w.Write(list.Length);       // odd size: a pad byte follows
                w.Write(list);
                // The pad byte is not counted in the chunk's size. A reader that ignores it looks
                // for "data" one byte too early.
                w.Write((byte)0);
            }
            w.Write("data"u8);
            w.Write(data.Length);
            w.Write(data);
        }
        return ms.ToArray();
    }

    private SoundSource Source(string name = "Speaker")
    {
        // The property is read for its effect alone: GameObject.Create takes no runtime, so one
        // has to exist before the call.
        _ = _engine.Runtime;
        return GameObject.Create(name).AddComponent<SoundSource>();
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // sounds run on real time, so a paused game does not hold them
    public void PlayingCue_ReportsPlayingUntilTheClipLengthHasElapsed(float timeScale)
    {
        var source = Source();
        _engine.Runtime.Time.TimeScale = timeScale;

        source.Play("blip");

        // The list holds one value before any frame and one after each of the eight, so the source
        // must report true eight times and false exactly on the last.
        var playing = new List<bool> { source.IsPlaying };
        for (var i = 0; i < ClipFrames; i++)
        {
            _engine.Runtime.RunFrame(Frame);
            playing.Add(source.IsPlaying);
        }
        Assert.Equal(Enumerable.Repeat(true, ClipFrames).Append(false), playing);
        Assert.Equal("blip", source.CueName);
    }

    [Fact]
    public void Stop_EndsPlayingAtOnce_AndALoopingCuePlaysUntilStopped()
    {
        var source = Source();
        source.Play("hum");
        // 100 frames are about 1.56 s, more than twelve times the clip, so only looping can keep
        // it playing.
        _engine.Frames(100, Frame);
        Assert.True(source.IsPlaying);

        source.Stop();

        Assert.False(source.IsPlaying);
        _engine.Frames(1, Frame);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pausing_holds_every_voice_and_the_ones_started_meanwhile_until_resumed()
    {
        var early = Source("Early");
        var late = Source("Late");
        early.Play("blip");
        _engine.Frames(4, Frame);

        _engine.Runtime.Audio.Paused = true;
        late.Play("blip");
        // Four clip lengths pass while paused. Neither the half-played voice nor the one started
        // during the pause may use up any of its time.
        _engine.Frames(ClipFrames * 4, Frame);
        Assert.True(early.IsPlaying, "a paused voice still belongs to its source");
        Assert.True(late.IsPlaying);

        _engine.Runtime.Audio.Paused = false;
        // The early voice had four of its eight frames left and ends now; the late one has only
        // played its first four and needs four more.
        _engine.Frames(ClipFrames - 4, Frame);
        Assert.False(early.IsPlaying);
        Assert.True(late.IsPlaying);
        _engine.Frames(4, Frame);
        Assert.False(late.IsPlaying);
    }

    [Fact]
    public void Stop_CoversEveryVoiceOfTheSource()
    {
        var source = Source();
        source.Play("blip");
        _engine.Frames(4, Frame);
        // The second voice starts halfway through the first. Four frames later the first has ended
        // and the second is halfway, so the source still counts as playing.
        source.Play("blip");
        _engine.Frames(ClipFrames - 4, Frame);
        Assert.True(source.IsPlaying); // the second voice still runs

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Theory]
    [InlineData("nope", "nope")]
    [InlineData("lost", "nowhere.wav")]
    public void UnplayableCue_LogsOneWarning_AndPlaysNothing(string cue, string mentioned)
    {
        var first = Source("One");
        var second = Source("Two");

        // Three attempts from two sources must give a single warning, so the warning is limited
        // per cue and not per source or per call.
        first.Play(cue);
        first.Play(cue);
        second.Play(cue);
        _engine.Frames(1, Frame);

        Assert.False(first.IsPlaying);
        Assert.False(second.IsPlaying);
        var warning = Assert.Single(_engine.Warnings);
        Assert.Contains(mentioned, warning);
        // The name of the last requested cue is kept even though nothing played.
        Assert.Equal(cue, first.CueName);
    }

    [Fact]
    public void CueNames_AreReadFromTheContentFolder()
    {
        var audio = _engine.Runtime.Audio;

        Assert.Equal(["blip", "hum", "lost"], audio.CueNames.Order());
        Assert.True(audio.HasCue("hum"));
        Assert.False(audio.HasCue("Blip"));
        Assert.False(audio.IsDeviceReady);
    }

    [Theory]
    [InlineData(8000, 1000, false, 0.125f)]
    [InlineData(44100, 22050, true, 0.5f)]
    public void WaveLength_ComesFromTheHeader(int sampleRate, int samples, bool extraChunk, float seconds)
    {
        _engine.WriteContent("sound/probe.wav", Wave(sampleRate, samples, extraChunk));
        // The text begins with "RIFF", so a check of the first four bytes alone would accept it.
        // Unreadable and absent files both give 0 instead of an exception.
        _engine.WriteContent("sound/fake.wav", "RIFF but not really");

        Assert.Equal(seconds, WaveInfo.TryReadLength(Path.Combine(_engine.ContentPath, "sound/probe.wav")), 5);
        Assert.Equal(0f, WaveInfo.TryReadLength(Path.Combine(_engine.ContentPath, "sound/fake.wav")));
        Assert.Equal(0f, WaveInfo.TryReadLength(Path.Combine(_engine.ContentPath, "sound/absent.wav")));
    }

    /// <summary>The silent device, keeping every voice it hands out so tests can look at them.</summary>
    private sealed class RecordingDevice : IAudioDevice
    {
        private readonly SilentAudioDevice _inner = new();
        public List<IAudioVoice> Voices { get; } = new();
        public bool IsReady => true;
        public IAudioClip Load(string fullPath, bool stream) => new Clip(_inner.Load(fullPath, stream), this);
        public void Dispose() => _inner.Dispose();

        /// <summary>
        /// Wraps each loaded clip, because voices are created by the clip and not by the device;
        /// this is the only place to catch them.
        /// </summary>
        private sealed class Clip(IAudioClip inner, RecordingDevice owner) : IAudioClip
        {
            public float Length => inner.Length;
            public IAudioVoice Play(float volume, bool loop)
            {
                var voice = inner.Play(volume, loop);
                owner.Voices.Add(voice);
                return voice;
            }
            public void Dispose() => inner.Dispose();
        }
    }

    [Fact]
    public void Volume_ReachesVoicesAlreadyPlaying_AndIsClamped()
    {
        var device = new RecordingDevice();
        // The device is handed over before Source touches the runtime.
        _engine.UseAudioDevice(device);
        var source = Source();
        source.Volume = 0.5f;

        source.Play("hum");
        source.Play("blip");
        Assert.All(device.Voices, v => Assert.Equal(0.5f, v.Volume));

        source.Volume = 0.25f;
        Assert.All(device.Voices, v => Assert.Equal(0.25f, v.Volume));

        source.Volume = 3f;
        Assert.Equal(1f, source.Volume);
        Assert.All(device.Voices, v => Assert.Equal(1f, v.Volume));
        // Two voices for two plays shows that volume changes act on the running voices and start
        // no new ones. It also matters because Assert.All passes on an empty list.
        Assert.Equal(2, device.Voices.Count);
    }

    [Fact]
    public void DestroyingTheSource_StopsItsVoices()
    {
        var device = new RecordingDevice();
        _engine.UseAudioDevice(device);
        var source = Source();
        source.Play("hum");

        source.GameObject.Destroy();

        // "hum" loops and no frame has run since, so the voice can only have stopped because its
        // object was destroyed.
        Assert.False(Assert.Single(device.Voices).IsPlaying);
    }
}
