using Engine;

namespace Game;

/// <summary>The system's prompt window: one of its pages at a time, slid in over the dimming layer.</summary>
public sealed partial class SystemManager
{
    public const float PromptSlideTime = 0.5f;
    private const float PromptInX = 256f;
    private const float PromptParkedX = 400f;
    private const float PromptDimAlpha = 0.75f;
    private static readonly string[] PromptPages = ["GooglePlay", "ApiServer", "LoadFailure", "PauseConfirm"];

    /// <summary>Shows <paramref name="page"/> (the other pages parked), dims the screen and slides the window in.</summary>
    public static void OpenPrompt(string page)
    {
        if (Instance is not { } m) return;
        foreach (var p in PromptPages) m.menuItems.GetValueOrDefault(p)?.MoveLocalX(p == page ? 0f : PromptParkedX, 0);
        if (m.menuItems.GetValueOrDefault("BG") is { } bg)
        {
            bg.MoveLocalX(0f, 0);
            if (bg.GetComponent<UIImage>() is { } dim) { dim.Fade(0f, 0); dim.Fade(PromptDimAlpha, PromptSlideTime); }
        }
        if (m.menuItems.GetValueOrDefault("YesNoWindow") is { } window)
        {
            window.MoveLocalX(PromptInX, 0);
            window.MoveLocalX(0f, PromptSlideTime);
        }
    }

    /// <summary>Slides the window out and clears the dimming; <see cref="ParkPrompt"/> once that is over.</summary>
    public static void ClosePrompt()
    {
        if (Instance is not { } m) return;
        m.menuItems.GetValueOrDefault("BG")?.GetComponent<UIImage>()?.Fade(0f, PromptSlideTime);
        m.menuItems.GetValueOrDefault("YesNoWindow")?.MoveLocalX(PromptInX, PromptSlideTime);
    }

    /// <summary>The closed window and the dimming layer go out of the way.</summary>
    public static void ParkPrompt()
    {
        if (Instance is not { } m) return;
        m.menuItems.GetValueOrDefault("BG")?.MoveLocalX(PromptParkedX, 0);
        m.menuItems.GetValueOrDefault("YesNoWindow")?.MoveLocalX(PromptParkedX, 0);
    }
}
