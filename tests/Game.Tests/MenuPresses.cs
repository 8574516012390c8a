using Engine;

namespace Game.Tests;

/// <summary>Menu moves pressed on the scripted keyboard or on the scripted pad, each let go before the next.</summary>
public sealed class MenuPresses
{
    private readonly GameTestEngine _engine;
    private readonly bool _pad;

    public MenuPresses(GameTestEngine engine, bool pad)
    {
        _engine = engine;
        _pad = pad;
        if (pad) engine.Pad.Connected = true;
    }

    public UINavigator Navigator => _engine.Runtime.UI.Navigator;

    /// <summary>The focused widget's object path ("/Canvas/System/NextButton").</summary>
    public string? FocusedPath => Navigator.Focused is { } f ? ObjectPath.Of(f.GameObject) : null;

    public void Press(params MenuMove[] moves)
    {
        foreach (var move in moves)
        {
            if (_pad) _engine.Pad.Hold(MenuBindings.Default.Buttons(move)[0]);
            else _engine.Keys.Hold(MenuBindings.Default.Keys(move)[0]);
            _engine.Frames(1);
            if (_pad) _engine.Pad.Release(MenuBindings.Default.Buttons(move)[0]);
            else _engine.Keys.Release(MenuBindings.Default.Keys(move)[0]);
            _engine.Frames(1);
        }
    }

    public void AssertFocusOn(string path) =>
        Assert.True(FocusedPath?.EndsWith(path) == true, $"the focus is on {FocusedPath ?? "nothing"}, not on {path}");

    /// <summary>Presses <paramref name="move"/> until the focus is on <paramref name="path"/> (at most 20 times).</summary>
    public void MoveTo(MenuMove move, string path)
    {
        var visited = new List<string?> { FocusedPath };
        for (var i = 0; i < 20 && FocusedPath?.EndsWith(path) != true; i++)
        {
            Press(move);
            visited.Add(FocusedPath);
        }
        Assert.True(FocusedPath?.EndsWith(path) == true, $"{path} not reached; went {string.Join(" > ", visited.Distinct())}");
    }
}
