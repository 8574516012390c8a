namespace Game.Replays;

/// <summary>
/// Whether the run in play is a recorded run played again: watched in the game, or re-simulated by the verifier.
/// What such a run reaches is nobody's doing: no record goes to the ranking server and no achievement is reported.
/// </summary>
public static class ReplayedRun
{
    public static bool InPlay => ReplayPlayback.IsWatching || ReplayVerifier.IsSimulating;
}
