/*
 * Turns a Replay into the bytes of a replay file and back. Write lays the fields out in a body and
 * has DeflatedContainer pack it behind the magic and version; Read unpacks it and rebuilds the
 * segments through a BoundedReader that holds each value to a range. The writing and reading
 * methods mirror each other field by field, so a change to one needs the same change in the other.
 * Reading checks form and range only; whether the claims are true is for ReplayVerifier to find
 * out.
 */
using Engine;

namespace Game.Replays;

/// <summary>
/// The replay file: "EARP", the format version, and the deflated body. The reader takes untrusted bytes (uploads,
/// downloads, a damaged data folder): sizes are checked before inflating, every count is bounded, and anything wrong
/// is a <see cref="ReplayFormatException"/> saying what.
/// </summary>
public static class ReplayFile
{
    public const ushort FormatVersion = 1;
    public const string Extension = ".earp";
    public const int MaxFileBytes = 4 << 20;
    /// <summary>
    /// Limits the inflated body to 16 MiB (16 × 1,048,576 = 16,777,216 bytes). It is separate from
    /// the 4 MiB file limit because a small deflated file can expand to many times its size.
    /// </summary>
    public const int MaxBodyBytes = 16 << 20;
    public const int MaxSegments = 8;
    /// <summary>Three hours at 60 frames per second (or one and a half at 120), per segment.</summary>
    public const int MaxFramesPerSegment = 3 * 3600 * 60;
    /// <summary>A track point every few play-clock steps for three hours.</summary>
    public const int MaxTrackPoints = 3 * 3600 * 50 / ReplayRecorder.TrackEverySteps + 1;
    private const int MaxSettings = 16;
    private const int MaxSettingBytes = 64 << 10;
    private const int MaxSeeds = 256;
    private const int MaxNameBytes = 128;
    private static ReadOnlySpan<byte> Magic => "EARP"u8;

    public static byte[] Write(Replay replay)
    {
        var w = new BodyWriter();
        w.String(replay.GameVersion);
        w.String(replay.ContentHash);
        w.Int(replay.Mode);
        w.Int(replay.Segments.Count);
        foreach (var s in replay.Segments) WriteSegment(w, s);
        return DeflatedContainer.Write(Magic, FormatVersion, w.ToArray());
    }

    public static Replay Read(ReadOnlySpan<byte> file)
    {
        var r = new BoundedReader(DeflatedContainer.Read(file, Magic, FormatVersion, MaxFileBytes, MaxBodyBytes));
        var version = r.String("the game version", MaxNameBytes);
        var hash = r.String("the content hash", MaxNameBytes);
        var mode = r.Int("the mode", 0, Config.ModeCount - 1);
        var count = r.Count("segment", MaxSegments);
        // Playback and verification both index the first segment without asking, so an empty
        // replay must not get past here.
        if (count == 0) throw new ReplayFormatException("the replay holds no segment");
        var segments = new ReplaySegment[count];
        for (var i = 0; i < count; i++) segments[i] = ReadSegment(r);
        // The body must be used up exactly; leftover bytes mean that the data and this layout
        // disagree.
        if (!r.AtEnd) throw new ReplayFormatException("bytes follow the last segment");
        return new Replay(version, hash, mode, segments);
    }

    private static void WriteSegment(BodyWriter w, ReplaySegment s)
    {
        WriteCheckpoint(w, s.Start);
        w.Int(s.Settings.Count);
        // Sorted by ordinal key, so equal settings are written in the same order however the
        // dictionary was filled.
        foreach (var (key, value) in s.Settings.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            w.String(key);
            w.String(value);
        }
        w.Int(s.Seeds.Count);
        foreach (var seed in s.Seeds)
        {
            w.String(seed.Actor);
            w.Int(seed.Seed);
        }
        InputRecordingCodec.Write(w, s.Input);
        var o = s.Outcome;
        w.Long(o.Steps);
        w.Long(o.TimeHundredths);
        w.Int(o.Jumps);
        w.Int(o.Height);
        w.Bool(o.Cleared);
        // The flag tells the reader whether a checkpoint follows; without it the track count would
        // be read as a checkpoint's first field.
        w.Bool(o.LastCheckpoint is not null);
        if (o.LastCheckpoint is { } last) WriteCheckpoint(w, last);
        w.Int(s.Track.Count);
        foreach (var p in s.Track)
        {
            w.Int(p.ClockStep);
            w.Float(p.X);
            w.Float(p.Y);
        }
    }

    private static ReplaySegment ReadSegment(BoundedReader r)
    {
        var start = ReadCheckpoint(r);
        var settings = new Dictionary<string, string>(StringComparer.Ordinal);
        for (var n = r.Count("setting", MaxSettings); n > 0; n--)
        {
            var key = r.String("a setting's name", MaxNameBytes);
            // The value is read before TryAdd can refuse the key. A repeated name is an error, so
            // neither value silently wins.
            if (!settings.TryAdd(key, r.String("a setting", MaxSettingBytes))) throw new ReplayFormatException($"the setting '{key}' appears twice");
        }
        var seeds = new ReplaySeed[r.Count("seed", MaxSeeds, 8)];
        for (var i = 0; i < seeds.Length; i++) seeds[i] = new ReplaySeed(r.String("an actor's name", MaxNameBytes), r.Int());
        var input = InputRecordingCodec.Read(r, MaxFramesPerSegment);
        // The claimed steps cannot exceed what the recorded frames could run: 100 frames allow 100
        // times MaxStepsPerFrame, and no frames allow only 0. The cast makes the product 64-bit.
        var maxSteps = (long)input.Frames.Count * new GameTime().MaxStepsPerFrame;
        // C# evaluates arguments from left to right, so these calls consume the fields in the
        // order WriteSegment wrote them. The last Bool is the flag that decides whether a
        // checkpoint is read.
        var outcome = new ReplayOutcome(r.Long("the steps", 0, maxSteps), r.Long("the time", 0, long.MaxValue), r.Int("the jumps", 0, int.MaxValue),
            r.Int("the height", 0, int.MaxValue), r.Bool(), r.Bool() ? ReadCheckpoint(r) : null);
        var track = new GhostPoint[r.Count("track point", MaxTrackPoints, 12)];
        for (var i = 0; i < track.Length; i++)
            track[i] = new GhostPoint(r.Int("a track point's step", 0, int.MaxValue), r.Float("a track point's x", -1e6f, 1e6f), r.Float("a track point's y", -1e6f, 1e6f));
        return new ReplaySegment(start, settings, seeds, input, outcome, track);
    }

    private static void WriteCheckpoint(BodyWriter w, ReplayCheckpoint c)
    {
        // This order is the file layout and must match the reads in ReadCheckpoint, as all seven
        // are plain integers and a swap could pass the range checks unnoticed.
        foreach (var n in new[] { c.State, c.Time, c.Jump, c.HP, c.Mode, c.Gameover, c.AdTime }) w.Int(n);
    }

    private static ReplayCheckpoint ReadCheckpoint(BoundedReader r) => new(
        r.Int("a checkpoint's state", 0, UserInfoContinue.LastState), r.Int("a checkpoint's time", 0, UserInfoContinue.MostTime),
        r.Int("a checkpoint's jumps", 0, UserInfoContinue.MostCount), r.Int("a checkpoint's hit points", 0, UserInfoContinue.MostHP),
        r.Int("a checkpoint's mode", 0, Config.ModeCount - 1), r.Int("a checkpoint's game overs", 0, UserInfoContinue.MostCount),
        r.Int("a checkpoint's clock copy", 0, UserInfoContinue.MostTime));
}
