/*
 * Pairs a parameter with a comparison, so that a state machine can test a transition by passing
 * its own current value to Holds; no live value is kept here, which lets animators share one
 * instance.
 */
namespace Engine;

public enum AnimatorConditionMode { Equal, NotEqual, Greater, Less, TriggerSet }

/// <summary>One test of a transition: a parameter against a threshold, or a trigger being set.</summary>
public sealed class AnimatorCondition
{
    internal AnimatorCondition(AnimatorParameter parameter, AnimatorConditionMode mode, double threshold)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public AnimatorParameter Parameter { get; }
    public AnimatorConditionMode Mode { get; }
    public double Threshold { get; }

    /// <summary>
    /// The last arm serves TriggerSet, which ignores Threshold.
    /// </summary>
    internal bool Holds(double value) => Mode switch
    {
        AnimatorConditionMode.Equal => value == Threshold,
        AnimatorConditionMode.NotEqual => value != Threshold,
        AnimatorConditionMode.Greater => value > Threshold,
        AnimatorConditionMode.Less => value < Threshold,
        _ => value != 0,
    };
}
