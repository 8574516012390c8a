using Engine;

namespace Game;

/// <summary>What the player does with keys and pad buttons; each can be bound in the controls window.</summary>
public enum ControlAction
{
    AimUp, AimDown, AimLeft, AimRight, FineAim, Launch, Pause, Fullscreen,
    MenuUp, MenuDown, MenuLeft, MenuRight, Confirm, Back,
}

public static class ControlActions
{
    public static readonly IReadOnlyList<ControlAction> All = Enum.GetValues<ControlAction>();

    /// <summary>The actions that make the engine's menu moves.</summary>
    public static readonly IReadOnlyList<(MenuMove Move, ControlAction Action)> MenuMoves =
    [
        (MenuMove.Up, ControlAction.MenuUp), (MenuMove.Down, ControlAction.MenuDown), (MenuMove.Left, ControlAction.MenuLeft),
        (MenuMove.Right, ControlAction.MenuRight), (MenuMove.Confirm, ControlAction.Confirm), (MenuMove.Back, ControlAction.Back),
    ];

    [Flags]
    private enum Context { Play = 1, Windows = 2 }

    /// <summary>Aiming is read on the field, menu moves in windows; the pause and fullscreen keys work in both.</summary>
    private static Context ReadIn(ControlAction a) => a switch
    {
        ControlAction.Pause or ControlAction.Fullscreen => Context.Play | Context.Windows,
        >= ControlAction.MenuUp => Context.Windows,
        _ => Context.Play,
    };

    /// <summary>
    /// Whether one key or button may work both actions: never one action's two slots, nor two actions read at the
    /// same time, except the pause and back, which both close the window in front.
    /// </summary>
    public static bool MayShare(ControlAction a, ControlAction b)
    {
        if (a == b) return false;
        if ((a, b) is (ControlAction.Pause, ControlAction.Back) or (ControlAction.Back, ControlAction.Pause)) return true;
        return (ReadIn(a) & ReadIn(b)) == 0;
    }
}
