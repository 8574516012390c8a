namespace Engine;

/// <summary>A state: a clip of <see cref="Length"/> seconds, its sprite frames, its hooks and its outgoing transitions.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> _transitions = new();

    internal AnimatorState(int index, string name)
    {
        Index = index;
        Name = name;
    }

    public string Name { get; }
    public float Length { get; internal init; }
    public bool Loop { get; internal init; }

    /// <summary>Playback speed of this state, multiplied by the animator's speed.</summary>
    public float Speed { get; internal init; } = 1f;

    /// <summary>Frame names or texture paths, spread evenly over one clip length.</summary>
    public IReadOnlyList<string> Frames { get; internal init; } = [];

    /// <summary>Method names called on the actor on entry, on exit and on each update while in the state.</summary>
    public IReadOnlyList<string> OnEnter { get; internal init; } = [];
    public IReadOnlyList<string> OnExit { get; internal init; } = [];
    public IReadOnlyList<string> OnUpdate { get; internal init; } = [];

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;
    internal int Index { get; }

    internal void AddTransition(AnimatorTransition transition) => _transitions.Add(transition);

    /// <summary>The frame shown at <paramref name="normalizedTime"/>: looping clips wrap, others hold their last frame.</summary>
    public string? FrameAt(double normalizedTime)
    {
        if (Frames.Count == 0) return null;
        var phase = Loop ? normalizedTime - Math.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0, 1);
        return Frames[Math.Min((int)(phase * Frames.Count), Frames.Count - 1)];
    }
}
