using System.Numerics;

namespace Engine;

/// <summary>The primary pointer (mouse, or the first touch), sampled once per frame. Positions are window pixels, origin top-left.</summary>
public interface IPointerInput
{
    /// <summary>Samples the device; called by the loop at the start of each frame.</summary>
    void Poll();
    bool IsDown { get; }
    bool IsHeld { get; }
    bool IsUp { get; }
    Vector2 Position { get; }
}

/// <summary>Derives pressed-this-frame and released-this-frame from successive held samples.</summary>
public abstract class SampledPointerInput : IPointerInput
{
    private bool _wasHeld;

    public bool IsDown { get; private set; }
    public bool IsHeld { get; private set; }
    public bool IsUp { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>The device's state now.</summary>
    protected abstract (bool Held, Vector2 Position) Sample();

    public void Poll()
    {
        (IsHeld, Position) = Sample();
        IsDown = IsHeld && !_wasHeld;
        IsUp = !IsHeld && _wasHeld;
        _wasHeld = IsHeld;
    }
}

/// <summary>Input for tests and tools: each frame takes the next queued pointer state (or keeps the last one).</summary>
public sealed class ScriptedPointerInput : SampledPointerInput
{
    private readonly Queue<(bool Held, Vector2 Position)> _frames = new();
    private (bool Held, Vector2 Position) _last;

    public int Pending => _frames.Count;

    public ScriptedPointerInput Hold(Vector2 at, int frames = 1) => Enqueue(true, at, frames);
    public ScriptedPointerInput Release(int frames = 1) => Enqueue(false, _frames.Count > 0 ? _frames.Last().Position : _last.Position, frames);
    public ScriptedPointerInput Hover(Vector2 at, int frames = 1) => Enqueue(false, at, frames);

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release.</summary>
    public ScriptedPointerInput Drag(Vector2 from, Vector2 to, int steps)
    {
        for (var i = 0; i <= steps; i++) Hold(Vector2.Lerp(from, to, steps == 0 ? 1f : (float)i / steps));
        return Release();
    }

    private ScriptedPointerInput Enqueue(bool held, Vector2 at, int frames)
    {
        for (var i = 0; i < frames; i++) _frames.Enqueue((held, at));
        return this;
    }

    protected override (bool Held, Vector2 Position) Sample()
    {
        if (_frames.Count > 0) _last = _frames.Dequeue();
        return _last;
    }
}
