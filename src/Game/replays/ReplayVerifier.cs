using System.Numerics;
using System.Text.Json;
using Engine;
using Game.MainScene;

namespace Game.Replays;

/// <summary>Why a replay was refused.</summary>
public enum ReplayRefusal { Unreadable, OtherGameVersion, OtherContent, TooLong, ChainBroken, NotReproduced, ImpossibleFrames }

/// <summary>The verifier's answer: what the replay claimed, what re-simulating it gave, and the refusal with its reason when it was refused.</summary>
public sealed record ReplayVerdict(ReplayRefusal? Refusal, string Reason, Replay? Replay, ReplayOutcome? Reproduced)
{
    public bool Verified => Refusal is null;

    /// <summary>0 verified, 1 refused, 2 unreadable (the exit code of --verify-replay).</summary>
    public int ExitCode => Refusal switch { null => 0, ReplayRefusal.Unreadable => 2, _ => 1 };

    /// <summary>One line of JSON: outcome ("verified", "refused" or "unreadable"), refusal, reason, mode, claimed and reproduced.</summary>
    public string ToJson() => JsonSerializer.Serialize(new
    {
        outcome = Refusal switch { null => "verified", ReplayRefusal.Unreadable => "unreadable", _ => "refused" },
        refusal = Refusal?.ToString(),
        reason = Reason,
        gameVersion = Replay?.GameVersion,
        contentHash = Replay?.ContentHash,
        mode = Replay?.Mode,
        segments = Replay?.Segments.Count,
        claimed = Claims(Replay?.Outcome),
        reproduced = Claims(Reproduced),
    });

    private static object? Claims(ReplayOutcome? o) => o is null ? null : new { steps = o.Steps, time = o.TimeHundredths, jumps = o.Jumps, height = o.Height, cleared = o.Cleared };
}

/// <summary>Limits of a verification.</summary>
/// <param name="MaxSteps">Fixed steps all segments together may run (three hours of play by default).</param>
/// <param name="AllowCheckpointStart">Accept a first segment that starts at a checkpoint (a climb of a later stage), not only a new run.</param>
public sealed record VerifyOptions(long MaxSteps = 3 * 3600 * 50, bool AllowCheckpointStart = false);

/// <summary>
/// Re-simulates replays headless with the game's own code and content, each segment in a fresh engine from its
/// start state, and answers whether every segment reproduces its claims and the chain holds together. It makes
/// engines of its own, so it runs in a process of its own (a worker, a check), not beside a game being played.
/// </summary>
public sealed class ReplayVerifier(string contentFolder)
{
    private const int MaxStartFrames = 900;
    private const float StartFrameTime = 1f / 60f;

    /// <summary>The content folder beside the game's executable.</summary>
    public static ReplayVerifier ForThisBuild() => new(Path.Combine(AppContext.BaseDirectory, "content"));

    public string ContentHash => field ??= ContentFingerprint.Of(new ContentStore(contentFolder));

    public ReplayVerdict Verify(ReadOnlySpan<byte> bytes, VerifyOptions? options = null)
    {
        Replay replay;
        try { replay = ReplayFile.Read(bytes); }
        catch (ReplayFormatException ex) { return new ReplayVerdict(ReplayRefusal.Unreadable, "unreadable: " + ex.Message, null, null); }
        return Verify(replay, options ?? new VerifyOptions());
    }

