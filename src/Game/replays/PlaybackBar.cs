using System.Numerics;
using Engine;

namespace Game.Replays;

public enum PlaybackCommand { Speed1, Speed2, Speed4, Faster, Slower, Pause, Skip, Leave }

/// <summary>
/// The bar of playback controls at the bottom of the screen. The replay owns the input the game reads, so the bar
/// reads the player's own mouse and keys itself, and none of its parts is a target of the game's pointer (a recorded
/// press must meet what it met when it was recorded). Keys: Space pauses, Left and Right change the speed, S skips
/// the story event, Escape leaves.
/// </summary>
public sealed class PlaybackBar(Runtime runtime)
{
    public const string BarPath = "Canvas/PlaybackBar";

    public const string OverText = "リプレイ終了";
    public const string SkippingText = "ストーリーをスキップ中…";
    public const string PausedText = "一時停止中";
    public static string SpeedText(int speed) => speed switch { 2 => "リプレイ 2倍速", 4 => "リプレイ 4倍速", _ => "リプレイ 1倍速" };

    private static readonly (string Button, PlaybackCommand Command)[] Buttons =
    [
        ("Speed1", PlaybackCommand.Speed1), ("Speed2", PlaybackCommand.Speed2), ("Speed4", PlaybackCommand.Speed4),
        ("Pause", PlaybackCommand.Pause), ("Skip", PlaybackCommand.Skip), ("Leave", PlaybackCommand.Leave),
    ];

    private static readonly (Key Key, PlaybackCommand Command)[] Keys =
    [
        (Key.Space, PlaybackCommand.Pause), (Key.Right, PlaybackCommand.Faster), (Key.Left, PlaybackCommand.Slower),
        (Key.S, PlaybackCommand.Skip), (Key.Escape, PlaybackCommand.Leave),
    ];

    /// <summary>The button the pointer went down on; a press counts when it is released over the same button.</summary>
    private string? _pressed;

    private GameObject? Bar => runtime.Find(BarPath, includeInactive: true);

    public UIRect? Part(string name) => runtime.Find(BarPath + "/" + name, includeInactive: true)?.GetComponent<UIRect>();

    public bool IsShown => Bar is { ActiveSelf: true };

    public void Show(bool shown)
    {
        Bar?.SetActive(shown);
        _pressed = null;
    }

    public void ShowState(string text)
    {
        if (Part("State")?.GetComponent<UIText>() is { } state) state.Text = text;
    }

    /// <summary>What the player asked for in this frame with the pointer or the keys, if anything.</summary>
    public PlaybackCommand? Command(InputSources devices, Display display)
    {
        foreach (var (key, command) in Keys)
            if (devices.Keyboard.IsPressed(key)) return command;
        var pointer = devices.Pointer;
        if (!pointer.IsDown && !pointer.IsUp) return null;
        var at = pointer is ICanvasPointer exact ? exact.CanvasPosition : display.WindowToCanvas(pointer.Position);
        var over = IsShown ? Buttons.FirstOrDefault(b => Part(b.Button)?.Contains(at) == true) : default;
        if (pointer.IsDown)
        {
            _pressed = over.Button;
            return null;
        }
        var released = _pressed is not null && _pressed == over.Button;
        _pressed = null;
        return released ? over.Command : null;
    }
}
