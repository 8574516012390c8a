using System.Text.Json;

namespace ContentBuild.Sound;

/// <summary>Length, loudness and peak of every cue in a content folder, and whether it is silent or clipping.</summary>
public static class SoundReport
{
    public sealed record Row(string Cue, string File, double Seconds, double LoudnessDb, double PeakDb, bool Loop, string? Problem);

    public static List<Row> Measure(string contentDir)
    {
        var cuesPath = Path.Combine(contentDir, "sound", "cues.json");
        var cues = JsonSerializer.Deserialize<Dictionary<string, SoundBuild.Cue>>(File.ReadAllText(cuesPath),
            new JsonSerializerOptions { PropertyNameCaseInsensitive = true }) ?? [];
        var rows = new List<Row>();
        foreach (var (name, cue) in cues.OrderBy(c => c.Key, StringComparer.Ordinal))
        {
            var path = Path.Combine(contentDir, "sound", cue.File);
            if (!File.Exists(path)) { rows.Add(new Row(name, cue.File, 0, -180, -180, cue.Loop, "file missing")); continue; }
            Wav.Decoded wav;
            try { wav = Wav.Decode(File.ReadAllBytes(path)); }
            catch (InvalidDataException e) { rows.Add(new Row(name, cue.File, 0, -180, -180, cue.Loop, "does not decode: " + e.Message)); continue; }
            var s = wav.Samples;
            var loud = cue.Loop ? Loudness.IntegratedDb(s) : Loudness.ShortTermDb(s, wav.SampleRate);
            var peak = Loudness.ToDb(Loudness.Peak(s));
            string? problem = s.Length == 0 || loud < Loudness.SilenceDb ? "silent"
                : peak > -0.1 ? "clipping"
                : cue.Loop && wav.Loop is null ? "loops but has no loop points"
                : null;
            rows.Add(new Row(name, cue.File, s.Length / (double)wav.SampleRate, loud, peak, cue.Loop, problem));
        }
        return rows;
    }

    public static int Print(string contentDir, TextWriter o)
    {
        var rows = Measure(contentDir);
        o.WriteLine($"{"cue",-16} {"length s",9} {"loudness dB",12} {"peak dB",8}  kind");
        foreach (var r in rows)
            o.WriteLine($"{r.Cue,-16} {r.Seconds,9:F2} {r.LoudnessDb,12:F1} {r.PeakDb,8:F1}  {(r.Loop ? "music, integrated" : "effect, loudest 0.3 s")}{(r.Problem is null ? "" : "  PROBLEM: " + r.Problem)}");
        var bad = rows.Count(r => r.Problem is not null);
        o.WriteLine($"{rows.Count} cues, {bad} with problems");
        return bad == 0 ? 0 : 1;
    }
}
