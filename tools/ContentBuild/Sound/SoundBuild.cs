/*
 * Turns effect specs and .mml scores from the source directory into encoded sound files and an
 * index of them. Run gathers one job per cue, renders the jobs in parallel, then writes files,
 * manifest entries and index in sequence. Each job synthesises raw samples, measures their
 * loudness, normalises them under a peak ceiling and encodes them, effects as WAV and music as Ogg
 * Vorbis.
 */
using ContentBuild.Build;

namespace ContentBuild.Sound;

/// <summary>Renders every effect and music source into content/sound/ and writes cues.json.</summary>
public static class SoundBuild
{
    public const double EffectLevelDb = -14;
    public const double MusicLevelDb = -17;
    // Peak ceilings that leave room for the music and the loudest effect to play at once without clipping.
    public const double EffectPeakDb = -5;
    /// <summary>
    /// As linear peaks the two ceilings are about 0.56 and 0.42, which add up to 0.98, just under
    /// full scale.
    /// </summary>
    public const double MusicPeakDb = -7.5;
    /// <summary>Vorbis quality of the music: transparent for these synthesised timbres at about a third of the
    /// old mono PCM's rate.</summary>
    public const double MusicQuality = 0.3;

    /// <summary>
    /// File is relative to the sound folder. SoundReport reads these records back from cues.json
    /// and picks its loudness measure by Loop.
    /// </summary>
    public sealed record Cue(string File, bool Loop, bool Stream);

    /// <summary>
    /// A null filter takes every cue; otherwise cues.json lists only the cues let through, as it is
    /// built from this run's jobs alone.
    /// </summary>
    public static void Run(BuildContext ctx, Func<string, bool>? include = null)
    {
        include ??= _ => true;
        var effects = EffectSpec.Load(Path.Combine(ctx.SourceDir, "sound", "effects.json"));
        var musicFiles = Directory.GetFiles(Path.Combine(ctx.SourceDir, "music"), "*.mml").OrderBy(f => f, StringComparer.Ordinal).ToArray();
        var jobs = new List<(string Name, Func<(byte[] Wav, Cue Cue)> Make)>();
        foreach (var (name, spec) in effects.OrderBy(e => e.Key, StringComparer.Ordinal))
            if (include(name)) jobs.Add((name, () => Effect(name, spec)));
        foreach (var file in musicFiles)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (include(name)) jobs.Add((name, () => Music(name, file)));
        }
        var results = new (byte[] Wav, Cue Cue)[jobs.Count];
        // Each job fills only its own slot, so no lock is needed and the output order stays that
        // of the jobs.
        Parallel.For(0, jobs.Count, i => results[i] = jobs[i].Make());
        var cues = new SortedDictionary<string, Cue>(StringComparer.Ordinal);
        for (var i = 0; i < jobs.Count; i++)
        {
            ctx.Write("sound/" + results[i].Cue.File, results[i].Wav);
            cues[jobs[i].Name] = results[i].Cue;
            ctx.Manifest.Add("cue", jobs[i].Name, "sound/" + results[i].Cue.File);
        }
        ctx.WriteJson("sound/cues.json", cues);
    }

    private static (byte[], Cue) Effect(string name, EffectSpec spec)
    {
        var raw = EffectSynth.Render(name, spec);
        // The spec's level is an offset in dB: -3 gives a target of -17.
        var samples = Loudness.Normalise(raw, Loudness.ShortTermDb(raw, EffectSynth.SampleRate), EffectLevelDb + spec.Level, Loudness.FromDb(EffectPeakDb));
        return (Wav.Encode(samples, EffectSynth.SampleRate, false), new Cue("se/" + name + ".wav", false, false));
    }

    private static (byte[], Cue) Music(string name, string file)
    {
        var piece = Mml.Parse(File.ReadAllText(file), Path.GetFileName(file));
        var raw = MusicRenderer.Render(piece, name);
        var samples = Loudness.Normalise(raw, Loudness.IntegratedDb(Array.ConvertAll(raw, v => (float)v)), MusicLevelDb, Loudness.FromDb(MusicPeakDb));
        var ogg = OggVorbis.Encode(samples, MusicRenderer.Channels, MusicRenderer.SampleRate, MusicQuality, name, loop: true);
        return (ogg, new Cue("bgm/" + name + ".ogg", true, true));
    }
}
