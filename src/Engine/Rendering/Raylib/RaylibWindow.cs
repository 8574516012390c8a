using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A native window with raylib: pointer, keyboard, sound and the picture.</summary>
public sealed class RaylibWindow : IBackend
{
    private readonly RaylibGraphics _graphics;
    private readonly RaylibWorldRenderer _world = new();
    private string? _screenshotPath;

    private RaylibWindow(int width, int height, string title, ContentStore content, Log log)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, title);
        Raylib.SetWindowMinSize(128, 192);
        Display = new Display(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Audio = RaylibAudioDevice.Open(log);
        var font = FontSource.Load(content);
        if (font is null) log.Warning("No Japanese font found (install fonts-noto-cjk); using the built-in font.");
        _graphics = new RaylibGraphics(content, log, new RaylibFont(font?.Data, font?.FileType ?? ".ttf", FontSource.BaseCodepoints(content), log));
    }

    public IPointerInput Input => Taps;

    /// <summary>The mouse, with scripted taps laid over it.</summary>
    public TapOverlayInput Taps { get; } = new(new RaylibPointerInput());
    public IKeyboardInput Keyboard { get; } = new RaylibKeyboardInput();
    public IAudioDevice Audio { get; }
    public Display Display { get; }
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Background of the letterbox borders.</summary>
    public Color BorderColor { get; set; } = Color.Black;

    /// <summary>Opens the window, or explains why it cannot (opening one without a display would end the process).</summary>
    public static RaylibWindow Open(int width, int height, string title, ContentStore content, Log log)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set). Run under a desktop session or xvfb-run, or use --headless.");
        return new RaylibWindow(width, height, title, content, log);
    }

    /// <summary>Writes the next rendered frame to a PNG file.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    public void Render(Runtime runtime)
    {
        Display.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        var (r, g, b, a) = BorderColor.ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        _world.Draw(runtime, Display);
        _graphics.BeginFrame(Display);
        UIRenderer.Draw(runtime.Scenes.Loaded, _graphics);
        _graphics.EndFrame();
        if (_screenshotPath != null)
        {
            var image = Raylib.LoadImageFromScreen();
            Directory.CreateDirectory(Path.GetDirectoryName(_screenshotPath)!);
            Raylib.ExportImage(image, _screenshotPath);
            Raylib.UnloadImage(image);
            runtime.Log.Info("Screenshot: " + _screenshotPath);
            _screenshotPath = null;
        }
        Raylib.EndDrawing();
    }

    /// <summary>Paces frames to the target rate and returns the real time of the last frame.</summary>
    public float NextFrameTime(int targetFrameRate)
    {
        if (targetFrameRate != _appliedFrameRate) { Raylib.SetTargetFPS(Math.Max(0, targetFrameRate)); _appliedFrameRate = targetFrameRate; }
        return Raylib.GetFrameTime();
    }

    private int _appliedFrameRate = -2;

    public void Dispose()
    {
        // The audio device is closed by the engine's audio system, which owns it.
        _world.Dispose();
        _graphics.Dispose();
        Raylib.CloseWindow();
    }
}
