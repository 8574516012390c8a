namespace Engine;

/// <summary>What the host gives the engine: input, an audio device and a picture. The headless backend gives none of the hardware.</summary>
public interface IBackend : IDisposable
{
    IPointerInput Input { get; }
    IKeyboardInput Keyboard { get; }
    IGamepadInput Gamepad { get; }

    /// <summary>Focus and minimised state of the window, and its settings.</summary>
    IWindowState Window { get; }
    IAudioDevice Audio { get; }
    Display Display { get; }

    /// <summary>Draws the frame (a no-op without a window).</summary>
    void Render(Runtime runtime);
}

/// <summary>Runs the loop with no window and no sound, for tests, tools and benchmarks.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(IPointerInput? input = null, int screenWidth = 512, int screenHeight = 768, WindowSettings? settings = null)
    {
        Input = input ?? new ScriptedPointerInput();
        Keyboard = new ScriptedKeyboardInput();
        Window = new ScriptedWindowState(settings ?? new WindowSettings());
        Display = new Display(screenWidth, screenHeight);
    }

    public IPointerInput Input { get; }
    public IKeyboardInput Keyboard { get; }
    public IGamepadInput Gamepad { get; } = new ScriptedGamepadInput();
    public IWindowState Window { get; }
    public IAudioDevice Audio { get; } = new SilentAudioDevice();
    public Display Display { get; }

    public void Render(Runtime runtime) { }
    public void Dispose() { }
}
