namespace Engine;

/// <summary>A state machine file that cannot be read, or whose hooks name methods the actor does not have.</summary>
public sealed class AnimationException(string controller, string message) : Exception($"Animation '{controller}': {message}")
{
    public string Controller { get; } = controller;
}
