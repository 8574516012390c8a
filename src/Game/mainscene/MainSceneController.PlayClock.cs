using Engine;

namespace Game.MainScene;

/// <summary>
/// The play clock counts whole physics steps and derives its seconds and hundredths from them: a sum of 0.02 s in
/// single precision drifts (0.99999958 s after one second, 1000.35 s after a thousand), and ranked times must be exact.
/// </summary>
public sealed partial class MainSceneController
{
    /// <summary>Physics steps the play clock has run in this run.</summary>
    public int playClockSteps;

    /// <summary>The play clock in seconds; setting it rounds to whole steps (a resumed run starts at its checkpoint's seconds).</summary>
    public float elapsedTime
    {
        get => (float)PlaySeconds;
        set => playClockSteps = float.IsFinite(value) ? (int)Math.Clamp(Math.Round((decimal)value / StepSeconds), 0m, int.MaxValue) : 0;
    }

    /// <summary>The clock in whole hundredths of a second, cut off as the display and the ranking server count them.</summary>
    public long PlayHundredths => (long)(PlaySeconds * 100m);

    /// <summary>The clock in whole seconds, as the checkpoints store it.</summary>
    public int PlayWholeSeconds => (int)PlaySeconds;

    // The step length as written (0.02, not its nearest binary fraction), so that whole steps make whole hundredths.
    private decimal StepSeconds => (decimal)Runtime.Time.FixedDeltaTime;

    private decimal PlaySeconds => playClockSteps * StepSeconds;

    private void AdvancePlayClock()
    {
        if (!isWatchStop && !InEventMode && !isForceWatchStop) playClockSteps++;
    }
}
