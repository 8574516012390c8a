namespace Engine;

/// <summary>A move from one state (or from any state) to another once every condition holds and the exit time is reached.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, IReadOnlyList<AnimatorCondition> conditions, float? exitTime, float duration, bool toSelf)
    {
        From = from;
        To = to;
        Conditions = conditions;
        ExitTime = exitTime;
        Duration = duration;
        ToSelf = toSelf;
    }

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>Normalised time of the current state from which the transition may fire.</summary>
    public float? ExitTime { get; }

    /// <summary>Blend length in seconds, kept for renderers that blend; sprite playback snaps.</summary>
    public float Duration { get; }

    /// <summary>Whether a transition from any state may restart the state it leads to while that state is current.</summary>
    public bool ToSelf { get; }
}
