using Engine;

namespace Game.Replays;

/// <summary>
/// A recorded run: the build and content it was played with, its mode, and one segment per stretch of play. A run
/// continued from a checkpoint has a segment for each stretch; each starts from the checkpoint the one before saved.
/// </summary>
public sealed record Replay(string GameVersion, string ContentHash, int Mode, IReadOnlyList<ReplaySegment> Segments)
{
    /// <summary>What the run ended with: the last segment's outcome.</summary>
    public ReplayOutcome Outcome => Segments[^1].Outcome;

    /// <summary>
    /// The heroine's track over the whole run. A continued segment's clock starts again at its checkpoint's whole
    /// seconds, a little before the segment before it ended, so each segment counts only until the next one's first point.
    /// </summary>
    public IReadOnlyList<GhostPoint> Track()
    {
        var track = new List<GhostPoint>();
        for (var i = 0; i < Segments.Count; i++)
        {
            var next = i + 1 < Segments.Count && Segments[i + 1].Track is [var first, ..] ? first.ClockStep : int.MaxValue;
            track.AddRange(Segments[i].Track.Where(p => p.ClockStep < next));
        }
        return track;
    }
}

/// <summary>
/// One stretch of play from the start of the play loop: where it started (a new run, or a checkpoint's signed fields),
/// the settings that change play, the seeds of the actors that draw random numbers, the input, what it ended with,
/// and a coarse track of the heroine for drawing a ghost.
/// </summary>
public sealed record ReplaySegment(
    ReplayCheckpoint Start,
    IReadOnlyDictionary<string, string> Settings,
    IReadOnlyList<ReplaySeed> Seeds,
    InputRecording Input,
    ReplayOutcome Outcome,
    IReadOnlyList<GhostPoint> Track)
{
    /// <summary>The settings file (JSON) the segment was played with.</summary>
    public const string ConfigSetting = "config";
    /// <summary>The language of the texts (message lengths decide how long story events last).</summary>
    public const string LanguageSetting = "language";
    /// <summary>The key and button bindings (JSON of their file): the input holds keys, the game reads actions.</summary>
    public const string ControlsSetting = "controls";
    /// <summary>The comfort settings (JSON of their file): the text speed decides how long story events last.</summary>
    public const string AccessibilitySetting = "accessibility";
}

/// <summary>The seven signed numbers of a continue record; state 0 with the empty values is a new run.</summary>
public sealed record ReplayCheckpoint(int State, int Time, int Jump, int HP, int Mode, int Gameover, int AdTime)
{
    public bool IsNewRun => State == 0;

    public static ReplayCheckpoint Of(UserInfoContinue r) =>
        new(r.continue_state, r.continue_time, r.continue_jump, r.continue_hp, r.continue_mode, r.continue_gameover, r.continue_adtime);

    public void CopyTo(UserInfoContinue r) =>
        (r.continue_state, r.continue_time, r.continue_jump, r.continue_hp, r.continue_mode, r.continue_gameover, r.continue_adtime) =
        (State, Time, Jump, HP, Mode, Gameover, AdTime);

    public override string ToString() => $"checkpoint {State} at {Time} s, {Jump} jumps, {HP} hp, mode {Mode}, {Gameover} game overs";
}

/// <summary>
/// What a stretch of play ended with. <see cref="Steps"/> counts the fixed steps the loop ran; the time is the play
/// clock in hundredths (what the ranking counts); <see cref="LastCheckpoint"/> is the last checkpoint saved in it.
/// </summary>
public sealed record ReplayOutcome(long Steps, long TimeHundredths, int Jumps, int Height, bool Cleared, ReplayCheckpoint? LastCheckpoint);

/// <summary>An actor's random seed as the run used it.</summary>
public sealed record ReplaySeed(string Actor, int Seed);

/// <summary>The heroine's position at a moment of the play clock (in its steps), for drawing the ghost of a run.</summary>
public readonly record struct GhostPoint(int ClockStep, float X, float Y);
