namespace Engine;

/// <summary>A component that puts geometry into the world picture while it is active, enabled and visible.</summary>
public abstract class WorldVisual : Component
{
    public bool Visible { get; set; } = true;

    /// <summary>Adds this frame's quads, seen by <see cref="WorldFrame.Camera"/>.</summary>
    internal abstract void AddTo(WorldFrame frame);
}
