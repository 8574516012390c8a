/*
 * Shows that a frame driver decides how many game frames pass for one shown frame. While a driver
 * is set, RunFrame hands the real frame time to it, and the driver calls RunFrame again for the
 * frames it wants. Those inner calls must advance the game rather than reach the driver again. A
 * counting backend records the draws, and the runtime's clock records frames and fixed steps.
 */
namespace Engine.Tests;

/// <summary>A frame driver takes the shown frames: it runs recorded frames inside them, as many as it likes, and the picture is drawn once.</summary>
public sealed class FrameDriverTests : IDisposable
{
    /// <summary>
    /// A folder with a random name per test instance keeps tests from sharing content, data or
    /// logs.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
    private readonly CountingBackend _backend = new();
    private readonly Runtime _runtime;

    public FrameDriverTests()
    {
        Directory.CreateDirectory(Path.Combine(_data, "content"));
        var storage = new PersistentStorage(Path.Combine(_data, "data"));
        _runtime = new Runtime(_backend, new ContentStore(Path.Combine(_data, "content")), storage, new Log(storage.LogFilePath) { EchoToConsole = false });
    }

    public void Dispose()
    {
        // The runtime goes first, since files still open could block the deletion. A failed
        // deletion is ignored so that cleanup cannot fail a test.
        _runtime.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>Runs <see cref="FramesPerShown"/> loop frames of 0.02 s in each shown frame, drawing none of them, then draws once.</summary>
    private sealed class Driver(Runtime runtime) : IFrameDriver
    {
        public int FramesPerShown;
        public readonly List<float> Shown = new();

        public void RunShownFrame(float realDeltaSeconds)
        {
            Shown.Add(realDeltaSeconds);
            // Drawing is off while the inner frames run, otherwise four of them would mean four
            // draws. It must be turned on again, because frames run after the driver is removed
            // draw themselves.
            runtime.RendersFrames = false;
            for (var i = 0; i < FramesPerShown; i++) runtime.RunFrame(GameTime.DefaultFixedStep);
            runtime.RendersFrames = true;
            runtime.Render();
        }
    }

    [Theory]
    [InlineData(0, 0)]   // paused: the picture still shows, nothing runs
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 4)]
    public void Each_shown_frame_runs_the_drivers_frames_and_is_drawn_once(int framesPerShown, int stepsPerShown)
    {
        var driver = new Driver(_runtime) { FramesPerShown = framesPerShown };
        _runtime.FrameDriver = driver;

        for (var i = 0; i < 10; i++) _runtime.RunFrame(1f / 60f);

        Assert.Equal(Enumerable.Repeat(1f / 60f, 10), driver.Shown);
        // Steps follow the driver, not the real time: at 4 frames per shown frame, ten calls of
        // 1/60 s give 40 steps. FrameCount leaves out the outer calls, so it stays 0 when the
        // driver runs nothing.
        Assert.Equal(10L * stepsPerShown, _runtime.Time.FixedStepCount);
        Assert.Equal(10 * framesPerShown, _runtime.Time.FrameCount);
        Assert.Equal(10, _backend.Renders);
    }

    [Fact]
    public void Without_a_driver_every_frame_runs_and_draws_itself()
    {
        _runtime.FrameDriver = new Driver(_runtime) { FramesPerShown = 3 };
        _runtime.RunFrame(0.02f);
        _runtime.FrameDriver = null;
        // Read after the driver's frame, so that only the five frames that follow are counted.
        var renders = _backend.Renders;

        for (var i = 0; i < 5; i++) _runtime.RunFrame(0.02f);

        Assert.Equal(3 + 5, _runtime.Time.FixedStepCount);
        Assert.Equal(renders + 5, _backend.Renders);
    }

    /// <summary>
    /// Passes input, window, audio and display through to a headless backend, but Render only
    /// counts and draws nothing.
    /// </summary>
    private sealed class CountingBackend : IBackend
    {
        private readonly HeadlessBackend _inner = new();
        public int Renders;
        public IPointerInput Input => _inner.Input;
        public IKeyboardInput Keyboard => _inner.Keyboard;
        public IGamepadInput Gamepad => _inner.Gamepad;
        public IWindowState Window => _inner.Window;
        public IAudioDevice Audio => _inner.Audio;
        public Display Display => _inner.Display;
        public void Render(Runtime runtime) => Renders++;
        public void Dispose() => _inner.Dispose();
    }
}
