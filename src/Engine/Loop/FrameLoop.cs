using Engine.RaylibBackend;

namespace Engine;

/// <summary>Drives a runtime: in a window until it closes (or for a number of frames), or headless at a fixed frame time.</summary>
public static class FrameLoop
{
    /// <summary>Longest real frame time fed to the loop; longer stalls (a debugger, a dragged window) count as this.</summary>
    public const float MaxFrameTime = 0.25f;

    /// <param name="maxFrames">Stop after this many frames (null: until the window closes).</param>
    /// <param name="screenshotPath">Saves the last of <paramref name="maxFrames"/> frames as a PNG.</param>
    /// <param name="firstFrame">Called after the first frame has been shown.</param>
    public static void RunWindowed(Runtime runtime, RaylibWindow window, int? maxFrames = null, string? screenshotPath = null, Action? firstFrame = null)
    {
        for (var frame = 0; !window.CloseRequested && (maxFrames is null || frame < maxFrames); frame++)
        {
            var dt = Math.Min(window.NextFrameTime(runtime.Time.TargetFrameRate), MaxFrameTime);
            if (screenshotPath != null && maxFrames is { } n && frame == n - 1) window.RequestScreenshot(screenshotPath);
            runtime.RunFrame(frame == 0 ? 0f : dt);
            if (frame == 0) firstFrame?.Invoke();
        }
    }

    /// <summary>Runs frames of a fixed length with no pacing (tests, tools, benchmarks).</summary>
    public static void RunHeadless(Runtime runtime, int frames, float frameTime)
    {
        for (var i = 0; i < frames; i++) runtime.RunFrame(frameTime);
    }
}
