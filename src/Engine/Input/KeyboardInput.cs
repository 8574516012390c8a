namespace Engine;

/// <summary>The keys the engine reports held and pressed; any of them can be bound to a game's action.</summary>
public enum Key
{
    Up, Down, Left, Right, W, A, S, D, LeftShift, RightShift, LeftAlt, RightAlt, Space, Enter, Escape, F11,
    B, C, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, T, U, V, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
    Tab, Backspace, Insert, Delete, Home, End, PageUp, PageDown, LeftControl, RightControl,
    Minus, Equal, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    Kp0, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9, KpDecimal, KpDivide, KpMultiply, KpSubtract, KpAdd,
}

/// <summary>The keyboard: keys held and pressed this frame, and typed text for focused text fields.</summary>
public interface IKeyboardInput
{
    /// <summary>Samples the keys; called by the loop at the start of each frame.</summary>
    void Poll();
    bool IsHeld(Key key);

    /// <summary>Went down in this frame.</summary>
    bool IsPressed(Key key);

    /// <summary>Characters typed since the last call.</summary>
    string TakeTypedText();
    bool BackspacePressed { get; }
    bool SubmitPressed { get; }
}

/// <summary>Derives pressed-this-frame from successive held samples of each key (the key half of a keyboard).</summary>
public abstract class SampledKeyboardInput
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private readonly bool[] _held = new bool[Keys.Length];
    private readonly bool[] _pressed = new bool[Keys.Length];

    /// <summary>Whether the key is down now.</summary>
    protected abstract bool SampleHeld(Key key);

    public virtual void Poll()
    {
        foreach (var key in Keys)
        {
            var held = SampleHeld(key);
            _pressed[(int)key] = held && !_held[(int)key];
            _held[(int)key] = held;
        }
    }

    public bool IsHeld(Key key) => _held[(int)key];
    public bool IsPressed(Key key) => _pressed[(int)key];
}

/// <summary>Keyboard for tests: keys stay held from <see cref="Hold"/> to <see cref="Release"/>; typed text arrives at the next frame.</summary>
public sealed class ScriptedKeyboardInput : SampledKeyboardInput, IKeyboardInput
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _tapped = new();
    private string _typed = "";
    public bool BackspacePressed { get; set; }
    public bool SubmitPressed { get; set; }

    public ScriptedKeyboardInput Hold(params Key[] keys)
    {
        _down.UnionWith(keys);
        return this;
    }

    public ScriptedKeyboardInput Release(params Key[] keys)
    {
        _down.ExceptWith(keys);
        return this;
    }

    /// <summary>Held for the next frame only.</summary>
    public ScriptedKeyboardInput Tap(Key key)
    {
        _tapped.Add(key);
        return this;
    }

    public override void Poll()
    {
        base.Poll();
        _tapped.Clear();
    }

    protected override bool SampleHeld(Key key) => _down.Contains(key) || _tapped.Contains(key);

    public void Type(string text) => _typed += text;

    public string TakeTypedText()
    {
        var t = _typed;
        _typed = "";
        return t;
    }
}

/// <summary>Passes a keyboard through, with keys held on scripted frames laid over it (checks and demos).</summary>
public sealed class KeyOverlayInput(IKeyboardInput device) : SampledKeyboardInput, IKeyboardInput
{
    private readonly Dictionary<long, HashSet<Key>> _script = new();
    private long _frame = -1;

    /// <summary>Holds <paramref name="key"/> from frame <paramref name="first"/> to <paramref name="last"/>, both included.</summary>
    public void AddHold(Key key, long first, long last)
    {
        for (var f = first; f <= last; f++)
        {
            if (!_script.TryGetValue(f, out var keys)) _script[f] = keys = new();
            keys.Add(key);
        }
    }

    public override void Poll()
    {
        device.Poll();
        _frame++;
        base.Poll();
    }

    protected override bool SampleHeld(Key key) => device.IsHeld(key) || (_script.TryGetValue(_frame, out var keys) && keys.Contains(key));

    public string TakeTypedText() => device.TakeTypedText();
    public bool BackspacePressed => device.BackspacePressed;
    public bool SubmitPressed => device.SubmitPressed;
}
