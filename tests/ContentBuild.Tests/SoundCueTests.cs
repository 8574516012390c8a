/*
 * Holds the built sounds to limits on length, peak and loudness. Three tests judge the rows that
 * SoundReport.Measure returns for the content folder, telling music from effects by the Loop flag;
 * the other reads the cue sheet and ties that flag to the BGM name prefix.
 */
using System.Text.Json;
using ContentBuild.Sound;

namespace ContentBuild.Tests;

public class SoundCueTests
{
    /// <summary>
    /// The cases come from the measured content, so a new cue is tested without an edit here.
    /// </summary>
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
        // Single also fails when a cue is measured twice.
        var row = SoundReport.Measure(Repo.Content).Single(r => r.Cue == cue);
        Assert.Null(row.Problem);
        Assert.InRange(row.Seconds, 0.02, row.Loop ? 240 : 10);
        Assert.InRange(row.PeakDb, -40, -0.5);
    }

    [Fact]
    public void Music_loops_as_streamed_ogg_while_effects_play_once_from_wav()
    {
        var cues = JsonSerializer.Deserialize<Dictionary<string, SoundBuild.Cue>>(File.ReadAllText(Path.Combine(Repo.Content, "sound", "cues.json")),
            new JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        foreach (var (name, cue) in cues)
        {
            var isMusic = name.StartsWith("BGM", StringComparison.Ordinal);
            // Comparing pairs demands both flags for music and neither for an effect.
            Assert.Equal((isMusic, isMusic), (cue.Loop, cue.Stream));
            Assert.Equal(isMusic ? ".ogg" : ".wav", Path.GetExtension(cue.File));
        }
    }

    [Fact]
    public void Any_music_with_the_loudest_effect_on_top_stays_under_full_scale_at_the_default_volumes()
    {
        var rows = SoundReport.Measure(Repo.Content);
        var mix = SoundReport.Mix(rows);
        // Expects one mix per looping cue, so no music escapes the peak check below.
        Assert.Equal(rows.Count(r => r.Loop), mix.Count);
        Assert.All(mix, m => Assert.True(m.PeakSumDb < 0, $"{m.Music} + {m.Effect}: {m.PeakSumDb:F1} dBFS"));
    }

    [Fact]
    public void Effects_share_one_loudness_and_music_another()
    {
        var rows = SoundReport.Measure(Repo.Content);
        // Effects may be set a few dB apart on purpose (quiet footsteps); short sounds limited by their peaks fall a little below.
        Assert.All(rows.Where(r => !r.Loop), r => Assert.InRange(r.LoudnessDb, SoundBuild.EffectLevelDb - 6, SoundBuild.EffectLevelDb + 3));
        // Music gets a narrower band than effects: 1 dB either way.
        Assert.All(rows.Where(r => r.Loop), r => Assert.InRange(r.LoudnessDb, SoundBuild.MusicLevelDb - 1, SoundBuild.MusicLevelDb + 1));
    }
}
