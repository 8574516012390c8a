/*
 * Checks how the static sound calls of SystemManager choose volume, cue and playing state for a
 * source. Each test gets a temporary content directory with generated cues and a small scene
 * holding the manager, its two sources and a separate actor source. The volume settings are fixed
 * at 40 for music and 70 for effects, and the tests read the results from the sources after calls
 * and, for fades, after a known amount of frame time.
 */
using Engine;
using static Game.SystemManager;

namespace Game.Tests;

public sealed class SoundRoutingTests : IDisposable
{
    /// <summary>
    /// A fresh name per instance keeps test cases from sharing or deleting each other's files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "ea-sound-tests", Guid.NewGuid().ToString("N"));
    private readonly GameTestEngine _engine;

    public SoundRoutingTests()
    {
        // Two one-second cues, so playing status can be observed headless.
        Directory.CreateDirectory(Path.Combine(_content, "sound"));
        // The cue files must be in place before the engine is built on this directory. \"Other\",
        // which the voice test asks for, is deliberately not among the cues.
        File.WriteAllText(Path.Combine(_content, "sound", "cues.json"), """{ "Tone": { "file": "tone.wav" }, "BGM01": { "file": "tone.wav", "loop": true } }""");
        WriteSilentWave(Path.Combine(_content, "sound", "tone.wav"), seconds: 1);
        _engine = new GameTestEngine(_content);
        _engine.LoadScene("Sys", """
            { "objects": [ { "name": "SystemManager", "components": [
              { "type": "Game.SystemManager" }, { "type": "SoundSource" }, { "type": "SoundSource" } ] },
              { "name": "Actor", "components": [ { "type": "SoundSource" } ] } ] }
            """);
        _engine.Frames(1);
        Config.Instance!.BGMVol = 40;
        Config.Instance.SEVol = 70;
    }

    public void Dispose()
    {
        // The engine is closed before its content directory is deleted, since an open file could
        // make the deletion fail.
        _engine.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    private static void WriteSilentWave(string path, int seconds)
    {
        const int rate = 8000;
        using var w = new BinaryWriter(File.Create(path));
        // The u8 literals write the bare four tag bytes, where a string would get a length prefix.
        // With 8-bit mono a sample is one byte, so the byte rate equals the sample rate; one
        // second gives 8000 data bytes and a RIFF size of 8036.
        w.Write("RIFF"u8); w.Write(36 + rate * seconds); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(rate * seconds); w.Write(new byte[rate * seconds]);
    }

    private SoundSource Actor => _engine.Runtime.Find("/Actor")!.GetComponent<SoundSource>()!;
    private SoundSource Music => SystemManager.Instance!.BGMSource!;

    /// <summary>
    /// The settings are percentages, so 40 becomes 0.4 and 70 becomes 0.7. A value outside the
    /// named categories plays at full volume.
    /// </summary>
    [Theory]
    [InlineData(SoundType.BGM, 0.4f)]
    [InlineData(SoundType.SE, 0.7f)]
    [InlineData((SoundType)7, 1f)]
    public void A_sound_plays_at_the_volume_of_its_category(SoundType type, float volume)
    {
        PlaySound(Actor, "Tone", type, false);

        Assert.Equal(volume, Actor.Volume, 3);
        Assert.True(Actor.IsPlaying);
        Assert.Equal("Tone", Actor.CueName);
    }

    [Fact]
    public void Voices_never_play_and_a_forced_voice_request_stops_the_source()
    {
        PlaySound(Actor, "Tone", SoundType.SE, false);
        PlaySound(Actor, "Other", SoundType.VOICE, false);
        Assert.True(Actor.IsPlaying);
        Assert.Equal("Tone", Actor.CueName);

        // The last argument makes the difference: unforced, the voice request leaves the running
        // tone alone; forced, it stops the source yet does not replace its cue name.
        PlaySound(Actor, "Other", SoundType.VOICE, true);

        Assert.False(Actor.IsPlaying);
        Assert.Equal("Tone", Actor.CueName);
    }

    [Fact]
    public void A_missing_source_is_ignored_and_volume_zero_still_plays()
    {
        PlaySound(null, "Tone", SoundType.SE, false);
        Config.Instance!.SEVol = 0;

        PlaySystemSE("Tone");

        Assert.Equal(0f, SystemManager.Instance!.SystemSESource!.Volume);
        Assert.True(SystemManager.Instance.SystemSESource.IsPlaying);
    }

    [Fact]
    public void Music_restarts_on_every_request_and_follows_the_volume_setting()
    {
        PlayBGM("BGM01");
        _engine.Frames(10);
        PlayBGM("BGM01");
        // The setting changes after the last PlayBGM, so ApplyBGMVolume has to carry the 55 to
        // music that is already playing.
        Config.Instance!.BGMVol = 55;
        ApplyBGMVolume();

        Assert.True(Music.IsPlaying);
        Assert.Equal(0.55f, Music.Volume, 3);
    }

    [Fact]
    public void After_a_fade_out_new_music_starts_at_the_music_volume()
    {
        PlayBGM("BGM01");
        FadeoutBGM();
        // Half a second into the fade the volume is about half of 0.4; at 1.1 s it has reached
        // zero. The source keeps playing silently, so the next request must restore the volume as
        // well.
        _engine.Frames(25, 0.02f);
        Assert.InRange(Music.Volume, 0.15f, 0.25f);
        _engine.Frames(30, 0.02f);
        Assert.Equal(0f, Music.Volume);
        Assert.True(Music.IsPlaying);

        PlayBGM("BGM01");

        Assert.Equal(0.4f, Music.Volume, 3);
    }

    [Fact]
    public void Music_started_during_a_fade_out_is_faded_down_with_it()
    {
        PlayBGM("BGM01");
        FadeoutBGM();
        _engine.Frames(10, 0.02f);

        // This request comes 0.2 s into the fade. The fade keeps running over the new music, and
        // 0.9 s later it has brought that to zero too.
        PlayBGM("BGM01");
        _engine.Frames(45, 0.02f);

        Assert.Equal(0f, Music.Volume);
    }
}
