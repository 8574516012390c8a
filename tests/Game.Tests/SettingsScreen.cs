using System.Numerics;
using Engine;

namespace Game.Tests;

/// <summary>The shipped system scene's settings window and its controls window, worked through the pointer.</summary>
public sealed class SettingsScreen(GameTestEngine engine)
{
    public const string Rows = "ConfigWindow/Config/ScrollView/Content/";
    public const string Controls = "Canvas/OverlayMenu/ControlsWindow/";
    public const float FrameTime = 1f / 60f;

    public GameTestEngine Engine => engine;

    /// <summary>Boots the system scene in a fresh engine (the title's tests' way), ready to open the window.</summary>
    public static SettingsScreen Boot(GameTestEngine engine)
    {
        engine.Runtime.Scenes.Load(GameScenes.System, additive: false);
        engine.Frames(60, FrameTime);
        return new SettingsScreen(engine);
    }

    public T Part<T>(string path) where T : Component => engine.Runtime.Find(path, includeInactive: true)!.GetComponent<T>()!;

    private static Vector2 Centre(UIRect r) => new(r.CanvasMatrix.M31, r.CanvasMatrix.M32);

    public void Tap(UIRect target)
    {
        engine.Pointer.Hold(engine.Runtime.Display.CanvasToWindow(Centre(target)), 2).Release();
        engine.Frames(3, FrameTime);
    }

    public void Tap(string path) => Tap(Part<UIRect>(path));

    public void Open()
    {
        Tap(SystemManager.configButton!);
        engine.Frames(70, FrameTime);
    }

    /// <summary>Drags the settings list up until the widget lies inside its visible part.</summary>
    public void ScrollIntoView(UIRect widget)
    {
        var list = Part<UIRect>("Canvas/OverlayMenu/ConfigWindow/Config/ScrollView");
        var display = engine.Runtime.Display;
        for (var i = 0; i < 5 && Centre(widget).Y < Centre(list).Y - list.Size.Y / 2 + 20; i++)
        {
            var middle = Centre(list);
            engine.Pointer.Hold(display.CanvasToWindow(middle - new Vector2(0, 60))).Hold(display.CanvasToWindow(middle + new Vector2(0, 60)), frames: 20).Release();
            engine.Frames(40, FrameTime);
        }
    }

    /// <summary>Opens the settings window, scrolls to the controls row and presses its button.</summary>
    public void OpenControls()
    {
        Open();
        var button = Part<UIRect>(Rows + "Item7/buttonControls");
        ScrollIntoView(button);
        Tap(button);
    }

    public static string SlotPath(ControlAction action, int column) =>
        $"{Controls}Rows/{action}/{(column == ControlBindings.PadSlot ? "Pad" : "Key" + column)}";

    public UISelectable Slot(ControlAction action, int column) => Part<UIButton>(SlotPath(action, column));

    /// <summary>The keyboard's and pad's focus.</summary>
    public UISelectable? Focused => engine.Runtime.UI.Navigator.Focused;

    public string SlotText(ControlAction action, int column) => Part<UIText>(SlotPath(action, column) + "/Label").Text;
    public Color SlotColor(ControlAction action, int column) => Part<UIImage>(SlotPath(action, column)).Color;
    public string Notice => Part<UIText>(Controls + "Notice").Text;

    /// <summary>Presses the slot, then the key, and lets go of it.</summary>
    public void BindKey(ControlAction action, int column, Key key)
    {
        Tap(SlotPath(action, column));
        engine.Keys.Tap(key);
        engine.Frames(3, FrameTime);
    }

    public void BindButton(ControlAction action, PadButton button)
    {
        Tap(SlotPath(action, ControlBindings.PadSlot));
        PressButton(button);
    }

    public void PressButton(PadButton button)
    {
        engine.Pad.Connected = true;
        engine.Pad.Hold(button);
        engine.Frames(1, FrameTime);
        engine.Pad.Release(button);
        engine.Frames(2, FrameTime);
    }

    public string SavedFile => File.ReadAllText(Path.Combine(engine.DataPath, ControlBindings.FileName));
}
