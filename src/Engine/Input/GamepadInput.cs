using System.Numerics;

namespace Engine;

/// <summary>The gamepad buttons the engine reports; the face buttons by position (south is the lower one).</summary>
public enum PadButton
{
    South, East, West, North, Start, Select, DpadUp, DpadDown, DpadLeft, DpadRight, LeftShoulder, RightShoulder,
}

/// <summary>The first connected gamepad, sampled once per frame; pads may come and go while the game runs.</summary>
public interface IGamepadInput
{
    /// <summary>Samples the pad; called by the loop at the start of each frame.</summary>
    void Poll();
    bool IsConnected { get; }

    /// <summary>The left stick, each axis −1 … 1, x right and y up; zero without a pad.</summary>
    Vector2 LeftStick { get; }
    bool IsHeld(PadButton button);

    /// <summary>Went down in this frame.</summary>
    bool IsPressed(PadButton button);
}

/// <summary>Derives pressed-this-frame from successive held samples; a pad that goes away releases everything.</summary>
public abstract class SampledGamepadInput : IGamepadInput
{
    private static readonly PadButton[] Buttons = Enum.GetValues<PadButton>();
    private readonly bool[] _held = new bool[Buttons.Length];
    private readonly bool[] _pressed = new bool[Buttons.Length];

    public bool IsConnected { get; private set; }
    public Vector2 LeftStick { get; private set; }

    /// <summary>Whether a pad is there now (the others are read only when one is).</summary>
    protected abstract bool SampleConnected();
    protected abstract Vector2 SampleLeftStick();
    protected abstract bool SampleHeld(PadButton button);

    public void Poll()
    {
        IsConnected = SampleConnected();
        LeftStick = IsConnected ? SampleLeftStick() : Vector2.Zero;
        foreach (var b in Buttons)
        {
            var held = IsConnected && SampleHeld(b);
            _pressed[(int)b] = held && !_held[(int)b];
            _held[(int)b] = held;
        }
    }

    public bool IsHeld(PadButton button) => _held[(int)button];
    public bool IsPressed(PadButton button) => _pressed[(int)button];
}

/// <summary>Gamepad for tests: no pad until <see cref="Connected"/> is set; the stick and buttons stay as set.</summary>
public sealed class ScriptedGamepadInput : SampledGamepadInput
{
    private readonly HashSet<PadButton> _down = new();
    public bool Connected { get; set; }
    public Vector2 Stick { get; set; }

    public ScriptedGamepadInput Hold(PadButton button)
    {
        _down.Add(button);
        return this;
    }

    public ScriptedGamepadInput Release(PadButton button)
    {
        _down.Remove(button);
        return this;
    }

    protected override bool SampleConnected() => Connected;
    protected override Vector2 SampleLeftStick() => Stick;
    protected override bool SampleHeld(PadButton button) => _down.Contains(button);
}