    public ReplayVerdict Verify(Replay replay, VerifyOptions options)
    {
        ReplayVerdict Refuse(ReplayRefusal why, string reason, ReplayOutcome? reproduced = null) => new(why, reason, replay, reproduced);
        if (replay.GameVersion != AppVersion.Current)
            return Refuse(ReplayRefusal.OtherGameVersion, $"recorded with version {replay.GameVersion}, this is {AppVersion.Current}");
        if (replay.ContentHash != ContentHash)
            return Refuse(ReplayRefusal.OtherContent, $"recorded with content {replay.ContentHash}, this build's is {ContentHash}");
        var frameTime = replay.Segments.Sum(s => s.Input.Frames.Sum(f => (double)f.Delta));
        if (frameTime / GameTime.DefaultFixedStep > options.MaxSteps)
            return Refuse(ReplayRefusal.TooLong, $"{frameTime:0} s of frames, more than the {options.MaxSteps} steps allowed");
        if (ImpossibleFrame(replay) is { } impossible) return Refuse(ReplayRefusal.ImpossibleFrames, impossible);
        if (!replay.Segments[0].Start.IsNewRun && !options.AllowCheckpointStart)
            return Refuse(ReplayRefusal.ChainBroken, $"the first segment starts at {replay.Segments[0].Start}, not at a new run");

        // Each segment must reproduce its claims exactly, so the claimed links are the ones to check (before any simulation).
        for (var i = 1; i < replay.Segments.Count; i++)
            if (replay.Segments[i - 1].Outcome.LastCheckpoint is var ended && ended != replay.Segments[i].Start)
                return Refuse(ReplayRefusal.ChainBroken, $"segment {i + 1} starts at {replay.Segments[i].Start}, segment {i} ended at {ended?.ToString() ?? "no checkpoint"}");

        ReplayOutcome? previous = null;
        for (var i = 0; i < replay.Segments.Count; i++)
        {
            var segment = replay.Segments[i];
            var (reproduced, seeds, track) = Simulate(segment, stopOnDivergence: true);
            // The heroine's way, not only where it ended, must be the recorded one.
            if (!track.SequenceEqual(segment.Track))
                return Refuse(ReplayRefusal.NotReproduced, $"segment {i + 1}: the heroine's track leaves the recorded one at play-clock step {FirstDifference(track, segment.Track)}", reproduced);
            if (reproduced != segment.Outcome)
                return Refuse(ReplayRefusal.NotReproduced, $"segment {i + 1} claims {Describe(segment.Outcome)} but gives {Describe(reproduced)}", reproduced);
            if (!seeds.SequenceEqual(segment.Seeds))
                return Refuse(ReplayRefusal.NotReproduced, $"segment {i + 1} claims other seeds than the run draws", reproduced);
            previous = reproduced;
        }
        return new ReplayVerdict(null, "reproduced", replay, previous);
    }

    /// <summary>
    /// The shortest frame the game makes, with room for the clock's jitter: it paces its frames at 30 or 60 a second.
    /// Shorter frames would let a modified client aim, with the world standing still, while the clock hardly runs.
    /// </summary>
    public const float MinFrameSeconds = 1f / 120f;

    private static string? ImpossibleFrame(Replay replay)
    {
        for (var i = 0; i < replay.Segments.Count; i++)
        {
            var frames = replay.Segments[i].Input.Frames;
            for (var f = 0; f < frames.Count; f++)
                if (!(frames[f].Delta >= MinFrameSeconds))
                    return $"segment {i + 1}: frame {f + 1} lasts {frames[f].Delta * 1000f:0.###} ms, the game's frames at least {MinFrameSeconds * 1000f:0.#} ms";
        }
        return null;
    }

    private static int FirstDifference(IReadOnlyList<GhostPoint> a, IReadOnlyList<GhostPoint> b)
    {
        for (var i = 0; i < Math.Min(a.Count, b.Count); i++) if (a[i] != b[i]) return Math.Min(a[i].ClockStep, b[i].ClockStep);
        return a.Count < b.Count ? b[a.Count].ClockStep : a.Count > b.Count ? a[b.Count].ClockStep : -1;
    }

    private static string Describe(ReplayOutcome o) =>
        $"{o.Steps} steps, time {o.TimeHundredths}, {o.Jumps} jumps, height {o.Height}{(o.Cleared ? ", cleared" : "")}{(o.LastCheckpoint is { } c ? ", " + c : "")}";

