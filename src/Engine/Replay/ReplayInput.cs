using System.Numerics;

namespace Engine;

/// <summary>
/// Plays a recording back through the devices the game reads: each <see cref="RunFrame"/> runs one loop frame with the
/// recorded real time and input. Presses and releases are derived from successive held states, as the devices do.
/// The playback's own window size does not matter: pointer positions come from canvas units.
/// </summary>
public sealed class ReplayInput : IDisposable
{
    private readonly Runtime _runtime;
    private readonly InputSources _devices;
    private readonly IReadOnlyList<InputFrame> _frames;
    private InputFrame _previous;
    private InputFrame _current;
    private int _next;
    private string _typed = "";

    /// <summary>Takes over the runtime's input now; the step phase is reset as the recorder reset it.</summary>
    public ReplayInput(Runtime runtime, InputRecording recording)
    {
        _runtime = runtime;
        _devices = runtime.InputSources;
        _frames = recording.Frames;
        _previous = _current = recording.Before;
        var window = new Window(this, new WindowSettings { PauseOnFocusLoss = recording.PauseOnFocusLoss });
        runtime.InputSources = new InputSources(new Pointer(this), new Keyboard(this), new Gamepad(this), window);
        runtime.Time.ResetStepPhase();
    }

    public int FrameIndex => _next;
    public int FrameCount => _frames.Count;
    public bool IsFinished => _next >= _frames.Count;

    /// <summary>Runs the next recorded frame; false when the recording is over.</summary>
    public bool RunFrame()
    {
        if (IsFinished) return false;
        var frame = _frames[_next++];
        _previous = _current;
        _current = frame;
        _typed = frame.Typed;
        _runtime.RunFrame(frame.Delta);
        return true;
    }

    private double _shownAhead;

    /// <summary>
    /// Runs the recorded frames that fall within <paramref name="displaySeconds"/> more of shown time (a 30 Hz display runs two
    /// 60 Hz frames a call, 2x speed twice the time). The steps stay the recorded ones, whatever the display's rate.
    /// Returns the frames run.
    /// </summary>
    public int RunFor(float displaySeconds)
    {
        _shownAhead += displaySeconds;
        var run = 0;
        while (!IsFinished && _frames[_next].Delta <= _shownAhead + 1e-6)
        {
            _shownAhead -= _frames[_next].Delta;
            RunFrame();
            run++;
        }
        return run;
    }

    /// <summary>Gives the runtime its own devices back.</summary>
    public void Dispose()
    {
        if (_runtime.InputSources.Pointer is Pointer p && p.Owner == this) _runtime.InputSources = _devices;
    }

    private sealed class Pointer(ReplayInput r) : IPointerInput, ICanvasPointer
    {
        public ReplayInput Owner => r;
        public void Poll() { }
        public bool IsDown => r._current.PointerHeld && !r._previous.PointerHeld;
        public bool IsHeld => r._current.PointerHeld;
        public bool IsUp => !r._current.PointerHeld && r._previous.PointerHeld;
        public Vector2 Position => r._runtime.Display.CanvasToWindow(r._current.PointerCanvas);
        public Vector2 CanvasPosition => r._current.PointerCanvas;
    }

    private sealed class Keyboard(ReplayInput r) : IKeyboardInput
    {
        public void Poll() { }
        public bool IsHeld(Key key) => r._current.IsKeyHeld(key);
        public bool IsPressed(Key key) => r._current.IsKeyHeld(key) && !r._previous.IsKeyHeld(key);
        public bool BackspacePressed => r._current.Backspace;
        public bool SubmitPressed => r._current.Submit;

        public string TakeTypedText()
        {
            var text = r._typed;
            r._typed = "";
            return text;
        }
    }

    private sealed class Gamepad(ReplayInput r) : IGamepadInput
    {
        public void Poll() { }
        public bool IsConnected => r._current.PadConnected;
        public Vector2 LeftStick => r._current.PadStick;
        public bool IsHeld(PadButton button) => r._current.IsPadHeld(button);
        public bool IsPressed(PadButton button) => r._current.IsPadHeld(button) && !r._previous.IsPadHeld(button);
    }

    private sealed class Window(ReplayInput r, WindowSettings settings) : IWindowState
    {
        public bool IsFocused => r._current.Focused;
        public bool IsMinimized => r._current.Minimized;
        public WindowSettings Settings => settings;
    }
}
