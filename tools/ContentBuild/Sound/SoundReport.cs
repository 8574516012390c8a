using System.Text.Json;
using Engine.RaylibBackend;

namespace ContentBuild.Sound;

/// <summary>Length, loudness and peak of every cue in a content folder as raylib decodes it (what the game plays), whether
/// it is silent or clipping, and whether the music and the loudest effect played together would clip.</summary>
public static class SoundReport
{
    /// <summary>The settings' default music and effect volumes (percent / 100), which scale the two in the game's mix.</summary>
    public const double MusicVolume = 0.9, EffectVolume = 0.9;

    public sealed record Row(string Cue, string File, double Seconds, double LoudnessDb, double PeakDb, bool Loop, int Channels, int SampleRate, string? Problem);

    /// <summary>A music cue with the effect of the highest peak on top, both at their mix volumes: the sum of their peaks.</summary>
    public sealed record MixRow(string Music, string Effect, double PeakSumDb)
    {
        public bool Clips => PeakSumDb >= 0;
    }

    public static List<Row> Measure(string contentDir)
    {
        var cuesPath = Path.Combine(contentDir, "sound", "cues.json");
        var cues = JsonSerializer.Deserialize<Dictionary<string, SoundBuild.Cue>>(File.ReadAllText(cuesPath),
            new JsonSerializerOptions { PropertyNameCaseInsensitive = true }) ?? [];
        var rows = new List<Row>();
        foreach (var (name, cue) in cues.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            var path = Path.Combine(contentDir, "sound", cue.File);
            if (!File.Exists(path)) { rows.Add(new Row(name, cue.File, 0, -180, -180, cue.Loop, 0, 0, "file missing")); continue; }
            if (RaylibSoundFile.TryDecode(path) is not { } sound) { rows.Add(new Row(name, cue.File, 0, -180, -180, cue.Loop, 0, 0, "does not decode")); continue; }
            var s = sound.Samples;
            var loud = cue.Loop ? Loudness.IntegratedDb(s) : Loudness.ShortTermDb(s, sound.SampleRate * sound.Channels);
            var peak = Loudness.ToDb(Loudness.Peak(s));
            string? problem = s.Length == 0 || loud < Loudness.SilenceDb ? "silent"
                : peak > -0.1 ? "clipping"
                : null;
            rows.Add(new Row(name, cue.File, sound.Seconds, loud, peak, cue.Loop, sound.Channels, sound.SampleRate, problem));
        }
        return rows;
    }

    public static List<MixRow> Mix(IReadOnlyList<Row> rows)
    {
        var effects = rows.Where(r => !r.Loop && r.Problem is null).ToList();
        if (effects.Count == 0) return [];
        var loudest = effects.MaxBy(r => r.PeakDb)!;
        return rows.Where(r => r.Loop && r.Problem is null)
            .Select(m => new MixRow(m.Cue, loudest.Cue, Loudness.ToDb(Loudness.FromDb(m.PeakDb) * MusicVolume + Loudness.FromDb(loudest.PeakDb) * EffectVolume)))
            .ToList();
    }

    public static int Print(string contentDir, TextWriter o)
    {
        var rows = Measure(contentDir);
        o.WriteLine($"{"cue",-16} {"length s",9} {"loudness dB",12} {"peak dB",8} {"format",14}  kind");
        foreach (var r in rows)
            o.WriteLine($"{r.Cue,-16} {r.Seconds,9:F2} {r.LoudnessDb,12:F1} {r.PeakDb,8:F1} {Format(r),14}  {(r.Loop ? "music loop, integrated" : "effect, loudest 0.3 s")}{(r.Problem is null ? "" : "  PROBLEM: " + r.Problem)}");
        var mix = Mix(rows);
        o.WriteLine($"mix at the default volumes (music {MusicVolume:P0}, effects {EffectVolume:P0}), peaks added:");
        foreach (var m in mix)
            o.WriteLine($"  {m.Music,-8} + {m.Effect,-16} {m.PeakSumDb,6:F1} dBFS{(m.Clips ? "  PROBLEM: clips" : "")}");
        var bad = rows.Count(r => r.Problem is not null) + mix.Count(m => m.Clips);
        o.WriteLine($"{rows.Count} cues, {bad} problems");
        return bad == 0 ? 0 : 1;
    }

    private static string Format(Row r) => r.Channels == 0 ? "-" : $"{(r.Channels == 2 ? "stereo" : r.Channels == 1 ? "mono" : r.Channels + " ch")} {r.SampleRate / 1000.0:0.#} kHz";
}
