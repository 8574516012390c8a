using ContentBuild.Sound;
using Engine;
using Engine.RaylibBackend;

namespace ContentBuild.Tests;

/// <summary>The built music: long loops made of more than one section, in stereo, as Ogg Vorbis that raylib decodes.</summary>
public class MusicTests
{
    private static readonly string[] StageThemes = ["BGM01", "BGM04", "BGM06", "BGM07"];

    public static TheoryData<string> Tracks()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(MusicSources, "*.mml").Order()) data.Add(Path.GetFileNameWithoutExtension(f));
        return data;
    }

    private static string MusicSources => Path.Combine(Repo.Root, "tools", "ContentBuild", "sources", "music");

    private static MusicPiece Piece(string name) => Mml.Parse(File.ReadAllText(Path.Combine(MusicSources, name + ".mml")), name + ".mml");

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_loops_after_at_least_its_minimum_as_stereo_ogg_at_44_1_kHz(string name)
    {
        var minimum = StageThemes.Contains(name) ? 120 : 90;
        var row = SoundReport.Measure(Repo.Content).Single(r => r.Cue == name);
        Assert.EndsWith(".ogg", row.File);
        Assert.True(row.Loop);
        Assert.Equal((2, 44100), (row.Channels, row.SampleRate));
        Assert.InRange(row.Seconds, minimum, 240);
        // The file is exactly one loop of the notes.
        var piece = Piece(name);
        Assert.Equal(piece.LengthBeats * piece.SecondsPerBeat, row.Seconds, 0.001);
        // The silent device (headless runs) reads the same length from the file's header.
        using var device = new SilentAudioDevice();
        using var clip = device.Load(Path.Combine(Repo.Content, "sound", row.File), stream: true);
        Assert.Equal(row.Seconds, clip.Length, 0.001);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void A_track_does_not_repeat_itself_within_its_loop(string name)
    {
        // Shifting every note by a whole number of bars that divides the loop never gives the same music back, so
        // the loop holds more than one section instead of one section played again and again.
        var piece = Piece(name);
        var bars = (int)Math.Round(piece.LengthBeats / piece.Meter);
        var notes = piece.Tracks.SelectMany(t => t.Notes.Select(n => (t.Name, Start: Math.Round(n.Start * 96), n.Midi, Length: Math.Round(n.Length * 96)))).ToHashSet();
        for (var period = 1; period < bars; period++)
        {
            if (bars % period != 0) continue;
            var shift = period * piece.Meter * 96.0;
            var total = piece.LengthBeats * 96;
            var shifted = notes.Select(n => n with { Start = (n.Start + shift) % total }).ToHashSet();
            Assert.False(shifted.SetEquals(notes), $"{name} repeats every {period} bars");
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_instruments_are_spread_across_the_stereo_picture(string name)
    {
        var decoded = RaylibSoundFile.TryDecode(Path.Combine(Repo.Content, "sound", "bgm", name + ".ogg"));
        Assert.NotNull(decoded);
        // Left and right differ clearly (panning and the stereo reverb) but neither side is empty.
        double left = 0, right = 0, side = 0;
        for (var i = 0; i + 1 < decoded.Samples.Length; i += 2)
        {
            var (l, r) = (decoded.Samples[i], decoded.Samples[i + 1]);
            left += l * l;
            right += r * r;
            side += (l - r) * (l - r) / 4;
        }
        var mid = (left + right) / 2;
        Assert.InRange(Loudness.ToDb(Math.Sqrt(side / mid)), -30, -6);
        Assert.InRange(Loudness.ToDb(Math.Sqrt(left / right)), -3, 3);
    }
}
