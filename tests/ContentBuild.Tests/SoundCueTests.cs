using ContentBuild.Sound;

namespace ContentBuild.Tests;

public class SoundCueTests
{
    public static TheoryData<string> Cues()
    {
        var data = new TheoryData<string>();
        foreach (var row in SoundReport.Measure(Repo.Content)) data.Add(row.Cue);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void Every_cue_decodes_and_is_neither_silent_nor_clipping(string cue)
    {
        var row = SoundReport.Measure(Repo.Content).Single(r => r.Cue == cue);
        Assert.Null(row.Problem);
        Assert.InRange(row.Seconds, 0.02, 120);
        Assert.InRange(row.PeakDb, -40, -0.5);
    }

    [Fact]
    public void Music_is_streamed_and_loops_over_its_whole_file_while_effects_play_once()
    {
        var cues = SoundReport.Measure(Repo.Content);
        foreach (var row in cues)
        {
            var isMusic = row.Cue.StartsWith("BGM", StringComparison.Ordinal);
            Assert.Equal(isMusic, row.Loop);
            if (!isMusic) continue;
            var wav = Wav.Decode(File.ReadAllBytes(Path.Combine(Repo.Content, "sound", row.File)));
            Assert.Equal((0, wav.Samples.Length - 1), wav.Loop);
        }
    }

    [Fact]
    public void Effects_share_one_loudness_and_music_another()
    {
        var rows = SoundReport.Measure(Repo.Content);
        // Effects may be set a few dB apart on purpose (quiet footsteps); short sounds limited by their peaks fall a little below.
        Assert.All(rows.Where(r => !r.Loop), r => Assert.InRange(r.LoudnessDb, SoundBuild.EffectLevelDb - 6, SoundBuild.EffectLevelDb + 3));
        Assert.All(rows.Where(r => r.Loop), r => Assert.InRange(r.LoudnessDb, SoundBuild.MusicLevelDb - 1, SoundBuild.MusicLevelDb + 1));
    }
}
