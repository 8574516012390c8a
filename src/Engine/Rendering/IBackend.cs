namespace Engine;

/// <summary>What the host gives the engine: input, an audio device and a picture. The headless backend gives none of the hardware.</summary>
public interface IBackend : IDisposable
{
    IPointerInput Input { get; }
    IKeyboardInput Keyboard { get; }
    IAudioDevice Audio { get; }
    Display Display { get; }

    /// <summary>Draws the frame (a no-op without a window).</summary>
    void Render(Runtime runtime);
}

/// <summary>Runs the loop with no window and no sound, for tests, tools and benchmarks.</summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(IPointerInput? input = null, int screenWidth = 512, int screenHeight = 768)
    {
        Input = input ?? new ScriptedPointerInput();
        Keyboard = new ScriptedKeyboardInput();
        Display = new Display(screenWidth, screenHeight);
    }

    public IPointerInput Input { get; }
    public IKeyboardInput Keyboard { get; }
    public IAudioDevice Audio { get; } = new SilentAudioDevice();
    public Display Display { get; }

    public void Render(Runtime runtime) { }
    public void Dispose() { }
}
