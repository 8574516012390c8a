using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Records what each frame of the loop sees, from the frame after <see cref="Start"/> until <see cref="Stop"/>: the real
/// time fed to the loop and the input as the game reads it. The game keeps reading the same devices through
/// stand-ins that pass everything through unchanged.
/// </summary>
public sealed class InputRecorder
{
    private readonly Runtime _runtime;
    private readonly InputSources _devices;
    private readonly List<InputFrame> _frames = new();
    private readonly InputFrame _before;
    private readonly StringBuilder _typed = new();
    private InputFrame _frame;
    private bool _inFrame;
    private bool _stopped;

    private InputRecorder(Runtime runtime)
    {
        _runtime = runtime;
        _devices = runtime.InputSources;
        _before = Sample(0f);
        runtime.InputSources = new InputSources(new Pointer(this), new Keyboard(this), new Gamepad(this), _devices.Window);
        runtime.FrameStarting += OnFrameStarting;
        runtime.FrameEnded += OnFrameEnded;
        // Steps start from a whole step, whatever the frames before left over, so a replay starts in the same phase.
        runtime.Time.ResetStepPhase();
    }

    /// <summary>Starts recording with the next frame; the current frame's step phase is reset (a replay starts the same way).</summary>
    public static InputRecorder Start(Runtime runtime) => new(runtime);

    public int FrameCount => _frames.Count;

    /// <summary>
    /// Raised at the end of each recorded frame, once the frame is in the recording. Whoever keeps the recording when a
    /// frame ends listens to this: the runtime's frame end may reach them before the frame is added.
    /// </summary>
    public event Action? FrameRecorded;

    /// <summary>The frames recorded so far, while recording goes on.</summary>
    public InputRecording Snapshot() => new(_before, _frames.ToArray(), _devices.Window.Settings.PauseOnFocusLoss);

    /// <summary>Ends the recording (a frame under way is not included) and gives the game its devices back.</summary>
    public InputRecording Stop()
    {
        if (!_stopped)
        {
            _stopped = true;
            _runtime.FrameStarting -= OnFrameStarting;
            _runtime.FrameEnded -= OnFrameEnded;
            if (_runtime.InputSources.Pointer is Pointer) _runtime.InputSources = _devices;
        }
        return Snapshot();
    }

    private void OnFrameStarting(float delta)
    {
        _inFrame = true;
        _typed.Clear();
        _frame = InputFrame.Idle with { Delta = delta };
    }

    private void OnFrameEnded()
    {
        if (!_inFrame) return;
        _inFrame = false;
        _frames.Add(_frame with { Typed = _typed.ToString() });
        FrameRecorded?.Invoke();
    }

    private InputFrame Sample(float delta)
    {
        var (p, k, g, w) = _devices;
        var keys = UInt128.Zero;
        foreach (var key in InputFrame.KeyValues) if (k.IsHeld(key)) keys |= InputFrame.KeyBit(key);
        var pad = 0u;
        foreach (var b in InputFrame.PadButtonValues) if (g.IsHeld(b)) pad |= 1u << (int)b;
        return new InputFrame(delta, p.IsHeld, Runtime.CanvasOf(p, _runtime.Display), keys, "", k.BackspacePressed, k.SubmitPressed,
            g.IsConnected, g.LeftStick, pad, w.IsFocused, w.IsMinimized);
    }

    /// <summary>Every device is read after the last of them (the gamepad) has been polled, as the loop polls them in turn.</summary>
    private void Polled()
    {
        if (_inFrame) _frame = Sample(_frame.Delta);
    }

    private sealed class Pointer(InputRecorder r) : IPointerInput, ICanvasPointer
    {
        private IPointerInput D => r._devices.Pointer;
        public void Poll() => D.Poll();
        public bool IsDown => D.IsDown;
        public bool IsHeld => D.IsHeld;
        public bool IsUp => D.IsUp;
        public Vector2 Position => D.Position;
        public Vector2 CanvasPosition => Runtime.CanvasOf(D, r._runtime.Display);
    }

    private sealed class Keyboard(InputRecorder r) : IKeyboardInput
    {
        private IKeyboardInput D => r._devices.Keyboard;
        public void Poll() => D.Poll();
        public bool IsHeld(Key key) => D.IsHeld(key);
        public bool IsPressed(Key key) => D.IsPressed(key);
        public bool BackspacePressed => D.BackspacePressed;
        public bool SubmitPressed => D.SubmitPressed;

        public string TakeTypedText()
        {
            var text = D.TakeTypedText();
            if (r._inFrame) r._typed.Append(text);
            return text;
        }
    }

    private sealed class Gamepad(InputRecorder r) : IGamepadInput
    {
        private IGamepadInput D => r._devices.Gamepad;

        public void Poll()
        {
            D.Poll();
            r.Polled();
        }

        public bool IsConnected => D.IsConnected;
        public Vector2 LeftStick => D.LeftStick;
        public bool IsHeld(PadButton button) => D.IsHeld(button);
        public bool IsPressed(PadButton button) => D.IsPressed(button);
    }
}