    private static readonly (string Setting, string File)[] SettingFiles =
    [
        (ReplaySegment.ControlsSetting, ControlBindings.FileName),
        (ReplaySegment.AccessibilitySetting, AccessibilitySettings.FileName),
    ];

    /// <summary>
    /// Plays one segment in a fresh headless engine; <paramref name="onStep"/> hears every fixed step's number and the
    /// heroine's position. With <paramref name="displayFrameTime"/> the frames are shown paced as a display of that rate would.
    /// <paramref name="stopOnDivergence"/> ends the simulation once the heroine leaves the segment's recorded track.
    /// </summary>
    public (ReplayOutcome Outcome, IReadOnlyList<ReplaySeed> Seeds, IReadOnlyList<GhostPoint> Track) Simulate(ReplaySegment segment, Action<long, Vector2>? onStep = null, float? displayFrameTime = null, bool stopOnDivergence = false)
    {
        var data = Path.Combine(Path.GetTempPath(), "ea-replay-verify", Guid.NewGuid().ToString("N"));
        _simulating = true;
        try
        {
            var config = Path.Combine(data, "Database", typeof(Config).FullName + ".json");
            Directory.CreateDirectory(Path.GetDirectoryName(config)!);
            File.WriteAllText(config, segment.Settings.GetValueOrDefault(ReplaySegment.ConfigSetting, "{}"));
            // Files the segment does not carry stay away, so the engine plays with their defaults.
            foreach (var (setting, file) in SettingFiles)
                if (segment.Settings.GetValueOrDefault(setting) is { } text) File.WriteAllText(Path.Combine(data, file), text);
            GameAssembly.Register();
            using var runtime = Runtime.CreateHeadless(new ContentStore(contentFolder), data);
            if (segment.Settings.GetValueOrDefault(ReplaySegment.LanguageSetting) is { } language && Localization.Languages.Contains(language))
                runtime.Text.Set(language, keep: false);
            ProductionChecker.isProduction = false;
            ProductionChecker.isUseAssetBundle = false;
            PlayLauncher.startsPlay = true;
            PlayLauncher.continueState = segment.Start.State;
            SystemManager._continue = false;

            ReplayInput? input = null;
            SegmentProbe? probe = null;
            void Started(MainSceneController play)
            {
                if (play.GameObject.Scene.Runtime != runtime) return;
                // Nobody watches a verification, and a preview changes nothing in the run.
                play.FliesPreviews = false;
                if (input != null) return;
                input = new ReplayInput(runtime, segment.Input);
                probe = new SegmentProbe(play) { StepObserved = onStep, Expected = stopOnDivergence ? segment.Track : null };
            }
            MainSceneController.PlayStarted += Started;
            try
            {
                runtime.Scenes.Load(GameScenes.System, additive: false);
                if (SystemManager.userInfoContinue is { } record) segment.Start.CopyTo(record);
                for (var i = 0; i < MaxStartFrames && input is null; i++) runtime.RunFrame(StartFrameTime);
                if (input is null || probe is null) throw new InvalidOperationException("The play scene did not start.");
                if (displayFrameTime is { } shown) while (!input.IsFinished) input.RunFor(shown);
                else while (!probe.Diverged && input.RunFrame()) { }
                var outcome = probe.Outcome();
                var (seeds, track) = (probe.Seeds, probe.Track.ToArray());
                probe.Dispose();
                input.Dispose();
                return (outcome, seeds, track);
            }
            finally
            {
                MainSceneController.PlayStarted -= Started;
                PlayLauncher.continueState = 0;
                PlayLauncher.startsPlay = false;
            }
        }
        finally
        {
            _simulating = false;
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    [ThreadStatic] private static bool _simulating;

    /// <summary>A segment is being re-simulated on this thread (the game's code runs on the thread that simulates).</summary>
    public static bool IsSimulating => _simulating;
}
