using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A native window with raylib: pointer, keyboard, gamepad, sound and the picture, in a window or borderless fullscreen.</summary>
public sealed class RaylibWindow : IBackend
{
    private readonly RaylibGraphics _graphics;
    private readonly RaylibWorldRenderer _world = new();
    private readonly WindowSettings _settings;
    private readonly string _settingsPath;
    private readonly Log _log;
    private string? _screenshotPath;

    private RaylibWindow(WindowSettings settings, string settingsPath, string title, string? iconPath, ContentStore content, Log log)
    {
        _settings = settings;
        _settingsPath = settingsPath;
        _log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(settings.Width, settings.Height, title);
        Raylib.SetWindowMinSize(WindowSettings.MinWidth, WindowSettings.MinHeight);
        // Esc belongs to the game (the pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon(iconPath);
        PlaceOnDesktop();
        Window = new RaylibWindowState(settings, ToggleFullscreen);
        Display = new Display(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), settings.IntegerScaling);
        Audio = RaylibAudioDevice.Open(log);
        var font = FontSource.Load(content);
        if (font is null) log.Warning("No Japanese font found (install fonts-noto-cjk); using the built-in font.");
        _graphics = new RaylibGraphics(content, log, new RaylibFont(font?.Data, font?.FileType ?? ".ttf", FontSource.BaseCodepoints(content), log));
    }

    public IPointerInput Input => Taps;

    /// <summary>The mouse, with scripted taps laid over it.</summary>
    public TapOverlayInput Taps { get; } = new(new RaylibPointerInput());
    public IKeyboardInput Keyboard => Keys;

    /// <summary>The keyboard, with scripted keys laid over it.</summary>
    public KeyOverlayInput Keys { get; } = new(new RaylibKeyboardInput());
    public IGamepadInput Gamepad { get; } = new RaylibGamepadInput();
    public IWindowState Window { get; }
    public IAudioDevice Audio { get; }
    public Display Display { get; }
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Background of the letterbox borders.</summary>
    public Color BorderColor { get; set; } = Color.Black;

    /// <summary>Opens the window, or explains why it cannot (opening one without a display would end the process).</summary>
    /// <param name="settingsPath">Where the window's settings are saved again when it is toggled and when it closes.</param>
    /// <param name="iconPath">A PNG for the title bar and task bar; none keeps the platform's.</param>
    public static RaylibWindow Open(WindowSettings settings, string settingsPath, string title, string? iconPath, ContentStore content, Log log)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("No display to open a window on (DISPLAY is not set). Run under a desktop session or xvfb-run, or use --headless.");
        return new RaylibWindow(settings, settingsPath, title, iconPath, content, log);
    }

    private void SetIcon(string? iconPath)
    {
        if (iconPath is null || !File.Exists(iconPath)) return;
        var icon = Raylib.LoadImage(iconPath);
        if (icon.Width > 0) Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>The saved position when it is still on a monitor (one may have been unplugged), else centred; then fullscreen if saved so.</summary>
    private void PlaceOnDesktop()
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (mw, mh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (mw > 0 && mh > 0 && (_settings.Width > mw || _settings.Height > mh))
        {
            var k = MathF.Min((float)mw / _settings.Width, (float)mh / _settings.Height);
            Raylib.SetWindowSize(Math.Max(WindowSettings.MinWidth, (int)(_settings.Width * k)), Math.Max(WindowSettings.MinHeight, (int)(_settings.Height * k)));
        }
        if (_settings is { X: { } x, Y: { } y } && OnSomeMonitor(x, y)) Raylib.SetWindowPosition(x, y);
        if (_settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Pixels of the window's top-left corner region that must lie on a monitor for the saved place to be used.</summary>
    private const int MinVisible = 32;

    private static bool OnSomeMonitor(int x, int y)
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            if (x >= at.X && y >= at.Y && x < at.X + Raylib.GetMonitorWidth(i) - MinVisible && y < at.Y + Raylib.GetMonitorHeight(i) - MinVisible) return true;
        }
        return false;
    }

    private bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the window and borderless fullscreen on its monitor (the game decides which keys do), and saves that.</summary>
    private void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        _settings.Fullscreen = IsFullscreen;
        _settings.Save(_settingsPath, _log);
    }

    /// <summary>Notes the windowed size and place, which fullscreen and minimising leave alone.</summary>
    private void RememberWindowedBounds()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        (_settings.Width, _settings.Height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        (_settings.X, _settings.Y) = ((int)at.X, (int)at.Y);
    }

    /// <summary>Writes the next rendered frame to a PNG file.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    public void Render(Runtime runtime)
    {
        RememberWindowedBounds();
        Display.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.BeginDrawing();
        var (r, g, b, a) = BorderColor.ToBytes();
        Raylib.ClearBackground(new Raylib_cs.Color(r, g, b, a));
        _world.Draw(runtime, Display);
        _graphics.BeginFrame(Display);
        UIRenderer.Draw(runtime.Scenes.Loaded, _graphics);
        UIFocusFrame.Draw(runtime.UI.Navigator, _graphics);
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
        RememberWindowedBounds();
        _settings.Fullscreen = IsFullscreen;
        _settings.Save(_settingsPath, _log);
        _world.Dispose();
        _graphics.Dispose();
        Raylib.CloseWindow();
    }
}
