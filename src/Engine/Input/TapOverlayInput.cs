using System.Numerics;

namespace Engine;

/// <summary>Passes a device through, except on frames where a scripted tap holds the pointer (checks and demos).</summary>
public sealed class TapOverlayInput : SampledPointerInput
{
    private readonly IPointerInput _device;
    private readonly Dictionary<long, (bool Held, Vector2 Position)> _script = new();
    private long _frame;

    public TapOverlayInput(IPointerInput device) => _device = device;

    /// <summary>Holds the pointer at a window position for two frames from <paramref name="frame"/>, then lets go there.</summary>
    public void AddTap(Vector2 windowPosition, long frame)
    {
        _script[frame] = (true, windowPosition);
        _script[frame + 1] = (true, windowPosition);
        _script[frame + 2] = (false, windowPosition);
    }

    /// <summary>Presses at <paramref name="from"/> at <paramref name="frame"/>, moves to <paramref name="to"/> over <paramref name="moveFrames"/>, holds, then lets go.</summary>
    public void AddDrag(Vector2 from, Vector2 to, long frame, int moveFrames = 20, int holdFrames = 12)
    {
        for (var i = 0; i <= moveFrames; i++) _script[frame + i] = (true, Vector2.Lerp(from, to, (float)i / moveFrames));
        for (var i = 1; i <= holdFrames; i++) _script[frame + moveFrames + i] = (true, to);
        _script[frame + moveFrames + holdFrames + 1] = (false, to);
    }

    protected override (bool Held, Vector2 Position) Sample()
    {
        _device.Poll();
        var frame = _frame++;
        return _script.TryGetValue(frame, out var scripted) ? scripted : (_device.IsHeld, _device.Position);
    }
}
